/*
 * Starts the main menu on a fresh host and checks what each start leaves behind: engine settings,
 * sound preferences, free chests, publisher groups, the sign-in layer and the achievements badge.
 * MenuVisits.Start runs an arrange step first and then makes visit one, so stored state must be
 * prepared in that step. Each later Visit loads the scene again while the statics of the run, such
 * as the greeting count, live on. Starting again on the same data directory stands for the next
 * run of one installation.
 */
namespace Kelvaro.Tests.Screens.MainMenu;

/// <summary>The main menu's start: the shared services, the long-standing player's chest, the greeting.</summary>
public class MainMenuStartTests
{
    [Fact]
    public void The_start_prepares_the_shared_services_and_shows_the_stored_sound_switch()
    {
        // The arrange step stores the sound switch as off and freezes the time scale before the
        // menu exists. The asserts on a time scale of 1 and a muted listener therefore prove that
        // the start itself applied both.
        var menus = MenuVisits.Start(() =>
        {
            PlayerPrefs.SetInt("isMusicEnabled", 0);
            Time.timeScale = 0f;
        });

        Assert.True(LoadingScreen.instance);
        Assert.True(SoundManager.instance);
        Assert.True(CampaignData.LoginDays.Value > 0);
        Assert.True(ShopData.isLoaded);
        Assert.Equal((60, 1f, SleepTimeout.NeverSleep), (Application.targetFrameRate, Time.timeScale, Screen.sleepTimeout));
        var toggle = UiDriver.Find<Toggle>("MusicToggle")!;
        Assert.False(toggle.isOn);
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(UiDriver.Find<RateMenu>("RateMenu"));
        Assert.Equal(1, MenuVisits.Records("login_main"));

        menus.Press("MusicToggle");
        Assert.Equal((true, 1f, 1, 1), (toggle.isOn, AudioListener.volume, PlayerPrefs.GetInt("isMusicEnabled"), PlayerPrefs.GetInt("isEffectsEnabled")));
        // Every later visit of the run checks the player with the publisher; the login is recorded once.
        Assert.Empty(QvCallback.CallsOf("CheckUserIsMonitor"));
        menus.Visit();
        Assert.Single(QvCallback.CallsOf("CheckUserIsMonitor"));
        Assert.Equal(1, MenuVisits.Records("login_main"));
    }

    [Theory]
    // times the application was opened (null: never stored), flag already set -> chests given
    [InlineData(null, false, 0)]
    [InlineData(2, false, 0)]
    [InlineData(3, false, 1)]
    [InlineData(3, true, 0)]
    public void A_long_standing_player_gets_one_basic_chest_once_per_installation(int? opened, bool alreadyTried, int chests)
    {
        // Both starts share this directory, so the second host reads the preferences and inventory
        // the first one stored. With a directory of its own, the second start would count as a new
        // installation and prove nothing.
        var data = BattleFixture.NewDataDirectory();
        var menus = MenuVisits.Start(() =>
        {
            // Null leaves the key unset, which is a different case from a stored number.
            if (opened is int times)
            {
                PlayerPrefs.SetInt("NumberTimesOpenedApp", times);
            }
            if (alreadyTried)
            {
                PlayerPrefs.SetInt("HasAttemptedToGiveLongTermUserFreeChest", 1);
            }
        }, dataDirectory: data);

        Assert.Equal(chests, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        Assert.Equal(chests == 1, Debug.Contains("Give longer term users a free chest"));
        // The flag is set even in the rows that give nothing, so a player who came at two openings
        // has used up the attempt as well.
        Assert.Equal(1, PlayerPrefs.GetInt("HasAttemptedToGiveLongTermUserFreeChest"));

        // The next run of the same installation gives nothing more.
        MenuVisits.Start(dataDirectory: data);
        Assert.Equal(chests, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
    }

    [Fact]
    public void A_fresh_installation_is_greeted_by_the_sign_in_layer_on_every_visit_and_no_visit_counts()
    {
        var menus = MenuVisits.Start();
        // Start has already made visit one. The loop adds visits two to eight, which makes the
        // eight empty offers expected below.
        for (var visit = 2; visit <= 8; visit++)
        {
            menus.Visit();
        }

        Assert.Equal(Enumerable.Repeat("", 8), MenuVisits.ShowAdvOffers());
        Assert.True(menus.Menu.bonuslayer!.activeSelf);
        Assert.Equal((0, 0), (Kelvaro.MainMenu.haveshowtimes, loginbonus.Choicelayerid));
    }

    [Fact]
    public void With_a_day_claimed_the_layer_greets_six_visits_then_tomorrows_reward_and_later_a_card_offer_open()
    {
        var menus = MenuVisits.Start(ClaimToday);
        for (var visit = 2; visit <= 9; visit++)
        {
            // The value is queued just before the ninth visit, so that no draw of an earlier visit
            // can use it up.
            if (visit == 9)
            {
                // The one random value that gives card kind 6.
                Random.SetNextValues(1f);
            }
            menus.Visit();
            // The count starts at zero and grows by one a visit, so visits one to six show the
            // layer and the seventh, which finds six, does not.
            Assert.Equal(visit <= 6, menus.Menu.bonuslayer!.activeSelf);
        }

        var reminder = "-1|0|1|明日可领 英雄试用卡X3|0";
        Assert.Equal(Enumerable.Repeat("", 6).Concat(new[] { reminder, reminder, "f6| 1|1|赢取免费天赋卡, 不限次数 |0" }), MenuVisits.ShowAdvOffers());
        // The first six entries belong to the greeting visits. The range from index 6 leaves
        // visits seven, eight and nine, and only the card offer carries a link other than -1.
        var links = QvCallback.CallsOf("ShowAdv").ConvertAll(call => call.IntAt(6));
        Assert.Equal(new[] { -1, -1, 2 }, links.GetRange(6, 3));
        Assert.Equal(1, loginbonus.Choicelayerid);
        Assert.Equal(9, Kelvaro.MainMenu.haveshowtimes);
    }

    [Fact]
    public void A_video_reward_waiting_brings_the_layer_back_on_its_daily_pack_tab_without_counting()
    {
        var menus = MenuVisits.Start(ClaimToday);
        // Six is the count at which the layer stops greeting, so here it can only return because
        // two watched videos have a reward waiting.
        Kelvaro.MainMenu.haveshowtimes = 6;
        CampaignData.videonum = 2;

        menus.Visit();

        Assert.True(menus.Menu.bonuslayer!.activeSelf);
        Assert.Equal((6, 1), (Kelvaro.MainMenu.haveshowtimes, loginbonus.Choicelayerid));
    }

    [Fact]
    public void A_result_of_the_menus_group_drops_its_entry_and_leaving_closes_the_group_it_holds()
    {
        // The serial number is scripted before the first visit because the menu opens its group as
        // it starts.
        var menus = MenuVisits.Start(() => QvScript.ShowAdvOpens(1, 5));
        Assert.Equal(5, menus.Menu.curgroupserialid);
        menus.Host.RunFrames(2);
        Assert.Equal(5, menus.Menu.curgroupserialid);

        // The result takes effect in the next frame, where the menu drops both its held serial and
        // the map entry. Until then the group stays held, however many frames run.
        QvScript.GroupResult(5, 1);
        menus.Host.RunFrames(1);

        Assert.Equal(-1, menus.Menu.curgroupserialid);
        Assert.False(QvCallback.QvdataMap.ContainsKey(5));

        menus.Visit();
        Assert.Equal(5, menus.Menu.curgroupserialid);
        menus.Visit("Credits");
        Assert.Equal(5, QvCallback.CallsOf("CloseBanner").Last().IntAt(0));
        Assert.False(Kelvaro.MainMenu.instance);
    }

    [Fact]
    public void The_achievements_badge_shows_exactly_while_an_achievements_gems_wait()
    {
        var menus = MenuVisits.Start();
        var badge = menus.Menu.achievementtip!;
        Assert.False(badge.activeSelf);

        // The badge is compared after one frame each time, since it follows the achievement state
        // while frames run and not at the call.
        AchievementsData.Unlock(AchievementsData.AchievementType.FINISH_NORMAL);
        menus.Host.RunFrames(1);
        Assert.True(badge.activeSelf);

        AchievementsData.Reward(nameof(AchievementsData.AchievementType.FINISH_NORMAL));
        menus.Host.RunFrames(1);
        Assert.False(badge.activeSelf);
    }

    /// <summary>The wallet read, today's sign-in day claimed and no video watched.</summary>
    private static void ClaimToday()
    {
        // The wallet is read first so that LoginDays holds the value copied next. A last claim on
        // the first login day means exactly one day claimed.
        CampaignData.LoadgData();
        CampaignData.BonusDays = CampaignData.LoginDays.Value;
        CampaignData.SavegData();
    }
}
