namespace Kelvaro.Engine;

/// <summary>
/// Checks whether one key is known; null when it is, else the fault as the lint shows it
/// (<c>no sound group "Arow"</c>).
/// </summary>
public delegate string? ContentKeyResolver(string key, ContentKeyContext context);

/// <summary>Where a key stands: the attribute's scope, the object holding the field, and the content to look in.</summary>
public sealed class ContentKeyContext
{
    internal ContentKeyContext(string? scope, GameObject holder, ContentView content)
    {
        Scope = scope;
        Holder = holder;
        Content = content;
    }

    /// <summary>The <see cref="ContentKeyAttribute.Scope"/> of the field, if any.</summary>
    public string? Scope { get; }

    /// <summary>The object whose component holds the field.</summary>
    public GameObject Holder { get; }

    public ContentView Content { get; }
}

/// <summary>
/// The resolvers of <see cref="ContentKeyAttribute"/> by kind. The engine registers the kinds it defines
/// (terms, skeleton attachments, skins and clips, sorting layers, scenes); a game registers its own from its
/// assembly's module initializer, which the lint runs for every component assembly before it checks.
/// </summary>
public static class ContentKeys
{
    /// <summary>A term of a term table (<see cref="LocalizationTable"/>): anywhere in content, or where a game keeps them (<see cref="TermsIn"/>).</summary>
    public const string Term = "term";

    /// <summary>An attachment of the skeleton under the holder (else in its tree), in the slot named by the scope (any slot without one).</summary>
    public const string Attachment = "attachment";

    /// <summary>A skin of the skeleton under the holder, else in the holder's tree.</summary>
    public const string Skin = "skin";

    /// <summary>A clip of the skeleton under the holder, else in the holder's tree.</summary>
    public const string Clip = "clip";

    /// <summary>A sorting layer of the content's sorting layer list (<see cref="SortingLayerList"/>, at <see cref="SortingLayerList.Path"/>).</summary>
    public const string SortingLayer = "sortingLayer";

    /// <summary>A scene, <c>Scenes/NAME.json</c>.</summary>
    public const string Scene = "scene";

    /// <summary>A slot of the skeleton under the holder, else in the holder's tree.</summary>
    public const string Slot = "slot";

    /// <summary>A state of an animator in the holder's tree.</summary>
    public const string AnimatorState = "animatorState";

    private static readonly Dictionary<string, ContentKeyResolver> resolvers = new(StringComparer.Ordinal);

    static ContentKeys()
    {
        Register(Term, TermsIn(""));
        Register(SortingLayer, static (key, context) =>
        {
            var list = context.Content.Load<SortingLayerList>(SortingLayerList.Path);
            if (list is null)
            {
                return key == SortingLayerList.DefaultLayer ? null : $"no sorting layer \"{key}\"";
            }
            return list.Contains(key) ? null : $"no sorting layer \"{key}\"";
        });
        Register(Scene, static (key, context) => context.Content.IsScene("Scenes/" + key) || context.Content.IsBroken("Scenes/" + key) ? null : $"no scene \"{key}\" (Scenes/{key}.json)");
        Register(Attachment, static (key, context) => CheckSkeletons(context, skeleton =>
        {
            if (context.Scope is { } slotName)
            {
                var slot = skeleton.FindSlot(slotName);
                return slot is not null && slot.HasAttachment(key) ? null : $"no attachment \"{key}\" in slot \"{slotName}\" of skeleton {skeleton.name}";
            }
            foreach (var slot in skeleton.Slots)
            {
                if (slot.HasAttachment(key))
                {
                    return null;
                }
            }
            return $"no attachment \"{key}\" in skeleton {skeleton.name}";
        }));
        Register(Slot, static (key, context) => CheckSkeletons(context, skeleton => skeleton.FindSlot(key) is not null ? null : $"no slot \"{key}\" in skeleton {skeleton.name}"));
        Register(AnimatorState, static (key, context) =>
        {
            foreach (var animator in context.Holder.transform.root.GetComponentsInChildren<Animator>(true))
            {
                foreach (var state in animator.states)
                {
                    if (state is not null && state.name == key)
                    {
                        return null;
                    }
                }
            }
            return $"no animator state \"{key}\" in the tree of {context.Holder.transform.root.name}";
        });
        Register(Skin, static (key, context) => CheckSkeletons(context, skeleton => skeleton.HasSkin(key) ? null : $"no skin \"{key}\" in skeleton {skeleton.name}"));
        Register(Clip, static (key, context) => CheckSkeletons(context, skeleton => skeleton.FindAnimation(key) is not null ? null : $"no clip \"{key}\" in skeleton {skeleton.name}"));
    }

    /// <summary>
    /// The term resolver that looks in the term tables of one folder and below ("" for all of content). Finding
    /// every table of all of content reads every file, so a game that keeps its tables together registers
    /// this for <see cref="Term"/> with their folder.
    /// </summary>
    public static ContentKeyResolver TermsIn(string folder) => (key, context) =>
    {
        foreach (var table in context.Content.LoadAll<LocalizationTable>(folder))
        {
            if (table.HasTerm(key))
            {
                return null;
            }
        }
        return $"no term \"{key}\" in any term table";
    };

    /// <summary>Sets the resolver of a kind; a later registration of the same kind replaces it.</summary>
    public static void Register(string kind, ContentKeyResolver resolver) => resolvers[kind] = resolver;

    internal static bool TryGet(string kind, out ContentKeyResolver resolver) => resolvers.TryGetValue(kind, out resolver!);

    /// <summary>
    /// Runs a check on the skeleton data of every skeleton under the holder or, when it has none below it, in
    /// the holder's whole tree; the first fault wins. A holder with skeletons of its own (a card of a page of
    /// figures, each its own kind) shows the key on those. A tree without a skeleton has nothing that could
    /// show the key, so nothing is checked.
    /// </summary>
    private static string? CheckSkeletons(ContentKeyContext context, Func<SkeletonData, string?> check)
    {
        var skeletons = context.Holder.GetComponentsInChildren<SkeletonAnimation>(true);
        if (skeletons.Length == 0)
        {
            skeletons = context.Holder.transform.root.GetComponentsInChildren<SkeletonAnimation>(true);
        }
        foreach (var skeleton in skeletons)
        {
            if (skeleton.skeletonData is { } data && check(data) is { } fault)
            {
                return fault;
            }
        }
        return null;
    }
}
