namespace Kelvaro.Tests.Screens;

/// <summary>
/// The real scene "Army" on a fresh host: <c>arrange</c> sets the player's records and the hub's intent
/// before the scene loads, then the first frames run (the scene loads at the end of the first, the hub
/// starts in the second).
/// <code>
/// var host = ArmyHub.Open(() => ArmyHub.Slot(0, level: 3, points: 1));
/// ArmyHub.Press("Tabs/TalentButton");
/// </code>
/// </summary>
internal static class ArmyHub
{
    public static EngineHost Open(Action? arrange = null, string? dataDirectory = null, int frames = 3, bool developer = false)
    {
        var host = BattleFixture.CreateHost(dataDirectory: dataDirectory);
        Application.isDeveloperMode = developer;
        arrange?.Invoke();
        SceneManager.LoadScene("Army");
        host.RunFrames(frames);
        return host;
    }

    /// <summary>The open hub.</summary>
    public static Army Hub => Army.instance ? Army.instance : throw new InvalidOperationException("No army hub has started");

    /// <summary>The armory, started or not.</summary>
    public static ArmoryMenu Armory => Hub.TalentMenu!.GetComponent<ArmoryMenu>()!;

    /// <summary>The roster.</summary>
    public static ArmyMember Roster => Hub.ArmyMenu!.GetComponent<ArmyMember>()!;

    /// <summary>Makes a slot active with a level reached and points to spend, saved.</summary>
    public static void Slot(int slot, int level = 1, int points = 0, params (string Key, int Level)[] upgrades)
    {
        CampaignData.SetSaveSlot(slot);
        CampaignData.Load();
        CampaignData.level = level;
        CampaignData.upgradePoints = points;
        foreach (var (key, value) in upgrades)
        {
            CampaignData.upgrades[key] = value;
        }
        CampaignData.Save();
    }

    /// <summary>Gems in the balance, saved.</summary>
    public static void Gems(int gems)
    {
        ShopData.Load();
        ShopData.gems = gems;
        ShopData.gemsToDisplay = gems;
        ShopData.Save();
    }

    /// <summary>Presses a button that must take the press.</summary>
    public static void Press(string path) => Assert.True(UiDriver.Press(path), "could not press " + path);

    /// <summary>Opens the armory tab and runs a frame, so it has started.</summary>
    public static void OpenArmory(EngineHost host)
    {
        Press("Tabs/TalentButton");
        host.RunFrames(2);
    }

    /// <summary>Taps a key for one frame.</summary>
    public static void TapKey(EngineHost host, KeyCode key)
    {
        InputFeed.PressKey(key);
        host.RunFrames(1);
        InputFeed.ReleaseKey(key);
        host.RunFrames(1);
    }

    public static string ActiveScene => SceneManager.GetActiveScene().name;
}
