using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// Advances every active, enabled <see cref="SkeletonAnimation"/> once per frame, after Update and the
/// scheduled calls and before LateUpdate, in creation order.
/// </summary>
internal sealed class SkeletonSystem
{
    /// <summary>Registered skeletons, kept sorted by creation order.</summary>
    private readonly SnapshotList<SkeletonAnimation> active = new();

    internal int Count => active.Count;

    internal void Register(SkeletonAnimation animation)
    {
        var index = Find(animation.InstanceId);
        if (index < active.Count && ReferenceEquals(active[index], animation))
        {
            return;
        }
        active.Insert(index, animation);
    }

    internal void Unregister(SkeletonAnimation animation)
    {
        var index = Find(animation.InstanceId);
        if (index < active.Count && ReferenceEquals(active[index], animation))
        {
            active.RemoveAt(index);
        }
    }

    /// <summary>
    /// Advances each skeleton by its own clock. Handlers may deactivate objects or start other clips, so the
    /// pass runs over a snapshot: one that leaves on the way is skipped, one that joins waits for the next frame.
    /// Skeletons that have not had their first update of the frame loop yet (made during this frame) wait too.
    /// </summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        var count = active.Count;
        var snapshot = active.TakeSnapshot();
        for (var i = 0; i < count; i++)
        {
            var animation = snapshot[i];
            if (!animation.IsLive || !animation.Started || animation.IsDestroyed)
            {
                continue;
            }
            var delta = animation.useUnscaledTime ? unscaledDelta : scaledDelta;
            // Most skeletons play on quietly: no handler runs, so nothing can throw or change the list.
            if (!animation.TickQuietly(delta))
            {
                TickGuarded(animation, delta);
            }
        }
    }

    /// <summary>
    /// The advance past the quiet one in the pass: quiet after all once the plan is worked out afresh, or
    /// the full advance, whose handlers may throw: an exception ends that skeleton's advance only.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TickGuarded(SkeletonAnimation animation, float delta)
    {
        if (animation.TickQuietlyReplanned(delta))
        {
            return;
        }
        try
        {
            animation.TickFully(delta);
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
        }
    }

    /// <summary>Where an id is, or would go, in the sorted list.</summary>
    private int Find(long instanceId)
    {
        var low = 0;
        var high = active.Count;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (active[middle].InstanceId < instanceId)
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
}
