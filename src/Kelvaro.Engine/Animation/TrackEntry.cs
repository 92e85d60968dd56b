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

    internal TrackEntry(int trackIndex, Animation animation, bool loop)
    {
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
    public event Action<TrackEntry>? Complete;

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
            LastFired = value;
            HasFired = value > 0f;
            QuietUntil = float.NegativeInfinity;
        }
    }

    /// <summary>Where play is in the clip: the track time wrapped into one pass when looping, else held at the end.</summary>
    public float AnimationTime => Animation.ClipTime(trackTime, Loop);

    public float AnimationStart => 0f;

    /// <summary>The clip's length.</summary>
    public float AnimationEnd => Animation.Duration;

    /// <summary>
    /// For a queued entry, the track time of the entry before it at which this one starts; for the first
    /// entry of an empty track, the seconds it still waits. 0 once it plays.
    /// </summary>
    public float Delay { get; set; }

    /// <summary>For an empty entry, how long it holds the track before clearing it.</summary>
    public float MixDuration { get; set; }

    /// <summary>True once the track time has reached the clip's end.</summary>
    public bool IsComplete => trackTime >= Animation.Duration;

    /// <summary>The entry queued to play after this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>True for an entry made by SetEmptyAnimation or AddEmptyAnimation.</summary>
    public bool IsEmptyAnimation { get; private set; }

    /// <summary>Track time up to which keys and completions have fired.</summary>
    internal float LastFired { get; set; }

    /// <summary>False until the first keys fire, so keys at time 0 fire on the first advance.</summary>
    internal bool HasFired { get; set; }

    /// <summary>
    /// A track time before which nothing is due to fire after <see cref="LastFired"/>: the earliest key or
    /// completion still ahead, worked out after keys fire. Minus infinity when not known (the window is
    /// then looked through key by key).
    /// </summary>
    internal float QuietUntil { get; set; } = float.NegativeInfinity;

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
        Delay = 0f;
        MixDuration = 0f;
        Next = null;
        LastFired = 0f;
        HasFired = false;
        QuietUntil = float.NegativeInfinity;
        Started = false;
        Ended = false;
        Start = null;
        End = null;
        Complete = null;
        Event = null;
    }

    /// <summary>Moves the track time without touching the event window (the state's own advance).</summary>
    internal void Advance(float time) => trackTime = time;

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEvent(AnimationEvent animationEvent) => Event?.Invoke(this, animationEvent);

    public override string ToString() => Animation.Name;
}
