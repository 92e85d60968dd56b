/*
 * Runs the host's commands with given words and compares the exit code, the standard output and
 * the error output, mostly through the `RunHost` helpers of `BattleCommandTests`. A refusal is
 * expected to give code 2, one line starting with "kelvaro: " and an empty standard output. The
 * tests on throw-away folders run inside `InTemporaryFolder`, which points TMPDIR at an empty
 * folder so that leftovers show up. The stop signal test calls `BattleCommand.Run` itself, because
 * it must hand in a `BattleStop` that has already had its signal. TMPDIR, `Console.Error` and
 * `Debug.Sink` belong to the whole process, so the code that touches them resets them in a
 * `finally`.
 */
using System.Runtime.InteropServices;
using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

/// <summary>The host's command line as a user meets it: refusals, help, the battle's data folder and its summary.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The words are split at single spaces, so no value in a row can hold a space. The expected
    /// message leaves out the "kelvaro: " prefix and the line end, which the body adds. Where two
    /// things are wrong, the row fixes which one is reported: `scene --frames abc` lacks its
    /// argument and has a bad number, and the missing argument wins.
    /// </summary>
    [Theory]
    [InlineData("battle --bogus", "Unrecognized command or argument '--bogus' (see --help)")]
    [InlineData("battle --content CONTENT --level", "Required argument missing for option: '--level' (see --help)")]
    // A number is refused in the host's words, with the range it takes, never the runtime's type.
    [InlineData("scene Game --frames abc", "--frames must be a whole number from 0 to 2147483647, not 'abc'")]
    [InlineData("scene --frames abc", "Required argument missing for command: 'scene' (see --help)")]
    [InlineData("scene Game --frames -1", "--frames must be a whole number from 0 to 2147483647, not '-1'")]
    [InlineData("scene Game --seed 99999999999", "--seed must be a whole number from -2147483648 to 2147483647, not '99999999999'")]
    [InlineData("menu --max-frames 99999999999", "--max-frames must be a whole number from 0 to 2147483647, not '99999999999'")]
    [InlineData("frob", "Required command was not provided; Unrecognized command or argument 'frob' (see --help)")]
    [InlineData("scene", "Required argument missing for command: 'scene' (see --help)")]
    [InlineData("scene Game --queue MINER", "--queue needs --start: the kinds are queued once the battle has started")]
    [InlineData("scene Game --start --queue MINER,DRAGON", "'DRAGON' is no unit kind")]
    [InlineData("scene Boot --fake-sdk --editor", "--fake-sdk and --editor both set the platform (an Android phone, the editor): give one of them")]
    [InlineData("menu --editor --fake-sdk", "--fake-sdk and --editor both set the platform (an Android phone, the editor): give one of them")]
    [InlineData("progress --clock 2027-07-06T09:00:00", "--clock must be a date and time with its offset, as 2027-07-06T09:00:00Z, not '2027-07-06T09:00:00'")]
    [InlineData("battle --clock 2027-13-06T09:00:00Z", "--clock must be a date and time with its offset, as 2027-07-06T09:00:00Z, not '2027-13-06T09:00:00Z'")]
    [InlineData("menu --clock tomorrow", "--clock must be a date and time with its offset, as 2027-07-06T09:00:00Z, not 'tomorrow'")]
    public void A_refused_command_line_is_one_line_on_the_error_output_and_exit_code_2(string args, string message)
    {
        // CONTENT stands for the content folder where a missing value must come last.
        var (code, output, error) = BattleCommandTests.RunHost(Array.ConvertAll(args.Split(' '), word => word == "CONTENT" ? BattleFixture.ContentRoot : word));

        Assert.Equal(2, code);
        // The whole text is compared, so a second line, a usage text or a stack trace after the
        // message would fail the test.
        Assert.Equal("kelvaro: " + message + Environment.NewLine, error);
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData("battle")]
    [InlineData("scene")]
    public void An_empty_data_folder_is_refused_rather_than_taken_for_the_users_own(string command)
    {
        // `scene` needs its argument first: without "Game" the refusal would be about the missing
        // argument and the empty folder would not be reached.
        var args = command == "scene" ? new[] { "scene", "Game", "--data", "" } : new[] { command, "--data", "" };
        var (code, output, error) = BattleCommandTests.RunHost(args);

        Assert.Equal(2, code);
        Assert.Equal("kelvaro: --data must name a folder, not ''" + Environment.NewLine, error);
        Assert.Equal("", output);
    }

    /// <summary>
    /// The same unwritable folder is refused for `battle` but accepted by `progress`, whose refusal
    /// speaks of reading only. The value 1e39 is finite as a double but lies past the largest
    /// float, about 3.4e38, and must be refused just as Infinity is.
    /// </summary>
    [Theory]
    // the command line (FILE: a file; UNWRITABLE: a folder that can be read, not written; UNREADABLE: a folder
    // that cannot be entered, both made so through the preference files), the exit code, the start of the one
    // line on the error output ("" for none)
    [InlineData("battle --data FILE", 2, "kelvaro: --data 'FILE' is a file, not a folder")]
    [InlineData("progress --data FILE", 2, "kelvaro: --data 'FILE' is a file, not a folder")]
    [InlineData("battle --data /dev/null", 2, "kelvaro: --data '/dev/null' is a file, not a folder")]
    [InlineData("battle --data FILE/player", 2, "kelvaro: --data 'FILE/player' lies in 'FILE', which is a file, not a folder")]
    [InlineData("progress --data FILE/player/", 2, "kelvaro: --data 'FILE/player/' lies in 'FILE', which is a file, not a folder")]
    [InlineData("battle --data UNWRITABLE", 2, "kelvaro: --data 'UNWRITABLE' is not a folder the game can write: Access to the path ")]
    [InlineData("menu --data UNREADABLE", 2, "kelvaro: --data 'UNREADABLE' is not a folder the game can write: Access to the path ")]
    [InlineData("scene Game --data /dev/null", 2, "kelvaro: --data '/dev/null' is a file, not a folder")]
    [InlineData("progress --data /dev/null", 2, "kelvaro: --data '/dev/null' is a file, not a folder")]
    [InlineData("progress --data UNREADABLE", 2, "kelvaro: --data 'UNREADABLE' is not a folder the game can read: Access to the path ")]
    [InlineData("progress --data UNWRITABLE", 0, "")]
    [InlineData("battle --max-minutes Infinity", 2, "kelvaro: --max-minutes must be a positive number, not 'Infinity'")]
    [InlineData("battle --max-minutes 1e39", 2, "kelvaro: --max-minutes must be a positive number, not '1e39'")]
    [InlineData("menu --max-minutes NaN", 2, "kelvaro: --max-minutes must be a positive number, not 'NaN'")]
    [InlineData("menu --max-minutes -Infinity", 2, "kelvaro: --max-minutes must be a positive number, not '-Infinity'")]
    public void A_data_folder_or_a_number_the_command_cannot_use_is_refused_in_one_line_before_the_first_frame(string args, int exitCode, string line)
    {
        var root = BattleFixture.NewDataDirectory();
        try
        {
            var file = Path.Combine(root, "prefs-file");
            File.WriteAllText(file, "{}");
            var unwritable = Path.Combine(root, "unwritable");
            var unreadable = Path.Combine(root, "unreadable");
            Directory.CreateDirectory(unwritable);
            Directory.CreateDirectory(unreadable);
            // Rows that name neither folder get the unreadable one here, which has no effect on
            // them because their command line does not point at it.
            var folder = args.Contains("UNWRITABLE", StringComparison.Ordinal) ? unwritable : unreadable;
            // The folders stay ordinary ones on the disk and the refusal comes from this object,
            // so the result does not hang on the rights of the account that runs the tests.
            var host = new HostOptions { PreferenceFiles = new RefusingPreferenceFiles(folder, readable: folder == unwritable) };
            // Used on the command line and on the expected line alike, so both carry the real
            // path: `FILE/player` becomes the path of `prefs-file` followed by `/player` in each.
            // The split into words comes after it, so the temporary path must hold no space.
            string Place(string text) => text.Replace("UNWRITABLE", unwritable, StringComparison.Ordinal)
                .Replace("UNREADABLE", unreadable, StringComparison.Ordinal).Replace("FILE", file, StringComparison.Ordinal);

            var (code, output, error) = BattleCommandTests.RunHostOn(host, Place(args).Split(' '));

            // Written as a condition with `error` as its message, so a failure shows what the host
            // said and not just two numbers.
            Assert.True(exitCode == code, error);
            // An empty expected line marks a row that succeeds. It may write to the standard
            // output, so the checks below, which are meant for refusals, are left out.
            if (line.Length == 0)
            {
                Assert.Equal("", error);
                return;
            }
            Assert.Equal("", output);
            // `TrimEnd` takes off the closing line end, which would otherwise give a second, empty
            // piece.
            Assert.Single(error.TrimEnd().Split(Environment.NewLine));
            // Just the start is compared, because some rows end in "Access to the path ", after
            // which the runtime's own wording follows.
            Assert.StartsWith(Place(line), error, StringComparison.Ordinal);
            // A refusal must leave the folder as it was, with no `player` or other entry made on
            // the way. The names are sorted because the file system promises no order.
            Assert.Equal(new[] { "prefs-file", "unreadable", "unwritable" }, Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Order());
            // The folder can really be written on the disk, so a trial file left behind by the
            // check would be seen here.
            Assert.Empty(Directory.GetFileSystemEntries(unwritable));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Help_is_on_the_standard_output_with_exit_code_0_and_says_each_options_default()
    {
        var (code, output, error) = BattleCommandTests.RunHost("scene", "--help");

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Contains("Usage:", output);
        Assert.Contains("(default: the scroll stays, only the log)", output);
        Assert.Contains("(default: nothing queued)", output);
        Assert.Contains("(default: a battle uses a throw-away folder", output);
        Assert.Contains("--clock <TIME>", output);
        Assert.Contains("(default: the system clock; a battle without --data a fixed start)", output);
    }

    [Fact]
    public void A_battle_without_data_removes_its_throw_away_folder_at_its_end()
    {
        InTemporaryFolder(temp =>
        {
            var (code, _, _) = BattleCommandTests.RunHost("battle", "--max-frames", "30");

            // Checked before the folder, since a refused command could leave the folder empty too
            // without having run a battle.
            Assert.Equal(0, code);
            Assert.Empty(Directory.GetFileSystemEntries(temp));
        });
    }

    /// <summary>
    /// Removal needs the name, the age and the free lock together, and the rows after the first
    /// break one of them at a time. `IDx` is one character too long, `player` is no id, and
    /// `kelvaro-lint-` is another prefix. The age limit is pinned only to somewhere between 0 and 2
    /// hours.
    /// </summary>
    [Theory]
    // the folder in the temporary one (ID: a fresh 32-digit id), hours since it last changed, whether a live
    // run holds its lock, whether the next throw-away folder's making removes it
    [InlineData("kelvaro-battle-ID", 2, false, true)]
    [InlineData("kelvaro-battle-ID", 0, false, false)]
    [InlineData("kelvaro-battle-ID", 2, true, false)]
    [InlineData("kelvaro-battle-IDx", 2, false, false)]
    [InlineData("kelvaro-battle-player", 2, false, false)]
    [InlineData("kelvaro-lint-ID", 2, false, false)]
    public void A_throw_away_folder_a_killed_battle_left_is_removed_by_a_later_one_by_its_name_and_age(string name, int hoursAgo, bool held, bool removed)
    {
        InTemporaryFolder(temp =>
        {
            var left = Path.Combine(temp, name.Replace("ID", Guid.NewGuid().ToString("N"), StringComparison.Ordinal));
            Directory.CreateDirectory(left);
            File.WriteAllText(Path.Combine(left, PlayerPrefs.FileName), "{}");
            // An open handle with `FileShare.None` plays the live run that holds the lock. It is
            // released when this body ends, before `InTemporaryFolder` deletes the folder.
            using var live = held ? new FileStream(Path.Combine(left, ThrowAwayDataFolder.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None) : null;
            // Must come after the files are made, because adding an entry renews the folder's last
            // write time and the folder would then look fresh.
            Directory.SetLastWriteTimeUtc(left, DateTime.UtcNow.AddHours(-hoursAgo));

            using (var next = new ThrowAwayDataFolder())
            {
                Assert.True(Directory.Exists(next.Path));
            }

            Assert.Equal(!removed, Directory.Exists(left));
        });
    }

    /// <summary>
    /// The codes follow the shell's convention of 128 plus the signal's number: SIGTERM is 15,
    /// giving 143, and SIGINT is 2, giving 130.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    public void A_stop_signal_ends_the_frame_loop_and_removes_the_throw_away_folder(PosixSignal signal, int exitCode)
    {
        InTemporaryFolder(temp =>
        {
            var error = new StringWriter();
            var oldError = Console.Error;
            Console.SetError(error);
            try
            {
                using var stop = new BattleStop();
                var context = new PosixSignalContext(signal);
                // The handler is called directly, with no real signal sent, and before the battle
                // starts. The run therefore finds the stop already asked for, which is why the
                // message below gives 00:00.
                stop.Handle(context);
                var options = new EngineOptions { ContentRoot = BattleFixture.ContentRoot, ComponentAssemblies = new[] { GameAssembly.Assembly } };

                var code = BattleCommand.Run(options, new BattleSettings { Level = "Level1" }, json: true, stop);

                Assert.True(context.Cancel, "the runtime is kept from ending the process at once");
                Assert.Equal(exitCode, code);
                Assert.Equal($"kelvaro: stopped by {signal} at 00:00 of game time" + Environment.NewLine, error.ToString());
                Assert.Empty(Directory.GetFileSystemEntries(temp));
            }
            finally
            {
                // Both are static, so a value left here would reach later tests. The sink is
                // cleared, not set back to an earlier value.
                Console.SetError(oldError);
                Debug.Sink = null;
            }
        });
    }

    [Fact]
    public void The_summary_shows_a_fallen_statue_at_0_and_lists_trained_starting_and_reinforcement_units_apart_after_progress_lines_that_fit_80_columns()
    {
        // The figures below belong to this level, seed and difficulty together; a change to the
        // game's balance or to its use of random numbers can move them.
        var (code, output, _) = BattleCommandTests.RunHost("battle", "--level", "Level3", "--seed", "12", "--difficulty", "hard");

        Assert.Equal(0, code);
        var lines = output.Split(Environment.NewLine);
        var friendly = Array.FindIndex(lines, line => line.StartsWith("friendly   gold mined", StringComparison.Ordinal));
        var enemy = Array.FindIndex(lines, line => line.StartsWith("enemy      gold mined", StringComparison.Ordinal));
        Assert.EndsWith(", statue 0, fallen", lines[friendly]);
        Assert.EndsWith(", statue 1300", lines[enemy]);
        // The lines are found by their distance from the side's heading line, so their order is
        // tested too. The friendly figures agree with the last progress line: 8 archers less 5
        // lost leaves 3, 4 trained and 2 starting miners less 4 lost leaves 2, and no ZAZEDAZAVO
        // is left, which makes the "pop  5" checked at the end.
        Assert.Equal("           trained        ARCHER 8, MINER 4, ZAZEDAZAVO 8", lines[friendly + 1]);
        Assert.Equal("           starting       MINER 2", lines[friendly + 2]);
        Assert.Equal("           lost           ARCHER 5, MINER 4, ZAZEDAZAVO 8", lines[friendly + 3]);
        Assert.Equal("           starting       MINER 2, ZAZEDAZAVO 1", lines[enemy + 2]);
        Assert.Equal("           reinforcements ZAZEDAZAVO 2", lines[enemy + 3]);
        Assert.DoesNotContain(lines, line => line.Contains("summoned", StringComparison.Ordinal));
        // The progress lines come first, one a game minute and the final state last, none past 79 columns.
        var summary = Array.FindIndex(lines, line => line.StartsWith("battle Level3", StringComparison.Ordinal));
        // The first five characters of a progress line are its game time; the last one stands at
        // 02:35, when the battle ended, and not on a full minute.
        Assert.Equal(new[] { "01:00", "02:00", "02:35" }, Array.ConvertAll(lines[..summary], line => line[..5]));
        Assert.All(lines[..summary], line => Assert.InRange(line.Length, 1, 79));
        Assert.Contains("friendly   125g pop  5 statue    0 |", lines[summary - 1]);
    }

    /// <summary>Runs the body with the system's temporary folder set to a fresh empty one, which it then removes.</summary>
    private static void InTemporaryFolder(Action<string> body)
    {
        var temp = BattleFixture.NewDataDirectory();
        Directory.CreateDirectory(temp);
        var old = Environment.GetEnvironmentVariable("TMPDIR");
        Environment.SetEnvironmentVariable("TMPDIR", temp + Path.DirectorySeparatorChar);
        try
        {
            // TMPDIR steers `GetTempPath` on Unix but not on Windows. This stops the test there
            // before the body could count or remove things in the real temporary folder.
            Assert.Equal(Path.GetFullPath(temp + Path.DirectorySeparatorChar), Path.GetTempPath());
            body(temp);
        }
        finally
        {
            // If the variable was not set before, `old` is null, and setting null removes it
            // again.
            Environment.SetEnvironmentVariable("TMPDIR", old);
            Directory.Delete(temp, true);
        }
    }
}
