/*
 * Checks the static analytics facade and the iOS and Android game-services menus against recording
 * doubles. Each test builds its host first, then puts its doubles in place, calls the facade or a
 * menu, and reads what the doubles recorded and what reached the debug log. The menu tests run
 * frames before they look at buttons, because the components set their buttons in those frames.
 * Two tests build menus by hand from bare objects, and one starts the main menu per platform and
 * lists what can be pressed.
 */
using Kelvaro.Tests.Screens.MainMenu;

namespace Kelvaro.Tests.Services;

/// <summary>The analytics facade's forms and the game-services buttons on a running host.</summary>
public class GameServicesTests
{
    /// <summary>
    /// Parents a stand-alone object under the menu, so a hand-built menu has a button object to
    /// switch on and off without a scene.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform);
        return child;
    }

    [Fact]
    public void Every_named_report_is_sent_each_time_and_data_without_a_name_sends_nothing()
    {
        BattleFixture.CreateHost();
        var analytics = new RecordingAnalytics();
        KelvaroAnalytics.Service = analytics;
        RecordingGameServices.SignIn();

        // Data and an id do not make up for a missing name: the null name here and the empty one
        // below both leave the recorder untouched.
        KelvaroAnalytics.ReportEvent(null, new Dictionary<string, object> { ["increment"] = 4 }, "achievement-id");
        KelvaroAnalytics.ReportEvent("", "achievement-id");
        KelvaroAnalytics.ReportEvent("Level Completed");
        KelvaroAnalytics.ReportEvent("Level Completed");
        KelvaroAnalytics.ReportEvent("Win Tournament", "crown-id");
        KelvaroAnalytics.ReportEvent("Award Stars", new Dictionary<string, object> { ["stars"] = 3 }, null);
        // The transaction takes another route, so the event list below holds four names and not
        // five.
        KelvaroAnalytics.ReportTransaction("gems", "transaction", 0.99f, "USD");

        Assert.Equal(new[] { "Level Completed", "Level Completed", "Win Tournament", "Award Stars" }, analytics.Events);
        // Entry 2 is "Win Tournament", sent with an id only, so it carries no data; entry 3 is
        // "Award Stars" with its dictionary.
        Assert.Null(analytics.Data[2]);
        Assert.Equal(3, analytics.Data[3]!["stars"]);
        Assert.DoesNotContain(Debug.Entries, entry => entry.Message.StartsWith("Analytics fail", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "Is authenticated", 1)]
    [InlineData(false, "Problem authenticating", 0)]
    public void The_ios_sign_in_stores_its_answer_and_shows_the_leaderboard_or_the_sign_in_again(bool answer, string line, int stored)
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var host = BattleFixture.CreateHost(dataDirectory: data, platform: RuntimePlatform.IPhonePlayer);
            var services = RecordingGameServices.SignIn();
            services.SignInAnswer = answer;
            var menu = new GameObject("IOSMainMenu").AddComponent<IOSMainMenu>();
            menu.signinButton = Child(menu.gameObject, "SignIn");
            menu.leaderboardButton = Child(menu.gameObject, "Leaderboard");
            menu.leaderboardButton.SetActive(false);
            // One frame already hides the sign-in button, so its state after Login comes from the
            // answer.
            host.RunFrames(1);
            Assert.False(menu.signinButton.activeSelf);

            menu.Login();

            Assert.True(Debug.Contains("Attempt to login to gamecenter"));
            Assert.True(Debug.Contains(line));
            Assert.Equal((answer, !answer), (menu.leaderboardButton.activeSelf, menu.signinButton.activeSelf));

            // A second host on the same folder shows that the answer was saved. The default of -1
            // keeps a stored 0, a refused sign-in, apart from a key that was never written.
            BattleFixture.CreateHost(dataDirectory: data);
            Assert.Equal(stored, PlayerPrefs.GetInt(IOSMainMenu.LOGIN_KEY, -1));
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    [Theory]
    // platform -> the main menu's game-services buttons that take a press (its own Leaderboards button stays on every platform)
    [InlineData(RuntimePlatform.LinuxPlayer, "")]
    [InlineData(RuntimePlatform.Android, "GoogleLoginButton")]
    [InlineData(RuntimePlatform.IPhonePlayer, "")]
    public void The_main_menu_carries_its_platforms_game_services_buttons_only(RuntimePlatform platform, string buttons)
    {
        var menus = MenuVisits.Start(platform: platform);
        string[] services = ["GoogleLoginButton", "GoogleLeaderboardButton", "GameCenterSignInButton"];

        var pressable = Kelvaro.Cli.ScreenListing.PressableNames();

        // RemoveEmptyEntries turns the "" rows into an empty list; a plain split would give one
        // empty name and fail against an empty intersection.
        Assert.Equal(buttons.Split(',', StringSplitOptions.RemoveEmptyEntries), pressable.Intersect(services));
        Assert.Contains("Leaderboards", pressable);
        Assert.Equal(platform == RuntimePlatform.Android, (bool)GooglePlayMainMenu.instance);
        if (platform == RuntimePlatform.Android)
        {
            menus.Press("GoogleLoginButton");
            Assert.True(Debug.Contains("Login to google play games"));
        }
    }

    [Fact]
    public void The_android_buttons_stay_signed_out_and_their_screens_open_only_where_the_services_are_active()
    {
        var host = BattleFixture.CreateHost(platform: RuntimePlatform.Android);
        var menu = new GameObject("GooglePlay").AddComponent<GooglePlayMainMenu>();
        menu.googleLoginButton = Child(menu.gameObject, "Login");
        menu.googleLeaderboardButton = Child(menu.gameObject, "Leaderboard");
        var quest = new GameObject("Quest").AddComponent<GooglePlayQuest>();
        var leaderboard = new GameObject("AndroidLeaderboard").AddComponent<AndroidLeaderboardButton>();
        host.RunFrames(2);

        Assert.Same(menu, GooglePlayMainMenu.instance);
        Assert.Equal((false, true), (menu.googleLeaderboardButton.activeSelf, menu.googleLoginButton.activeSelf));
        Assert.Same(quest, GooglePlayQuest.instance);
        Assert.False(quest.gameObject.activeSelf);
        Assert.False(leaderboard.gameObject.activeSelf);

        // The neutral services are not active: the manager only logs its login.
        menu.ShowLeaderboardUI();
        // Single also proves that the two frames above logged no login of their own.
        Assert.Single(Debug.Entries, entry => entry.Message == "Login to google play games");

        var services = RecordingGameServices.SignIn();
        menu.ShowAchievementsUI();
        menu.ShowLeaderboardUI();
        menu.ShowQuesetsUI();
        // Three screens are asked for and two are recorded: the quests call opens nothing here.
        Assert.Equal(new[] { "achievements", "leaderboards" }, services.Opened);

        // A frame runs after Destroy before the instance is tested through its bool conversion.
        EngineObject.Destroy(menu.gameObject);
        host.RunFrames(1);
        Assert.False(GooglePlayMainMenu.instance);
    }
}
