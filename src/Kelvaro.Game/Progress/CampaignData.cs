namespace Kelvaro;

/// <summary>
/// The campaign progress of the active save slot, held in statics that the battle reads. Slots 0 to 2
/// are the player's campaigns; the tournament and the endless mode run on slots of their own, so that
/// battle code, which always reads "the" campaign, sees the mode's level, difficulty and upgrades.
/// The component itself is the stored data template "CampaignData", which carries the six sets of
/// difficulty modifiers. Progress lives in memory for the run; nothing is written to the preferences yet.
/// </summary>
public class CampaignData : Behaviour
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

    /// <summary>The active slot: 0 to 2 for campaigns, 10 tournament, 11 endless. Every run starts on 0.</summary>
    public static int saveSlotIndex;

    /// <summary>The campaign level the slot has reached, counted from 1.</summary>
    public static int level = 1;

    /// <summary>0 normal, 1 hard, 2 insane.</summary>
    public static int difficulty;

    /// <summary>Unspent upgrade points.</summary>
    public static int upgradePoints;

    /// <summary>Seconds of battle in this slot's campaign.</summary>
    public static float time;

    /// <summary>Seconds of battle over all campaigns of the slot.</summary>
    public static float totalTime;

    /// <summary>The attack-stance tip has been shown in this slot.</summary>
    public static bool hasShownAttackTip;

    /// <summary>The defend-stance tip has been shown in this slot.</summary>
    public static bool hasShownDefendTip;

    /// <summary>The slot has won the last campaign level.</summary>
    public static bool isCampaignFinished;

    /// <summary>Level of each bought upgrade by key; an absent key is level 0.</summary>
    public static readonly Dictionary<string, int> upgrades = new();

    /// <summary>
    /// Per unit index (0 miner, 1 sword, 2 bow, 3 spear, 4 caster, 5 giant): the kind may be used in the
    /// coming battle. Never saved: an opening bought for one battle lasts one battle.
    /// </summary>
    public static readonly bool[] HeroLockState = { true, true, false, false, false, false };

    /// <summary>Modifiers of the campaign and endless battles by difficulty.</summary>
    public DifficultyModifiers normalModifiers = new();

    public DifficultyModifiers hardModifiers = new();

    public DifficultyModifiers insaneModifiers = new();

    /// <summary>Modifiers of tournament battles by difficulty.</summary>
    public DifficultyModifiers normalTournamentModifiers = new();

    public DifficultyModifiers hardTournamentModifiers = new();

    public DifficultyModifiers insaneTournamentModifiers = new();

    private static readonly DifficultyModifiers neutralModifiers = new();

    /// <summary>Makes a slot the active one. It loads nothing.</summary>
    public static void SetSaveSlot(int slot) => saveSlotIndex = slot;

    /// <summary>True while the tournament's slot is active.</summary>
    public static bool IsInTournamentMode() => saveSlotIndex == TOURNAMENT_SAVE_SLOT;

    /// <summary>True while the endless mode's slot is active.</summary>
    public static bool IsInEndlessNightsMode() => saveSlotIndex == ENDLESS_NIGHTS_SAVE_SLOT;

    /// <summary>The level bought of an upgrade in the active slot; 0 when never bought.</summary>
    public static int GetUpgradeLevel(string key) => upgrades.TryGetValue(key, out var value) ? value : 0;

    /// <summary>
    /// The modifiers of the active difficulty: the tournament's three sets while the tournament slot is
    /// active, the campaign's otherwise. Never none: without the data template the neutral record answers.
    /// </summary>
    public static DifficultyModifiers GetDifficultyModifier()
    {
        var data = Resources.Load<CampaignData>("CampaignData");
        if (!data)
        {
            return neutralModifiers;
        }
        if (IsInTournamentMode())
        {
            return difficulty switch
            {
                0 => data.normalTournamentModifiers,
                1 => data.hardTournamentModifiers,
                _ => data.insaneTournamentModifiers,
            };
        }
        return difficulty switch
        {
            0 => data.normalModifiers,
            1 => data.hardModifiers,
            _ => data.insaneModifiers,
        };
    }

    /// <summary>The campaign level on whose reaching the slot is given one level of the sword upgrade.</summary>
    public const int FREE_SWORD_UPGRADE_LEVEL = 4;

    /// <summary>
    /// Advances the active slot by one level; past the last level it keeps the level at the last one,
    /// marks the campaign finished and returns false. Reaching level 4 also buys one level of the sword
    /// upgrade and hands its point back, so that level costs the player nothing.
    /// </summary>
    public static bool NextLevel()
    {
        if (level + 1 > NUMBER_OF_LEVELS)
        {
            level = NUMBER_OF_LEVELS;
            isCampaignFinished = true;
            Save();
            return false;
        }
        level++;
        if (level == FREE_SWORD_UPGRADE_LEVEL)
        {
            upgrades[U_ZAZEDAZAVO_SWORD] = GetUpgradeLevel(U_ZAZEDAZAVO_SWORD) + 1;
        }
        Save();
        return true;
    }

    /// <summary>Writes the active slot's record; never fails toward the caller.</summary>
    public static void Save()
    {
    }

    /// <summary>The most levels finished by a campaign; only the active slot is known in memory.</summary>
    public static int GetMaxFinishedLevel()
    {
        if (saveSlotIndex > 2)
        {
            return 0;
        }
        return isCampaignFinished ? NUMBER_OF_LEVELS : level - 1;
    }

    /// <summary>The bow kind may be built: one campaign level finished, or opened for this battle.</summary>
    public static bool CanUseArcher() => GetMaxFinishedLevel() > 0 || HeroLockState[2];

    /// <summary>The spear kind may be built: four campaign levels finished, or opened for this battle.</summary>
    public static bool CanUseRidizoza() => GetMaxFinishedLevel() > 3 || HeroLockState[3];

    /// <summary>The stun caster may be built: six campaign levels finished, or opened for this battle.</summary>
    public static bool CanUserarevuda() => GetMaxFinishedLevel() > 5 || HeroLockState[4];

    /// <summary>The giant may be built: nine campaign levels finished, or opened for this battle.</summary>
    public static bool CanUseGiant() => GetMaxFinishedLevel() > 8 || HeroLockState[5];

    /// <summary>Drops the openings granted for one battle: the locks follow the campaign progress alone.</summary>
    public static void ResetHeroLockState()
    {
        var finished = GetMaxFinishedLevel();
        HeroLockState[2] = finished > 0;
        HeroLockState[3] = finished > 3;
        HeroLockState[4] = finished > 5;
        HeroLockState[5] = finished > 8;
    }

    /// <summary>Back to a fresh run: slot 0 at level 1, nothing bought, nothing shown.</summary>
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
        upgrades.Clear();
        HeroLockState[0] = true;
        HeroLockState[1] = true;
        HeroLockState[2] = false;
        HeroLockState[3] = false;
        HeroLockState[4] = false;
        HeroLockState[5] = false;
    }
}
