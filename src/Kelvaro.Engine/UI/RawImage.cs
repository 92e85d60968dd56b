namespace Kelvaro.Engine;

/// <summary>A texture shown on a canvas, or the part of it given by <see cref="uvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Asset? texture;

    /// <summary>The part of the texture shown, in texture fractions.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
