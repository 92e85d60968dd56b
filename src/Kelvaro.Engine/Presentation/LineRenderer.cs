namespace Kelvaro.Engine;

/// <summary>
/// A polyline through <see cref="positions"/>, its width and colour blended from start to end. The
/// points are world positions when <see cref="useWorldSpace"/>, else in the object's own space.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The points in order.</summary>
    public Vector3[] positions = Array.Empty<Vector3>();

    /// <summary>Width at the first point.</summary>
    public float startWidth = 1f;

    /// <summary>Width at the last point.</summary>
    public float endWidth = 1f;

    /// <summary>Multiplies both widths.</summary>
    public float widthMultiplier = 1f;

    /// <summary>Colour at the first point.</summary>
    public Color startColor = Color.white;

    /// <summary>Colour at the last point.</summary>
    public Color endColor = Color.white;

    /// <summary>The points are world positions; otherwise they move with the object.</summary>
    public bool useWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    /// <summary>The number of points; changing it keeps the first points and zeroes new ones.</summary>
    public int positionCount
    {
        get => positions.Length;
        set
        {
            var count = System.Math.Max(0, value);
            if (count != positions.Length)
            {
                Array.Resize(ref positions, count);
            }
        }
    }

    /// <summary>Sets one point; the index must be below <see cref="positionCount"/>.</summary>
    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    /// <summary>One point; the index must be below <see cref="positionCount"/>.</summary>
    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>Copies the points in; the count becomes the array's length.</summary>
    public void SetPositions(Vector3[] newPositions)
    {
        positionCount = newPositions.Length;
        Array.Copy(newPositions, positions, newPositions.Length);
    }

    /// <summary>Copies the points into the array (as many as fit) and returns how many there are.</summary>
    public int GetPositions(Vector3[] into)
    {
        Array.Copy(positions, into, System.Math.Min(into.Length, positions.Length));
        return positions.Length;
    }

    /// <summary>A declared box wins; otherwise the box around the points in world space (widths not added).</summary>
    public override Bounds bounds
    {
        get
        {
            if (HasDeclaredBounds || positions.Length == 0)
            {
                return base.bounds;
            }
            var min = WorldPoint(0);
            var max = min;
            for (var i = 1; i < positions.Length; i++)
            {
                var point = WorldPoint(i);
                min = new Vector3(MathF.Min(min.x, point.x), MathF.Min(min.y, point.y), MathF.Min(min.z, point.z));
                max = new Vector3(MathF.Max(max.x, point.x), MathF.Max(max.y, point.y), MathF.Max(max.z, point.z));
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    private Vector3 WorldPoint(int index) => useWorldSpace ? positions[index] : transform.TransformPoint(positions[index]);
}
