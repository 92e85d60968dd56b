using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// Leaving a decided battle the way a player does: pressing what its end screens show, in turn, until
/// the next scene is up.
/// </summary>
public sealed partial class BattleRunner
{
    /// <summary>
    /// After the end has stopped time, lets the reward animations play (at most 10 s of unscaled time), then
    /// leaves the battle as a player does: the win screen's continue button,
    /// the unit-unlocked popup's close button for each kind it shows, or the defeat screen's quit button, and
    /// then frames until the next scene is active (a lost tournament round or endless night, and the win that
    /// finishes the campaign, are on their way already), and once there until the closing scene of a finished
    /// campaign has paid its reward. The scene the battle left for; "" when it did not leave within
    /// <paramref name="maxFrames"/>, or the run ended without a winner.
    /// </summary>
    public string LeaveThroughEndScreens(int maxFrames = 1200) => LeaveThroughEndScreens(host!, ref frames, maxFrames);

    /// <summary>
    /// The same for a battle run on any host (the menu command's autopilot): the frames run are added to
    /// <paramref name="frames"/>.
    /// </summary>
    /// <param name="beforePress">Told the button's name just before each press, while its screen still shows.</param>
    internal static string LeaveThroughEndScreens(EngineHost host, ref int frames, int maxFrames = 1200, Action<string>? beforePress = null)
    {
        var game = Game.instance;
        if (!game || !(game.hasEnded || game.hasRunDelayedWin))
        {
            return "";
        }
        var battleScene = SceneManager.GetActiveScene();
        // The win screen's reward animations play out on unscaled time before its button is pressed.
        var waitUntil = Time.unscaledTime + RewardAnimationWait;
        while ((GemRewardEffect.playing > 0 || AwardStarsPopup.IsLaunching) && Time.unscaledTime < waitUntil)
        {
            host.RunFrame(FrameTime);
            frames++;
        }
        var continued = false;
        var closedLast = false;
        for (var frame = 0; frame < maxFrames && battleScene.isLoaded; frame++)
        {
            // Whichever end screen shows takes the press, the win and defeat screens' once (their screen stays
            // up while the loader runs), the popup's once for each kind it shows: the press with no kind left
            // leaves the battle, and the popup stays up while the loader runs.
            var closesLast = UnitUnlocked.unitsToUnlock.Count == 0;
            if (!closedLast && PressShown("UnitUnlockedMenu/CloseButton", beforePress))
            {
                closedLast = closesLast;
            }
            else if (!continued)
            {
                continued = PressShown("WinScreen/ContinueButton", beforePress) || PressShown("DefeatScreen/QuitButton", beforePress);
            }
            host.RunFrame(FrameTime);
            frames++;
        }
        if (battleScene.isLoaded)
        {
            return "";
        }
        // One frame in the new scene: its objects start and the overlay, its load done, hides.
        host.RunFrame(FrameTime);
        frames++;
        // The closing scene of a finished campaign pays its reward a moment after it opens: the player sees it
        // paid and its gems fly in before the run ends, as the scene would show them.
        if (RewardPending())
        {
            var paidBy = Time.unscaledTime + EndOfGameGemsReward.REWARD_DELAY + RewardAnimationWait;
            while ((RewardPending() || GemRewardEffect.playing > 0) && Time.unscaledTime < paidBy)
            {
                host.RunFrame(FrameTime);
                frames++;
            }
        }
        return SceneManager.GetActiveScene().name;
    }

    /// <summary>The closing scene's one-time gem reward is scheduled and not yet paid.</summary>
    internal static bool RewardPending()
    {
        var reward = EngineObject.FindObjectOfType<EndOfGameGemsReward>();
        return reward && reward!.IsPending;
    }

    /// <summary>Presses a shown button, telling <paramref name="beforePress"/> first; false when it is not shown.</summary>
    private static bool PressShown(string path, Action<string>? beforePress)
    {
        var button = UiDriver.Find<Button>(path);
        if (!button || !button!.isActiveAndEnabled)
        {
            return false;
        }
        beforePress?.Invoke(path);
        return UiDriver.Press(button.gameObject);
    }
}
