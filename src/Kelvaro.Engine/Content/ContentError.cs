namespace Kelvaro.Engine;

/// <summary>
/// One thing a content file got wrong: the file (relative to its content folder, e.g. <c>Units/Miner.json</c>),
/// the field path inside it (e.g. <c>components.Miner.runAnimations[2]</c>; empty for the file as a whole)
/// and what is wrong.
/// </summary>
public sealed record ContentError(string File, string FieldPath, string Message)
{
    public override string ToString() => FieldPath.Length == 0 ? $"{File}: {Message}" : $"{File}: {FieldPath}: {Message}";
}
