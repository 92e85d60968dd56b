using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

public class BattleCommandTests
{
    [Theory]
    [InlineData("--level", "Level99", "no level named 'Level99' (content/Levels/Level99.json)")]
    [InlineData("--difficulty", "easy", "--difficulty must be normal, hard or insane, not 'easy'")]
    [InlineData("--seed", "seven", "--seed must be a whole number from -2147483648 to 2147483647, not 'seven'")]
    [InlineData("--seed", "99999999999", "--seed must be a whole number from -2147483648 to 2147483647, not '99999999999'")]
    [InlineData("--max-minutes", "0", "--max-minutes must be a positive number, not '0'")]
    [InlineData("--max-frames", "-3", "--max-frames must be a whole number from 0 to 2147483647, not '-3'")]
    public void A_bad_argument_is_one_line_and_exit_code_2(string option, string value, string message)
    {
        var (code, output, error) = RunHost("battle", option, value);

        Assert.Equal(2, code);
        Assert.Equal("kelvaro: " + message, error.TrimEnd());
        Assert.Equal("", output);
    }

    [Fact]
    public void A_battle_prints_its_summary_as_json_with_the_state_hash()
    {
        var (code, output, _) = RunHost("battle", "--level", "Level2", "--seed", "3", "--max-minutes", "0.2", "--json");

        Assert.Equal(0, code);
        using var json = System.Text.Json.JsonDocument.Parse(output);
        var root = json.RootElement;
        Assert.Equal("Level2", root.GetProperty("level").GetString());
        Assert.Equal("none", root.GetProperty("winner").GetString());
        Assert.Equal(16, root.GetProperty("stateHash").GetString()!.Length);
        var friendly = root.GetProperty("friendly");
        // The two miners every side starts with are starting units, not trained ones.
        Assert.True(friendly.GetProperty("starting").GetProperty("MINER").GetInt32() >= 2);
        Assert.Equal(System.Text.Json.JsonValueKind.Object, friendly.GetProperty("trained").ValueKind);
        Assert.False(friendly.GetProperty("statueFallen").GetBoolean());
        Assert.True(friendly.GetProperty("statueHealth").GetSingle() > 0f);
        // Twelve seconds never reach the first game minute, after which allocations are measured.
        Assert.Equal(0, root.GetProperty("measuredFrames").GetInt32());
    }

    [Fact]
    public void A_battle_past_its_first_minute_reports_the_bytes_its_frames_allocate()
    {
        var (code, output, _) = RunHost("battle", "--level", "Level3", "--seed", "7", "--difficulty", "hard", "--max-minutes", "1.5");

        Assert.Equal(0, code);
        var lines = output.Split(Environment.NewLine);
        var at = Array.FindIndex(lines, l => l.StartsWith("allocated  ", StringComparison.Ordinal));
        // 1.5 minutes of 1/60 s frames leave about 1,800 frames after the first minute; the battle is still
        // undecided, so all of them are the fight's and nothing comes from its end.
        var all = System.Text.RegularExpressions.Regex.Match(lines[at], @"^allocated  \d+(?:\.\d+)? B per frame after the first game minute \((1[78]\d\d) frames\)$");
        var fight = System.Text.RegularExpressions.Regex.Match(lines[at + 1], @"^           \d+(?:\.\d+)? B per frame of the fight \((\d+) frames\), 0 B from the frame that decided it on$");
        Assert.True(all.Success, lines[at]);
        Assert.True(fight.Success, lines[at + 1]);
        Assert.Equal(all.Groups[1].Value, fight.Groups[1].Value);
    }

    [Fact]
    public void The_summary_puts_the_processs_cpu_time_beside_its_wall_time()
    {
        var (code, output, _) = RunHost("battle", "--level", "Level2", "--seed", "3", "--max-minutes", "0.2");

        Assert.Equal(0, code);
        var lines = output.Split(Environment.NewLine);
        var at = Array.FindIndex(lines, l => l.StartsWith("frames     ", StringComparison.Ordinal));
        Assert.Matches(@"^frames     \d+, wall time \d+\.\d\d s \(\d+\.\d\d s set-up\), \d+ game s per wall s$", lines[at]);
        // The next line gives the same figures in the process's CPU time, and its share of the wall time.
        var cpu = System.Text.RegularExpressions.Regex.Match(lines[at + 1], @"^           cpu time (\d+\.\d\d) s \((\d+\.\d\d) s set-up\), \d+ game s per cpu s, \d+ % of the wall time$");
        Assert.True(cpu.Success, lines[at + 1]);
        Assert.True(double.Parse(cpu.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.True(double.Parse(cpu.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) <= double.Parse(cpu.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_json_summary_holds_the_cpu_time_beside_the_wall_time()
    {
        var (code, output, _) = RunHost("battle", "--level", "Level2", "--seed", "3", "--max-minutes", "0.2", "--json");

        Assert.Equal(0, code);
        var root = System.Text.Json.JsonDocument.Parse(output).RootElement;
        var cpu = root.GetProperty("cpuSeconds").GetDouble();
        var setup = root.GetProperty("setupCpuSeconds").GetDouble();
        Assert.InRange(setup, double.Epsilon, cpu);
        // The game seconds are single precision as the JSON shows them; the ratio was taken before they were printed.
        var ratio = root.GetProperty("gameSeconds").GetDouble() / (cpu - setup);
        Assert.Equal(ratio, root.GetProperty("gameToCpuRatio").GetDouble(), ratio * 1e-5);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(0.035, "0.035")]
    [InlineData(0.0004, "0.00040")]
    [InlineData(2.4, "2.4")]
    [InlineData(9.4, "9.4")]
    [InlineData(10, "10")]
    [InlineData(37.4, "37")]
    [InlineData(338360, "338360")]
    public void Bytes_per_frame_below_ten_keep_two_significant_digits(double bytes, string text)
    {
        Assert.Equal(text, BattleSummary.FormatBytes(bytes));
    }

    [Fact]
    public void A_decided_battle_reports_its_fight_and_its_end_apart()
    {
        var (code, output, _) = RunHost("battle", "--level", "Level3", "--seed", "12", "--difficulty", "hard", "--json");

        Assert.Equal(0, code);
        var root = System.Text.Json.JsonDocument.Parse(output).RootElement;
        Assert.Equal("enemy", root.GetProperty("winner").GetString());
        var measured = root.GetProperty("measuredFrames").GetInt32();
        var fight = root.GetProperty("fightFrames").GetInt32();
        var end = root.GetProperty("endBytes").GetInt64();
        // The frames from the decision until time stops are measured but are not the fight's, and the end
        // screen's start allocates; the two parts add up to the whole.
        Assert.InRange(fight, 1, measured - 1);
        Assert.True(end > 0);
        var whole = root.GetProperty("bytesPerFrame").GetDouble() * measured;
        Assert.Equal(whole, root.GetProperty("fightBytesPerFrame").GetDouble() * fight + end, 3);
        Assert.True(root.GetProperty("setupSeconds").GetDouble() > 0);
    }

    [Theory]
    [InlineData("corrupt", "is corrupt")]
    [InlineData("unreadable", "could not read")]
    [InlineData("dangling link", "is a link to")]
    public void A_bad_prefs_file_under_data_is_one_warning_line_and_the_battle_runs_on(string fault, string warning)
    {
        var data = BattleFixture.NewDataDirectory();
        var prefs = Path.Combine(data, "prefs.json");
        var elsewhere = Path.Combine(data, "unmounted", "prefs.json");
        if (fault == "corrupt")
        {
            File.WriteAllText(prefs, "{ \"gold\": { \"type\": ");
        }
        else if (fault == "dangling link")
        {
            // The player's save linked in from a place that is not there now: it may come back, so it is not a first start.
            File.CreateSymbolicLink(prefs, elsewhere);
        }
        else
        {
            // A folder where the file should be is there and cannot be read as a file, even by root.
            Directory.CreateDirectory(prefs);
            File.WriteAllText(Path.Combine(prefs, "keep"), "kept");
        }
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var (code, _, error) = RunHost("battle", "--data", data, "--max-frames", "1");

        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.Equal(0, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^\[ +0\] warning PlayerPrefs: ", lines[0]);
        Assert.Contains(warning, lines[0]);
        if (fault == "corrupt")
        {
            Assert.Single(lines);
            // Named by the real time, not by the battle's fixed clock; the slot the battle plays on is saved anew beside it.
            var aside = Path.GetFileName(Assert.Single(Directory.GetFileSystemEntries(data), entry => entry != prefs));
            Assert.StartsWith("prefs.json.corrupt-", aside);
            var seconds = long.Parse(aside["prefs.json.corrupt-".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(seconds, before, after);
            Assert.Equal("{ \"gold\": { \"type\": ", File.ReadAllText(Path.Combine(data, aside)));
        }
        else
        {
            // The battle's save of its slot is refused once, with a line of its own, and nothing is written.
            Assert.Equal(2, lines.Length);
            Assert.Contains("not saved over", lines[1]);
            Assert.Equal([prefs], Directory.GetFileSystemEntries(data));
            if (fault == "dangling link")
            {
                Assert.Equal(elsewhere, new FileInfo(prefs).LinkTarget);
                Assert.False(Directory.Exists(Path.GetDirectoryName(elsewhere)));
            }
            else
            {
                Assert.Equal("kept", File.ReadAllText(Path.Combine(prefs, "keep")));
            }
        }
    }

    /// <summary>Runs the host in this process on the real content (or the <c>--content</c> given) and returns what it printed.</summary>
    internal static (int Code, string Output, string Error) RunHost(params string[] args) => RunHostReading(TextReader.Null, args);

    /// <summary>The same on the file seams of <paramref name="host"/>, which a test fakes to refuse folders and files.</summary>
    internal static (int Code, string Output, string Error) RunHostOn(HostOptions host, params string[] args) => RunHostReading(TextReader.Null, args, host);

    /// <summary>The same, with <paramref name="input"/> as the host's standard input.</summary>
    internal static (int Code, string Output, string Error) RunHostReading(TextReader input, params string[] args) => RunHostReading(input, args, null);

    private static (int Code, string Output, string Error) RunHostReading(TextReader input, string[] args, HostOptions? host)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var oldOut = Console.Out;
        var oldError = Console.Error;
        var oldIn = Console.In;
        Console.SetOut(output);
        Console.SetError(error);
        Console.SetIn(input);
        try
        {
            var code = Program.Run(args.Contains("--content") ? args : args.Concat(new[] { "--content", BattleFixture.ContentRoot }).ToArray(), host);
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
            Console.SetIn(oldIn);
            Debug.Sink = null;
        }
    }
}
