namespace Kelvaro.Engine;

/// <summary>Layout is not computed (nothing is drawn), so asking for a rebuild changes nothing.</summary>
public static class LayoutRebuilder
{
    /// <summary>Would lay out the children of the rectangle now; does nothing.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? layoutRoot)
    {
    }

    /// <summary>Would lay out the rectangle later; does nothing.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
    }
}
