using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// The host's waits between screens, shared by the menu session, the endless run and the tournament run: frames
/// run, each through the caller's own frame (which may watch the content, the toasts, the prompts), until a
/// screen is up or has settled. A wait ends at once when the caller halts (a stop signal, broken content), and
/// after a minute of frames at the most, so a screen that never comes still returns.
/// <code>
/// var wait = new ScreenWait(RunFrame, () => stop.Requested);
/// if (!wait.Until(() => SceneManager.GetActiveScene().name == "Army" &amp;&amp; !ScreenWait.Loading())) { ... }
/// wait.UntilSettled(() => !ScreenWait.Loading());
/// </code>
/// </summary>
internal sealed class ScreenWait
{
    /// <summary>The most frames one wait runs (a minute).</summary>
    public const int MaxFrames = 3600;

    /// <summary>Frames in a row without a change that count as a settled screen (half a second).</summary>
    public const int SettledFrames = 30;

    private readonly Action runFrame;
    private readonly Func<bool> halted;

    /// <param name="runFrame">Runs one frame of the caller's host, with whatever the caller watches on each.</param>
    /// <param name="halted">True once no more frames may run.</param>
    public ScreenWait(Action runFrame, Func<bool> halted)
    {
        this.runFrame = runFrame;
        this.halted = halted;
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, asked before each frame (no frame runs when it holds
    /// already); false when halted, or when it still does not after <see cref="MaxFrames"/>.
    /// </summary>
    public bool Until(Func<bool> done)
    {
        for (var frame = 0; frame < MaxFrames && !halted(); frame++)
        {
            if (done())
            {
                return true;
            }
            runFrame();
        }
        return !halted() && done();
    }

    /// <summary>
    /// Runs frames until <paramref name="still"/>, asked before each frame as <see cref="Until"/> asks, has held
    /// <see cref="SettledFrames"/> times in a row; false when halted, or when the screen has not settled after
    /// <see cref="MaxFrames"/>. A screen still already when asked first settles after one frame less.
    /// </summary>
    public bool UntilSettled(Func<bool> still)
    {
        var quiet = 0;
        return Until(() => (quiet = still() ? quiet + 1 : 0) >= SettledFrames);
    }

    /// <summary>
    /// Runs the frame that takes the press or load just made, unless halted: a screen asked before it is still
    /// the one pressed, so a wait after a press starts with it.
    /// </summary>
    public void TakePress()
    {
        if (!halted())
        {
            runFrame();
        }
    }

    /// <summary>A load runs while its operation is unfinished or the overlay still covers the screen.</summary>
    public static bool Loading()
    {
        var operation = LoadingScreen.loadingAsyncOperation;
        if (operation != null && !operation.isDone)
        {
            return true;
        }
        var overlay = LoadingScreen.instance;
        return overlay && overlay!.IsShown;
    }
}
