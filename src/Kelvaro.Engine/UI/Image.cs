namespace Kelvaro.Engine;

/// <summary>A picture on a canvas; a filled image shows only <see cref="fillAmount"/> of it (a bar, a cooldown sweep).</summary>
public sealed class Image : Graphic
{
    [SerializeField(Name = "fillAmount")]
    private float fill = 1f;

    public enum Type
    {
        Simple,
        Sliced,
        Tiled,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    /// <summary>The picture (a sprite asset).</summary>
    public Asset? sprite;

    public Type type = Type.Simple;

    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>The side or angle the fill starts from.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    public bool preserveAspect;

    /// <summary>How much of the picture shows when filled, from 0 (none) to 1 (all); values outside are clamped.</summary>
    public float fillAmount
    {
        get => Mathf.Clamp01(fill);
        set => fill = Mathf.Clamp01(value);
    }
}
