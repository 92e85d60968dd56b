using System.Globalization;
using Kelvaro.Engine;
using Debug = Kelvaro.Engine.Debug;

namespace Kelvaro.Cli;

/// <summary>
/// The menu command's run: one engine host started at the main menu, driven by button presses. After
/// each press the frames run until the screen has settled (no load running, its overlay gone, and nothing
/// on it changing for half a second), and the screen is printed. With the autopilot a battle the menus start is
/// played by the computer commander on the friendly side too and left through its end screens.
/// <code>
/// var session = new MenuSession(options, autopilot: true, Console.Out, Console.Error, new BattleStop());
/// var code = session.Run(new[] { "Play", "Normal", "Skip" });
/// </code>
/// </summary>
internal sealed class MenuSession
{
    /// <summary>The scene the game starts at: the boot scene, which moves on to <see cref="START_SCENE"/> by itself.</summary>
    public const string BOOT_SCENE = loginscene.SCENE_NAME;

    /// <summary>The first screen shown: the one the boot scene opens.</summary>
    public const string START_SCENE = loginscene.NEXT_SCENE;

    /// <summary>Frames without a load that count as a settled screen (half a second).</summary>
    private const int SettledFrames = 30;

    /// <summary>The most frames one settling runs (a minute), so a scene that loads for ever still returns.</summary>
    private const int MaxSettleFrames = 3600;

    /// <summary>The most game minutes an autopiloted battle runs before it is left as it stands.</summary>
    private const float MaxBattleMinutes = 30f;

    private readonly EngineOptions options;
    private readonly bool autopilot;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private readonly BattleStop stop;
    private EngineHost? host;
    private Game? battlePlayed;
    private int frames;
    private string? lastToast;
    private readonly TapPromptPlayer tapper = new();

    public MenuSession(EngineOptions options, bool autopilot, TextWriter output, TextWriter error, BattleStop stop)
    {
        this.options = options;
        this.autopilot = autopilot;
        this.output = output;
        this.error = error;
        this.stop = stop;
    }

    /// <summary>Boots the game, which opens the main menu, and presses the names in order; the exit code.</summary>
    public int Run(IEnumerable<string> presses)
    {
        if (!Boot())
        {
            return stop.ExitCode;
        }
        foreach (var name in presses)
        {
            var pressed = Press(name);
            if (pressed == PressResult.NotOnScreen)
            {
                error.WriteLine($"kelvaro: no button '{name}' to press on screen {SceneManager.GetActiveScene().name}");
                PlayerPrefs.Save();
                return Program.BadInput;
            }
            if (pressed == PressResult.Stopped)
            {
                return stop.ExitCode;
            }
        }
        PlayerPrefs.Save();
        return 0;
    }

    /// <summary>What became of one press.</summary>
    public enum PressResult
    {
        /// <summary>The button took the press and the screen it led to has settled and been printed.</summary>
        Taken,

        /// <summary>No shown button answers to the name; nothing ran.</summary>
        NotOnScreen,

        /// <summary>A stop signal came while the frames ran.</summary>
        Stopped,
    }

    /// <summary>
    /// Makes the engine host, loads the boot scene and runs it until the first screen has opened and settled,
    /// then prints it; false when stopped on the way.
    /// </summary>
    public bool Boot()
    {
        Debug.Sink = entry =>
        {
            if (entry.Level != LogLevel.Info)
            {
                error.WriteLine($"[{entry.Frame,6}] {entry.Level.ToString().ToLowerInvariant(),-7} {entry.Message}");
            }
        };
        host = new EngineHost(options);
        SceneManager.LoadScene(BOOT_SCENE);
        for (var frame = 0; frame < MaxSettleFrames && SceneManager.GetActiveScene().name != START_SCENE && !stop.Requested; frame++)
        {
            RunFrame();
        }
        return SettleAndShow();
    }

    /// <summary>
    /// Presses a shown button by name (or the end of its path) as a player does, then runs the frames until the
    /// screen it leads to has settled (with the autopilot, playing any battle it starts through its end) and prints it.
    /// </summary>
    public PressResult Press(string name)
    {
        output.WriteLine("press " + name);
        if (!UiDriver.Press(name))
        {
            return PressResult.NotOnScreen;
        }
        return SettleAndShow() ? PressResult.Taken : PressResult.Stopped;
    }

    /// <summary>Runs frames until the screen settles (playing a battle through with the autopilot), then prints it; false when stopped.</summary>
    private bool SettleAndShow()
    {
        Settle();
        while (autopilot && !stop.Requested && ShouldPlay())
        {
            PlayBattle();
            Settle();
        }
        if (stop.Requested)
        {
            error.WriteLine($"kelvaro: stopped by {stop.SignalName}");
            return false;
        }
        output.Write(ScreenListing.Describe());
        return true;
    }

    /// <summary>
    /// Runs frames until no load runs and the screen has stayed the same for half a second, its listing and
    /// the number of objects shown (a trail still drawing, a flag still on its way, count as moving), or a
    /// minute has passed.
    /// </summary>
    private void Settle()
    {
        var scene = SceneManager.GetActiveScene().name;
        var shown = "";
        var quiet = 0;
        for (var frame = 0; frame < MaxSettleFrames && quiet < SettledFrames && !stop.Requested; frame++)
        {
            RunFrame();
            var now = SceneManager.GetActiveScene().name;
            // Objects shown one by one (a trail's dots) change the screen without a text or button changing.
            var listing = ScreenListing.Describe() + EngineObject.FindObjectsOfType<Transform>().Length.ToString(CultureInfo.InvariantCulture);
            quiet = Loading() || Counting() || now != scene || listing != shown ? 0 : quiet + 1;
            scene = now;
            shown = listing;
        }
    }

    /// <summary>
    /// Gems are still flying in, the map's trail is still being drawn, or the open shop's counter is still
    /// running toward the shown gems (on scaled time, so not over a stopped battle): the screen would print
    /// a count or a trail on its way.
    /// </summary>
    private static bool Counting()
    {
        if (GemRewardEffect.playing > 0)
        {
            return true;
        }
        var map = MapTrail.instance;
        if (map && map!.IsDrawing)
        {
            return true;
        }
        var shop = Shop.instance;
        return shop && Time.timeScale > 0f && Mathf.RoundToInt(shop!.gems) != Mathf.RoundToInt(ShopData.gemsToDisplay);
    }

    /// <summary>A load runs while its operation is unfinished or the overlay still covers the screen.</summary>
    private static bool Loading()
    {
        var operation = LoadingScreen.loadingAsyncOperation;
        if (operation != null && !operation.isDone)
        {
            return true;
        }
        var overlay = LoadingScreen.instance;
        return overlay && overlay!.IsShown;
    }

    /// <summary>A battle is up that the autopilot has not played yet.</summary>
    private bool ShouldPlay()
    {
        var game = Game.instance;
        return game && game != battlePlayed && !game.hasEnded && game.friendlyTeam is not null && Level.instance;
    }

    /// <summary>The commander takes the friendly side, the briefing closes, and the battle runs to its end and out through its end screens.</summary>
    private void PlayBattle()
    {
        var game = Game.instance!;
        var level = Level.instance!;
        battlePlayed = game;
        var levelName = Game.levelToLoad;
        output.WriteLine("autopilot: playing " + levelName);
        // A lesson on rails is first played through the HUD; the commander takes over when it is done.
        var lesson = LessonPlayer.For(level);
        if (lesson is null)
        {
            level.friendlyAi = new TeamAi(game.friendlyTeam!);
        }
        BattleRunner.CloseBriefing(game);
        while (!stop.Requested && game && !BattleRunner.IsDecided(game) && Time.timeSinceLevelLoad < MaxBattleMinutes * 60f)
        {
            if (lesson is not null && lesson.Act())
            {
                lesson = null;
                level.friendlyAi = new TeamAi(game.friendlyTeam!);
            }
            RunFrame();
        }
        if (stop.Requested || !game)
        {
            return;
        }
        var winner = game.winningTeam is not null ? (game.winningTeam == game.friendlyTeam ? "friendly" : "enemy") : game.hasRunDelayedWin ? "friendly" : "nobody";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autopilot: {levelName} won by {winner} at {BattleSummary.FormatClock(Time.timeSinceLevelLoad)} of game time"));
        if (game.hasEnded || game.hasRunDelayedWin)
        {
            BattleRunner.LeaveThroughEndScreens(host!, ref frames, beforePress: name =>
            {
                output.Write(ScreenListing.Describe());
                output.WriteLine("press " + name);
            });
        }
    }

    private void RunFrame()
    {
        tapper.BeforeFrame();
        host!.RunFrame(BattleRunner.FrameTime);
        frames++;
        WatchToast();
    }

    /// <summary>Prints each achievement toast as it comes up, since most show while a battle plays on.</summary>
    private void WatchToast()
    {
        var toast = AchievementPopup.instance;
        var shown = toast && toast!.gameObject.activeSelf && toast.title ? toast.title!.text : null;
        if (shown != null && shown != lastToast)
        {
            output.WriteLine("toast " + shown);
        }
        lastToast = shown;
    }
}
