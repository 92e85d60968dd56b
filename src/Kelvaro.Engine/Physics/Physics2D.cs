namespace Kelvaro.Engine;

/// <summary>World-wide physics settings and shape queries. Queries see colliders where they stand now.</summary>
public static class Physics2D
{
    /// <summary>Gravity a new host starts with, in world units per second squared.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>Acceleration of every dynamic body, times its gravityScale.</summary>
    public static Vector2 gravity { get; set; } = DefaultGravity;

    /// <summary>The first enabled collider on an active object (in creation order) that holds the point.</summary>
    public static Collider2D? OverlapPoint(Vector2 point) => EngineHost.Current.Physics.OverlapPoint(point);

    /// <summary>Every enabled collider on an active object that overlaps the circle, in creation order.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius) => EngineHost.Current.Physics.OverlapCircleAll(point, radius);

    /// <summary>
    /// The colliders <see cref="OverlapCircleAll"/> finds, written into the given array (as many as fit,
    /// first made first) without making a new one; returns how many were written.
    /// </summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results) =>
        EngineHost.Current.Physics.OverlapCircleNonAlloc(point, radius, results);

    /// <summary>A new host starts from the default settings.</summary>
    internal static void Reset() => gravity = DefaultGravity;
}
