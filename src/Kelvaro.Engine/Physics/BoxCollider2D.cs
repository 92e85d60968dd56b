namespace Kelvaro.Engine;

/// <summary>An axis-aligned box; against another box the test is the overlap of the two boxes.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's own units (scaled by its world scale).</summary>
    public Vector2 size = Vector2.one;

    internal override Vector2 OwnSize => size;

    internal override ColliderShape WorldShape() => ColliderShape.Box(WorldCenter(), Vector2.Scale(size, WorldScale()));
}
