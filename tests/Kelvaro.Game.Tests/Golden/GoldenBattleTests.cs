using System.Text;
using Kelvaro.Tests.Host;

namespace Kelvaro.Tests.Golden;

/// <summary>
/// Whole battles pinned by what they print: each row plays `battle` through the host, with the computer
/// commander on both sides, and its summary's game lines (the winner, the game time, each side's lines) and
/// state hash must be the ones kept in <c>GoldenBattles.txt</c> beside this file. The timing and allocation
/// lines are left out: they change with the machine, the battle does not.
/// <para>
/// A change that moves a battle must say so in its commit. To take the new summaries, run the suite with
/// <c>KELVARO_GOLDEN=write</c> (<c>KELVARO_GOLDEN=write dotnet test --filter GoldenBattleTests</c>), which writes
/// the file afresh instead of comparing, and commit it with the change.
/// </para>
/// </summary>
public class GoldenBattleTests
{
    /// <summary>Set to "write" to take every battle's summary into the file instead of comparing.</summary>
    private const string WriteVariable = "KELVARO_GOLDEN";

    private static readonly string[] Difficulties = { "normal", "hard", "insane" };

    private static readonly int[] Seeds = { 5, 7 };

    /// <summary>
    /// Every campaign level on every difficulty, with two seeds, the first two nights of an endless run and a
    /// whole tournament (four rounds to the crown): the battles the golden file keeps.
    /// </summary>
    public static IEnumerable<string[]> Battles()
    {
        for (var level = 1; level <= 12; level++)
        {
            foreach (var difficulty in Difficulties)
            {
                foreach (var seed in Seeds)
                {
                    yield return new[] { "--level", "Level" + level, "--difficulty", difficulty, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
                }
            }
        }
        yield return new[] { "--endless", "--nights", "2", "--seed", "5" };
        yield return new[] { "--tournament", "--seed", "5" };
    }

    [Fact]
    public void Every_golden_battle_ends_as_it_is_kept()
    {
        var played = new StringBuilder();
        foreach (var arguments in Battles())
        {
            var (code, output, error) = BattleCommandTests.RunHost(new[] { "battle" }.Concat(arguments).ToArray());
            Assert.True(code == 0, string.Join(" ", arguments) + ": " + error);
            // Every kind the battle took was one its set-up made ready for (a missed source of units warns).
            Assert.False(error.Contains(AssetCache.UNPREPARED_KIND_WARNING, StringComparison.Ordinal), string.Join(" ", arguments) + ": " + error);
            played.Append("# battle ").AppendJoin(' ', arguments).Append('\n').Append(GameLines(output));
        }

        var file = GoldenFile();
        if (Environment.GetEnvironmentVariable(WriteVariable) == "write")
        {
            File.WriteAllText(file, played.ToString());
            return;
        }
        var kept = File.ReadAllText(file).ReplaceLineEndings("\n");
        Assert.True(kept == played.ToString(), "A golden battle moved (first difference below); if the change means to, take the new summaries with "
            + WriteVariable + "=write and say so in the commit.\n" + FirstDifference(kept, played.ToString()));
    }

    [Fact]
    public void The_readmes_example_battle_is_the_golden_one()
    {
        var readme = File.ReadAllText(Path.Combine(BattleFixture.RepositoryRoot, "README.md")).ReplaceLineEndings("\n");
        const string Command = "battle --level Level3 --seed 7 --difficulty hard";
        Assert.Contains("-- " + Command + "\n", readme);
        var sample = readme[readme.IndexOf("\nbattle Level3 on hard, seed 7\n", StringComparison.Ordinal)..];
        sample = sample[..sample.IndexOf("```", StringComparison.Ordinal)];

        var kept = File.ReadAllText(GoldenFile()).ReplaceLineEndings("\n");
        var entry = kept[(kept.IndexOf("# battle --level Level3 --difficulty hard --seed 7\n", StringComparison.Ordinal) + 1)..];
        entry = entry[(entry.IndexOf('\n') + 1)..];
        entry = entry[..(entry.IndexOf("state hash", StringComparison.Ordinal) + "state hash 0123456789abcdef".Length + 1)];
        Assert.Equal(entry, GameLines(sample));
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

    private static string FirstDifference(string kept, string played)
    {
        var keptLines = kept.Split('\n');
        var playedLines = played.Split('\n');
        var battle = "";
        for (var i = 0; i < Math.Max(keptLines.Length, playedLines.Length); i++)
        {
            var was = i < keptLines.Length ? keptLines[i] : "(nothing)";
            var now = i < playedLines.Length ? playedLines[i] : "(nothing)";
            if (now.StartsWith("# ", StringComparison.Ordinal))
            {
                battle = now;
            }
            if (was != now)
            {
                return $"{battle}\n  kept:   {was}\n  played: {now}";
            }
        }
        return "";
    }

    /// <summary>The golden file in the source tree.</summary>
    private static string GoldenFile() => Path.Combine(BattleFixture.RepositoryRoot, "tests", "Kelvaro.Game.Tests", "Golden", "GoldenBattles.txt");
}
