namespace Kelvaro.Engine;

/// <summary>
/// How children of a widget would be arranged. Kept as data only: no layout is computed, children stay
/// where their transforms put them.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();

    public TextAnchor childAlignment = TextAnchor.UpperLeft;
}
