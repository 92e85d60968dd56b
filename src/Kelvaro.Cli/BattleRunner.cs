using System.Diagnostics;
using System.Runtime.InteropServices;
using Kelvaro.Engine;
using Debug = Kelvaro.Engine.Debug;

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
public sealed class BattleRunner
{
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
        if (saveDifficulty && CampaignData.difficulty != settings.Difficulty)
        {
            CampaignData.difficulty = settings.Difficulty;
            CampaignData.Save();
        }
        Game.levelToLoad = settings.Level;
        SceneManager.LoadScene("Game");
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

    /// <summary>Notes the units that came and went this frame, the gold the miners delivered, and the winner.</summary>
    private void Record()
    {
        var game = Game.instance;
        if (!game || friendlyTeam is null || enemyTeam is null)
        {
            return;
        }
        // The starting units are built as the battle starts: whatever comes before or in the frame the start is first seen.
        var starting = !startingUnitsSeen;
        startingUnitsSeen = game.hasStarted;
        // A unit joins a team's list only when built (which numbers it) and leaves only when taken out (which
        // the team counts), or with a change of the list's length (statues); a unit that is destroyed takes a
        // component with it. While none of that moved, both lists hold the units they held, and only the
        // miners' bags can have changed.
        var destroyed = host!.DestroyedComponentCount;
        var rosterMoved = game.unitId != seenUnitId || destroyed != seenDestroyed
            || friendlyCounts.RosterMoved(friendlyTeam) || enemyCounts.RosterMoved(enemyTeam);
        if (rosterMoved)
        {
            seenUnitId = game.unitId;
            seenDestroyed = destroyed;
            // A group's units are owed only to units not yet seen, and those come with a move of the lists.
            var level = Level.instance;
            if (level)
            {
                ExpectReinforcements(level.friendlyTeam.spawnGroups, friendlyCounts);
                ExpectReinforcements(level.enemyTeam.spawnGroups, enemyCounts);
                ExpectReinforcements(level.desperationSpawnGroup, enemyCounts);
            }
            // A unit is seen this time when its entry carries this time's mark; the others have gone.
            recordMark++;
            Notice(friendlyTeam, friendlyCounts, starting);
            Notice(enemyTeam, enemyCounts, starting);
            for (var i = tracked.Count - 1; i >= 0; i--)
            {
                var unit = tracked[i];
                if (unit.seenMark != recordMark)
                {
                    Count(unit.counts.lost, unit.type);
                    tracked.RemoveAt(i);
                }
            }
        }
        else
        {
            friendlyCounts.WeighBags();
            enemyCounts.WeighBags();
        }
        if (winner == "none" && WinnerOf(game) is { } decided)
        {
            winner = decided;
        }
    }

    private static void ExpectReinforcements(Level.SpawnGroup[] groups, SideCounts counts)
    {
        for (var i = 0; i < groups.Length; i++)
        {
            ExpectReinforcements(groups[i], counts);
        }
    }

    /// <summary>A group that has just come owes its units to the reinforcement count as they are seen.</summary>
    private static void ExpectReinforcements(Level.SpawnGroup group, SideCounts counts)
    {
        if (!group.hasSpawned || !counts.groupsCome.Add(group))
        {
            return;
        }
        foreach (var type in group.units)
        {
            Count(counts.reinforcementsDue, type);
        }
    }

    /// <summary>Where a unit seen for the first time came from, by the first that fits: queue, start, reinforcement, summons.</summary>
    private static Dictionary<Unit.Type, int> Origin(Team team, SideCounts counts, Unit.Type type, bool starting)
    {
        // The team counts what its queue turned out; those not yet seen are the trained among the new.
        if (CountOf(counts.trained, type) < CountOf(team.numberOfUnitsTrained, type))
        {
            return counts.trained;
        }
        if (starting)
        {
            return counts.starting;
        }
        if (CountOf(counts.reinforcementsDue, type) > 0)
        {
            counts.reinforcementsDue[type]--;
            return counts.reinforcements;
        }
        return counts.summoned;
    }

    private static int CountOf(Dictionary<Unit.Type, int> counts, Unit.Type type) => counts.TryGetValue(type, out var count) ? count : 0;

    private void Notice(Team team, SideCounts counts, bool starting)
    {
        var units = team.units;
        // The team's list mostly holds the same units in the same places from one time to the next, so each
        // place first offers the entry found there last time; the look-up by id is for the rest.
        if (counts.byPlace.Length < units.Count)
        {
            Array.Resize(ref counts.byPlace, System.Math.Max(units.Count, counts.byPlace.Length * 2));
        }
        var byPlace = counts.byPlace;
        counts.SeeRoster(team);
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit || unit.type == Unit.Type.STATUE)
            {
                continue;
            }
            var entry = byPlace[i];
            if (entry is null || !ReferenceEquals(entry.unit, unit) || entry.id != unit.id)
            {
                // A pooled instance built again gets a new id, so an id names one life of one unit.
                if (!byId.TryGetValue(unit.id, out entry))
                {
                    Count(Origin(team, counts, unit.type, starting), unit.type);
                    entry = new TrackedUnit(unit, counts);
                    byId.Add(unit.id, entry);
                    tracked.Add(entry);
                }
                byPlace[i] = entry;
            }
            entry.seenMark = recordMark;
            if (entry.isMiner)
            {
                counts.miners.Add(entry);
                counts.Weigh(entry);
            }
        }
    }

    private static void Count(Dictionary<Unit.Type, int> counts, Unit.Type type) => counts[type] = CountOf(counts, type) + 1;

    /// <summary>
    /// After the end has stopped time, lets the reward animations play (at most 10 s of unscaled time), then
    /// leaves the battle as a player does: the win screen's continue button,
    /// the unit-unlocked popup's close button for each kind it shows, or the defeat screen's quit button, and
    /// then frames until the next scene is active (a lost tournament round or endless night, and the win that
    /// finishes the campaign, are on their way already). The scene the battle left for; "" when it did not leave
    /// within <paramref name="maxFrames"/>, or the run ended without a winner.
    /// </summary>
    public string LeaveThroughEndScreens(int maxFrames = 1200) => LeaveThroughEndScreens(host!, ref frames, maxFrames);

    /// <summary>
    /// The same for a battle run on any host (the menu command's autopilot): the frames run are added to
    /// <paramref name="frames"/>.
    /// </summary>
    /// <param name="beforePress">Told the button's name just before each press, while its screen still shows.</param>
    internal static string LeaveThroughEndScreens(EngineHost host, ref int frames, int maxFrames = 1200, Action<string>? beforePress = null)
    {
        var game = Game.instance;
        if (!game || !(game.hasEnded || game.hasRunDelayedWin))
        {
            return "";
        }
        var battleScene = SceneManager.GetActiveScene();
        // The win screen's reward animations play out on unscaled time before its button is pressed.
        var waitUntil = Time.unscaledTime + RewardAnimationWait;
        while ((GemRewardEffect.playing > 0 || AwardStarsPopup.IsLaunching) && Time.unscaledTime < waitUntil)
        {
            host.RunFrame(FrameTime);
            frames++;
        }
        var continued = false;
        var closedLast = false;
        for (var frame = 0; frame < maxFrames && battleScene.isLoaded; frame++)
        {
            // Whichever end screen shows takes the press, the win and defeat screens' once (their screen stays
            // up while the loader runs), the popup's once for each kind it shows: the press with no kind left
            // leaves the battle, and the popup stays up while the loader runs.
            var closesLast = UnitUnlocked.unitsToUnlock.Count == 0;
            if (!closedLast && PressShown("UnitUnlockedMenu/CloseButton", beforePress))
            {
                closedLast = closesLast;
            }
            else if (!continued)
            {
                continued = PressShown("WinScreen/ContinueButton", beforePress) || PressShown("DefeatScreen/QuitButton", beforePress);
            }
            host.RunFrame(FrameTime);
            frames++;
        }
        if (battleScene.isLoaded)
        {
            return "";
        }
        // One frame in the new scene: its objects start and the overlay, its load done, hides.
        host.RunFrame(FrameTime);
        frames++;
        return SceneManager.GetActiveScene().name;
    }

    /// <summary>Presses a shown button, telling <paramref name="beforePress"/> first; false when it is not shown.</summary>
    private static bool PressShown(string path, Action<string>? beforePress)
    {
        var button = UiDriver.Find<Button>(path);
        if (!button || !button!.isActiveAndEnabled)
        {
            return false;
        }
        beforePress?.Invoke(path);
        return UiDriver.Press(button.gameObject);
    }

    /// <summary>The figures of the run so far, with the hash of the battle's state now.</summary>
    public BattleSummary Summary()
    {
        clock.Stop();
        var summary = new BattleSummary
        {
            Level = settings.Level,
            Difficulty = BattleSettings.NameOf(playedDifficulty),
            Seed = options.Seed,
            Winner = winner,
            GameSeconds = Time.timeSinceLevelLoad,
            Frames = frames,
            WallSeconds = clock.Wall.TotalSeconds,
            SetupSeconds = setupSeconds,
            CpuSeconds = clock.Cpu.TotalSeconds,
            SetupCpuSeconds = setupCpuSeconds,
            MeasuredFrames = measuredFrames,
            BytesPerFrame = measuredFrames > 0 ? (double)measuredBytes / measuredFrames : 0,
            FightFrames = fightFrames,
            FightBytesPerFrame = fightFrames > 0 ? (double)fightBytes / fightFrames : 0,
            EndBytes = measuredBytes - fightBytes,
            Friendly = Side(friendlyTeam, friendlyCounts, friendlyHadStatue),
            Enemy = Side(enemyTeam, enemyCounts, enemyHadStatue),
            StateHash = BattleStateHash.Compute().ToString("x16"),
        };
        clock.Start();
        return summary;
    }

    private static BattleSummary.SideSummary Side(Team? team, SideCounts counts, bool hadStatue)
    {
        var side = new BattleSummary.SideSummary { GoldMined = counts.goldMined };
        ByName(counts.trained, side.Trained);
        ByName(counts.starting, side.Starting);
        ByName(counts.reinforcements, side.Reinforcements);
        ByName(counts.summoned, side.Summoned);
        ByName(counts.lost, side.Lost);
        if (team is not null)
        {
            side.Gold = team.gold;
            side.Population = team.population;
            // A blow can take the statue below 0; a player reads a fallen statue as 0.
            var health = team.statue ? team.statue.health : 0f;
            side.StatueHealth = MathF.Max(0f, health);
            side.StatueFallen = hadStatue && health <= 0f;
        }
        return side;
    }

    private static void ByName(Dictionary<Unit.Type, int> counts, SortedDictionary<string, int> byName)
    {
        foreach (var (type, count) in counts)
        {
            if (count > 0)
            {
                byName[type.ToString()] = count;
            }
        }
    }

    private sealed class SideCounts
    {
        public readonly Dictionary<Unit.Type, int> trained = new();
        public readonly Dictionary<Unit.Type, int> starting = new();
        public readonly Dictionary<Unit.Type, int> reinforcements = new();
        public readonly Dictionary<Unit.Type, int> summoned = new();
        public readonly Dictionary<Unit.Type, int> reinforcementsDue = new();
        public readonly HashSet<Level.SpawnGroup> groupsCome = new();
        public readonly Dictionary<Unit.Type, int> lost = new();
        public int goldMined;

        /// <summary>The entry last found at each place of the team's unit list.</summary>
        public TrackedUnit?[] byPlace = new TrackedUnit?[64];

        /// <summary>The entries of the miners in the team's list when it was last walked.</summary>
        public readonly List<TrackedUnit> miners = new();

        // The team's list when it was last walked: which list, how long, and the team's count of units taken out.
        private List<Unit>? seenList;
        private int seenLength;
        private int seenLost;

        /// <summary>True when the team's list may hold other units than when it was last walked.</summary>
        public bool RosterMoved(Team team) => !ReferenceEquals(team.units, seenList) || team.units.Count != seenLength || team.unitsLost != seenLost;

        /// <summary>Notes the list about to be walked, and forgets the miners of the last walk.</summary>
        public void SeeRoster(Team team)
        {
            seenList = team.units;
            seenLength = team.units.Count;
            seenLost = team.unitsLost;
            miners.Clear();
        }

        /// <summary>Reads the bags of the miners of the last walk.</summary>
        public void WeighBags()
        {
            foreach (var entry in CollectionsMarshal.AsSpan(miners))
            {
                Weigh(entry);
            }
        }

        /// <summary>Counts what a miner's bag lost since it was last read (delivered gold) and notes the bag.</summary>
        public void Weigh(TrackedUnit entry)
        {
            var bag = entry.miner!.goldInBag;
            if (bag < entry.bag)
            {
                goldMined += entry.bag - bag;
            }
            entry.bag = bag;
        }
    }

    private sealed class TrackedUnit
    {
        public TrackedUnit(Unit unit, SideCounts counts)
        {
            this.unit = unit;
            id = unit.id;
            type = unit.type;
            this.counts = counts;
            miner = unit as Miner;
            isMiner = unit is Miner;
        }

        public readonly Unit unit;

        /// <summary>The unit as a miner, whose bag is watched; null for every other kind.</summary>
        public readonly Miner? miner;

        /// <summary>The kind, kept apart from <see cref="miner"/>: a destroyed miner still counts as one.</summary>
        public readonly bool isMiner;
        public readonly int id;
        public readonly Unit.Type type;
        public readonly SideCounts counts;
        public int seenMark;
        public int bag;
    }
}
