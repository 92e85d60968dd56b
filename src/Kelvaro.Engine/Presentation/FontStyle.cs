namespace Kelvaro.Engine;

/// <summary>The face a text is drawn in.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
