/*
 * Checks how the values of an endless run are stored and read back: the defaults for absent or bad
 * values, the exact stored text, the achievements that counts unlock, and what a new run clears or
 * keeps. The game's data is static, so each test first creates a host on its own data folder and
 * only then touches a preference. Creating a second host on the same folder plays a restart of the
 * game, so later reads show what reached the disk. Raw preference keys are used beside the
 * EndlessNightsData members to look at stored text or to plant damaged values.
 */
namespace Kelvaro.Tests.Modes;

using static AchievementsData.AchievementType;

public class EndlessNightsDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no two cases share a folder, and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string dataDirectory = BattleFixture.NewDataDirectory();

    public void Dispose() => BattleFixture.DeleteDataDirectory(dataDirectory);

    [Fact]
    public void A_fresh_player_reads_the_defaults_and_an_absent_kinds_record_is_stored_empty()
    {
        BattleFixture.CreateHost(dataDirectory: dataDirectory);

        // Gold and the statue's lost health both default to 500, not to zero. The tests for bad
        // values below expect the same defaults.
        Assert.Equal((0, 500, 500f, 0, 0, 0, false),
            (EndlessNightsData._currentDay, EndlessNightsData._gold, EndlessNightsData._statueHealthLost, EndlessNightsData._zombiesKilled,
             EndlessNightsData._totalZombiesKilled, EndlessNightsData._bestDaysSurvived, EndlessNightsData._hasBarricade));
        Assert.Empty(EndlessNightsData._units.units);
        // This check has to stand before the read of _unitsSeen: the read itself stores the empty
        // record, after which the key exists.
        Assert.False(PlayerPrefs.HasKey("endlessNights_unitsSeen"));
        Assert.Empty(EndlessNightsData._unitsSeen.units);
        Assert.Equal("{\"units\":[]}", PlayerPrefs.GetString("endlessNights_unitsSeen"));
    }

    /// <summary>
    /// The kinds are stored as the numbers of the Unit.Type enum, so the expected text also pins
    /// those numbers. If the enum were renumbered, a stored run would come back with other units.
    /// </summary>
    [Fact]
    public void A_won_nights_record_reaches_the_disk_with_its_night_index_in_the_stored_format()
    {
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        EndlessNightsData._units = new EndlessNightsData.Units { units = [(int)Unit.Type.STATUE, (int)Unit.Type.RIDIZOZA_DOZUZOV], healthLoss = [120f, 12.5f] };
        EndlessNightsData._gold = 740;
        EndlessNightsData._statueHealthLost = 120f;
        // The night index is set after the other values and no save is called here, yet the next
        // host has to find the whole record.
        EndlessNightsData._currentDay = 3;

        BattleFixture.CreateHost(dataDirectory: dataDirectory);

        // STATUE is 7 and RIDIZOZA_DOZUZOV is 25. A whole float is written without a decimal part,
        // so 120f becomes 120 while 12.5f stays 12.5.
        Assert.Equal("{\"units\":[7,25],\"healthLoss\":[120,12.5]}", PlayerPrefs.GetString("endlessNights_units"));
        Assert.Equal((3, 740, 120f), (EndlessNightsData._currentDay, EndlessNightsData._gold, EndlessNightsData._statueHealthLost));
        Assert.Equal([7, 25], EndlessNightsData._units.units);
    }

    /// <summary>
    /// The steps are 1, 5, 10 and 20, and each is tried at its edge: 4 still gives only the first,
    /// 5 adds the second, and 19 stops short of the last. Zero and a negative index unlock nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new AchievementsData.AchievementType[0])]
    [InlineData(-3, new AchievementsData.AchievementType[0])]
    [InlineData(1, new[] { ENDLESS_NIGHT_1_DAY })]
    [InlineData(4, new[] { ENDLESS_NIGHT_1_DAY })]
    [InlineData(5, new[] { ENDLESS_NIGHT_5_DAY, ENDLESS_NIGHT_1_DAY })]
    [InlineData(9, new[] { ENDLESS_NIGHT_5_DAY, ENDLESS_NIGHT_1_DAY })]
    [InlineData(10, new[] { ENDLESS_NIGHT_10_DAY, ENDLESS_NIGHT_5_DAY, ENDLESS_NIGHT_1_DAY })]
    [InlineData(19, new[] { ENDLESS_NIGHT_10_DAY, ENDLESS_NIGHT_5_DAY, ENDLESS_NIGHT_1_DAY })]
    [InlineData(20, new[] { ENDLESS_NIGHT_20_DAY, ENDLESS_NIGHT_10_DAY, ENDLESS_NIGHT_5_DAY, ENDLESS_NIGHT_1_DAY })]
    public void The_night_index_unlocks_the_night_achievements_it_has_reached(int day, AchievementsData.AchievementType[] unlocked)
    {
        BattleFixture.CreateHost(dataDirectory: dataDirectory);

        // Setting the index is the whole action under test; no separate unlock call follows,
        // unlike the kill achievements below.
        EndlessNightsData._currentDay = day;

        // Where keeps the order of this list, so it has to run from the highest night down, as the
        // expected arrays do. An index of 9 filters it to the 5 and 1 night entries.
        AchievementsData.AchievementType[] nights = [ENDLESS_NIGHT_20_DAY, ENDLESS_NIGHT_10_DAY, ENDLESS_NIGHT_5_DAY, ENDLESS_NIGHT_1_DAY];
        Assert.Equal(unlocked, nights.Where(AchievementsData.IsUnlocked));
    }

    [Theory]
    [InlineData(99, new AchievementsData.AchievementType[0])]
    [InlineData(100, new[] { ENDLESS_NIGHT_KILL_100 })]
    [InlineData(999, new[] { ENDLESS_NIGHT_KILL_100 })]
    [InlineData(1000, new[] { ENDLESS_NIGHT_KILL_1000, ENDLESS_NIGHT_KILL_100 })]
    public void The_total_kills_unlock_the_kill_achievements_they_have_reached_at_the_nights_end(int total, AchievementsData.AchievementType[] unlocked)
    {
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        AchievementsData.AchievementType[] kills = [ENDLESS_NIGHT_KILL_1000, ENDLESS_NIGHT_KILL_100];

        // A kill only counts; the night's end unlocks what the count has reached.
        EndlessNightsData._totalZombiesKilled = total;
        // Even a total of 1000 unlocks nothing when it is set. Without this check the test would
        // also pass if the setter did the unlocking.
        Assert.DoesNotContain(kills, AchievementsData.IsUnlocked);
        EndlessNightsData.UnlockKillAchievements();

        Assert.Equal(unlocked, kills.Where(AchievementsData.IsUnlocked));
    }

    [Fact]
    public void A_kind_seen_twice_is_recorded_once_in_the_order_first_seen()
    {
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        // The runner (19) is seen before the plain zombie (15), so a record that was sorted by
        // number would give 15,19 and fail.
        EndlessNightsData.SeenUnit(Unit.Type.ZOMBIE_RUNNER);
        EndlessNightsData.SeenUnit(Unit.Type.ZOMBIE);
        var stored = PlayerPrefs.GetString("endlessNights_unitsSeen");
        // Drops the log lines of the first two sightings, so that the check for "Seen unit" below
        // speaks only of the repeated one.
        Debug.Clear();

        EndlessNightsData.SeenUnit(Unit.Type.ZOMBIE_RUNNER);

        Assert.Equal("{\"units\":[19,15]}", stored);
        Assert.Equal(stored, PlayerPrefs.GetString("endlessNights_unitsSeen"));
        Assert.False(Debug.Contains("Seen unit"));
    }

    [Theory]
    // the survivors' kinds as stored -> as read; a fraction is no kind, and the record is kept aside
    [InlineData("[7.0,25e0]", new[] { 7, 25 })]
    [InlineData("[7,25.5]", new int[0])]
    public void Survivor_kinds_read_as_whole_numbers_however_written(string stored, int[] read)
    {
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        var text = "{\"units\":" + stored + ",\"healthLoss\":[120,12.5]}";
        PlayerPrefs.SetString("endlessNights_units", text);

        // The read comes first because it is what sets the unreadable text aside; the check on the
        // next line looks for its result.
        Assert.Equal(read, EndlessNightsData._units.units);
        // One bad entry rejects the whole record: with 25.5 in the list the good 7 is not kept
        // either. For a record that could be read, no text may be set aside.
        Assert.Equal(read.Length == 0 ? text : "", PlayerPrefs.GetString("endlessNights_units.unreadable"));
    }

    /// <summary>
    /// The ways a stored value is spoiled, one for each case of the test below. The enum is public
    /// because a public test method takes it as a parameter.
    /// </summary>
    public enum BadValue
    {
        BarricadeTwo,
        GoldAsText,
        NegativeGold,
        NegativeNight,
        NegativeKills,
        /// <summary>
        /// The value written is 140, a whole number, but it is stored as a float, and a whole
        /// number is not read from that.
        /// </summary>
        TotalKillsAsDecimal,
        /// <summary>
        /// NaN compares false with every bound, so a check that only asks whether the loss is below
        /// 0 would let it through.
        /// </summary>
        StatueLossNotANumber,
        UnreadableSurvivors,
        UnreadableKindsSeen,
    }

    /// <summary>
    /// The second argument is a piece of the message expected in the log. It is empty for the
    /// barricade flag, where no message is demanded.
    /// </summary>
    [Theory]
    [InlineData(BadValue.BarricadeTwo, "")]
    [InlineData(BadValue.GoldAsText, "holds no whole number")]
    [InlineData(BadValue.NegativeGold, "is -40, outside 0 to 999999; read as 500")]
    [InlineData(BadValue.NegativeNight, "is -2, outside 0 or more; read as 0")]
    [InlineData(BadValue.NegativeKills, "is -7, outside 0 or more; read as 0")]
    [InlineData(BadValue.TotalKillsAsDecimal, "holds no whole number")]
    [InlineData(BadValue.StatueLossNotANumber, "is NaN, outside 0 or more; read as 500")]
    [InlineData(BadValue.UnreadableSurvivors, "could not read a Units")]
    [InlineData(BadValue.UnreadableKindsSeen, "could not read a UnitsSeen")]
    public void A_bad_stored_value_reads_as_its_default_and_an_unreadable_record_is_kept_aside(BadValue bad, string logged)
    {
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        switch (bad)
        {
            case BadValue.BarricadeTwo: PlayerPrefs.SetInt("endlessNights_hasBarricade", 2); break;
            case BadValue.GoldAsText: PlayerPrefs.SetString("endlessNights_gold", "lots"); break;
            case BadValue.NegativeGold: PlayerPrefs.SetInt("endlessNights_gold", -40); break;
            case BadValue.NegativeNight: PlayerPrefs.SetInt("endlessNights_currentDay", -2); break;
            case BadValue.NegativeKills: PlayerPrefs.SetInt("endlessNights_zombiesKilled", -7); break;
            case BadValue.TotalKillsAsDecimal: PlayerPrefs.SetFloat("endlessNights_totalZombiesKilled", 140f); break;
            case BadValue.StatueLossNotANumber: PlayerPrefs.SetFloat("endlessNights_statueHealthLost", float.NaN); break;
            case BadValue.UnreadableSurvivors: PlayerPrefs.SetString("endlessNights_units", "{\"units\":[6,"); break;
            case BadValue.UnreadableKindsSeen: PlayerPrefs.SetString("endlessNights_unitsSeen", "[[["); break;
        }

        // The same expectations serve each case: the spoiled value falls back to its default, and
        // the others were never stored in this fresh folder, so they read as their defaults too.
        Assert.False(EndlessNightsData._hasBarricade);
        Assert.Equal(500, EndlessNightsData._gold);
        Assert.Equal(0, EndlessNightsData._currentDay);
        Assert.Equal((0, 0), (EndlessNightsData._zombiesKilled, EndlessNightsData._totalZombiesKilled));
        Assert.Equal(500f, EndlessNightsData._statueHealthLost);
        Assert.Empty(EndlessNightsData._units.units);
        Assert.Empty(EndlessNightsData._unitsSeen.units);
        if (logged.Length > 0)
        {
            Assert.True(Debug.Contains(logged), logged);
        }

        // A write after an unreadable record leaves the old text aside rather than losing it.
        EndlessNightsData.SeenUnit(Unit.Type.ZOMBIE);
        // SeenUnit and this assignment write both record keys again, which would overwrite a
        // damaged text that had been left in its place.
        EndlessNightsData._units = new EndlessNightsData.Units();
        if (bad == BadValue.UnreadableSurvivors)
        {
            Assert.Equal("{\"units\":[6,", PlayerPrefs.GetString("endlessNights_units.unreadable"));
        }
        if (bad == BadValue.UnreadableKindsSeen)
        {
            Assert.Equal("[[[", PlayerPrefs.GetString("endlessNights_unitsSeen.unreadable"));
        }
        // The kinds list restarts from empty after the damaged record, so it holds just the kind
        // seen since.
        Assert.Equal([(int)Unit.Type.ZOMBIE], EndlessNightsData._unitsSeen.units);
    }

    [Fact]
    public void A_new_run_clears_the_run_keeps_the_totals_and_starts_the_endless_slot_at_the_last_level()
    {
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        // The points and upgrades below belong to the active save slot, so the endless slot has to
        // be chosen before they are set.
        CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
        CampaignData.upgradePoints = 6;
        CampaignData.upgrades["statue_health"] = 2;
        CampaignData.Save();
        EndlessNightsData._units = new EndlessNightsData.Units { units = [(int)Unit.Type.MINER] };
        EndlessNightsData._gold = 900;
        EndlessNightsData._statueHealthLost = 75f;
        EndlessNightsData._zombiesKilled = 40;
        EndlessNightsData._totalZombiesKilled = 60;
        EndlessNightsData._hasBarricade = true;
        EndlessNightsData.SeenUnit(Unit.Type.ZOMBIE);
        PlayerPrefs.SetInt(EndlessNightsData.DiscoveredKey(Unit.Type.ZOMBIE_RISER), 1);
        EndlessNightsData._currentDay = 4;
        // Leaves the endless slot before the new run starts, so the run has to reset that slot
        // itself and cannot pass by clearing whichever slot happens to be active.
        CampaignData.SetSaveSlot(0);

        EndlessNightsData.StartNewEndlessNightsCampaign();

        // The run had reached its fifth night: that is the last run and the best so far.
        Assert.Equal((5, 5), (EndlessNightsData.daysSurvivedInLastRun, EndlessNightsData._bestDaysSurvived));
        foreach (var key in new[] { "endlessNights_units", "endlessNights_currentDay", "endlessNights_gold", "endlessNights_zombiesKilled" })
        {
            Assert.False(PlayerPrefs.HasKey(key), key);
        }
        Assert.Empty(EndlessNightsData._unitsSeen.units);
        // The fallback of -1 tells a stored 0 from an absent key: the new run has to write 0 for
        // each watched kind, not delete the key.
        Assert.All(EndlessNightsData.watchedKinds, kind => Assert.Equal(0, PlayerPrefs.GetInt("EndlessNightDiscovered_" + kind, -1)));
        Assert.Equal("EndlessNightDiscovered_ZOMBIE_RISER", EndlessNightsData.DiscoveredKey(Unit.Type.ZOMBIE_RISER));
        // These three outlive the start of a new run: the statue's loss, the barricade and the
        // total of kills. The kills of the run itself, 40 here, are gone.
        Assert.Equal((75f, true, 60), (EndlessNightsData._statueHealthLost, EndlessNightsData._hasBarricade, EndlessNightsData._totalZombiesKilled));

        // The slot, read back from the disk: level 12, no points, no upgrades.
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        EndlessNightsData.SwitchToEndlessNightsMode();
        Assert.True(CampaignData.IsInEndlessNightsMode());
        Assert.Equal((CampaignData.NUMBER_OF_LEVELS, 0, 0), (CampaignData.level, CampaignData.upgradePoints, CampaignData.GetUpgradeLevel("statue_health")));
        Assert.Equal(5, EndlessNightsData._bestDaysSurvived);
        Assert.False(PlayerPrefs.HasKey("endlessNights_gold"));
    }

    /// <summary>
    /// The index counts from zero, so a run at index 6 went seven nights and beats a best of 3,
    /// while a run at index 0 went one night and leaves that 3 standing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 3, 3)]
    [InlineData(6, 3, 7)]
    public void A_new_run_raises_the_best_run_only_when_the_last_one_went_further(int nightIndex, int best, int bestAfter)
    {
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        // With no best to plant, the key stays absent, so the first case covers a player who has
        // never finished a run.
        if (best > 0)
        {
            EndlessNightsData._bestDaysSurvived = best;
        }
        EndlessNightsData._currentDay = nightIndex;

        EndlessNightsData.StartNewEndlessNightsCampaign();

        Assert.Equal(nightIndex + 1, EndlessNightsData.daysSurvivedInLastRun);
        Assert.Equal(bestAfter, EndlessNightsData._bestDaysSurvived);
    }
}
