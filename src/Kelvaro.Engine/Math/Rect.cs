/*
 * Stores a corner and a size; edges and centre are worked out on each read, so they follow field
 * changes.
 */
namespace Kelvaro.Engine;

/// <summary>A 2D rectangle by its lower-left corner, width and height.</summary>
public struct Rect
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>
    /// Left and bottom edges count as inside, right and top do not: x = 0, width = 10 takes 0 but
    /// not 10.
    /// </summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;
}
