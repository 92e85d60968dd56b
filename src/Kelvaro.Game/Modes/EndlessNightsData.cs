namespace Kelvaro;

/// <summary>
/// The endless mode's run. Unlike the other stores it keeps no record object: every value is its own
/// preference key, read on every access and written on every change.
/// </summary>
public static class EndlessNightsData
{
    private const string CurrentDayKey = "endlessNights_currentDay";
    private const string ZombiesKilledKey = "endlessNights_zombiesKilled";
    private const string HasBarricadeKey = "endlessNights_hasBarricade";
    private const string GoldKey = "endlessNights_gold";

    /// <summary>Gold of a run that has stored none.</summary>
    public const int DEFAULT_GOLD = 500;

    /// <summary>Index of the night the run is on; 0 before the first night is won.</summary>
    public static int _currentDay
    {
        get => PlayerPrefs.GetInt(CurrentDayKey, 0);
        set => Store(CurrentDayKey, value);
    }

    /// <summary>Zombies killed in the current run.</summary>
    public static int _zombiesKilled
    {
        get => PlayerPrefs.GetInt(ZombiesKilledKey, 0);
        set => Store(ZombiesKilledKey, value);
    }

    /// <summary>
    /// A bought barricade not yet placed (stored as 1; absent is false). Written without a flush: the buyer
    /// flushes once with the point it spent on it.
    /// </summary>
    public static bool _hasBarricade
    {
        get => PlayerPrefs.HasKey(HasBarricadeKey) && PlayerPrefs.GetInt(HasBarricadeKey, 0) == 1;
        set => PlayerPrefs.SetInt(HasBarricadeKey, value ? 1 : 0);
    }

    /// <summary>Gold carried into the next night; <see cref="DEFAULT_GOLD"/> when none is stored. Written without a flush.</summary>
    public static int _gold
    {
        get => PlayerPrefs.GetInt(GoldKey, DEFAULT_GOLD);
        set => PlayerPrefs.SetInt(GoldKey, value);
    }

    /// <summary>Reports the nights the run survived.</summary>
    public static void Finish() =>
        KelvaroAnalytics.ReportEvent("endlessNightsNightsSurvived", new Dictionary<string, object> { ["nights"] = _currentDay + 1 }, null);

    /// <summary>Ends the current run and starts a new one on the endless slot, at the last campaign level.</summary>
    public static void StartNewEndlessNightsCampaign()
    {
        CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
        PlayerPrefs.DeleteKey(CurrentDayKey);
        PlayerPrefs.DeleteKey(ZombiesKilledKey);
        PlayerPrefs.DeleteKey(HasBarricadeKey);
        PlayerPrefs.DeleteKey(GoldKey);
        CampaignData.level = CampaignData.NUMBER_OF_LEVELS;
        CampaignData.upgradePoints = 0;
        CampaignData.upgrades.Clear();
        PlayerPrefs.Save();
        CampaignData.Save();
    }

    private static void Store(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }
}
