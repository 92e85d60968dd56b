namespace Kelvaro.Engine;

/// <summary>
/// The clocks of the running game. Inside a physics step <see cref="time"/> is the fixed time and
/// <see cref="deltaTime"/> the step. Scaled time stops at once when the scale drops to 0: anything that
/// reads <see cref="deltaTime"/> later in that frame gets 0. Any other new scale applies from the next frame.
/// </summary>
public static class Time
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    private static float scale = 1f;

    internal static double TimeExact { get; private set; }

    internal static double FixedTimeExact { get; private set; }

    internal static double UnscaledTimeExact { get; private set; }

    internal static double LevelLoadTime { get; set; }

    internal static float FrameScaledDelta { get; private set; }

    internal static bool InFixedStep { get; private set; }

    // The clock every reader of time sees, rounded once where it moves rather than at each of its many reads.
    private static float now;
    private static float delta;

    // The step inside a physics step; otherwise the frame's scaled delta, or 0 as soon as the scale is 0.
    private static void RefreshDelta() => delta = InFixedStep ? FixedStep : scale == 0f ? 0f : FrameScaledDelta;

    /// <summary>Scaled game time since the application started; never reset.</summary>
    public static float time => now;

    public static float deltaTime => delta;

    public static float fixedDeltaTime => FixedStep;

    public static float fixedTime => (float)FixedTimeExact;

    public static float unscaledTime => (float)UnscaledTimeExact;

    public static float unscaledDeltaTime { get; private set; }

    public static float realtimeSinceStartup => (float)UnscaledTimeExact;

    /// <summary>Scaled time since the active scene was loaded.</summary>
    public static float timeSinceLevelLoad
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => (float)((InFixedStep ? FixedTimeExact : TimeExact) - LevelLoadTime);
    }

    public static int frameCount { get; private set; }

    public static bool inFixedTimeStep => InFixedStep;

    public static float timeScale
    {
        get => scale;
        set
        {
            scale = value < 0f ? 0f : value;
            RefreshDelta();
        }
    }

    internal static void Reset()
    {
        scale = 1f;
        TimeExact = 0;
        FixedTimeExact = 0;
        UnscaledTimeExact = 0;
        LevelLoadTime = 0;
        FrameScaledDelta = 0f;
        unscaledDeltaTime = 0f;
        frameCount = 0;
        InFixedStep = false;
        now = 0f;
        delta = 0f;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        UnscaledTimeExact += unscaledDelta;
        FrameScaledDelta = unscaledDelta * scale;
        TimeExact += FrameScaledDelta;
        now = (float)TimeExact;
        RefreshDelta();
    }

    /// <summary>True while another physics step fits into the scaled time that has passed.</summary>
    internal static bool FixedStepDue() => scale > 0f && FixedTimeExact + FixedStep <= TimeExact + 1e-9;

    internal static void EnterFixedStep()
    {
        FixedTimeExact += FixedStep;
        InFixedStep = true;
        now = (float)FixedTimeExact;
        delta = FixedStep;
    }

    internal static void ExitFixedStep()
    {
        InFixedStep = false;
        now = (float)TimeExact;
        RefreshDelta();
    }
}
