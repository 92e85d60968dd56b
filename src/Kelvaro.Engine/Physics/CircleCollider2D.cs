namespace Kelvaro.Engine;

/// <summary>A circle; against circles and boxes the test is exact.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [NonSerialized]
    private float radiusValue = 0.5f;

    /// <summary>Radius in the object's own units, scaled by the larger of its world x and y scales.</summary>
    [SerializeField]
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            SizeChanged();
        }
    }

    internal override ColliderShape WorldShape()
    {
        var scale = WorldScale();
        return ColliderShape.Circle(WorldCenter(), radiusValue * MathF.Max(scale.x, scale.y));
    }

    private protected override void TakeSize(Vector2 worldScale)
    {
        halfWidth = radiusValue * MathF.Max(worldScale.x, worldScale.y);
        halfHeight = halfWidth;
        round = true;
    }
}
