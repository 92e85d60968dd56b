namespace Kelvaro.Engine;

/// <summary>
/// Something drawn in the world: its box, its place in the draw order and its material. Nothing is
/// drawn headless; the renderer is the state a drawing would use. A plain <see cref="Renderer"/> serves
/// scenery whose box is declared in data (<see cref="boundsCenter"/>, <see cref="boundsSize"/>); the
/// kinds below work their box out from what they draw when none is declared.
/// </summary>
public class Renderer : Behaviour
{
    /// <summary>Centre of the declared box, in the object's own space.</summary>
    public Vector2 boundsCenter;

    /// <summary>Size of the declared box in the object's own space; zero means none is declared.</summary>
    public Vector2 boundsSize;

    /// <summary>The sorting layer drawn in; layers draw in the order the game defines them.</summary>
    [ContentKey(ContentKeys.SortingLayer)]
    public string sortingLayerName = "Default";

    /// <summary>Order within the sorting layer: higher draws on top.</summary>
    public int sortingOrder;

    /// <summary>The material as stored: shared with every renderer that names it.</summary>
    public Material? sharedMaterial;

    /// <summary>
    /// The material this renderer alone owns. Not a serialised field: a clone starts without one and
    /// makes its own on first use, so tinting one unit never tints its template or its siblings.
    /// </summary>
    private Material? ownedMaterial;

    /// <summary>
    /// This renderer's own material: on first use a copy of <see cref="sharedMaterial"/> (or a blank
    /// one) is made and put in its place, so changes touch this renderer only.
    /// </summary>
    public Material material
    {
        get
        {
            if (sharedMaterial is null || !ReferenceEquals(sharedMaterial, ownedMaterial))
            {
                var instance = sharedMaterial is null ? new Material("Default-Material") : new Material(sharedMaterial);
                instance.name += " (Instance)";
                sharedMaterial = instance;
                ownedMaterial = instance;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownedMaterial = value;
        }
    }

    /// <summary>True while the renderer would be drawn: enabled on an active object.</summary>
    public bool isVisible => isActiveAndEnabled;

    /// <summary>
    /// The world box: the local box's centre taken through the transform, its size scaled by the
    /// absolute world scale and widened to hold the box when the object is turned about z. Its z is the
    /// object's, with no depth.
    /// </summary>
    public virtual Bounds bounds
    {
        get
        {
            GetLocalBox(out var center, out var size);
            return WorldBox(center, size);
        }
    }

    /// <summary>True when data declares the box (a non-zero <see cref="boundsSize"/>).</summary>
    protected bool HasDeclaredBounds => boundsSize.x != 0f || boundsSize.y != 0f;

    /// <summary>The box in the object's own space; by default the declared one.</summary>
    protected virtual void GetLocalBox(out Vector2 center, out Vector2 size)
    {
        center = boundsCenter;
        size = boundsSize;
    }

    /// <summary>A local box taken to world space (see <see cref="bounds"/>).</summary>
    protected Bounds WorldBox(Vector2 center, Vector2 size)
    {
        var worldCenter = transform.TransformPoint(center);
        worldCenter.z = transform.position.z;
        var scale = transform.lossyScale;
        var width = MathF.Abs(size.x * scale.x);
        var height = MathF.Abs(size.y * scale.y);
        var angle = transform.eulerAngles.z;
        if (angle % 360f != 0f)
        {
            // A turned box is held by a wider upright one: each side picks up the other's projection.
            var radians = angle * Mathf.Deg2Rad;
            var cos = MathF.Abs(MathF.Cos(radians));
            var sin = MathF.Abs(MathF.Sin(radians));
            (width, height) = (width * cos + height * sin, width * sin + height * cos);
        }
        return new Bounds(worldCenter, new Vector3(width, height, 0f));
    }
}
