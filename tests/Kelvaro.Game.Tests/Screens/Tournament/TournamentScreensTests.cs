/*
 * Covers the screens around the ladder: which one the scene opens on, the countdown and its two
 * ways to skip, continuing after a loss, and the developer key. Each test puts the tournament
 * store, gems and cards into a known state before the scene loads, presses a button or key, and
 * then checks the screens, the balances and GetTournamentState. The waiting tests set the finish
 * time relative to the host's fixed clock, so the seconds left are exact. The payment test goes
 * further and reads the stores back on a second host, to see what reached the disk.
 */
namespace Kelvaro.Tests.Screens;

public class TournamentScreensTests
{
    public enum State
    {
        Waiting,
        Ready,
        Running,
        Result,
    }

    /// <summary>The shop's way back as an earlier visit left it: a skip or a continue short of its price keeps it.</summary>
    private const int EarlierShopLink = 3;

    private static void Arrange(State state)
    {
        // Ready has no case because a fresh store is already ready to start.
        switch (state)
        {
            case State.Waiting:
                // Finished a minute ago, so nearly the whole wait is still ahead.
                TournamentData.lastTournamentFinishTime = TournamentData.UnixTimeNow() - 60;
                TournamentData.Save();
                break;
            case State.Running:
                TournamentScene.Running(tier: 3);
                break;
            case State.Result:
                // A tournament has to be running before it can be finished. Ending it at tier 3,
                // short of the crown, makes the result a loss.
                TournamentScene.Running(tier: 3);
                TournamentData.FinishTournament();
                break;
        }
    }

    [Theory]
    // state, the scene left -> the screen shown, and whether the back button shows
    [InlineData(State.Waiting, "MainMenu", "timerScreen", true)]
    [InlineData(State.Ready, "MainMenu", "startScreen", true)]
    [InlineData(State.Running, "Game", "tournamentScreen", false)]
    [InlineData(State.Running, "Shop", "tournamentScreen", false)]
    [InlineData(State.Running, "MainMenu", "resumeScreen", true)]
    [InlineData(State.Result, "Game", "winLossCanvas", true)]
    public void The_scene_opens_on_the_screen_of_the_tournaments_state_and_the_way_in(State state, string from, string screen, bool backButton)
    {
        using var scene = TournamentScene.Open(() => Arrange(state), from);
        var menu = TournamentScene.Menu;
        var screens = new Dictionary<string, GameObject?>
        {
            ["timerScreen"] = menu.timerScreen,
            ["startScreen"] = menu.startScreen,
            ["tournamentScreen"] = menu.tournamentScreen,
            ["resumeScreen"] = menu.resumeScreen,
            ["winLossCanvas"] = menu.winLossCanvas,
        };

        foreach (var (name, target) in screens)
        {
            // Reads as (name == screen) == Shown(target), so the expected screen must show and the
            // other four must not. The name is the failure message.
            Assert.True(name == screen == TournamentScene.Shown(target), name);
        }
        Assert.Equal(backButton, TournamentScene.Shown(menu.backButton));
        Assert.Equal(state != State.Result, TournamentScene.Shown(menu.tournamentMusic));
        Assert.False(TournamentScene.Shown(menu.trophyRoom));
        // Every kind's and avatar's portrait is stored, so filling the cache warns of nothing.
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level >= LogLevel.Warning);
        if (screen == "resumeScreen")
        {
            // Tier 3 and difficulty 0, as Arrange stored them, in the words the player sees.
            Assert.Equal("Quarter Finals", TournamentScene.TextOf("ResumeScreen/Round"));
            Assert.Equal("Normal", TournamentScene.TextOf("ResumeScreen/Difficulty"));
            Assert.True(TournamentScene.Shown(menu.resumeScreen!.GetComponent<TournamentGemSelector>()!.normalGem));
            Assert.False(TournamentScene.Shown(menu.resumeScreen.GetComponent<TournamentGemSelector>()!.hardGem));
        }
    }

    [Theory]
    // pay with cards?, seconds left, gems or cards owned -> skipped, left after
    [InlineData(false, 600, 10, true, 0)]
    [InlineData(false, 600, 9, false, 9)]
    [InlineData(false, 59, 0, true, 0)]
    [InlineData(true, 10000, 4, true, 0)]
    [InlineData(true, 10000, 3, false, 3)]
    public void Skipping_the_wait_takes_its_price_or_opens_the_shop_on_the_tab_that_sells_it(bool cards, int secondsLeft, int owned, bool skipped, int left)
    {
        using var scene = TournamentScene.Open(() =>
        {
            // The time left is the wait minus the time since the finish, so a finish at now - wait
            // + secondsLeft leaves exactly secondsLeft.
            TournamentData.lastTournamentFinishTime = TournamentData.UnixTimeNow() - TournamentData.SECONDS_TO_WAIT + secondsLeft;
            TournamentData.Save();
            CampaignData.LoadgData();
            // The currency not being tested is set to zero, so it cannot pay for the skip by
            // mistake.
            ShopData.gems = cards ? 0 : owned;
            ShopData.Save();
            CampaignData.TournaCard = cards ? owned : 0;
            CampaignData.SavegData();
            Shop.LinkSrcid = EarlierShopLink;
        }, from: "MainMenu");
        var timer = TournamentScene.Menu.timerScreen!.GetComponent<TournamentWaitTimer>()!;
        Assert.True(TournamentScene.Shown(timer.waitBoard));
        // One gem for each full minute left, rounded down: 600 s cost 10, while 59 s cost 0 and
        // can be skipped with no gems at all.
        Assert.Equal((secondsLeft / 60).ToString(), timer.gemsToSkipText!.text);
        // For 10000 s this gives 2 hours and 166 % 60 = 46 minutes. Parsing the texts lets a
        // padded number pass as well.
        Assert.Equal((secondsLeft / 3600, secondsLeft / 60 % 60).ToString(), (int.Parse(timer.hoursText!.text), int.Parse(timer.minutesText!.text)).ToString());

        TournamentScene.Press(cards ? "SkipByCardButton" : "SkipButton");

        Assert.Equal(left, cards ? (int)CampaignData.TournaCard : (int)ShopData.gems);
        // A paid skip swaps the screens within the scene, so no time has to run before the start
        // screen shows.
        if (skipped)
        {
            Assert.Equal(TournamentData.STATE.READY_TO_START, TournamentData.GetTournamentState());
            Assert.True(TournamentScene.Shown(TournamentScene.Menu.startScreen));
            return;
        }
        // Only the tab selling the missing currency is asked for: gems after a gem skip, cards
        // after a card skip.
        Assert.Equal((!cards, cards), (Shop.shouldOpenGemShop, Shop.shouldOpenCardShop));
        // The loader holds the next scene back for a minimum time, so the shop becomes active only
        // after some frames.
        scene.RunSeconds(0.5f);
        Assert.Equal("Shop", TournamentScene.ActiveScene);
        Assert.Equal(EarlierShopLink, Shop.LinkSrcid);
        Assert.Equal(TournamentData.STATE.WAITING, TournamentData.GetTournamentState());
    }

    [Fact]
    public void The_countdown_turns_to_the_ready_board_when_the_wait_runs_out_while_it_shows()
    {
        using var scene = TournamentScene.Open(() =>
        {
            TournamentData.lastTournamentFinishTime = TournamentData.UnixTimeNow() - TournamentData.SECONDS_TO_WAIT + 30;
            TournamentData.Save();
        }, from: "MainMenu");
        var menu = TournamentScene.Menu;
        var timer = menu.timerScreen!.GetComponent<TournamentWaitTimer>()!;
        // The bar's width is the share of the wait still left, so it shrinks towards zero.
        Assert.Equal(30f / TournamentData.SECONDS_TO_WAIT, timer.barTransform!.localScale.x, 6);

        // Moves the clock by exactly the 30 s left. The next frame has to notice that nothing
        // remains.
        TournamentScene.Clock.Advance(TimeSpan.FromSeconds(30));
        scene.RunFrames(1);

        Assert.True(TournamentScene.Shown(timer.readyToStartBoard));
        Assert.False(TournamentScene.Shown(timer.waitBoard));
        // Running out of time only offers the start. The start screen comes with the button on the
        // ready board.
        Assert.False(TournamentScene.Shown(menu.startScreen));
        TournamentScene.Press("ReadyToStartBoard/StartButton");
        Assert.True(TournamentScene.Shown(menu.startScreen));
    }

    [Theory]
    // gems owned, presses of the button before the next scene is in -> continued
    [InlineData(100, 1, true)]
    [InlineData(99, 1, false)]
    [InlineData(250, 2, true)]
    public void Continuing_after_a_loss_replays_the_lost_round_for_gems_once_or_opens_the_gem_shop(int gems, int presses, bool continues)
    {
        using var scene = TournamentScene.Open(() =>
        {
            Arrange(State.Result);
            ShopData.gems = gems;
            ShopData.Save();
            Shop.LinkSrcid = EarlierShopLink;
        });
        // Noted before the press, to show that the replayed round is against the same opponent who
        // won.
        var opponent = TournamentData.GetOpponent(0)!.type;
        var analytics = new RecordingAnalytics();
        KelvaroAnalytics.Service = analytics;

        // The result screen stays up while the loader holds the next scene back for its minimum.
        for (var press = 0; press < presses; press++)
        {
            // With 250 gems a second press could be paid as well. Ending at 150 and not 50 shows
            // that the round is charged once.
            TournamentScene.Press("LossScreen/ContinueButton");
            scene.RunFrames(1);
        }
        scene.RunSeconds(0.5f);

        if (!continues)
        {
            Assert.Equal("Shop", TournamentScene.ActiveScene);
            Assert.Equal(EarlierShopLink, Shop.LinkSrcid);
            // The result is still pending, so a player back from the shop can be shown it again.
            Assert.True(TournamentData.shouldShowWinLoss);
            Assert.Equal(gems, (int)ShopData.gems);
            return;
        }
        // The price is 100, so owning exactly 100 is enough and leaves 0, while 99 leads to the
        // shop with nothing taken.
        Assert.Equal(gems - 100, (int)ShopData.gems);
        Assert.Single(analytics.Events, "Continue Tournament");
        Assert.Equal(TournamentData.STATE.IN_PROGRESS, TournamentData.GetTournamentState());
        var ladder = TournamentScene.Ladder;
        // The tier stays at 3: continuing repeats the lost round and does not move the player on
        // or back.
        Assert.Equal(3, TournamentData.tier);
        Assert.Equal(TournamentLadder.DisplayName(opponent), ladder.opponentName!.text);
    }

    public enum Payment
    {
        SkipForGems,
        SkipForCards,
        ContinueForGems,
    }

    [Theory]
    // what is paid, whether the process dies at the action's write -> gems, cards and state a new host reads
    [InlineData(Payment.SkipForGems, false, 0, 4, TournamentData.STATE.READY_TO_START)]
    [InlineData(Payment.SkipForGems, true, 10, 4, TournamentData.STATE.WAITING)]
    [InlineData(Payment.SkipForCards, false, 10, 0, TournamentData.STATE.READY_TO_START)]
    [InlineData(Payment.SkipForCards, true, 10, 4, TournamentData.STATE.WAITING)]
    [InlineData(Payment.ContinueForGems, false, 0, 4, TournamentData.STATE.IN_PROGRESS)]
    [InlineData(Payment.ContinueForGems, true, 100, 4, TournamentData.STATE.WIN_LOSS)]
    public void A_skip_or_a_continue_saves_its_payment_and_the_tournament_in_one_write(Payment payment, bool crash, int gems, int cards, TournamentData.STATE state)
    {
        // Counts the writes of the preference files and can be told to fail one, which stands for
        // the process dying at that moment.
        var files = new CrashingPreferenceFiles();
        // Ten minutes of the wait left, which cost 10 gems or 4 cards; or a lost tournament, 100 gems to continue.
        using var scene = TournamentScene.Open(() =>
        {
            if (payment == Payment.ContinueForGems)
            {
                Arrange(State.Result);
            }
            else
            {
                TournamentData.lastTournamentFinishTime = TournamentData.UnixTimeNow() - TournamentData.SECONDS_TO_WAIT + 600;
                TournamentData.Save();
            }
            // Both currencies are funded, so the expected values also show that the one not used
            // for paying keeps its amount.
            ShopData.gems = payment == Payment.ContinueForGems ? 100 : 10;
            ShopData.Save();
            CampaignData.LoadgData();
            CampaignData.TournaCard = 4;
            CampaignData.SavegData();
        }, from: "MainMenu", preferenceFiles: files);
        // Taken after the setup and the scene load, so the difference below counts only what the
        // press writes.
        var writes = files.Writes;
        if (crash)
        {
            // Armed only now, because the setup's own saves would otherwise use up the crash.
            files.CrashAtNextWrite();
        }

        TournamentScene.Press(payment switch
        {
            Payment.SkipForGems => "SkipButton",
            Payment.SkipForCards => "SkipByCardButton",
            _ => "LossScreen/ContinueButton",
        });

        // Exactly one write per payment. With two, a crash in between could leave the gems gone
        // and the wait still running. The write that crashes is not counted.
        Assert.Equal(writes + (crash ? 0 : 1), files.Writes);
        // A second host on the same folder, without the crashing files, stands for the next start
        // of the game. All three stores are loaded again, so nothing from memory reaches the
        // assertion.
        BattleFixture.CreateHost(dataDirectory: scene.DataDirectory);
        ShopData.Load();
        CampaignData.LoadgData();
        TournamentData.Load();
        // After a crash the old balance and the old state must both be there, for example 10 gems
        // and WAITING. Otherwise both must be new.
        Assert.Equal((gems, cards, state), ((int)ShopData.gems, (int)CampaignData.TournaCard, TournamentData.GetTournamentState()));
    }

    [Theory]
    // editor, developer switch -> the key moves the round on
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_round_key_works_only_in_the_editor_with_the_developer_switch(bool editor, bool developer, bool moves)
    {
        // Entered from "Game", the default, so the running tournament opens on the ladder and not
        // on the resume screen.
        using var scene = TournamentScene.Open(() => Arrange(State.Running), editor: editor, developerMode: developer);

        InputFeed.TapKey(KeyCode.N);
        scene.RunFrames(2);

        // Tiers count down, so moving a round on takes 3 to 2. With either condition missing the
        // key leaves the tier at 3.
        Assert.Equal(moves ? 2 : 3, TournamentData.tier);
    }
}
