namespace Kelvaro.Engine;

/// <summary>Padding inside a rectangle, in pixels per side.</summary>
public sealed class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public int horizontal => left + right;

    public int vertical => top + bottom;
}
