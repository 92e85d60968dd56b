using System.Globalization;
using Kelvaro.Engine;
using Debug = Kelvaro.Engine.Debug;

namespace Kelvaro.Cli;

/// <summary>
/// The menu command's run: one engine host started at the main menu, driven by button presses and keys
/// ("key:Escape", the back key). After each press the frames run until the screen has settled (no load
/// running, its overlay gone, and nothing on it changing for half a second), and the screen is printed. With
/// the autopilot a battle the menus start is played by the computer commander on the friendly side too, within
/// the battle limits, and left through its end screens; a lost battle's defeat screen stays up for the
/// player's choice (retry, the map or the main menu).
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

    /// <summary>
    /// A press of this prefix and a key's name ("key:Escape") taps that key instead of pressing a button. No
    /// object of the content has a colon in its name, so it can never stand for a button.
    /// </summary>
    public const string KEY_PREFIX = "key:";

    /// <summary>The press of the back key: the Android back key, Escape to the engine's input.</summary>
    public const string BACK_KEY = KEY_PREFIX + nameof(KeyCode.Escape);

    private readonly EngineOptions options;
    private readonly bool autopilot;
    private readonly BattleSettings limits;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private readonly BattleStop stop;
    private EngineHost? host;
    private readonly ScreenWait wait;
    private Game? battlePlayed;
    private int frames;
    private string? lastToast;
    private readonly TapPromptPlayer tapper = new();
    private int contentErrorsSeen;
    private bool contentFault;

    /// <param name="limits">
    /// The game minutes and frames after which an autopiloted battle is left as it stands (the level and
    /// difficulty are the menus' own); by default those of <c>battle</c>: 30 minutes, and their frames and a minute more.
    /// </param>
    public MenuSession(EngineOptions options, bool autopilot, TextWriter output, TextWriter error, BattleStop stop, BattleSettings? limits = null)
    {
        this.options = options;
        this.autopilot = autopilot;
        this.output = output;
        this.error = error;
        this.stop = stop;
        this.limits = limits ?? new BattleSettings();
        wait = new ScreenWait(RunFrame, () => Halted);
    }

    /// <summary>
    /// Boots the game, which opens the main menu, and presses the names in order; the exit code. A name that
    /// is not on the screen (or names no key) is one line with the names that are, and ends the run with exit
    /// code 2, or, <paramref name="readOn"/>, the next name is pressed.
    /// </summary>
    public int Run(IEnumerable<string> presses, bool readOn = false)
    {
        if (!Boot())
        {
            return ExitCode;
        }
        foreach (var name in presses)
        {
            var pressed = Press(name);
            if (pressed is PressResult.NotOnScreen or PressResult.NoSuchKey)
            {
                var refusal = pressed == PressResult.NoSuchKey
                    ? $"kelvaro: no key '{name[KEY_PREFIX.Length..]}' to press (key: takes a key's name, as {BACK_KEY}, the back key)"
                    : $"kelvaro: no button '{name}' to press on screen {SceneManager.GetActiveScene().name}";
                var shown = ScreenListing.PressableNames();
                error.WriteLine(refusal + "; on screen: " + (shown.Count == 0 ? "no button" : string.Join(", ", shown)));
                if (readOn)
                {
                    continue;
                }
                PlayerPrefs.Save();
                return Program.BadInput;
            }
            if (pressed == PressResult.Stopped)
            {
                return ExitCode;
            }
        }
        PlayerPrefs.Save();
        return 0;
    }

    /// <summary>What became of one press.</summary>
    public enum PressResult
    {
        /// <summary>The button took the press (or the key was tapped) and the screen it led to has settled and been printed.</summary>
        Taken,

        /// <summary>No shown button answers to the name; nothing ran.</summary>
        NotOnScreen,

        /// <summary>A stop signal came while the frames ran, or a content file they loaded was broken.</summary>
        Stopped,

        /// <summary>A key press ("key:NAME") whose name is no key; nothing ran.</summary>
        NoSuchKey,
    }

    /// <summary>
    /// Makes the engine host, loads the boot scene and runs it until the first screen has opened and settled,
    /// then prints it; false when stopped on the way (a signal, or broken content).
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
        wait.Until(() => SceneManager.GetActiveScene().name == START_SCENE);
        return SettleAndShow();
    }

    /// <summary>
    /// Presses a shown button by its name in the listing (or an object's name or the end of its path) as a
    /// player does, or taps a key named
    /// "key:" and its name (<see cref="BACK_KEY"/>), then runs the frames until the screen it leads to has
    /// settled (with the autopilot, playing any battle it starts through its end) and prints it. A key is
    /// taken whether or not the screen answers it.
    /// </summary>
    public PressResult Press(string name)
    {
        output.WriteLine("press " + name);
        if (name.StartsWith(KEY_PREFIX, StringComparison.Ordinal))
        {
            if (!TryParseKey(name, out var key))
            {
                return PressResult.NoSuchKey;
            }
            InputFeed.TapKey(key);
        }
        else if (!ScreenListing.Press(name))
        {
            return PressResult.NotOnScreen;
        }
        return SettleAndShow() ? PressResult.Taken : PressResult.Stopped;
    }

    /// <summary>Taps the back key (the pause screen in a battle, a menu's way back), as <see cref="Press"/> does with <see cref="BACK_KEY"/>.</summary>
    public PressResult Back() => Press(BACK_KEY);

    /// <summary>The key a "key:NAME" press names, by the engine's key names in any case ("key:escape", "key:S"); false for none.</summary>
    public static bool TryParseKey(string press, out KeyCode key)
    {
        key = KeyCode.None;
        if (!press.StartsWith(KEY_PREFIX, StringComparison.Ordinal))
        {
            return false;
        }
        var keyName = press[KEY_PREFIX.Length..];
        // One name alone: the parser would also take a number ("key:5" as any value) or a list ("key:A,B").
        return keyName.Length > 0 && char.IsAsciiLetter(keyName[0]) && keyName.All(char.IsAsciiLetterOrDigit)
            && Enum.TryParse(keyName, ignoreCase: true, out key) && key != KeyCode.None;
    }

    /// <summary>The exit code of a run that stopped before its presses were done: broken content's, or the signal's.</summary>
    public int ExitCode => contentFault ? ContentCheck.FaultCode : stop.ExitCode;

    /// <summary>A stop signal came, or a load met a content fault: no more frames run.</summary>
    private bool Halted => stop.Requested || contentFault;

    /// <summary>Runs frames until the screen settles (playing a battle through with the autopilot), then prints it; false when stopped.</summary>
    private bool SettleAndShow()
    {
        Settle();
        while (autopilot && !Halted && ShouldPlay())
        {
            PlayBattle();
            Settle();
        }
        if (contentFault)
        {
            return false;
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
        wait.TakePress();
        wait.UntilSettled(() =>
        {
            var now = SceneManager.GetActiveScene().name;
            // Objects shown one by one (a trail's dots) change the screen without a text or button changing.
            var listing = ScreenListing.Describe() + EngineObject.FindObjectsOfType<Transform>().Length.ToString(CultureInfo.InvariantCulture);
            var still = !Loading() && !Counting() && now == scene && listing == shown;
            scene = now;
            shown = listing;
            return still;
        });
    }

    /// <summary>
    /// Gems are still flying in or still to come (the closing scene pays its reward a moment after it opens),
    /// the map's trail is still being drawn, or the open shop's counter is still running toward the shown gems
    /// (on scaled time, so not over a stopped battle): the screen would print a count or a trail on its way,
    /// and a press taken then would leave before the gems are paid.
    /// </summary>
    private static bool Counting()
    {
        if (GemRewardEffect.playing > 0 || BattleRunner.RewardPending())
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

    private static bool Loading() => ScreenWait.Loading();

    /// <summary>
    /// A battle is up that the autopilot has not played yet, decided or not: one decided before it takes it (a
    /// statue fallen under the briefing scroll) is still played out to its end and its line.
    /// </summary>
    private bool ShouldPlay()
    {
        var game = Game.instance;
        return game && game != battlePlayed && game.friendlyTeam is not null && Level.instance;
    }

    /// <summary>
    /// The commander takes the friendly side, the briefing closes, and the battle runs to its end and out
    /// through its end screens (but a defeat screen, which waits for the player), or until the limits leave it as it stands: the game minutes, or the frames,
    /// which stop a battle whose game time stands still. One line says who won by the battle's own record,
    /// and when; a stopped battle says so in a line of its own first.
    /// </summary>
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
        var maxSeconds = limits.MaxGameMinutes * 60f;
        var maxFrames = limits.EffectiveMaxFrames;
        var played = 0;
        var winner = BattleRunner.WinnerOf(game);
        var seconds = Time.timeSinceLevelLoad;
        while (!Halted && game && !BattleRunner.IsDecided(game) && seconds < maxSeconds && played < maxFrames)
        {
            if (lesson is not null && lesson.Act())
            {
                lesson = null;
                level.friendlyAi = new TeamAi(game.friendlyTeam!);
            }
            RunFrame();
            played++;
            // A battle that leaves by itself (a lost tournament round or endless night) is read up to its last frame.
            if (game)
            {
                winner ??= BattleRunner.WinnerOf(game);
                seconds = Time.timeSinceLevelLoad;
            }
        }
        if (Halted)
        {
            return;
        }
        var decided = !game || BattleRunner.IsDecided(game);
        if (!decided)
        {
            output.WriteLine(seconds >= maxSeconds
                ? string.Create(CultureInfo.InvariantCulture, $"autopilot: {levelName} stopped at the limit of {Counted.Of(limits.MaxGameMinutes, "minute")} of game time")
                : string.Create(CultureInfo.InvariantCulture, $"autopilot: {levelName} stopped at the limit of {Counted.Of(maxFrames, "frame")}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autopilot: {levelName} won by {winner ?? "nobody"} at {BattleSummary.FormatClock(seconds)} of game time"));
        if (decided && game && !DefeatScreenShows())
        {
            BattleRunner.LeaveThroughEndScreens(host!, ref frames, beforePress: name =>
            {
                output.Write(ScreenListing.Describe());
                output.WriteLine("press " + name);
            });
        }
    }

    /// <summary>
    /// A lost battle's defeat screen is up: its choice (retry, the map, the main menu) is the player's, so the
    /// autopilot leaves the screen standing for the next press.
    /// </summary>
    private static bool DefeatScreenShows()
    {
        var quit = UiDriver.Find<Button>("DefeatScreen/QuitButton");
        return quit && quit!.isActiveAndEnabled;
    }

    private void RunFrame()
    {
        tapper.BeforeFrame();
        host!.RunFrame(BattleRunner.FrameTime);
        frames++;
        WatchContent();
        WatchToast();
    }

    /// <summary>
    /// Ends the run at the first content fault a load meets (a level or template no check before the first
    /// frame covered, a file changed since): each is one line on the error output, as the check prints it,
    /// and no more frames run, so no battle plays on broken content.
    /// </summary>
    private void WatchContent()
    {
        var errors = host!.ContentErrors;
        for (; contentErrorsSeen < errors.Count; contentErrorsSeen++)
        {
            error.WriteLine(ContentCheck.Line(errors[contentErrorsSeen]));
            contentFault = true;
        }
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
