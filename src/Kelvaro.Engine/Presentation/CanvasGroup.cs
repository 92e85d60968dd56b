namespace Kelvaro.Engine;

/// <summary>
/// Fades and locks a whole branch of the interface at once: every widget below the group takes its
/// alpha and obeys its switches, as do groups below it unless they ignore their parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity multiplied into everything below: 0 invisible, 1 as drawn.</summary>
    public float alpha = 1f;

    /// <summary>Whether widgets below accept input.</summary>
    public bool interactable = true;

    /// <summary>Whether widgets below catch pointer hits (an invisible overlay that does not block lets taps through).</summary>
    public bool blocksRaycasts = true;

    /// <summary>Stops the parent groups' effect at this group.</summary>
    public bool ignoreParentGroups;

    /// <summary>The product of the alphas of the live groups on the object and its ancestors, up to one that ignores its parents.</summary>
    public static float AlphaAt(Transform start)
    {
        var result = 1f;
        for (var current = start; current is not null; current = current.parent)
        {
            var group = current.gameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.isActiveAndEnabled)
            {
                result *= group.alpha;
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return result;
    }

    /// <summary>False when a live group on the object or an ancestor (up to one that ignores its parents) turns input off.</summary>
    public static bool IsInteractableAt(Transform start) => AllGroupsAllow(start, static group => group.interactable);

    /// <summary>False when a live group on the object or an ancestor (up to one that ignores its parents) lets pointer hits through.</summary>
    public static bool BlocksRaycastsAt(Transform start) => AllGroupsAllow(start, static group => group.blocksRaycasts);

    private static bool AllGroupsAllow(Transform start, Func<CanvasGroup, bool> allows)
    {
        for (var current = start; current is not null; current = current.parent)
        {
            var group = current.gameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.isActiveAndEnabled)
            {
                if (!allows(group))
                {
                    return false;
                }
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }
}
