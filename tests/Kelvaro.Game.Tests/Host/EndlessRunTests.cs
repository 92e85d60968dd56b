using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kelvaro.Tests.Host;

/// <summary>
/// <c>battle --endless</c>: a run of endless nights played through the screens between them, each night's line
/// and summary printed as <c>battle</c> prints a battle, and the run's figures and hash at its end.
/// </summary>
public class EndlessRunTests
{
    public static TheoryData<string[], string> RefusedArguments => new()
    {
        // the arguments after "battle", the one line on the error output
        { ["--endless", "--level", "Level3"], "--level cannot go with --endless: the run plays its own level" },
        { ["--endless", "--slot", "1"], "--slot cannot go with --endless: the run plays the endless slot" },
        { ["--endless", "--difficulty", "hard"], "--difficulty cannot go with --endless: the run plays at the endless slot's difficulty" },
        { ["--nights", "3"], "--nights counts the nights of an endless run: it goes with --endless" },
        { ["--continue"], "--continue goes on with a stored endless run: it goes with --endless" },
        { ["--endless", "--continue"], "--continue goes on with the run stored in a player's folder: it needs --data" },
        { ["--endless", "--nights", "0"], "--nights must be a whole number from 1 to 2147483647, not '0'" },
        { ["--endless", "--nights", "two"], "--nights must be a whole number from 1 to 2147483647, not 'two'" },
        { ["--endless", "--nights", "99999999999"], "--nights must be a whole number from 1 to 2147483647, not '99999999999'" },
        // One night on a campaign slot would move the run on a night and leave its slot untouched.
        { ["--level", "Endless Nights/EndlessNights"], "the level 'Endless Nights/EndlessNights' is played as a run of nights on its own slot: use --endless, not --level" },
        { ["--endless", "--max-minutes", "-1"], "--max-minutes must be a positive number, not '-1'" },
    };

    [Theory]
    [MemberData(nameof(RefusedArguments))]
    public void A_refused_argument_is_one_line_and_exit_code_2(string[] arguments, string line)
    {
        var (code, output, error) = BattleCommandTests.RunHost(["battle", .. arguments]);

        Assert.Equal(2, code);
        Assert.Equal("kelvaro: " + line, error.TrimEnd());
        Assert.Equal("", output);
    }

    [Fact]
    public void A_run_prints_each_night_with_its_summary_and_the_same_arguments_give_the_same_run_hash()
    {
        var (code, output, error) = BattleCommandTests.RunHost("battle", "--endless", "--nights", "2", "--seed", "4");
        var (_, again, _) = BattleCommandTests.RunHost("battle", "--endless", "--nights", "2", "--seed", "4");

        Assert.True(code == 0, error);
        var lines = output.Split(Environment.NewLine);
        Assert.Equal("endless run: a new run starts at night 1", lines[0]);
        for (var night = 1; night <= 2; night++)
        {
            // The night's line, then its summary as battle prints it: the autopilot has trained units of its own.
            var at = Array.FindIndex(lines, line => line.StartsWith($"night {night} ", StringComparison.Ordinal));
            Assert.Matches($@"^night {night} won: rating \d+, undead \d+ spawned, \d+ killed; \d+ survivors, \d+ gold and statue \d+ carried on$", lines[at]);
            Assert.Equal("battle Endless Nights/EndlessNights on normal, seed 4", lines[at + 1]);
            var summary = lines[(at + 1)..].TakeWhile(line => !line.StartsWith("state hash", StringComparison.Ordinal)).ToArray();
            // No night's fight allocates, the first of a run neither, whose new slot shows the stance tips.
            var allocated = Array.FindIndex(summary, line => line.StartsWith("allocated  ", StringComparison.Ordinal));
            Assert.Matches(@"^           0 B per frame of the fight \(\d+ frames\)", summary[allocated + 1]);
            if (night == 1)
            {
                // The friendly side's line comes first: the kinds a fresh player has opened, miners and swords.
                Assert.Matches(@"^           trained        MINER \d+, ZAZEDAZAVO \d+$", summary.First(line => line.StartsWith("           trained", StringComparison.Ordinal)));
            }
        }
        Assert.Equal("endless run stopped after 2 nights, seed 4: it goes on at night 3", lines[^5]);
        Assert.Equal("nights     2 reached, best run 1", lines[^4]);
        Assert.Matches(@"^run state hash [0-9a-f]{16}$", lines[^2]);
        Assert.Equal(RunHash(output), RunHash(again));
    }

    [Fact]
    public void A_continued_run_goes_on_at_its_stored_night_and_says_so_and_json_is_one_object_of_its_nights()
    {
        var data = BattleFixture.NewDataDirectory();
        var (first, _, firstError) = BattleCommandTests.RunHost("battle", "--endless", "--nights", "1", "--seed", "2", "--data", data);
        Assert.True(first == 0, firstError);

        var (code, output, error) = BattleCommandTests.RunHost("battle", "--endless", "--continue", "--nights", "1", "--seed", "2", "--data", data, "--json");
        var (_, text, _) = BattleCommandTests.RunHost("battle", "--endless", "--continue", "--nights", "1", "--seed", "2", "--data", data);
        var (_, none, _) = BattleCommandTests.RunHost("battle", "--endless", "--continue", "--nights", "1", "--seed", "2", "--data", BattleFixture.NewDataDirectory());

        Assert.True(code == 0, error);
        var run = JsonDocument.Parse(output).RootElement;
        Assert.True(run.GetProperty("continued").GetBoolean());
        var night = Assert.Single(run.GetProperty("nights").EnumerateArray());
        Assert.Equal(2, night.GetProperty("night").GetInt32());
        // Each night's battle as battle --json prints it.
        var battle = night.GetProperty("battle");
        Assert.Equal("Endless Nights/EndlessNights", battle.GetProperty("level").GetString());
        Assert.Equal(16, battle.GetProperty("stateHash").GetString()!.Length);
        Assert.True(battle.GetProperty("fightFrames").GetInt32() > 0);
        // The night's fight allocates nothing: its undead, the blood and numbers of a full field were made ahead.
        Assert.Equal(0, battle.GetProperty("fightBytesPerFrame").GetDouble());
        Assert.Equal(3, run.GetProperty("nextNight").GetInt32());
        Assert.Equal(16, run.GetProperty("stateHash").GetString()!.Length);
        // In text the run says which night it goes on at; on a folder with no run under way the menu's continue starts one.
        Assert.StartsWith("endless run continued at night 3" + Environment.NewLine, text, StringComparison.Ordinal);
        Assert.Contains(Environment.NewLine + "endless run stopped after 1 night, seed 2: it goes on at night 4" + Environment.NewLine, text, StringComparison.Ordinal);
        Assert.StartsWith("endless run: no run was under way to continue, a new run starts at night 1" + Environment.NewLine, none, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_ends_with_its_lost_night_at_the_end_of_nights_scene_with_its_best_run_and_kills()
    {
        var data = BattleFixture.NewDataDirectory();
        // A run on its second night with no army, no gold and a statue of 10 health loses that night.
        BattleFixture.CreateHost(dataDirectory: data);
        PlayerPrefs.SetInt(EndlessNightsData.INTRO_SEEN_KEY, 1);
        EndlessNightsData.SwitchToEndlessNightsMode();
        EndlessNightsData.StartNewEndlessNightsCampaign();
        EndlessNightsData._currentDay = 1;
        EndlessNightsData._gold = 0;
        EndlessNightsData._statueHealthLost = 1490f;
        EndlessNightsData._units = new EndlessNightsData.Units { units = [(int)Unit.Type.STATUE] };
        EndlessNightsData._zombiesKilled = 7;
        PlayerPrefs.Save();

        var (code, output, error) = BattleCommandTests.RunHost("battle", "--endless", "--continue", "--data", data, "--json");

        Assert.True(code == 0, error);
        var run = JsonDocument.Parse(output).RootElement;
        var night = Assert.Single(run.GetProperty("nights").EnumerateArray());
        Assert.False(night.GetProperty("won").GetBoolean());
        Assert.Equal("enemy", night.GetProperty("battle").GetProperty("winner").GetString());
        Assert.True(run.GetProperty("runOver").GetBoolean());
        Assert.Equal(2, run.GetProperty("nightsReached").GetInt32());
        Assert.Equal(2, run.GetProperty("bestRun").GetInt32());
        Assert.Equal(7 + night.GetProperty("undeadKilled").GetInt32(), run.GetProperty("undeadKilled").GetInt32());
        Assert.Equal("EndOfNights", SceneManager.GetActiveScene().name);
        // The run's end is saved: a new run waits at night 1.
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal(0, EndlessNightsData._currentDay);
        Assert.Equal(2, EndlessNightsData._bestDaysSurvived);
    }

    [Fact]
    public void The_kills_a_run_shows_are_the_kills_it_stores_those_after_a_nights_win_among_them()
    {
        var data = BattleFixture.NewDataDirectory();
        // On this seed an undead falls between the third night's win and its win screen.
        var (code, output, error) = BattleCommandTests.RunHost("battle", "--endless", "--nights", "3", "--seed", "1", "--data", data);
        var (_, progress, _) = BattleCommandTests.RunHost("progress", "--data", data);

        Assert.True(code == 0, error);
        var shown = Regex.Match(output, @"^undead     (\d+) killed in the run, (\d+) in all runs", RegexOptions.Multiline);
        var stored = Regex.Match(progress, @"endless: on night 4 of the run \(3 survived\), best 1 night, (\d+) undead killed in the run, (\d+) in all");
        Assert.True(shown.Success && stored.Success, output + progress);
        var nights = Regex.Matches(output, @"^night \d won: rating \d+, undead \d+ spawned, (\d+) killed", RegexOptions.Multiline).Sum(night => int.Parse(night.Groups[1].Value));
        Assert.Equal([nights, nights, nights, nights],
            new[] { shown.Groups[1], shown.Groups[2], stored.Groups[1], stored.Groups[2] }.Select(count => int.Parse(count.Value)));
    }

    private static string RunHash(string output) => Regex.Match(output, @"^run state hash ([0-9a-f]{16})", RegexOptions.Multiline).Groups[1].Value;
}
