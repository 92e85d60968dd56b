using Kelvaro.Cli;

namespace Kelvaro.Tests.Battle;

/// <summary>Whole battles through the host's runner, the computer commander playing both sides.</summary>
public class WholeBattleTests
{
    /// <summary>Every campaign level must end within this much game time, with the kinds built so far.</summary>
    private const float GameMinuteLimit = 20f;

    public static TheoryData<string, int, int> CampaignLevels()
    {
        var levels = new TheoryData<string, int, int>();
        for (var level = 1; level <= CampaignData.NUMBER_OF_LEVELS; level++)
        {
            for (var difficulty = 0; difficulty < 3; difficulty++)
            {
                levels.Add("Level" + level, difficulty, level * 7 + difficulty);
            }
        }
        return levels;
    }

    [Theory]
    [MemberData(nameof(CampaignLevels))]
    public void Every_campaign_level_ends_with_one_winner_in_time(string level, int difficulty, int seed)
    {
        var summary = Run(level, difficulty, seed, GameMinuteLimit);

        Assert.NotEqual("none", summary.Winner);
        Assert.True(summary.GameSeconds < GameMinuteLimit * 60f, $"{level} took {summary.GameSeconds} s");
        Assert.True(summary.Friendly.GoldMined > 0 && summary.Enemy.GoldMined > 0, "both sides mine");
        Assert.True(summary.Friendly.Trained.Count > 0 && summary.Enemy.Trained.Count > 0, "both sides train");
        if (level == "Level12" && difficulty == 0)
        {
            AssertFinaleWonThroughItsScript(summary);
        }
    }

    /// <summary>
    /// The finale on normal is the player's, through the whole of its script under the commanders and the
    /// host's taps: the statue broke, the boss came and fell, and the end sequence ran to its last step,
    /// every voice line played, into the win handling, which records no winning team.
    /// </summary>
    private static void AssertFinaleWonThroughItsScript(BattleSummary summary)
    {
        Assert.Equal("friendly", summary.Winner);
        var finale = Assert.IsType<GiantBossLevel>(Level.instance);
        Assert.True(finale.hasSpawnedSuperGiant, "the statue broke");
        Assert.True(finale.isGiantAlive && finale.hasStartedWinSequence, "the boss came and fell");
        Assert.Equal(nameof(GiantBossLevel.Finish), finale.state!.Method.Name);
        Assert.True(finale.totalTaps > 3f, "taps " + finale.totalTaps);
        Assert.Equal(6, finale.endSequenceAudio);
        Assert.True(Game.instance!.hasRunDelayedWin);
        Assert.Null(Game.instance.winningTeam);
    }

    [Fact]
    public void The_same_seed_gives_the_same_battle_and_another_seed_another()
    {
        var first = Run("Level3", 1, 7, 1.5f);
        var again = Run("Level3", 1, 7, 1.5f);
        var other = Run("Level3", 1, 8, 1.5f);

        Assert.Equal(first.DeterministicKey(), again.DeterministicKey());
        Assert.NotEqual(first.StateHash, other.StateHash);
    }

    [Fact]
    public void A_battle_stops_at_its_game_time_limit_without_a_winner()
    {
        var summary = Run("Level12", 2, 1, 0.5f);

        Assert.Equal("none", summary.Winner);
        Assert.InRange(summary.GameSeconds, 30f, 30.1f);
    }

    [Fact]
    public void A_unit_destroyed_while_still_listed_counts_as_lost_in_that_frame()
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var runner = new BattleRunner(BattleFixture.Options(3, data), new BattleSettings { Level = "Level3", Difficulty = 1 });
            Assert.True(runner.Start());
            // A few seconds in: the starting units stand, nobody has fought yet.
            while (runner.GameSeconds < 3f)
            {
                Assert.True(runner.Step());
            }
            var before = runner.Summary();
            var unit = Game.instance!.friendlyTeam!.units.First(u => u.type != Unit.Type.STATUE);
            var kind = unit.type.ToString();
            EngineObject.Destroy(unit.gameObject);
            Assert.True(runner.Step());
            var after = runner.Summary();

            Assert.Equal(before.Friendly.Lost.GetValueOrDefault(kind) + 1, after.Friendly.Lost.GetValueOrDefault(kind));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    internal static BattleSummary Run(string level, int difficulty, int seed, float minutes)
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var runner = new BattleRunner(BattleFixture.Options(seed, data), new BattleSettings { Level = level, Difficulty = difficulty, MaxGameMinutes = minutes });
            Assert.True(runner.Start());
            while (runner.Step())
            {
            }
            return runner.Summary();
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
