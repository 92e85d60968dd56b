/*
 * Exercises CampaignData, which holds the active slot in static fields and stores each slot as one
 * JSON text under "campaign" plus its index. Save writes the statics to the active slot and Load
 * fills them from it, while queries such as GetUpgradeLevel, GetDifficultyModifier and the hero
 * locks read the stored records, so the tests save what they set before asking them.
 * BattleFixture.CreateHost resets the statics, and on the same data directory it acts as a
 * restart. RecordChecks varies one field of a healthy record at a time, and CountingFiles counts
 * the writes that a level change makes.
 */
namespace Kelvaro.Tests.Progress;

/// <summary>
/// The tests reach the preferences directly through PlayerPrefs where they need a record that Save
/// would not write, such as a damaged one or one with fields missing.
/// </summary>
public class CampaignDataTests
{
    private const string Slot0 = "campaign0";

    /// <summary>
    /// The whole text is compared, so field order, number format and defaults are all part of the
    /// stored format. Fields not set here appear with their defaults, such as 13 for
    /// finishedCampaignLevelSelected, and the float 0.1 must be written as 0.1 without stray
    /// digits.
    /// </summary>
    [Fact]
    public void A_slot_is_one_json_text_in_a_fixed_order_and_reads_back_after_a_restart()
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        CampaignData.level = 5;
        CampaignData.difficulty = 1;
        CampaignData.upgradePoints = 7;
        CampaignData.time = 0.1f;
        CampaignData.hasShownAttackTip = true;
        CampaignData.isTrackingTotalPlayTime = true;
        CampaignData.totalTime = 100.25f;
        // Saved in the order bought, not sorted.
        CampaignData.upgrades[CampaignData.U_ZAZEDAZAVO_SWORD] = 2;
        CampaignData.upgrades[CampaignData.U_MINER_BAG] = 1;

        CampaignData.Save();

        Assert.Equal(
            "{\"level\":5,\"difficulty\":1,\"upgradePoints\":7,\"time\":0.1,\"hasShownAttackTip\":true,\"hasShownDefendTip\":false,"
            + "\"isCampaignFinished\":false,\"finishedCampaignLevelSelected\":13,\"isTrackingTotalPlayTime\":true,\"totalTime\":100.25,"
            + "\"upgrades\":{\"zazedazavo_sword\":2,\"miner_bag\":1}}",
            PlayerPrefs.GetString(Slot0));

        // A new run on the same folder starts from the defaults and reads it all back.
        BattleFixture.CreateHost(dataDirectory: data);
        // The saved difficulty was 1, so reading 0 here proves that the restart cleared the
        // statics and that the values below come from the record.
        Assert.Equal(0, CampaignData.difficulty);
        CampaignData.Load();
        Assert.Equal((5, 1, 7, 0.1f, 100.25f), (CampaignData.level, CampaignData.difficulty, CampaignData.upgradePoints, CampaignData.time, CampaignData.totalTime));
        Assert.True(CampaignData.hasShownAttackTip && CampaignData.isTrackingTotalPlayTime);
        Assert.Equal(new[] { "zazedazavo_sword=2", "miner_bag=1" }, CampaignData.upgrades.Select(entry => entry.Key + "=" + entry.Value));
        Assert.Equal(2, CampaignData.GetUpgradeLevel(CampaignData.U_ZAZEDAZAVO_SWORD));

        // Any key a record may hold is written so that it reads back.
        CampaignData.upgrades["a \"quoted\\ key\n"] = 3;
        CampaignData.Save();
        // GetUpgradeLevel answers from the stored text, so this covers both escaping and parsing.
        // The value 3 is within the maximum of a key outside the upgrade table; a higher one would
        // read as 0.
        Assert.Equal(3, CampaignData.GetUpgradeLevel("a \"quoted\\ key\n"));
        Assert.Null(CampaignData.Stored(0)!.fault);
    }

    /// <summary>
    /// Load treats the fields in two groups. Level, points, time, tips, the finished flag and
    /// upgrades go back to their defaults before the record is applied; difficulty,
    /// finishedCampaignLevelSelected, isTrackingTotalPlayTime and totalTime keep their current
    /// values unless the record has its own.
    /// </summary>
    [Fact]
    public void Load_starts_the_slot_from_its_defaults_and_keeps_four_fields_until_the_record_has_them()
    {
        BattleFixture.CreateHost();
        CampaignData.level = 9;
        CampaignData.upgradePoints = 4;
        CampaignData.time = 3f;
        CampaignData.hasShownDefendTip = true;
        CampaignData.isCampaignFinished = true;
        CampaignData.upgrades[CampaignData.U_GIANT_HEALTH] = 1;
        CampaignData.difficulty = 2;
        CampaignData.finishedCampaignLevelSelected = 5;
        CampaignData.isTrackingTotalPlayTime = true;
        CampaignData.totalTime = 42f;

        // No record yet: the defaults and the four kept fields are written at once.
        CampaignData.Load();

        Assert.Equal((1, 0, 0f, false, false), (CampaignData.level, CampaignData.upgradePoints, CampaignData.time, CampaignData.hasShownDefendTip, CampaignData.isCampaignFinished));
        Assert.Empty(CampaignData.upgrades);
        Assert.Equal((2, 5, true, 42f), (CampaignData.difficulty, CampaignData.finishedCampaignLevelSelected, CampaignData.isTrackingTotalPlayTime, CampaignData.totalTime));
        // Load has to write the slot when there is no record, because the queries that read the
        // stored text would otherwise find nothing.
        var stored = CampaignData.Stored(0)!;
        Assert.Equal((1, 0, 2, 5, 42f), (stored.level, stored.upgradePoints, stored.difficulty, stored.finishedCampaignLevelSelected, stored.totalTime));

        // A record's own fields win over the kept values; a field it lacks leaves them.
        PlayerPrefs.SetString(Slot0, "{\"level\":3.9,\"difficulty\":1}");
        CampaignData.totalTime = 50f;
        CampaignData.Load();
        // The fraction is dropped, not rounded, so 3.9 gives level 3. The record has no totalTime,
        // so the 50 set just before stays.
        Assert.Equal((3, 1, 50f), (CampaignData.level, CampaignData.difficulty, CampaignData.totalTime));
    }

    /// <summary>
    /// The grant depends on the level reached and the difficulty: reaching level 2 gives 1, 2 or 3
    /// points for difficulties 0, 1 and 2, and reaching level 5 gives 2, 3 or 4. An unknown
    /// difficulty such as 7 gives 1 at level 5. At level 4 with the sword already at 4, difficulty
    /// 0 gives its 1 point plus the one the sword could not use, so 0 becomes 2. From level 12 the
    /// level stays, the points still grow and the result is false.
    /// </summary>
    [Theory]
    // difficulty, level before, points before, sword before -> level, points, sword after, result, sound
    [InlineData(0, 1, 0, 0, 2, 1, 0, true, "")]
    [InlineData(1, 1, 0, 0, 2, 2, 0, true, "")]
    [InlineData(2, 1, 0, 0, 2, 3, 0, true, "")]
    [InlineData(0, 4, 0, 0, 5, 2, 0, true, "")]
    [InlineData(1, 4, 0, 0, 5, 3, 0, true, "")]
    [InlineData(2, 4, 0, 0, 5, 4, 0, true, "")]
    [InlineData(7, 4, 0, 0, 5, 1, 0, true, "")]
    [InlineData(0, 6, 98, 0, 7, 99, 0, true, "")]
    // Level 4: one sword level for nothing, or, at its maximum, the point anyway, held at the cap as the slot reads back.
    [InlineData(0, 3, 0, 0, 4, 1, 1, true, "ArmoryUpgrade")]
    [InlineData(2, 3, 5, 3, 4, 8, 4, true, "ArmoryUpgradeMax")]
    [InlineData(0, 3, 0, 4, 4, 2, 4, true, "Error")]
    [InlineData(0, 3, 99, 4, 4, 99, 4, true, "Error")]
    // Past the last level: the points of level 13 are granted and the campaign is finished.
    [InlineData(0, 12, 5, 0, 12, 7, 0, false, "")]
    [InlineData(2, 12, 5, 0, 12, 9, 0, false, "")]
    public void NextLevel_grants_the_points_of_the_level_reached_and_saves_once(
        int difficulty, int level, int points, int sword, int levelAfter, int pointsAfter, int swordAfter, bool result, string sound)
    {
        var files = new CountingFiles();
        // The host is built directly so that the preferences go through the counting files.
        var host = new EngineHost(BattleFixture.Options(preferenceFiles: files));
        CampaignData.difficulty = difficulty;
        CampaignData.level = level;
        CampaignData.upgradePoints = points;
        if (sword > 0)
        {
            CampaignData.upgrades[CampaignData.U_ZAZEDAZAVO_SWORD] = sword;
        }
        // The arranged slot is stored first, since the upgrade level is read from the record and
        // not from the statics.
        CampaignData.Save();
        SoundManager.Init();
        // This frame runs before the two baselines are taken, so nothing it plays or writes is
        // counted against NextLevel.
        host.RunFrames(1);
        var soundsBefore = UnitWorld.Sounds().Count;
        var writesBefore = files.Writes;

        Assert.Equal(result, CampaignData.NextLevel());

        // Level, points, sword and finished flag must go out together in a single write; with
        // several, a stop in between could leave a level without its points.
        Assert.Equal(1, files.Writes - writesBefore);
        // The names are joined, so a second, unexpected sound would show up as well as a wrong
        // one.
        Assert.Equal(sound, string.Join(",", UnitWorld.Sounds().Skip(soundsBefore).Select(played => played.Group)));
        Assert.Equal(!result, CampaignData.isCampaignFinished);
        // What is saved is the whole change: a reload reads it back.
        CampaignData.Load();
        Assert.Equal((levelAfter, pointsAfter, swordAfter), (CampaignData.level, CampaignData.upgradePoints, CampaignData.GetUpgradeLevel(CampaignData.U_ZAZEDAZAVO_SWORD)));
        Assert.Equal(!result, CampaignData.isCampaignFinished);
    }

    /// <summary>
    /// Pairs each upgrade key with its highest level. The sword goes to 4 and the others to 3; the
    /// same limits decide which stored levels are accepted when a record is read.
    /// </summary>
    public static TheoryData<string, int> Upgrades() => new()
    {
        { CampaignData.U_MINER_BAG, 3 },
        { CampaignData.U_MINER_PICKAXE, 3 },
        { CampaignData.U_STATUE_INCOME, 3 },
        { CampaignData.U_STATUE_HEALTH, 3 },
        { CampaignData.U_CASTLE_ARCHER, 3 },
        { CampaignData.U_ZAZEDAZAVO_SWORD, 4 },
        { CampaignData.U_ZAZEDAZAVO_SPEED, 3 },
        { CampaignData.U_ZAZARODU_ARROW, 3 },
        { CampaignData.U_RIDIZOZA_HELMET, 3 },
        { CampaignData.U_RIDIZOZA_SPEAR, 3 },
        { CampaignData.U_RIDIZOZA_SHIELD, 3 },
        { CampaignData.U_RAREVUDA_SUMMON, 3 },
        { CampaignData.U_RAREVUDA_STUN, 3 },
        { CampaignData.U_GIANT_HEALTH, 3 },
        { CampaignData.U_ENDLESS_BARRICADE, 3 },
        // A key outside the table starts at level 1 like any other, and has no title.
        { "no_such_upgrade", 3 },
    };

    /// <summary>
    /// One call more than the maximum is made. For a maximum of 3 the results are 1, 2, 3, 3, the
    /// sounds are ArmoryUpgrade twice, ArmoryUpgradeMax and Error, and 10 points become 7 because
    /// the refused call costs nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Upgrade_raises_one_level_a_point_up_to_the_maximum_and_then_refuses_keeping_the_point(string key, int maximum)
    {
        var host = BattleFixture.CreateHost();
        SoundManager.Init();
        host.RunFrames(1);
        CampaignData.upgradePoints = 10;
        CampaignData.Save();
        var soundsBefore = UnitWorld.Sounds().Count;

        // ToList runs the calls here, once; left lazy, they would run during the assertion and
        // again on any further enumeration.
        var levels = Enumerable.Range(0, maximum + 1).Select(_ => CampaignData.Upgrade(key)).ToList();

        Assert.Equal(Enumerable.Range(1, maximum).Append(maximum), levels);
        var expectedSounds = Enumerable.Repeat("ArmoryUpgrade", maximum - 1).Append("ArmoryUpgradeMax").Append("Error");
        Assert.Equal(expectedSounds, UnitWorld.Sounds().Skip(soundsBefore).Select(played => played.Group));
        // The stored record is checked, not the static, because the test does not save after the
        // upgrades.
        Assert.Equal(10 - maximum, CampaignData.Stored(0)!.upgradePoints);
        Assert.Equal(maximum, CampaignData.GetUpgradeLevel(key));
        Assert.Equal(maximum, CampaignData.GetUpgradeMaxLevel(key));
        var title = CampaignData.GetUpgradeTitle(key);
        var description = CampaignData.GetUpgradeDescription(key);
        // The prefix picks out the one key that is not in the table, which has neither title nor
        // description.
        if (key.StartsWith("no_", StringComparison.Ordinal))
        {
            Assert.Equal(("", ""), (title, description));
        }
        else
        {
            // Both are terms the game's table translates.
            Assert.NotEqual("", Localization.GetTranslation(title));
            Assert.NotEqual("", Localization.GetTranslation(description));
        }
    }

    [Fact]
    public void Without_points_Upgrade_says_Error_and_SpendUpgradePoint_refuses_silently_both_saving_nothing()
    {
        var host = BattleFixture.CreateHost();
        SoundManager.Init();
        host.RunFrames(1);
        CampaignData.upgrades[CampaignData.U_ZAZEDAZAVO_SWORD] = 2;
        CampaignData.Save();
        var stored = PlayerPrefs.GetString(Slot0);
        var soundsBefore = UnitWorld.Sounds().Count;

        // Without a point the result is 0, not the current level of 2, so a caller can tell a
        // refusal for lack of points from one at the maximum, which returns that maximum.
        Assert.Equal(0, CampaignData.Upgrade(CampaignData.U_ZAZEDAZAVO_SWORD));
        Assert.False(CampaignData.SpendUpgradePoint());

        Assert.Equal(new[] { "Error" }, UnitWorld.Sounds().Skip(soundsBefore).Select(played => played.Group));
        // Comparing the complete text shows that neither refusal changed any field of the slot.
        Assert.Equal(stored, PlayerPrefs.GetString(Slot0));

        CampaignData.upgradePoints = 2;
        CampaignData.Save();
        Assert.True(CampaignData.SpendUpgradePoint());
        // SpendUpgradePoint saves by itself: the record holds 1 although the test did not save
        // after the call.
        Assert.Equal(1, CampaignData.Stored(0)!.upgradePoints);
    }

    /// <summary>
    /// Slot 10 uses the tournament's own set, so difficulty 1 gives 1.2 there but 1.15 in a
    /// campaign slot. Slot 11, the endless nights, uses the campaign's set.
    /// </summary>
    [Theory]
    // slot, stored difficulty -> the health factor of the set chosen (the campaign's sets, or the tournament's);
    // a stored difficulty outside 0 to 2 reads as normal
    [InlineData(0, 0, 1f)]
    [InlineData(1, 1, 1.15f)]
    [InlineData(2, 2, 1.3f)]
    [InlineData(0, 7, 1f)]
    [InlineData(10, 0, 1.1f)]
    [InlineData(10, 1, 1.2f)]
    [InlineData(10, -1, 1.1f)]
    [InlineData(11, 1, 1.15f)]
    public void The_modifiers_follow_the_stored_difficulty_and_the_slot(int slot, int difficulty, float health)
    {
        BattleFixture.CreateHost();
        // The slot is chosen before the save because Save writes to whichever slot is active.
        CampaignData.SetSaveSlot(slot);
        CampaignData.difficulty = difficulty;
        CampaignData.Save();
        // A difficulty changed without a save does not count: the query reads the record.
        CampaignData.difficulty = 1 - difficulty;

        // For the row with slot 1 and difficulty 1 the static is 0 by now, which would give 1; the
        // expected 1.15 can come only from the record.
        Assert.Equal(health, CampaignData.GetDifficultyModifier().health);
        Assert.Equal(slot == 10, CampaignData.IsInTournamentMode());
        Assert.Equal(slot == 11, CampaignData.IsInEndlessNightsMode());
    }

    /// <summary>
    /// A stored level is the one to play next, so level 2 counts as one finished level. The locks
    /// go by the finished levels across the campaign slots, whichever slot is active.
    /// </summary>
    [Fact]
    public void The_locks_read_every_stored_campaign_not_the_active_slot()
    {
        BattleFixture.CreateHost();
        CampaignData.SetSaveSlot(1);
        CampaignData.level = 2;
        CampaignData.Save();
        CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        CampaignData.level = CampaignData.NUMBER_OF_LEVELS;
        CampaignData.Save();

        // Slot 1 finished level 1: the bow is open everywhere, the tournament's level 12 opens nothing.
        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        Assert.Equal((true, false, false, false), (CampaignData.CanUseArcher(), CampaignData.CanUseRidizoza(), CampaignData.CanUserarevuda(), CampaignData.CanUseGiant()));
        // Slot 0 was just written by Load at level 1 and adds nothing, and the tournament slot is
        // left out, so the total is the single level of slot 1.
        Assert.Equal(1, (int)CampaignData.GetTotalFinishedLevels());

        CampaignData.SetSaveSlot(2);
        // The finished flag alone makes the slot count for all its levels; level is not set here.
        // The total then becomes 1 from slot 1 plus NUMBER_OF_LEVELS from slot 2.
        CampaignData.isCampaignFinished = true;
        CampaignData.Save();
        Assert.Equal(CampaignData.NUMBER_OF_LEVELS, CampaignData.GetMaxFinishedLevel());
        Assert.Equal(1 + CampaignData.NUMBER_OF_LEVELS, (int)CampaignData.GetTotalFinishedLevels());
        Assert.True(CampaignData.CanUseGiant());
    }

    /// <summary>
    /// Setting an entry of HeroLockState opens a unit kind without any campaign progress. All three
    /// ways out of a battle must clear it, or the kind would stay open in the battles that follow.
    /// </summary>
    [Theory]
    [InlineData("Win")]
    [InlineData("Lose")]
    [InlineData("Quit")]
    public void A_kind_opened_for_one_battle_closes_at_its_end(string end)
    {
        using var battle = Battle.WinCheckTests.StartedBattle("End/Campaign", () => CampaignData.HeroLockState[5] = true);
        Assert.True(CampaignData.CanUseGiant());

        // The method is looked up by name among the public ones, so renaming Win, Lose or Quit
        // fails when the test runs, not when it is compiled.
        typeof(Game).GetMethod(end)!.Invoke(battle.Game, null);

        Assert.False(CampaignData.CanUseGiant());
        // Ending the battle must not close everything: entries 0 and 1 stay open.
        Assert.True(CampaignData.HeroLockState[0] && CampaignData.HeroLockState[1]);
    }

    /// <summary>
    /// Damage to the text as a whole loses all of it, so the level 5 of the first row reads as 1.
    /// Damage inside one member costs only that member: the last row has a bad upgrades value and
    /// still reads level 7.
    /// </summary>
    [Theory]
    // stored text -> the level it reads as (a readable field of a damaged record still counts)
    [InlineData("{\"level\": 5, oops", 1)]
    [InlineData("[5]", 1)]
    [InlineData("", 1)]
    [InlineData("{\"level\":\"five\",\"upgradePoints\":3}", 1)]
    [InlineData("{\"level\":7,\"upgrades\":[1]}", 7)]
    public void An_unreadable_record_keeps_the_defaults_logs_once_and_is_kept_aside_before_any_save(string text, int level)
    {
        BattleFixture.CreateHost();
        PlayerPrefs.SetString(Slot0, text);

        CampaignData.Load();
        // A second read of the same damaged text, which must not add another log line.
        CampaignData.GetUpgradeLevel(CampaignData.U_MINER_BAG);

        Assert.Equal(level, CampaignData.level);
        Assert.Single(Debug.Entries, entry => entry.Message.Contains("is unreadable", StringComparison.Ordinal));
        CampaignData.Save();
        // Save has replaced the slot's record by now, so the damaged text survives only if it was
        // copied under the suffixed key beforehand.
        Assert.Equal(text, PlayerPrefs.GetString(Slot0 + CampaignData.UNREADABLE_RECORD_SUFFIX));
        Assert.Equal(level, CampaignData.Stored(0)!.level);
    }

    /// <summary>
    /// A healthy slot in which every field that SlotAsRead lists differs from its default, so a
    /// field that wrongly falls back shows up. Keep that true when changing a value.
    /// </summary>
    private const string SoundSlot =
        "{\"level\":5,\"difficulty\":1,\"upgradePoints\":7,\"time\":12.5,\"hasShownAttackTip\":true,\"hasShownDefendTip\":false,"
        + "\"isCampaignFinished\":false,\"finishedCampaignLevelSelected\":4,\"isTrackingTotalPlayTime\":true,\"totalTime\":30,"
        + "\"upgrades\":{\"zazedazavo_sword\":1,\"miner_bag\":2}}";

    /// <summary>Each field the table checks, as the statics hold it after a load.</summary>
    private static Dictionary<string, double> SlotAsRead() => new()
    {
        ["level"] = CampaignData.level,
        ["difficulty"] = CampaignData.difficulty,
        ["upgradePoints"] = CampaignData.upgradePoints,
        ["time"] = CampaignData.time,
        ["totalTime"] = CampaignData.totalTime,
        ["finishedCampaignLevelSelected"] = CampaignData.finishedCampaignLevelSelected,
        ["upgrades.zazedazavo_sword"] = CampaignData.upgrades.GetValueOrDefault(CampaignData.U_ZAZEDAZAVO_SWORD),
        ["upgrades.miner_bag"] = CampaignData.upgrades.GetValueOrDefault(CampaignData.U_MINER_BAG),
    };

    /// <summary>
    /// A number out of range is replaced without keeping the record aside; a value of the wrong
    /// type, such as the string "6", also keeps the text aside. Points have two outcomes: 150 is
    /// cut to MAX_UPGRADE_POINTS, while 3e9, beyond an int, reads as 0. An upgrade level of 4 is
    /// valid for the sword but reads as 0 for the miner bag, whose maximum is 3.
    /// </summary>
    [Theory]
    // field, the value stored, the value read (the field's default when outside its range, the cap above
    // the points' cap), kept aside
    [InlineData("level", "0", 1, false)]
    [InlineData("level", "13", 1, false)]
    [InlineData("level", "1e400", 1, false)]
    [InlineData("level", "6.0", 6, false)]
    [InlineData("level", "6e0", 6, false)]
    [InlineData("level", "\"6\"", 1, true)]
    [InlineData("difficulty", "9", 0, false)]
    [InlineData("difficulty", "-1", 0, false)]
    [InlineData("upgradePoints", "-500", 0, false)]
    [InlineData("upgradePoints", "3e9", 0, false)]
    [InlineData("upgradePoints", "99", 99, false)]
    [InlineData("upgradePoints", "150", CampaignData.MAX_UPGRADE_POINTS, false)]
    [InlineData("time", "-4", 0, false)]
    [InlineData("totalTime", "1e39", 0, false)]
    [InlineData("finishedCampaignLevelSelected", "0", 13, false)]
    [InlineData("finishedCampaignLevelSelected", "13", 13, false)]
    [InlineData("upgrades.miner_bag", "100000", 0, false)]
    [InlineData("upgrades.miner_bag", "4", 0, false)]
    [InlineData("upgrades.zazedazavo_sword", "4", 4, false)]
    [InlineData("upgrades.zazedazavo_sword", "null", 0, true)]
    public void A_stored_value_outside_its_range_reads_as_the_default_and_the_rest_of_the_slot_stands(string field, string stored, double read, bool keptAside)
    {
        // Read twice: the line about a value is written once however often the slot is read.
        RecordChecks.AssertReadsWithOneFieldOtherwise(Slot0, SoundSlot, field, stored, read, keptAside, () =>
        {
            CampaignData.Load();
            CampaignData.GetUpgradeLevel(CampaignData.U_MINER_BAG);
        }, SlotAsRead);

        // The slot buttons read the same ranges (an unreadable level is a missing one to them: -1).
        Assert.Equal(keptAside && field == "level" ? -1 : CampaignData.level, CampaignData.GetSaveSlotProgress(0));
    }

    /// <summary>
    /// The text breaks off after difficulty 2, whose factor would be 1.3; the expected 1 shows that
    /// nothing from an unparsable text is used.
    /// </summary>
    [Fact]
    public void A_battle_starts_on_an_unreadable_record_with_the_normal_modifiers()
    {
        using var battle = BattleFixture.Start(arrange: () => PlayerPrefs.SetString(Slot0, "{\"difficulty\": 2,"));

        Assert.True(battle.Game.hasStarted || battle.Game.friendlyTeam is not null);
        Assert.Equal(1f, battle.Game.difficultyModifers.health);
        Assert.Equal("{\"difficulty\": 2,", PlayerPrefs.GetString(Slot0 + CampaignData.UNREADABLE_RECORD_SUFFIX));
    }

    /// <summary>
    /// These queries serve slots that are not active, so they must leave the statics alone; level
    /// and saveSlotIndex are checked after them for that reason.
    /// </summary>
    [Fact]
    public void The_slot_queries_read_the_stored_text_only_and_a_slot_change_alone_resets_the_map_trail()
    {
        BattleFixture.CreateHost();
        PlayerPrefs.SetString("campaign1", "{\"level\":4,\"difficulty\":2,\"time\":61.5,\"isCampaignFinished\":true}");
        PlayerPrefs.SetString("campaign2", "{\"difficulty\":1}");
        PlayerPrefs.SetString("campaign10", "{\"level\":12}");

        Assert.Equal((4, 4, true, 61.5f, 2), (CampaignData.GetSaveSlotProgress(1), CampaignData.GetSaveSlotMaxFinishLevelid(1), CampaignData.GetSaveSlotIsFinished(1), CampaignData.GetSaveSlotTime(1), CampaignData.GetSaveSlotDifficulty(1)));
        // A record without "level" shows as an empty slot although it exists.
        Assert.Equal((-1, 0, false, 0f, 1), (CampaignData.GetSaveSlotProgress(2), CampaignData.GetSaveSlotMaxFinishLevelid(2), CampaignData.GetSaveSlotIsFinished(2), CampaignData.GetSaveSlotTime(2), CampaignData.GetSaveSlotDifficulty(2)));
        // A slot without a record gives -1 for its difficulty as well, whereas slot 2, which only
        // lacks its level, still reports its stored difficulty of 1.
        Assert.Equal((-1, -1), (CampaignData.GetSaveSlotProgress(0), CampaignData.GetSaveSlotDifficulty(0)));
        Assert.Equal((1, 0), (CampaignData.level, CampaignData.saveSlotIndex));
        Assert.True(CampaignData.DoesACampaignSaveExist());
        PlayerPrefs.DeleteKey("campaign1");
        PlayerPrefs.DeleteKey("campaign2");
        // The tournament record under campaign10 is still there, so this also shows that it does
        // not count as a campaign.
        Assert.False(CampaignData.DoesACampaignSaveExist());

        MapTrail.levelDisplayedTo = 6;
        // Slot 0 is already active, so choosing it again must keep the trail at 6; only the move
        // to another slot sets it to -1.
        CampaignData.SetSaveSlot(0);
        Assert.Equal(6, MapTrail.levelDisplayedTo);
        CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        Assert.Equal(-1, MapTrail.levelDisplayedTo);
    }

    /// <summary>
    /// Slot 1 is deleted while slot 0 is active, and slot 0's statics still go back to level 1 and
    /// 0 points. The time is not among the values reset and stays at 9.
    /// </summary>
    [Fact]
    public void Deleting_resets_the_active_slots_statics_whatever_slot_goes_and_a_missing_slot_changes_nothing()
    {
        BattleFixture.CreateHost();
        CampaignData.SetSaveSlot(1);
        CampaignData.level = 6;
        CampaignData.Save();
        CampaignData.SetSaveSlot(0);
        CampaignData.level = 3;
        CampaignData.upgradePoints = 2;
        CampaignData.time = 9f;

        // Slot 2 has no record, so this call must return without touching the statics.
        CampaignData.DeleteSaveSlot(2);
        Assert.Equal(3, CampaignData.level);

        CampaignData.DeleteSaveSlot(1);
        Assert.False(PlayerPrefs.HasKey("campaign1"));
        Assert.Equal((1, 0, 9f), (CampaignData.level, CampaignData.upgradePoints, CampaignData.time));
    }

    /// <summary>
    /// Guards against a query parsing the record or building a slot key on each call, which would
    /// create garbage whenever it is asked.
    /// </summary>
    [Fact]
    public void Upgrade_queries_on_an_unchanged_record_allocate_nothing()
    {
        BattleFixture.CreateHost();
        CampaignData.upgrades[CampaignData.U_ZAZARODU_ARROW] = 2;
        CampaignData.Save();
        // The first queries parse the record and name the slots' keys; from then on nothing is made.
        CampaignData.GetUpgradeLevel(CampaignData.U_ZAZARODU_ARROW);
        // These queries use other paths than the upgrade level, so each needs its own first call
        // before the measurement starts.
        CampaignData.GetDifficultyModifier();
        CampaignData.CanUseGiant();

        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0;
        for (var i = 0; i < 100; i++)
        {
            sum += CampaignData.GetUpgradeLevel(CampaignData.U_ZAZARODU_ARROW);
            sum += CampaignData.GetDifficultyModifier().extraMiners;
            sum += CampaignData.CanUseGiant() ? 1 : 0;
        }

        // The difference is worked out before Assert.Equal runs, and no assertion stands inside
        // the measured stretch, since one could allocate.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The results are summed to check the answers too: 100 times level 2 is 200, with no extra
        // miners and the giant locked adding 0.
        Assert.Equal(200, sum);
    }

    /// <summary>The real file system, counting the preference files written.</summary>
    private sealed class CountingFiles : IPreferenceFiles
    {
        /// <summary>
        /// The work is passed on to the real implementation, so saving and reading behave as usual
        /// while being counted.
        /// </summary>
        private readonly SystemPreferenceFiles inner = new();

        public int Writes { get; private set; }

        public bool Exists(string path) => inner.Exists(path);

        public void CreateDirectory(string path) => inner.CreateDirectory(path);

        public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);

        public void WriteFlushed(string path, byte[] bytes)
        {
            // Counted before the write is attempted, so a write that throws is included. Move is
            // not counted, so writing a file and then moving it into place is one write.
            Writes++;
            inner.WriteFlushed(path, bytes);
        }

        public void Move(string from, string to, bool overwrite) => inner.Move(from, to, overwrite);

        public void Delete(string path) => inner.Delete(path);
    }
}
