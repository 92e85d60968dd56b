using System.Collections.Immutable;
using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The endless mode's run and the player's totals across runs. Unlike the other stores it keeps no record
/// object: every value is its own preference key, read on every access and written on every change, so
/// nothing here needs loading or a reset between hosts.
/// <para>
/// A value of the wrong type, out of its sense or unreadable reads as its default with one log line. An
/// unreadable record text is kept under its key + ".unreadable" before anything is written over it.
/// </para>
/// </summary>
public static class EndlessNightsData
{
    /// <summary>The survivors of the last night: the template kind and the lost health of each, in team order.</summary>
    public class Units
    {
        /// <summary>Each survivor's <see cref="Unit.prefabType"/> as its integer value.</summary>
        public int[] units = Array.Empty<int>();

        /// <summary>The health each survivor had lost; absent in a record that carries none.</summary>
        public float[]? healthLoss;
    }

    /// <summary>The zombie kinds sent so far in the run, each once, in the order first seen.</summary>
    public class UnitsSeen
    {
        public int[] units = Array.Empty<int>();
    }

    private const string CurrentDayKey = "endlessNights_currentDay";
    private const string UnitsKey = "endlessNights_units";
    private const string GoldKey = "endlessNights_gold";
    private const string StatueHealthLostKey = "endlessNights_statueHealthLost";
    private const string ZombiesKilledKey = "endlessNights_zombiesKilled";
    private const string TotalZombiesKilledKey = "endlessNights_totalZombiesKilled";
    private const string UnitsSeenKey = "endlessNights_unitsSeen";
    private const string BestDaysSurvivedKey = "endlessNights_bestDaysSurvived";
    private const string HasBarricadeKey = "endlessNights_hasBarricade";
    private const string DiscoveredKeyPrefix = "EndlessNightDiscovered_";
    private const string UnreadableSuffix = RecordReading.UnreadableSuffix;

    /// <summary>The name the store's log lines start with.</summary>
    private const string Store = "Endless nights";

    /// <summary>Set once the endless intro has been shown.</summary>
    public const string INTRO_SEEN_KEY = "hasSeenEndlessNightsIntroBefore";

    /// <summary>Gold of a run that has stored none.</summary>
    public const int DEFAULT_GOLD = 500;

    /// <summary>The statue's loss a later night restores when none is stored.</summary>
    public const float DEFAULT_STATUE_HEALTH_LOST = 500f;

    /// <summary>Total kills that earn the first and the second kill achievement.</summary>
    public const int KILLS_FOR_100 = 100;

    public const int KILLS_FOR_1000 = 1000;

    /// <summary>The zombie kinds whose first sighting in a run is announced, in the order the alerts check them.</summary>
    public static readonly ImmutableArray<Unit.Type> watchedKinds =
    [
        Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_THROWER, Unit.Type.ZOMBIE_RUNNER,
        Unit.Type.ZOMBIE_TANK, Unit.Type.ZOMBIE_SHAMAN, Unit.Type.ZOMBIE_LEADER, Unit.Type.ZOMBIE_TANK_LEADER,
    ];

    /// <summary>The nights the last finished run reached (the lost night counted); shown by the end-of-run scene.</summary>
    public static int daysSurvivedInLastRun;

    /// <summary>
    /// Index of the night the run is on; 0 before the first night is won. A negative stored index reads as 0.
    /// Setting it writes memory only, as the survivors, gold and statue written just before it: the night's end
    /// flushes them all with its rewards in one write (the win handling's, or a lost night's quit), so a crash
    /// never keeps a won night without its star, gems and points. Then the night achievements the new index has
    /// earned are unlocked.
    /// </summary>
    public static int _currentDay
    {
        get => StoredValue.Whole(Store, CurrentDayKey, WholeRange.Count());
        set
        {
            PlayerPrefs.SetInt(CurrentDayKey, value);
            UnlockNightAchievements(value);
        }
    }

    /// <summary>The army that survived the last night; an empty record when none is stored or it cannot be read.</summary>
    public static Units _units
    {
        get
        {
            var text = StoredValue.Text(Store, UnitsKey);
            if (text.Length == 0)
            {
                Debug.Log("Endless nights: no survivors stored");
                return new Units();
            }
            if (!EndlessNightsRecords.TryFromJson(text, EndlessNightsRecords.Default.Units, out var record))
            {
                KeepUnreadable(UnitsKey, text);
                return new Units();
            }
            record.units ??= Array.Empty<int>();
            return record;
        }
        set
        {
            var text = EndlessNightsRecords.ToJson(value, EndlessNightsRecords.Default.Units);
            Debug.Log("Endless nights survivors: " + text);
            KeepUnreadableBeforeWriting(UnitsKey);
            PlayerPrefs.SetString(UnitsKey, text);
        }
    }

    /// <summary>
    /// Gold carried into the next night; <see cref="DEFAULT_GOLD"/> when none is stored, or when the stored purse
    /// is outside 0 to <see cref="Game.MAX_GOLD"/>, which no team can hold. Written without a flush: the army
    /// hub flushes with the point it spends, and a won night with its night index.
    /// </summary>
    public static int _gold
    {
        get => StoredValue.Whole(Store, GoldKey, new WholeRange(0, Game.MAX_GOLD, DEFAULT_GOLD));
        set => PlayerPrefs.SetInt(GoldKey, value);
    }

    /// <summary>Health the statue had lost at the end of the last night; 500 when none (or no sound number) is stored.</summary>
    public static float _statueHealthLost
    {
        get => StoredValue.Real(Store, StatueHealthLostKey, 0f, DEFAULT_STATUE_HEALTH_LOST);
        set => PlayerPrefs.SetFloat(StatueHealthLostKey, value);
    }

    /// <summary>
    /// Zombies killed in the current run: the stored count and the kills of the night under way. A kill is
    /// held apart (<see cref="CountKill"/>) until the night ends: stored at once, any save during the night
    /// (an achievement, a shop purchase) would take it to the disk while the stored night is still the one
    /// being played, and a crash or a save-and-quit would then count it again when that night is replayed.
    /// </summary>
    public static int _zombiesKilled
    {
        get => Counts.Add(StoredValue.Whole(Store, ZombiesKilledKey, WholeRange.Count()), nightKills);
        set => PlayerPrefs.SetInt(ZombiesKilledKey, value);
    }

    /// <summary>Kills of the night under way, not yet in the stored counts; see <see cref="_zombiesKilled"/>.</summary>
    public static int nightKills;

    /// <summary>One undead killed in the night under way.</summary>
    public static void CountKill() => nightKills = Counts.Add(nightKills, 1);

    /// <summary>
    /// Adds the night's kills to the run's and all runs' counts (in memory; the night's end saves them with
    /// the rest of the run): a night won, or lost and so ending the run.
    /// </summary>
    public static void StoreNightKills()
    {
        var kills = nightKills;
        nightKills = 0;
        if (kills == 0)
        {
            return;
        }
        _zombiesKilled = Counts.Add(StoredValue.Whole(Store, ZombiesKilledKey, WholeRange.Count()), kills);
        _totalZombiesKilled = Counts.Add(StoredValue.Whole(Store, TotalZombiesKilledKey, WholeRange.Count()), kills);
    }

    /// <summary>
    /// Zombies killed in all runs, written in memory as the run's count is. The kill achievements the total
    /// has earned are unlocked at the night's end (<see cref="UnlockKillAchievements"/>), which writes them with
    /// the kills that earned them: unlocked at the kill, an achievement would reach the disk before its kills,
    /// and its write would fall in the fight.
    /// </summary>
    public static int _totalZombiesKilled
    {
        get => Counts.Add(StoredValue.Whole(Store, TotalZombiesKilledKey, WholeRange.Count()), nightKills);
        set => PlayerPrefs.SetInt(TotalZombiesKilledKey, value);
    }

    /// <summary>
    /// Starts the night with no kills of its own, and writes the two stored counts as they stand (memory
    /// only), so that storing the night's kills at its end changes keys rather than adding them.
    /// </summary>
    public static void PrepareKillCounts()
    {
        nightKills = 0;
        _zombiesKilled = _zombiesKilled;
        _totalZombiesKilled = _totalZombiesKilled;
    }

    /// <summary>Unlocks the kill achievements the total kills have reached; the night's end calls it, won or lost.</summary>
    public static void UnlockKillAchievements() => UnlockKillAchievements(_totalZombiesKilled);

    /// <summary>The zombie kinds sent in this run; an absent record is stored empty on first read.</summary>
    public static UnitsSeen _unitsSeen
    {
        get
        {
            if (!PlayerPrefs.HasKey(UnitsSeenKey))
            {
                _unitsSeen = new UnitsSeen();
            }
            var text = StoredValue.Text(Store, UnitsSeenKey);
            if (!EndlessNightsRecords.TryFromJson(text, EndlessNightsRecords.Default.UnitsSeen, out var record))
            {
                KeepUnreadable(UnitsSeenKey, text);
                return new UnitsSeen();
            }
            record.units ??= Array.Empty<int>();
            return record;
        }
        set
        {
            KeepUnreadableBeforeWriting(UnitsSeenKey);
            PlayerPrefs.SetString(UnitsSeenKey, EndlessNightsRecords.ToJson(value, EndlessNightsRecords.Default.UnitsSeen));
        }
    }

    /// <summary>The best run, in nights reached.</summary>
    public static int _bestDaysSurvived
    {
        get => StoredValue.Whole(Store, BestDaysSurvivedKey, WholeRange.Count());
        set => PlayerPrefs.SetInt(BestDaysSurvivedKey, value);
    }

    /// <summary>
    /// A bought barricade not yet placed (stored as 1; absent or any other value is false). Written without a
    /// flush: the buyer flushes once with the point it spent on it.
    /// </summary>
    public static bool _hasBarricade
    {
        get => StoredValue.Whole(Store, HasBarricadeKey, WholeRange.Any(0)) == 1;
        set => PlayerPrefs.SetInt(HasBarricadeKey, value ? 1 : 0);
    }

    // The flags' keys by kind, made once: the alerts ask for them every second of a night.
    private static readonly ImmutableArray<string> discoveredKeys = MakeDiscoveredKeys();

    /// <summary>The key of the flag telling that the new-kind alert of a zombie kind has been shown in this run.</summary>
    public static string DiscoveredKey(Unit.Type kind) =>
        (int)kind >= 0 && (int)kind < discoveredKeys.Length ? discoveredKeys[(int)kind] : DiscoveredKeyPrefix + kind;

    private static ImmutableArray<string> MakeDiscoveredKeys()
    {
        var kinds = Enum.GetValues<Unit.Type>();
        var keys = new string[kinds.Max(kind => (int)kind) + 1];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = DiscoveredKeyPrefix + (Unit.Type)i;
        }
        return [.. keys];
    }

    /// <summary>Records a zombie kind as sent in this run; a kind already recorded changes nothing.</summary>
    public static void SeenUnit(Unit.Type kind)
    {
        var seen = _unitsSeen;
        if (Array.IndexOf(seen.units, (int)kind) >= 0)
        {
            return;
        }
        seen.units = [.. seen.units, (int)kind];
        Debug.Log("Seen unit: " + kind);
        _unitsSeen = seen;
        PlayerPrefs.Save();
    }

    /// <summary>Makes the endless slot the active one and loads it.</summary>
    public static void SwitchToEndlessNightsMode()
    {
        Debug.Log("Switch to Endless Nights Mode");
        CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
        CampaignData.Load();
    }

    /// <summary>Reports the nights the run reached.</summary>
    public static void Finish() =>
        KelvaroAnalytics.ReportEvent("endlessNightsNightsSurvived", new Dictionary<string, object> { ["nights"] = Counts.Add(_currentDay, 1) }, null);

    /// <summary>
    /// Ends the current run and starts a new one: the nights it reached become the last run's count and, when
    /// higher, the best; the run's night, survivors, gold, kills and kinds seen are deleted and every new-kind
    /// alert is armed again, while the statue's loss, a bought barricade, the total kills and the best run stay.
    /// The endless slot starts afresh at the last campaign level, so every unit kind is open.
    /// </summary>
    public static void StartNewEndlessNightsCampaign()
    {
        // The old run's end and the new run's slot reach the disk together.
        using var oneWrite = PlayerPrefs.HoldSaves();
        Debug.Log("Starting new Endless Nights Campaign");
        CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
        CampaignData.Load();

        daysSurvivedInLastRun = Counts.Add(_currentDay, 1);
        if (_bestDaysSurvived < daysSurvivedInLastRun)
        {
            _bestDaysSurvived = daysSurvivedInLastRun;
        }

        // The last night's kills, lost or abandoned, earn their achievements with the run's end.
        UnlockKillAchievements();
        PlayerPrefs.DeleteKey(UnitsKey);
        PlayerPrefs.DeleteKey(CurrentDayKey);
        PlayerPrefs.DeleteKey(GoldKey);
        PlayerPrefs.DeleteKey(ZombiesKilledKey);
        PlayerPrefs.DeleteKey(UnitsSeenKey);
        foreach (var kind in watchedKinds)
        {
            PlayerPrefs.SetInt(DiscoveredKey(kind), 0);
        }
        PlayerPrefs.Save();

        CampaignData.ResetSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
        CampaignData.level = CampaignData.NUMBER_OF_LEVELS;
        CampaignData.Save();
    }

    private static void UnlockNightAchievements(int day)
    {
        if (day >= 20)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_NIGHT_20_DAY);
        }
        if (day >= 10)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_NIGHT_10_DAY);
        }
        if (day >= 5)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_NIGHT_5_DAY);
        }
        if (day >= 1)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_NIGHT_1_DAY);
        }
    }

    private static void UnlockKillAchievements(int total)
    {
        if (total >= KILLS_FOR_1000)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_NIGHT_KILL_1000);
        }
        if (total >= KILLS_FOR_100)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_NIGHT_KILL_100);
        }
    }

    /// <summary>Keeps an unreadable record text aside once, so the next write cannot lose it.</summary>
    private static void KeepUnreadable(string key, string text)
    {
        var aside = key + UnreadableSuffix;
        if (text.Length > 0 && !PlayerPrefs.HasKey(aside))
        {
            PlayerPrefs.SetString(aside, text);
        }
    }

    private static void KeepUnreadableBeforeWriting(string key)
    {
        var text = ReadStoredText(key);
        if (text.Length > 0 && !IsReadable(key, text))
        {
            KeepUnreadable(key, text);
        }
    }

    private static string ReadStoredText(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, "") : "";

    private static bool IsReadable(string key, string text) => key == UnitsKey
        ? EndlessNightsRecords.TryFromJson(text, EndlessNightsRecords.Default.Units, out _)
        : EndlessNightsRecords.TryFromJson(text, EndlessNightsRecords.Default.UnitsSeen, out _);
}
