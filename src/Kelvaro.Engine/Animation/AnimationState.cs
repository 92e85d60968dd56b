using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// Plays clips of one <see cref="SkeletonData"/> on numbered tracks; a higher track poses the bones its clip
/// moves over what lower tracks posed. Each track has a current entry and a queue behind it.
/// <para>
/// Handlers run synchronously, in time order, while <see cref="Update"/> advances: for each key whose time
/// falls in (last, now] of a pass, on every pass a delta crosses; <c>Complete</c> at each pass of the end;
/// <c>Start</c> and <c>End</c> when an entry becomes current and when it is replaced or cleared. A handler
/// may start other clips or clear the track: the replaced entry fires nothing more.
/// </para>
/// </summary>
public sealed class AnimationState
{
    /// <summary>Entries that left their track, kept as they were until the next advance begins.</summary>
    private const int MaxRetired = 64;

    // The current entry of each track, one slot a track: read on nearly every question a unit asks of its
    // skeleton, so a plain array. It grows when a higher track is first used, and never shrinks.
    private TrackEntry?[] tracks = new TrackEntry?[2];
    private System.Collections.ObjectModel.ReadOnlyCollection<TrackEntry?>? tracksView;
    private readonly List<TrackEntry> retired = new(8);
    private readonly List<TrackEntry> spare = new(8);
    private int updating;
    private bool halted;

    // The skeleton the quiet advance poses: the one built with this state. It tells the state of every
    // change to its recorded poses' layout.
    private Skeleton? boundSkeleton;

    // The component that advances this state: it keeps the quiet advance as last worked out (see Plan),
    // and has it dropped by every change of what it depends on: which entry is current on each track, the
    // number of tracks, an entry's bound or queue, the state's speed, the bound skeleton's pose layout, or
    // an update beginning. Whether a plan is current is known there alone.
    private SkeletonAnimation? quietHost;

    public AnimationState(SkeletonData data)
    {
        Data = data;
    }

    /// <summary>
    /// Makes spare entries ahead until <paramref name="count"/> wait, so that as many clips started later
    /// make no new entry. A spare entry is set afresh when it is taken, so one made here plays exactly as a
    /// new one would.
    /// </summary>
    public void ReserveEntries(int count)
    {
        if (Data.Animations.Count == 0)
        {
            return;
        }
        retired.EnsureCapacity(System.Math.Min(count, MaxRetired));
        while (spare.Count < count)
        {
            spare.Add(new TrackEntry(this, 0, Data.Animations[0], false));
        }
    }

    /// <summary>Raised when any entry becomes current.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised when any current entry is replaced or cleared.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>Raised each time any entry passes its clip's end.</summary>
    public event Action<TrackEntry>? Complete
    {
        add
        {
            complete += value;
            CompletionHeard();
        }
        remove => complete -= value;
    }

    private Action<TrackEntry>? complete;

    /// <summary>Whether anything handles completions of every entry.</summary>
    internal bool HearsCompletions => complete is not null;

    /// <summary>
    /// A completion handler was added: entries that played on without waiting for completions nobody heard
    /// look through their whole window since what fired on their next step.
    /// </summary>
    private void CompletionHeard()
    {
        foreach (var entry in tracks)
        {
            for (var queued = entry; queued is not null; queued = queued.Next)
            {
                queued.CompletionHeard();
            }
        }
    }

    /// <summary>Raised for each timed key that any entry passes.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    public SkeletonData Data { get; }

    /// <summary>Speed of every track; multiplies each entry's own speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            timeScale = value;
            Changed();
        }
    }

    private float timeScale = 1f;

    /// <summary>The current entry of each track (null for an empty track); grows as higher tracks are used.</summary>
    public IReadOnlyList<TrackEntry?> Tracks => tracksView ??= Array.AsReadOnly(tracks);

    /// <summary>The current entry of a track, or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex)
    {
        var current = tracks;
        return (uint)trackIndex < (uint)current.Length ? current[trackIndex] : null;
    }

    /// <summary>Plays the named clip now, replacing the track's entry and dropping its queue; logs and returns null for an unknown name.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = Find(animationName);
        return animation is null ? null : SetAnimation(trackIndex, animation, loop);
    }

    /// <summary>Plays a clip now, replacing the track's entry and dropping its queue.</summary>
    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        var entry = NewEntry(Track(trackIndex), animation, loop);
        SetCurrent(trackIndex, entry);
        return entry;
    }

    /// <summary>Queues the named clip; see <see cref="AddAnimation(int, Animation, bool, float)"/>. Logs and returns null for an unknown name.</summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var animation = Find(animationName);
        return animation is null ? null : AddAnimation(trackIndex, animation, loop, delay);
    }

    /// <summary>
    /// Queues a clip after the track's last entry. A delay of 0 or less starts it when that entry ends (a
    /// looping one at the end of its pass under way), earlier by a negative delay; time that overshoots the
    /// switch carries into the new entry. A positive delay starts it that many seconds of track time after
    /// the last entry started. On an empty track the clip becomes current at once and waits out the delay.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        var entry = NewEntry(Track(trackIndex), animation, loop);
        Queue(trackIndex, entry, delay);
        return entry;
    }

    /// <summary>Replaces the track's entry with an empty one that holds the track for the mix duration, then clears it.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        var entry = NewEntry(Track(trackIndex), Animation.Empty, false);
        entry.MixDuration = mixDuration;
        SetCurrent(trackIndex, entry);
        return entry;
    }

    /// <summary>Queues an empty entry (as <see cref="AddAnimation(int, Animation, bool, float)"/> queues a clip) that clears the track after its mix duration.</summary>
    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay)
    {
        var entry = NewEntry(Track(trackIndex), Animation.Empty, false);
        entry.MixDuration = mixDuration;
        Queue(trackIndex, entry, delay);
        return entry;
    }

    /// <summary>Sets an empty entry on every track that has one.</summary>
    public void SetEmptyAnimations(float mixDuration)
    {
        for (var i = 0; i < tracks.Length; i++)
        {
            if (tracks[i] is not null)
            {
                SetEmptyAnimation(i, mixDuration);
            }
        }
    }

    /// <summary>Ends the track's entry at once and drops its queue.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= tracks.Length || tracks[trackIndex] is not { } old)
        {
            return;
        }
        tracks[trackIndex] = null;
        Changed();
        DropQueue(old, null);
        EndEntry(old);
        Retire(old);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < tracks.Length; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>
    /// Advances every track by delta × <see cref="TimeScale"/> × the entry's own speed, switches to queued
    /// entries that are due and raises the handlers of what play passed.
    /// </summary>
    public void Update(float delta)
    {
        if (delta < 0f)
        {
            delta = 0f;
        }
        delta *= TimeScale;
        if (updating == 0 && retired.Count > 0)
        {
            // Nothing of the last frame's holds a spent entry any more; they can play again.
            spare.AddRange(retired);
            retired.Clear();
        }
        updating++;
        Changed();
        try
        {
            for (var i = 0; i < tracks.Length && !halted; i++)
            {
                if (tracks[i] is { } entry && !StepQuietly(entry, delta))
                {
                    UpdateTrack(i, entry, delta);
                }
            }
        }
        finally
        {
            if (--updating == 0)
            {
                halted = false;
            }
        }
    }

    /// <summary>Poses the skeleton from every track's current entry, lowest track first. Fires nothing.</summary>
    public bool Apply(Skeleton skeleton)
    {
        // Posing runs no handler, so the tracks cannot change on the way.
        var entries = tracks;
        // Most frames pose the clips the frame before posed, in the same order. The skeleton's last recorded
        // requests are then these clips in this order (none of them covers a later one, or that one would
        // have gone), and recording them again would leave them so with new times: only the times are
        // written, matched from the last track and the last request back. A clip without bones records
        // nothing either way. Any other case records the clips one by one; times written on the way are
        // written again there, so what is recorded is the same.
        var posing = false;
        var slot = skeleton.PendingPoseCount;
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (!Poses(entry))
            {
                continue;
            }
            posing = true;
            var clip = entry!.Animation;
            if (!clip.HasBones)
            {
                continue;
            }
            if (--slot < 0 || !skeleton.TryRepose(slot, clip, entry.TrackTime, entry.Loop))
            {
                slot = -1;
                break;
            }
        }
        if (slot >= 0)
        {
            return posing;
        }
        var applied = false;
        foreach (var entry in entries)
        {
            if (Poses(entry))
            {
                entry!.Animation.Apply(skeleton, entry.TrackTime, entry.Loop);
                applied = true;
            }
        }
        return applied;
    }

    private static bool Poses(TrackEntry? entry) => entry is not null && !entry.IsEmptyAnimation && !(entry.Delay > 0f);

    /// <summary>Stops the update under way after the handler that is running (its owner was deactivated).</summary>
    internal void Halt()
    {
        if (updating > 0)
        {
            halted = true;
        }
    }

    private Animation? Find(string animationName)
    {
        var animation = Data.FindAnimation(animationName);
        if (animation is null)
        {
            Debug.Log($"Animation not found: {animationName} (skeleton {Data.name})");
        }
        return animation;
    }

    private int Track(int trackIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        if (tracks.Length <= trackIndex)
        {
            Array.Resize(ref tracks, trackIndex + 1);
            tracksView = null;
            Changed();
        }
        return trackIndex;
    }

    private void Queue(int trackIndex, TrackEntry entry, float delay)
    {
        var last = tracks[trackIndex];
        if (last is null)
        {
            entry.Delay = delay > 0f ? delay : 0f;
            SetCurrent(trackIndex, entry);
            return;
        }
        while (last.Next is not null)
        {
            last = last.Next;
        }
        entry.Delay = delay > 0f ? delay : MathF.Max(0f, EndOf(last) + delay);
        last.Next = entry;
    }

    /// <summary>
    /// The track time at which an entry ends for what is queued behind it: a looping clip at the end of
    /// the pass under way, any other at its length or now if it is already past it; an empty entry after
    /// its hold. A queued entry has track time 0, so the same rule gives its length.
    /// </summary>
    private static float EndOf(TrackEntry entry)
    {
        var length = entry.IsEmptyAnimation ? entry.MixDuration : entry.Animation.Duration;
        if (length <= 0f)
        {
            return entry.TrackTime;
        }
        return entry.Loop ? length * (1f + MathF.Floor(entry.TrackTime / length)) : MathF.Max(length, entry.TrackTime);
    }

    /// <summary>Makes an entry current; false when a handler replaced it before this returned.</summary>
    private bool SetCurrent(int trackIndex, TrackEntry entry)
    {
        var old = tracks[trackIndex];
        tracks[trackIndex] = entry;
        Changed();
        if (old is not null)
        {
            DropQueue(old, entry);
            EndEntry(old);
            Retire(old);
        }
        if (!IsCurrent(entry))
        {
            return false;
        }
        entry.Started = true;
        Raise(entry, RaisedKind.Start);
        return IsCurrent(entry);
    }

    private void EndEntry(TrackEntry entry)
    {
        // Only entries that started end, so each Start has one End.
        if (entry.Started && !entry.Ended)
        {
            entry.Ended = true;
            Raise(entry, RaisedKind.End);
        }
    }

    private TrackEntry NewEntry(int trackIndex, Animation animation, bool loop)
    {
        var count = spare.Count;
        if (count == 0)
        {
            return new TrackEntry(this, trackIndex, animation, loop);
        }
        var entry = spare[count - 1];
        spare.RemoveAt(count - 1);
        entry.Reuse(trackIndex, animation, loop);
        return entry;
    }

    /// <summary>
    /// Unlinks the queue behind an entry that leaves its track. The entries queued before
    /// <paramref name="keep"/> (all of them when it is not in the queue) will never play and are spent;
    /// keep and what follows it stay queued.
    /// </summary>
    private void DropQueue(TrackEntry old, TrackEntry? keep)
    {
        var queued = old.Next;
        old.Next = null;
        while (queued is not null && !ReferenceEquals(queued, keep))
        {
            var following = queued.Next;
            queued.Next = null;
            Retire(queued);
            queued = following;
        }
    }

    /// <summary>An entry that has left the state for good; reused once the next advance begins.</summary>
    private void Retire(TrackEntry entry)
    {
        if (retired.Count < MaxRetired)
        {
            retired.Add(entry);
        }
    }

    private bool IsCurrent(TrackEntry entry) => !halted && ReferenceEquals(tracks[entry.TrackIndex], entry);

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

    private void UpdateTrack(int trackIndex, TrackEntry entry, float delta)
    {
        while (true)
        {
            var step = delta * entry.TimeScale;
            if (entry.Delay > 0f)
            {
                // The first entry of an empty track waits before it plays; what is left of the step plays it.
                entry.Delay -= step;
                if (entry.Delay > 0f)
                {
                    return;
                }
                step = -entry.Delay;
                entry.Delay = 0f;
            }
            var before = entry.TrackTime;
            var now = before + step;
            entry.Advance(now);
            var next = entry.Next;
            if (next is null || now < next.Delay)
            {
                if (!FirePassed(entry, now))
                {
                    return;
                }
                if (entry.IsEmptyAnimation && entry.Next is null && now >= entry.MixDuration)
                {
                    ClearTrack(trackIndex);
                }
                return;
            }
            var switchAt = MathF.Max(before, next.Delay);
            if (!FirePassed(entry, switchAt) || !ReferenceEquals(entry.Next, next))
            {
                return;
            }
            // The time past the switch, in the state's seconds, plays the next entry at its own speed.
            delta = entry.TimeScale == 0f ? 0f : (now - switchAt) / entry.TimeScale;
            next.Delay = 0f;
            if (!SetCurrent(trackIndex, next))
            {
                return;
            }
            entry = next;
        }
    }

    /// <summary>
    /// Raises the keys and completions between the entry's last fired time and <paramref name="upTo"/>;
    /// false when a handler replaced the entry or halted the update, which ends the rest.
    /// </summary>
    private bool FirePassed(TrackEntry entry, float upTo)
    {
        var from = entry.HasFired ? entry.LastFired : float.NegativeInfinity;
        if (upTo <= from)
        {
            return true;
        }
        entry.MarkFired(upTo);
        if (entry.IsEmptyAnimation || upTo < entry.QuietUntil)
        {
            return true;
        }
        if (!FireWindow(entry, from, upTo))
        {
            return false;
        }
        // A handler may have moved the track time: what lies ahead is worked out from where firing stands now.
        entry.QuietUntil = NextDue(entry, entry.HasFired ? entry.LastFired : float.NegativeInfinity);
        return true;
    }

    /// <summary>Raises what falls in (from, upTo], pass by pass; false when a handler replaced the entry or halted the update.</summary>
    private bool FireWindow(TrackEntry entry, float from, float upTo)
    {
        var duration = entry.Animation.Duration;
        if (!entry.Loop || duration <= 0f)
        {
            return FirePass(entry, 0f, from, upTo);
        }
        // One pass at a time, so a delta that spans several loops raises every pass's keys and completion.
        // A pass either side is looked at too: rounding in from / duration must never skip one, and the
        // window test keeps each key to the one call whose window holds it.
        var firstPass = from < 0f ? 0L : System.Math.Max(0L, (long)(from / duration) - 1L);
        var lastPass = (long)(upTo / duration) + 1L;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var passStart = pass * duration;
            // Keys lie inside the clip (0 to its length), and a single-precision sum never falls as a term
            // grows: a pass that ends at or before from has nothing left to raise, and neither has one that
            // starts after upTo, nor any pass after it.
            if (passStart > upTo)
            {
                break;
            }
            if (passStart + duration <= from)
            {
                continue;
            }
            if (!FirePass(entry, passStart, from, upTo))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The earliest track time after <paramref name="from"/> at which <see cref="FireWindow"/> could raise
    /// anything: each candidate is computed with the same sums as there, over the same passes, so a window
    /// (from', upTo] with from' at or after from and upTo before the result raises nothing. Infinity when
    /// nothing lies ahead (a clip that does not loop, past its end).
    /// </summary>
    private static float NextDue(TrackEntry entry, float from)
    {
        var keys = entry.Animation.EventArray;
        var duration = entry.Animation.Duration;
        // A completion nobody hears raises nothing: it is not waited for (a handler added later makes the
        // entry look through its window again, see CompletionHeard).
        var completes = entry.HearsCompletion;
        if (!entry.Loop || duration <= 0f)
        {
            return NextInPass(keys, 0f, duration, from, float.PositiveInfinity, completes);
        }
        if (!completes && keys.Length == 0)
        {
            return float.PositiveInfinity;
        }
        var next = float.PositiveInfinity;
        var firstPass = from < 0f ? 0L : System.Math.Max(0L, (long)(from / duration) - 1L);
        // A few passes settle it; past that (a time so large the passes no longer count) nothing is claimed.
        for (var pass = firstPass; pass >= firstPass && pass <= firstPass + 4; pass++)
        {
            var passStart = pass * duration;
            // Every candidate of this pass and of the later ones is at least passStart (keys are not negative).
            if (passStart >= next)
            {
                return next;
            }
            if (passStart + duration > from)
            {
                next = NextInPass(keys, passStart, duration, from, next, completes);
            }
        }
        return float.NegativeInfinity;
    }

    /// <summary>The smaller of <paramref name="next"/> and the first key, or completion when heard, of one pass after from.</summary>
    private static float NextInPass(AnimationEvent[] keys, float passStart, float duration, float from, float next, bool completes)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            var time = passStart + keys[i].Time;
            if (time > from)
            {
                return MathF.Min(next, time);
            }
        }
        if (!completes)
        {
            return next;
        }
        var end = passStart + duration;
        return end > from ? MathF.Min(next, end) : next;
    }

    /// <summary>Raises the keys of one pass starting at track time passStart, then its completion, inside (from, upTo].</summary>
    private bool FirePass(TrackEntry entry, float passStart, float from, float upTo)
    {
        var keys = entry.Animation.EventArray;
        for (var i = 0; i < keys.Length; i++)
        {
            var time = passStart + keys[i].Time;
            if (time > upTo)
            {
                break;
            }
            if (time > from)
            {
                Raise(entry, RaisedKind.Event, keys[i]);
                if (!IsCurrent(entry))
                {
                    return false;
                }
            }
        }
        var end = passStart + entry.Animation.Duration;
        if (end > from && end <= upTo)
        {
            Raise(entry, RaisedKind.Complete);
            return IsCurrent(entry);
        }
        return true;
    }

    private void Raise(TrackEntry entry, RaisedKind kind, AnimationEvent? key = null)
    {
        // The entry's own handler first, then the state's; an exception ends only the handler that threw.
        try
        {
            switch (kind)
            {
                case RaisedKind.Start:
                    entry.RaiseStart();
                    break;
                case RaisedKind.End:
                    entry.RaiseEnd();
                    break;
                case RaisedKind.Complete:
                    entry.RaiseComplete();
                    break;
                default:
                    entry.RaiseEvent(key!);
                    break;
            }
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
        }
        try
        {
            switch (kind)
            {
                case RaisedKind.Start:
                    Start?.Invoke(entry);
                    break;
                case RaisedKind.End:
                    End?.Invoke(entry);
                    break;
                case RaisedKind.Complete:
                    complete?.Invoke(entry);
                    break;
                default:
                    Event?.Invoke(entry, key!);
                    break;
            }
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
        }
    }

    private enum RaisedKind
    {
        Start,
        End,
        Complete,
        Event,
    }
}
