namespace Kelvaro.Tests.Screens.MainMenu;

/// <summary>
/// A player in the menus on a fresh host: the real content, a throw-away data folder, the fixed clock
/// (14 March, day 73). Visits load a menu scene directly and run its first frames; presses go through the
/// buttons and the loader.
/// <code>
/// var menus = MenuVisits.Start();
/// menus.Press("Store");
/// Assert.Equal("Shop", menus.Scene);
/// </code>
/// </summary>
internal sealed class MenuVisits
{
    /// <summary>Frames that cover a load through the loader (its 0.25 s minimum and the switch).</summary>
    public const int LoadFrames = 40;

    private MenuVisits(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    /// <summary>Today's day of the year on the fixture's clock.</summary>
    public static int Today => Gtools.GetCurdays();

    public string Scene => SceneManager.GetActiveScene().name;

    public Kelvaro.MainMenu Menu => Kelvaro.MainMenu.instance ? Kelvaro.MainMenu.instance! : throw new InvalidOperationException("No main menu has started");

    /// <summary>A fresh host; <paramref name="arrange"/> runs on it before the first visit (preferences, the wallet, the script).</summary>
    public static MenuVisits Start(Action? arrange = null, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, string scene = "MainMenu", string? dataDirectory = null, ISettingsSource? settings = null)
    {
        var visits = new MenuVisits(BattleFixture.CreateHost(dataDirectory: dataDirectory, platform: platform, settings: settings));
        arrange?.Invoke();
        visits.Visit(scene);
        return visits;
    }

    /// <summary>Loads the scene directly (as coming back from elsewhere) and runs its first frames.</summary>
    public void Visit(string scene = "MainMenu")
    {
        SceneManager.LoadScene(scene);
        Host.RunFrames(3);
    }

    /// <summary>Presses the button; false when it is not there to press. The load it starts is left to run.</summary>
    public bool PressOnly(string button) => UiDriver.Press(button);

    /// <summary>Presses the button and runs the frames of the load it starts.</summary>
    public void Press(string button)
    {
        Assert.True(UiDriver.Press(button), button + " is not there to press on " + Scene);
        Host.RunFrames(LoadFrames);
    }

    /// <summary>The offer texts of the publisher groups opened so far, in order.</summary>
    public static List<string> ShowAdvOffers(int showid = 1) =>
        QvCallback.CallsOf("ShowAdv").FindAll(call => call.IntAt(0) == showid).ConvertAll(call => call.TextAt(4));

    public static int Records(string text) => QvCallback.CallsOf("Record").FindAll(call => call.TextAt(0) == text).Count;
}
