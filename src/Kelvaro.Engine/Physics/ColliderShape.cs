namespace Kelvaro.Engine;

/// <summary>
/// A collider's shape in world space at one moment: its axis-aligned box, and for a circle its centre
/// and radius. Boxes do not turn with their object, so a box is exactly its axis-aligned box.
/// </summary>
internal readonly struct ColliderShape
{
    internal readonly float MinX;
    internal readonly float MinY;
    internal readonly float MaxX;
    internal readonly float MaxY;
    internal readonly Vector2 Center;
    internal readonly float Radius;
    internal readonly bool IsCircle;

    private ColliderShape(Vector2 center, float halfWidth, float halfHeight, float radius, bool isCircle)
    {
        Center = center;
        MinX = center.x - halfWidth;
        MaxX = center.x + halfWidth;
        MinY = center.y - halfHeight;
        MaxY = center.y + halfHeight;
        Radius = radius;
        IsCircle = isCircle;
    }

    internal static ColliderShape Box(Vector2 center, Vector2 size) => new(center, size.x * 0.5f, size.y * 0.5f, 0f, false);

    internal static ColliderShape Circle(Vector2 center, float radius) => new(center, radius, radius, radius, true);

    /// <summary>A circle of radius <paramref name="halfWidth"/> (both halves alike), or a box of the two half sizes.</summary>
    internal static ColliderShape Of(Vector2 center, float halfWidth, float halfHeight, bool isCircle) =>
        new(center, halfWidth, halfHeight, isCircle ? halfWidth : 0f, isCircle);

    /// <summary>False when a NaN crept into the transform: such a shape overlaps nothing.</summary>
    internal bool IsValid => MinX <= MaxX && MinY <= MaxY;

    /// <summary>The axis-aligned box, at the given z, with no depth.</summary>
    internal Bounds ToBounds(float z) =>
        new(new Vector3((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f, z), new Vector3(MaxX - MinX, MaxY - MinY, 0f));

    /// <summary>Points on the edge count as inside.</summary>
    internal bool Contains(Vector2 point) =>
        IsCircle
            ? (point - Center).sqrMagnitude <= Radius * Radius
            : point.x >= MinX && point.x <= MaxX && point.y >= MinY && point.y <= MaxY;

    /// <summary>Exact against a circle: a box is tested by its nearest point to the circle's centre.</summary>
    internal bool OverlapsCircle(Vector2 center, float radius)
    {
        if (IsCircle)
        {
            var reach = radius + Radius;
            return (center - Center).sqrMagnitude <= reach * reach;
        }
        var nearest = new Vector2(Mathf.Clamp(center.x, MinX, MaxX), Mathf.Clamp(center.y, MinY, MaxY));
        return (center - nearest).sqrMagnitude <= radius * radius;
    }

    /// <summary>Touching counts as overlapping, as for <see cref="Bounds.Intersects"/>.</summary>
    internal bool Overlaps(in ColliderShape other)
    {
        if (other.IsCircle)
        {
            return OverlapsCircle(other.Center, other.Radius);
        }
        if (IsCircle)
        {
            return other.OverlapsCircle(Center, Radius);
        }
        return MinX <= other.MaxX && MaxX >= other.MinX && MinY <= other.MaxY && MaxY >= other.MinY;
    }
}
