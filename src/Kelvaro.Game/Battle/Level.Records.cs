namespace Kelvaro;

/// <summary>
/// The level's records: the mode and level types, the gold layout, a side's variables, spawn groups,
/// unit overrides and the commander's build targets.
/// </summary>
public partial class Level
{
    /// <summary>Which mode a battle belongs to.</summary>
    public enum GAME_TYPE
    {
        CAMPAIGN = 0,
        TOURNAMENT = 1,
        ENDLESS_NIGHTS = 2,
    }

    /// <summary>
    /// STANDARD gives the enemy castle-side mines, extra miners and a commander that acts; DEFENCE removes
    /// the enemy statue; LAST_MAN_STANDING hides both statues and decides by population.
    /// </summary>
    public enum LEVEL_TYPE
    {
        STANDARD = 0,
        DEFENCE = 1,
        ATTACK = 2,
        ARENA = 3,
        LAST_MAN_STANDING = 4,
    }

    /// <summary>The mine layout.</summary>
    public enum GOLD_DISTRIBUTION_TYPE
    {
        STANDARD = 0,
        NONE = 1,
        GOLD_RUSH = 2,
        LIMITED = 3,
    }

    /// <summary>One side's settings, shared by reference with the team built from it.</summary>
    public class TeamVariables
    {
        /// <summary>The statue template of this side.</summary>
        public GameObject? statue;

        /// <summary>The statue's health and maximum health.</summary>
        [Min(0)]
        public int statueHealth;

        /// <summary>The side's gold when the battle is set up; it replaces the team's default.</summary>
        [Min(0), Max(Game.MAX_GOLD)]
        public int startingGold;

        /// <summary>The commander's attack threshold.</summary>
        [Min(0), Max(Game.POPULATION_LIMIT)]
        public int aiAttackMilitaryPopulationTarget;

        /// <summary>The kinds this side may build.</summary>
        public Unit.Type[] unitTypes = Array.Empty<Unit.Type>();

        /// <summary>Units built at once when the battle begins, in order.</summary>
        [MaxCount(Game.POPULATION_LIMIT)]
        public Unit.Type[] startingUnits = Array.Empty<Unit.Type>();

        /// <summary>Per-kind overrides applied when a unit is built.</summary>
        public UnitOverrides[] customUnits = Array.Empty<UnitOverrides>();

        /// <summary>The commander's wanted count per kind.</summary>
        public AiBuildTarget[] buildTargets = Array.Empty<AiBuildTarget>();

        /// <summary>Timed reinforcements (only the enemy's are used).</summary>
        public SpawnGroup[] spawnGroups = Array.Empty<SpawnGroup>();
    }

    /// <summary>A timed reinforcement.</summary>
    public class SpawnGroup
    {
        /// <summary>False in the template; set once the group has come.</summary>
        public bool hasSpawned;

        /// <summary>Seconds of the level's spawn timer after which the group comes.</summary>
        [Min(0)]
        public float time;

        /// <summary>The kinds built at once when the group comes; no more than a full army, since they all arrive in one frame.</summary>
        [MaxCount(Game.POPULATION_LIMIT)]
        public Unit.Type[] units = Array.Empty<Unit.Type>();
    }

    /// <summary>Per-kind overrides applied when a unit is built.</summary>
    public class UnitOverrides
    {
        public Unit.Type unit;
        [ContentKey(GameContentKeys.UnitAttachment, Scope = Unit.SLOT_HELMET)]
        public string slot_helm = "";
        [ContentKey(GameContentKeys.UnitAttachment, Scope = Unit.SLOT_WEAPON)]
        public string slot_weapon = "";
        [ContentKey(GameContentKeys.UnitAttachment, Scope = Unit.SLOT_QUIVER)]
        public string slot_quiver = "";
        [ContentKey(GameContentKeys.UnitAttachment, Scope = Unit.SLOT_BAG)]
        public string slot_bag = "";
        [ContentKey(GameContentKeys.UnitAttachment, Scope = Unit.SLOT_ARROW)]
        public string slot_arrow = "";
        [Min(0)]
        public float damageMultiplier = 1f;
        [Min(0)]
        public float healthMultiplier = 1f;
        [Min(0)]
        public float minerBagSizeMultiplier = 1f;
        [Min(0)]
        public float minerMiningRateMultiplier = 1f;
    }

    /// <summary>The computer commander's wanted count of one kind.</summary>
    public class AiBuildTarget
    {
        public Unit.Type unitType;
        [Min(0), Max(Game.POPULATION_LIMIT)]
        public int numberOfUnit;
    }
}
