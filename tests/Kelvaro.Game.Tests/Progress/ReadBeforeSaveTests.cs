namespace Kelvaro.Tests.Progress;

/// <summary>
/// No store writes before it has read: on a folder holding a player's record, the first thing a run does with
/// the store is a save (or a change that saves), through whatever road reaches it first, and a new host still
/// finds the stored record, with the change on top where the road made one.
/// </summary>
public class ReadBeforeSaveTests
{
    /// <summary>What the folder holds, the run's first road to the store, and the store's record as a new host reads it.</summary>
    private sealed record StoreCase(Action Seed, Action SaveFirst, Func<string> ReadBack, string Kept);

    private static readonly Dictionary<string, StoreCase> Cases = new()
    {
        ["campaign slot"] = new(
            () => StoredSlot(1, level: 7),
            () =>
            {
                CampaignData.SetSaveSlot(1);
                CampaignData.Save();
            },
            () => "level " + CampaignData.GetSaveSlotProgress(1),
            "level 7"),
        // A battle started straight in the battle scene: its publisher bookkeeping raises the free type
        // (four levels finished) before anything has read the wallet.
        ["wallet"] = new(
            () =>
            {
                StoredSlot(0, level: 5);
                CampaignData.LoadgData();
                CampaignData.HeroCard = 6;
                CampaignData.SkillCard = 4;
                CampaignData.SavegData();
            },
            () =>
            {
                SceneManager.LoadScene("Game");
                EngineHost.Current.RunFrames(60);
            },
            () =>
            {
                CampaignData.LoadgData();
                return $"hero {CampaignData.HeroCard.Value} skill {CampaignData.SkillCard.Value} free type {CampaignData.QvFreetype}";
            },
            "hero 6 skill 4 free type 2"),
        ["shop"] = new(
            () =>
            {
                ShopData.Load();
                ShopData.GiveGems(30);
                ShopData.GiveItem(ShopData.Item.THE_ELITE, 2);
            },
            ShopData.Save,
            () => ShopData.TryReadStored(out var gems, out var inventory) ? $"gems {gems} {string.Join(",", inventory)}" : "none",
            "gems 30 [THE_ELITE, 2]"),
        ["achievements"] = new(
            () => AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP),
            AchievementsData.Save,
            () => AchievementsData.IsUnlocked(AchievementsData.AchievementType.SWORD_JUMP) ? "SWORD_JUMP unlocked" : "none",
            "SWORD_JUMP unlocked"),
        ["skins"] = new(
            () => SkinData.Purchase(Unit.Type.MINER, "minerIce", true),
            SkinData.Save,
            () => SkinData.IsPurchased(Unit.Type.MINER, "minerIce") ? "minerIce owned" : "none",
            "minerIce owned"),
        ["loot boxes"] = new(
            () => LootBoxData.AwardStars(23),
            LootBoxData.Save,
            () => $"stars {LootBoxData.GetCurrentStars()} chests {LootBoxData.GetNumberOfStarChestsToCollect()}",
            "stars 3 chests 1"),
        ["endless run"] = new(
            () =>
            {
                EndlessNightsData._currentDay = 3;
                EndlessNightsData.SeenUnit(Unit.Type.ZOMBIE);
            },
            () => EndlessNightsData.SeenUnit(Unit.Type.ZOMBIE_RUNNER),
            () => $"night {EndlessNightsData._currentDay} seen {string.Join(",", EndlessNightsData._unitsSeen.units.Select(kind => (Unit.Type)kind))}",
            "night 3 seen ZOMBIE,ZOMBIE_RUNNER"),
        ["sound switch"] = new(
            () => SoundSettingsData.SetMusicEnabled(false),
            () => SoundSettingsData.SetEffectsEnabled(false),
            () => $"music {SoundSettingsData.IsMusicEnabled} volume {AudioListener.volume}",
            "music False volume 0"),
    };

    public static TheoryData<string> Stores => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_store_saved_before_it_was_read_keeps_the_stored_record(string store)
    {
        var test = Cases[store];
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        test.Seed();
        PlayerPrefs.Save();

        BattleFixture.CreateHost(dataDirectory: data);
        test.SaveFirst();

        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal(test.Kept, test.ReadBack());
    }

    /// <summary>A campaign slot at a level on normal, saved.</summary>
    private static void StoredSlot(int slot, int level)
    {
        CampaignData.SetSaveSlot(slot);
        CampaignData.Load();
        CampaignData.level = level;
        CampaignData.Save();
    }
}
