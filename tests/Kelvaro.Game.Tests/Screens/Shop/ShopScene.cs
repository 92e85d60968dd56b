namespace Kelvaro.Tests.Screens;

/// <summary>
/// The scene "Shop" on a fresh engine host, as the host opens it: real and test content, a throw-away data
/// folder unless one is passed on (the same player across restarts). <paramref name="arrange"/> runs on
/// the fresh host before the scene loads: the place for intent flags, stored gems or ad watches.
/// <code>
/// using var shop = ShopScene.Open(() => Shop.shouldOpenGemShop = true);
/// ShopScene.Press("Tabs/CardButton");
/// </code>
/// </summary>
internal sealed class ShopScene : IDisposable
{
    private readonly bool ownsDataDirectory;

    private ShopScene(EngineHost host, string dataDirectory, bool ownsDataDirectory)
    {
        Host = host;
        DataDirectory = dataDirectory;
        this.ownsDataDirectory = ownsDataDirectory;
    }

    public EngineHost Host { get; }

    public string DataDirectory { get; }

    /// <summary>The open shop.</summary>
    public Shop Shop => Shop.instance ? Shop.instance! : throw new InvalidOperationException("No shop is open");

    public static string ActiveScene => SceneManager.GetActiveScene().name;

    public static ShopScene Open(Action? arrange = null, string? dataDirectory = null, bool developerMode = false, ISettingsSource? settings = null,
        RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        var ownsDataDirectory = dataDirectory is null;
        dataDirectory ??= BattleFixture.NewDataDirectory();
        var host = BattleFixture.CreateHost(dataDirectory: dataDirectory, platform: platform, settings: settings, developerMode: developerMode);
        arrange?.Invoke();
        SceneManager.LoadScene("Shop");
        var scene = new ShopScene(host, dataDirectory, ownsDataDirectory);
        scene.RunFrames(3);
        return scene;
    }

    public void RunFrames(int count) => Host.RunFrames(count);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Presses a shown button by name or path end; fails the test when it does not take the press.</summary>
    public static void Press(string path) => ScreenDriver.Press(path);

    /// <summary>The component on the first active object by name or path end.</summary>
    public static T Find<T>(string path)
        where T : Component
    {
        var found = UiDriver.Find<T>(path);
        return found ? found! : throw new InvalidOperationException(path + " is not shown");
    }

    public void Dispose()
    {
        if (!ownsDataDirectory)
        {
            return;
        }
        BattleFixture.DeleteDataDirectory(DataDirectory);
    }
}
