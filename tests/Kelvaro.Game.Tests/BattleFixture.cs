namespace Kelvaro.Tests;


/// <summary>
/// One battle scene on a fresh engine host: the real content plus the test-only content, the game's
/// components, a throw-away data folder, a seed. Making the host resets the game's statics; the fixture
/// lets the caller set the intent of the battle (level, save slot, stores), loads the scene "Game" and
/// steps frames.
/// <code>
/// using var battle = BattleFixture.Start("Test/DefenceStandard");
/// battle.RunSeconds(2);
/// Assert.False(battle.Game.enemyStatue);
/// </code>
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    private readonly bool ownsDataDirectory;

    private BattleFixture(EngineHost host, string dataDirectory, bool ownsDataDirectory)
    {
        Host = host;
        DataDirectory = dataDirectory;
        this.ownsDataDirectory = ownsDataDirectory;
    }

    /// <summary>The repository folder (the one holding Kelvaro.slnx).</summary>
    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    /// <summary>
    /// The content files every host of the fixture reads, parsed once for the whole test process: the real content
    /// and the tests' own, which no test writes. A parsed file is a read-only document from which each host builds
    /// its own templates, so nothing one test changes reaches another. Content a test makes or breaks lives in
    /// folders of its own, under paths no other test reads.
    /// </summary>
    private static readonly ParsedContentFiles SharedContent = new();

    /// <summary>The game's real content.</summary>
    public static string ContentRoot => Path.Combine(RepositoryRoot, "content");

    /// <summary>Content that only the tests use (levels of every type and layout, and the like).</summary>
    public static string TestContentRoot => Path.Combine(RepositoryRoot, "tests", "Kelvaro.Game.Tests", "Fixtures", "content");

    /// <summary>
    /// The battle most tests run: a plain level with two miners a side (the first campaign level is a
    /// lesson on rails, which locks the HUD and sets the gold as it goes).
    /// </summary>
    public const string PlainLevel = "Test/Plain";

    public EngineHost Host { get; }

    /// <summary>The preferences folder of this battle; pass it on to a later battle of the same player.</summary>
    public string DataDirectory { get; }

    /// <summary>The battle controller.</summary>
    public Game Game => Game.instance ? Game.instance : throw new InvalidOperationException("No battle controller has started");

    /// <summary>The running level.</summary>
    public Level Level => Level.instance ? Level.instance : throw new InvalidOperationException("No level has loaded");

    /// <summary>
    /// The host's options for the game: real and test content (the game's alone without <paramref name="testContent"/>:
    /// the test content adds templates that replace the game's, as a test opponent of a kind the game has), the game's
    /// and the tests' components.
    /// </summary>
    public static EngineOptions Options(int seed = 1, string? dataDirectory = null, int screenWidth = 1920, int screenHeight = 1080, RuntimePlatform platform = RuntimePlatform.LinuxPlayer,
        IPreferenceFiles? preferenceFiles = null, int sceneLoadFrames = 1, ISettingsSource? settings = null, bool developerMode = false, Action? installServices = null,
        bool testContent = true) => new()
    {
        DeveloperMode = developerMode,
        InstallServices = installServices,
        Settings = settings ?? FixedSettings.None,
        // A test's data folder is thrown away with the test: its saves go through the temporary file and the
        // rename as ever, without waiting for the disk. A test of what a crash leaves passes files of its own.
        PreferenceFiles = preferenceFiles ?? new SystemPreferenceFiles(durable: false),
        ParsedFiles = SharedContent,
        SceneLoadFrames = sceneLoadFrames,
        ContentRoot = ContentRoot,
        ExtraContentRoots = testContent ? new[] { TestContentRoot } : Array.Empty<string>(),
        DataDirectory = dataDirectory ?? NewDataDirectory(),
        Seed = seed,
        Clock = new FixedClock(new DateTime(2026, 3, 14, 12, 0, 0)),
        ComponentAssemblies = new[] { GameAssembly.Assembly, typeof(BattleFixture).Assembly },
        ScreenWidth = screenWidth,
        ScreenHeight = screenHeight,
        Platform = platform,
    };

    /// <summary>A fresh host with the game's options and fresh statics, no scene loaded.</summary>
    public static EngineHost CreateHost(int seed = 1, string? dataDirectory = null, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, ISettingsSource? settings = null, bool developerMode = false,
        bool testContent = true)
    {
        Debug.Clear();
        return new EngineHost(Options(seed, dataDirectory, platform: platform, settings: settings, developerMode: developerMode, testContent: testContent));
    }

    /// <summary>
    /// Loads the battle of a level and runs its first frames (the scene loads at the end of the first,
    /// the controller starts in the second). <paramref name="arrange"/> runs on the fresh host before the
    /// scene loads: the place to choose a save slot, a difficulty or a bought barricade. A phone
    /// (<see cref="RuntimePlatform.Android"/>) makes the control panels read touches instead of keys.
    /// </summary>
    public static BattleFixture Start(string level = PlainLevel, Action? arrange = null, int seed = 1, string? dataDirectory = null, int frames = 3, RuntimePlatform platform = RuntimePlatform.LinuxPlayer,
        bool testContent = true)
    {
        var ownsDataDirectory = dataDirectory is null;
        dataDirectory ??= NewDataDirectory();
        var host = CreateHost(seed, dataDirectory, platform, testContent: testContent);
        Game.levelToLoad = level;
        arrange?.Invoke();
        SceneManager.LoadScene("Game");
        var battle = new BattleFixture(host, dataDirectory, ownsDataDirectory);
        battle.RunFrames(frames);
        return battle;
    }

    public void RunFrames(int count) => Host.RunFrames(count);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Presses the briefing scroll's button, as the player does to start the battle.</summary>
    public void PressScrollButton()
    {
        if (!UiDriver.Press("StartOfGameScroll/StartButton"))
        {
            throw new InvalidOperationException("The briefing scroll's button is not there to press");
        }
    }

    public static string NewDataDirectory()
    {
        var directory = Path.Combine(Path.GetTempPath(), "kelvaro-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        return directory;
    }

    /// <summary>Deletes the data folder the fixture made (one passed in belongs to the caller).</summary>
    public void Dispose()
    {
        if (!ownsDataDirectory)
        {
            return;
        }
        DeleteDataDirectory(DataDirectory);
    }

    /// <summary>Deletes a test's data folder; one still held open is left for the system to clear.</summary>
    public static void DeleteDataDirectory(string directory)
    {
        try
        {
            Directory.Delete(directory, true);
        }
        catch (IOException)
        {
        }
    }

    private static string FindRepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Kelvaro.slnx")))
            {
                return directory.FullName;
            }
        }
        throw new InvalidOperationException("Kelvaro.slnx not found above " + AppContext.BaseDirectory);
    }
}
