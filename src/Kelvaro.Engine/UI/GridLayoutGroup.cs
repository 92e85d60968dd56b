namespace Kelvaro.Engine;

/// <summary>Children in a grid of equal cells (data only, see <see cref="LayoutGroup"/>).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    public Vector2 cellSize = new(100f, 100f);

    public Vector2 spacing;

    public Constraint constraint = Constraint.Flexible;

    /// <summary>Columns or rows when the constraint fixes them.</summary>
    public int constraintCount = 2;
}
