using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// <c>battle --tournament</c>: a whole tournament played headless through its own screens, as a player plays it.
/// The scene "Tournament" opens; a tournament that may start is started at the difficulty (the start screen's
/// button), a running one goes on where it stands. Each round is played from the ladder: its continue button,
/// then the army hub and its currency bar's back button, then the round's battle with the computer commander on
/// both sides (the host's autopilot on the friendly side, as in <c>battle</c>), left through its end screens
/// back to the ladder. The run ends with a lost round (its result screen up), with the crown received, or with a
/// round stopped at the battle limits (the tournament stays at that round).
/// <code>
/// var run = new TournamentRun(options, new BattleSettings { Difficulty = 0 }, stop, Console.Out);
/// if (run.Play(Console.Error)) Console.WriteLine(run.ClosingText());
/// </code>
/// </summary>
internal sealed class TournamentRun
{
    /// <summary>The tournament's ladder, which the host opens by this name.</summary>
    public const string TOURNAMENT_SCENE = "Tournament";

    /// <summary>How a run ended.</summary>
    public enum Outcome
    {
        /// <summary>The final was won and the crown received.</summary>
        CROWN,

        /// <summary>A round was lost: the tournament is finished at that round, its result screen up.</summary>
        LOST,

        /// <summary>A round reached the battle limits undecided: the tournament stays at that round.</summary>
        STOPPED,

        /// <summary>No tournament could start: the wait since the last one is not over.</summary>
        WAITING,

        /// <summary>No tournament could start: the last one's result screen is still to be seen.</summary>
        RESULT_PENDING,
    }

    private static readonly string[] StartButtons = { "StartScreen/NormalButton", "StartScreen/HardButton", "StartScreen/InsaneButton" };

    private readonly EngineOptions options;
    private readonly BattleSettings settings;
    private readonly BattleStop stop;
    private readonly TextWriter? output;
    private readonly List<Round> rounds = new();
    private readonly List<string> avatarsBefore = new();
    private EngineHost? host;

    /// <summary>The waits for the screens after a press; a screen that does not come within a minute is a fault of the run.</summary>
    private ScreenWait? wait;

    private int contentErrorsSeen;

    /// <summary>
    /// What a tournament played through its screens may load, as roots for a content check before its first
    /// frame: the store's asset and every opponent, every level a round may draw (and their battles' content), the
    /// scenes of the ladder, the army hub and the battle, the portraits the ladder loads by name, and the overlays
    /// the rounds' ends show (the loader, stars, gems, chests, achievements).
    /// </summary>
    internal static string[] ContentOfRounds()
    {
        var roots = new List<string>
        {
            TournamentData.DATA_PATH,
            TournamentData.PERSONALITIES_FOLDER + "/",
            "Levels/Tournament/",
            "Scenes/" + TOURNAMENT_SCENE,
            "Scenes/Army",
            TournamentLadder.PROFILES_FOLDER,
            TournamentLadder.CHARACTERS_FOLDER,
            LoadingScreen.TEMPLATE_PATH,
            GameTerms.TERMS_PATH,
            AwardStarsPopup.TEMPLATE,
            AwardedChestPopup.TEMPLATE,
            GemRewardEffect.TEMPLATE,
            ItemRewardEffect.TEMPLATE,
            AchievementPopup.TEMPLATE,
        };
        roots.AddRange(Game.ContentOfBattles());
        return roots.ToArray();
    }

    /// <param name="settings">The tournament's difficulty for a new one, and the limits of every round.</param>
    /// <param name="output">
    /// Where the run is told as it goes, as plain lines: its first line, then each round's opponent, its progress
    /// lines (as <c>battle</c> shows them), its summary and what the opponent did; nothing when null (JSON).
    /// </param>
    public TournamentRun(EngineOptions options, BattleSettings settings, BattleStop stop, TextWriter? output)
    {
        this.options = options;
        this.settings = settings;
        this.stop = stop;
        this.output = output;
    }

    /// <summary>One round played: who, where, and what the battle and the opponent did.</summary>
    public sealed class Round
    {
        public int Tier { get; init; }

        /// <summary>The round's name as the game shows it ("First Round" ... "Finals").</summary>
        public string Name { get; init; } = "";

        public Personality.Type Opponent { get; init; }

        public string OpponentName { get; init; } = "";

        public Personality.Tier OpponentTier { get; init; }

        public BattleSummary Battle { get; init; } = new();

        /// <summary>The lines the opponent said, in order (the defeated player's taunt among them).</summary>
        public List<string> Taunts { get; init; } = new();

        /// <summary>The spells the opponent cast, in order.</summary>
        public List<ShopData.Item> Spells { get; init; } = new();

        /// <summary>The kinds of the units the opponent took under control, one a takeover, in order.</summary>
        public List<Unit.Type> Takeovers { get; init; } = new();
    }

    /// <summary>The rounds played, in order.</summary>
    public IReadOnlyList<Round> Rounds => rounds;

    public Outcome Result { get; private set; }

    /// <summary>The tournament's difficulty (the one started, or the running one's).</summary>
    public int Difficulty { get; private set; }

    /// <summary>A content fault a load met after the check before the first frame; the run stopped at it.</summary>
    public bool ContentFault { get; private set; }

    /// <summary>
    /// Plays the tournament to its end (<see cref="Result"/>); false when stopped on the way, by a signal or by a
    /// content fault a load met (each printed on <paramref name="error"/>).
    /// </summary>
    public bool Play(TextWriter error)
    {
        host = new EngineHost(options);
        wait = new ScreenWait(() => RunFrame(error), () => Halted);
        SceneManager.LoadScene(TOURNAMENT_SCENE);
        if (!AwaitScene(error, "Tournament"))
        {
            return false;
        }
        avatarsBefore.AddRange(UnlockedAvatars());
        var state = TournamentData.GetTournamentState();
        if (state == TournamentData.STATE.READY_TO_START)
        {
            Press(StartButtons[settings.Difficulty]);
        }
        else if (state == TournamentData.STATE.IN_PROGRESS && settings.DifficultyGiven && TournamentData.difficulty != settings.Difficulty)
        {
            error.WriteLine($"kelvaro: a tournament on {BattleSettings.NameOf(TournamentData.difficulty)} is running in this folder: its rounds are played on {BattleSettings.NameOf(TournamentData.difficulty)}");
        }
        Difficulty = TournamentData.difficulty;
        output?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tournament on {BattleSettings.NameOf(Difficulty)}, seed {options.Seed}"));
        if (state is TournamentData.STATE.WAITING or TournamentData.STATE.WIN_LOSS)
        {
            Result = state == TournamentData.STATE.WAITING ? Outcome.WAITING : Outcome.RESULT_PENDING;
            return true;
        }
        while (!TournamentData.HasWonTournament())
        {
            var outcome = PlayRound(error);
            if (outcome is null)
            {
                return false;
            }
            if (outcome != "friendly")
            {
                Result = outcome == "enemy" ? Outcome.LOST : Outcome.STOPPED;
                return true;
            }
        }
        // After the final the ladder's button receives the crown, and the scene starts again on its result screen.
        Press("TournamentScreen/ContinueButton");
        if (!AwaitScene(error, "Tournament"))
        {
            return false;
        }
        Result = Outcome.CROWN;
        return true;
    }

    /// <summary>
    /// Plays the ladder's next round: the continue button, the army hub's way back, the battle with the commander
    /// on both sides, its end screens. The winner's side ("none" at the limits), or null when the run was stopped.
    /// </summary>
    private string? PlayRound(TextWriter error)
    {
        var opponent = TournamentData.GetOpponent(0);
        if (!opponent)
        {
            throw new InvalidOperationException($"the ladder shows no opponent for the round of tier {TournamentData.tier}");
        }
        var tier = TournamentData.tier;
        var name = TournamentData.GetTournamentRound();
        if (output is not null)
        {
            output.WriteLine();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {rounds.Count + 1}    {name}: {opponent!.name} ({opponent.type}, {opponent.tier})"));
        }
        Press("TournamentScreen/ContinueButton");
        if (!AwaitScene(error, "Army", "Game"))
        {
            return null;
        }
        if (SceneManager.GetActiveScene().name == "Army")
        {
            Press("CurrencyBar/BackButton");
            if (!AwaitScene(error, "Game"))
            {
                return null;
            }
        }
        var run = new BattleRunner(host!, options, new BattleSettings
        {
            Level = Game.levelToLoad,
            MaxGameMinutes = settings.MaxGameMinutes,
            MaxFrames = settings.MaxFrames,
        });
        run.TakeOver();
        var progress = new BattleCommand.Progress(output, output is not null && !Console.IsOutputRedirected);
        while (!Halted && run.Step())
        {
            progress.Show(run);
        }
        progress.Finish(run);
        if (Halted)
        {
            return null;
        }
        // The summary and the opponent's doings are read in the battle scene, before its end screens lead out of it.
        var summary = run.Summary();
        var level = Level.instance;
        var played = level ? level!.personality : null;
        var round = new Round
        {
            Tier = tier,
            Name = name,
            Opponent = opponent!.type,
            OpponentName = opponent.name,
            OpponentTier = opponent.tier,
            Battle = summary,
            Taunts = played ? new List<string>(played!.linesSaid) : new List<string>(),
            Spells = played ? new List<ShopData.Item>(played!.spellsCast) : new List<ShopData.Item>(),
            Takeovers = played ? new List<Unit.Type>(played!.unitsTaken) : new List<Unit.Type>(),
        };
        rounds.Add(round);
        if (output is not null)
        {
            output.WriteLine(summary.ToText(machineFigures: false));
            output.WriteLine("taunts     " + Listed(round.Taunts, line => "\"" + line + "\"", counted: false));
            output.WriteLine("spells     " + Listed(round.Spells, spell => spell.ToString(), counted: true));
            output.WriteLine("takeovers  " + Listed(round.Takeovers, kind => kind.ToString(), counted: true));
        }
        if (summary.Winner == "none")
        {
            return summary.Winner;
        }
        var battleScene = SceneManager.GetActiveScene();
        var left = run.LeaveThroughEndScreens();
        if (left != "Tournament")
        {
            throw new InvalidOperationException($"the round's battle left for '{left}', not for the tournament");
        }
        return AwaitScene(error, battleScene, "Tournament") ? summary.Winner : null;
    }

    /// <summary>A stop signal came, or a load met a content fault: no more frames run.</summary>
    private bool Halted => stop.Requested || ContentFault;

    /// <summary>
    /// Runs frames until a newly loaded scene of one of the names is up: the loader done, its overlay gone and the
    /// scene's objects started. False when stopped on the way; a scene that does not come is a fault of the run.
    /// </summary>
    private bool AwaitScene(TextWriter error, params string[] names) => AwaitScene(error, SceneManager.GetActiveScene(), names);

    /// <summary>The same, for a scene loaded since <paramref name="leaving"/> was the active one.</summary>
    private bool AwaitScene(TextWriter error, Scene leaving, params string[] names)
    {
        wait!.TakePress();
        if (wait.Until(() => SceneUp(leaving, names)))
        {
            // The scene's objects start in the frame after it switched in; one more lets a battle's controller set it up.
            RunFrame(error);
            RunFrame(error);
            return !Halted;
        }
        if (Halted)
        {
            return false;
        }
        throw new InvalidOperationException($"the tournament's screens did not reach {string.Join(" or ", names)} (still on {SceneManager.GetActiveScene().name})");
    }

    /// <summary>A scene of one of the names is active, not <paramref name="leaving"/>, and no load runs.</summary>
    private static bool SceneUp(Scene leaving, string[] names)
    {
        var active = SceneManager.GetActiveScene();
        return !ReferenceEquals(active, leaving) && System.Array.IndexOf(names, active.name) >= 0 && !ScreenWait.Loading();
    }

    private void RunFrame(TextWriter error)
    {
        host!.RunFrame(BattleRunner.FrameTime);
        var errors = host.ContentErrors;
        for (; contentErrorsSeen < errors.Count; contentErrorsSeen++)
        {
            error.WriteLine(ContentCheck.Line(errors[contentErrorsSeen]));
            ContentFault = true;
        }
    }

    /// <summary>Presses a button of the shown screen, as a player does; a screen without it is a fault of the run.</summary>
    private static void Press(string path)
    {
        if (!UiDriver.Press(path))
        {
            throw new InvalidOperationException($"the tournament's screen {SceneManager.GetActiveScene().name} shows no button {path}");
        }
    }

    /// <summary>The avatars the crowns open, in the asset's order.</summary>
    private static List<string> UnlockedAvatars()
    {
        var unlocked = new List<string>();
        var asset = TournamentData.data;
        if (!asset)
        {
            return unlocked;
        }
        foreach (var avatar in asset!.avatars)
        {
            if (avatar is not null && TournamentData.IsAvatarUnlocked(avatar.name))
            {
                unlocked.Add(avatar.name);
            }
        }
        return unlocked;
    }

    /// <summary>What the run leaves as a reader sees it: how it ended, the crowns, the avatars open, the wait.</summary>
    private string ResultLine()
    {
        var last = rounds.Count > 0 ? rounds[^1] : null;
        return Result switch
        {
            Outcome.CROWN => "won the crown",
            Outcome.LOST => $"lost the {last!.Name} to {last.OpponentName}",
            Outcome.STOPPED => $"stopped at the battle limits in the {last!.Name}: the tournament goes on at that round",
            Outcome.WAITING => "no round played: the wait for the next tournament is not over",
            _ => "no round played: " + PendingTournamentResult.Text(),
        };
    }

    /// <summary>Seconds before the next tournament may start; none while one runs.</summary>
    private static long? SecondsToWait() => TournamentData.hasStarted ? null : TournamentData.SecondsToWait();

    /// <summary>The lines that close the run: how it ended, the crowns, the avatars open and the wait.</summary>
    public string ClosingText()
    {
        var text = new StringBuilder();
        text.AppendLine();
        text.AppendLine("result     " + ResultLine());
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"crowns     normal {TournamentData.crownsNormal}, hard {TournamentData.crownsHard}, insane {TournamentData.crownsInsane}"));
        var avatars = UnlockedAvatars();
        var opened = avatars.FindAll(name => !avatarsBefore.Contains(name));
        text.AppendLine("avatars    " + (avatars.Count == 0 ? "none" : string.Join(", ", avatars)) + (opened.Count > 0 ? " (new: " + string.Join(", ", opened) + ")" : ""));
        var wait = SecondsToWait();
        text.Append("wait       ").Append(wait is long seconds ? FormatWait(seconds) + " before the next tournament may start" : "none: the tournament is still running");
        return text.ToString();
    }

    /// <summary>The run as one JSON object: each round as <c>battle --json</c> prints a battle (less the machine's figures), with the round's opponent and doings.</summary>
    public string ToJson()
    {
        var roundsJson = new JsonArray();
        foreach (var round in rounds)
        {
            var json = round.Battle.ToJsonOfTheBattle();
            json["round"] = round.Name;
            json["tier"] = round.Tier;
            json["opponent"] = round.Opponent.ToString();
            json["opponentName"] = round.OpponentName;
            json["opponentTier"] = round.OpponentTier.ToString();
            json["taunts"] = Strings(round.Taunts, line => line);
            json["spells"] = Strings(round.Spells, spell => spell.ToString());
            json["takeovers"] = Strings(round.Takeovers, kind => kind.ToString());
            roundsJson.Add(json);
        }
        var avatars = UnlockedAvatars();
        var run = new JsonObject
        {
            ["difficulty"] = BattleSettings.NameOf(Difficulty),
            ["seed"] = options.Seed,
            ["rounds"] = roundsJson,
            ["result"] = Result.ToString().ToLowerInvariant().Replace('_', ' '),
            ["crowns"] = new JsonObject
            {
                ["normal"] = TournamentData.crownsNormal,
                ["hard"] = TournamentData.crownsHard,
                ["insane"] = TournamentData.crownsInsane,
            },
            ["avatarsUnlocked"] = Strings(avatars, name => name),
            ["newAvatars"] = Strings(avatars.FindAll(name => !avatarsBefore.Contains(name)), name => name),
            ["secondsToWait"] = SecondsToWait(),
        };
        return run.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonArray Strings<T>(List<T> items, Func<T, string> text)
    {
        var array = new JsonArray();
        foreach (var item in items)
        {
            array.Add(text(item));
        }
        return array;
    }

    /// <summary>
    /// "none", or the count and each entry in the order of its first time, <paramref name="counted"/> with how often
    /// it came (<c>3: ARCHER 2, ZAZEDAZAVO 1</c>), else with the times only of one that came again (<c>3: "Hi" x2, "Bye"</c>).
    /// </summary>
    private static string Listed<T>(List<T> items, Func<T, string> text, bool counted)
    {
        if (items.Count == 0)
        {
            return "none";
        }
        var order = new List<string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            var shown = text(item);
            if (counts.TryGetValue(shown, out var count))
            {
                counts[shown] = count + 1;
            }
            else
            {
                counts[shown] = 1;
                order.Add(shown);
            }
        }
        var parts = new List<string>(order.Count);
        foreach (var shown in order)
        {
            var times = counts[shown];
            parts.Add(counted ? string.Create(CultureInfo.InvariantCulture, $"{shown} {times}")
                : times > 1 ? string.Create(CultureInfo.InvariantCulture, $"{shown} x{times}")
                : shown);
        }
        return string.Create(CultureInfo.InvariantCulture, $"{items.Count}: ") + string.Join(", ", parts);
    }

    /// <summary>Hours, minutes and seconds, as "02:59:41".</summary>
    private static string FormatWait(long seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:D2}:{seconds / 60 % 60:D2}:{seconds % 60:D2}");
}
