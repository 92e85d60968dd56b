using Kelvaro.Cli;
using System.Text.Json;

namespace Kelvaro.Tests.Modes;

/// <summary>Tournament rounds played as battles: the drawn level and opponent, and the store after the battle's end.</summary>
public class TournamentBattleTests
{
    /// <summary>The level names the tournament asset lists, read from the stored file.</summary>
    private static string[] LevelNames()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(BattleFixture.ContentRoot, TournamentData.DATA_PATH + ".json")));
        var levels = document.RootElement.GetProperty("components").GetProperty("TournamentData").GetProperty("levels");
        return levels.EnumerateArray().Select(level => level.GetProperty("levelName").GetString()!).ToArray();
    }

    public static TheoryData<string> TournamentLevels() => new(LevelNames());

    /// <summary>Starts the battle of the current round as the ladder does: the store loaded, the round's level and opponent set.</summary>
    private static BattleFixture StartRound(string dataDirectory, Action? beforeLoad = null, string? level = null) =>
        BattleFixture.Start("Level1", dataDirectory: dataDirectory, arrange: () =>
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            TournamentData.Load();
            beforeLoad?.Invoke();
            Game.levelToLoad = "Tournament/" + (level ?? TournamentData.roundLevels[TournamentData.tier]);
            Game.personalityToLoad = TournamentData.GetOpponent(0);
        });

    [Theory]
    [MemberData(nameof(TournamentLevels))]
    public void Every_tournament_level_plays_as_a_tournament_battle_against_the_drawn_opponent(string levelName)
    {
        using var battle = StartRound(BattleFixture.NewDataDirectory(), () => TournamentData.StartTournament(2), levelName);
        var opponent = TournamentData.GetOpponent(0)!;
        battle.RunSeconds(10f);

        var level = battle.Level;
        Assert.Equal(Level.GAME_TYPE.TOURNAMENT, level.GetGameType());
        Assert.Equal(opponent.type, level.personality!.type);
        Assert.True(battle.Game.hasStarted);
        Assert.Null(battle.Game.winningTeam);
        Assert.True(battle.Game.enemyStatue);
        foreach (var kind in opponent.startingUnits.Distinct())
        {
            Assert.Contains(battle.Game.enemyTeam!.units, unit => unit.type == kind);
        }
    }

    /// <summary>The levels of the tournament's folder (the debug scene's template among them), in name order.</summary>
    private static string[] FolderLevels() => Directory.GetFiles(Path.Combine(BattleFixture.ContentRoot, "Levels", "Tournament"), "*.json")
        .Select(file => Path.GetFileNameWithoutExtension(file)!).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// A round on every level of the tournament's folder, on seed 1: level, difficulty and the tier of the drawn
    /// opponent, the three difficulties and the four tiers taken in turn. Every level at every difficulty and tier
    /// is the long run below (its first 21 rounds are each level at each difficulty), kept out of the suite for time.
    /// </summary>
    public static TheoryData<string, int, int> WholeRounds()
    {
        var rounds = new TheoryData<string, int, int>();
        var levels = FolderLevels();
        for (var i = 0; i < levels.Length; i++)
        {
            rounds.Add(levels[i], i % 3, 4 - i % 4);
        }
        return rounds;
    }

    [Theory]
    [MemberData(nameof(WholeRounds))]
    public void A_whole_round_with_the_commander_on_both_sides_is_decided_within_twenty_minutes(string level, int difficulty, int tier)
    {
        var (decided, seconds, opponent) = PlayWholeRound(level, difficulty, tier, seed: 1);

        Assert.True(decided, $"undecided after {BattleSummary.FormatClock(seconds)} against {opponent}");
    }

    /// <summary>
    /// The long run, as many rounds as <see cref="Battle.SoakTests.SoakVariable"/> asks for (none without it): every
    /// level, difficulty and tier in turn, each decided within 20 minutes.
    /// </summary>
    [Fact]
    public void Many_whole_rounds_are_decided_within_twenty_minutes_when_asked_for()
    {
        var count = int.TryParse(Environment.GetEnvironmentVariable(Battle.SoakTests.SoakVariable), out var asked) ? asked : 0;
        var levels = FolderLevels();
        var undecided = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var (level, difficulty, tier) = (levels[i % levels.Length], i / levels.Length % 3, 4 - i / (levels.Length * 3) % 4);
            var (decided, seconds, opponent) = PlayWholeRound(level, difficulty, tier, 1000 + i);
            if (!decided)
            {
                undecided.Add($"{level} on {difficulty}, tier {tier}, seed {1000 + i}, against {opponent}: undecided after {BattleSummary.FormatClock(seconds)}");
            }
        }

        Assert.True(undecided.Count == 0, string.Join("\n", undecided));
    }

    /// <summary>
    /// A whole round on the game's own content as the ladder sets it up (the tournament slot at the last campaign
    /// level with the tournament's difficulty and its points, the level, the opponent drawn for the tier), the
    /// computer commander on both sides, run until it is decided or 20 minutes of game time have passed.
    /// </summary>
    private static (bool Decided, float Seconds, Personality.Type Opponent) PlayWholeRound(string level, int difficulty, int tier, int seed)
    {
        using var battle = BattleFixture.Start("Tournament/" + level, seed: seed, testContent: false, arrange: () =>
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            TournamentData.Load();
            TournamentData.StartTournament(difficulty);
            TournamentData.tier = tier;
            TournamentData.Save();
            CampaignData.Load();
            CampaignData.level = TournamentLadder.ROUND_CAMPAIGN_LEVEL;
            CampaignData.difficulty = difficulty;
            CampaignData.upgradePoints = TournamentLadder.GetTourDefaultPoint(difficulty);
            CampaignData.Save();
            Game.personalityToLoad = TournamentData.GetOpponent(0);
        });
        var game = battle.Game;
        var opponent = battle.Level.personality!;
        battle.Level.friendlyAi = new TeamAi(game.friendlyTeam!);
        BattleRunner.CloseBriefing(game);
        for (var frame = 0; frame < 20 * 60 * 60 && !BattleRunner.IsDecided(game); frame++)
        {
            battle.RunFrames(1);
        }
        return (BattleRunner.IsDecided(game) && BattleRunner.WinnerOf(game) is not null, Time.timeSinceLevelLoad, opponent.type);
    }

    /// <summary>
    /// A tournament battle started without the tournament scene (as the debug scene's and the host's own
    /// battles start one): nothing has read the store when its end changes it. On a player's folder with a
    /// tournament at the quarter final, two crowns and a chosen avatar, the end must change the stored
    /// tournament exactly as it does when the store was read first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_battle_that_ends_before_the_store_is_read_changes_the_stored_tournament_as_a_read_store_would(bool won)
    {
        var stored = BattleFixture.NewDataDirectory();
        var records = new List<string>();
        try
        {
            BattleFixture.CreateHost(dataDirectory: stored);
            TournamentData.Load();
            TournamentData.StartTournament(1);
            TournamentData.crownsNormal = 2;
            TournamentData.crownsHard = 1;
            TournamentData.SetAvatar("Zazedazavo");
            TournamentData.ProgressToNextRound();
            var before = SavedRecord(stored);
            foreach (var readFirst in new[] { true, false })
            {
                var folder = BattleFixture.NewDataDirectory();
                File.Copy(Path.Combine(stored, PlayerPrefs.FileName), Path.Combine(folder, PlayerPrefs.FileName));
                using (var battle = BattleFixture.Start("Tournament/GreenField", dataDirectory: folder, arrange: () =>
                {
                    if (readFirst)
                    {
                        TournamentData.Load();
                    }
                }))
                {
                    Assert.Equal(readFirst, TournamentData.isLoaded);
                    battle.PressScrollButton();
                    battle.RunFrames(3);
                    if (won)
                    {
                        battle.Game.Win();
                    }
                    else
                    {
                        battle.Game.Lose();
                    }
                    battle.RunSeconds(5f);
                }
                records.Add(SavedRecord(folder));
                BattleFixture.DeleteDataDirectory(folder);
            }

            Assert.Equal(records[0], records[1]);
            var after = JsonDocument.Parse(records[1]).RootElement;
            var kept = JsonDocument.Parse(before).RootElement;
            foreach (var key in new[] { "crownsNormal", "crownsHard", "crownsInsane", "avatar", "difficulty", "tournamentLadder", "roundLevels" })
            {
                Assert.Equal(kept.GetProperty(key).GetRawText(), after.GetProperty(key).GetRawText());
            }
            // A won round moves on from the quarter final; a lost one finishes the tournament there.
            Assert.Equal(won ? 2 : 3, after.GetProperty("tier").GetInt32());
            Assert.Equal(won, after.GetProperty("hasStarted").GetBoolean());
            Assert.Equal(!won, after.GetProperty("shouldShowWinLoss").GetBoolean());
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(stored);
        }
    }

    private static string SavedRecord(string folder) => SavedPreferences.Strings(Path.Combine(folder, PlayerPrefs.FileName))[TournamentData.RECORD_KEY];

    [Fact]
    public void A_won_round_is_saved_one_tier_on_and_a_lost_one_finishes_the_tournament_at_that_round()
    {
        var folder = BattleFixture.NewDataDirectory();
        try
        {
            using (var battle = StartRound(folder, () => TournamentData.StartTournament(1)))
            {
                battle.RunFrames(3);
                battle.Game.Win();
                battle.RunSeconds(5f);
                Assert.True(battle.Game.hud!.winScreen!.activeSelf);
            }
            using (var battle = StartRound(folder))
            {
                Assert.Equal(3, TournamentData.tier);
                Assert.True(TournamentData.hasStarted);
                battle.RunFrames(3);
                battle.Game.Lose();
                battle.RunSeconds(5f);
                Assert.Equal("Tournament", SceneManager.GetActiveScene().name);
            }

            BattleFixture.CreateHost(dataDirectory: folder);
            TournamentData.Load();
            Assert.Equal(TournamentData.STATE.WIN_LOSS, TournamentData.GetTournamentState());
            Assert.Equal((3, 1, 0), (TournamentData.tier, TournamentData.difficulty, TournamentData.TotalCrowns()));
            Assert.InRange(TournamentData.UnixTimeNow() - TournamentData.lastTournamentFinishTime, 0, 60);
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(folder);
        }
    }
}
