/*
 * Drives the endless-mode scenes in a hosted engine and checks where each visit ends and what it
 * leaves in the run's static data. A test passes MenuVisits.Start a setup delegate, a scene name
 * and its own data directory, then presses buttons, taps keys or runs the host's clock, and last
 * reads menus.Scene together with EndlessNightsData, CampaignData or PlayerPrefs. IntroSeen and
 * RunUnderWay are the usual setup steps: without the first, opening EndlessNightsPlay leads on to
 * the intro and the menu cannot be tested.
 */
using Kelvaro.Tests.Screens.MainMenu;

namespace Kelvaro.Tests.Screens.Endless;

/// <summary>The endless mode's own scenes: the menu, the intro and the end of a run, visited through the loader.</summary>
public class EndlessScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share saved
    /// data, and Dispose removes the directory after the case.
    /// </summary>
    private readonly string dataDirectory = BattleFixture.NewDataDirectory();

    public void Dispose() => BattleFixture.DeleteDataDirectory(dataDirectory);

    /// <summary>
    /// Leaving out IntroSeen is what sends this visit to the intro. The key is already 1 on
    /// arrival, so the film need not finish to count as seen. The old run is dropped only at the
    /// end of the film: the day is still 3 after five seconds and 0 after nine.
    /// </summary>
    [Fact]
    public void The_first_visit_goes_to_the_intro_which_abandons_the_run_starts_a_new_one_and_goes_to_its_first_night()
    {
        var menus = MenuVisits.Start(() => RunUnderWay(3), scene: "EndlessNightsPlay", dataDirectory: dataDirectory);
        menus.Host.RunFrames(MenuVisits.LoadFrames);
        Assert.Equal("EndlessNightsIntro", menus.Scene);
        Assert.Equal(1, PlayerPrefs.GetInt(EndlessNightsData.INTRO_SEEN_KEY, 0));
        // The run goes on while the film plays.
        menus.Host.RunSeconds(5f);
        Assert.Equal(3, EndlessNightsData._currentDay);

        menus.Host.RunSeconds(4f);

        Assert.Equal(CampaignData.HaveResForBattle() ? "Army" : "Game", menus.Scene);
        Assert.Equal(0, EndlessNightsData._currentDay);
        // The day counter starts at zero, so an abandoned run at day 3 had reached its fourth
        // night, and 4 becomes the best result.
        Assert.Equal(4, EndlessNightsData._bestDaysSurvived);
        Assert.True(CampaignData.IsInEndlessNightsMode());
        Assert.Equal(CampaignData.NUMBER_OF_LEVELS, CampaignData.level);
        Assert.Equal(1, Debug.Entries.Count(entry => entry.Message == "Starting new Endless Nights Campaign"));
    }

    [Fact]
    public void Without_a_run_the_menu_hides_continue_and_a_new_run_goes_to_the_intro_at_once()
    {
        var menus = MenuVisits.Start(() =>
        {
            IntroSeen();
            EndlessNightsData._totalZombiesKilled = 57;
            EndlessNightsData._bestDaysSurvived = 6;
        }, scene: "EndlessNightsPlay", dataDirectory: dataDirectory);

        Assert.False(UiDriver.Find<Button>("ContinueButton"));
        Assert.Equal(("57", "6"), (TextOf("TotalZombiesKilled"), TextOf("BestDaysSurvived")));
        menus.Press("NewGameButton");
        Assert.Equal("EndlessNightsIntro", menus.Scene);
    }

    /// <summary>
    /// Pressing for a new run must change nothing by itself: the scene stays and the Yes button
    /// appears. The test leaves that question unanswered and continues, so day 3 has to survive.
    /// </summary>
    [Fact]
    public void With_a_run_under_way_a_new_run_asks_first_and_continue_goes_on_with_the_run()
    {
        var menus = MenuVisits.Start(() =>
        {
            IntroSeen();
            RunUnderWay(3);
        }, scene: "EndlessNightsPlay", dataDirectory: dataDirectory);
        Assert.Equal("(Night 4)", TextOf("CurrentDay"));

        menus.Press("NewGameButton");
        Assert.Equal("EndlessNightsPlay", menus.Scene);
        Assert.True(UiDriver.Find<Button>("AreYouSure/YesButton"));

        menus.Press("ContinueButton");
        Assert.Equal(CampaignData.HaveResForBattle() ? "Army" : "Game", menus.Scene);
        Assert.Equal(3, EndlessNightsData._currentDay);
        Assert.True(CampaignData.IsInEndlessNightsMode());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continuing_goes_through_the_army_hub_only_with_something_to_spend_there(bool withPoints)
    {
        var menus = MenuVisits.Start(() =>
        {
            IntroSeen();
            RunUnderWay(2);
            // The points are set and saved after the switch, while endless mode is the current
            // one.
            EndlessNightsData.SwitchToEndlessNightsMode();
            CampaignData.upgradePoints = withPoints ? 2 : 0;
            CampaignData.Save();
            // With gems at zero only the upgrade points differ between the two cases, and the
            // check of HaveResForBattle below confirms that before the button is pressed.
            ShopData.gems = 0;
        }, scene: "EndlessNightsPlay", dataDirectory: dataDirectory);
        var spend = CampaignData.HaveResForBattle();
        Assert.Equal(withPoints, spend);

        // PressOnly does not run the load, so the link id and the level can be read before the
        // next scene starts.
        Assert.True(menus.PressOnly("ContinueButton"));

        Assert.Equal(spend ? EndlessNightsMenu.ARMY_LINK : 0, Army.LinkSrcid);
        if (!spend)
        {
            Assert.Equal(Army.ENDLESS_LEVEL, Game.levelToLoad);
        }
        menus.Host.RunFrames(MenuVisits.LoadFrames);
        Assert.Equal(spend ? "Army" : "Game", menus.Scene);
    }

    [Fact]
    public void The_end_of_a_run_tells_the_nights_reached_then_sounds_the_fanfare_and_the_music()
    {
        var menus = MenuVisits.Start(() => EndlessNightsData.daysSurvivedInLastRun = 3, scene: "EndOfNights", dataDirectory: dataDirectory);
        var trumpet = UiDriver.Find<AudioSource>("Trumpet")!;
        var music = UiDriver.Find<AudioSource>("Music")!;

        Assert.Equal("You have survived for 3 nights!", TextOf("Result"));
        Assert.False(trumpet.isPlaying);
        // The trumpet has to start within 1.1 s while the music is still silent; the music has to
        // be playing by about 3.1 s.
        menus.Host.RunSeconds(1.1f);
        Assert.Equal((true, false), (trumpet.isPlaying, music.isPlaying));
        menus.Host.RunSeconds(2f);
        Assert.True(music.isPlaying);

        InputFeed.TapKey(KeyCode.Escape);
        menus.Host.RunFrames(MenuVisits.LoadFrames);
        Assert.Equal("MainMenu", menus.Scene);
    }

    private static void IntroSeen() => PlayerPrefs.SetInt(EndlessNightsData.INTRO_SEEN_KEY, 1);

    /// <summary>
    /// The night is counted from zero: 3 is shown on the menu as "(Night 4)".
    /// </summary>
    private static void RunUnderWay(int night)
    {
        EndlessNightsData._currentDay = night;
        PlayerPrefs.Save();
    }

    private static string TextOf(string name) => UiDriver.Find<Text>(name)!.text;
}
