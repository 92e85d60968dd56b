namespace Kelvaro.Engine;

/// <summary>
/// A rotation, kept as Euler angles in degrees. The world is 2D: only the z angle turns points
/// (<see cref="Transform.TransformPoint"/>); x and y are carried for display only. Composing two
/// rotations adds their angles, which is exact for rotations about z.
/// </summary>
public struct Quaternion
{
    public Vector3 eulerAngles;

    public Quaternion(Vector3 eulerAngles)
    {
        this.eulerAngles = eulerAngles;
    }

    public static Quaternion identity => new(Vector3.zero);

    public static Quaternion Euler(float x, float y, float z) => new(new Vector3(x, y, z));

    public static Quaternion Euler(Vector3 angles) => new(angles);

    /// <summary>A rotation about z by the given degrees.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        new(new Vector3(axis.x * degrees, axis.y * degrees, axis.z * degrees));

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(a.eulerAngles + b.eulerAngles);

    /// <summary>Turns a vector about z by the rotation's z angle.</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        var radians = q.eulerAngles.z * Mathf.Deg2Rad;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        return new Vector3(v.x * cos - v.y * sin, v.x * sin + v.y * cos, v.z);
    }
}
