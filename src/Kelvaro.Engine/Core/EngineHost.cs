namespace Kelvaro.Engine;

/// <summary>
/// The running engine: one world of objects, its clocks, and the frame loop. Making a host makes it
/// <see cref="Current"/>; the static facades (<see cref="Time"/>, <see cref="Random"/>, <see cref="Input"/>,
/// <see cref="Resources"/>, <see cref="SceneManager"/>, <see cref="PlayerPrefs"/>) act on it.
/// <para>
/// One frame, in order: web answers and platform messages held for it; pending starts; physics steps while <c>fixedTime + 0.02 &lt;= time</c> (each:
/// pending starts, every FixedUpdate in creation order, integration, trigger-enter notices); pending
/// starts; Update; due calls scheduled by name, then step-per-frame tasks; skeleton advance with its
/// events; LateUpdate; sounds moved on by unscaled time; end-of-frame tasks; deferred destroys and scene switches.
/// </para>
/// </summary>
public sealed class EngineHost
{
    private static EngineHost? current;

    public EngineHost(EngineOptions options)
    {
        // Static services start clean, so one run (or test) never reads another's state.
        Options = options;
        current = this;
        EngineStatics.Reset(options);
        Content = ContentStore.For(options);
        Scenes = new SceneRunner(this);
        World = new World(this);
        Scheduler = new Scheduler();
        Tasks = new TaskRunner();
        Physics = new PhysicsWorld();
        Skeletons = new SkeletonSystem();
        Audio = new AudioSystem();
        HostCreated?.Invoke();
        options.InstallServices?.Invoke();
    }

    /// <summary>
    /// Raised every time a host is made: at the end of its constructor, once the new host is
    /// <see cref="Current"/> and the engine's own statics are fresh, so a handler may load content and read
    /// preferences. Handlers run in the order they subscribed; a host made before a subscription does not
    /// raise it for that handler. This is where code built on the engine resets its own statics, so each
    /// host starts clean. An exception from a handler skips the later ones and leaves the constructor, as
    /// any other fault in making a host does.
    /// </summary>
    public static event Action? HostCreated;

    /// <summary>The host that the static facades act on: the one made last.</summary>
    public static EngineHost Current => current ?? throw new InvalidOperationException("No engine host is running");

    /// <summary>True once a host has been made.</summary>
    public static bool HasCurrent => current is not null;

    public EngineOptions Options { get; }

    internal ContentStore Content { get; }

    /// <summary>
    /// Every fault the host's content loads have met so far, in the order met (each is also logged): a host
    /// that must not run on broken content watches it grow, as a template or level loads that no check before
    /// the first frame covered.
    /// </summary>
    public IReadOnlyList<ContentError> ContentErrors => Content.Errors;

    internal SceneRunner Scenes { get; }

    internal World World { get; }

    internal Scheduler Scheduler { get; }

    internal TaskRunner Tasks { get; }

    internal PhysicsWorld Physics { get; }

    internal SkeletonSystem Skeletons { get; }

    internal AudioSystem Audio { get; }

    /// <summary>Number of live objects (for tests and diagnostics).</summary>
    public int ObjectCount => World.Objects.Count;

    /// <summary>Components destroyed since the host was made, an object's own among them; unchanged, none has gone in between.</summary>
    public long DestroyedComponentCount => World.DestroyedComponents;

    /// <summary>Runs one frame that lasted the given unscaled seconds (the host passes 1/60).</summary>
    public void RunFrame(float unscaledDelta = 1f / 60f)
    {
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        WebRequests.Tick();
        PlatformMessages.Deliver();
        World.RunPendingStarts();
        while (Time.FixedStepDue())
        {
            Time.EnterFixedStep();
            try
            {
                World.RunPendingStarts();
                World.RunFixedUpdate();
                Physics.Step(Time.FixedStep);
                Physics.NotifyTriggers();
            }
            finally
            {
                Time.ExitFixedStep();
            }
        }
        World.RunPendingStarts();
        World.RunUpdate();
        Scheduler.RunDue();
        Tasks.ResumeAll();
        Skeletons.Advance(Time.deltaTime, Time.unscaledDeltaTime);
        World.RunLateUpdate();
        Audio.Tick(Time.unscaledDeltaTime);
        Tasks.ResumeEndOfFrame();
        World.ProcessDestroys();
        Scenes.ProcessPending();
        Input.EndFrame();
    }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void RunFrames(int count, float unscaledDelta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame(unscaledDelta);
        }
    }

    /// <summary>Runs frames of 1/60 s until the given unscaled seconds have passed.</summary>
    public void RunSeconds(float seconds, float unscaledDelta = 1f / 60f) =>
        RunFrames((int)MathF.Ceiling(seconds / unscaledDelta - 1e-4f), unscaledDelta);
}
