namespace Kelvaro.Engine;

/// <summary>
/// A widget that would be drawn: text, an image. Its rectangle is the <see cref="RectTransform"/> on the
/// same object; an active, enabled graphic with <see cref="raycastTarget"/> set catches the pointer there.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The tint (and, through alpha, the opacity) it would be drawn with.</summary>
    public Color color = Color.white;

    /// <summary>Whether the pointer can land on this graphic (and so count as over the interface).</summary>
    public bool raycastTarget = true;

    /// <summary>The rectangle it covers.</summary>
    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The nearest canvas above, or on, this graphic's object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();
}
