using System.Text;
using Kelvaro.Tests.Host;

namespace Kelvaro.Tests.Golden;

/// <summary>
/// Whole battles pinned by what they print: each row plays `battle` through the host, with the computer
/// commander on both sides, and its summary's game lines (the winner, the game time, each side's lines) and
/// state hash must be the ones kept in its block of <c>GoldenBattles.txt</c> beside this file (a block is a
/// heading <c># battle ARGUMENTS</c> and the lines). The timing and allocation lines are left out: they change
/// with the machine, the battle does not. Each battle is a case of its own, and the cases are dealt over two
/// parts' processes, which play them side by side.
/// <para>
/// A change that moves a battle must say so in its commit. To take the new summaries, run the suite with
/// <c>KELVARO_GOLDEN=write</c> (<c>KELVARO_GOLDEN=write dotnet test --filter GoldenBattleTests</c>), which writes
/// each battle's block into the file instead of comparing, and commit it with the change.
/// </para>
/// </summary>
[DealtOverParts("Golden", TestParts.Rest)]
public class GoldenBattleTests
{
    /// <summary>Set to "write" to take every battle's summary into the file instead of comparing.</summary>
    private const string WriteVariable = "KELVARO_GOLDEN";

    /// <summary>The start of a block's heading line, before the battle's arguments.</summary>
    private const string Heading = "# battle ";

    private static readonly string[] Difficulties = { "normal", "hard", "insane" };

    private static readonly int[] Seeds = { 5, 7 };

    /// <summary>
    /// Every campaign level on every difficulty, with two seeds, the first two nights of an endless run and a
    /// whole tournament (four rounds to the crown): the battles the golden file keeps, in its order, each as the
    /// arguments of its block's heading.
    /// </summary>
    public static readonly IReadOnlyList<string> Table = MakeTable();

    /// <summary>The cases: one battle of the table each.</summary>
    public static TheoryData<string> Battles() => new(Table);

    private static List<string> MakeTable()
    {
        var table = new List<string>();
        for (var level = 1; level <= 12; level++)
        {
            foreach (var difficulty in Difficulties)
            {
                foreach (var seed in Seeds)
                {
                    table.Add($"--level Level{level} --difficulty {difficulty} --seed {seed.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                }
            }
        }
        table.Add("--endless --nights 2 --seed 5");
        table.Add("--tournament --seed 5");
        return table;
    }

    [Theory]
    [MemberData(nameof(Battles))]
    public void A_golden_battle_ends_as_it_is_kept(string battle)
    {
        var (code, output, error) = BattleCommandTests.RunHost(["battle", .. battle.Split(' ')]);
        Assert.True(code == 0, battle + ": " + error);
        // Every kind the battle took was one its set-up made ready for (a missed source of units warns).
        Assert.False(error.Contains(AssetCache.UNPREPARED_KIND_WARNING, StringComparison.Ordinal), battle + ": " + error);
        var played = Heading + battle + "\n" + GameLines(output);

        if (Environment.GetEnvironmentVariable(WriteVariable) == "write")
        {
            WriteBlock(battle, played);
            return;
        }
        var kept = Blocks(File.ReadAllText(GoldenFile())).GetValueOrDefault(battle, "");
        Assert.True(kept == played, $"The golden battle {battle} moved (kept -, played +); if the change means to, take the new summaries with "
            + WriteVariable + "=write and say so in the commit.\n" + Diff(kept, played));
    }

    [Fact]
    public void The_golden_file_keeps_one_block_for_each_battle_in_the_tables_order()
    {
        if (Environment.GetEnvironmentVariable(WriteVariable) == "write")
        {
            return; // The battles are writing their blocks.
        }
        var headings = File.ReadAllText(GoldenFile()).ReplaceLineEndings("\n").Split('\n').Where(line => line.StartsWith(Heading, StringComparison.Ordinal));
        Assert.Equal(Table.Select(battle => Heading + battle), headings);
    }

    [Fact]
    public void The_readmes_example_battle_is_the_golden_one()
    {
        var readme = File.ReadAllText(Path.Combine(BattleFixture.RepositoryRoot, "README.md")).ReplaceLineEndings("\n");
        const string Command = "battle --level Level3 --seed 7 --difficulty hard";
        Assert.Contains("-- " + Command + "\n", readme);
        var sample = readme[readme.IndexOf("\nbattle Level3 on hard, seed 7\n", StringComparison.Ordinal)..];
        sample = sample[..sample.IndexOf("```", StringComparison.Ordinal)];

        var block = Blocks(File.ReadAllText(GoldenFile()))["--level Level3 --difficulty hard --seed 7"];
        Assert.Equal(block[(block.IndexOf('\n') + 1)..], GameLines(sample));
    }

    /// <summary>
    /// The summary's lines that the battle alone decides: from its heading to the state hash, without the frames
    /// and allocation lines. For an endless run or a tournament, every battle's summary so, with the run's own
    /// lines around them (an endless run's start, each night's line, its end and hash; a tournament's rounds,
    /// what each opponent said, cast and took over, and the result); the progress lines are left out.
    /// </summary>
    internal static string GameLines(string output)
    {
        var lines = output.ReplaceLineEndings("\n").Split('\n');
        var kept = new StringBuilder();
        var inSummary = false;
        var inAllocation = false;
        foreach (var line in lines)
        {
            if (line.StartsWith("battle ", StringComparison.Ordinal))
            {
                inSummary = true;
                inAllocation = false;
            }
            if (!inSummary)
            {
                if (Array.Exists(RunLines, start => line.StartsWith(start, StringComparison.Ordinal)))
                {
                    kept.Append(line).Append('\n');
                }
                continue;
            }
            if (line.StartsWith("frames ", StringComparison.Ordinal) || line.StartsWith("allocated ", StringComparison.Ordinal))
            {
                inAllocation = true;
                continue;
            }
            // The allocation figure's continuation line is indented like a side's lines; it ends at the hash.
            if (inAllocation && !line.StartsWith("state hash", StringComparison.Ordinal))
            {
                continue;
            }
            kept.Append(line).Append('\n');
            if (line.StartsWith("state hash", StringComparison.Ordinal))
            {
                inSummary = false;
            }
        }
        return kept.ToString();
    }

    /// <summary>The starts of an endless run's and a tournament's lines outside their battles' summaries.</summary>
    private static readonly string[] RunLines =
    {
        "endless run", "night ", "nights ", "undead ", "run state hash",
        "tournament ", "round ", "taunts ", "spells ", "takeovers ", "result ", "crowns ", "avatars ", "wait ",
    };

    /// <summary>The blocks of the golden file's text by their battle's arguments, each from its heading on.</summary>
    private static Dictionary<string, string> Blocks(string text)
    {
        var blocks = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var block in text.ReplaceLineEndings("\n").Split("\n" + Heading))
        {
            var whole = block.StartsWith(Heading, StringComparison.Ordinal) ? block : Heading + block;
            var end = whole.IndexOf('\n');
            if (end > 0)
            {
                blocks[whole[Heading.Length..end]] = whole.EndsWith('\n') ? whole : whole + "\n";
            }
        }
        return blocks;
    }

    /// <summary>
    /// Puts the battle's block into the golden file in the table's order, keeping the others. The parts write
    /// side by side, so each reads and writes the file again under one lock of the machine's, in turn.
    /// </summary>
    private static void WriteBlock(string battle, string block)
    {
        using var turn = new Mutex(false, "kelvaro-golden-battles");
        turn.WaitOne();
        try
        {
            var blocks = File.Exists(GoldenFile()) ? Blocks(File.ReadAllText(GoldenFile())) : new Dictionary<string, string>();
            blocks[battle] = block;
            // Written beside it and moved over it: a part that reads the file meanwhile (the README's battle) reads it whole.
            var written = GoldenFile() + ".writing";
            File.WriteAllText(written, string.Concat(Table.Where(blocks.ContainsKey).Select(key => blocks[key])));
            File.Move(written, GoldenFile(), overwrite: true);
        }
        finally
        {
            turn.ReleaseMutex();
        }
    }

    /// <summary>The lines of the two blocks, each marked as in both ("  "), only kept ("- ") or only played ("+ ").</summary>
    internal static string Diff(string kept, string played)
    {
        var was = kept.TrimEnd('\n').Split('\n');
        var now = played.TrimEnd('\n').Split('\n');
        // common[i, j]: how many lines the longest common run of was[i..] and now[j..] holds.
        var common = new int[was.Length + 1, now.Length + 1];
        for (var i = was.Length - 1; i >= 0; i--)
        {
            for (var j = now.Length - 1; j >= 0; j--)
            {
                common[i, j] = was[i] == now[j] ? common[i + 1, j + 1] + 1 : Math.Max(common[i + 1, j], common[i, j + 1]);
            }
        }
        var diff = new StringBuilder();
        int k = 0, m = 0;
        while (k < was.Length || m < now.Length)
        {
            if (k < was.Length && m < now.Length && was[k] == now[m])
            {
                diff.Append("  ").Append(was[k++]).Append('\n');
                m++;
            }
            else if (m == now.Length || (k < was.Length && common[k + 1, m] >= common[k, m + 1]))
            {
                diff.Append("- ").Append(was[k++]).Append('\n');
            }
            else
            {
                diff.Append("+ ").Append(now[m++]).Append('\n');
            }
        }
        return diff.ToString();
    }

    /// <summary>The golden file in the source tree.</summary>
    private static string GoldenFile() => Path.Combine(BattleFixture.RepositoryRoot, "tests", "Kelvaro.Game.Tests", "Golden", "GoldenBattles.txt");
}
