namespace Kelvaro.Engine;

/// <summary>How a canvas would scale with the screen. Kept as data: nothing is drawn, so nothing is scaled.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
        ConstantPhysicalSize,
    }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;

    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 referenceResolution = new(800f, 600f);

    /// <summary>0 matches the width, 1 the height, between blends the two.</summary>
    public float matchWidthOrHeight;
}
