namespace Kelvaro.Engine;

/// <summary>Text drawn in the world (floating numbers, labels), usually beside a <see cref="MeshRenderer"/>.</summary>
public sealed class TextMesh : Behaviour
{
    /// <summary>The text shown.</summary>
    public string text = "";

    /// <summary>The text's colour.</summary>
    public Color color = Color.white;

    /// <summary>Font size in points; 0 means the font's own size.</summary>
    public int fontSize;

    /// <summary>The face the text is drawn in.</summary>
    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>World size of one character cell.</summary>
    public float characterSize = 1f;

    /// <summary>Distance between lines, in line heights.</summary>
    public float lineSpacing = 1f;

    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor anchor = TextAnchor.UpperLeft;
}
