namespace Kelvaro.Tests.Journeys;

/// <summary>
/// A campaign battle entered after each detour a player can take on the way to it: whatever scene came
/// before, the battle has its full templates, effects and spells, logs no error and ends, with the computer
/// commander on both sides.
/// </summary>
public class DetourJourneyTests
{
    public static TheoryData<string, int, string[]> Detours() => new()
    {
        // The item shop from the main menu; the shop fills the template registry lightly and has no cache of its own.
        { "shop", 3, new[] { "Store", "BackButton", "Play", "SaveSlot0", "Flag" } },
        // The map's shop button, and back to the map by the shop's ready button.
        { "map shop", 3, new[] { "Play", "SaveSlot0", "ShopButton", "ReadyButton", "Flag" } },
        // The armory's map button leads through the shop; its back button goes on to the map.
        { "armory through the shop", 3, new[] { "Play", "SaveSlot0", "ArmoryButton", "TalentButton", "MapButton", "BackButton", "Flag" } },
        // The shop's other tabs and panels, each opened from the main menu.
        { "shop tabs", 3, new[] { "Store", "ChestsButton", "CardButton", "GemButton", "BackButton", "Gems", "BackButton", "Play", "SaveSlot0", "Flag" } },
        // A chest opened from the chests tab, its screen closed.
        { "chest opened", 3, new[] { "Store", "ChestsButton", "OpenChestButton", "OpenMenu/Close", "BackButton", "Play", "SaveSlot0", "Flag" } },
        // The army hub from the main menu, through all of its tabs; it fills the registry lightly too.
        { "army hub tabs", 3, new[] { "Skins", "SkillButton", "TalentButton", "ArmyButton", "BackButton", "Play", "SaveSlot0", "Flag" } },
        // The ambush lesson after the shop: its slowed time must still come to an end.
        { "shop before the lesson", 2, new[] { "Store", "BackButton", "Play", "SaveSlot0", "Flag" } },
        // A tournament round on the way, and back to the main menu by the tournament's back key: the active slot is the campaign's again.
        { "tournament round", 3, new[] { "Modes", "Tournament", "ContinueToTournament", "NormalButton", "ContinueButton", "BackButton", "key:Escape", "Play", "SaveSlot0", "Flag" } },
        { "achievements, help and credits", 3, new[] { "Achievements", "SkillTab", "BackButton", "Help", "CreditsButton", "BackButton", "BackButton", "Play", "SaveSlot0", "Flag" } },
    };

    [Theory]
    [MemberData(nameof(Detours))]
    public void A_campaign_battle_after_a_detour_has_its_templates_and_ends(string detour, int level, string[] presses)
    {
        using var journey = new Journey(seed: 3, dataDirectory: SlotAt(level));

        journey.Press(presses);

        Assert.Contains("autopilot: playing Level" + level, journey.Output);
        Assert.Matches($"autopilot: Level{level} won by (friendly|enemy) at", journey.Output);
        Assert.True(!journey.Errors.Contains(" error "), detour + ":\n" + FirstLines(journey.Errors));
    }

    [Fact]
    public void A_campaign_battle_after_an_endless_run_is_the_campaigns()
    {
        using var journey = new Journey(seed: 3, dataDirectory: SlotAt(3));

        // The intro's back key starts a run; each won night leads to the army hub, whose back button starts the next.
        journey.Press("Modes", "EndlessNights", "key:Escape");
        for (var night = 0; journey.Scene == "Army" && night < 20; night++)
        {
            journey.Press("BackButton");
        }
        Assert.Equal("EndOfNights", journey.Scene);
        journey.Press("MainMenuButton", "Play", "SaveSlot0", "Flag");

        Assert.Matches("autopilot: Endless Nights/EndlessNights won by enemy at", journey.Output);
        Assert.Matches("autopilot: Level3 won by (friendly|enemy) at", journey.Output);
        Assert.True(!journey.Errors.Contains(" error "), FirstLines(journey.Errors));
    }

    [Fact]
    public void A_spell_bought_in_the_shop_over_a_battle_casts_and_the_battle_left_from_its_pause_gives_the_next_its_time()
    {
        var data = SlotAt(3);
        BattleFixture.CreateHost(dataDirectory: data);
        ShopData.Load();
        ShopData.GiveGems(100);
        using var journey = new Journey(seed: 3, dataDirectory: data, autopilot: false);

        // The shop opens over the running battle, stops its time and gives it back on closing.
        journey.Press("Play", "SaveSlot0", "Flag", "StartButton", "ShopButton", "ItemCard5", "BuyButton", "BackButton");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.SPAWN_VILOMERA));
        journey.Press("InventoryHud/Cards/SPAWN_VILOMERA");
        Assert.Equal(0, ShopData.GetNumberOfItemInInventory(ShopData.Item.SPAWN_VILOMERA));
        Assert.True(Game.instance!.friendlyTeam!.NumberOfUnitsOfType(Unit.Type.VILOMERA) > 0, "the spell summoned nothing");

        // Left from the pause screen, the battle's stopped time does not follow the player into the next one.
        journey.Press("key:Escape");
        Assert.Equal(0f, Time.timeScale);
        journey.Press("MainMenuButton", "Play", "SaveSlot0", "Flag", "StartButton");
        Assert.Equal(1f, Time.timeScale);
        // The screen settles within half a second once its texts stand still; the battle's clock ran through it.
        Assert.True(Time.timeSinceLevelLoad > 0.4f, "the next battle's time stood at " + Time.timeSinceLevelLoad);
        Assert.True(!journey.Errors.Contains(" error "), FirstLines(journey.Errors));
    }

    /// <summary>A data folder whose first campaign slot is on normal with <paramref name="level"/> next, and a chest to open.</summary>
    internal static string SlotAt(int level)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        ShopData.Load();
        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 1);
        PlayerPrefs.SetString("campaign0", $"{{\"level\":{level},\"difficulty\":0}}");
        PlayerPrefs.Save();
        return data;
    }

    private static string FirstLines(string text) => string.Join("\n", text.Split('\n').Take(10));
}
