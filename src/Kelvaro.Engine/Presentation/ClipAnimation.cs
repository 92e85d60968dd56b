namespace Kelvaro.Engine;

/// <summary>
/// A simple clip player: named clips of known length, one playing at a time, advanced on scaled time
/// (so a paused game freezes it), with events bound to moments of each clip. What the clips move is
/// not modelled; their timing and events are.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    /// <summary>The clips this component can play.</summary>
    public List<Clip> clips = new();

    /// <summary>The default clip's name: played by <see cref="Play()"/> and when the object is enabled.</summary>
    public string clip = "";

    /// <summary>Plays the default clip whenever the component becomes enabled on an active object.</summary>
    public bool playAutomatically = true;

    /// <summary>The end behaviour of clips that leave theirs at <see cref="WrapMode.Default"/>; Default here means Once.</summary>
    public WrapMode wrapMode = WrapMode.Once;

    private readonly List<State> states = new();

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying
    {
        get
        {
            for (var i = 0; i < states.Count; i++)
            {
                if (states[i].enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The playback state of the named clip, or null when there is no such clip.</summary>
    public State? this[string name] => StateFor(name);

    /// <summary>The number of clips.</summary>
    public int GetClipCount() => clips.Count;

    /// <summary>True while the named clip plays.</summary>
    public bool IsPlaying(string name)
    {
        var state = StateFor(name);
        return state is not null && state.enabled;
    }

    /// <summary>Plays the default clip from its start; false when it is not one of <see cref="clips"/>.</summary>
    public bool Play() => Play(clip);

    /// <summary>
    /// Plays the named clip from its start, stopping any other; a clip already playing starts over, so
    /// a replay is always seen. False (and a log line) when there is no such clip.
    /// </summary>
    public bool Play(string name)
    {
        var state = StateFor(name);
        if (state is null)
        {
            Debug.LogWarning($"ClipAnimation on {gameObject.name}: no clip named \"{name}\"");
            return false;
        }
        for (var i = 0; i < states.Count; i++)
        {
            if (!ReferenceEquals(states[i], state))
            {
                states[i].Halt();
            }
        }
        state.time = 0f;
        state.enabled = true;
        state.FreshStart = true;
        state.PlayCount++;
        return true;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        for (var i = 0; i < states.Count; i++)
        {
            states[i].Halt();
        }
    }

    /// <summary>Stops the named clip and rewinds it.</summary>
    public void Stop(string name) => StateFor(name)?.Halt();

    protected internal override void OnEnable()
    {
        if (playAutomatically && clip.Length > 0)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        var delta = Time.deltaTime;
        if (delta <= 0f)
        {
            return;
        }
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (state.enabled && state.speed > 0f)
            {
                Advance(state, delta * state.speed);
            }
        }
    }

    private void Advance(State state, float delta)
    {
        var mode = state.wrapMode == WrapMode.Default ? wrapMode : state.wrapMode;
        var loop = mode == WrapMode.Loop;
        var length = state.length;
        var from = state.time;
        var to = from + delta;
        var playCount = state.PlayCount;
        ClipTimeline.FireEvents(state.Source.events, gameObject, from, to, length, loop, state.FreshStart);
        state.FreshStart = false;
        if (!state.enabled || state.PlayCount != playCount)
        {
            // An event stopped or restarted this clip; its own call decided where playback stands.
            return;
        }
        if (loop)
        {
            state.time = length > 0f ? Mathf.Repeat(to, length) : 0f;
        }
        else if (to < length)
        {
            state.time = to;
        }
        else if (mode == WrapMode.ClampForever)
        {
            state.time = length;
        }
        else
        {
            state.Halt();
        }
    }

    private State? StateFor(string name)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].name == name)
            {
                return states[i];
            }
        }
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i] is not null && clips[i].name == name)
            {
                var state = new State(clips[i]);
                states.Add(state);
                return state;
            }
        }
        return null;
    }

    /// <summary>One clip as stored: name, length in seconds, end behaviour and timed events.</summary>
    public sealed class Clip
    {
        /// <summary>The name the clip is played by.</summary>
        public string name = "";

        /// <summary>Seconds from start to end at speed 1.</summary>
        public float length = 1f;

        /// <summary>What the clip does at its end; Default follows the component.</summary>
        public WrapMode wrapMode = WrapMode.Default;

        /// <summary>Calls made as playback passes their moments.</summary>
        public List<ClipEvent> events = new();
    }

    /// <summary>The playback state of one clip.</summary>
    public sealed class State
    {
        internal State(Clip source)
        {
            Source = source;
            wrapMode = source.wrapMode;
        }

        internal Clip Source { get; }

        /// <summary>True from the first advance of a play until the next one (an event at 0 fires once).</summary>
        internal bool FreshStart { get; set; }

        /// <summary>Counts plays, so an advance can tell that an event restarted its clip.</summary>
        internal int PlayCount { get; set; }

        /// <summary>The clip's name.</summary>
        public string name => Source.name;

        /// <summary>The clip's length in seconds at speed 1.</summary>
        public float length => Source.length;

        /// <summary>Seconds into the clip (scaled time times <see cref="speed"/>).</summary>
        public float time { get; set; }

        /// <summary>Playback rate: 2 plays twice as fast; 0 holds the clip where it is.</summary>
        public float speed { get; set; } = 1f;

        /// <summary>True while the clip plays.</summary>
        public bool enabled { get; set; }

        /// <summary>What the clip does at its end; Default follows the component.</summary>
        public WrapMode wrapMode { get; set; }

        /// <summary>The time as a fraction of the length.</summary>
        public float normalizedTime
        {
            get => length > 0f ? time / length : 0f;
            set => time = value * length;
        }

        internal void Halt()
        {
            enabled = false;
            time = 0f;
        }
    }
}
