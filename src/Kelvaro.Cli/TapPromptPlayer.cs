using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// Taps the screen as a player does while the battle HUD's tap prompt shows (a scripted scene that only
/// goes on while the player taps): a finger comes down on the prompt for one frame and lifts on the next,
/// every sixth frame, fed through the engine's input before the frame, so the same battle gets the same
/// taps. Call <see cref="BeforeFrame"/> before every frame of the battle.
/// </summary>
internal sealed class TapPromptPlayer
{
    /// <summary>Frames from one tap to the next: ten taps a second at 60 frames a second.</summary>
    private const int TapPeriodFrames = 6;

    private const int FingerId = 0;

    private int framesShown;
    private bool fingerDown;

    /// <summary>Lifts the finger of the last tap and, while the prompt shows, taps again when one is due.</summary>
    public void BeforeFrame()
    {
        if (fingerDown)
        {
            InputFeed.TouchEnd(FingerId);
            fingerDown = false;
        }
        var hud = Hud.instance;
        var prompt = hud ? hud.tapPrompt : null;
        if (!prompt || !prompt!.activeInHierarchy)
        {
            framesShown = 0;
            return;
        }
        if (framesShown % TapPeriodFrames == 0)
        {
            InputFeed.TouchBegin(FingerId, PointOf(prompt));
            fingerDown = true;
        }
        framesShown++;
    }

    /// <summary>The middle of the prompt on the screen; the middle of the screen for a prompt that is no widget.</summary>
    private static Vector2 PointOf(GameObject prompt)
    {
        var rect = prompt.GetComponent<RectTransform>();
        return rect ? rect!.GetScreenRect().center : new Vector2(Screen.width / 2f, Screen.height / 2f);
    }
}
