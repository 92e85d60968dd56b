namespace Kelvaro.Engine;

/// <summary>A line or block of text on a canvas; the string shown is <see cref="text"/>.</summary>
public sealed class Text : Graphic
{
    /// <summary>The string shown.</summary>
    public string text = "";

    /// <summary>Font size in points.</summary>
    public int fontSize = 14;

    /// <summary>Where the text sits within its rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Whether the size would shrink or grow between the min and max sizes to fit the rectangle.</summary>
    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 10;

    public int resizeTextMaxSize = 40;

    public override string ToString() => text;
}
