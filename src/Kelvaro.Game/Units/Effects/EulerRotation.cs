namespace Kelvaro;

/// <summary>
/// Turns a vector in three dimensions by Euler angles in degrees. The engine's rotations turn about z
/// only (its world is flat); a bolt drawn in depth needs the other two axes as well. The turns apply
/// about the fixed axes in the order z, then x, then y, so (0, 0, w) is the plain turn in the picture
/// plane and agrees with the engine's own.
/// </summary>
public static class EulerRotation
{
    /// <summary>The vector turned by the angles: about z by angles.z, then about x by angles.x, then about y by angles.y.</summary>
    public static Vector3 Rotate(Vector3 angles, Vector3 v)
    {
        v = AboutZ(v, angles.z);
        v = AboutX(v, angles.x);
        return AboutY(v, angles.y);
    }

    private static Vector3 AboutZ(Vector3 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        var (sin, cos) = MathF.SinCos(degrees * Mathf.Deg2Rad);
        return new Vector3(v.x * cos - v.y * sin, v.x * sin + v.y * cos, v.z);
    }

    private static Vector3 AboutX(Vector3 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        var (sin, cos) = MathF.SinCos(degrees * Mathf.Deg2Rad);
        return new Vector3(v.x, v.y * cos - v.z * sin, v.y * sin + v.z * cos);
    }

    private static Vector3 AboutY(Vector3 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        var (sin, cos) = MathF.SinCos(degrees * Mathf.Deg2Rad);
        return new Vector3(v.x * cos + v.z * sin, v.y, -v.x * sin + v.z * cos);
    }
}
