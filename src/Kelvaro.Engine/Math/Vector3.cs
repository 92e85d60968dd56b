/*
 * Adds, scales, measures and compares triples of floats by value. Lengths come from the sum of
 * squared components: normalising, distance and stepping take its root, while clamping and angles
 * start from the square. Arithmetic returns new vectors and leaves its operands alone; Normalize
 * overwrites the vector it is called on. The angle and the near-zero threshold lean on Vector2, so
 * a change there reaches this type too.
 */
namespace Kelvaro.Engine;

/// <summary>A 3D vector of single-precision floats.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3(float x, float y)
        : this(x, y, 0f)
    {
    }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);

    /// <summary>
    /// Squares before taking the root, so components beyond about 1.8e19 overflow to infinity.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);

    public readonly float sqrMagnitude => x * x + y * y + z * z;

    /// <summary>This vector scaled to length 1, or zero when it is (nearly) zero.</summary>
    public readonly Vector3 normalized
    {
        get
        {
            var length = magnitude;
            // A NaN length fails this comparison as well, so it gives zero, not NaN components.
            return length > Vector2.NormaliseEpsilon ? new Vector3(x / length, y / length, z / length) : zero;
        }
    }

    /// <summary>
    /// Called on a value returned by a property, this changes only that copy.
    /// </summary>
    public void Normalize() => this = normalized;

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        // With x going from 2 to 6, t = 0.25 gives 2 + 4 * 0.25 = 3.
        return new Vector3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.magnitude;
        // Landing on the target exactly prevents overshoot. The zero test matters for a negative
        // step, which would otherwise divide zero by zero; from a nonzero distance such a step
        // moves away. From (0, 0, 0) towards (3, 4, 0) by 2, the distance is 5 and the result
        // (1.2, 1.6, 0).
        return distance <= maxDistanceDelta || distance == 0f ? target : current + delta / distance * maxDistanceDelta;
    }

    /// <summary>The vector shortened to at most maxLength.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        var sqr = v.sqrMagnitude;
        // Comparing squares spares short vectors the root, and passing means the length divided by
        // below is above zero.
        if (sqr > maxLength * maxLength)
        {
            var length = MathF.Sqrt(sqr);
            return v / length * maxLength;
        }
        return v;
    }

    /// <summary>The unsigned angle in degrees between two vectors; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to) => Vector2.AngleBetween(Dot(from, to), from.sqrMagnitude, to.sqrMagnitude);

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    /// <summary>
    /// Dividing by zero does not throw: components become infinite or NaN.
    /// </summary>
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    /// <summary>
    /// Exact, with no tolerance: vectors differing only by rounding are unequal, and a NaN
    /// component equals nothing.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public readonly bool Equals(Vector3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2}, {z:F2})");
}
