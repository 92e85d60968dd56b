using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// The bodies and colliders of one host, in creation order; integrates the bodies and reports
/// trigger entries.
/// <para>
/// Trigger check: colliders are kept in a list sorted by their left edge (re-sorted by insertion each
/// check, which is nearly free because things move little between steps), and a sweep along x pairs
/// only colliders whose x extents meet. Pairs seen overlapping at the previous check are kept as keys
/// of two small numbers, so a pair reports once per entry. Nothing is allocated per step once the
/// lists and sets have grown to their working size.
/// </para>
/// </summary>
internal sealed class PhysicsWorld
{
    // A comparison delegate, made once: sorting through a comparer object makes a new delegate on every call.
    private static readonly Comparison<ContactPair> PairOrder = ContactPair.Compare;

    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Collider2D> sweep = new();
    private readonly List<ContactPair> entered = new();
    private readonly List<Collider2D> queryResults = new();
    private HashSet<long> overlapping = new();
    private HashSet<long> overlappingNow = new();
    private Behaviour[] receivers = new Behaviour[8];
    private int nextSerial;
    private bool hasDestroyed;

    internal void AddBody(Rigidbody2D body) => CreationOrder.Insert(bodies, body);

    internal void AddCollider(Collider2D collider)
    {
        collider.Serial = ++nextSerial;
        CreationOrder.Insert(colliders, collider);
        sweep.Add(collider);
    }

    /// <summary>A body or collider was destroyed: it leaves the lists before they are next walked.</summary>
    internal void ForgetDestroyed() => hasDestroyed = true;

    private void RemoveDestroyed()
    {
        if (!hasDestroyed)
        {
            return;
        }
        hasDestroyed = false;
        bodies.RemoveAll(static body => body.IsDestroyed);
        colliders.RemoveAll(static collider => collider.IsDestroyed);
        sweep.RemoveAll(static collider => collider.IsDestroyed);
    }

    /// <summary>Moves every stepped body in creation order, then clears every body's forces.</summary>
    // One of a frame's hottest loops: compiled fully at its first call, not taken from the precompiled image.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        RemoveDestroyed();
        var gravity = Physics2D.gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsStepped)
            {
                body.Integrate(dt, gravity);
            }
            body.ClearForces();
        }
    }

    /// <summary>Finds the pairs that overlap now and did not at the previous check, and tells both sides.</summary>
    internal void NotifyTriggers()
    {
        RemoveDestroyed();
        PrepareSweep();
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

    /// <summary>Takes each collider's shape and body for this check, then re-sorts the sweep by left edge.</summary>
    // One of a frame's hottest loops: compiled fully at its first call, not taken from the precompiled image.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareSweep()
    {
        for (var i = 0; i < sweep.Count; i++)
        {
            var collider = sweep[i];
            collider.ContactsBrokenThisCheck = collider.ContactsBroken;
            collider.ContactsBroken = false;
            collider.StepBody = null;
            collider.SweepKey = float.PositiveInfinity;
            if (!collider.IsLive)
            {
                continue;
            }
            var shape = collider.WorldShape();
            if (!shape.IsValid)
            {
                continue;
            }
            collider.StepShape = shape;
            collider.StepBody = collider.attachedRigidbody;
            collider.SweepKey = shape.MinX;
        }
        for (var i = 1; i < sweep.Count; i++)
        {
            var collider = sweep[i];
            var key = collider.SweepKey;
            var j = i - 1;
            while (j >= 0 && sweep[j].SweepKey > key)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }
            sweep[j + 1] = collider;
        }
    }

    private void FindOverlaps()
    {
        overlappingNow.Clear();
        for (var i = 0; i < sweep.Count; i++)
        {
            var a = sweep[i];
            if (float.IsPositiveInfinity(a.SweepKey))
            {
                // Colliders that take no part sort last.
                break;
            }
            var right = a.StepShape.MaxX;
            for (var j = i + 1; j < sweep.Count && sweep[j].SweepKey <= right; j++)
            {
                var b = sweep[j];
                if (Reports(a, b) && a.StepShape.Overlaps(b.StepShape))
                {
                    Record(a, b);
                }
            }
        }
    }

    /// <summary>
    /// A pair reports when one side is a trigger, one side is moved by a simulated body, and the two are
    /// not parts of the same body (a unit's hit box never hits the unit).
    /// </summary>
    private static bool Reports(Collider2D a, Collider2D b)
    {
        if (!a.isTrigger && !b.isTrigger)
        {
            return false;
        }
        var bodyA = a.StepBody;
        var bodyB = b.StepBody;
        var simulatedA = bodyA is not null && bodyA.simulated;
        var simulatedB = bodyB is not null && bodyB.simulated;
        return (simulatedA || simulatedB) && !ReferenceEquals(bodyA, bodyB);
    }

    private void Record(Collider2D a, Collider2D b)
    {
        var (first, second) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
        var key = ((long)first.Serial << 32) | (uint)second.Serial;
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
        var body = collider.StepBody;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.gameObject, owner))
        {
            Send(body.gameObject, other);
        }
    }

    /// <summary>Calls every live behaviour of the object, over a copy: callbacks may add or destroy components.</summary>
    private void Send(GameObject target, Collider2D other)
    {
        if (target.IsDestroyed)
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

    internal Collider2D? OverlapPoint(Vector2 point)
    {
        RemoveDestroyed();
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsLive && collider.WorldShape().Contains(point))
            {
                return collider;
            }
        }
        return null;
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
        RemoveDestroyed();
        queryResults.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsLive && collider.WorldShape().OverlapsCircle(point, radius))
            {
                queryResults.Add(collider);
            }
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
