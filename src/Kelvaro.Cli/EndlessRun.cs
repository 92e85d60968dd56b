using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>What a run of endless nights plays: at most <see cref="Nights"/> nights (all, when null), the stored run or a new one.</summary>
internal sealed record EndlessSettings(int? Nights, bool Continue);

/// <summary>
/// <c>battle --endless [--nights N] [--continue]</c>: a run of endless nights on one engine host, played as a
/// player plays it. It enters the mode as its screens do, the intro (a new run, the stored one abandoned) or the
/// mode menu's continue (the stored run), and plays each night with the host's endless player, prints the night's
/// line and its summary as <c>battle</c> prints a battle, then leaves through the win screen to the army hub, opens
/// the armory and presses its map button, which loads the next night. The run ends when a night is lost and the
/// end-of-run scene is reached, after N nights, or when a night stops at the battle limits; then come the nights
/// reached, the best run, the kills and a hash of the nights' states, which reads no clock.
/// <code>
/// var run = new EndlessRun(options, settings, new EndlessSettings(5, false), RunClock.StartNew());
/// var code = run.Play(json: false, stop, Console.Out, Console.Error);
/// </code>
/// </summary>
internal sealed class EndlessRun
{
    /// <summary>The scenes the run enters by: the intro for a new run, the mode menu to continue.</summary>
    public const string INTRO_SCENE = "EndlessNightsIntro";

    public const string MENU_SCENE = "EndlessNightsPlay";

    /// <summary>The scene a lost night's quit leads to: the run is over.</summary>
    public const string END_SCENE = "EndOfNights";

    public const string HUB_SCENE = "Army";

    /// <summary>The armory's tab, and its button that leads to the next night.</summary>
    public const string ARMORY_TAB = "TalentButton";

    public const string NEXT_NIGHT_BUTTON = "MapButton";

    private readonly EngineOptions options;
    private readonly BattleSettings settings;
    private readonly EndlessSettings endless;
    private readonly RunClock sinceStart;
    private EngineHost? host;

    /// <summary>The waits for the screens on the way; a screen that does not come within a minute ends the run.</summary>
    private ScreenWait? wait;

    public EndlessRun(EngineOptions options, BattleSettings settings, EndlessSettings endless, RunClock sinceStart)
    {
        this.options = options;
        this.settings = settings;
        this.endless = endless;
        this.sinceStart = sinceStart;
    }

    /// <summary>What the run can load, for the content check before its first frame: the night's battle and the screens between nights.</summary>
    public static string[] ContentOfRun() =>
        [.. Game.ContentOfBattle(Army.ENDLESS_LEVEL), "Scenes/" + INTRO_SCENE, "Scenes/" + MENU_SCENE, "Scenes/" + HUB_SCENE, "Scenes/" + END_SCENE];

    /// <summary>Plays the run; the exit code: 0 when it ran, the signal's when stopped, 2 when a screen on the way did not come.</summary>
    public int Play(bool json, BattleStop stop, TextWriter output, TextWriter error)
    {
        host = new EngineHost(options);
        wait = new ScreenWait(RunFrame, () => stop.Requested);
        var storedNight = EndlessNightsData._currentDay + 1;
        var storedRun = EndlessNightsMenu.IsRunUnderWay;
        if (!Enter(stop, error))
        {
            return stop.Requested ? Stopped(stop, error) : 2;
        }
        var run = new EndlessRunSummary { Seed = options.Seed, Continued = endless.Continue };
        var watch = sinceStart;
        while (true)
        {
            // The way into a night passes the army hub whenever there is something to spend there.
            if (!wait.Until(() => BattleIsUp() || HubIsUp()))
            {
                return stop.Requested ? Stopped(stop, error) : NoScreen(error, "the night's battle");
            }
            if (!BattleIsUp() && (!ToTheNextNight(error) || !wait.Until(BattleIsUp)))
            {
                return stop.Requested ? Stopped(stop, error) : NoScreen(error, "the night's battle");
            }
            var night = PlayNight(watch, json, stop, output, run.Nights.Count == 0 ? EntryLine(storedRun, storedNight) : null);
            if (night is null)
            {
                return Stopped(stop, error);
            }
            run.Nights.Add(night);
            if (night.Battle.Winner == "none")
            {
                // Stopped at the battle limits: the run stands in the middle of the night, which a later run plays again.
                break;
            }
            if (night.Scene == END_SCENE)
            {
                run.RunOver = true;
                break;
            }
            if (night.Scene != HUB_SCENE)
            {
                return NoScreen(error, "the army hub after night " + night.Night.ToString(CultureInfo.InvariantCulture));
            }
            if (endless.Nights is int most && run.Nights.Count >= most)
            {
                break;
            }
            watch = RunClock.StartNew();
        }
        Finish(run);
        output.WriteLine(json ? run.ToJson() : run.ToText());
        return 0;
    }

    /// <summary>The line that says how the run was entered, printed before the first night.</summary>
    private string EntryLine(bool storedRun, int storedNight)
    {
        var night = EndlessNightsData._currentDay + 1;
        var invariant = CultureInfo.InvariantCulture;
        if (endless.Continue && storedRun)
        {
            return string.Create(invariant, $"endless run continued at night {night}");
        }
        if (endless.Continue)
        {
            return string.Create(invariant, $"endless run: no run was under way to continue, a new run starts at night {night}");
        }
        return storedRun
            ? string.Create(invariant, $"endless run: a new run starts at night {night}; the stored run, at night {storedNight}, is over and counts toward the best run")
            : string.Create(invariant, $"endless run: a new run starts at night {night}");
    }

    /// <summary>
    /// Into the mode as its screens go: the mode menu's continue (the stored run, or a new one when none is under
    /// way), else the intro, whose back key cuts its film short and starts a new run. A player who has never seen
    /// the intro is taken there by the menu, as the game does. False when stopped or a screen did not come.
    /// </summary>
    private bool Enter(BattleStop stop, TextWriter error)
    {
        SceneManager.LoadScene(endless.Continue ? MENU_SCENE : INTRO_SCENE);
        if (endless.Continue)
        {
            if (!wait!.Until(Shown<EndlessNightsMenu>))
            {
                return !stop.Requested && NoScreen(error, "the endless menu") == 0;
            }
            // One frame for its start, which sends a player new to the mode to the intro.
            RunFrame();
            if (!Loading())
            {
                EngineObject.FindObjectOfType<EndlessNightsMenu>()!.ContinueButton();
                return true;
            }
        }
        if (!wait!.Until(() => Shown<EndlessNightsIntro>() && !Loading()))
        {
            return !stop.Requested && NoScreen(error, "the endless intro") == 0;
        }
        InputFeed.TapKey(KeyCode.Escape);
        return true;
    }

    /// <summary>Plays the night now up to its end and out through its end screens; null when stopped by a signal.</summary>
    private NightSummary? PlayNight(RunClock watch, bool json, BattleStop stop, TextWriter output, string? entryLine)
    {
        var runner = new BattleRunner(host!, options, settings, watch);
        runner.TakeOver();
        var level = (EndlessNights)Level.instance!;
        if (entryLine is not null && !json)
        {
            output.WriteLine(entryLine);
        }
        var progress = new BattleCommand.Progress(json ? null : output, !Console.IsOutputRedirected);
        // The run's kills as the night is decided: a lost night's quit starts a new run, which clears them.
        int? killsAtDecision = null;
        while (!stop.Requested && runner.Step())
        {
            progress.Show(runner);
            if (killsAtDecision is null && runner.HasEnded)
            {
                killsAtDecision = EndlessNightsData._zombiesKilled;
            }
        }
        progress.Finish(runner);
        if (stop.Requested)
        {
            return null;
        }
        var battle = runner.Summary();
        var won = battle.Winner == "friendly";
        var kills = won ? EndlessNightsData._zombiesKilled : killsAtDecision ?? EndlessNights.zombiesKilledBefore;
        var night = new NightSummary
        {
            Night = level.currentDay + 1,
            Won = won,
            Rating = level.waveRating,
            UndeadSpawned = Spawned(battle.Enemy),
            UndeadKilled = Math.Max(0, kills - EndlessNights.zombiesKilledBefore),
            RunKills = kills,
            Battle = battle,
        };
        if (won)
        {
            // What the night carries into the next, as its win stored it.
            night.Survivors = Survivors(EndlessNightsData._units);
            night.Gold = EndlessNightsData._gold;
            var statue = Game.instance!.friendlyStatue;
            night.StatueHealth = statue ? MathF.Max(0f, statue!.maxHealth - EndlessNightsData._statueHealthLost) : 0f;
        }
        else
        {
            night.Gold = battle.Friendly.Gold;
            night.StatueHealth = battle.Friendly.StatueHealth;
        }
        if (!json)
        {
            output.WriteLine(night.Line());
            output.WriteLine(battle.ToText());
        }
        night.Scene = runner.LeaveThroughEndScreens();
        return night;
    }

    /// <summary>From the army hub on the way to a night: the armory's tab, then its map button, which loads the night.</summary>
    private bool ToTheNextNight(TextWriter error)
    {
        foreach (var button in new[] { ARMORY_TAB, NEXT_NIGHT_BUTTON })
        {
            if (!wait!.UntilSettled(() => !Loading()))
            {
                return false;
            }
            if (!UiDriver.Press(button))
            {
                error.WriteLine($"kelvaro: the army hub shows no {button} to press on the way to the next night");
                return false;
            }
        }
        return true;
    }

    /// <summary>Fills in the run's totals once its last night is over.</summary>
    private static void Finish(EndlessRunSummary run)
    {
        var last = run.Nights[^1];
        run.NightsReached = run.RunOver ? EndlessNightsData.daysSurvivedInLastRun : last.Night;
        run.NextNight = run.RunOver ? 0 : EndlessNightsData._currentDay + 1;
        run.BestRun = EndlessNightsData._bestDaysSurvived;
        run.UndeadKilled = last.RunKills;
        run.UndeadKilledInAll = EndlessNightsData._totalZombiesKilled;
        var hash = BattleStateHash.OffsetBasis;
        foreach (var night in run.Nights)
        {
            BattleStateHash.Add(ref hash, ulong.Parse(night.Battle.StateHash, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        }
        BattleStateHash.Add(ref hash, run.NightsReached);
        BattleStateHash.Add(ref hash, run.UndeadKilled);
        run.StateHash = hash.ToString("x16", CultureInfo.InvariantCulture);
        // The last night's end has written the run with its rewards; this writes whatever the screens after it changed.
        PlayerPrefs.Save();
    }

    private static int Survivors(EndlessNightsData.Units record)
    {
        var count = 0;
        foreach (var kind in record.units)
        {
            count += kind == (int)Unit.Type.STATUE ? 0 : 1;
        }
        return count;
    }

    private static int Spawned(BattleSummary.SideSummary side)
    {
        var count = 0;
        foreach (var origin in new[] { side.Trained, side.Starting, side.Reinforcements, side.Summoned })
        {
            foreach (var (_, units) in origin)
            {
                count += units;
            }
        }
        return count;
    }

    private static bool Shown<T>()
        where T : Behaviour
    {
        var screen = EngineObject.FindObjectOfType<T>();
        return screen && screen!.isActiveAndEnabled;
    }

    private static bool HubIsUp() => SceneManager.GetActiveScene().name == HUB_SCENE && !Loading();

    private static bool BattleIsUp()
    {
        var game = Game.instance;
        return SceneManager.GetActiveScene().name == Shop.BATTLE_SCENE && game && game!.friendlyTeam is not null && Level.instance is EndlessNights;
    }

    private void RunFrame() => host!.RunFrame(BattleRunner.FrameTime);

    private static bool Loading() => ScreenWait.Loading();

    private static int NoScreen(TextWriter error, string what)
    {
        error.WriteLine($"kelvaro: the endless run stopped: {what} did not come within {ScreenWait.MaxFrames} frames ({SceneManager.GetActiveScene().name} shows)");
        return 2;
    }

    private int Stopped(BattleStop stop, TextWriter error)
    {
        error.WriteLine($"kelvaro: stopped by {stop.SignalName}");
        return stop.ExitCode;
    }
}

/// <summary>One night of an endless run: its outcome, what it carries into the next, and its battle's summary.</summary>
public sealed class NightSummary
{
    /// <summary>The night's number in the run, 1 for the first.</summary>
    public int Night { get; set; }

    public bool Won { get; set; }

    /// <summary>The rating the night's wave was built for.</summary>
    public int Rating { get; set; }

    /// <summary>Undead that came onto the field, the wave's and the risers summoned by the undead.</summary>
    public int UndeadSpawned { get; set; }

    /// <summary>Undead killed for good this night, as the win screen counts them.</summary>
    public int UndeadKilled { get; set; }

    /// <summary>Units the night carries into the next (the statue not counted); 0 for a lost night.</summary>
    public int Survivors { get; set; }

    /// <summary>Gold carried into the next night, the queue refunded; a lost night's gold at its end.</summary>
    public int Gold { get; set; }

    /// <summary>The statue's health carried into the next night; a lost night's at its end.</summary>
    public float StatueHealth { get; set; }

    /// <summary>The battle's summary, as <c>battle</c> prints it.</summary>
    public BattleSummary Battle { get; set; } = new();

    /// <summary>The run's kills once the night was decided.</summary>
    [JsonIgnore]
    public int RunKills { get; set; }

    /// <summary>The scene the night left for through its end screens.</summary>
    [JsonIgnore]
    public string Scene { get; set; } = "";

    /// <summary>"night 3 won: rating 120, undead 35 spawned, 33 killed; 9 survivors, 1210 gold and statue 1320 carried on".</summary>
    public string Line()
    {
        var invariant = CultureInfo.InvariantCulture;
        var outcome = Battle.Winner switch { "friendly" => "won", "enemy" => "lost", _ => "not decided" };
        var head = string.Create(invariant, $"night {Night} {outcome}: rating {Rating}, undead {UndeadSpawned} spawned, {UndeadKilled} killed");
        return Won
            ? head + string.Create(invariant, $"; {Counted.Of(Survivors, "survivor")}, {Gold} gold and statue {StatueHealth:F0} carried on")
            : head + string.Create(invariant, $"; gold {Gold}, statue {StatueHealth:F0}");
    }
}

/// <summary>A whole endless run: its nights and its totals.</summary>
public sealed class EndlessRunSummary
{
    public int Seed { get; set; }

    /// <summary>The stored run was continued (<c>--continue</c>); else a new run was started.</summary>
    public bool Continued { get; set; }

    public List<NightSummary> Nights { get; set; } = new();

    /// <summary>A night was lost: the run is over and a new one waits.</summary>
    public bool RunOver { get; set; }

    /// <summary>The number of the last night played: the nights the run reached, the lost one counted.</summary>
    public int NightsReached { get; set; }

    /// <summary>The night the run goes on with (<c>--continue</c>); 0 once it is over.</summary>
    public int NextNight { get; set; }

    /// <summary>The best run stored, in nights reached.</summary>
    public int BestRun { get; set; }

    /// <summary>Undead killed in the run, and in all runs.</summary>
    public int UndeadKilled { get; set; }

    public int UndeadKilledInAll { get; set; }

    /// <summary>A hash of every night's state hash and the run's figures: equal runs give equal hashes.</summary>
    public string StateHash { get; set; } = "";

    public string ToJson() => JsonSerializer.Serialize(this, EndlessRunJson.Default.EndlessRunSummary);

    /// <summary>The run's closing lines.</summary>
    public string ToText()
    {
        var invariant = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var played = Nights.Count;
        text.AppendLine(RunOver
            ? string.Create(invariant, $"endless run over: night {NightsReached} lost, {Counted.Of(played, "night")} played, seed {Seed}")
            : string.Create(invariant, $"endless run stopped after {Counted.Of(played, "night")}, seed {Seed}: it goes on at night {NextNight}"));
        text.AppendLine(string.Create(invariant, $"nights     {NightsReached} reached, best run {BestRun}"));
        text.AppendLine(string.Create(invariant, $"undead     {UndeadKilled} killed in the run, {UndeadKilledInAll} in all runs"));
        text.Append("run state hash ").Append(StateHash);
        return text.ToString();
    }
}

/// <summary>The run's JSON shape, generated when the host is compiled, so writing it needs no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(EndlessRunSummary))]
internal sealed partial class EndlessRunJson : JsonSerializerContext;
