/*
 * Checks the static tournament store from the first load to the next tournament. Load reads the
 * JSON text under RECORD_KEY and draws a new bracket when the stored one cannot be used.
 * StartTournament sets the difficulty, and ProgressToNextRound lowers tier by one, from 4 down to
 * 0, where the tournament is won. FinishTournament gives the crown for a win and stamps the finish
 * time, from which the three-hour wait is counted. The tests that touch this shared state create a
 * host first, and they move the clock by hand.
 */
using System.Text.Json;

namespace Kelvaro.Tests.Modes;

/// <summary>The tournament store: its record, the wait between tournaments, rounds, crowns and avatars.</summary>
public class TournamentDataTests
{
    /// <summary>
    /// The full name is needed because Clock inside this class means this property. It is evaluated
    /// on each use, so it follows whichever clock is current.
    /// </summary>
    private static FixedClock Clock => (FixedClock)Kelvaro.Engine.Clock.Current;

    private static string Record => PlayerPrefs.GetString(TournamentData.RECORD_KEY, "");

    [Fact]
    public void A_first_run_draws_and_saves_a_bracket_and_a_started_tournament_reads_back_the_same_on_the_next_run()
    {
        var folder = BattleFixture.NewDataDirectory();
        try
        {
            // The folder outlives the host, so a second host created on it below plays the part of
            // the next run and reads what this one stored. The finally block removes the folder
            // even when a check fails.
            BattleFixture.CreateHost(dataDirectory: folder);
            TournamentData.Load();
            Assert.Equal(TournamentData.STATE.READY_TO_START, TournamentData.GetTournamentState());
            Assert.Equal(4, TournamentData.tier);
            Assert.True(PlayerPrefs.HasKey(TournamentData.RECORD_KEY));

            TournamentData.StartTournament(1);
            TournamentData.ProgressToNextRound();
            // Copied level by level, so the later comparison is with the bracket as it stands now
            // and not with a list the store may still change.
            var bracket = TournamentData.tournamentTree.Select(level => level.ToList()).ToList();
            var rounds = TournamentData.roundLevels.ToList();
            var opponent = TournamentData.GetOpponent(0)!.type;

            // The record's keys, in their order, with the finish time as a string of digits.
            using (var document = JsonDocument.Parse(Record))
            {
                Assert.Equal(
                    new[] { "tier", "crownsNormal", "crownsHard", "crownsInsane", "avatar", "difficulty", "shouldShowWinLoss", "hasStarted", "lastTournamentFinishTime", "tournamentLadder", "roundLevels" },
                    document.RootElement.EnumerateObject().Select(field => field.Name));
                Assert.Equal(JsonValueKind.String, document.RootElement.GetProperty("lastTournamentFinishTime").ValueKind);
                Assert.Equal("PLAYER", document.RootElement.GetProperty("tournamentLadder")[0][0].GetString());
            }

            BattleFixture.CreateHost(dataDirectory: folder);
            TournamentData.Load();

            Assert.Equal(TournamentData.STATE.IN_PROGRESS, TournamentData.GetTournamentState());
            Assert.Equal((3, 1), (TournamentData.tier, TournamentData.difficulty));
            Assert.Equal(bracket, TournamentData.tournamentTree);
            Assert.Equal(rounds, TournamentData.roundLevels);
            Assert.Equal(opponent, TournamentData.GetOpponent(0)!.type);
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(folder);
        }
    }

    /// <summary>
    /// A well-formed list of five rounds, so that in the rows using it the ladder is what makes the
    /// bracket unusable.
    /// </summary>
    private const string FiveLevels = "\"roundLevels\": [\"a\", \"b\", \"c\", \"d\", \"e\"]";

    /// <summary>
    /// A missing field keeps the value already in memory, here 3 normal crowns, Zazarodu and finish
    /// time 123, while one of the wrong type falls to its default. In the last row crownsNormal 2.7
    /// is cut to 2, the finish time "soon" becomes 0 and hasStarted 1 becomes false. The text is
    /// kept aside when it is no JSON object or holds a wrong type, but not when the ladder is just
    /// absent or too short.
    /// </summary>
    [Theory]
    // stored text; after the load: normal and hard crowns, avatar, running, finish time; the text kept aside
    [InlineData("{not json", 3, 0, "Zazarodu", false, 123L, true)]
    [InlineData("[1, 2]", 3, 0, "Zazarodu", false, 123L, true)]
    [InlineData("{\"crownsHard\": 2, \"avatar\": \"Giant\"}", 3, 2, "Giant", false, 123L, false)]
    [InlineData("{\"tier\": 2, \"hasStarted\": true, \"tournamentLadder\": 5, " + FiveLevels + "}", 3, 0, "Zazarodu", true, 123L, true)]
    [InlineData("{\"tier\": 2, \"hasStarted\": true, \"tournamentLadder\": [[\"PLAYER\"], 3], " + FiveLevels + "}", 3, 0, "Zazarodu", true, 123L, true)]
    [InlineData("{\"tier\": 2, \"tournamentLadder\": [[\"PLAYER\"], [\"PLAYER\", \"GOTH\"]], " + FiveLevels + "}", 3, 0, "Zazarodu", false, 123L, false)]
    [InlineData("{\"tier\": \"three\", \"lastTournamentFinishTime\": \"soon\", \"crownsNormal\": 2.7, \"hasStarted\": 1}", 2, 0, "Zazarodu", false, 0L, true)]
    public void A_bad_or_partial_record_reads_what_it_can_draws_a_new_bracket_and_keeps_an_unreadable_text_aside(
        string text, int normal, int hard, string avatar, bool running, long finish, bool keptAside)
    {
        BattleFixture.CreateHost();
        PlayerPrefs.SetString(TournamentData.RECORD_KEY, text);
        (TournamentData.avatar, TournamentData.crownsNormal, TournamentData.lastTournamentFinishTime) = ("Zazarodu", 3, 123);

        TournamentData.Load();

        Assert.Equal((normal, hard, avatar, running, finish),
            (TournamentData.crownsNormal, TournamentData.crownsHard, TournamentData.avatar, TournamentData.hasStarted, TournamentData.lastTournamentFinishTime));
        // Whatever the record held of a bracket, a whole new one is drawn at tier 4 and saved.
        Assert.Equal(4, TournamentData.tier);
        Assert.Equal(new[] { 1, 2, 4, 8, 16 }, TournamentData.tournamentTree.Select(level => level.Count));
        Assert.Equal(TournamentData.NUM_ROUNDS, TournamentData.roundLevels.Count);
        // Tier and tree have to fit together: this is null unless the player's neighbour at level
        // 4 has a template.
        Assert.NotNull(TournamentData.GetOpponent(0));
        using (var saved = JsonDocument.Parse(Record))
        {
            Assert.Equal(16, saved.RootElement.GetProperty("tournamentLadder")[4].GetArrayLength());
        }
        Assert.Equal(keptAside ? text : "", PlayerPrefs.GetString(TournamentData.UNREADABLE_RECORD_KEY, ""));
    }

    /// <summary>A running tournament's record: on hard, in the quarter final, with 2 normal and 1 hard crowns.</summary>
    private static string RunningTournament()
    {
        // The crowns and the finish time are set before ProgressToNextRound, so that the record it
        // saves holds them; the call also takes tier from 4 to 3. The theory below then changes
        // one field of this text at a time.
        BattleFixture.CreateHost();
        TournamentData.Load();
        TournamentData.StartTournament(1);
        (TournamentData.crownsNormal, TournamentData.crownsHard, TournamentData.lastTournamentFinishTime) = (2, 1, 1_700_000_000);
        TournamentData.ProgressToNextRound();
        return Record;
    }

    /// <summary>
    /// Gives the loaded values as numbers under the record's own field names, so that one
    /// comparison serves all the rows below; hasStarted becomes 1 or 0.
    /// </summary>
    private static Dictionary<string, double> TournamentAsRead() => new()
    {
        ["tier"] = TournamentData.tier,
        ["crownsNormal"] = TournamentData.crownsNormal,
        ["crownsHard"] = TournamentData.crownsHard,
        ["crownsInsane"] = TournamentData.crownsInsane,
        ["difficulty"] = TournamentData.difficulty,
        ["hasStarted"] = TournamentData.hasStarted ? 1 : 0,
        ["lastTournamentFinishTime"] = TournamentData.lastTournamentFinishTime,
    };

    /// <summary>
    /// A number outside its range gives the default without the text being kept aside, while a
    /// value of the wrong type causes both. 2.0 and 2e0 are other spellings of a whole number and
    /// read as 2; 1e400 is more than a double can hold and counts as out of range. Tier -1 is
    /// accepted and stays -1.
    /// </summary>
    [Theory]
    // field, the value stored, the value read (the field's default when outside its range), kept aside;
    // a tier outside the bracket names no round of it, so the bracket is drawn anew at the first round
    [InlineData("crownsNormal", "-1", 0, false)]
    [InlineData("crownsHard", "1e400", 0, false)]
    [InlineData("crownsInsane", "2.0", 2, false)]
    [InlineData("difficulty", "5", 0, false)]
    [InlineData("tier", "9", 4, false)]
    [InlineData("tier", "-1", -1, false)]
    [InlineData("tier", "2e0", 2, false)]
    [InlineData("hasStarted", "1", 0, true)]
    [InlineData("lastTournamentFinishTime", "\"soon\"", 0, true)]
    public void A_stored_value_outside_its_range_reads_as_the_default_and_the_rest_of_the_record_stands(string field, string stored, double read, bool keptAside) =>
        RecordChecks.AssertReadsWithOneFieldOtherwise(TournamentData.RECORD_KEY, RunningTournament(), field, stored, read, keptAside, TournamentData.Load, TournamentAsRead);

    /// <summary>
    /// Enum.Parse alone would accept "7" as a number, so names have to be matched exactly, case
    /// included. An unknown name gives FILLER and not an exception.
    /// </summary>
    [Theory]
    [InlineData("GOTH", Personality.Type.GOTH)]
    [InlineData("FILLER7", Personality.Type.FILLER7)]
    [InlineData("goth", Personality.Type.FILLER)]
    [InlineData("7", Personality.Type.FILLER)]
    [InlineData("", Personality.Type.FILLER)]
    public void Kind_names_are_read_exactly_and_an_unknown_one_is_a_filler(string name, Personality.Type expected) =>
        Assert.Equal(expected, TournamentData.personalityTypeFromString(name));

    /// <summary>
    /// The wait is 10800 seconds, and a gem is charged for each full minute left: 7200 / 60 = 120,
    /// while 59 seconds cost nothing. A finish one hour in the future waits 10800 seconds and not
    /// 14400, because the wait is capped. At exactly 10800 the tournament is ready.
    /// </summary>
    [Theory]
    // seconds since the finish, state, seconds to wait, gems to skip
    [InlineData(-3600, TournamentData.STATE.WAITING, 10800, 180)]
    [InlineData(0, TournamentData.STATE.WAITING, 10800, 180)]
    [InlineData(3600, TournamentData.STATE.WAITING, 7200, 120)]
    [InlineData(10800 - 59, TournamentData.STATE.WAITING, 59, 0)]
    [InlineData(10800, TournamentData.STATE.READY_TO_START, 0, 0)]
    [InlineData(86400, TournamentData.STATE.READY_TO_START, 0, 0)]
    public void The_next_tournament_waits_three_hours_from_the_finish_at_a_gem_a_minute(int sinceFinish, TournamentData.STATE state, long toWait, int gems)
    {
        BattleFixture.CreateHost();
        TournamentData.Load();
        TournamentData.lastTournamentFinishTime = TournamentData.UnixTimeNow() - sinceFinish;

        Assert.Equal(state, TournamentData.GetTournamentState());
        Assert.Equal(toWait, TournamentData.SecondsToWait());
        Assert.Equal(gems, TournamentData.GemCostToSkip());

        TournamentData.SkipWaiting();
        Assert.Equal(TournamentData.STATE.READY_TO_START, TournamentData.GetTournamentState());
        // One second back brings the wait back, so SkipWaiting must have put the finish exactly
        // three hours before now. This holds in the 86400 row too, where the tournament was ready
        // already.
        Clock.Advance(TimeSpan.FromSeconds(-1));
        Assert.Equal(TournamentData.STATE.WAITING, TournamentData.GetTournamentState());
    }

    /// <summary>
    /// Avatars go by the total after the crown is given: 1 + 1 = 2 opens the first, 1 + 1 + 2 = 4
    /// the second as well, and 6 + 2 + 1 = 9 all of them. Difficulty 7 earns no crown, yet its
    /// total of 2 still counts.
    /// </summary>
    [Theory]
    // difficulty, crowns before (normal, hard, insane), the crown counts after, achievements unlocked
    [InlineData(0, 0, 0, 0, "1,0,0", "WIN_NORMAL_CROWN")]
    [InlineData(1, 1, 0, 0, "1,1,0", "WIN_HARD_CROWN,UNLOCK_ZAZARODU_AVATAR")]
    [InlineData(2, 1, 1, 1, "1,1,2", "WIN_INSANE_CROWN,UNLOCK_ZAZARODU_AVATAR,UNLOCK_RIDIZOZA_AVATAR")]
    [InlineData(7, 2, 0, 0, "2,0,0", "UNLOCK_ZAZARODU_AVATAR")]
    [InlineData(0, 5, 2, 1, "6,2,1", "WIN_NORMAL_CROWN,UNLOCK_ZAZARODU_AVATAR,UNLOCK_RIDIZOZA_AVATAR,UNLOCK_RAREVUDA_AVATAR,UNLOCK_GIANT_AVATAR,UNLOCK_ALL_AVATARS")]
    public void A_won_final_gives_the_difficultys_crown_and_the_avatars_the_total_reaches(int difficulty, int normal, int hard, int insane, string crowns, string achievements)
    {
        BattleFixture.CreateHost();
        var analytics = new RecordingAnalytics();
        KelvaroAnalytics.Service = analytics;
        TournamentData.Load();
        (TournamentData.crownsNormal, TournamentData.crownsHard, TournamentData.crownsInsane) = (normal, hard, insane);
        TournamentData.StartTournament(difficulty);
        // Four wins take tier from 4 to 0, and finishing at 0 counts as a won tournament.
        for (var round = 0; round < 4; round++)
        {
            TournamentData.ProgressToNextRound();
        }

        TournamentData.FinishTournament();
        // The second call must change nothing: another crown would break the counts below.
        TournamentData.FinishTournament();

        Assert.Equal(crowns, $"{TournamentData.crownsNormal},{TournamentData.crownsHard},{TournamentData.crownsInsane}");
        var expected = achievements.Split(',');
        // Goes through all the achievements and not just the expected ones, so one unlock too many
        // fails as well.
        foreach (var achievement in Enum.GetNames<AchievementsData.AchievementType>())
        {
            Assert.Equal(expected.Contains(achievement), AchievementsData.IsUnlocked(achievement));
        }
        Assert.Equal("Win Tournament", analytics.Events[0]);
        Assert.Equal(difficulty <= 2 ? 1 : 0, analytics.Events.Count(name => name.StartsWith("Win ") && name.EndsWith(" Crown")));
        Assert.Equal(TournamentData.STATE.WIN_LOSS, TournamentData.GetTournamentState());
        Assert.Equal(TournamentData.UnixTimeNow(), TournamentData.lastTournamentFinishTime);
    }

    [Fact]
    public void A_lost_round_finishes_without_a_crown_and_continuing_plays_the_same_round_again()
    {
        BattleFixture.CreateHost();
        TournamentData.Load();
        TournamentData.StartTournament(0);
        TournamentData.ProgressToNextRound();
        var opponent = TournamentData.GetOpponent(0);

        // Tier is still 3, so this is a lost round: no crown is given, and tier stays where
        // ContinueTournament picks it up.
        TournamentData.FinishTournament();
        Clock.Advance(TimeSpan.FromMinutes(5));
        // Finishing again five minutes later must keep the first finish time, or each repeat would
        // start the wait afresh. That is why 300 seconds are taken off below.
        TournamentData.FinishTournament();

        Assert.Equal(0, TournamentData.TotalCrowns());
        Assert.Equal(3, TournamentData.tier);
        Assert.Equal(TournamentData.UnixTimeNow() - 300, TournamentData.lastTournamentFinishTime);
        Assert.Equal(TournamentData.STATE.WIN_LOSS, TournamentData.GetTournamentState());

        TournamentData.ContinueTournament();

        Assert.Equal(TournamentData.STATE.IN_PROGRESS, TournamentData.GetTournamentState());
        Assert.Equal(3, TournamentData.tier);
        Assert.Same(opponent, TournamentData.GetOpponent(0));
    }

    [Fact]
    public void With_no_avatar_entries_the_first_won_tournament_opens_them_all()
    {
        BattleFixture.CreateHost();
        TournamentData.Load();
        // With an empty list no avatar is left to open, so the condition for UNLOCK_ALL_AVATARS
        // holds at the first win. Setting tier to 0 by hand skips the rounds.
        TournamentData.data!.avatars.Clear();
        TournamentData.StartTournament(0);
        TournamentData.tier = 0;

        TournamentData.FinishTournament();

        Assert.True(AchievementsData.IsUnlocked(AchievementsData.AchievementType.UNLOCK_ALL_AVATARS));
    }

    [Fact]
    public void An_avatar_is_open_by_total_crowns_and_only_a_known_one_can_be_chosen()
    {
        BattleFixture.CreateHost();
        var analytics = new RecordingAnalytics();
        KelvaroAnalytics.Service = analytics;
        TournamentData.Load();
        var giant = TournamentData.GetAvatarData("Giant")!;
        Assert.True(TournamentData.IsAvatarUnlocked("Miner"));
        Assert.False(TournamentData.IsAvatarUnlocked("Giant"));

        (TournamentData.crownsNormal, TournamentData.crownsHard, TournamentData.crownsInsane) = (giant.crownsRequired - 2, 1, 1);
        // The three counts add up to exactly crownsRequired, so reaching the number is enough and
        // the kind of crown makes no difference.
        Assert.True(TournamentData.IsAvatarUnlocked("Giant"));

        TournamentData.SetAvatar("Giant");
        // Wizard has no avatar entry, so this call logs a message, sends no event and leaves Giant
        // chosen in memory and in the record.
        TournamentData.SetAvatar("Wizard");

        Assert.Equal(TournamentData.AvatarType.GIANT, TournamentData.GetAvatarType());
        Assert.Equal(new[] { "Avatar Giant Select" }, analytics.Events);
        Assert.True(Debug.Contains("Avatar set failed"));
        Assert.Null(TournamentData.GetAvatarData("Wizard"));
        using var saved = JsonDocument.Parse(Record);
        Assert.Equal("Giant", saved.RootElement.GetProperty("avatar").GetString());
    }

    /// <summary>
    /// Level 3 holds 8 entries and so four matches, the quarter finals. A tier outside the bracket
    /// gives an empty name. Nothing is loaded first, because the name depends on tier alone.
    /// </summary>
    [Theory]
    [InlineData(4, "First Round")]
    [InlineData(3, "Quarter Finals")]
    [InlineData(1, "Final")]
    [InlineData(0, "Finished")]
    [InlineData(-1, "")]
    [InlineData(5, "")]
    public void The_round_is_named_by_its_tier(int tier, string expected)
    {
        BattleFixture.CreateHost();
        TournamentData.tier = tier;
        Assert.Equal(expected, TournamentData.GetTournamentRound());
    }
}
