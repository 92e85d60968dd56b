namespace Kelvaro;

/// <summary>
/// The achievement table. Unlocking is idempotent: the first unlock records the achievement and logs
/// it, later calls change nothing stored. Held in memory for the run; no game-services account is signed in.
/// </summary>
public static class AchievementsData
{
    /// <summary>The achievements, by their stored values.</summary>
    public enum AchievementType
    {
        FINISH_NORMAL = 0,
        FINISH_HARD = 1,
        FINISH_INSANE = 2,
        FIRST_KILL_AS_ZAZEDAZAVO = 3,
        FIRST_KILL_AS_ARCHER = 4,
        FIRST_KILL_AS_RIDIZOZA = 5,
        FIRST_KILL_AS_RAREVUDA = 6,
        FIRST_KILL_AS_GIANT = 7,
        DAMAGE_FROM_BEHIND = 8,
        THROW_A_SPEAR = 9,
        SWORD_JUMP = 10,
        DROP_OFF_GOLD = 11,
        MAX_POPULATION = 12,
        EIGHT_MINERS = 13,
        PHALANX = 14,
        ARCHER_CLAN = 15,
        FULL_MINER = 16,
        FULL_ZAZARODU = 17,
        FULL_ZAZEDAZAVO = 18,
        FULL_RIDIZOZA = 19,
        FULL_RAREVUDA = 20,
        FULL_STATUE = 21,
        FULL_GIANT = 22,
        DONT_NEED_NO_UPGRADES = 23,
        ENDLESS_NIGHT_BARRICADE = 39,
    }

    private static readonly HashSet<AchievementType> unlocked = new(EnumComparer<AchievementType>.Instance);

    /// <summary>Records an achievement the first time it is earned.</summary>
    public static void Unlock(AchievementType achievement)
    {
        if (!unlocked.Add(achievement))
        {
            return;
        }
        Debug.Log("Unlock: " + achievement);
    }

    /// <summary>True once the achievement has been unlocked.</summary>
    public static bool IsUnlocked(AchievementType achievement) => unlocked.Contains(achievement);

    /// <summary>Forgets every unlock (a fresh run).</summary>
    public static void ResetForNewRun() => unlocked.Clear();
}
