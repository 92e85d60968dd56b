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
public sealed partial class AnimationState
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

}
