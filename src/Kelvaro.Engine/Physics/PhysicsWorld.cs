using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaro.Engine;

/// <summary>
/// The bodies and colliders of one host; integrates the bodies and reports trigger entries.
/// <para>
/// Trigger check: the live colliders are kept in a list sorted by their left edge (re-sorted by insertion
/// each check, which is nearly free because things move little between steps). Only colliders that hear
/// entries (a behaviour on their object, or on their body's object, overrides
/// <see cref="Behaviour.OnTriggerEnter2D"/>) look for partners: each finds its place in the list by a
/// binary search and walks it while the others' left edges are within its right edge. A pair where neither
/// side hears entries would tell nobody, so it is never looked at. Pairs of a listener seen overlapping at
/// the previous check are kept as keys of two small numbers, so a pair reports once per entry. Nothing is
/// allocated per step once the lists and sets have grown to their working size.
/// </para>
/// <para>
/// Every live collider's shape is taken at every check (a new listener needs the last check's shapes), but
/// only those that changed are worked out again: each collider watches the nodes from its own up to the root
/// (up to a node that marks many others: from there the check asks the nodes' stamps), and a move, turn, scale
/// or new parent of one of them marks it, as leaving the live ones, or a new offset or size, does. An unmarked
/// collider keeps its shape, its edge, its marks and its place among the listeners, which are kept from check
/// to check.
/// </para>
/// <para>
/// A collider that starts to hear entries while it already overlaps something (a listener added to its
/// object, or its object moved under a listening body) takes over the pairs it overlapped at the previous
/// check, so those are not new to it: overlaps exist whoever listens. It takes them where the shapes stood at
/// that check, with the trigger flags and bodies as they are now.
/// </para>
/// </summary>
internal sealed class PhysicsWorld
{
    // A comparison delegate, made once: sorting through a comparer object makes a new delegate on every call.
    private static readonly Comparison<ContactPair> PairOrder = ContactPair.Compare;

    // The lists start at a battle's working size, so that a fight's coming and going of bodies fits
    // without growing them mid-battle.
    private const int WorkingSize = 512;

    // The overlap sets are emptied every step, and emptying a set clears all of its room: they start at
    // what a fight holds at once (a campaign fight's listeners meet at most a few dozen colliders in one
    // step) rather than at the lists' size.
    private const int OverlapRoom = 64;

    // The bodies on active objects (and those that left them since the last step), in creation order.
    private readonly List<Rigidbody2D> bodies = new(WorkingSize);

    // The live colliders (and those that stopped being live since the last check), by left edge at the last
    // check; beside them their left edges at that check, +infinity for one that took no part (sorts it last).
    private readonly List<Collider2D> sweep = new(WorkingSize);
    private float[] edges = new float[WorkingSize];
    // The colliders that heard entries at the last check (and those that stopped since, dropped by the next walk).
    private readonly List<Collider2D> listeners = new(WorkingSize);
    private readonly List<Collider2D> newListeners = new(WorkingSize);
    private readonly List<ContactPair> entered = new(WorkingSize);
    private readonly List<Collider2D> queryResults = new(WorkingSize);
    private HashSet<long> overlapping = new(OverlapRoom);
    private HashSet<long> overlappingNow = new(OverlapRoom);
    private Behaviour[] receivers = new Behaviour[8];
    private int nextSerial;
    private int checkNumber;

    // The runtime makes two of the helpers the checks use on their first use: the comparer of the overlap keys (first
    // needed when two keys share a bucket) and the sort of the sweep's fallback (first needed when the list has moved a
    // lot). Made here, ahead of every battle, they are not made in whatever fight first needs them.
    static PhysicsWorld()
    {
        _ = EqualityComparer<long>.Default;
        Span<float> keys = [1f, 0f];
        keys.Sort(new Collider2D[2].AsSpan());
    }

    // Counts the changes that can change which colliders hear entries: a parent changed, a behaviour that
    // hears entries joined or left, a body joined or left.
    private int hierarchyVersion = 1;

    // The hierarchy version the last check found the listeners at: while it holds, every collider hears
    // entries as it did then, so none has just started to.
    private int listenersFoundAt;

    // At least as wide as the widest shape at the current check: the widest at the last check that looked at
    // every collider in full, or of those taken since (a quiet collider's shape is not looked at). A collider
    // whose left edge lies further left than this from a listener's left edge cannot reach it.
    private float widest;

    // Set when a body joined the world or its object became active (in the stepped list already or not), its object stopped being active in the hierarchy, or it left the
    // world, since the last step: only then can a body of the list be found destroyed or inactive. A body's object
    // stops being active only through the world's deactivation, which tells every component not destroyed, and a
    // body or its object is destroyed only after the body has been told it left the world (objects outside a
    // world are never stepped), so while this is clear every listed body is on an active object.
    private bool bodiesMayHaveLeft;

    /// <summary>Steps counted so far: forces given before step n are those stamped n.</summary>
    internal int StepNumber { get; private set; }

    /// <summary>
    /// A body joined the world or its object became active: it joins the stepped list in its place by
    /// creation. Bodies on inactive objects (a pool's spare projectiles) are not walked by the step.
    /// </summary>
    internal void AddBody(Rigidbody2D body)
    {
        bodiesMayHaveLeft = true;
        if (body.InStepList)
        {
            return;
        }
        body.InStepList = true;
        CreationOrder.Insert(bodies, body);
    }

    /// <summary>A body's object stopped being active in the hierarchy, or the body left the world: the next step looks at every body.</summary>
    internal void BodyMayHaveLeft() => bodiesMayHaveLeft = true;

    internal void AddCollider(Collider2D collider) => collider.Serial = ++nextSerial;

    /// <summary>Something that decides which colliders hear entries changed: what was worked out is dropped.</summary>
    internal void HierarchyChanged() => hierarchyVersion++;

    /// <summary>A collider became live: it joins the sweep list, where the next check sorts it into place.</summary>
    internal void AddLive(Collider2D collider)
    {
        collider.ShapeMarked = true;
        if (!collider.InSweep)
        {
            collider.InSweep = true;
            sweep.Add(collider);
        }
    }

    /// <summary>
    /// Moves every simulated body on an active object in creation order; bodies found destroyed or on an
    /// inactive object leave the list. The forces given before this step end with it: a force stamped with
    /// an earlier step counts as none.
    /// </summary>
    // One of a frame's hottest loops: compiled fully at its first call, not taken from the precompiled image.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        var gravity = Physics2D.gravity;
        var restHolds = dt > 0f && float.IsFinite(dt) && float.IsFinite(gravity.x) && float.IsFinite(gravity.y);
        var step = StepNumber;
        // Through the list's own array: a body's step adds no body and takes none out of the list.
        var stepped = CollectionsMarshal.AsSpan(bodies);
        if (!bodiesMayHaveLeft)
        {
            // Every listed body is on an active object (see bodiesMayHaveLeft): none is looked up in its object.
            for (var i = 0; i < stepped.Length; i++)
            {
                var body = stepped[i];
                if (body.simulated)
                {
                    body.Integrate(dt, gravity, step, restHolds);
                }
            }
            StepNumber = step + 1;
            return;
        }
        bodiesMayHaveLeft = false;
        var kept = 0;
        for (var i = 0; i < stepped.Length; i++)
        {
            var body = stepped[i];
            if (body.IsDestroyed || !body.gameObject.activeInHierarchy)
            {
                body.InStepList = false;
                continue;
            }
            // Written back only once an earlier body has left: a store of the same reference is not free.
            if (kept != i)
            {
                stepped[kept] = body;
            }
            kept++;
            if (body.simulated)
            {
                body.Integrate(dt, gravity, step, restHolds);
            }
        }
        bodies.RemoveRange(kept, bodies.Count - kept);
        StepNumber = step + 1;
    }

    /// <summary>Finds the pairs that overlap now and did not at the previous check, and tells both sides.</summary>
    internal void NotifyTriggers()
    {
        checkNumber++;
        var listenersHold = listenersFoundAt == hierarchyVersion;
        if (!listenersHold)
        {
            FindListeners();
            listenersFoundAt = hierarchyVersion;
        }
        PrepareSweep(listenersHold);
        // Only the listeners' walks need the list in order of left edges (the other passes look at every
        // collider): with no listener the sort waits for a check that has one, which sorts from where it stands.
        if (listeners.Count > 0)
        {
            SortByLeftEdge();
        }
        FindOverlaps();
        (overlapping, overlappingNow) = (overlappingNow, overlapping);
        entered.Sort(PairOrder);
        for (var i = 0; i < entered.Count; i++)
        {
            // A callback may disable or destroy either side: once one is gone, the overlap it was
            // part of has ended and nobody else hears of it.
            var pair = entered[i];
            if (pair.BothLive)
            {
                Deliver(pair.First, pair.Second);
            }
            if (pair.BothLive)
            {
                Deliver(pair.Second, pair.First);
            }
        }
        entered.Clear();
    }

    /// <summary>
    /// Learns which live colliders hear entries at this check, before their shapes are taken, so that one
    /// which has just started to can take over its overlaps of the previous check.
    /// </summary>
    private void FindListeners()
    {
        for (var i = 0; i < sweep.Count; i++)
        {
            var collider = sweep[i];
            collider.ListensNow = collider.IsLive && Listens(collider);
            if (collider.ListensNow && !collider.Listened && collider.TookPart)
            {
                newListeners.Add(collider);
            }
        }
        if (newListeners.Count == 0)
        {
            return;
        }
        for (var i = 0; i < newListeners.Count; i++)
        {
            var listener = newListeners[i];
            for (var j = 0; j < sweep.Count; j++)
            {
                var other = sweep[j];
                if (other.TookPart && !ReferenceEquals(other, listener) && MeetInX(listener.StepShape, other.StepShape) &&
                    Reports(listener, other) && listener.StepShape.Overlaps(other.StepShape))
                {
                    overlapping.Add(Key(listener, other));
                }
            }
        }
        newListeners.Clear();
    }

    /// <summary>
    /// A behaviour on the collider's object hears entries, or one on the object of its body does. Worked out
    /// again only after the hierarchy changed.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool Listens(Collider2D collider)
    {
        if (collider.ListensVersion != hierarchyVersion)
        {
            collider.ListensKept = HearsEntries(collider);
            collider.ListensVersion = hierarchyVersion;
        }
        return collider.ListensKept;
    }

    private bool HearsEntries(Collider2D collider)
    {
        var owner = collider.gameObject;
        if (owner.TriggerListeners > 0)
        {
            return true;
        }
        // The body's object is the collider's or an ancestor: look the body up only when an ancestor listens.
        for (var ancestor = owner.transform.parent; ancestor is not null; ancestor = ancestor.parent)
        {
            if (ancestor.gameObject.TriggerListeners > 0)
            {
                var body = BodyOf(collider);
                return body is not null && body.gameObject.TriggerListeners > 0;
            }
        }
        return false;
    }

    /// <summary>The collider's body at this check, as the first look at this check found it; looked up only when asked for.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private Rigidbody2D? BodyOf(Collider2D collider)
    {
        if (collider.BodyCheck != checkNumber)
        {
            collider.BodyCheck = checkNumber;
            // The search up the parents gives the same body while the hierarchy holds (bodies joining or
            // leaving and new parents all count as changes).
            if (collider.BodyVersion != hierarchyVersion)
            {
                collider.BodyVersion = hierarchyVersion;
                collider.StepBody = collider.attachedRigidbody;
            }
        }
        return collider.StepBody;
    }

    /// <summary>
    /// Takes each live collider's shape for this check, drops the colliders no longer live, then re-sorts the
    /// list by left edge. While the listeners hold, this is also where each live collider learns whether it
    /// hears entries now, and a quiet collider (nothing marked it since the last check, which it took part in
    /// without broken contacts, and the nodes that do not mark it have not changed) holds every mark a full
    /// look would give it, its shape, its edge and its place among the listeners: only its place is taken.
    /// </summary>
    // One of a frame's hottest loops: compiled fully at its first call, not taken from the precompiled image.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareSweep(bool listenersHold)
    {
        if (!listenersHold)
        {
            // Every collider is looked at in full: the widest shape is found afresh.
            widest = 0f;
        }
        if (edges.Length < sweep.Count)
        {
            // Kept: a quiet collider's edge stays where the last check left it.
            Array.Resize(ref edges, sweep.Capacity);
        }
        var kept = 0;
        // Through the list's own array: a store into a list of a class others derive from checks the type.
        var colliders = CollectionsMarshal.AsSpan(sweep);
        for (var i = 0; i < colliders.Length; i++)
        {
            var collider = colliders[i];
            if (listenersHold && !collider.ShapeMarked && collider.UnwatchedNodesHold())
            {
                if (kept != i)
                {
                    colliders[kept] = collider;
                    edges[kept] = edges[i];
                }
                kept++;
                continue;
            }
            if (kept != i)
            {
                colliders[kept] = collider;
            }
            if (Take(collider, kept, listenersHold))
            {
                kept++;
            }
        }
        sweep.RemoveRange(kept, sweep.Count - kept);
    }

    /// <summary>
    /// Takes one collider's shape for this check into its place <paramref name="index"/> of the list. A collider that
    /// took part at the last check without broken contacts and with its chain of nodes as it was has only its
    /// shape taken again (nearly every mark is a real move; a shape taken again where nothing moved comes out the
    /// same, so the chain is not asked). Any other is looked at in full: one no longer live leaves the list
    /// (false).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Take(Collider2D collider, int index, bool listenersHold)
    {
        if (listenersHold && collider.TookPart && !collider.ContactsBroken && !collider.ContactsBrokenThisCheck
            && !collider.ChainChanged)
        {
            var retaken = collider.TakeShape();
            if (!retaken.IsValid)
            {
                // Left out of this check, as the full look below leaves it, and looked at again at the next.
                collider.TookPart = false;
                collider.Listened = false;
                collider.ShapeMarked = true;
                edges[index] = float.PositiveInfinity;
                return true;
            }
            collider.StepShape = retaken;
            collider.ShapeMarked = false;
            ref readonly var moved = ref collider.StepShape;
            edges[index] = moved.MinX;
            var movedWidth = moved.MaxX - moved.MinX;
            if (movedWidth > widest)
            {
                widest = movedWidth;
            }
            return true;
        }
        var tookPart = collider.TookPart;
        collider.ContactsBrokenThisCheck = collider.ContactsBroken;
        collider.ContactsBroken = false;
        collider.TookPart = false;
        collider.Listened = false;
        edges[index] = float.PositiveInfinity;
        if (!collider.IsLive)
        {
            collider.InSweep = false;
            collider.UnwatchChain();
            return false;
        }
        if (collider.ChainChanged)
        {
            collider.WatchChain();
        }
        if (listenersHold)
        {
            collider.ListensNow = Listens(collider);
        }
        // A collider that took part and has not moved keeps the shape it took: working it out again gives the same.
        if (!tookPart || !collider.StepShapeHolds())
        {
            var taken = collider.TakeShape();
            if (!taken.IsValid)
            {
                collider.ShapeMarked = true;
                return true;
            }
            collider.StepShape = taken;
        }
        ref readonly var shape = ref collider.StepShape;
        edges[index] = shape.MinX;
        collider.TookPart = true;
        collider.ShapeMarked = collider.ContactsBrokenThisCheck;
        collider.Listened = collider.ListensNow;
        if (collider.ListensNow && !collider.InListenerList)
        {
            collider.InListenerList = true;
            listeners.Add(collider);
        }
        var width = shape.MaxX - shape.MinX;
        if (width > widest)
        {
            widest = width;
        }
        return true;
    }

    /// <summary>
    /// Insertion sort, nearly free on the nearly sorted list of a step. When the order has changed much (a
    /// crowd made at one place, objects placed far away) it gives up after a few moves per collider and
    /// sorts the whole list, so a check never costs more than n log n to sort. The order of equal edges
    /// does not matter: each listener takes every collider in its reach.
    /// </summary>
    private void SortByLeftEdge()
    {
        var colliders = CollectionsMarshal.AsSpan(sweep);
        var keys = edges.AsSpan(0, colliders.Length);
        var budget = 4 * colliders.Length + 16;
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            if (keys[i - 1] <= key)
            {
                continue;
            }
            var collider = colliders[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                colliders[j + 1] = colliders[j];
                j--;
            }
            keys[j + 1] = key;
            colliders[j + 1] = collider;
            budget -= i - 1 - j;
            if (budget < 0)
            {
                keys.Sort(colliders);
                return;
            }
        }
    }

    /// <summary>Each listener walks the colliders whose x extents meet its own.</summary>
    private void FindOverlaps()
    {
        overlappingNow.Clear();
        var kept = 0;
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (!listener.Listened)
            {
                listener.InListenerList = false;
                continue;
            }
            if (kept != i)
            {
                listeners[kept] = listener;
            }
            kept++;
            var shape = listener.StepShape;
            var right = shape.MaxX;
            for (var j = FirstReaching(shape.MinX); j < sweep.Count && edges[j] <= right; j++)
            {
                var other = sweep[j];
                if (ReferenceEquals(other, listener) || other.StepShape.MaxX < shape.MinX)
                {
                    continue;
                }
                // Two listeners meet twice: the one with the smaller serial takes the pair.
                if (other.Listened && other.Serial < listener.Serial)
                {
                    continue;
                }
                if (Reports(listener, other) && shape.Overlaps(other.StepShape))
                {
                    Record(listener, other);
                }
            }
        }
        listeners.RemoveRange(kept, listeners.Count - kept);
    }

    /// <summary>
    /// The first place in the sorted list where a collider may reach the left edge: one further left than
    /// the widest shape cannot. The bound is taken in double and a little wider than the widest shape, so
    /// that the rounding of the edges never leaves out a collider that touches.
    /// </summary>
    private int FirstReaching(float left)
    {
        var from = left - (double)widest * 1.000001;
        var low = 0;
        var high = sweep.Count;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (edges[middle] < from)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        return low;
    }

    /// <summary>Closed x extents meet, as the sweep has always paired colliders.</summary>
    private static bool MeetInX(in ColliderShape a, in ColliderShape b) => a.MinX <= b.MaxX && b.MinX <= a.MaxX;

    /// <summary>
    /// A pair reports when one side is a trigger, one side is moved by a simulated body, and the two are
    /// not parts of the same body (a unit's hit box never hits the unit).
    /// </summary>
    private bool Reports(Collider2D a, Collider2D b)
    {
        if (!a.isTrigger && !b.isTrigger)
        {
            return false;
        }
        var bodyA = BodyOf(a);
        var bodyB = BodyOf(b);
        var simulatedA = bodyA is not null && bodyA.simulated;
        var simulatedB = bodyB is not null && bodyB.simulated;
        return (simulatedA || simulatedB) && !ReferenceEquals(bodyA, bodyB);
    }

    /// <summary>The pair's key: the serials of the one made first and of the other.</summary>
    private static long Key(Collider2D a, Collider2D b)
    {
        var (first, second) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
        return ((long)first.Serial << 32) | (uint)second.Serial;
    }

    private void Record(Collider2D a, Collider2D b)
    {
        var (first, second) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
        var key = Key(a, b);
        overlappingNow.Add(key);
        if (!overlapping.Contains(key) || first.ContactsBrokenThisCheck || second.ContactsBrokenThisCheck)
        {
            entered.Add(new ContactPair(first, second));
        }
    }

    /// <summary>The collider's object hears of the other collider, then its body's object if that is another one.</summary>
    private void Deliver(Collider2D collider, Collider2D other)
    {
        var owner = collider.gameObject;
        Send(owner, other);
        var body = BodyOf(collider);
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.gameObject, owner))
        {
            Send(body.gameObject, other);
        }
    }

    /// <summary>Calls every live behaviour of the object, over a copy: callbacks may add or destroy components.</summary>
    private void Send(GameObject target, Collider2D other)
    {
        // An object none of whose behaviours hear entries has nothing to call.
        if (target.IsDestroyed || target.TriggerListeners == 0)
        {
            return;
        }
        var components = target.Components;
        if (receivers.Length < components.Count)
        {
            receivers = new Behaviour[System.Math.Max(components.Count, receivers.Length * 2)];
        }
        var count = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                receivers[count++] = behaviour;
            }
        }
        for (var i = 0; i < count; i++)
        {
            var behaviour = receivers[i];
            receivers[i] = null!;
            if (!behaviour.IsLive || behaviour.IsDestroyed)
            {
                continue;
            }
            try
            {
                behaviour.OnTriggerEnter2D(other);
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
    }

    /// <summary>
    /// Queries see the colliders where they stand now, which the last check's order does not tell, so they
    /// walk the live colliders (those in the sweep list), not every collider made.
    /// </summary>
    internal Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? found = null;
        for (var i = 0; i < sweep.Count; i++)
        {
            var collider = sweep[i];
            if (collider.IsLive && (found is null || collider.InstanceId < found.InstanceId) && collider.WorldShape().Contains(point))
            {
                found = collider;
            }
        }
        return found;
    }

    internal Collider2D[] OverlapCircleAll(Vector2 point, float radius)
    {
        FindInCircle(point, radius);
        var found = queryResults.ToArray();
        queryResults.Clear();
        return found;
    }

    internal int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results)
    {
        FindInCircle(point, radius);
        var count = System.Math.Min(queryResults.Count, results.Length);
        queryResults.CopyTo(0, results, 0, count);
        queryResults.Clear();
        return count;
    }

    /// <summary>Fills the query list with the live colliders that overlap the circle, in creation order.</summary>
    private void FindInCircle(Vector2 point, float radius)
    {
        queryResults.Clear();
        for (var i = 0; i < sweep.Count; i++)
        {
            var collider = sweep[i];
            if (collider.IsLive && collider.WorldShape().OverlapsCircle(point, radius))
            {
                queryResults.Add(collider);
            }
        }
        for (var i = 1; i < queryResults.Count; i++)
        {
            var collider = queryResults[i];
            var j = i - 1;
            while (j >= 0 && queryResults[j].InstanceId > collider.InstanceId)
            {
                queryResults[j + 1] = queryResults[j];
                j--;
            }
            queryResults[j + 1] = collider;
        }
    }

    /// <summary>Two overlapping colliders, the one made first as <see cref="First"/>.</summary>
    private readonly record struct ContactPair(Collider2D First, Collider2D Second)
    {
        internal bool BothLive => First.IsLive && Second.IsLive;

        /// <summary>Entries are told by the first collider's creation, then the second's.</summary>
        internal static int Compare(ContactPair x, ContactPair y)
        {
            var byFirst = x.First.InstanceId.CompareTo(y.First.InstanceId);
            return byFirst != 0 ? byFirst : x.Second.InstanceId.CompareTo(y.Second.InstanceId);
        }
    }
}
