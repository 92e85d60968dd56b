namespace Kelvaro.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. Rotations turn points about z
/// only (the world is 2D); x and y angles are kept for display.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;

    private Vector3 localPositionValue;
    private Vector3 localScaleValue = Vector3.one;
    private Vector3 localEulerAnglesValue;

    // World values read often are kept, each with the stamp of the change count when it was worked out.
    // A change stamps the node it happens on, by kind: a move, turn or scale here (or a new parent) can
    // move this node and everything below, a turn or a new parent turns them, a scale or a new parent
    // scales them. A kept value holds while no node from here up to the root carries a later stamp of its
    // kind, so a change costs one stamp however much is kept below, and a read walks the chain up.
    // Stamp 0 is "never kept": the count starts above it. Game logic runs on one thread, so one count
    // serves every host.
    private static long changeCount = 1;

    private long movedAt;
    private long turnedAt;
    private long scaledAt;
    private long positionKeptAt;
    private long anglesKeptAt;
    private long scaleKeptAt;

    // The local position a world position was last set to, kept by the same rule as the world position,
    // so while it is kept the same world position set again gives the same local one and changes nothing.
    private long placeSetAt;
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

    // The colliders whose shapes this node places (each on it or below it, as the trigger check last found
    // their chain of nodes): a move, turn, scale or new parent here marks them, so the check looks again only
    // at those marked. Held in place, filled from the first: watching allocates nothing.
    private Collider2D? shapeWatcher0;
    private Collider2D? shapeWatcher1;
    private Collider2D? shapeWatcher2;
    private Collider2D? shapeWatcher3;

    internal Transform()
    {
    }

    [SerializeField]
    public Vector3 localPosition
    {
        get => localPositionValue;
        // One of the most frequent writes of a frame (every moving body, every placed part): compiled into its callers.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        set
        {
            if (SameBits(value, localPositionValue))
            {
                return;
            }
            localPositionValue = value;
            movedAt = ++changeCount;
            if (shapeWatcher0 is not null)
            {
                MarkShapes(false);
            }
        }
    }

    [SerializeField]
    public Vector3 localScale
    {
        get => localScaleValue;
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        set
        {
            if (SameBits(value, localScaleValue))
            {
                return;
            }
            localScaleValue = value;
            var stamp = ++changeCount;
            movedAt = stamp;
            scaledAt = stamp;
            if (shapeWatcher0 is not null)
            {
                MarkShapes(false);
            }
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
            var stamp = ++changeCount;
            movedAt = stamp;
            turnedAt = stamp;
            if (shapeWatcher0 is not null)
            {
                MarkShapes(false);
            }
        }
    }

    /// <summary>
    /// A stamp that takes a new value whenever this node's own position, turn or scale gets other bits or
    /// it gets a new parent, and at no other time: while it reads the same, the node's local placement
    /// and parent are as they were. Changes further up the chain do not show in it.
    /// </summary>
    public long LocalChangeStamp => movedAt;

    /// <summary>The change count of this node's last turn or new parent (changes further up do not show).</summary>
    internal long LocalTurnStamp => turnedAt;

    /// <summary>The change count of this node's last scale or new parent (changes further up do not show).</summary>
    internal long LocalScaleStamp => scaledAt;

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
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => parentTransform is null ? localPositionValue : Unchanged<Moves>(positionKeptAt) ? keptPosition : KeepPosition(parentTransform);
        set
        {
            if (parentTransform is null)
            {
                localPosition = value;
                return;
            }
            if (Unchanged<Moves>(placeSetAt) && SameBits(value, placeSetTo))
            {
                return;
            }
            localPosition = parentTransform.InverseTransformPoint(value);
            placeSetTo = value;
            placeSetAt = changeCount;
        }
    }

    public Vector3 eulerAngles
    {
        get => parentTransform is null ? localEulerAnglesValue : Unchanged<Turns>(anglesKeptAt) ? keptEulerAngles : KeepEulerAngles(parentTransform);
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
    public Vector3 lossyScale
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => parentTransform is null ? localScaleValue : Unchanged<Scales>(scaleKeptAt) ? keptScale : KeepScale(parentTransform);
    }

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
        StampNewParent();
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
        StampNewParent();
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
    }

    private Vector3 KeepPosition(Transform parentNow)
    {
        keptPosition = parentNow.TransformPoint(localPositionValue);
        positionKeptAt = changeCount;
        return keptPosition;
    }

    private Vector3 KeepEulerAngles(Transform parentNow)
    {
        keptEulerAngles = parentNow.eulerAngles + localEulerAnglesValue;
        anglesKeptAt = changeCount;
        return keptEulerAngles;
    }

    private Vector3 KeepScale(Transform parentNow)
    {
        keptScale = Vector3.Scale(parentNow.lossyScale, localScaleValue);
        scaleKeptAt = changeCount;
        return keptScale;
    }

    /// <summary>A new parent moves, turns and scales this node and everything below it.</summary>
    private void StampNewParent()
    {
        var stamp = ++changeCount;
        movedAt = stamp;
        turnedAt = stamp;
        scaledAt = stamp;
        if (shapeWatcher0 is not null)
        {
            MarkShapes(true);
        }
    }

    /// <summary>
    /// The collider's shape depends on this node: it is marked whenever the node moves, turns, scales or gets a
    /// new parent. False when the node already marks as many as it holds (a holder of many): the check asks
    /// the node's stamps for the others.
    /// </summary>
    internal bool TryWatchShape(Collider2D collider)
    {
        if (shapeWatcher0 is null)
        {
            shapeWatcher0 = collider;
        }
        else if (shapeWatcher1 is null)
        {
            shapeWatcher1 = collider;
        }
        else if (shapeWatcher2 is null)
        {
            shapeWatcher2 = collider;
        }
        else if (shapeWatcher3 is null)
        {
            shapeWatcher3 = collider;
        }
        else
        {
            return false;
        }
        return true;
    }

    /// <summary>The collider no longer watches this node; the later watchers move up a place.</summary>
    internal void UnwatchShape(Collider2D collider)
    {
        if (ReferenceEquals(shapeWatcher0, collider))
        {
            shapeWatcher0 = shapeWatcher1;
            shapeWatcher1 = shapeWatcher2;
            shapeWatcher2 = shapeWatcher3;
        }
        else if (ReferenceEquals(shapeWatcher1, collider))
        {
            shapeWatcher1 = shapeWatcher2;
            shapeWatcher2 = shapeWatcher3;
        }
        else if (ReferenceEquals(shapeWatcher2, collider))
        {
            shapeWatcher2 = shapeWatcher3;
        }
        else if (!ReferenceEquals(shapeWatcher3, collider))
        {
            return;
        }
        shapeWatcher3 = null;
    }

    /// <summary>Tells the colliders watching this node that it changed; a new parent also changes their chain of nodes.</summary>
    private void MarkShapes(bool newParent)
    {
        MarkShape(shapeWatcher0, newParent);
        MarkShape(shapeWatcher1, newParent);
        MarkShape(shapeWatcher2, newParent);
        MarkShape(shapeWatcher3, newParent);
    }

    private static void MarkShape(Collider2D? watcher, bool newParent)
    {
        if (watcher is null)
        {
            return;
        }
        watcher.ShapeMarked = true;
        if (newParent)
        {
            watcher.ChainChanged = true;
        }
    }

    /// <summary>The change count now: a value worked out from the world placement now holds while <see cref="UnmovedSince"/> says so.</summary>
    internal static long ChangeCount => changeCount;

    /// <summary>
    /// Nothing that places this node in the world (its own position, turn, scale or parent, or any of these up
    /// the chain) changed since the count was <paramref name="keptAt"/>; never true for 0.
    /// </summary>
    internal bool UnmovedSince(long keptAt) => Unchanged<Moves>(keptAt);

    /// <summary>A value kept at the stamp still holds: kept at all, and no change of its kind on the chain since.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool Unchanged<TKind>(long keptAt)
        where TKind : struct, IChangeKind
    {
        if (keptAt == 0)
        {
            return false;
        }
        for (var node = this; node is not null; node = node.parentTransform)
        {
            if (TKind.ChangedAt(node) > keptAt)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>One kind of change: its stamp on a node. Structs, so that each check is compiled for its kind.</summary>
    private interface IChangeKind
    {
        static abstract long ChangedAt(Transform node);
    }

    private struct Moves : IChangeKind
    {
        public static long ChangedAt(Transform node) => node.movedAt;
    }

    private struct Turns : IChangeKind
    {
        public static long ChangedAt(Transform node) => node.turnedAt;
    }

    private struct Scales : IChangeKind
    {
        public static long ChangedAt(Transform node) => node.scaledAt;
    }

    /// <summary>True when the two hold the same bits: writing one over the other changes nothing.</summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z);
}
