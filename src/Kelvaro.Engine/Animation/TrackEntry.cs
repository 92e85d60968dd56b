using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// One clip playing, or queued, on a track of an <see cref="AnimationState"/>. Its track time grows without
/// limit while it is current, also after a clip that does not loop has reached its end: such an entry
/// holds its last pose and stays current until something replaces it.
/// <para>
/// The state reuses entries: once an entry has left its track (replaced, cleared or dropped from a queue)
/// it stays as it was until the state's next advance begins, and may then come back as another clip. Keep
/// an entry while it is current, not from one frame to the next after it ended.
/// </para>
/// </summary>
public sealed class TrackEntry
{
    private float trackTime;
    private bool loop;
    private float delay;
    private float lastFired;
    private bool hasFired;
    private float quietUntil = float.NegativeInfinity;

    // The track time up to which a step raises nothing, as far as this entry's own state tells (the entry
    // queued next, which may switch in, is asked on each step): kept from its inputs whenever one changes.
    private float quietLimit = float.NegativeInfinity;

    // The state the entry plays in: told of every change to what decides whether a step is quiet.
    private readonly AnimationState owner;
    private TrackEntry? next;

    internal TrackEntry(AnimationState owner, int trackIndex, Animation animation, bool loop)
    {
        this.owner = owner;
        TrackIndex = trackIndex;
        Animation = animation;
        IsEmptyAnimation = ReferenceEquals(animation, Animation.Empty);
        Loop = loop;
    }

    /// <summary>Raised when the entry becomes current on its track.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised when a current entry is replaced or cleared.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>Raised each time play passes the clip's end: every loop, or once for a clip that does not loop.</summary>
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

    /// <summary>Whether anything handles this entry's completions (its own handlers or the state's).</summary>
    internal bool HearsCompletion => complete is not null || owner.HearsCompletions;

    /// <summary>A completion handler came: what is due is found afresh from the whole window on the next step.</summary>
    internal void CompletionHeard() => QuietUntil = float.NegativeInfinity;

    /// <summary>Raised for each timed key that play passes.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    public Animation Animation { get; private set; }

    public int TrackIndex { get; private set; }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            QuietUntil = float.NegativeInfinity;
        }
    }

    /// <summary>This entry's own speed; it multiplies the state's and the skeleton's.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// Seconds this entry has played. Setting it jumps: keys at or before the new time do not fire, except
    /// that setting 0 or less plays the entry again from its start, keys at 0 included.
    /// </summary>
    public float TrackTime
    {
        get => trackTime;
        set
        {
            trackTime = value;
            lastFired = value;
            hasFired = value > 0f;
            QuietUntil = float.NegativeInfinity;
        }
    }

    /// <summary>Where play is in the clip: the track time wrapped into one pass when looping, else held at the end.</summary>
    public float AnimationTime
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Animation.ClipTime(trackTime, Loop);
    }

    public float AnimationStart => 0f;

    /// <summary>The clip's length.</summary>
    public float AnimationEnd => Animation.Duration;

    /// <summary>
    /// For a queued entry, the track time of the entry before it at which this one starts; for the first
    /// entry of an empty track, the seconds it still waits. 0 once it plays.
    /// </summary>
    public float Delay
    {
        get => delay;
        set
        {
            delay = value;
            KeepQuietLimit();
        }
    }

    /// <summary>For an empty entry, how long it holds the track before clearing it.</summary>
    public float MixDuration { get; set; }

    /// <summary>True once the track time has reached the clip's end.</summary>
    public bool IsComplete => trackTime >= Animation.Duration;

    /// <summary>The entry queued to play after this one, if any.</summary>
    public TrackEntry? Next
    {
        get => next;
        internal set
        {
            next = value;
            owner.QuietInputsChanged();
        }
    }

    /// <summary>True for an entry made by SetEmptyAnimation or AddEmptyAnimation.</summary>
    public bool IsEmptyAnimation { get; private set; }

    /// <summary>Track time up to which keys and completions have fired.</summary>
    internal float LastFired => lastFired;

    /// <summary>Keys and completions have fired up to that track time.</summary>
    internal void MarkFired(float upTo)
    {
        lastFired = upTo;
        hasFired = true;
        KeepQuietLimit();
    }

    /// <summary>False until the first keys fire, so keys at time 0 fire on the first advance.</summary>
    internal bool HasFired => hasFired;

    /// <summary>
    /// A track time before which nothing is due to fire after <see cref="LastFired"/>: the earliest key or
    /// completion still ahead, worked out after keys fire. Minus infinity when not known (the window is
    /// then looked through key by key).
    /// </summary>
    internal float QuietUntil
    {
        get => quietUntil;
        set
        {
            quietUntil = value;
            KeepQuietLimit();
        }
    }

    /// <summary>
    /// The rule of a quiet step (see <see cref="QuietNow"/>) as one bound: an entry that plays, after its
    /// first keys fired, steps quietly to a time within what fired already or before the next thing due.
    /// A time t is at or below lastFired exactly when it is below the next float up. Minus infinity while
    /// the entry waits, is empty or has not fired.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void KeepQuietLimit()
    {
        quietLimit = delay > 0f || !hasFired || IsEmptyAnimation
            ? float.NegativeInfinity
            : Higher(quietUntil, NextUp(lastFired));
        owner.QuietInputsChanged();
    }

    // The bounds are only ever compared with "time below bound", which cannot tell 0 from -0: these give
    // the larger or the smaller of two values, or NaN (which nothing is below) when either is NaN.

    /// <summary>The larger of two bounds, NaN when either is NaN.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Higher(float a, float b) => a >= b ? a : b > a ? b : float.NaN;

    /// <summary>The smaller of two bounds, NaN when either is NaN.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Lower(float a, float b) => a <= b ? a : b < a ? b : float.NaN;

    /// <summary>The next float up (as MathF.BitIncrement gives it), in the caller.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float NextUp(float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        if ((bits & 0x7F800000) == 0x7F800000)
        {
            // NaN and infinity up stay as they are; infinity down becomes the lowest finite value.
            return bits == unchecked((int)0xFF800000) ? float.MinValue : value;
        }
        if (bits == unchecked((int)0x80000000))
        {
            return float.Epsilon;
        }
        return BitConverter.Int32BitsToSingle(bits < 0 ? bits - 1 : bits + 1);
    }

    /// <summary>
    /// The one bound a quiet step's time stays below, the start of the entry queued next included: a time is
    /// below it exactly when <see cref="QuietNow"/> says quiet.
    /// </summary>
    internal float QuietBound => next is { } queued ? Lower(quietLimit, queued.delay) : quietLimit;

    /// <summary>
    /// The track time a step of <paramref name="delta"/> (the state's seconds) reaches when it raises,
    /// switches and clears nothing; false when it may (then the state's full step takes it).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool QuietNow(float delta, out float now)
    {
        now = trackTime + delta * TimeScale;
        return now < quietLimit && (next is not { } queued || now < queued.delay);
    }

    /// <summary>Takes a quiet step to the time <see cref="QuietNow"/> gave: what fired reaches it, nothing is raised.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void StepQuietly(float now)
    {
        trackTime = now;
        // Past what fired, the step stays before quietUntil, and so does the bound: it is left as it is.
        if (now > lastFired)
        {
            lastFired = now;
        }
    }

    internal bool Started { get; set; }

    internal bool Ended { get; set; }

    /// <summary>Makes a spent entry a fresh one for another clip: every setting back to its default, no handlers.</summary>
    internal void Reuse(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        IsEmptyAnimation = ReferenceEquals(animation, Animation.Empty);
        Loop = loop;
        TimeScale = 1f;
        trackTime = 0f;
        delay = 0f;
        MixDuration = 0f;
        Next = null;
        lastFired = 0f;
        hasFired = false;
        QuietUntil = float.NegativeInfinity;
        Started = false;
        Ended = false;
        Start = null;
        End = null;
        complete = null;
        Event = null;
    }

    /// <summary>Moves the track time without touching the event window (the state's own advance).</summary>
    internal void Advance(float time) => trackTime = time;

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    internal void RaiseComplete() => complete?.Invoke(this);

    internal void RaiseEvent(AnimationEvent animationEvent) => Event?.Invoke(this, animationEvent);

    public override string ToString() => Animation.Name;
}
