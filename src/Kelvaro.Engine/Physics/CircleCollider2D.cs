namespace Kelvaro.Engine;

/// <summary>A circle; against circles and boxes the test is exact.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in the object's own units, scaled by the larger of its world x and y scales.</summary>
    public float radius = 0.5f;

    internal override Vector2 OwnSize => new(radius, 0f);

    internal override ColliderShape WorldShape()
    {
        var scale = WorldScale();
        return ColliderShape.Circle(WorldCenter(), radius * MathF.Max(scale.x, scale.y));
    }
}
