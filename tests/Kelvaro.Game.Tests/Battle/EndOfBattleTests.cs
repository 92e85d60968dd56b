/*
 * Plays battles to their end and follows what comes after: the delayed end screen, the fall of the
 * losing statue, the rewards and the scene the game leaves for. WinCheckTests.StartedBattle opens
 * a level, with an optional callback that arranges the saved progress; the test then calls Win,
 * Lose or Quit and lets game time run. The progress classes hold static state, so expected rewards
 * are measured against values read just before the decision. Restart, the shop and the endless
 * mode's save and quit are covered too.
 */
namespace Kelvaro.Tests.Battle;

public class EndOfBattleTests
{
    [Fact]
    public void Only_the_first_decision_counts()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        var game = battle.Game;
        CampaignData.HeroLockState[3] = true;

        game.Win();
        game.Lose();

        Assert.Equal("friendly", WinCheckTests.Winner(game));
        Assert.True(game.hasEnded);
        // Every call drops the kinds opened for this battle only.
        Assert.False(CampaignData.HeroLockState[3]);
        // Five seconds outlast both delays, 4 for a win and 3 for a loss, so a defeat screen
        // started by the second call would be up by now.
        battle.RunSeconds(5f);
        Assert.True(game.hud!.winScreen!.activeSelf);
        Assert.False(game.hud.defeatScreen!.activeSelf);
        Assert.Equal(2, CampaignData.level);
    }

    [Theory]
    [InlineData(true, 4f)]
    [InlineData(false, 3f)]
    public void The_end_screens_come_after_their_delay_of_game_time(bool win, float delay)
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        var game = battle.Game;
        var screen = win ? game.hud!.winScreen! : game.hud!.defeatScreen!;
        if (win)
        {
            game.Win();
        }
        else
        {
            game.Lose();
        }

        battle.RunSeconds(delay - 1f);
        // A pause lengthens the wait: the delay counts game time.
        Time.timeScale = 0f;
        battle.RunSeconds(5f);
        Time.timeScale = 1f;
        // For a win this makes 3 + 0.9 = 3.9 seconds of game time, just short of 4; the 5 seconds
        // at time scale 0 add nothing. The last 0.2 then cross the limit at 4.1. A loss runs the
        // same way around 3.
        battle.RunSeconds(0.9f);
        Assert.False(screen.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        battle.RunSeconds(0.2f);
        Assert.True(screen.activeSelf);
        // The screen stops time as it appears, not when the battle is decided: the scale was still
        // 1 a moment ago.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_losing_statue_falls_under_a_statue_death_effect()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        var statue = battle.Game.enemyStatue!;
        // Both places are read before the win, because the fall puts the statue under a new
        // parent. The effect has to stand at the middle of the collider, which need not be the
        // statue's own x.
        var x = statue.GetComponentInChildren<Collider2D>()!.bounds.center.x;
        var position = statue.transform.position;

        battle.Game.Win();

        var death = statue.GetComponentInParent<StatueDeath>();
        Assert.True(death);
        Assert.Same(death!.statueParent, statue.transform.parent);
        Assert.Equal(x, death.transform.position.x, 4);
        // Changing parents must not shift the statue sideways.
        Assert.Equal(position.x, statue.transform.position.x, 4);
        Assert.Null(battle.Game.friendlyStatue!.GetComponentInParent<StatueDeath>());
    }

    [Fact]
    public void The_player_statue_stays_standing_after_a_lost_endless_night()
    {
        using var battle = WinCheckTests.StartedBattle("End/Endless", () => CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT));

        battle.Game.Lose();

        Assert.Null(battle.Game.friendlyStatue!.GetComponentInParent<StatueDeath>());
        // The log line shows that the endless rule was reached, so the missing effect is not just
        // a fall that never got started.
        Assert.True(Debug.Contains("No statue fall if in endless nights mode and has lost"));
    }

    /// <summary>
    /// Arrange turns each value into saved progress. FinishedCampaign and LastCampaignLevel both
    /// play the last level; isCampaignFinished is what makes the first a replay and the second the
    /// end of the campaign.
    /// </summary>
    public enum Mode
    {
        Campaign,
        FinishedCampaign,
        LastCampaignLevel,
        Tournament,
        TournamentFinal,
        Endless,
    }

    /// <summary>The stars are written out as numbers: a changed award fails here, as the player would see it.</summary>
    [Theory]
    [InlineData(Mode.Campaign, true, "Army", 3)]
    [InlineData(Mode.Campaign, false, "Map", 0)]
    [InlineData(Mode.FinishedCampaign, true, "Map", 3)]
    [InlineData(Mode.LastCampaignLevel, true, "EndOfGame", 5)]
    [InlineData(Mode.Tournament, true, "Tournament", 3)]
    [InlineData(Mode.TournamentFinal, true, "Tournament", 5)]
    [InlineData(Mode.Tournament, false, "Tournament", 0)]
    [InlineData(Mode.Endless, true, "Army", 1)]
    [InlineData(Mode.Endless, false, "EndOfNights", 0)]
    public void Each_mode_leaves_for_its_scene_with_its_rewards(Mode mode, bool win, string scene, int starsAwarded)
    {
        var level = mode switch { Mode.Tournament or Mode.TournamentFinal => "End/Tournament", Mode.Endless => "End/Endless", _ => "End/Campaign" };
        using var battle = WinCheckTests.StartedBattle(level, () => Arrange(mode));
        var game = battle.Game;
        // Stars and points are read before the decision, so the checks below compare only what
        // this battle adds.
        var stars = LootBoxData.GetCurrentStars();
        var points = CampaignData.upgradePoints;
        if (win)
        {
            game.Win();
        }
        else
        {
            game.Lose();
        }

        // Long enough for either end screen, the later of which comes after 4 seconds.
        battle.RunSeconds(4.5f);
        Assert.Equal(stars + starsAwarded, LootBoxData.GetCurrentStars());
        if (mode == Mode.LastCampaignLevel)
        {
            // Straight to the closing scene, with the difficulty's achievement; no win screen.
            Assert.True(AchievementsData.IsUnlocked(AchievementsData.AchievementType.FINISH_HARD));
            Assert.True(CampaignData.isCampaignFinished);
        }
        else if (win)
        {
            var menu = game.hud!.winScreen!.GetComponent<WinMenu>()!;
            Assert.True(game.hud.winScreen.activeSelf);
            Assert.True(game.gemReward > 0);
            if (mode is Mode.Campaign or Mode.FinishedCampaign)
            {
                Assert.Equal(game.gemReward, menu.baserewardnums.Value);
            }
            // A campaign win grants the points of the level it reaches (13 for the finished campaign's replay).
            var granted = mode switch
            {
                Mode.Campaign => (int)CampaignData.GetDefaultPoint(3),
                Mode.FinishedCampaign => (int)CampaignData.GetDefaultPoint(CampaignData.NUMBER_OF_LEVELS + 1),
                Mode.Endless => Game.ENDLESS_NIGHT_UPGRADE_POINTS,
                _ => 0,
            };
            // Tournament wins take the default of 0 above, so for them this checks that the points
            // are left alone.
            Assert.Equal(points + granted, CampaignData.upgradePoints);
            // With no unit kind waiting to be shown, this call leaves the battle at once; that is
            // why the campaign case is arranged to reach a level that opens none.
            game.ShowUnlockOrQuit();
        }
        else if (mode == Mode.Campaign)
        {
            // The campaign waits on its defeat screen until its quit button is pressed.
            Assert.True(game.hud!.defeatScreen!.activeSelf);
            Assert.Equal("Game", SceneManager.GetActiveScene().name);
            game.Quit();
        }

        battle.RunSeconds(1f);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // A lost round ends the tournament; a won one goes on to the next round (after the final, to the
        // ladder's continue button, which gives the crown).
        Assert.Equal(mode is Mode.Tournament or Mode.TournamentFinal && win, TournamentData.hasStarted);
        if (mode == Mode.Endless && win)
        {
            Assert.Equal(6, Army.LinkSrcid);
        }
    }

    [Theory]
    [InlineData(Mode.Campaign, "Map")]
    [InlineData(Mode.Endless, "EndOfNights")]
    [InlineData(Mode.Tournament, "Tournament")]
    public void Quit_with_no_winner_takes_the_way_of_a_loss(Mode mode, string scene)
    {
        var level = mode switch { Mode.Tournament => "End/Tournament", Mode.Endless => "End/Endless", _ => "End/Campaign" };
        using var battle = WinCheckTests.StartedBattle(level, () => Arrange(mode));

        // Neither Win nor Lose has been called, yet the scenes expected are those of the lost rows
        // in the test of the modes above.
        battle.Game.Quit();

        // Checked before any frame runs: the music is switched off within Quit, not by the scene
        // change.
        Assert.False(battle.Game.backgroundMusic!.enabled);
        battle.RunSeconds(1f);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        if (mode == Mode.Tournament)
        {
            Assert.False(TournamentData.hasStarted);
        }
    }

    [Theory]
    [InlineData(1, "ARCHER,CASTLE_ARCHER")]
    [InlineData(3, "ZAZEDAZAVO")]
    [InlineData(2, "")]
    [InlineData(9, "GIANT")]
    public void The_continue_button_shows_the_kinds_a_win_opens(int levelWon, string kinds)
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign", () =>
        {
            CampaignData.level = levelWon;
            CampaignData.Save();
        });
        var game = battle.Game;
        game.Win();
        battle.RunSeconds(4.5f);

        // There are two ways on from here. With kinds queued, the popup replaces the win screen
        // and the battle scene stays; with none, the win screen stays up while the Army scene
        // loads, as for level 2.
        game.ShowUnlockOrQuit();

        // The popup takes each kind off the queue as it shows it; the log keeps what was queued.
        var queued = Debug.Entries.Where(entry => entry.Message.StartsWith("Unlock unit: ", StringComparison.Ordinal)).Select(entry => entry.Message["Unlock unit: ".Length..]);
        // The names are joined in the order they were logged, so winning level 1 must queue ARCHER
        // before CASTLE_ARCHER.
        Assert.Equal(kinds, string.Join(",", queued));
        Assert.Equal(kinds.Length > 0, game.hud!.unitUnlockedMenu!.activeSelf);
        Assert.Equal(kinds.Length == 0, game.hud.winScreen!.activeSelf);
        battle.RunSeconds(1f);
        Assert.Equal(kinds.Length > 0 ? "Game" : "Army", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Restart_plays_the_same_campaign_battle_again_without_the_loader()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        battle.Game.Lose();
        battle.RunSeconds(3.5f);
        // Kept to tell the old game object from the one the reloaded scene creates.
        var first = battle.Game;

        first.Restart();
        // The defeat screen had stopped time, and Restart has to set it going again before the new
        // battle runs.
        Assert.Equal(1f, Time.timeScale);
        battle.RunFrames(3);

        Assert.True(Game.instance);
        Assert.NotSame(first, Game.instance);
        Assert.Equal("End/Campaign", Level.instance!.name);
    }

    [Fact]
    public void The_shop_stops_time_while_it_loads_and_the_hud_is_deaf_until_it_closes()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        var game = battle.Game;
        var raycaster = game.hud!.raycaster!;

        game.OpenShop();
        // Time stops within the call, before the shop has loaded; the HUD's raycaster is only
        // checked once a few frames have passed. Closing gives both back within the call.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(LoadingScreen.isManualMode);
        battle.RunFrames(3);
        Assert.False(raycaster.enabled);

        game.CloseShop();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(raycaster.enabled);
    }

    [Theory]
    [InlineData(29.9f, "EndlessNightsPlay")]
    [InlineData(30.1f, "Game")]
    public void Save_and_quit_works_only_early_in_a_night(float seconds, string scene)
    {
        // The intro has been seen, so the endless menu stays.
        using var battle = WinCheckTests.StartedBattle("End/Endless", () =>
        {
            CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
            PlayerPrefs.SetInt(EndlessNightsData.INTRO_SEEN_KEY, 1);
        });
        // Starting the battle has already used some of the night, so that part is taken off. The
        // call then falls at 29.9 or 30.1 seconds after the level loaded, one on each side of the
        // 30 second limit.
        battle.RunSeconds(seconds - Time.timeSinceLevelLoad);

        battle.Game.SaveAndQuitForEndlessNights();

        // Too late, the request only brings up the refusal notice, and the battle scene stays.
        Assert.Equal(scene == "Game", battle.Game.endlessNightsCanNotSaveAndQuit!.activeSelf);
        battle.RunSeconds(1f);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Passed to StartedBattle as its setup callback. Each case sets the static progress for its
    /// mode, and the one Save at the end serves them all.
    /// </summary>
    private static void Arrange(Mode mode)
    {
        switch (mode)
        {
            case Mode.Campaign:
                // A win here reaches level 3, which opens no unit kind.
                CampaignData.level = 2;
                break;
            case Mode.FinishedCampaign:
                CampaignData.isCampaignFinished = true;
                CampaignData.level = CampaignData.NUMBER_OF_LEVELS;
                break;
            case Mode.LastCampaignLevel:
                CampaignData.level = CampaignData.NUMBER_OF_LEVELS;
                // Difficulty 1 is what makes the finished campaign unlock FINISH_HARD, which the
                // test looks for.
                CampaignData.difficulty = 1;
                break;
            case Mode.Tournament:
            case Mode.TournamentFinal:
                CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
                CampaignData.level = CampaignData.NUMBER_OF_LEVELS;
                TournamentData.hasStarted = true;
                if (mode == Mode.TournamentFinal)
                {
                    // The final is the round of tier 1: its win takes the tournament.
                    TournamentData.StartTournament(0);
                    // Set after StartTournament, so the tier stands whatever round that call
                    // begins with.
                    TournamentData.tier = 1;
                    TournamentData.Save();
                }
                break;
            case Mode.Endless:
                CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
                CampaignData.level = CampaignData.NUMBER_OF_LEVELS;
                break;
        }
        CampaignData.Save();
    }
}
