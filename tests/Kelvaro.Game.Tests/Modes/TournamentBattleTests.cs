using System.Text.Json;

namespace Kelvaro.Tests.Modes;

/// <summary>Tournament rounds played as battles: the drawn level and opponent, and the store after the battle's end.</summary>
public class TournamentBattleTests
{
    /// <summary>The level names the tournament asset lists, read from the stored file.</summary>
    public static TheoryData<string> TournamentLevels()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(BattleFixture.ContentRoot, TournamentData.DATA_PATH + ".json")));
        var levels = document.RootElement.GetProperty("components").GetProperty("TournamentData").GetProperty("levels");
        var names = new TheoryData<string>();
        foreach (var level in levels.EnumerateArray())
        {
            names.Add(level.GetProperty("levelName").GetString()!);
        }
        return names;
    }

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
