using System.Text.RegularExpressions;

namespace Kelvaro.Tests.Journeys;

/// <summary>
/// The campaign played whole as a new player plays it, on normal, the computer commander fighting each battle
/// for the player: boot, the main menu, a new campaign, the intro and the tutorial, then after every win the
/// army hub's talent tab (an upgrade for each point), its ready button through the shop, the map's flag, and
/// after a loss the defeat screen's retry, until the end of the campaign. Once in one process, once with a new
/// host on the same data folder after every step, where every record the game holds in memory must be on disk
/// already and a new boot must grant nothing again.
/// </summary>
public class CampaignJourneyTests
{
    /// <summary>The upgrades a player buys with each point, the first one not yet at its top.</summary>
    private static readonly string[] UpgradeOrder =
    {
        "statue_health", "miner_pickaxe", "zazedazavo_sword", "zazarodu_arrow", "miner_bag", "statue_income", "castle_archer", "zazedazavo_speed",
        "ridizoza_shield", "ridizoza_spear", "ridizoza_helmet", "rarevuda_stun", "rarevuda_summon", "giant_health",
    };

    /// <summary>The records of what a player has earned, which must never be only in memory once a screen has settled.</summary>
    private static readonly string[] EarnedRecords = { "campaign0", "items", "skinData", "lootBoxSaveData", "achievements", "gdata", "tournament" };

    /// <summary>Battles a level may take before the journey gives up on it.</summary>
    private const int TriesPerLevel = 8;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_plays_the_campaign_to_its_end(bool restartAfterEveryStep)
    {
        using var journey = new Journey(seed: 5);

        journey.Press("Play", "Normal", "Skip");
        var battles = 1;
        while (journey.Scene != "EndOfGame")
        {
            Assert.True(battles <= 12 * TriesPerLevel, "the campaign did not end:\n" + Tail(journey.Output));
            if (restartAfterEveryStep)
            {
                RestartKeepingEverything(journey);
            }
            switch (journey.Scene)
            {
                case "Army":
                    // A win leads to the army hub: the points go on upgrades, and its ready button leads on, through the shop.
                    journey.Press("TalentButton");
                    SpendUpgradePoints(journey);
                    journey.Press("ReadyButton");
                    break;
                case "Shop":
                    journey.Press("BackButton");
                    Assert.Equal("Map", journey.Scene);
                    break;
                case "Map":
                    journey.Press("Flag");
                    battles++;
                    Assert.Matches(@"autopilot: Level\d+ won by (friendly|enemy) at", journey.LastPress);
                    break;
                case "Game":
                    // A lost battle waits on its defeat screen: the player tries the level again from there.
                    journey.Press("DefeatScreen/RestartButton");
                    battles++;
                    Assert.Matches(@"autopilot: Level\d+ won by (friendly|enemy) at", journey.LastPress);
                    break;
                default:
                    Assert.Fail("the campaign stopped on " + journey.Scene + ":\n" + Tail(journey.Output));
                    break;
            }
        }

        // The last level won stays the slot's level, and the slot is marked finished on disk.
        Assert.True(CampaignData.GetSaveSlotIsFinished(0), "the slot is not marked finished");
        Assert.Equal(12, CampaignData.level);
        // The closing scene pays normal's reward a moment after it opens: the screen the player sees has it,
        // its flag and the gems on disk, so the main menu pressed next loses nothing.
        var saved = SavedPreferences.Ints(PlayerPrefs.FilePath!);
        Assert.Equal(1, saved.GetValueOrDefault(FinishedCampaignGemReward.FlagKey(0)));
        Assert.True(ShopData.TryReadStored(out var gemsOnDisk, out _) && gemsOnDisk == ShopData.gems.Value && gemsOnDisk >= FinishedCampaignGemReward.GemsFor(0),
            $"the closing scene's reward is not on disk: {gemsOnDisk} gems stored, {ShopData.gems.Value} in memory");
        Assert.True(!Regex.IsMatch(journey.Errors, " error "), Tail(journey.Errors));
    }

    /// <summary>
    /// A finished campaign's finale played again from the map, with the finishing reward paid before or still
    /// owed (the process died before the closing scene paid it): the player ends with the reward paid once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_finale_replayed_from_the_finished_map_leaves_the_reward_paid_once(bool paidBefore)
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            BattleFixture.CreateHost(dataDirectory: data);
            PlayerPrefs.SetString("campaign0", "{\"level\":12,\"difficulty\":0,\"isCampaignFinished\":true,\"finishedCampaignLevelSelected\":12}");
            PlayerPrefs.SetInt(FinishedCampaignGemReward.FlagKey(0), paidBefore ? 1 : 0);
            PlayerPrefs.Save();

            using var journey = new Journey(seed: 1, dataDirectory: data);
            journey.Press("Play", "SaveSlot0", "Flag");

            Assert.Matches("autopilot: Level12 won by (friendly|enemy) at", journey.LastPress);
            Assert.True(journey.Scene == "Map", journey.Output);
            var won = Debug.Entries.Select(entry => Regex.Match(entry.Message, @"^Gems shown: (\d+) at time scale 0$")).LastOrDefault(match => match.Success);
            var replayGems = won is null ? 0 : int.Parse(won.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            var saved = SavedPreferences.Ints(PlayerPrefs.FilePath!);
            Assert.Equal(1, saved.GetValueOrDefault(FinishedCampaignGemReward.FlagKey(0)));
            Assert.True(ShopData.TryReadStored(out var gems, out _), "no gems stored");
            Assert.Equal((paidBefore ? 0 : FinishedCampaignGemReward.GemsFor(0)) + replayGems, gems);
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    /// <summary>Buys upgrades in <see cref="UpgradeOrder"/> until no point is left or none can be bought.</summary>
    private static void SpendUpgradePoints(Journey journey)
    {
        foreach (var upgrade in UpgradeOrder)
        {
            while (CampaignData.upgradePoints > 0 && journey.Screen.Contains("button Upgrade_" + upgrade + " ", StringComparison.Ordinal))
            {
                var before = CampaignData.upgradePoints;
                journey.Press("Upgrade_" + upgrade, "UpgradeButton");
                if (CampaignData.upgradePoints == before)
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Kills the run and boots a new one on the same folder: first every earned record the game holds must be
    /// on disk as it stands in memory, and after the boot the gems and the campaign slot must be what they were.
    /// </summary>
    private static void RestartKeepingEverything(Journey journey)
    {
        var inMemory = EarnedRecords.ToDictionary(key => key, key => PlayerPrefs.GetString(key));
        var onDisk = SavedPreferences.Strings(PlayerPrefs.FilePath!);
        foreach (var key in EarnedRecords)
        {
            Assert.True(inMemory[key] == onDisk.GetValueOrDefault(key, ""), $"{key} is only in memory on {journey.Scene}:\n  memory {inMemory[key]}\n  disk   {onDisk.GetValueOrDefault(key, "")}");
        }
        ShopData.Load();
        var gems = ShopData.gems.Value;
        var scene = journey.Scene;

        journey.Restart();

        ShopData.Load();
        Assert.True(gems == ShopData.gems.Value, $"the gems went from {gems} to {ShopData.gems.Value} over a restart on {scene}");
        Assert.Equal(inMemory["campaign0"], PlayerPrefs.GetString("campaign0"));
        // The new run boots to the main menu; the player goes back to the map, or to the army hub with points to spend.
        journey.Press("Play", "SaveSlot0");
        if (scene == "Army")
        {
            journey.Press("ArmoryButton");
        }
    }

    private static string Tail(string text) => string.Join("\n", text.Split('\n').TakeLast(40));
}
