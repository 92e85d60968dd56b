namespace Kelvaro.Engine;

/// <summary>
/// A stored resource that is not an object tree: skeleton data, sprites, audio clips, the term table.
/// Assets are shared, never cloned: every reference to one points at the same instance.
/// </summary>
public abstract class Asset
{
    /// <summary>The asset's own name (for a clip or sprite, the name code asks for).</summary>
    public string name { get; set; } = "";

    /// <summary>The resource path it is loaded by (path under content/ without ".json").</summary>
    public string path { get; set; } = "";

    public override string ToString() => name;
}
