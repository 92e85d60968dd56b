using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Kelvaro.Engine;
using Debug = Kelvaro.Engine.Debug;

namespace Kelvaro.Cli;

/// <summary>
/// <c>battle [--level NAME] [--difficulty normal|hard|insane] [--json] [--max-minutes M] [--max-frames N]</c>:
/// runs a whole battle headless with the computer commander on both sides, shows its progress and ends
/// with a summary and a hash of the final state.
/// </summary>
internal static class BattleCommand
{
    /// <summary>Seconds of wall time between two progress lines on a terminal.</summary>
    private const double TerminalProgressPeriod = 0.2;

    /// <summary>Seconds of game time between two progress lines when the output is not a terminal.</summary>
    private const float PlainProgressPeriod = 60f;

    public static Command Create(HostOptions shared)
    {
        var level = new Option<string>("--level") { Description = "The level to play (content/Levels/NAME.json)", DefaultValueFactory = _ => "Level1" };
        var difficulty = new Option<string>("--difficulty") { Description = "normal, hard or insane", DefaultValueFactory = _ => "normal" };
        var json = new Option<bool>("--json") { Description = "Print the summary as JSON" };
        var maxMinutes = new Option<string>("--max-minutes") { Description = "Stop after this many minutes of game time", DefaultValueFactory = _ => "30" };
        var maxFrames = new Option<string>("--max-frames") { Description = "Stop after this many frames (default: enough for --max-minutes)", DefaultValueFactory = _ => "0" };
        var command = new Command("battle", "Run a whole battle headless, the computer commander playing both sides. Exit code 0 when it ran, 2 for a bad argument or for a fault in the content it loads (each fault one line on the error output, before the first frame)");
        command.Options.Add(level);
        command.Options.Add(difficulty);
        command.Options.Add(json);
        command.Options.Add(maxMinutes);
        command.Options.Add(maxFrames);
        command.SetAction(result =>
        {
            var engineOptions = shared.Read(result, Console.Error);
            if (engineOptions is null)
            {
                return 2;
            }
            var difficultyName = result.GetValue(difficulty);
            var difficultyIndex = BattleSettings.ParseDifficulty(difficultyName);
            if (difficultyIndex < 0)
            {
                Console.Error.WriteLine($"kelvaro: --difficulty must be normal, hard or insane, not '{difficultyName}'");
                return 2;
            }
            var minutesText = result.GetValue(maxMinutes) ?? "";
            if (!float.TryParse(minutesText, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || !(minutes > 0f))
            {
                Console.Error.WriteLine($"kelvaro: --max-minutes must be a positive number, not '{minutesText}'");
                return 2;
            }
            var framesText = result.GetValue(maxFrames) ?? "";
            if (!int.TryParse(framesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frameCap) || frameCap < 0)
            {
                Console.Error.WriteLine($"kelvaro: --max-frames must be a whole number of at least 0, not '{framesText}'");
                return 2;
            }
            var settings = new BattleSettings
            {
                Level = result.GetValue(level) ?? "Level1",
                Difficulty = difficultyIndex,
                MaxGameMinutes = minutes,
                MaxFrames = frameCap,
            };
            return Run(engineOptions, settings, result.GetValue(json));
        });
        return command;
    }

    private static int Run(EngineOptions shared, BattleSettings settings, bool json)
    {
        // The autopilot queues for the player's side, which unlocks the player's achievements and saves
        // them: without --data the battle keeps its preferences in a folder of its own and removes it.
        var ownData = shared.DataDirectory is null;
        var data = shared.DataDirectory ?? Path.Combine(Path.GetTempPath(), "kelvaro-battle-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions
        {
            ContentRoot = shared.ContentRoot,
            ExtraContentRoots = shared.ExtraContentRoots,
            DataDirectory = data,
            Seed = shared.Seed,
            Clock = new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0)),
            ComponentAssemblies = shared.ComponentAssemblies,
            DeveloperMode = shared.DeveloperMode,
        };
        // The game's own log would drown the progress lines; warnings and errors still show. The sink listens
        // before the host is made, so what it meets opening the preferences (a corrupt prefs.json) shows too.
        Debug.Sink = entry =>
        {
            if (entry.Level != LogLevel.Info)
            {
                Console.Error.WriteLine($"[{entry.Frame,6}] {entry.Level.ToString().ToLowerInvariant(),-7} {entry.Message}");
            }
        };
        try
        {
            // No battle runs on broken content: what the level, the scene and the folders the battle lists reach is checked before the first frame.
            if (!ContentCheck.Passes(options, Game.ContentOfBattle(settings.Level), path => MissingLine(path, settings.Level), Console.Error))
            {
                return ContentCheck.FaultCode;
            }
            var run = new BattleRunner(options, settings);
            if (!run.Prepare())
            {
                Console.Error.WriteLine(MissingLine("Levels/" + settings.Level, settings.Level));
                return 2;
            }
            run.Begin();
            var progress = new Progress(json ? null : Console.Out, !Console.IsOutputRedirected);
            while (run.Step())
            {
                progress.Show(run);
            }
            progress.Finish();
            var summary = run.Summary();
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
            if (ownData)
            {
                try
                {
                    Directory.Delete(data, true);
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
    }

    /// <summary>The line for a file the battle needs that no content folder holds.</summary>
    private static string MissingLine(string path, string level) =>
        path == "Levels/" + level ? $"kelvaro: no level named '{level}' (content/{path}.json)" : path.EndsWith('/') ? $"kelvaro: no files in {path} in the content" : $"kelvaro: no file {path}.json in the content";

    /// <summary>Progress lines: one rewritten line on a terminal, plain periodic lines otherwise.</summary>
    private sealed class Progress
    {
        private readonly TextWriter? output;
        private readonly bool terminal;
        private readonly Stopwatch sinceLine = Stopwatch.StartNew();
        private float nextPlainLine = PlainProgressPeriod;
        private bool wroteTerminalLine;

        public Progress(TextWriter? output, bool terminal)
        {
            this.output = output;
            this.terminal = terminal;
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
                output.Write("\r" + Line(run) + "   ");
                wroteTerminalLine = true;
            }
            else if (run.GameSeconds >= nextPlainLine)
            {
                nextPlainLine += PlainProgressPeriod;
                output.WriteLine(Line(run));
            }
        }

        public void Finish()
        {
            if (output is not null && wroteTerminalLine)
            {
                output.WriteLine();
            }
        }

        private static string Line(BattleRunner run)
        {
            var game = Game.instance;
            if (!game || game.friendlyTeam is null || game.enemyTeam is null)
            {
                return "";
            }
            return string.Create(CultureInfo.InvariantCulture,
                $"{BattleSummary.FormatClock(run.GameSeconds)}  friendly gold {game.friendlyTeam.gold,5} pop {game.friendlyTeam.population,2} statue {StatueHealth(game.friendlyTeam),5:F0}  |  enemy gold {game.enemyTeam.gold,5} pop {game.enemyTeam.population,2} statue {StatueHealth(game.enemyTeam),5:F0}");
        }

        private static float StatueHealth(Team team) => team.statue ? team.statue.health : 0f;
    }
}
