using System.Globalization;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// Runs one whole battle headless, the computer commander playing both sides: it loads the scene "Game"
/// with the level, closes the briefing scroll, gives the friendly side a commander of its own and steps
/// frames of 1/60 s until the battle has ended and its delayed handling has stopped time, or a limit is
/// reached. Alongside it keeps the figures of the summary: units in and out per kind, gold mined. A unit
/// that comes onto the field is counted by where it came from: the build queue (the team's count of trained
/// units tells), the starting units built when the battle starts, a reinforcement group of the level, or
/// else a summons (spells and summoning units).
/// <code>
/// var run = new BattleRunner(options, new BattleSettings { Level = "Level3", Difficulty = 1 });
/// run.Start();
/// while (run.Step()) { }
/// var summary = run.Summary();
/// </code>
/// </summary>
public sealed partial class BattleRunner
{
    /// <summary>The battle's scene, which the host loads by this name.</summary>
    public const string BATTLE_SCENE = Shop.BATTLE_SCENE;

    internal const float FrameTime = 1f / 60f;

    /// <summary>The most unscaled seconds the end screens' reward animations are let run before their button is pressed.</summary>
    private const float RewardAnimationWait = 10f;

    /// <summary>Game seconds after which the frames' allocations are measured.</summary>
    private const float AllocationMeasureStart = 60f;

    private readonly EngineOptions options;
    private readonly BattleSettings settings;

    // The settings' limits, asked twice a frame: the game seconds and the frames after which the run stops.
    private readonly float maxGameSeconds;
    private readonly int maxFrames;
    private readonly RunClock clock;
    private readonly List<TrackedUnit> tracked = new();
    private readonly Dictionary<int, TrackedUnit> byId = new();
    private readonly SideCounts friendlyCounts = new();
    private readonly SideCounts enemyCounts = new();
    private readonly TapPromptPlayer tapper = new();
    private EngineHost? host;
    private int frames;
    private int recordMark;
    private int seenUnitId = -1;
    private long seenDestroyed = -1;
    private double setupSeconds;
    private double setupCpuSeconds;
    private long measuredBytes;
    private int measuredFrames;
    private long fightBytes;
    private int fightFrames;
    private string winner = "none";
    private Team? friendlyTeam;
    private Team? enemyTeam;
    private bool startingUnitsSeen;
    private bool friendlyHadStatue;
    private bool enemyHadStatue;
    private int playedDifficulty;
    private LessonPlayer? lesson;

    /// <summary>
    /// A runner for a battle on an engine made with the given options (content, seed, data folder). The
    /// set-up is timed from <paramref name="sinceStart"/> when given (the caller's own start, so a content
    /// check before the runner counts as set-up), else from <see cref="Prepare"/>.
    /// </summary>
    public BattleRunner(EngineOptions options, BattleSettings settings, RunClock? sinceStart = null)
    {
        this.options = options;
        this.settings = settings;
        maxGameSeconds = settings.MaxGameMinutes * 60f;
        maxFrames = settings.EffectiveMaxFrames;
        clock = sinceStart ?? new RunClock();
    }

    /// <summary>
    /// A runner for the next battle on a host already running (an endless run's next night, loaded through the
    /// screens): <see cref="TakeOver"/> takes the battle once its scene has set it up.
    /// </summary>
    internal BattleRunner(EngineHost host, EngineOptions options, BattleSettings settings, RunClock? sinceStart = null)
        : this(options, settings, sinceStart)
    {
        this.host = host;
        clock.Start();
    }

    /// <summary>The engine host, once <see cref="Start"/> has made it.</summary>
    public EngineHost Host => host ?? throw new InvalidOperationException("The battle has not started");

    /// <summary>Frames run so far.</summary>
    public int Frames => frames;

    /// <summary>Seconds of game time since the battle scene loaded.</summary>
    public float GameSeconds => Time.timeSinceLevelLoad;

    /// <summary>True once the battle has a winner, or a scripted level has run the win handling without one.</summary>
    public bool HasEnded => Game.instance && (Game.instance.hasEnded || Game.instance.hasRunDelayedWin);

    /// <summary>
    /// True once the end's delayed handling has run: time stopped after a win or loss, the battle on its way
    /// out (a lost tournament round or endless night leaves at once, and the loader lets time run while it
    /// loads), or the win handling run by a scripted level, which records no winner (its way out may set time
    /// going again).
    /// </summary>
    internal static bool IsDecided(Game game) => (game.hasEnded && (Time.timeScale == 0f || IsLeaving())) || game.hasRunDelayedWin;

    /// <summary>The scene loader is loading the next scene.</summary>
    private static bool IsLeaving()
    {
        var operation = LoadingScreen.loadingAsyncOperation;
        return operation != null && !operation.isDone;
    }

    /// <summary>
    /// The side the battle's own record names the winner: "friendly" or "enemy" by its winning team, "friendly"
    /// for a scripted level's win handling, which records no team; null while undecided.
    /// </summary>
    internal static string? WinnerOf(Game game) =>
        game.winningTeam is not null ? (game.winningTeam == game.friendlyTeam ? "friendly" : "enemy")
        : game.hasRunDelayedWin ? "friendly"
        : null;

    /// <summary>Whether the running host's content holds a level template of that name.</summary>
    public static bool LevelExists(string name)
    {
        // Looked up quietly: a name the user mistyped is the caller's to report, not the log's.
        var sink = Debug.Sink;
        Debug.Sink = null;
        try
        {
            var template = Resources.Load("Levels/" + name);
            return template && template.GetComponent<Level>();
        }
        finally
        {
            Debug.Sink = sink;
        }
    }

    /// <summary>Makes a fresh engine with fresh game statics, loads the battle and begins it; false when the level names no template.</summary>
    public bool Start() => Prepare() && Begin();

    /// <summary>Makes a fresh engine with fresh game statics; false, with nothing run, when the level names no template.</summary>
    public bool Prepare()
    {
        clock.Start();
        // Making the host resets the game's statics (the game subscribes its reset to every new host).
        host = new EngineHost(options);
        return LevelExists(settings.Level);
    }

    /// <summary>
    /// Loads the battle scene with the level, gives the friendly side its commander and closes the
    /// briefing scroll, which starts the battle.
    /// </summary>
    public bool Begin()
    {
        // The battle plays on a save slot as the campaign does; every query re-reads the slot, so a
        // difficulty set here lasts only once it is saved.
        CampaignData.SetSaveSlot(settings.Slot ?? 0);
        var saveDifficulty = settings.Slot is null || settings.DifficultyGiven;
        if (saveDifficulty)
        {
            // A slot without a record keeps it through the load, which writes the new record with it.
            CampaignData.difficulty = settings.Difficulty;
        }
        CampaignData.Load();
        if (settings.PicksFinishedCampaignLevel)
        {
            // As the finished map's level button does, and saved as the battle starts from it.
            var picked = int.Parse(settings.Level.AsSpan("Level".Length), CultureInfo.InvariantCulture);
            if (CampaignData.finishedCampaignLevelSelected != picked)
            {
                CampaignData.finishedCampaignLevelSelected = picked;
                CampaignData.Save();
            }
        }
        // A finished campaign keeps the difficulty it was finished on, as its map's replay does: its finishing
        // reward is owed by that difficulty, and another would be paid one never earned.
        if (saveDifficulty && !CampaignData.isCampaignFinished && CampaignData.difficulty != settings.Difficulty)
        {
            CampaignData.difficulty = settings.Difficulty;
            CampaignData.Save();
        }
        Game.levelToLoad = settings.Level;
        SceneManager.LoadScene(BATTLE_SCENE);
        // The scene switches at the end of the first frame; the controller starts in the second.
        RunOneFrame();
        RunOneFrame();
        TakeOver();
        return true;
    }

    /// <summary>
    /// Takes the battle the scene has set up: its teams, its commander or player on the friendly side, and
    /// the briefing scroll closed, which starts it.
    /// </summary>
    internal void TakeOver()
    {
        playedDifficulty = CampaignData.difficulty;
        var game = Game.instance;
        var level = Level.instance;
        if (!game || !level || game.friendlyTeam is null || game.enemyTeam is null)
        {
            throw new InvalidOperationException("The battle scene did not set up a battle");
        }
        friendlyTeam = game.friendlyTeam;
        enemyTeam = game.enemyTeam;
        friendlyHadStatue = friendlyTeam.statue;
        enemyHadStatue = enemyTeam.statue;
        // The host's autopilot: the design's slot for a friendly commander, with the level's friendly build
        // targets. A lesson on rails is first played through the HUD, as a player does, and an endless night,
        // where no commander acts, is played through the HUD to its end.
        lesson = LessonPlayer.For(level);
        if (lesson is null)
        {
            level.friendlyAi = new TeamAi(game.friendlyTeam);
        }
        CloseBriefing(game);
        Record();
        setupSeconds = clock.Wall.TotalSeconds;
        setupCpuSeconds = clock.Cpu.TotalSeconds;
    }

    /// <summary>Closes the briefing scroll as the player does, which starts the battle; without a scroll, starts it directly.</summary>
    internal static void CloseBriefing(Game game)
    {
        var scroll = Hud.instance ? Hud.instance.startOfGameScroll : null;
        if (scroll)
        {
            scroll.Close();
        }
        else
        {
            Time.timeScale = 1f;
            game.StartGame();
        }
    }

    /// <summary>
    /// Runs one frame; false once the run is over: the end's delayed handling has stopped time, the
    /// scene has been left, or the game-time or frame limit is reached.
    /// </summary>
    public bool Step()
    {
        if (IsOver())
        {
            return false;
        }
        if (lesson is not null && lesson.Act())
        {
            lesson = null;
            var level = Level.instance;
            if (level && friendlyTeam is not null)
            {
                level.friendlyAi = new TeamAi(friendlyTeam);
            }
        }
        tapper.BeforeFrame();
        RunOneFrame();
        Record();
        return !IsOver();
    }

    /// <summary>
    /// Runs one engine frame. After the first game minute, once pools have grown and code has warmed up, the
    /// bytes the frame allocates on this thread are added up: only the engine's frame, not this runner's own
    /// bookkeeping around it. The frames while the battle is still undecided are also added up apart: the
    /// frame that decides it and those after it (the record saved, the rewards shown) are once-only work.
    /// </summary>
    private void RunOneFrame()
    {
        var measuring = Time.timeSinceLevelLoad >= AllocationMeasureStart;
        var fighting = measuring && IsUndecided();
        var before = measuring ? GC.GetAllocatedBytesForCurrentThread() : 0L;
        host!.RunFrame(FrameTime);
        frames++;
        if (measuring)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            measuredBytes += bytes;
            measuredFrames++;
            if (fighting && IsUndecided())
            {
                fightBytes += bytes;
                fightFrames++;
            }
        }
    }

    private static bool IsUndecided()
    {
        var game = Game.instance;
        return game && !game.hasEnded && !game.hasRunDelayedWin;
    }

    private bool IsOver()
    {
        var game = Game.instance;
        if (!game)
        {
            return true;
        }
        if (IsDecided(game))
        {
            return true;
        }
        return Time.timeSinceLevelLoad >= maxGameSeconds || frames >= maxFrames;
    }

}
