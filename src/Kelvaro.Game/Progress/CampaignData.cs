using System.Collections.Immutable;
using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The campaign progress of the active save slot, held in statics that the battle reads. Slots 0 to 2
/// are the player's campaigns; the tournament and the endless mode run on slots of their own, so that
/// battle code, which always reads "the" campaign, sees the mode's level, difficulty and upgrades.
/// The component itself is the stored data template "CampaignData", which carries the six sets of
/// difficulty modifiers.
/// <para>
/// Every query of the saved state (upgrade levels and their tables, the modifiers, <see cref="GetData"/>)
/// re-reads the active slot's stored record first, so a static changed without <see cref="Save"/> is lost at
/// the next query: every writer saves right after its change. The parsed record is kept by its stored
/// text, so a query on an unchanged record parses nothing and allocates nothing, which lets battle code
/// read a level per shot.
/// </para>
/// </summary>
public partial class CampaignData : Behaviour
{
    /// <summary>One difficulty's battle modifiers; the all-ones record changes nothing.</summary>
    public class DifficultyModifiers
    {
        /// <summary>Damage taken by enemy units is divided by it.</summary>
        public float health = 1f;

        /// <summary>Damage taken by friendly units is multiplied by it.</summary>
        public float damage = 1f;

        /// <summary>Factor on the enemy's unit prices.</summary>
        public float unitCost = 1f;

        /// <summary>Miners the enemy builds besides its starting units on a standard level.</summary>
        public int extraMiners;
    }

    /// <summary>The save slot of tournament battles.</summary>
    public const int TOURNAMENT_SAVE_SLOT = 10;

    /// <summary>The save slot of the endless mode.</summary>
    public const int ENDLESS_NIGHTS_SAVE_SLOT = 11;

    /// <summary>Cap of <see cref="upgradePoints"/>.</summary>
    public const int MAX_UPGRADE_POINTS = 99;

    public const string U_MINER_BAG = "miner_bag";
    public const string U_MINER_PICKAXE = "miner_pickaxe";
    public const string U_STATUE_INCOME = "statue_income";
    public const string U_STATUE_HEALTH = "statue_health";
    public const string U_CASTLE_ARCHER = "castle_archer";
    public const string U_ZAZEDAZAVO_SWORD = "zazedazavo_sword";
    public const string U_ZAZEDAZAVO_SPEED = "zazedazavo_speed";
    public const string U_ZAZARODU_ARROW = "zazarodu_arrow";
    public const string U_RIDIZOZA_HELMET = "ridizoza_helmet";
    public const string U_RIDIZOZA_SPEAR = "ridizoza_spear";
    public const string U_RIDIZOZA_SHIELD = "ridizoza_shield";
    public const string U_RAREVUDA_SUMMON = "rarevuda_summon";
    public const string U_RAREVUDA_STUN = "rarevuda_stun";
    public const string U_GIANT_HEALTH = "giant_health";
    public const string U_ENDLESS_BARRICADE = "endless_barricade";

    /// <summary>The number of campaign levels; the last one is this number.</summary>
    public const int NUMBER_OF_LEVELS = 12;

    /// <summary>The campaign level on whose reaching the slot is given one level of the sword upgrade.</summary>
    public const int FREE_SWORD_UPGRADE_LEVEL = 4;

    /// <summary>Every upgrade's maximum level but those listed in <see cref="upgradeMaxLevels"/>.</summary>
    public const int DEFAULT_UPGRADE_MAX_LEVEL = 3;

    /// <summary>The sword upgrade's maximum level.</summary>
    public const int SWORD_UPGRADE_MAX_LEVEL = 4;

    /// <summary>The stored template that carries the modifier sets.</summary>
    public const string DATA_PATH = "CampaignData";

    /// <summary>
    /// The saved flag the tutorial writes once its statue phase ends, in no slot: from then on the tutorial
    /// offers its skip button and the menus start the tournament without asking first.
    /// </summary>
    public const string TUTORIAL_SEEN_KEY = "hasSeenTheTutorial";

    /// <summary>Beside a slot whose stored text could not be read: the text as it was, kept before anything is saved over it.</summary>
    public const string UNREADABLE_RECORD_SUFFIX = RecordReading.UnreadableSuffix;

    /// <summary>The campaign's level names; only their count is used, as the last level.</summary>
    public static readonly string[] levels =
    {
        "level1", "level2", "level3", "level4", "level5", "level6",
        "level7", "level8", "level9", "level10", "level11", "level12",
    };

    /// <summary>The active slot: 0 to 2 for campaigns, 10 tournament, 11 endless. Every run starts on 0; never saved.</summary>
    public static int saveSlotIndex;

    /// <summary>The campaign level the slot has reached, counted from 1.</summary>
    public static int level = 1;

    /// <summary>0 normal, 1 hard, 2 insane.</summary>
    public static int difficulty;

    /// <summary>Unspent upgrade points, kept within 0 to <see cref="MAX_UPGRADE_POINTS"/> by <see cref="GrantUpgradePoints"/> and the slot's reader.</summary>
    public static int upgradePoints;

    /// <summary>Seconds of battle in this slot's campaign.</summary>
    public static float time;

    /// <summary>Seconds of battle over all campaign battles won, lost or restarted while the campaign ran.</summary>
    public static float totalTime;

    /// <summary>The attack-stance tip has been shown in this slot.</summary>
    public static bool hasShownAttackTip;

    /// <summary>The defend-stance tip has been shown in this slot.</summary>
    public static bool hasShownDefendTip;

    /// <summary>The slot has won the last campaign level.</summary>
    public static bool isCampaignFinished;

    /// <summary>The level picked on the map of a finished campaign; the map clamps it to 1-12.</summary>
    public static int finishedCampaignLevelSelected = 13;

    /// <summary>Set when a campaign starts from the difficulty choice: the closing scene then shows <see cref="totalTime"/>.</summary>
    public static bool isTrackingTotalPlayTime;

    /// <summary>
    /// Level of each bought upgrade by key; an absent key is level 0. Keys are only added or the map cleared,
    /// never removed one by one, so it enumerates (and saves) in the order the keys were bought.
    /// </summary>
    public static readonly Dictionary<string, int> upgrades = new();

    /// <summary>Upgrades whose maximum is not <see cref="DEFAULT_UPGRADE_MAX_LEVEL"/>.</summary>
    public static readonly Dictionary<string, int> upgradeMaxLevels = new() { [U_ZAZEDAZAVO_SWORD] = SWORD_UPGRADE_MAX_LEVEL };

    /// <summary>Each upgrade's title term by key.</summary>
    public static readonly Dictionary<string, string> upgradeTitles = new();

    /// <summary>Each upgrade's description term by key; a key outside it has neither title nor description.</summary>
    public static readonly Dictionary<string, string> upgradeDescriptions = new();

    /// <summary>
    /// Per unit index (0 miner, 1 sword, 2 bow, 3 spear, 4 caster, 5 giant): the kind may be used in the
    /// coming battle. Never saved: an opening bought for one battle lasts one battle.
    /// </summary>
    public static readonly bool[] HeroLockState = { true, true, false, false, false, false };

    /// <summary>The stored template "CampaignData", read on the first query of a run.</summary>
    public static CampaignData? data;

    /// <summary>The last parsed record of each stored slot, by the text it was parsed from.</summary>
    private static readonly Dictionary<string, (string text, CampaignRecord record)> parsedRecords = new(StringComparer.Ordinal);

    /// <summary>The slot keys made so far, so that a query in battle builds no string.</summary>
    private static readonly Dictionary<int, string> slotKeys = new();

    /// <summary>The slot <see cref="Load"/> last read in this run; -1 before the first.</summary>
    private static int loadedSlot = -1;

    /// <summary>Modifiers of the campaign and endless battles by difficulty.</summary>
    public DifficultyModifiers normalModifiers = new();

    public DifficultyModifiers hardModifiers = new();

    public DifficultyModifiers insaneModifiers = new();

    /// <summary>Modifiers of tournament battles by difficulty.</summary>
    public DifficultyModifiers normalTournamentModifiers = new();

    public DifficultyModifiers hardTournamentModifiers = new();

    public DifficultyModifiers insaneTournamentModifiers = new();

    private static readonly DifficultyModifiers neutralModifiers = new();

    /// <summary>The preference key of a slot's record: "campaign" and the slot number.</summary>
    public static string SlotKey(int slot)
    {
        if (!slotKeys.TryGetValue(slot, out var key))
        {
            key = "campaign" + slot.ToString(CultureInfo.InvariantCulture);
            slotKeys.Add(slot, key);
        }
        return key;
    }

    /// <summary>
    /// Makes a slot the active one; a change of slot first makes the campaign map draw its trail anew.
    /// It loads nothing.
    /// </summary>
    public static void SetSaveSlot(int slot)
    {
        if (slot != saveSlotIndex)
        {
            ProgressNotices.SaveSlotChanging();
        }
        saveSlotIndex = slot;
    }

    /// <summary>The active slot's preference key.</summary>
    public static string GetSaveSlotFromIndex() => SlotKey(saveSlotIndex);

    /// <summary>True while the tournament's slot is active.</summary>
    public static bool IsInTournamentMode() => saveSlotIndex == TOURNAMENT_SAVE_SLOT;

    /// <summary>True while the endless mode's slot is active.</summary>
    public static bool IsInEndlessNightsMode() => saveSlotIndex == ENDLESS_NIGHTS_SAVE_SLOT;

    /// <summary>True once the tutorial's statue phase has ended in any run (<see cref="TUTORIAL_SEEN_KEY"/>).</summary>
    public static bool HasSeenTutorial() => PlayerPrefs.GetInt(TUTORIAL_SEEN_KEY, 0) == 1;

    /// <summary>Stores that the tutorial's statue phase has ended, and saves the preferences.</summary>
    public static void SetTutorialSeen()
    {
        PlayerPrefs.SetInt(TUTORIAL_SEEN_KEY, 1);
        PlayerPrefs.Save();
    }

    /// <summary>True when one of the three campaign slots holds a record (the mode slots do not count).</summary>
    public static bool DoesACampaignSaveExist() => PlayerPrefs.HasKey(SlotKey(0)) || PlayerPrefs.HasKey(SlotKey(1)) || PlayerPrefs.HasKey(SlotKey(2));

    /// <summary>
    /// Re-reads the active slot into the statics. The slot's own fields start from their defaults and take
    /// what the record holds; the difficulty, the selected level, the tracking flag and the total time keep
    /// their values unless the record has them. A slot without a record gets one at once, from the statics as
    /// they then stand. A record that cannot be read leaves the defaults, and its text is kept under the
    /// slot's key + ".unreadable" before any save can write over it.
    /// </summary>
    public static void Load()
    {
        loadedSlot = saveSlotIndex;
        if (!data)
        {
            data = Resources.Load<CampaignData>(DATA_PATH);
        }
        InitUpgrades();
        level = 1;
        time = 0f;
        upgradePoints = 0;
        hasShownAttackTip = false;
        hasShownDefendTip = false;
        isCampaignFinished = false;
        upgrades.Clear();
        var key = GetSaveSlotFromIndex();
        if (!PlayerPrefs.HasKey(key))
        {
            Save();
            LoadgData();
            return;
        }
        var text = PlayerPrefs.GetString(key);
        var record = Parsed(key, text);
        record.Reading.KeepAside(text);
        Apply(record);
        LoadgData();
    }

    /// <summary>
    /// Writes the active slot's record from the statics and flushes the preferences. A stored slot not read yet
    /// in this run is read first, so the defaults of a slot never loaded are not written over its record: the
    /// statics changed before that read give way to the record, as at any query (with a log line). A slot with
    /// no record gets the statics as they stand, and counts as read from then on.
    /// </summary>
    public static void Save()
    {
        var key = GetSaveSlotFromIndex();
        if (loadedSlot != saveSlotIndex && PlayerPrefs.HasKey(key))
        {
            Debug.Log("CampaignData: " + key + " is saved before it was read; it is read first, so the stored record stands");
            Load();
        }
        loadedSlot = saveSlotIndex;
        PlayerPrefs.SetString(key, RecordText());
        PlayerPrefs.Save();
    }

    /// <summary>The active slot's record text as the statics now stand.</summary>
    public static string RecordText() => CampaignRecord.Write(level, difficulty, upgradePoints, time, hasShownAttackTip, hasShownDefendTip,
        isCampaignFinished, finishedCampaignLevelSelected, isTrackingTotalPlayTime, totalTime, upgrades);

    /// <summary>Reloads the active slot and returns the stored template with the modifier sets.</summary>
    public static CampaignData? GetData()
    {
        Load();
        return data;
    }

    /// <summary>Sets the difficulty in memory; the caller saves.</summary>
    public static void SetDifficulty(int value) => difficulty = value;

    /// <summary>The shown name of a difficulty: the translation of "Normal", "Hard" or "Insane"; "" for any other value.</summary>
    public static string DifficultyToString(int value) => value switch
    {
        0 => Localization.GetTranslation("Normal"),
        1 => Localization.GetTranslation("Hard"),
        2 => Localization.GetTranslation("Insane"),
        _ => "",
    };

    /// <summary>The upgrade points granted on reaching a level, by difficulty.</summary>
    public static SecureInt GetDefaultPoint(int reached)
    {
        var early = reached <= FREE_SWORD_UPGRADE_LEVEL;
        return difficulty switch
        {
            0 => early ? 1 : 2,
            1 => early ? 2 : 3,
            2 => early ? 3 : 4,
            _ => 1,
        };
    }

    /// <summary>
    /// Advances the active slot by one level and grants its points (held within 0 to 99); past the last
    /// level it stays at the last one, marks the campaign finished (the points stay granted) and returns
    /// false. Reaching level 4 also buys one level of the sword upgrade and hands its point back, so that
    /// level costs nothing; a sword already at its maximum refuses with "Error" and the point comes back
    /// anyway, within the cap. All of it changes memory first and is saved once, so no crash can keep half of it.
    /// </summary>
    public static bool NextLevel()
    {
        level++;
        GrantUpgradePoints(GetDefaultPoint(level));
        if (level > levels.Length)
        {
            level = levels.Length;
            isCampaignFinished = true;
            Save();
            return false;
        }
        if (level == FREE_SWORD_UPGRADE_LEVEL)
        {
            // Not through Upgrade: its reload would drop the level advance that is not saved yet.
            RaiseOneLevel(U_ZAZEDAZAVO_SWORD);
            GrantUpgradePoints(1);
        }
        Save();
        return true;
    }

    /// <summary>
    /// Adds upgrade points in memory, held within 0 to <see cref="MAX_UPGRADE_POINTS"/>: the slot's reader
    /// takes no more, so a grant past the cap would be lost at the next load instead of now.
    /// </summary>
    public static void GrantUpgradePoints(int points) => upgradePoints = Math.Clamp(Counts.Add(upgradePoints, points), 0, MAX_UPGRADE_POINTS);

    /// <summary>One level back, in memory only, with no lower bound (a map developer key).</summary>
    public static bool PreviousLevel()
    {
        level--;
        return true;
    }

    /// <summary>Deletes the active slot's record and starts it afresh (the fresh record is written at once).</summary>
    public static void Reset()
    {
        PlayerPrefs.DeleteKey(GetSaveSlotFromIndex());
        PlayerPrefs.Save();
        level = 1;
        time = 0f;
        upgradePoints = 0;
        upgrades.Clear();
        Load();
    }

    /// <summary>The same as <see cref="Reset"/>.</summary>
    public static void ResetTour() => Reset();

    /// <summary>
    /// Deletes a slot's record and clears the active slot's level, points and upgrades in memory, whichever
    /// slot was deleted; nothing is reloaded or saved and the time stays.
    /// </summary>
    public static void ResetSlot(int slot)
    {
        PlayerPrefs.DeleteKey(SlotKey(slot));
        PlayerPrefs.Save();
        level = 1;
        upgradePoints = 0;
        upgrades.Clear();
    }

    /// <summary>Deletes a slot that holds a record; nothing for one that does not.</summary>
    public static void DeleteSaveSlot(int slot)
    {
        if (PlayerPrefs.HasKey(SlotKey(slot)))
        {
            PlayerPrefs.DeleteKey(SlotKey(slot));
            ResetSlot(slot);
        }
    }

    /// <summary>That slot's stored finished flag; false without one.</summary>
    public static bool GetSaveSlotIsFinished(int slot) => Stored(slot)?.isCampaignFinished ?? false;

    /// <summary>That slot's stored level; 0 without one.</summary>
    public static int GetSaveSlotMaxFinishLevelid(int slot) => Stored(slot)?.level ?? 0;

    /// <summary>That slot's stored level; -1 without one.</summary>
    public static int GetSaveSlotProgress(int slot) => Stored(slot)?.level ?? -1;

    /// <summary>That slot's stored campaign time; 0 without one.</summary>
    public static float GetSaveSlotTime(int slot) => Stored(slot)?.time ?? 0f;

    /// <summary>That slot's stored difficulty; -1 without one.</summary>
    public static int GetSaveSlotDifficulty(int slot) => Stored(slot)?.difficulty ?? -1;

    /// <summary>
    /// The stored record of any slot, read from its text without touching the statics; null when the slot
    /// has none. An unreadable text reads as a record without fields.
    /// </summary>
    public static CampaignRecord? Stored(int slot)
    {
        var key = SlotKey(slot);
        return PlayerPrefs.HasKey(key) ? Parsed(key, PlayerPrefs.GetString(key)) : null;
    }

    /// <summary>Every upgrade the armory sells: its key, its title term and its description term.</summary>
    private static readonly ImmutableArray<(string Key, string Title, string Description)> UpgradeTable =
    [
        (U_MINER_BAG, "Miner Bag", "Miner Bag Description"),
        (U_MINER_PICKAXE, "Miner Pick Axe", "Miner Pickaxe Description"),
        (U_STATUE_INCOME, "Statue Crown", "Statue Income Description"),
        (U_STATUE_HEALTH, "Statue Size", "Statue Health Description"),
        (U_CASTLE_ARCHER, "Castle Archer", "Castle Archer Description"),
        (U_ZAZEDAZAVO_SWORD, "Zazedazavo Sword", "Zazedazavo Sword Description"),
        (U_ZAZEDAZAVO_SPEED, "Zazedazavo Helmet", "Zazedazavo Speed Description"),
        (U_ZAZARODU_ARROW, "Zazarodu Quiver", "Zazarodu Arrow Description"),
        (U_RIDIZOZA_HELMET, "Ridizoza Helmet", "Ridizoza Helmet Description"),
        (U_RIDIZOZA_SPEAR, "Ridizoza Spear", "Ridizoza Spear Description"),
        (U_RIDIZOZA_SHIELD, "Ridizoza Shield", "Ridizoza Shield Description"),
        (U_RAREVUDA_SUMMON, "Rarevuda Hat", "Rarevuda Summon Description"),
        (U_RAREVUDA_STUN, "Rarevuda Staff", "Rarevuda Stun Description"),
        (U_GIANT_HEALTH, "Giant Growth", "Giant Health Description"),
        (U_ENDLESS_BARRICADE, "Endless Barricade Title", "Endless Barricade Description"),
    ];

    /// <summary>Fills the upgrade tables: the sword's maximum and every upgrade's title and description terms.</summary>
    public static void InitUpgrades()
    {
        upgradeMaxLevels[U_ZAZEDAZAVO_SWORD] = SWORD_UPGRADE_MAX_LEVEL;
        upgradeDescriptions.Clear();
        foreach (var (key, title, description) in UpgradeTable)
        {
            AddUpgrade(key, title, description);
        }
    }

    /// <summary>True for a key of the upgrade table, one the armory can sell.</summary>
    public static bool IsUpgrade(string key)
    {
        foreach (var entry in UpgradeTable)
        {
            if (entry.Key == key)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The level bought of an upgrade in the active slot (reloaded first); 0 when never bought.</summary>
    public static int GetUpgradeLevel(string key)
    {
        Load();
        return upgrades.TryGetValue(key, out var value) ? value : 0;
    }

    /// <summary>An upgrade's maximum level: 4 for the sword, 3 for any other text.</summary>
    public static int GetUpgradeMaxLevel(string key)
    {
        Load();
        return MaxLevelOf(key);
    }

    /// <summary>An upgrade's title term; "" for a key outside the table.</summary>
    public static string GetUpgradeTitle(string key)
    {
        Load();
        return upgradeDescriptions.ContainsKey(key) && upgradeTitles.TryGetValue(key, out var title) ? title : "";
    }

    /// <summary>An upgrade's description term; "" for a key outside the table.</summary>
    public static string GetUpgradeDescription(string key)
    {
        Load();
        return upgradeDescriptions.TryGetValue(key, out var description) ? description : "";
    }

    /// <summary>
    /// Spends one point to raise an upgrade one level and saves; returns the level it then has. Without a
    /// point it plays "Error" and returns 0; at its maximum it plays "Error", keeps the point and returns the
    /// maximum. A key outside the table starts at level 1 like any other.
    /// </summary>
    public static int Upgrade(string key)
    {
        if (upgradePoints <= 0)
        {
            PlayUpgradeSound("Error");
            return 0;
        }
        Load();
        var next = RaiseOneLevel(key);
        Save();
        return next;
    }

    /// <summary>Spends one point without raising anything (the armory's barricade); false, with no sound, when none is left.</summary>
    public static bool SpendUpgradePoint()
    {
        if (upgradePoints <= 0)
        {
            return false;
        }
        Load();
        upgradePoints--;
        Save();
        return true;
    }

    /// <summary>
    /// The modifiers of the active slot's difficulty, reloaded first: the tournament's three sets on the
    /// tournament slot, the campaign's otherwise (the endless mode too); a difficulty outside 0-2 takes the
    /// insane set. Never none: without the data template the neutral record answers.
    /// </summary>
    public static DifficultyModifiers GetDifficultyModifier()
    {
        var template = GetData();
        if (!template)
        {
            return neutralModifiers;
        }
        if (IsInTournamentMode())
        {
            return difficulty switch
            {
                0 => template!.normalTournamentModifiers,
                1 => template!.hardTournamentModifiers,
                _ => template!.insaneTournamentModifiers,
            };
        }
        return difficulty switch
        {
            0 => template!.normalModifiers,
            1 => template!.hardModifiers,
            _ => template!.insaneModifiers,
        };
    }

    /// <summary>The most levels finished by one of the three stored campaigns (never the statics in memory).</summary>
    public static int GetMaxFinishedLevel() => Math.Max(FinishedLevelsOf(0), Math.Max(FinishedLevelsOf(1), FinishedLevelsOf(2)));

    /// <summary>The levels finished over the three stored campaigns, and the tournament's crowns.</summary>
    public static SecureInt GetTotalFinishedLevels() =>
        FinishedLevelsOf(0) + FinishedLevelsOf(1) + FinishedLevelsOf(2) + Math.Max(0, TournamentData.TotalCrowns());

    public static bool CanUseArcherOfLevel() => GetMaxFinishedLevel() > 0;

    public static bool CanUseRidizozaOfLevel() => GetMaxFinishedLevel() > 3;

    public static bool CanUserarevudaOfLevel() => GetMaxFinishedLevel() > 5;

    public static bool CanUseGiantOfLevel() => GetMaxFinishedLevel() > 8;

    /// <summary>The bow kind may be built: one campaign level finished in any slot, or opened for this battle.</summary>
    public static bool CanUseArcher() => CanUseArcherOfLevel() || HeroLockState[2];

    /// <summary>The spear kind may be built: four levels finished, or opened for this battle.</summary>
    public static bool CanUseRidizoza() => CanUseRidizozaOfLevel() || HeroLockState[3];

    /// <summary>The stun caster may be built: six levels finished, or opened for this battle.</summary>
    public static bool CanUserarevuda() => CanUserarevudaOfLevel() || HeroLockState[4];

    /// <summary>The giant may be built: nine levels finished, or opened for this battle.</summary>
    public static bool CanUseGiant() => CanUseGiantOfLevel() || HeroLockState[5];

    /// <summary>Drops the openings granted for one battle: the locks follow the stored campaign progress alone.</summary>
    public static void ResetHeroLockState()
    {
        HeroLockState[2] = CanUseArcherOfLevel();
        HeroLockState[3] = CanUseRidizozaOfLevel();
        HeroLockState[4] = CanUserarevudaOfLevel();
        HeroLockState[5] = CanUseGiantOfLevel();
    }

    /// <summary>Back to a fresh run: slot 0 at level 1, nothing bought, nothing shown, nothing parsed.</summary>
    public static void ResetForNewRun()
    {
        saveSlotIndex = 0;
        level = 1;
        difficulty = 0;
        upgradePoints = 0;
        time = 0f;
        totalTime = 0f;
        hasShownAttackTip = false;
        hasShownDefendTip = false;
        isCampaignFinished = false;
        finishedCampaignLevelSelected = 13;
        isTrackingTotalPlayTime = false;
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = "level" + (i + 1).ToString(CultureInfo.InvariantCulture);
        }
        upgrades.Clear();
        upgradeMaxLevels.Clear();
        upgradeMaxLevels[U_ZAZEDAZAVO_SWORD] = SWORD_UPGRADE_MAX_LEVEL;
        upgradeTitles.Clear();
        upgradeDescriptions.Clear();
        parsedRecords.Clear();
        slotKeys.Clear();
        loadedSlot = -1;
        data = null;
        HeroLockState[0] = true;
        HeroLockState[1] = true;
        HeroLockState[2] = false;
        HeroLockState[3] = false;
        HeroLockState[4] = false;
        HeroLockState[5] = false;
        ResetWallet();
    }

    /// <summary>Finished levels of one stored campaign: 12 once finished, else its level less one, else 0.</summary>
    private static int FinishedLevelsOf(int slot)
    {
        var record = Stored(slot);
        if (record == null)
        {
            return 0;
        }
        if (record.isCampaignFinished == true)
        {
            return NUMBER_OF_LEVELS;
        }
        return record.level is int stored && stored > 0 ? stored - 1 : 0;
    }

    internal static int MaxLevelOf(string key) => upgradeMaxLevels.TryGetValue(key, out var max) ? max : DEFAULT_UPGRADE_MAX_LEVEL;

    /// <summary>The upgrade steps between the reload and the save: one level up for one point, or "Error" at the maximum.</summary>
    private static int RaiseOneLevel(string key)
    {
        var current = upgrades.TryGetValue(key, out var value) ? value : 0;
        var maximum = MaxLevelOf(key);
        var next = Math.Min(maximum, current + 1);
        string sound;
        if (current < next)
        {
            upgrades[key] = next;
            upgradePoints--;
            sound = next == maximum ? "ArmoryUpgradeMax" : "ArmoryUpgrade";
        }
        else
        {
            sound = "Error";
        }
        PlayUpgradeSound(sound);
        return next;
    }

    private static void PlayUpgradeSound(string sound)
    {
        var camera = Camera.main;
        var position = camera ? camera.transform.position : Vector3.zero;
        SoundManager.PlayRandomSound(sound, position, 1f, false, 1, SoundManager.MIXER_GROUP.UI);
    }

    private static void AddUpgrade(string key, string title, string description)
    {
        upgradeTitles[key] = title;
        upgradeDescriptions[key] = description;
    }

    /// <summary>The record parsed from a slot's text, parsed again only when the text changed; what it found is logged once per text.</summary>
    private static CampaignRecord Parsed(string key, string text)
    {
        if (parsedRecords.TryGetValue(key, out var cached) && string.Equals(cached.text, text, StringComparison.Ordinal))
        {
            return cached.record;
        }
        var record = CampaignRecord.Parse(key, text);
        record.Reading.Log();
        parsedRecords[key] = (text, record);
        return record;
    }

    /// <summary>Overwrites the statics with every field the record holds.</summary>
    private static void Apply(CampaignRecord record)
    {
        Take(ref level, record.level);
        Take(ref difficulty, record.difficulty);
        Take(ref time, record.time);
        Take(ref upgradePoints, record.upgradePoints);
        Take(ref hasShownDefendTip, record.hasShownDefendTip);
        Take(ref hasShownAttackTip, record.hasShownAttackTip);
        Take(ref isCampaignFinished, record.isCampaignFinished);
        Take(ref finishedCampaignLevelSelected, record.finishedCampaignLevelSelected);
        Take(ref isTrackingTotalPlayTime, record.isTrackingTotalPlayTime);
        Take(ref totalTime, record.totalTime);
        if (record.upgrades != null)
        {
            upgrades.Clear();
            foreach (var (key, value) in record.upgrades)
            {
                upgrades[key] = value;
            }
        }
    }

    private static void Take<T>(ref T field, T? stored)
        where T : struct
    {
        if (stored.HasValue)
        {
            field = stored.Value;
        }
    }
}
