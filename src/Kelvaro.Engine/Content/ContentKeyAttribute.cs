namespace Kelvaro.Engine;

/// <summary>
/// Marks a text field (or a list or array of texts) whose value names something content defines: a term of
/// the term table, an attachment of the tree's skeleton, a sorting layer, a scene, or a kind the game
/// defines (a sound group, an effect). The content lint hands every such value to the resolver registered
/// for its <see cref="Kind"/> in <see cref="ContentKeys"/>, so a misspelt key fails the lint, naming the
/// file and field, instead of being dropped at run time. An empty text names nothing and is not checked.
/// On the parameter of a method a button calls by name, it marks the argument the call passes in data.
/// <code>
/// [ContentKey(ContentKeys.Attachment, Scope = "helm")]
/// public string slot_helm = "";
/// </code>
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class ContentKeyAttribute : Attribute
{
    public ContentKeyAttribute(string kind)
    {
        Kind = kind;
    }

    /// <summary>What the value names, e.g. <see cref="ContentKeys.Term"/>.</summary>
    public string Kind { get; }

    /// <summary>Where the key lives, for kinds that need it: an attachment's slot.</summary>
    public string? Scope { get; set; }
}
