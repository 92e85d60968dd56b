using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// The quiet advance: a step in which no entry has anything to raise, switch to or clear, worked out once
/// and handed to the component that advances the state, and dropped by every change it depends on.
/// </summary>
public sealed partial class AnimationState
{
    // The skeleton the quiet advance poses: the one built with this state. It tells the state of every
    // change to its recorded poses' layout.
    private Skeleton? boundSkeleton;

    // The component that advances this state: it keeps the quiet advance as last worked out (see Plan),
    // and has it dropped by every change of what it depends on: which entry is current on each track, the
    // number of tracks, an entry's bound or queue, the state's speed, the bound skeleton's pose layout, or
    // an update beginning. Whether a plan is current is known there alone.
    private SkeletonAnimation? quietHost;

    /// <summary>
    /// The advance of an entry that plays on with nothing to raise, switch to or clear in this step: the
    /// same sums as <see cref="UpdateTrack"/> and the same state after it. False, changing nothing, when
    /// anything else may be due (then UpdateTrack takes the step).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool StepQuietly(TrackEntry entry, float delta)
    {
        if (!entry.QuietNow(delta, out var now))
        {
            return false;
        }
        entry.StepQuietly(now);
        return true;
    }

    /// <summary>An entry's bound, its queue or the start of what is queued behind it changed, or the bound skeleton's pose layout.</summary>
    internal void QuietInputsChanged() => Changed();

    /// <summary>Something the quiet advance depends on changed: the plan kept by the component that advances this state goes.</summary>
    private void Changed()
    {
        if (!ReferenceEquals(quietHost, null))
        {
            quietHost.DropQuietPlan();
        }
    }

    /// <summary>Makes the component the one this state's quiet advance is handed to, as it is worked out.</summary>
    internal void BindQuietHost(SkeletonAnimation host) => quietHost = host;

    /// <summary>Makes the skeleton the one the quiet advance poses; it reports its layout changes from now on.</summary>
    internal void BindSkeleton(Skeleton skeleton)
    {
        boundSkeleton = skeleton;
        skeleton.BindPlanner(this);
        Changed();
    }

    /// <summary>
    /// Works out the quiet advance of the current entries and hands it to the component that advances this
    /// state (asked when that one's plan was dropped): only with two tracks and no update under way, and
    /// with the clips of the entries that pose found among the bound skeleton's last recorded poses, matched
    /// as Apply does from the last request back (a quiet entry poses: it neither waits nor is empty). False
    /// when any of that does not hold.
    /// </summary>
    internal bool Plan()
    {
        var entries = tracks;
        var skeleton = boundSkeleton;
        if (updating != 0 || entries.Length != 2 || skeleton is null)
        {
            return false;
        }
        var lower = entries[0];
        var upper = entries[1];
        var slot = skeleton.PendingPoseCount;
        var upperSlot = -1;
        var lowerSlot = -1;
        if (upper is not null && upper.Animation.HasBones)
        {
            upperSlot = --slot;
            if (!skeleton.Records(upperSlot, upper.Animation))
            {
                return false;
            }
        }
        if (lower is not null && lower.Animation.HasBones)
        {
            lowerSlot = --slot;
            if (!skeleton.Records(lowerSlot, lower.Animation))
            {
                return false;
            }
        }
        if (retired.Count > 0)
        {
            // An advance begins here (it goes on as a full update if it is not quiet after all): what was
            // retired before it can play again.
            spare.AddRange(retired);
            retired.Clear();
        }
        // A step with nothing queued behind has no start to stay below. A time is below both bounds exactly
        // when it is below the lower one (NaN, which nothing is below, when either is NaN).
        // The host binds itself with its skeleton at its build, and only it asks for a plan.
        quietHost!.TakeQuietPlan(lower, upper, lower is null ? 0f : lower.QuietBound, upper is null ? 0f : upper.QuietBound,
            lowerSlot, upperSlot, timeScale, skeleton);
        return true;
    }
}
