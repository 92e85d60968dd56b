namespace Kelvaro.Engine;

/// <summary>Which clock an <see cref="Animator"/> runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: a paused game freezes it.</summary>
    Normal,

    /// <summary>Unscaled time: it keeps playing while the game is paused (menus, pause screens).</summary>
    UnscaledTime,
}

/// <summary>
/// A state machine driven by named parameters. States have a length, may loop and carry timed events;
/// transitions go from a state (or any state) to another when a trigger is set, or, without a trigger,
/// when the state's first pass ends. What the states move is not modelled; which state plays, how far
/// in, and every trigger fired are (<see cref="TriggerCount"/>, <see cref="LastTrigger"/>).
/// <para>
/// A trigger stays set until a transition uses it or it is reset, as a flag that clears itself.
/// Becoming enabled starts the default state afresh and clears every parameter.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The state entered whenever the animator becomes enabled.</summary>
    public string defaultState = "";

    /// <summary>
    /// The states with their lengths and events. May be empty: then any state name may be played, with
    /// a length of 1 s; once states are listed, playing an unlisted one is refused.
    /// </summary>
    public List<State> states = new();

    /// <summary>The transitions, tried in order; at most one is taken per frame.</summary>
    public List<Transition> transitions = new();

    /// <summary>Playback rate of every state.</summary>
    public float speed = 1f;

    /// <summary>Which clock the animator runs on.</summary>
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);
    private readonly List<string> setTriggers = new();
    private readonly Dictionary<string, int> triggerCounts = new(StringComparer.Ordinal);
    private State? current;
    private float stateTime;
    private bool freshStart;
    private int entries;

    /// <summary>The state playing now ("" before the first one).</summary>
    public string CurrentStateName { get; private set; } = "";

    /// <summary>The last trigger fired, or null if none has been.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>True while the animator is held in playback mode, where it neither advances nor changes state.</summary>
    public bool IsInPlayback { get; private set; }

    /// <summary>How often the named trigger has been fired on this animator (kept across enables).</summary>
    public int TriggerCount(string name) => triggerCounts.TryGetValue(name, out var count) ? count : 0;

    /// <summary>True while the named trigger is set and no transition has used it.</summary>
    public bool IsTriggerSet(string name) => setTriggers.Contains(name);

    /// <summary>Sets the trigger (until a transition uses it) and records the firing.</summary>
    public void SetTrigger(string name)
    {
        if (!setTriggers.Contains(name))
        {
            setTriggers.Add(name);
        }
        triggerCounts[name] = TriggerCount(name) + 1;
        LastTrigger = name;
    }

    /// <summary>Clears the trigger without taking a transition; the record of firings stays.</summary>
    public void ResetTrigger(string name) => setTriggers.Remove(name);

    /// <summary>Sets a named flag.</summary>
    public void SetBool(string name, bool value) => bools[name] = value;

    /// <summary>The named flag; false when never set.</summary>
    public bool GetBool(string name) => bools.TryGetValue(name, out var value) && value;

    /// <summary>Sets a named number.</summary>
    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The named number; 0 when never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var value) ? value : 0f;

    /// <summary>Sets a named integer.</summary>
    public void SetInteger(string name, int value) => integers[name] = value;

    /// <summary>The named integer; 0 when never set.</summary>
    public int GetInteger(string name) => integers.TryGetValue(name, out var value) ? value : 0;

    /// <summary>
    /// Plays the named state. Without a time, a state already playing carries on and another starts at
    /// its beginning; with one, playback jumps to that fraction of the state (0 is its start).
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var target = Find(stateName);
        if (target is null && states.Count > 0)
        {
            Debug.LogWarning($"Animator on {gameObject.name}: no state named \"{stateName}\"");
            return;
        }
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (stateName == CurrentStateName)
            {
                return;
            }
            normalizedTime = 0f;
        }
        Enter(stateName, target, normalizedTime);
    }

    /// <summary>Where the animator stands on its only layer.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var length = LengthOf(current);
        return new AnimatorStateInfo(CurrentStateName, length > 0f ? stateTime / length : 0f, length, current is not null && current.loop);
    }

    /// <summary>Transitions here are instant, so the animator is never between two states.</summary>
    public bool IsInTransition(int layerIndex) => false;

    /// <summary>Holds the animator still (it neither advances nor takes transitions) until <see cref="StopPlayback"/>.</summary>
    public void StartPlayback() => IsInPlayback = true;

    /// <summary>Lets the animator run again after <see cref="StartPlayback"/>.</summary>
    public void StopPlayback() => IsInPlayback = false;

    /// <summary>Back to the default state at its start, every parameter and trigger cleared.</summary>
    public void Rebind()
    {
        bools.Clear();
        floats.Clear();
        integers.Clear();
        setTriggers.Clear();
        Enter(defaultState, Find(defaultState), 0f);
    }

    /// <summary>Makes room for the triggers the transitions name, so that the first firing of each in a fight grows nothing.</summary>
    protected internal override void Awake()
    {
        var named = 0;
        foreach (var transition in transitions)
        {
            // A transition left out in data is a null entry, passed over as the frame passes over it.
            if (transition is not null && !string.IsNullOrEmpty(transition.trigger))
            {
                named++;
            }
        }
        setTriggers.EnsureCapacity(named);
        triggerCounts.EnsureCapacity(named);
    }

    protected internal override void OnEnable() => Rebind();

    protected internal override void Update()
    {
        if (IsInPlayback)
        {
            return;
        }
        // Most frames no trigger is set and the state has no events: both are asked here, not in a call.
        if (setTriggers.Count != 0 && TakeTriggeredTransition())
        {
            return;
        }
        var delta = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (delta <= 0f)
        {
            return;
        }
        var length = LengthOf(current);
        var loop = current is not null && current.loop;
        var from = stateTime;
        var to = from + delta;
        var entry = entries;
        var events = current?.events;
        if (events is not null && events.Count != 0)
        {
            ClipTimeline.FireEvents(events, gameObject, from, to, length, loop, freshStart);
        }
        freshStart = false;
        if (entry != entries || IsDestroyed)
        {
            // An event played another state; that call decided where playback stands.
            return;
        }
        stateTime = to;
        if (from < length && to >= length)
        {
            TakeExitTransition();
        }
    }

    /// <summary>Takes the first transition whose trigger is set and whose source matches; uses up the trigger.</summary>
    // Its caller asks it only while a trigger is set.
    private bool TakeTriggeredTransition()
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition is null || transition.trigger.Length == 0 || !Matches(transition) || !setTriggers.Remove(transition.trigger))
            {
                continue;
            }
            Enter(transition.to, Find(transition.to), 0f);
            return true;
        }
        return false;
    }

    private void TakeExitTransition()
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition is not null && transition.trigger.Length == 0 && Matches(transition))
            {
                Enter(transition.to, Find(transition.to), 0f);
                return;
            }
        }
    }

    private bool Matches(Transition transition) => transition.from.Length == 0 || transition.from == CurrentStateName;

    private void Enter(string stateName, State? state, float normalizedTime)
    {
        CurrentStateName = stateName;
        current = state;
        stateTime = normalizedTime * LengthOf(state);
        freshStart = true;
        entries++;
    }

    private State? Find(string stateName)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i] is not null && states[i].name == stateName)
            {
                return states[i];
            }
        }
        return null;
    }

    /// <summary>A listed state's length; 1 s for a state played by name without being listed.</summary>
    private static float LengthOf(State? state) => state is null ? 1f : state.length;

    /// <summary>One state as stored.</summary>
    public sealed class State
    {
        /// <summary>The name states are played and matched by.</summary>
        public string name = "";

        /// <summary>Seconds of one pass at speed 1.</summary>
        public float length = 1f;

        /// <summary>Whether the state starts over when it ends (an idle) or holds its end (a one-off flash).</summary>
        public bool loop;

        /// <summary>Calls made as playback passes their moments.</summary>
        public List<ClipEvent> events = new();
    }

    /// <summary>
    /// A move between states: from <see cref="from"/> ("" for any state) to <see cref="to"/>, when
    /// <see cref="trigger"/> is set, or, with no trigger, when the source state's first pass ends.
    /// </summary>
    public sealed class Transition
    {
        /// <summary>The source state; "" for any state.</summary>
        public string from = "";

        /// <summary>The trigger that takes the transition; "" to take it when the source's first pass ends.</summary>
        public string trigger = "";

        /// <summary>The state entered, at its start.</summary>
        public string to = "";
    }
}
