using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Kelvaro.Engine;
using Debug = Kelvaro.Engine.Debug;

namespace Kelvaro.Cli;

/// <summary>
/// <c>battle [--level NAME] [--slot N] [--difficulty normal|hard|insane] [--json] [--log] [--max-minutes M] [--max-frames N]</c>:
/// runs a whole battle headless with the computer commander on both sides, shows its progress and ends
/// with a summary and a hash of the final state, taken when the end stops time; then it leaves through the
/// end screens as a player does, so the slot is saved and the next scene is reached.
/// <c>battle --tournament [--difficulty ...]</c> plays a whole tournament instead, round after round through
/// its screens (<see cref="TournamentRun"/>), with the same options, folder, signals and content check.
/// </summary>
internal static class BattleCommand
{
    /// <summary>Seconds of wall time between two progress lines on a terminal.</summary>
    private const double TerminalProgressPeriod = 0.2;

    /// <summary>Seconds of game time between two progress lines when the output is not a terminal.</summary>
    private const float PlainProgressPeriod = 60f;

    public static Command Create(HostOptions shared)
    {
        var level = new Option<string?>("--level") { Description = "The level to play (content/Levels/NAME.json; default: the slot's next level, Level1 on a fresh folder or without --data)" };
        var slot = new Option<string?>("--slot") { Description = "The campaign save slot to play on, 0, 1 or 2 (default: slot 0, saved with the given difficulty)" };
        var difficulty = new Option<string?>("--difficulty") { Description = "normal, hard or insane, saved into the slot (default: normal; with --slot the slot's stored difficulty)" };
        var log = new Option<bool>("--log") { Description = "Print the whole game log on the error output (default: warnings and errors only)" };
        var json = new Option<bool>("--json") { Description = "Print the summary as JSON, with no progress lines (default: progress lines and a text summary)" };
        var tournament = new Option<bool>("--tournament") { Description = "Play a whole tournament through its screens, round after round until a lost round or the crown; --difficulty is the tournament's, --max-minutes and --max-frames hold per round (default: one battle)" };
        var limits = new BattleLimitOptions();
        var endless = new EndlessOptions();
        var command = new Command("battle", "Run a whole battle headless, the computer commander playing both sides (or, with --endless, a run of endless nights). Exit code 0 when it ran, 2 for a bad argument or for a fault in the content it loads (each fault one line on the error output, before the first frame), 130/143 when Ctrl-C/SIGTERM stopped it");
        command.Options.Add(level);
        command.Options.Add(slot);
        command.Options.Add(difficulty);
        command.Options.Add(log);
        command.Options.Add(json);
        command.Options.Add(tournament);
        limits.AddTo(command);
        endless.AddTo(command);
        command.SetAction(result =>
        {
            // The tournament plays the levels its rounds draw on its own slot.
            var tournamentClash = !result.GetValue(tournament) ? null
                : result.GetValue(endless.Endless) ? "--endless" : result.GetValue(level) is not null ? "--level" : result.GetValue(slot) is not null ? "--slot" : null;
            if (tournamentClash is not null)
            {
                Console.Error.WriteLine($"kelvaro: {tournamentClash} cannot be given with --tournament, which plays the levels its rounds draw on the tournament's own slot");
                return 2;
            }
            if (!endless.TryRead(result, Console.Error, result.GetValue(shared.Data) is not null, level, slot, difficulty, out var endlessSettings))
            {
                return 2;
            }
            var engineOptions = shared.Read(result, Console.Error, DataUse.Write);
            if (engineOptions is null)
            {
                return 2;
            }
            var slotText = result.GetValue(slot);
            int? slotIndex = null;
            if (slotText is not null)
            {
                if (slotText is not ("0" or "1" or "2"))
                {
                    Console.Error.WriteLine($"kelvaro: --slot must be 0, 1 or 2, not '{slotText}'");
                    return 2;
                }
                slotIndex = slotText[0] - '0';
            }
            var difficultyName = result.GetValue(difficulty);
            var difficultyIndex = BattleSettings.ParseDifficulty(difficultyName ?? BattleSettings.DifficultyNames[0]);
            if (difficultyIndex < 0)
            {
                Console.Error.WriteLine($"kelvaro: --difficulty must be normal, hard or insane, not '{difficultyName}'");
                return 2;
            }
            if (!limits.TryRead(result, Console.Error, out var minutes, out var frameCap))
            {
                return 2;
            }
            if (endlessSettings is not null)
            {
                var nights = new BattleSettings { Level = Army.ENDLESS_LEVEL, MaxGameMinutes = minutes, MaxFrames = frameCap };
                return Run(engineOptions, nights, result.GetValue(json), shared.Stop, result.GetValue(log), endlessSettings);
            }
            if (result.GetValue(tournament))
            {
                return Run(engineOptions, new BattleSettings
                {
                    Tournament = true,
                    Difficulty = difficultyIndex,
                    DifficultyGiven = difficultyName is not null,
                    MaxGameMinutes = minutes,
                    MaxFrames = frameCap,
                }, result.GetValue(json), shared.Stop, result.GetValue(log));
            }
            var levelName = result.GetValue(level);
            var slotPlayed = slotIndex ?? 0;
            // Without --level a battle plays the slot's next level, the level it saves as the one to play next.
            var slotAt = SlotsNextLevel(engineOptions, slotPlayed, out var finished);
            var namedCampaignLevel = levelName is not null && IsCampaignLevel(levelName) && engineOptions.DataDirectory is not null;
            var settings = new BattleSettings
            {
                Level = levelName ?? slotAt,
                Slot = slotIndex,
                DifficultyGiven = difficultyName is not null,
                Difficulty = difficultyIndex,
                // A campaign level other than the one a player's slot is at is played without moving the slot on;
                // a finished campaign has no next level to skip: any of its levels is a replay picked on its map.
                KeepsSlotRecord = namedCampaignLevel && !finished && slotAt != levelName,
                PicksFinishedCampaignLevel = namedCampaignLevel && finished,
                MaxGameMinutes = minutes,
                MaxFrames = frameCap,
            };
            if (settings.KeepsSlotRecord)
            {
                Console.Error.WriteLine($"kelvaro: {levelName} is not the next level of slot {slotPlayed} ({slotAt}): it is played without saving the slot's progress");
            }
            else if (settings.PicksFinishedCampaignLevel)
            {
                Console.Error.WriteLine($"kelvaro: the campaign of slot {slotPlayed} is finished: {levelName} is played as its map's replay, and saved as the map saves it");
            }
            return Run(engineOptions, settings, result.GetValue(json), shared.Stop, result.GetValue(log));
        });
        return command;
    }

    /// <summary>
    /// Runs the battle until it is over or <paramref name="stop"/> is requested, or with <paramref name="endless"/>
    /// a run of endless nights; without a data folder of the caller's the battle keeps its preferences in a
    /// throw-away folder, removed however the run ends.
    /// </summary>
    internal static int Run(EngineOptions shared, BattleSettings settings, bool json, BattleStop stop, bool wholeLog = false, EndlessSettings? endless = null)
    {
        // The set-up the summary shows starts here: the content check below is part of it.
        var sinceStart = RunClock.StartNew();
        // The battle's game code may note a preference (the first poisoning's tip): without --data that
        // goes to a folder of its own, never to the user's.
        ThrowAwayDataFolder? ownData;
        try
        {
            ownData = shared.DataDirectory is null ? new ThrowAwayDataFolder() : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"kelvaro: no throw-away data folder can be made in '{Path.GetTempPath()}': {exception.Message}");
            return Program.BadInput;
        }
        var data = ownData is null ? shared.DataDirectory : ownData.Path;
        var options = new EngineOptions
        {
            ContentRoot = shared.ContentRoot,
            ExtraContentRoots = shared.ExtraContentRoots,
            ContentFiles = shared.ContentFiles,
            DataDirectory = data,
            // A throw-away folder is gone when the run ends: its saves need not wait for the disk.
            PreferenceFiles = ownData is not null ? new SystemPreferenceFiles(durable: false)
                : settings.KeepsSlotRecord ? new HeldRecordFiles(shared.PreferenceFiles, CampaignData.SlotKey(settings.Slot ?? 0))
                : shared.PreferenceFiles,
            Seed = shared.Seed,
            Clock = ClockFor(shared),
            ComponentAssemblies = shared.ComponentAssemblies,
            DeveloperMode = shared.DeveloperMode,
            Platform = shared.Platform,
            ParsedFiles = shared.ParsedFiles,
            InstallServices = shared.InstallServices,
        };
        // The game's own log would drown the progress lines; warnings and errors still show. The sink listens
        // before the host is made, so what it meets opening the preferences (a corrupt prefs.json) shows too.
        Debug.Sink = entry =>
        {
            if (wholeLog || entry.Level != LogLevel.Info)
            {
                Console.Error.WriteLine($"[{entry.Frame,6}] {entry.Level.ToString().ToLowerInvariant(),-7} {entry.Message}");
            }
        };
        try
        {
            // No battle runs on broken content: what the level (or every level a tournament may draw), the scenes and
            // the folders the battle lists reach is checked before the first frame.
            var roots = settings.Tournament ? TournamentRun.ContentOfRounds() : endless is null ? Game.ContentOfBattle(settings.Level) : EndlessRun.ContentOfRun();
            if (!ContentCheck.Passes(options, roots, path => MissingLine(path, settings.Level), Console.Error))
            {
                return ContentCheck.FaultCode;
            }
            if (settings.Tournament)
            {
                return PlayTournament(options, settings, json, stop);
            }
            if (endless is not null)
            {
                using var nightsPoll = stop.Polling();
                return new EndlessRun(options, settings, endless, sinceStart).Play(json, stop, Console.Out, Console.Error);
            }
            var run = new BattleRunner(options, settings, sinceStart);
            if (!run.Prepare())
            {
                Console.Error.WriteLine(MissingLine("Levels/" + settings.Level, settings.Level));
                return 2;
            }
            run.Begin();
            var progress = new Progress(json ? null : Console.Out, !Console.IsOutputRedirected);
            using (stop.Polling())
            {
                while (!stop.Requested && run.Step())
                {
                    progress.Show(run);
                }
            }
            progress.Finish(run);
            if (stop.Requested)
            {
                Console.Error.WriteLine($"kelvaro: stopped by {stop.SignalName} at {BattleSummary.FormatClock(run.GameSeconds)} of game time");
                return stop.ExitCode;
            }
            // The summary and its hash read the battle scene, so they are taken before the end screens lead out of it.
            var summary = run.Summary();
            // The end screens save the battle's result; a throw-away folder is removed as the run ends, so
            // without --data there is nothing for them to do.
            if (ownData is null)
            {
                run.LeaveThroughEndScreens();
            }
            Console.WriteLine(json ? summary.ToJson() : summary.ToText());
            return 0;
        }
        catch (Exception exception)
        {
            // What the content check could not foresee (a template the game looks up by a name it builds,
            // a folder it lists, a file changed since) still ends as one line, never a stack trace.
            Console.Error.WriteLine($"kelvaro: the battle could not be set up: {exception.Message}");
            return ContentCheck.FaultCode;
        }
        finally
        {
            ownData?.Dispose();
        }
    }

    /// <summary>A whole tournament: each round's progress lines, then what the run played and left, as text or one JSON object.</summary>
    private static int PlayTournament(EngineOptions options, BattleSettings settings, bool json, BattleStop stop)
    {
        var run = new TournamentRun(options, settings, stop, json ? null : Console.Out);
        bool played;
        using (stop.Polling())
        {
            played = run.Play(Console.Error);
        }
        if (!played)
        {
            if (run.ContentFault)
            {
                return ContentCheck.FaultCode;
            }
            Console.Error.WriteLine($"kelvaro: stopped by {stop.SignalName} in round {run.Rounds.Count + 1} of the tournament");
            return stop.ExitCode;
        }
        Console.WriteLine(json ? run.ToJson() : run.ClosingText());
        return 0;
    }

    /// <summary>
    /// The wall clock of a battle: the host's --clock when given; else a player's own folder (--data) lives in
    /// real time, so its stamps are the real ones, and a throw-away folder gets the fixed start every such
    /// battle has had. The state hash reads no clock, so the same arguments give the same hash either way.
    /// </summary>
    internal static IClock ClockFor(EngineOptions shared) =>
        shared.Clock is not SystemClock ? shared.Clock
        : shared.DataDirectory is null ? new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0)) : new SystemClock();

    /// <summary>
    /// The level a slot plays next, read without changing the folder: the stored level (a finished campaign's
    /// level picked on its map), held within 1-12; Level1 for a slot without a record, and without --data,
    /// whose battle runs on a throw-away folder that holds none (the user's own folder is not read).
    /// </summary>
    internal static string SlotsNextLevel(EngineOptions shared, int slot, out bool finished)
    {
        finished = false;
        if (shared.DataDirectory is null)
        {
            return "Level1";
        }
        var sink = Debug.Sink;
        Debug.Sink = null;
        try
        {
            _ = new EngineHost(ProgressCommand.ReadOnly(shared));
            var record = CampaignData.Stored(slot);
            finished = record?.isCampaignFinished == true;
            var level = record is null ? 1
                : finished ? record.finishedCampaignLevelSelected ?? CampaignData.NUMBER_OF_LEVELS
                : record.level ?? 1;
            return "Level" + Math.Clamp(level, 1, CampaignData.NUMBER_OF_LEVELS).ToString(CultureInfo.InvariantCulture);
        }
        finally
        {
            Debug.Sink = sink;
        }
    }

    /// <summary>Whether the name is one of the campaign's levels, "Level1" to "Level12".</summary>
    internal static bool IsCampaignLevel(string name)
    {
        for (var level = 1; level <= CampaignData.NUMBER_OF_LEVELS; level++)
        {
            if (name == "Level" + level.ToString(CultureInfo.InvariantCulture))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The line for a file the battle needs that no content folder holds.</summary>
    private static string MissingLine(string path, string level) =>
        path == "Levels/" + level ? $"kelvaro: no level named '{level}' (content/{path}.json)" : path.EndsWith('/') ? $"kelvaro: no files in {path} in the content" : $"kelvaro: no file {path}.json in the content";

    /// <summary>
    /// Progress lines: one rewritten line on a terminal, plain periodic lines otherwise, and last the final
    /// state. A line fits 80 columns, and is cut to a narrower terminal's width.
    /// </summary>
    internal sealed class Progress
    {
        /// <summary>The widest line, one column short of 80 so that the cursor stays on the line.</summary>
        private const int MaxWidth = 79;

        private readonly TextWriter? output;
        private readonly bool terminal;
        private readonly int width;
        private readonly Stopwatch sinceLine = Stopwatch.StartNew();
        private float nextPlainLine = PlainProgressPeriod;
        private int lastLength;

        public Progress(TextWriter? output, bool terminal)
        {
            this.output = output;
            this.terminal = terminal;
            width = terminal ? Math.Min(MaxWidth, TerminalWidth() - 1) : MaxWidth;
        }

        public void Show(BattleRunner run)
        {
            if (output is null)
            {
                return;
            }
            if (terminal)
            {
                if (sinceLine.Elapsed.TotalSeconds < TerminalProgressPeriod)
                {
                    return;
                }
                sinceLine.Restart();
                Rewrite(Line(run));
            }
            else if (run.GameSeconds >= nextPlainLine)
            {
                nextPlainLine += PlainProgressPeriod;
                output.WriteLine(Line(run));
            }
        }

        /// <summary>Shows the final state: the terminal's line is rewritten with it and ended, a plain line is added.</summary>
        public void Finish(BattleRunner run)
        {
            if (output is null)
            {
                return;
            }
            if (terminal)
            {
                Rewrite(Line(run));
                output.WriteLine();
            }
            else
            {
                output.WriteLine(Line(run));
            }
        }

        /// <summary>Writes over the line in place, padding out what a longer line before it left.</summary>
        private void Rewrite(string line)
        {
            output!.Write("\r" + line.PadRight(lastLength));
            lastLength = line.Length;
        }

        /// <summary>"01:38  friendly   170g pop  8 statue    0 | enemy   444g pop 14 statue 1300", at most the width.</summary>
        private string Line(BattleRunner run)
        {
            var game = Game.instance;
            if (!game || game.friendlyTeam is null || game.enemyTeam is null)
            {
                return "";
            }
            var line = string.Create(CultureInfo.InvariantCulture,
                $"{BattleSummary.FormatClock(run.GameSeconds)}  friendly {Side(game.friendlyTeam)} | enemy {Side(game.enemyTeam)}");
            return line.Length > width ? line[..width] : line;
        }

        private static string Side(Team team) => string.Create(CultureInfo.InvariantCulture, $"{team.gold,5}g pop {team.population,2} statue {StatueHealth(team),4:F0}");

        private static float StatueHealth(Team team) => team.statue ? MathF.Max(0f, team.statue.health) : 0f;

        /// <summary>The terminal's columns; 80 when the console cannot tell.</summary>
        private static int TerminalWidth()
        {
            try
            {
                var columns = Console.WindowWidth;
                return columns > 1 ? columns : 80;
            }
            catch (IOException)
            {
                return 80;
            }
            catch (PlatformNotSupportedException)
            {
                return 80;
            }
        }
    }
}
