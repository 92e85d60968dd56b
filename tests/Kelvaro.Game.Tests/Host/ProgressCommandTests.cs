using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

public class ProgressCommandTests
{
    private static (int Code, string Output, string Error) RunHost(params string[] args) => BattleCommandTests.RunHost(args);

    /// <summary>Writes a campaign slot's record into a data folder as the game saves it.</summary>
    private static void StoreSlot(string data, int slot, int level, int difficulty)
    {
        BattleFixture.CreateHost(dataDirectory: data);
        CampaignData.SetSaveSlot(slot);
        CampaignData.level = level;
        CampaignData.difficulty = difficulty;
        CampaignData.Save();
    }

    [Fact]
    public void A_won_battle_saves_its_slot_and_leaves_through_the_loader_into_the_army_hub()
    {
        var data = BattleFixture.NewDataDirectory();

        var (code, _, log) = RunHost("battle", "--level", "Level1", "--seed", "1", "--data", data, "--json", "--log");
        var (progressCode, progress, _) = RunHost("progress", "--data", data);

        Assert.Equal(0, code);
        // The popup's close button is pressed once per kind shown, the last press leaving the battle.
        var leaving = log.Split('\n').SkipWhile(line => !line.Contains("Show unlock", StringComparison.Ordinal)).Where(line => !line.Contains("Check for more to unlock", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, log.Split('\n').Count(line => line.Contains("Check for more to unlock", StringComparison.Ordinal)));
        Assert.Contains("Loading overlay shown", leaving[1]);
        Assert.Contains("Loading Army: started", leaving[2]);
        Assert.Contains("Loading Army: activation allowed", leaving[3]);
        Assert.Contains(leaving, line => line.Contains("Army hub started, back link 0", StringComparison.Ordinal));
        Assert.Equal(0, progressCode);
        var lines = progress.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("slot 0: level 2, normal, 1 upgrade points, ", lines[1]);
        Assert.Equal("slot 1: none", lines[2]);
        Assert.Equal("kinds open: MINER, ZAZEDAZAVO, ARCHER", lines[^3]);
        Assert.StartsWith("wallet: logindays ", lines[^2]);
        // The win's gems counted up on the win screen while time stood still, and were saved.
        var shown = System.Text.RegularExpressions.Regex.Match(log, @"Gems shown: (\d+) at time scale 0").Groups[1].Value;
        Assert.NotEqual("", shown);
        Assert.Equal("gems: " + shown + ", inventory: empty", lines[^1]);
    }

    [Theory]
    [InlineData("Win", "Army")]
    [InlineData("Lose", "Map")]
    public void The_runner_presses_through_the_end_screens_to_the_next_scene(string end, string scene)
    {
        var options = BattleFixture.Options();
        var run = new BattleRunner(options, new BattleSettings { Level = "End/Campaign" });
        Assert.True(run.Start());
        typeof(Game).GetMethod(end)!.Invoke(Game.instance, null);
        while (run.Step())
        {
        }

        // A win at level 1 opens two kinds: the popup is closed for each before the battle is left.
        Assert.Equal(scene, run.LeaveThroughEndScreens());
        Assert.Empty(UnitUnlocked.unitsToUnlock);
        Assert.Equal(end == "Win" ? 2 : 1, CampaignData.Stored(0)!.level);
    }

    [Fact]
    public void A_slot_plays_its_next_level_on_its_stored_difficulty_unless_one_is_given()
    {
        var data = BattleFixture.NewDataDirectory();
        StoreSlot(data, 1, 5, 2);

        var (code, output, _) = RunHost("battle", "--slot", "1", "--data", data, "--max-frames", "1", "--json");
        Assert.Equal(0, code);
        Assert.Contains("\"level\": \"Level5\"", output);
        Assert.Contains("\"difficulty\": \"insane\"", output);

        (code, output, _) = RunHost("battle", "--slot", "1", "--level", "Level2", "--difficulty", "hard", "--data", data, "--max-frames", "1", "--json");
        Assert.Equal(0, code);
        Assert.Contains("\"level\": \"Level2\"", output);
        (_, var progress, _) = RunHost("progress", "--data", data);
        Assert.Contains("slot 1: level 5, hard, 0 upgrade points", progress);
    }

    [Theory]
    [InlineData("3")]
    [InlineData("10")]
    [InlineData("one")]
    public void A_slot_outside_the_three_campaigns_is_a_one_line_argument_error(string slot)
    {
        var (code, output, error) = RunHost("battle", "--slot", slot, "--max-frames", "1");

        Assert.Equal(Program.BadInput, code);
        Assert.Equal("", output);
        Assert.Equal($"kelvaro: --slot must be 0, 1 or 2, not '{slot}'", error.Trim());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("corrupt")]
    [InlineData("unreadable record")]
    public void Progress_only_reads_the_folder(string state)
    {
        var data = Path.Combine(BattleFixture.NewDataDirectory(), "player");
        var prefs = Path.Combine(data, PlayerPrefs.FileName);
        if (state == "corrupt")
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(prefs, "{ broken");
        }
        else if (state == "unreadable record")
        {
            StoreSlot(data, 0, 3, 0);
            BattleFixture.CreateHost(dataDirectory: data);
            PlayerPrefs.SetString("campaign0", "{\"level\": 3,");
            PlayerPrefs.Save();
        }
        var before = Directory.Exists(data) ? Directory.GetFileSystemEntries(data).Select(File.ReadAllText).ToList() : null;

        var (code, output, error) = RunHost("progress", "--data", data);

        Assert.Equal(0, code);
        var after = Directory.Exists(data) ? Directory.GetFileSystemEntries(data).Select(File.ReadAllText).ToList() : null;
        Assert.Equal(before, after);
        Assert.Equal(state == "corrupt", error.Contains("is corrupt", StringComparison.Ordinal));
        Assert.Equal(state == "unreadable record", output.Contains("slot 0: level -, ", StringComparison.Ordinal) && output.Contains("unreadable", StringComparison.Ordinal));
        Assert.Contains("kinds open: MINER, ZAZEDAZAVO", output);
    }
}
