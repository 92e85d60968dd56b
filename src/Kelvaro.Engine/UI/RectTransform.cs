namespace Kelvaro.Engine;

/// <summary>
/// The rectangle of a user-interface element, kept beside the object's <see cref="Transform"/>.
/// <para>
/// The element's pivot sits at its transform's position; the rectangle spreads around the pivot by
/// <see cref="sizeDelta"/>: a 100 x 40 element with pivot (0.5, 0.5) covers -50..50 by -20..20 in its own
/// space. No layout is computed, so anchors are kept as data only and <see cref="anchoredPosition"/> is
/// the transform's local x and y (the offset from the parent's pivot). On a screen-space canvas one world
/// unit is one pixel.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Width and height of the rectangle, in the element's own units.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Where the pivot lies within the rectangle: (0, 0) lower-left, (1, 1) upper-right.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Lower-left anchor within the parent's rectangle, as fractions (kept as data: no layout is computed).</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor within the parent's rectangle, as fractions (kept as data).</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>Which side <see cref="SetSizeWithCurrentAnchors"/> sizes.</summary>
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>The pivot's offset from the parent's pivot: the transform's local x and y.</summary>
    [SerializeField]
    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.x, transform.localPosition.y);
        set => transform.localPosition = new Vector3(value.x, value.y, transform.localPosition.z);
    }

    /// <summary>The transform's local position, depth included.</summary>
    public Vector3 anchoredPosition3D
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }

    /// <summary>The rectangle in the element's own space: it holds the pivot at the origin.</summary>
    public Rect rect => new(-pivot.x * sizeDelta.x, -pivot.y * sizeDelta.y, sizeDelta.x, sizeDelta.y);

    /// <summary>Sets the width or the height of the rectangle.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        if (axis == Axis.Horizontal)
        {
            sizeDelta.x = size;
        }
        else
        {
            sizeDelta.y = size;
        }
    }

    /// <summary>
    /// The rectangle's corners in world space, through the transform's position, turn and scale:
    /// lower-left, upper-left, upper-right, lower-right.
    /// </summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4)
        {
            Debug.LogError("GetWorldCorners needs an array of four corners");
            return;
        }
        (fourCorners[0], fourCorners[1], fourCorners[2], fourCorners[3]) = WorldCorners();
    }

    /// <summary>
    /// The smallest upright rectangle that holds the world corners. On a screen-space canvas world units
    /// are pixels, so this is where the element lies on the screen.
    /// </summary>
    public Rect GetScreenRect()
    {
        var (a, b, c, d) = WorldCorners();
        var minX = Mathf.Min(Mathf.Min(a.x, b.x), Mathf.Min(c.x, d.x));
        var minY = Mathf.Min(Mathf.Min(a.y, b.y), Mathf.Min(c.y, d.y));
        var maxX = Mathf.Max(Mathf.Max(a.x, b.x), Mathf.Max(c.x, d.x));
        var maxY = Mathf.Max(Mathf.Max(a.y, b.y), Mathf.Max(c.y, d.y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// A screen point (pixels from the lower-left corner) in this element's own space, on the element's
    /// plane. On a screen-space canvas world units are pixels, so the point is taken as it stands; only a
    /// world-space canvas is reached through a camera (its own, else the main one). A knob placed at the
    /// result of a touch on its parent's space lies under the finger.
    /// </summary>
    public Vector2 ScreenPointToLocalPoint(Vector2 screenPoint)
    {
        var plane = transform.position.z;
        var world = new Vector3(screenPoint.x, screenPoint.y, plane);
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is not null && canvas.rootCanvas.renderMode == RenderMode.WorldSpace)
        {
            var camera = canvas.rootCanvas.worldCamera as Camera ?? Camera.main;
            if (camera is not null)
            {
                world = camera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, plane - camera.transform.position.z));
            }
        }
        var local = transform.InverseTransformPoint(world);
        return new Vector2(local.x, local.y);
    }

    private (Vector3 LowerLeft, Vector3 UpperLeft, Vector3 UpperRight, Vector3 LowerRight) WorldCorners()
    {
        var local = rect;
        return (
            transform.TransformPoint(new Vector3(local.xMin, local.yMin, 0f)),
            transform.TransformPoint(new Vector3(local.xMin, local.yMax, 0f)),
            transform.TransformPoint(new Vector3(local.xMax, local.yMax, 0f)),
            transform.TransformPoint(new Vector3(local.xMax, local.yMin, 0f)));
    }
}
