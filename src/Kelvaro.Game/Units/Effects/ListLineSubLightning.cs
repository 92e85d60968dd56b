namespace Kelvaro;

/// <summary>
/// One straight segment of a lightning branch. A value: a bolt keeps many of them and rewrites them while
/// it splits, so they cost nothing to make.
/// </summary>
public struct ListLineSubLightning
{
    /// <summary>Where the segment starts, relative to the bolt object.</summary>
    public Vector3 startP;

    /// <summary>Where the segment ends, relative to the bolt object.</summary>
    public Vector3 endP;

    /// <summary>The branch's strength: 1 for the main branch, weaker for side branches; its alpha and life factor.</summary>
    public float a;

    /// <summary>Core line width.</summary>
    public float widthLightning;

    /// <summary>Glow line width.</summary>
    public float widthLightning_glow;

    /// <summary>A segment with all its values.</summary>
    public ListLineSubLightning(Vector3 startP, Vector3 endP, float a, float widthLightning, float widthLightning_glow)
    {
        this.startP = startP;
        this.endP = endP;
        this.a = a;
        this.widthLightning = widthLightning;
        this.widthLightning_glow = widthLightning_glow;
    }
}
