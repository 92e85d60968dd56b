namespace Kelvaro.Engine;

/// <summary>
/// One thing a content file got wrong: the file (relative to its content folder, e.g. <c>Units/Miner.json</c>),
/// the field path inside it (e.g. <c>components.Miner.runAnimations[2]</c>; empty for the file as a whole)
/// and what is wrong.
/// </summary>
public sealed record ContentError(string File, string FieldPath, string Message)
{
    /// <summary>
    /// Why the file could not be read at all (the parser's own reason, e.g. "Expected depth to be zero at the
    /// end of the JSON payload..."); null for a file that was read and a fault inside it.
    /// </summary>
    public string? ReadFault { get; init; }

    /// <summary>
    /// For a fault of a template with a base in a value it has from a base, the file that wrote the value
    /// (the message ends "(inherited from that file)"); null otherwise.
    /// </summary>
    public string? InheritedFrom { get; init; }

    /// <summary>With <see cref="InheritedFrom"/>: where that file has the value, its children by name.</summary>
    internal string? InheritedPath { get; init; }

    /// <summary>True for a root the lint was asked to check that no content folder holds.</summary>
    public bool Missing { get; init; }

    public override string ToString() => FieldPath.Length == 0 ? $"{File}: {Message}" : $"{File}: {FieldPath}: {Message}";
}
