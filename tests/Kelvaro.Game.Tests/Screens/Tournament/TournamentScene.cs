namespace Kelvaro.Tests.Screens;

/// <summary>
/// The scene "Tournament" on a fresh engine host, entered as if from <paramref name="from"/> (the scene the
/// loader last left). <c>arrange</c> runs on the fresh host before the scene loads, with the tournament
/// store already read: the place to set gems, cards, crowns, the finish time or a running tournament.
/// </summary>
internal sealed class TournamentScene : IDisposable
{
    private readonly string dataDirectory;
    private readonly bool ownsDataDirectory;

    private TournamentScene(EngineHost host, string dataDirectory, bool ownsDataDirectory)
    {
        Host = host;
        this.dataDirectory = dataDirectory;
        this.ownsDataDirectory = ownsDataDirectory;
    }

    public EngineHost Host { get; }

    /// <summary>The fixed clock the host reads.</summary>
    public static FixedClock Clock => (FixedClock)Kelvaro.Engine.Clock.Current;

    public static string ActiveScene => SceneManager.GetActiveScene().name;

    public static TournamentMenu Menu => Found(UiDriver.Find<TournamentMenu>("Tournament"), "The tournament scene is not open");

    public static TournamentLadder Ladder => Found(UiDriver.Find<TournamentLadder>("Ladder"), "The ladder is not shown");

    public static TournamentScene Open(Action? arrange = null, string from = "Game", string? dataDirectory = null, bool editor = false, bool developerMode = false,
        IPreferenceFiles? preferenceFiles = null)
    {
        var owns = dataDirectory is null;
        dataDirectory ??= BattleFixture.NewDataDirectory();
        Debug.Clear();
        var host = new EngineHost(BattleFixture.Options(dataDirectory: dataDirectory, platform: editor ? RuntimePlatform.LinuxEditor : RuntimePlatform.LinuxPlayer,
            preferenceFiles: preferenceFiles, developerMode: developerMode));
        ShopData.Load();
        TournamentData.Load();
        arrange?.Invoke();
        LoadingScreen.previousLevel = from;
        SceneManager.LoadScene("Tournament");
        var scene = new TournamentScene(host, dataDirectory, owns);
        scene.RunFrames(3);
        return scene;
    }

    /// <summary>The folder the scene's preferences live in.</summary>
    public string DataDirectory => dataDirectory;

    public void RunFrames(int count) => Host.RunFrames(count);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Presses a shown button by name or path end; fails the test when it does not take the press.</summary>
    public static void Press(string path) => ScreenDriver.Press(path);

    /// <summary>The text of the first shown text widget by name or path end.</summary>
    public static string TextOf(string path) => Found(UiDriver.Find<Text>(path), path + " is not shown").text;

    private static T Found<T>(T? component, string problem)
        where T : Component => component ? component! : throw new InvalidOperationException(problem);

    public static bool Shown(GameObject? target) => target && target!.activeInHierarchy;

    /// <summary>How often the trigger was fired on a card.</summary>
    public static int Fired(GameObject? card, string trigger) => card ? card!.GetComponent<Animator>()!.TriggerCount(trigger) : 0;

    /// <summary>
    /// Plays out the ladder's showing after a won round, checking each step as it comes: the beaten card falls at
    /// 0.5 s, the player's old card moves up at 1 s, the next match lights up at 3.2 s.
    /// </summary>
    public void PlaysOutTheRoundJustWon(TournamentLadder ladder)
    {
        Assert.Equal(0, Fired(ladder.previousRoundOpponentCard, "Eliminated"));
        RunSeconds(0.5f);
        Assert.Equal(1, Fired(ladder.previousRoundOpponentCard, "Eliminated"));
        Assert.Equal(0, Fired(ladder.previousRoundCard, "Progress"));
        RunSeconds(0.6f);
        Assert.Equal(1, Fired(ladder.previousRoundCard, "Progress"));
        Assert.Equal(0, Fired(ladder.playerCard, "Highlight"));
        RunSeconds(2.2f);
        Assert.Equal(1, Fired(ladder.playerCard, "Highlight"));
        Assert.Equal(1, Fired(ladder.opponentCard, "Highlight"));
    }

    /// <summary>A running tournament at a round: the store saved at that tier, at the difficulty.</summary>
    public static void Running(int tier, int difficulty = 0)
    {
        TournamentData.StartTournament(difficulty);
        TournamentData.tier = tier;
        TournamentData.Save();
    }

    public void Dispose()
    {
        if (ownsDataDirectory)
        {
            BattleFixture.DeleteDataDirectory(dataDirectory);
        }
    }
}
