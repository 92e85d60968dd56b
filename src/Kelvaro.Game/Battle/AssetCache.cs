namespace Kelvaro;

/// <summary>The registry of pooled unit and effect templates. (Outline.)</summary>
public class AssetCache : Behaviour
{
    /// <summary>Fills the pools once per scene; light mode makes one instance per template.</summary>
    public static void Init(bool light)
    {
    }
}
