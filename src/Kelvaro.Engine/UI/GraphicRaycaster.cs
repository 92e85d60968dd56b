namespace Kelvaro.Engine;

/// <summary>
/// Lets the pointer reach the widgets of the canvas on its object; while it is disabled the canvas is
/// deaf to touches and clicks (a nested canvas without a raycaster of its own follows its parent's).
/// <para>
/// The pointer test walks each screen-space canvas in draw order: children after their parent, later
/// siblings after earlier ones. A hit is an active, enabled graphic with <see cref="Graphic.raycastTarget"/>
/// whose screen rectangle holds the point, under an enabled canvas. Hits come front to back: the higher
/// sorting order first, then the later-drawn first.
/// </para>
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    // The pointer test in progress: its hits and what it was asked, kept here so the walk needs no closure.
    private static readonly List<Hit> hits = new();
    private static Vector2 point;
    private static bool firstOnly;
    private static int sequence;

    /// <summary>Forgets any pointer test left in progress (a new host starts clean).</summary>
    internal static void ResetScratch()
    {
        hits.Clear();
        point = default;
        firstOnly = false;
        sequence = 0;
    }

    /// <summary>Every object under the point whose graphic catches the pointer, front to back.</summary>
    internal static void RaycastAll(Vector2 screenPosition, List<GameObject> results)
    {
        results.Clear();
        Cast(screenPosition, false);
        for (var i = 0; i < hits.Count; i++)
        {
            results.Add(hits[i].Target);
        }
        hits.Clear();
    }

    /// <summary>The front object under the point whose graphic catches the pointer, if any.</summary>
    internal static GameObject? RaycastFront(Vector2 screenPosition)
    {
        Cast(screenPosition, false);
        var front = hits.Count > 0 ? hits[0].Target : null;
        hits.Clear();
        return front;
    }

    /// <summary>True when any graphic catches the pointer at the point (stops at the first).</summary>
    internal static bool HitsAny(Vector2 screenPosition)
    {
        Cast(screenPosition, true);
        var any = hits.Count > 0;
        hits.Clear();
        return any;
    }

    private static void Cast(Vector2 screenPosition, bool stopAtFirst)
    {
        hits.Clear();
        point = screenPosition;
        firstOnly = stopAtFirst;
        sequence = 0;
        var canvases = UiRegistry.Canvases;
        for (var i = 0; i < canvases.Count && !(firstOnly && hits.Count > 0); i++)
        {
            var canvas = canvases[i];
            // A nested canvas under an enabled one is reached by walking that one's tree.
            if (!canvas.isActiveAndEnabled || canvas.renderMode == RenderMode.WorldSpace || canvas.ParentCanvas(true) is not null)
            {
                continue;
            }
            Walk(canvas.transform, canvas.sortingOrder, false, false, true);
        }
        SortFrontToBack();
    }

    /// <summary>Visits an object and its children in draw order, carrying the canvas state that applies there.</summary>
    private static void Walk(Transform node, int order, bool canvasLive, bool raycasterLive, bool isRoot)
    {
        var gameObject = node.gameObject;
        if (!gameObject.activeSelf || gameObject.IsDestroyed)
        {
            return;
        }
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvasLive = canvas.isActiveAndEnabled;
            if (canvasLive)
            {
                order = isRoot || canvas.overrideSorting ? canvas.sortingOrder : order;
                var raycaster = gameObject.GetComponent<GraphicRaycaster>();
                raycasterLive = raycaster is null ? raycasterLive : raycaster.isActiveAndEnabled;
            }
        }
        var drawn = sequence++;
        if (canvasLive && raycasterLive && CatchesPointer(gameObject))
        {
            hits.Add(new Hit(gameObject, order, drawn));
            if (firstOnly)
            {
                return;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count && !(firstOnly && hits.Count > 0); i++)
        {
            Walk(children[i], order, canvasLive, raycasterLive, false);
        }
    }

    private static bool CatchesPointer(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.raycastTarget && graphic.enabled && !graphic.IsDestroyed)
            {
                var rectTransform = gameObject.GetComponent<RectTransform>();
                return rectTransform is not null && rectTransform.GetScreenRect().Contains(point);
            }
        }
        return false;
    }

    /// <summary>Higher sorting order first, then the later drawn; an insertion sort, as the hits are few.</summary>
    private static void SortFrontToBack()
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var hit = hits[i];
            var j = i - 1;
            while (j >= 0 && IsInFront(hit, hits[j]))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = hit;
        }
    }

    private static bool IsInFront(Hit a, Hit b) => a.Order != b.Order ? a.Order > b.Order : a.Sequence > b.Sequence;

    private readonly record struct Hit(GameObject Target, int Order, int Sequence);
}
