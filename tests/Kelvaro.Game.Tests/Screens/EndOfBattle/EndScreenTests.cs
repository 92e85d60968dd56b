/*
 * Plays battles to a pause, a win or a defeat and checks the screens that follow: who holds time
 * at zero, which offers are requested, how bonus cards turn into gems, and which unlock popups
 * appear before the battle is left. Battles come from WinCheckTests.StartedBattle or, when the
 * briefing scroll should still be up, from BattleFixture.Start. Calls to the advertising bridge
 * are recorded by QvCallback, and QvScript plays the SDK's answers back. The screens keep static
 * counters and flags, so tests set them after the battle is created and before the screen opens.
 */
using Kelvaro.Tests.Battle;

namespace Kelvaro.Tests.Screens.EndOfBattle;

public class EndScreenTests
{
    [Theory]
    [InlineData("End/Campaign", "CampaignMenu")]
    [InlineData("End/Tournament", "TournamentMenu")]
    [InlineData("End/Endless", "EndlessNightMenu")]
    public void The_pause_screen_holds_time_at_zero_and_shows_the_panel_of_the_game_type(string level, string panel)
    {
        using var battle = WinCheckTests.StartedBattle(level, () =>
        {
            // Only the tournament case needs its own save slot; it has to be selected in the
            // arrange step, before the level starts.
            if (level == "End/Tournament")
            {
                CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            }
        });
        var pause = battle.Game.hud!.pauseMenu!;
        var menu = pause.GetComponent<PauseMenu>()!;
        SoundSettingsData.SetMusicEnabled(false);

        InputFeed.TapKey(KeyCode.Escape);
        battle.RunFrames(2);

        Assert.True(pause.activeSelf);
        Assert.False(menu.toggleMusic!.isOn);
        Assert.Equal(panel, string.Join(",", new[] { menu.campaignMenu!, menu.tournamentMenu!, menu.endlessNightMenu! }.Where(o => o.activeSelf).Select(o => o.name)));
        // Something else setting the scale back to 1 must not let the battle run on. One frame
        // later it is 0 again, so the pause screen enforces it repeatedly and not just on opening.
        Time.timeScale = 1f;
        battle.RunFrames(1);
        Assert.Equal(0f, Time.timeScale);
        var time = Time.time;
        battle.RunSeconds(1f);
        // Time.time is scaled time, so it stands still however many frames are run while the scale
        // is 0.
        Assert.Equal(time, Time.time);

        Assert.True(UiDriver.Press("PauseMenu/ResumeButton"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pause.activeSelf);
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("ResumeButton")]
    public void Closing_the_pause_screen_over_the_briefing_scroll_leaves_the_battle_waiting_on_the_scroll(string close)
    {
        // Two things stop time here, the scroll and the pause screen. Closing the pause must not
        // restore a scale of 1 while the scroll is still waiting, or the enemy would earn gold
        // before the battle has begun.
        using var battle = BattleFixture.Start("Level3");
        var game = battle.Game;
        var pause = game.hud!.pauseMenu!;
        var enemyGold = game.enemyTeam!.gold;

        PauseAndClose(battle, close);
        var time = Time.time;
        battle.RunFrames(600);

        Assert.False(pause.activeSelf);
        Assert.True(game.hud.startOfGameScroll!.gameObject.activeSelf);
        Assert.Equal((0f, time, enemyGold, false), (Time.timeScale, Time.time, game.enemyTeam.gold, game.hasStarted));
        battle.PressScrollButton();
        battle.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(game.hasStarted);
        Assert.True(Time.time > time);
    }

    [Fact]
    public void Quitting_from_the_pause_over_the_briefing_scroll_reaches_the_map_with_time_running()
    {
        using var battle = BattleFixture.Start("Level3");
        InputFeed.TapKey(KeyCode.Escape);
        battle.RunFrames(2);

        Assert.True(UiDriver.Press("PauseMenu/CampaignMenu/QuitButton"));
        // Both the scroll and the pause are still open when quitting, so neither gets its normal
        // close. The scale must still be 1 on the map, since it is global and outlives the scene.
        battle.RunFrames(60);

        Assert.Equal(("Map", 1f), (SceneManager.GetActiveScene().name, Time.timeScale));
    }

    /// <summary>Opens the pause screen by the back key and closes it by <paramref name="close"/>: the back key again, or the pause's button of that name.</summary>
    internal static void PauseAndClose(BattleFixture battle, string close)
    {
        // Opening by key is given two frames to take effect and closing by key one, because key
        // taps are read during a frame. The button press acts at once and needs no frame. The
        // final check guards callers against measuring a battle that is still paused.
        var pause = battle.Game.hud!.pauseMenu!;
        InputFeed.TapKey(KeyCode.Escape);
        battle.RunFrames(2);
        Assert.True(pause.activeSelf);
        if (close == "back key")
        {
            InputFeed.TapKey(KeyCode.Escape);
            battle.RunFrames(1);
        }
        else
        {
            Assert.True(UiDriver.Press("PauseMenu/" + close));
        }
        Assert.False(pause.activeSelf);
    }

    [Fact]
    public void Each_pause_rotates_the_offer_and_a_finished_first_group_with_a_free_type_opens_one_banner()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        var pause = battle.Game.hud!.pauseMenu!;
        // Ties group id 40 to offer position 13, so that GroupOver(40) further down is recognised
        // as the end of that position's group.
        QvScript.ShowAdvOpens(13, 40);
        CampaignData.QvFreetype = 1;

        // Four pauses show that the rotation has three steps: the fourth request repeats the
        // first. Each line of the expected array joins arguments 0, 4 and 6 of one ShowAdv call.
        for (var i = 0; i < 4; i++)
        {
            pause.SetActive(true);
            battle.RunFrames(2);
            pause.SetActive(false);
        }
        Assert.Equal(new[] { "13 z20|10|1|免费领10钻石,继续|0 -1", "13 f1|1|1|1张翻倍卡|0 2", "14 29|1|1|免广告+300钻+32张卡 只要9元|0 -1", "13 z20|10|1|免费领10钻石,继续|0 -1" },
            QvCallback.CallsOf("ShowAdv").Select(call => call.IntAt(0) + " " + call.TextAt(4) + " " + call.IntAt(6)));

        pause.SetActive(true);
        battle.RunFrames(2);
        // A banner is told apart by 3 as argument 1. None may have been requested before the group
        // is over, so the single one found afterwards was caused by GroupOver.
        Assert.DoesNotContain(QvCallback.CallsOf("ShowAdv"), call => call.IntAt(1) == 3);
        QvScript.GroupOver(40);
        battle.RunFrames(3);
        var banners = QvCallback.CallsOf("ShowAdv").Where(call => call.IntAt(1) == 3).ToList();
        Assert.Single(banners);
        Assert.Equal((14, 0, 2), (banners[0].IntAt(0), banners[0].IntAt(2), banners[0].IntAt(3)));
        // The four pauses of the loop plus this one make five; the banner itself does not count as
        // a pause.
        Assert.Equal(5, PauseMenu.countnum);
    }

    [Fact]
    public void Without_a_free_type_no_banner_follows_the_finished_group()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        QvScript.ShowAdvOpens(13, 40);
        CampaignData.QvFreetype = 0;

        // The same steps as in the banner test but with the free type at 0, so the pause's own
        // request must remain the only ShowAdv call.
        battle.Game.hud!.pauseMenu!.SetActive(true);
        QvScript.GroupOver(40);
        battle.RunFrames(3);

        Assert.Single(QvCallback.CallsOf("ShowAdv"));
    }

    [Fact]
    public void Four_bonus_presses_spend_one_one_one_and_four_cards_for_nine_times_the_base_in_one_write_each()
    {
        using var battle = WonCampaignBattle(out var menu);
        var data = battle.DataDirectory;
        var baseReward = menu.baserewardnums.Value;
        // A zero base would make the sums below hold without any bonus being paid.
        Assert.True(baseReward > 0);
        CampaignData.DoubleCard = 7;
        battle.RunFrames(1);
        Assert.Equal(("7", "只需1张卡,钻石再翻1倍", "已翻0倍"), (menu.cardremain!.text, menu.doubletip!.text, menu.doubleresult!.text));
        var gems = ShopData.gems.Value;

        // Each pair is the total multiple so far and the cards left. From 7 cards the presses cost
        // 1, 1, 1 and 4, leaving 6, 5, 4 and 0, while the multiple grows by 1, 2, 2 and 4 to reach
        // 1, 3, 5 and 9. The multiples are cumulative, so each is compared with the gems held
        // before the first press.
        var expected = new[] { (1, 6), (3, 5), (5, 4), (9, 0) };
        foreach (var (multiple, cards) in expected)
        {
            Assert.True(UiDriver.Press("WinScreen/DoubleCard/BuyButton"));
            Assert.Equal((gems + baseReward * multiple, cards), (ShopData.gems.Value, CampaignData.DoubleCard.Value));
        }
        battle.RunFrames(1);
        Assert.Equal(("已翻9倍", "只需4张卡,钻石再翻4倍", "0"), (menu.doubleresult.text, menu.doubletip.text, menu.cardremain.text));
        // A fifth press still finds its button but changes nothing: the gems stay at nine times
        // the base.
        Assert.True(UiDriver.Press("WinScreen/DoubleCard/BuyButton"));
        Assert.Equal(gems + baseReward * 9, ShopData.gems.Value);

        // A new process on the same folder, with nothing saved since: the cards and the gems went together.
        BattleFixture.CreateHost(dataDirectory: data);
        CampaignData.LoadgData();
        ShopData.Load();
        Assert.Equal((0, gems + baseReward * 9), (CampaignData.DoubleCard.Value, ShopData.gems.Value));
    }

    [Fact]
    public void With_no_cards_and_video_support_the_video_button_shows_until_a_video_grants_a_card()
    {
        using var battle = WonCampaignBattle(out var menu);
        // Video support and the group id must be in place before the frame that refreshes the
        // buttons and before the press. The refresh with 0 cards is what swaps the buy button for
        // the video button.
        QvCallback.QvSupporttype = 1;
        QvScript.ShowAdvOpens(12, 77);
        CampaignData.DoubleCard = 0;
        battle.RunFrames(1);
        Assert.True(menu.videobtn!.gameObject.activeSelf);
        Assert.False(menu.buybtn!.gameObject.activeSelf);

        Assert.True(UiDriver.Press("WinScreen/DoubleCard/VideoButton"));
        // The menu keeps the id returned for position 12. GroupResult passes the same 77 below,
        // which is how the result finds its way to this menu.
        Assert.Equal(77, menu.curgroupserialid);
        Assert.True(menu.haveshowbanner);
        Assert.Equal("f1|1|1|看视频,1张翻倍卡|0", QvCallback.CallsOf("ShowAdv").Last().TextAt(4));

        // The SDK reports the video watched: its card arrives through the bridge on the next frame.
        QvScript.GroupResult(77, 1, "f1");
        battle.RunFrames(1);
        Assert.Equal(1, CampaignData.DoubleCard.Value);
        Assert.False(menu.videobtn.gameObject.activeSelf);
        Assert.True(menu.buybtn.gameObject.activeSelf);
    }

    [Fact]
    public void A_win_without_a_base_reward_hides_the_bonus_and_spends_no_card()
    {
        using var battle = WinCheckTests.StartedBattle("End/Tournament", () =>
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            TournamentData.hasStarted = true;
        });
        battle.Game.Win();
        battle.RunSeconds(4.5f);
        var menu = battle.Game.hud!.winScreen!.GetComponent<WinMenu>()!;
        CampaignData.DoubleCard = 5;
        var gems = ShopData.gems.Value;

        // Called directly instead of through the button, because the bonus panel is hidden in this
        // case. Even with 5 cards in hand it must spend none, add no gems and leave haveaddednum
        // at 0.
        menu.AddDoubleCard();
        battle.RunFrames(1);

        Assert.False(menu.doubleCardPanel!.activeSelf);
        Assert.Equal((5, gems, 0), (CampaignData.DoubleCard.Value, ShopData.gems.Value, menu.haveaddednum));
    }

    /// <summary>
    /// The rows show which input wins. At count 0 a first run gets the card offer, while consume
    /// type 31 gets the paid offer at count 0 and, even in a first run, at count 1. Count 2, or
    /// consume type 30, falls through to show type 2 with an empty offer text.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0, 1, "-1|1|1|使用翻倍卡,结算最多可翻5倍|0")]
    [InlineData(0, false, 31, 1, "21|1|1|免广告+100钻 只要3元|0")]
    [InlineData(1, true, 31, 1, "21|1|1|免广告+100钻 只要3元|0")]
    [InlineData(2, false, 31, 2, "")]
    [InlineData(0, false, 30, 2, "")]
    public void The_win_screen_chooses_its_offer_by_count_first_run_and_consume_type(int count, bool firstRun, int consumeType, int showType, string offer)
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        // Set after the battle has started and before the win, because the win screen reads these
        // statics when it opens and then raises countnum by one.
        WinMenu.countnum = count;
        QvCallback.IsFirstLogin = firstRun;
        CampaignData.ConsumeType = consumeType;

        battle.Game.Win();
        battle.RunSeconds(4.5f);

        // Filtered by position 14, since other positions may also have been requested during the
        // same win. Single also fails if the screen asks twice.
        var call = QvCallback.CallsOf("ShowAdv").Single(c => c.IntAt(0) == 14);
        Assert.Equal((showType, offer), (call.IntAt(1), call.TextAt(4)));
        Assert.Equal(count + 1, WinMenu.countnum);
    }

    /// <summary>
    /// Counts 0 and 1 are the first two defeats and get the gift with show type 1; count 2 is the
    /// third and gets show type 2 with no text. The tip is shown in all three rows.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "z20|10|1|不要气馁,送10钻强化技能，继续|0")]
    [InlineData(1, 1, "z20|10|1|不要气馁,送10钻强化技能，继续|0")]
    [InlineData(2, 2, "")]
    public void In_the_first_run_the_first_two_defeats_offer_the_free_gift_and_show_the_tip(int count, int showType, string offer)
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        DefeatMenu.countnum = count;
        QvCallback.IsFirstLogin = true;

        battle.Game.Lose();
        battle.RunSeconds(3.5f);

        var call = QvCallback.CallsOf("ShowAdv").Single();
        Assert.Equal((14, showType, offer), (call.IntAt(0), call.IntAt(1), call.TextAt(4)));
        Assert.Equal(Localization.GetTranslation("level_1_tip"), battle.Game.hud!.defeatScreen!.GetComponent<DefeatMenu>()!.description!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_defeat_in_the_tournament_slot_shows_the_opponent_line_or_without_one_the_tip(bool withOpponent)
    {
        // A campaign level played in the tournament slot, as the debug scene starts one.
        using var battle = WinCheckTests.StartedBattle("End/Campaign", () => CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT));
        // The opponent must be attached before the defeat, as the screen picks its line when it
        // opens. With a single entry in aiWon the chosen line is certain.
        if (withOpponent)
        {
            var opponent = new GameObject("Opponent").AddComponent<Personality>();
            opponent.aiWon.Add("Too easy!");
            battle.Level.personality = opponent;
        }

        battle.Game.Lose();
        battle.RunSeconds(3.5f);

        var description = battle.Game.hud!.defeatScreen!.GetComponent<DefeatMenu>()!.description!.text;
        Assert.Equal(withOpponent ? "Too easy!" : Localization.GetTranslation("level_1_tip"), description);
        // The log entry marks the fallback, so it must be present exactly when no opponent was
        // attached.
        Assert.Equal(!withOpponent, Debug.Contains("Defeat in the tournament slot without an opponent's lines"));
    }

    [Fact]
    public void A_win_reaching_level_two_shows_the_bow_then_the_castle_archer_then_leaves_the_battle()
    {
        // Starting from a saved level 1, the win raises the campaign to level 2, which is what
        // queues the unlocks.
        using var battle = WinCheckTests.StartedBattle("End/Campaign", () =>
        {
            CampaignData.level = 1;
            CampaignData.Save();
        });
        battle.Game.Win();
        battle.RunSeconds(4.5f);
        var popup = battle.Game.hud!.unitUnlockedMenu!.GetComponent<UnitUnlocked>()!;

        Assert.True(UiDriver.Press("WinScreen/ContinueButton"));
        // The popup takes a unit off the queue as it shows it, so the list is already empty while
        // the second one is still on screen. Closing then shows the next unit, or leaves for the
        // Army scene when nothing is left.
        Assert.Equal("Zazarodu", Shown(popup));
        Assert.True(UiDriver.Press("UnitUnlockedMenu/CloseButton"));
        Assert.Equal("Castle Zazarodu", Shown(popup));
        Assert.Empty(UnitUnlocked.unitsToUnlock);
        Assert.True(UiDriver.Press("UnitUnlockedMenu/CloseButton"));
        battle.RunSeconds(1f);

        Assert.Equal("Army", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_popup_shown_with_nothing_queued_hides_itself()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        var menu = battle.Game.hud!.unitUnlockedMenu!;

        // No frame runs between this line and the check: the popup switches itself off while it is
        // being activated.
        menu.SetActive(true);

        Assert.False(menu.activeSelf);
        Assert.True(Debug.Contains("Nothing to unlock so disable"));
    }

    /// <summary>
    /// Joins every active text under the popup, so an exact match also proves that no text of
    /// another unit is showing.
    /// </summary>
    private static string Shown(UnitUnlocked popup) => string.Join(",", popup.GetComponentsInChildren<Text>().Select(text => text.text));

    /// <summary>
    /// Hands over a won battle with its win screen open, at campaign level 2, where the bonus panel
    /// is shown. The 4.5 seconds cover the delay between the win and the screen. The caller owns
    /// the returned battle and must dispose it.
    /// </summary>
    private static BattleFixture WonCampaignBattle(out WinMenu menu)
    {
        var battle = WinCheckTests.StartedBattle("End/Campaign", () =>
        {
            CampaignData.level = 2;
            CampaignData.Save();
        });
        battle.Game.Win();
        battle.RunSeconds(4.5f);
        menu = battle.Game.hud!.winScreen!.GetComponent<WinMenu>()!;
        Assert.True(menu.doubleCardPanel!.activeSelf);
        return battle;
    }
}
