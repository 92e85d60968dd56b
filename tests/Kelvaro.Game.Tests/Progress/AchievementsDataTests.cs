/*
 * Checks the achievement table, the saved record and the gem rewards through the static
 * AchievementsData, whose members are called unqualified here. The state under test is static, so
 * BattleFixture.CreateHost gives a fresh start, and a second call on the same data directory acts
 * as a restart: what is read after it came from disk. The record is one JSON text under RecordKey
 * with two maps, one of unlocked names and one of collected names. Unlock adds to the first map;
 * Reward adds to the second and pays the gems into ShopData.
 */
namespace Kelvaro.Tests.Progress;

using static AchievementsData;

public class AchievementsDataTests
{
    /// <summary>
    /// The rows hold apart names that look alike: ENDLESS_NIGHT_20_DAY is LEVEL_FINISH with 50 gems
    /// but ENDLESS_NIGHT_10_DAY is MORE_FINISH with 20, and UNLOCK_ALL_AVATARS is KING_FINISH but
    /// UNLOCK_GIANT_AVATAR is FULL_FINISH.
    /// </summary>
    [Theory]
    [InlineData("FINISH_NORMAL", AchievementClass.LEVEL_FINISH, 50)]
    [InlineData("WIN_HARD_CROWN", AchievementClass.LEVEL_FINISH, 50)]
    [InlineData("ENDLESS_NIGHT_20_DAY", AchievementClass.LEVEL_FINISH, 50)]
    [InlineData("ENDLESS_NIGHT_10_DAY", AchievementClass.MORE_FINISH, 20)]
    [InlineData("ENDLESS_NIGHT_KILL_1000", AchievementClass.MORE_FINISH, 20)]
    [InlineData("FIRST_KILL_AS_GIANT", AchievementClass.FIRST_FINISH, 10)]
    [InlineData("UNLOCK_ALL_AVATARS", AchievementClass.KING_FINISH, 20)]
    [InlineData("ENDLESS_NIGHT_DOZUZOV_LIVES", AchievementClass.KING_FINISH, 20)]
    [InlineData("UNLOCK_GIANT_AVATAR", AchievementClass.FULL_FINISH, 10)]
    [InlineData("FULL_STATUE", AchievementClass.FULL_FINISH, 10)]
    [InlineData("DONT_NEED_NO_UPGRADES", AchievementClass.SKILL_FINISH, 10)]
    [InlineData("ENDLESS_NIGHT_KILL_SHAMAN_WITH_USER", AchievementClass.SKILL_FINISH, 10)]
    public void The_class_and_gems_follow_from_the_name(string name, AchievementClass expected, int gems)
    {
        BattleFixture.CreateHost();
        Load();

        Assert.Equal((expected, gems), (GetAchievementClass(name), GetAchievementGems(name)));
        // The loaded row must agree with the two functions, since class and cost can be read from
        // either place.
        Assert.Equal((expected, gems), (achievements[name].classtype, achievements[name].cost.Value));
    }

    [Fact]
    public void The_table_holds_every_achievement_in_value_order_with_its_texts_and_configured_identifier()
    {
        // One identifier is configured, under the setting prefix plus the achievement's name, to
        // show that the row takes it from the settings.
        var settings = new FixedSettings(new Dictionary<string, string> { [GameServicesIdSetting + "PHALANX"] = "CgkIphalanx" });
        BattleFixture.CreateHost(settings: settings);
        Load();

        // Enum.GetNames gives the names in value order and this compares whole sequences, so a
        // missing, extra or misplaced row fails. A new AchievementType member needs a row at its
        // place and a new count below.
        Assert.Equal(Enum.GetNames<AchievementType>(), achievements.Keys);
        Assert.Equal(41, achievements.Count);
        Assert.Equal(("Full Economy", "Build 8 miners to have a full working economy"), (achievements["EIGHT_MINERS"].name, achievements["EIGHT_MINERS"].description));
        Assert.Equal("CgkIphalanx", achievements["PHALANX"].googlePlayId);
        // Each tab of the screen has something to show.
        Assert.All(Enum.GetValues<AchievementClass>(), kind => Assert.Contains(achievements.Values, row => row.classtype == kind));
    }

    [Fact]
    public void A_first_unlock_signed_out_is_saved_once_and_queues_one_toast()
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);

        Unlock(AchievementType.SWORD_JUMP);
        // The name is in the record by now, so this call must add neither a toast nor a log line.
        Unlock(AchievementType.SWORD_JUMP);

        Assert.Equal(new[] { "SWORD_JUMP" }, AchievementPopup.achievementsToShow);
        Assert.Equal(1, Debug.Entries.Count(entry => entry.Message == "Unlock: SWORD_JUMP"));
        // The test itself saves nothing, so the text found after this restart shows that Unlock
        // wrote it to disk.
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal("{\"achievementsUnlocked\":{\"SWORD_JUMP\":true},\"achievementsreward\":{}}", PlayerPrefs.GetString(RecordKey));
        Assert.Equal(1, GetAchievementState("SWORD_JUMP"));
        Assert.True(HasUnRewarded());
    }

    [Fact]
    public void Signed_in_every_unlock_is_reported_and_no_toast_is_queued()
    {
        BattleFixture.CreateHost();
        var services = RecordingGameServices.SignIn();
        // The service refuses the reports, yet the achievement must still count as unlocked in the
        // local record.
        services.Answer = false;

        Unlock(AchievementType.SWORD_JUMP);
        Unlock(AchievementType.SWORD_JUMP);

        // Unlike the toast, a report is not limited to the first unlock: the second call is sent
        // too, although the name is already present.
        Assert.Equal(new[] { ("SWORD_JUMP", 100.0), ("SWORD_JUMP", 100.0) }, services.Reports);
        Assert.True(Debug.Contains("Social Platform Unlock: False"));
        Assert.True(IsUnlocked("SWORD_JUMP"));
        Assert.Empty(AchievementPopup.achievementsToShow);
        Assert.False(AchievementPopup.instance);
    }

    [Fact]
    public void Collecting_pays_the_gems_once_in_one_write_with_the_collection_and_turns_the_badge_off()
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        ShopData.Load();
        // Collecting before the unlock must pay nothing and leave no collected mark, or the real
        // collect further down would be refused.
        Reward("ENDLESS_NIGHT_20_DAY");
        Assert.Equal(0, ShopData.gems.Value);
        Unlock(AchievementType.ENDLESS_NIGHT_20_DAY);
        Assert.True(HasUnRewarded());

        Reward("ENDLESS_NIGHT_20_DAY");
        // The collected mark stops this second call, so the balance is 50 and not 100, and one
        // effect exists rather than two.
        Reward("ENDLESS_NIGHT_20_DAY");

        Assert.Equal(50, ShopData.gems.Value);
        Assert.Equal(2, GetAchievementState("ENDLESS_NIGHT_20_DAY"));
        Assert.True(IsReward("ENDLESS_NIGHT_20_DAY"));
        Assert.False(HasUnRewarded());
        Assert.True(AchievementsMenu.modifyed);
        Assert.Single(EngineObject.FindObjectsOfType<GemRewardEffect>());

        // A new process on the same folder, with nothing saved after the collect: both changes are there.
        BattleFixture.CreateHost(dataDirectory: data);
        ShopData.Load();
        Assert.Equal(50, ShopData.gems.Value);
        Assert.Equal(2, GetAchievementState("ENDLESS_NIGHT_20_DAY"));
        Assert.Equal("{\"achievementsUnlocked\":{\"ENDLESS_NIGHT_20_DAY\":true},\"achievementsreward\":{\"ENDLESS_NIGHT_20_DAY\":true}}", PlayerPrefs.GetString(RecordKey));
    }

    [Fact]
    public void Names_are_taken_as_the_record_holds_them_and_written_back_in_their_order()
    {
        BattleFixture.CreateHost();
        PlayerPrefs.SetString(RecordKey, "{\"achievementsUnlocked\":{\"OLD_NAME\":true,\"PHALANX\":false},\"achievementsreward\":{\"FINISH_HARD\":true}}");

        // Present counts for the state, true for the queries.
        Assert.Equal((1, false), (GetAchievementState("PHALANX"), IsUnlocked("PHALANX")));
        // A collected mark alone gives state 2, while IsUnlocked still answers from the unlocked
        // map, which lacks this name.
        Assert.Equal((2, false), (GetAchievementState("FINISH_HARD"), IsUnlocked("FINISH_HARD")));
        Reward("FINISH_HARD");
        Assert.Equal(0, ShopData.gems.Value);
        // PHALANX is present already, so no new unlock: nothing is saved or queued.
        Unlock(AchievementType.PHALANX);
        Assert.Empty(AchievementPopup.achievementsToShow);
        Unlock(AchievementType.ARCHER_CLAN);

        // The new name goes after the ones already there, and both OLD_NAME and the false of
        // PHALANX survive the rewrite.
        Assert.Equal("{\"achievementsUnlocked\":{\"OLD_NAME\":true,\"PHALANX\":false,\"ARCHER_CLAN\":true},\"achievementsreward\":{\"FINISH_HARD\":true}}", PlayerPrefs.GetString(RecordKey));
    }

    /// <summary>
    /// Both rows put something other than a boolean where one belongs. The number 1 is not taken as
    /// true: PHALANX then reads as 0 while the two SWORD_JUMP entries stay at 1.
    /// </summary>
    [Theory]
    // member, the value stored, whether it counts afterwards (one that does not read is left out), kept aside
    [InlineData("achievementsUnlocked.PHALANX", "1", 0, true)]
    [InlineData("achievementsreward.SWORD_JUMP", "\"yes\"", 0, true)]
    public void A_member_that_does_not_read_is_left_out_and_the_rest_of_the_record_stands(string field, string stored, double read, bool keptAside) =>
        RecordChecks.AssertReadsWithOneFieldOtherwise(RecordKey,
            "{\"achievementsUnlocked\":{\"SWORD_JUMP\":true,\"PHALANX\":true},\"achievementsreward\":{\"SWORD_JUMP\":true}}",
            field, stored, read, keptAside, Load, () => new Dictionary<string, double>
            {
                ["achievementsUnlocked.SWORD_JUMP"] = IsUnlocked("SWORD_JUMP") ? 1 : 0,
                ["achievementsUnlocked.PHALANX"] = IsUnlocked("PHALANX") ? 1 : 0,
                ["achievementsreward.SWORD_JUMP"] = IsReward("SWORD_JUMP") ? 1 : 0,
            });

    /// <summary>
    /// In order: a text cut short, a root that is no object, a member of the wrong type, and a map
    /// that is no map. None leaves a usable entry, so the same final record is expected for all
    /// four.
    /// </summary>
    [Theory]
    [InlineData("{\"achievementsUnlocked\":{\"PHALANX\":tr")]
    [InlineData("[1,2]")]
    [InlineData("{\"achievementsUnlocked\":{\"PHALANX\":1}}")]
    [InlineData("{\"achievementsUnlocked\":true}")]
    public void An_unreadable_record_is_kept_aside_and_unlocking_goes_on(string text)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        PlayerPrefs.SetString(RecordKey, text);
        PlayerPrefs.Save();

        BattleFixture.CreateHost(dataDirectory: data);
        // No Load comes first: this call has to read the damaged record on its own, and the next
        // one must not log it again.
        Unlock(AchievementType.THROW_A_SPEAR);
        Unlock(AchievementType.PHALANX);

        // One line, about the whole text or the one member that does not read; the rest of the record stands.
        Assert.Equal(1, Debug.Entries.Count(entry => entry.Message.StartsWith("AchievementsData: ", StringComparison.Ordinal) && entry.Message.Contains("is unreadable", StringComparison.Ordinal)));
        // After another restart both texts must be on disk: the damaged one unchanged under
        // UnreadableKey and the new record under RecordKey.
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal(text, PlayerPrefs.GetString(UnreadableKey));
        Assert.Equal("{\"achievementsUnlocked\":{\"THROW_A_SPEAR\":true,\"PHALANX\":true},\"achievementsreward\":{}}", PlayerPrefs.GetString(RecordKey));
    }
}
