namespace Kelvaro.Engine;

/// <summary>An axis-aligned box; against another box the test is the overlap of the two boxes.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [NonSerialized]
    private Vector2 sizeValue = Vector2.one;

    /// <summary>Width and height in the object's own units (scaled by its world scale).</summary>
    [SerializeField]
    public Vector2 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            SizeChanged();
        }
    }

    internal override ColliderShape WorldShape() => ColliderShape.Box(WorldCenter(), Vector2.Scale(sizeValue, WorldScale()));

    private protected override void TakeSize(Vector2 worldScale)
    {
        var scaled = Vector2.Scale(sizeValue, worldScale);
        halfWidth = scaled.x * 0.5f;
        halfHeight = scaled.y * 0.5f;
        round = false;
    }
}
