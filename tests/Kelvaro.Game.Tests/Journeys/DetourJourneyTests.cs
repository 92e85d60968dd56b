namespace Kelvaro.Tests.Journeys;

/// <summary>
/// A campaign battle entered after each detour a player can take on the way to it: whatever scene came
/// before, the battle has its full templates, effects and spells, logs no error and ends, with the computer
/// commander on both sides.
/// </summary>
public class DetourJourneyTests
{
    /// <summary>The slot's next level: a plain battle, no lesson.</summary>
    private const string Level = "Level3";

    /// <summary>From the main menu to the map of the slot.</summary>
    private static readonly string[] ToMap = { "Play", "SaveSlot0" };

    public static TheoryData<string, string[]> Detours() => new()
    {
        // The item shop from the main menu; the shop fills the template registry lightly and has no cache of its own.
        { "shop", new[] { "Store", "BackButton", "Play", "SaveSlot0", "Flag" } },
        // The map's shop button, and back to the map by the shop's ready button.
        { "map shop", new[] { "Play", "SaveSlot0", "ShopButton", "ReadyButton", "Flag" } },
        // The armory's map button leads through the shop; its back button goes on to the map.
        { "armory through the shop", new[] { "Play", "SaveSlot0", "ArmoryButton", "TalentButton", "MapButton", "BackButton", "Flag" } },
    };

    [Theory]
    [MemberData(nameof(Detours))]
    public void A_campaign_battle_after_a_detour_has_its_templates_and_ends(string detour, string[] presses)
    {
        using var journey = new Journey(seed: 3, dataDirectory: SlotAt(3));

        journey.Press(presses);

        Assert.Contains("autopilot: playing " + Level, journey.Output);
        Assert.Matches($"autopilot: {Level} won by (friendly|enemy) at", journey.Output);
        Assert.True(!journey.Errors.Contains(" error "), detour + ":\n" + FirstLines(journey.Errors));
    }

    /// <summary>A data folder whose first campaign slot is on normal with <paramref name="level"/> next.</summary>
    internal static string SlotAt(int level)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        PlayerPrefs.SetString("campaign0", $"{{\"level\":{level},\"difficulty\":0}}");
        PlayerPrefs.Save();
        return data;
    }

    private static string FirstLines(string text) => string.Join("\n", text.Split('\n').Take(10));
}
