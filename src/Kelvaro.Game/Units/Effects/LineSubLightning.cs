using System.Diagnostics.CodeAnalysis;

namespace Kelvaro;

/// <summary>
/// One drawn branch of a <see cref="Lightning"/> bolt: a core polyline and a wider glow polyline twin,
/// each with a short cap line at either end, fading out over the branch's life and then putting its object
/// away, for its bolt to draw a later branch on it. The six lines sit on six child objects of the branch template.
/// </summary>
public class LineSubLightning : Behaviour
{
    /// <summary>Holds the core line's start cap.</summary>
    public Transform? StartPointSp;

    /// <summary>Holds the core polyline, at the branch object's origin.</summary>
    public Transform? CenterPointSp;

    /// <summary>Holds the core line's end cap.</summary>
    public Transform? EndPointSp;

    /// <summary>Holds the glow line's start cap.</summary>
    public Transform? StartPointSp_glow;

    /// <summary>Holds the glow polyline, at the branch object's origin.</summary>
    public Transform? CenterPointSp_glow;

    /// <summary>Holds the glow line's end cap.</summary>
    public Transform? EndPointSp_glow;

    private LineRenderer? startRend;
    private LineRenderer? centerRend;
    private LineRenderer? endRend;
    private LineRenderer? startRend_glow;
    private LineRenderer? centerRend_glow;
    private LineRenderer? endRend_glow;

    private Color color_glow = Color.white;

    // Only its alpha changes: the core of a bolt is white whatever the glow's colour.
    private Color color_center = Color.white;

    private bool isStart;
    private bool IsEnd;
    private float MaxTimeLife = 0.6f;
    private float t;
    private float start_a;

    /// <summary>
    /// Sets the branch up: the polylines through the points (relative to the branch object), the caps at
    /// both ends turned along the line, layers, widths and the starting colours. The branch then lives
    /// <paramref name="maxTimeLife"/> × <paramref name="a"/> seconds, so weaker side branches fade sooner.
    /// </summary>
    public void CreateSubLightning(List<Vector3> l_v2, Color c, float a, float sizeLine, float sizeLine_glow, float maxTimeLife, string? nameLayer, int sortLayer)
    {
        isStart = true;
        IsEnd = false;
        t = 0f;
        MaxTimeLife = maxTimeLife;
        if (!FindLines())
        {
            // A template fault: the branch draws nothing and goes at the next step.
            Debug.LogError("The lightning branch " + name + " lacks one of its six line renderers");
            IsEnd = true;
            return;
        }

        SetPoints(centerRend, l_v2);
        SetPoints(centerRend_glow, l_v2);

        if (l_v2.Count >= 1)
        {
            var origin = transform.position;
            StartPointSp!.position = l_v2[0] + origin;
            StartPointSp_glow!.position = l_v2[0] + origin;
            EndPointSp!.position = l_v2[^1] + origin;
            EndPointSp_glow!.position = l_v2[^1] + origin;
            // The caps reach back from the first point and on from the last; their other vertex stays at the point.
            startRend.SetPosition(0, new Vector3(-sizeLine / 2f, 0f, 0f));
            startRend_glow.SetPosition(0, new Vector3(-sizeLine_glow / 2f, 0f, 0f));
            endRend.SetPosition(1, new Vector3(sizeLine / 2f, 0f, 0f));
            endRend_glow.SetPosition(1, new Vector3(sizeLine_glow / 2f, 0f, 0f));
        }

        // A branch drawn again turns its caps from square, not from where its last drawing left them.
        StartPointSp!.localRotation = Quaternion.identity;
        StartPointSp_glow!.localRotation = Quaternion.identity;
        EndPointSp!.localRotation = Quaternion.identity;
        EndPointSp_glow!.localRotation = Quaternion.identity;
        if (l_v2.Count >= 2)
        {
            var startAngle = AngleFromRight((l_v2[1] - l_v2[0]).normalized);
            StartPointSp!.Rotate(0f, 0f, startAngle);
            StartPointSp_glow!.Rotate(0f, 0f, startAngle);
            var endAngle = AngleFromRight((l_v2[^1] - l_v2[^2]).normalized);
            EndPointSp!.Rotate(0f, 0f, endAngle);
            EndPointSp_glow!.Rotate(0f, 0f, endAngle);
        }

        var layer = nameLayer ?? "Default";
        Style(startRend, layer, sortLayer, sizeLine);
        Style(centerRend, layer, sortLayer, sizeLine);
        Style(endRend, layer, sortLayer, sizeLine);
        Style(startRend_glow, layer, sortLayer - 1, sizeLine_glow);
        Style(centerRend_glow, layer, sortLayer - 1, sizeLine_glow);
        Style(endRend_glow, layer, sortLayer - 1, sizeLine_glow);

        start_a = a;
        color_glow = c;
        MaxTimeLife = maxTimeLife * a;
        SetColor();
    }

    /// <summary>
    /// Fades both lines by the life left: the glow's alpha is the strength times the share of life left,
    /// the core's twice that, so a main branch's core (alpha capped at 1 when drawn) stays at full
    /// brightness for the first half of its life and then fades with the glow. The colour's own alpha is
    /// not used.
    /// </summary>
    public void SetColor()
    {
        var left = MaxTimeLife > 0f ? (MaxTimeLife - t) / MaxTimeLife : 0f;
        color_glow.a = start_a * left;
        color_center.a = start_a * left * 2f;
        if (!centerRend)
        {
            return;
        }
        // Each renderer's material is its own copy, so one branch's fade never touches another's.
        startRend_glow!.material.SetColor("_Color", color_glow);
        centerRend_glow!.material.SetColor("_Color", color_glow);
        endRend_glow!.material.SetColor("_Color", color_glow);
        startRend!.material.SetColor("_Color", color_center);
        centerRend.material.SetColor("_Color", color_center);
        endRend!.material.SetColor("_Color", color_center);
    }

    /// <summary>The points of the branch's polylines: a bolt draws a later branch of as many points on it.</summary>
    public int PointCount => centerRend ? centerRend!.positionCount : -1;

    /// <summary>
    /// Readies a branch before any bolt draws on it: its six lines found, each renderer's own material copy
    /// made, and both polylines on <paramref name="pointCount"/> points, so drawing it later makes nothing.
    /// </summary>
    public void Prepare(int pointCount)
    {
        if (!FindLines())
        {
            return;
        }
        centerRend!.positionCount = pointCount;
        centerRend_glow!.positionCount = pointCount;
        SetColor();
    }

    protected override void FixedUpdate()
    {
        if (IsEnd)
        {
            // Faded: put away under its bolt, which draws a later branch on it.
            isStart = false;
            gameObject.SetActive(false);
            return;
        }
        if (!isStart)
        {
            return;
        }
        t += Time.deltaTime;
        if (t >= MaxTimeLife)
        {
            IsEnd = true;
            t = MaxTimeLife;
        }
        SetColor();
    }

    /// <summary>Finds the six line renderers once; false when one is missing.</summary>
    [MemberNotNullWhen(true, nameof(startRend), nameof(centerRend), nameof(endRend), nameof(startRend_glow), nameof(centerRend_glow), nameof(endRend_glow))]
    private bool FindLines()
    {
        if (!centerRend)
        {
            startRend = LineOf(StartPointSp);
            centerRend = LineOf(CenterPointSp);
            endRend = LineOf(EndPointSp);
            startRend_glow = LineOf(StartPointSp_glow);
            centerRend_glow = LineOf(CenterPointSp_glow);
            endRend_glow = LineOf(EndPointSp_glow);
        }
        return startRend && centerRend && endRend && startRend_glow && centerRend_glow && endRend_glow;
    }

    private static LineRenderer? LineOf(Transform? holder) => holder ? holder.GetComponent<LineRenderer>() : null;

    private static void SetPoints(LineRenderer line, List<Vector3> points)
    {
        line.positionCount = points.Count;
        for (var i = 0; i < points.Count; i++)
        {
            line.SetPosition(i, points[i]);
        }
    }

    /// <summary>Degrees from the right axis to the direction, negative below it.</summary>
    private static float AngleFromRight(Vector3 direction)
    {
        var angle = Vector3.Angle(Vector3.right, direction);
        return direction.y < 0f ? -angle : angle;
    }

    private static void Style(LineRenderer line, string layer, int order, float width)
    {
        line.sortingLayerName = layer;
        line.sortingOrder = order;
        line.startWidth = width;
        line.endWidth = width;
    }
}
