namespace Kelvaro.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. Rotations turn points about z
/// only (the world is 2D); x and y angles are kept for display.
/// </summary>
public sealed class Transform : Component
{
    private const byte PositionCached = 1;
    private const byte AnglesCached = 2;
    private const byte ScaleCached = 4;

    // The local position a world position was last set to: dropped with the world position, by the same
    // changes (a parent move, turn or scale, or a change here), so while it is kept the same world position
    // set again gives the same local one and changes nothing.
    private const byte PlaceSet = 8;
    private const byte AllCached = PositionCached | AnglesCached | ScaleCached | PlaceSet;

    private readonly List<Transform> children = new();
    private Transform? parentTransform;

    private Vector3 localPositionValue;
    private Vector3 localScaleValue = Vector3.one;
    private Vector3 localEulerAnglesValue;

    // World values read often are kept until a local value up the chain changes, by kind: a move drops
    // the positions below, a turn the positions and angles, a scale the positions and scales. keptBelow
    // holds exactly the kinds kept on this node or below it; for each kind a count of the children that
    // keep it lets a node whose last kept value of a kind is dropped clear that kind up the chain, so a
    // later change above stops at once where nothing of its kinds is kept.
    private byte worldCached;
    private byte keptBelow;
    private int positionsBelow;
    private int anglesBelow;
    private int scalesBelow;
    private int placesBelow;
    private Vector3 placeSetTo;
    private Vector3 keptPosition;
    private Vector3 keptEulerAngles;
    private Vector3 keptScale;

    // The turn of the local z angle, forward and back, kept until the angle changes.
    private bool turnCached;
    private float turnCos;
    private float turnSin;
    private bool inverseTurnCached;
    private float inverseTurnCos;
    private float inverseTurnSin;

    internal Transform()
    {
    }

    [SerializeField]
    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            if (SameBits(value, localPositionValue))
            {
                return;
            }
            localPositionValue = value;
            WorldChanged(PositionCached | PlaceSet);
        }
    }

    [SerializeField]
    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (SameBits(value, localScaleValue))
            {
                return;
            }
            localScaleValue = value;
            WorldChanged(PositionCached | PlaceSet | ScaleCached);
        }
    }

    [SerializeField]
    public Vector3 localEulerAngles
    {
        get => localEulerAnglesValue;
        set
        {
            if (SameBits(value, localEulerAnglesValue))
            {
                return;
            }
            localEulerAnglesValue = value;
            turnCached = false;
            inverseTurnCached = false;
            WorldChanged(PositionCached | PlaceSet | AnglesCached);
        }
    }

    internal List<Transform> Children => children;

    /// <summary>Makes room ahead for this many children, so that parenting up to that many allocates nothing.</summary>
    public void ReserveChildren(int count)
    {
        if (children.Capacity < count)
        {
            children.Capacity = count;
        }
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var current = this;
            while (current.parentTransform is not null)
            {
                current = current.parentTransform;
            }
            return current;
        }
    }

    public int childCount => children.Count;

    /// <summary>World position. For a root object this is the local position.</summary>
    public Vector3 position
    {
        get => parentTransform is null ? localPositionValue : (worldCached & PositionCached) != 0 ? keptPosition : KeepPosition(parentTransform);
        set
        {
            if (parentTransform is null)
            {
                localPosition = value;
                return;
            }
            if ((worldCached & PlaceSet) != 0 && SameBits(value, placeSetTo))
            {
                return;
            }
            localPosition = parentTransform.InverseTransformPoint(value);
            placeSetTo = value;
            MarkCached(PlaceSet);
        }
    }

    public Vector3 eulerAngles
    {
        get => parentTransform is null ? localEulerAnglesValue : (worldCached & AnglesCached) != 0 ? keptEulerAngles : KeepEulerAngles(parentTransform);
        set => localEulerAngles = parentTransform is null ? value : value - parentTransform.eulerAngles;
    }

    public Quaternion rotation
    {
        get => new(eulerAngles);
        set => eulerAngles = value.eulerAngles;
    }

    public Quaternion localRotation
    {
        get => new(localEulerAngles);
        set => localEulerAngles = value.eulerAngles;
    }

    /// <summary>The product of the scales from the root down to this transform.</summary>
    public Vector3 lossyScale =>
        parentTransform is null ? localScaleValue : (worldCached & ScaleCached) != 0 ? keptScale : KeepScale(parentTransform);

    public Vector3 right => rotation * Vector3.right;

    public Vector3 up => rotation * Vector3.up;

    /// <summary>A point in this transform's space taken to world space (scale, then turn about z, then move).</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var scaled = Vector3.Scale(point, localScaleValue);
        var turned = scaled;
        if (localEulerAnglesValue.z != 0f)
        {
            // As a turn by the local rotation, with its cosine and sine kept.
            if (!turnCached)
            {
                var radians = localEulerAnglesValue.z * Mathf.Deg2Rad;
                turnCos = MathF.Cos(radians);
                turnSin = MathF.Sin(radians);
                turnCached = true;
            }
            turned = new Vector3(scaled.x * turnCos - scaled.y * turnSin, scaled.x * turnSin + scaled.y * turnCos, scaled.z);
        }
        var local = turned + localPositionValue;
        return parentTransform is null ? local : parentTransform.TransformPoint(local);
    }

    /// <summary>A world point taken to this transform's space; the inverse of <see cref="TransformPoint"/>.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var local = parentTransform is null ? point : parentTransform.InverseTransformPoint(point);
        var moved = local - localPositionValue;
        var turned = moved;
        if (localEulerAnglesValue.z != 0f)
        {
            // As a turn by the rotation of the negated angle, with its cosine and sine kept.
            if (!inverseTurnCached)
            {
                var radians = -localEulerAnglesValue.z * Mathf.Deg2Rad;
                inverseTurnCos = MathF.Cos(radians);
                inverseTurnSin = MathF.Sin(radians);
                inverseTurnCached = true;
            }
            turned = new Vector3(moved.x * inverseTurnCos - moved.y * inverseTurnSin, moved.x * inverseTurnSin + moved.y * inverseTurnCos, moved.z);
        }
        var scale = localScaleValue;
        return new Vector3(
            scale.x == 0f ? 0f : turned.x / scale.x,
            scale.y == 0f ? 0f : turned.y / scale.y,
            scale.z == 0f ? 0f : turned.z / scale.z);
    }

    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public void Translate(Vector3 translation) => position += translation;

    public void Rotate(float x, float y, float z) => localEulerAngles += new Vector3(x, y, z);

    /// <summary>Moves this transform under a new parent; by default its world position, angle and scale stay.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform))
        {
            return;
        }
        for (var ancestor = newParent; ancestor is not null; ancestor = ancestor.parentTransform)
        {
            if (ReferenceEquals(ancestor, this))
            {
                throw new InvalidOperationException("A transform cannot become its own descendant");
            }
        }
        var worldPosition = position;
        var worldAngles = eulerAngles;
        var worldScale = lossyScale;
        var wasRoot = parentTransform is null;
        WorldChanged(AllCached);
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = worldPosition;
            eulerAngles = worldAngles;
            var parentScale = newParent is null ? Vector3.one : newParent.lossyScale;
            localScale = new Vector3(
                parentScale.x == 0f ? worldScale.x : worldScale.x / parentScale.x,
                parentScale.y == 0f ? worldScale.y : worldScale.y / parentScale.y,
                parentScale.z == 0f ? worldScale.z : worldScale.z / parentScale.z);
        }
        gameObject.World?.OnParentChanged(gameObject, wasRoot);
        if (gameObject.World is null)
        {
            gameObject.ActiveInHierarchyCache = gameObject.activeSelf && (newParent is null || newParent.gameObject.ActiveInHierarchyCache);
        }
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parentTransform is null ? gameObject.World?.RootIndex(gameObject) ?? 0 : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            return;
        }
        parentTransform.children.Remove(this);
        parentTransform.children.Insert(Mathf.Clamp(index, 0, parentTransform.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or by path "Child/Grandchild"; inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.gameObject.name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var current = this; current is not null; current = current.parentTransform)
        {
            if (ReferenceEquals(current, other))
            {
                return true;
            }
        }
        return false;
    }

    public void DetachChildren()
    {
        foreach (var child in children.ToArray())
        {
            child.SetParent(null);
        }
    }

    /// <summary>Detaches without callbacks or position fix-up (used while building and tearing down trees).</summary>
    internal void SetParentRaw(Transform? newParent)
    {
        WorldChanged(AllCached);
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
    }

    private Vector3 KeepPosition(Transform parentNow)
    {
        keptPosition = parentNow.TransformPoint(localPositionValue);
        MarkCached(PositionCached);
        return keptPosition;
    }

    private Vector3 KeepEulerAngles(Transform parentNow)
    {
        keptEulerAngles = parentNow.eulerAngles + localEulerAnglesValue;
        MarkCached(AnglesCached);
        return keptEulerAngles;
    }

    private Vector3 KeepScale(Transform parentNow)
    {
        keptScale = Vector3.Scale(parentNow.lossyScale, localScaleValue);
        MarkCached(ScaleCached);
        return keptScale;
    }

    /// <summary>Keeps a world value: this node and its ancestors learn that something below them keeps its kind.</summary>
    private void MarkCached(byte value)
    {
        worldCached |= value;
        var added = (byte)(value & ~keptBelow);
        keptBelow |= added;
        for (var ancestor = parentTransform; ancestor is not null && added != 0; ancestor = ancestor.parentTransform)
        {
            if ((added & PositionCached) != 0)
            {
                ancestor.positionsBelow++;
            }
            if ((added & AnglesCached) != 0)
            {
                ancestor.anglesBelow++;
            }
            if ((added & ScaleCached) != 0)
            {
                ancestor.scalesBelow++;
            }
            if ((added & PlaceSet) != 0)
            {
                ancestor.placesBelow++;
            }
            added = (byte)(added & ~ancestor.keptBelow);
            ancestor.keptBelow |= added;
        }
    }

    /// <summary>
    /// A local value or the parent changed: the world values of the kinds it moves, kept here or below,
    /// are dropped, and the ancestors left with nothing of a kind kept below them learn it. Called
    /// before a parent changes, while the old chain is in place.
    /// </summary>
    private void WorldChanged(byte kinds)
    {
        var dropped = (byte)(keptBelow & kinds);
        if (dropped == 0)
        {
            return;
        }
        DropKept(dropped);
        for (var ancestor = parentTransform; ancestor is not null && dropped != 0; ancestor = ancestor.parentTransform)
        {
            var emptied = 0;
            if ((dropped & PositionCached) != 0 && --ancestor.positionsBelow == 0)
            {
                emptied |= PositionCached;
            }
            if ((dropped & AnglesCached) != 0 && --ancestor.anglesBelow == 0)
            {
                emptied |= AnglesCached;
            }
            if ((dropped & ScaleCached) != 0 && --ancestor.scalesBelow == 0)
            {
                emptied |= ScaleCached;
            }
            if ((dropped & PlaceSet) != 0 && --ancestor.placesBelow == 0)
            {
                emptied |= PlaceSet;
            }
            dropped = (byte)(emptied & ~ancestor.worldCached);
            ancestor.keptBelow &= (byte)~dropped;
        }
    }

    /// <summary>Drops the kinds (all held in keptBelow) here and in every child that keeps one of them.</summary>
    private void DropKept(byte kinds)
    {
        worldCached &= (byte)~kinds;
        keptBelow &= (byte)~kinds;
        var below = false;
        if ((kinds & PositionCached) != 0)
        {
            below = positionsBelow != 0;
            positionsBelow = 0;
        }
        if ((kinds & AnglesCached) != 0)
        {
            below |= anglesBelow != 0;
            anglesBelow = 0;
        }
        if ((kinds & ScaleCached) != 0)
        {
            below |= scalesBelow != 0;
            scalesBelow = 0;
        }
        if ((kinds & PlaceSet) != 0)
        {
            below |= placesBelow != 0;
            placesBelow = 0;
        }
        if (!below)
        {
            return;
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childKinds = (byte)(child.keptBelow & kinds);
            if (childKinds != 0)
            {
                child.DropKept(childKinds);
            }
        }
    }

    /// <summary>True when the two hold the same bits: writing one over the other changes nothing.</summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z);
}
