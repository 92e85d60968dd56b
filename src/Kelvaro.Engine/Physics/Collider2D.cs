namespace Kelvaro.Engine;

/// <summary>
/// A 2D shape on an object. Colliders do not push each other; they report overlaps: when a trigger
/// starts to overlap another collider (one of the two moved by a simulated body), both objects hear
/// <see cref="Behaviour.OnTriggerEnter2D"/>, and so do the objects of their bodies. The shape follows
/// the object's world position and scale (not its angle); <see cref="offset"/> is in the object's own
/// space, so a mirrored object (negative x scale) mirrors its offset.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Triggers report overlaps; a pair reports only if at least one of the two is a trigger.</summary>
    public bool isTrigger;

    [NonSerialized]
    private Vector2 offsetValue;

    /// <summary>Centre of the shape relative to the object, in the object's own space.</summary>
    [SerializeField]
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            offsetValue = value;
            SizeChanged();
        }
    }

    [NonSerialized]
    private PhysicsWorld? physicsWorld;

    /// <summary>Shape at the last trigger check it took part in.</summary>
    [NonSerialized]
    internal ColliderShape StepShape;

    /// <summary>Attached body as the check numbered <see cref="BodyCheck"/> found it.</summary>
    [NonSerialized]
    internal Rigidbody2D? StepBody;

    /// <summary>The check that last looked up <see cref="StepBody"/>: bodies are found only where a pair needs them.</summary>
    [NonSerialized]
    internal int BodyCheck;

    /// <summary>The hierarchy version <see cref="StepBody"/> was looked up at; 0 is before any (the version starts at 1).</summary>
    [NonSerialized]
    internal int BodyVersion;

    /// <summary>Small number unique in the physics world, used to key pairs.</summary>
    [NonSerialized]
    internal int Serial;

    /// <summary>In the physics world's sweep list: set while live, cleared by the first check that finds it not live.</summary>
    [NonSerialized]
    internal bool InSweep;

    /// <summary>Live with a valid shape at the last check.</summary>
    [NonSerialized]
    internal bool TookPart;

    /// <summary>Heard trigger entries at the last check (a behaviour on its object or on its body's object does).</summary>
    [NonSerialized]
    internal bool Listened;

    /// <summary>Whether the collider hears entries, as worked out at <see cref="ListensVersion"/> of the hierarchy.</summary>
    [NonSerialized]
    internal bool ListensKept;

    /// <summary>The hierarchy version <see cref="ListensKept"/> holds for; 0 is before any (the version starts at 1).</summary>
    [NonSerialized]
    internal int ListensVersion;

    /// <summary>Hears trigger entries at the current check.</summary>
    [NonSerialized]
    internal bool ListensNow;

    /// <summary>
    /// Set when the collider is disabled, deactivated or destroyed. Its overlaps end there, even if it is
    /// back before the next check: a later overlap is a new entry.
    /// </summary>
    [NonSerialized]
    internal bool ContactsBroken;

    /// <summary><see cref="ContactsBroken"/> as it was taken by the current check.</summary>
    [NonSerialized]
    internal bool ContactsBrokenThisCheck;

    /// <summary>
    /// The check must look at this collider again: a node placing it changed, its offset or size was set, it
    /// stopped being live, it joined the check's list, or the last check left it out (no valid shape) or with
    /// broken contacts to clear. While clear, the collider took part at the last check and nothing it was taken
    /// from has changed but perhaps a node that does not mark it (<see cref="UnwatchedNodesHold"/>).
    /// </summary>
    [NonSerialized]
    internal bool ShapeMarked = true;

    /// <summary>
    /// No node up the chain goes unwatched (<see cref="unwatchedFrom"/> is none). Held beside <see cref="ShapeMarked"/>,
    /// so that a quiet collider's look reads one line of it.
    /// </summary>
    [NonSerialized]
    private bool watchesWholeChain = true;

    /// <summary>On the physics world's list of colliders that heard entries at a check.</summary>
    [NonSerialized]
    internal bool InListenerList;

    /// <summary>A node of <see cref="watchedChain"/> got a new parent (or no chain is watched): the chain is taken again.</summary>
    [NonSerialized]
    internal bool ChainChanged = true;

    /// <summary>The collider's own node and those above it that mark it when they change; made with the collider, so watching allocates nothing.</summary>
    [NonSerialized]
    private readonly Transform[] watchedChain = new Transform[4];

    [NonSerialized]
    private int watchedCount;

    /// <summary>The first node up the chain that does not mark this collider (it marks enough others), or none: from it up, the check asks the stamps.</summary>
    [NonSerialized]
    private Transform? unwatchedFrom;

    /// <summary>
    /// The object's transform, taken when the collider joins the world (an object keeps its transform): the check
    /// reads it beside the fields it works the shape out from, not through the object.
    /// </summary>
    [NonSerialized]
    private Transform ownNode = null!;

    /// <summary>The change count when <see cref="StepShape"/> was worked out.</summary>
    [NonSerialized]
    private long shapeTakenAt;

    /// <summary>The offset or size was set since <see cref="StepShape"/> was worked out.</summary>
    [NonSerialized]
    private bool sizeSetSinceTaken;

    // The shape as the last full working out left it, apart from the position of the root it hangs from: the
    // centre less that position, and the half sizes (a circle's radius twice). Held for a collider on an unturned
    // root (depth 1) or on an unturned child of one (depth 2); 0 holds nothing. It holds while nothing but the
    // root's position changed since the change count placedAt: the same arithmetic then gives the same shape.
    [NonSerialized]
    private int placedDepth;

    [NonSerialized]
    private long placedAt;

    [NonSerialized]
    private float placedX;

    [NonSerialized]
    private float placedY;

    [NonSerialized]
    private protected float halfWidth;

    [NonSerialized]
    private protected float halfHeight;

    [NonSerialized]
    private protected bool round;

    /// <summary>World axis-aligned box of the shape, centred at the object's z, with no depth.</summary>
    public Bounds bounds => WorldShape().ToBounds(transform.position.z);

    /// <summary>The body that moves this collider: a Rigidbody2D on the object or on its nearest ancestor.</summary>
    public Rigidbody2D? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>True when the point lies in the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 point) => WorldShape().Contains(point);

    /// <summary>The shape where the object stands now, worked out afresh.</summary>
    internal abstract ColliderShape WorldShape();

    /// <summary>
    /// <see cref="WorldShape"/> would give <see cref="StepShape"/> again: nothing placing the object moved since
    /// it was taken, and neither the offset nor the size was set.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool StepShapeHolds() => !sizeSetSinceTaken && ownNode.UnmovedSince(shapeTakenAt);

    /// <summary>The offset or size was set: the shape is taken again at the next check.</summary>
    protected void SizeChanged()
    {
        sizeSetSinceTaken = true;
        placedDepth = 0;
        ShapeMarked = true;
    }

    /// <summary>
    /// The nodes this collider is not marked by (from <see cref="unwatchedFrom"/> up) have not changed since its
    /// shape was taken.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool UnwatchedNodesHold() => watchesWholeChain || unwatchedFrom!.UnmovedSince(shapeTakenAt);

    /// <summary>
    /// Watches the nodes from the collider's own up to the root, after leaving those watched before. It stops at a
    /// node that marks enough others already, or after as many nodes as it has room for: the check asks the rest.
    /// </summary>
    internal void WatchChain()
    {
        UnwatchChain();
        for (var node = transform; node is not null; node = node.parent)
        {
            if (watchedCount == watchedChain.Length || !node.TryWatchShape(this))
            {
                unwatchedFrom = node;
                watchesWholeChain = false;
                break;
            }
            watchedChain[watchedCount++] = node;
        }
        ChainChanged = false;
    }

    /// <summary>Stops watching the nodes it watched: the collider left the check.</summary>
    internal void UnwatchChain()
    {
        for (var i = 0; i < watchedCount; i++)
        {
            watchedChain[i].UnwatchShape(this);
            watchedChain[i] = null!;
        }
        watchedCount = 0;
        unwatchedFrom = null;
        watchesWholeChain = true;
        ChainChanged = true;
    }

    /// <summary>Works out the shape where the object stands now, noting what it was worked out from.</summary>
    // Called from the trigger check's loop only: compiled into it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal ColliderShape TakeShape()
    {
        shapeTakenAt = Transform.ChangeCount;
        sizeSetSinceTaken = false;
        var own = ownNode;
        if (placedDepth == 1)
        {
            // A new parent would stamp the node's turn as well.
            if (own.LocalTurnStamp <= placedAt && own.LocalScaleStamp <= placedAt)
            {
                return PlacedAt(own.localPosition);
            }
        }
        else if (placedDepth == 2 && own.LocalChangeStamp <= placedAt)
        {
            // The node is as it was, parent and all.
            var root = own.parent!;
            if (root.LocalTurnStamp <= placedAt && root.LocalScaleStamp <= placedAt)
            {
                return PlacedAt(root.localPosition);
            }
        }
        return Place();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private ColliderShape PlacedAt(Vector3 rootPosition) =>
        ColliderShape.Of(new Vector2(placedX + rootPosition.x, placedY + rootPosition.y), halfWidth, halfHeight, round);

    /// <summary>
    /// Works the shape out in full, as <see cref="WorldShape"/> does, keeping what does not depend on the root's
    /// position for the next time, when the collider hangs from an unturned root directly or through one unturned node.
    /// </summary>
    private ColliderShape Place()
    {
        var own = ownNode;
        var parent = own.parent;
        if (own.localEulerAngles.z != 0f)
        {
            placedDepth = 0;
            return WorldShape();
        }
        Vector3 rootPosition;
        var scale = own.localScale;
        if (parent is null)
        {
            // The first level of WorldCenter, split at its last addition.
            placedX = offsetValue.x * scale.x;
            placedY = offsetValue.y * scale.y;
            rootPosition = own.localPosition;
            placedDepth = 1;
        }
        else if (parent.parent is null && parent.localEulerAngles.z == 0f)
        {
            var position = own.localPosition;
            var x = offsetValue.x * scale.x + position.x;
            var y = offsetValue.y * scale.y + position.y;
            var parentScale = parent.localScale;
            placedX = x * parentScale.x;
            placedY = y * parentScale.y;
            rootPosition = parent.localPosition;
            placedDepth = 2;
        }
        else
        {
            placedDepth = 0;
            return WorldShape();
        }
        placedAt = Transform.ChangeCount;
        TakeSize(WorldScale());
        return PlacedAt(rootPosition);
    }

    /// <summary>Sets the half sizes (or the radius) and <see cref="round"/> from the world scale, as <see cref="WorldShape"/> works them out.</summary>
    private protected abstract void TakeSize(Vector2 worldScale);

    /// <summary>
    /// Centre of the shape in world space: the offset taken through the object's transform. Up the chain of
    /// unturned transforms this is the transform's own arithmetic, level by level (scale, then move; z never
    /// reaches x or y); from the first turned one up, the transform takes the point the rest of the way.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal Vector2 WorldCenter()
    {
        var x = offsetValue.x;
        var y = offsetValue.y;
        for (var level = transform; ; )
        {
            if (level.localEulerAngles.z != 0f)
            {
                var turned = level.TransformPoint(new Vector3(x, y, 0f));
                return new Vector2(turned.x, turned.y);
            }
            var scale = level.localScale;
            var position = level.localPosition;
            x = x * scale.x + position.x;
            y = y * scale.y + position.y;
            var parent = level.parent;
            if (parent is null)
            {
                return new Vector2(x, y);
            }
            level = parent;
        }
    }

    /// <summary>Absolute world scale in x and y: a mirrored object keeps the size of its shape.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal Vector2 WorldScale()
    {
        var scale = transform.lossyScale;
        return new Vector2(MathF.Abs(scale.x), MathF.Abs(scale.y));
    }

    internal override void OnAttachedToWorld()
    {
        ownNode = transform;
        physicsWorld = EngineHost.Current.Physics;
        physicsWorld.AddCollider(this);
    }

    /// <summary>Runs on enable and activation alike: a live collider is in the trigger check. Sealed, as is OnDisable.</summary>
    protected internal sealed override void OnEnable() => physicsWorld?.AddLive(this);

    /// <summary>Runs on disable, deactivation and destroy alike. Sealed: shapes keep this bookkeeping.</summary>
    protected internal sealed override void OnDisable()
    {
        ContactsBroken = true;
        ShapeMarked = true;
    }
}
