namespace Kelvaro;

/// <summary>The base of every battle level. (Outline: the level framework fills it in.)</summary>
public class Level : Behaviour
{
    public enum GAME_TYPE
    {
        CAMPAIGN = 0,
        TOURNAMENT = 1,
        ENDLESS_NIGHTS = 2,
    }

    public enum LEVEL_TYPE
    {
        STANDARD = 0,
        DEFENCE = 1,
        ATTACK = 2,
        ARENA = 3,
        LAST_MAN_STANDING = 4,
    }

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
        public GameObject? statue;
        public int statueHealth;
        public int startingGold;
        public int aiAttackMilitaryPopulationTarget;
        public Unit.Type[] unitTypes = Array.Empty<Unit.Type>();
        public Unit.Type[] startingUnits = Array.Empty<Unit.Type>();
        public UnitOverrides[] customUnits = Array.Empty<UnitOverrides>();
        public AiBuildTarget[] buildTargets = Array.Empty<AiBuildTarget>();
        public SpawnGroup[] spawnGroups = Array.Empty<SpawnGroup>();
    }

    /// <summary>A timed reinforcement.</summary>
    public class SpawnGroup
    {
        public bool hasSpawned;
        public float time;
        public Unit.Type[] units = Array.Empty<Unit.Type>();
    }

    /// <summary>Per-kind overrides applied when a unit is built.</summary>
    public class UnitOverrides
    {
        public Unit.Type unit;
        public string slot_helm = "";
        public string slot_weapon = "";
        public string slot_quiver = "";
        public string slot_bag = "";
        public string slot_arrow = "";
        public float damageMultiplier = 1f;
        public float healthMultiplier = 1f;
        public float minerBagSizeMultiplier = 1f;
        public float minerMiningRateMultiplier = 1f;
    }

    /// <summary>The computer commander's wanted count of one kind.</summary>
    public class AiBuildTarget
    {
        public Unit.Type unitType;
        public int numberOfUnit;
    }

    public static Level? instance;

    public LEVEL_TYPE levelType = LEVEL_TYPE.STANDARD;
    public GOLD_DISTRIBUTION_TYPE goldDistrubtionType = GOLD_DISTRIBUTION_TYPE.STANDARD;
    public TeamVariables friendlyTeam = new();
    public TeamVariables enemyTeam = new();
    public bool isDebugLevel;
    public bool hasInstantBuild;
    public bool hasBarricades;

    [NonSerialized]
    public TeamAi? enemyAi;

    [NonSerialized]
    public TeamAi? friendlyAi;

    public virtual GAME_TYPE GetGameType() => GAME_TYPE.CAMPAIGN;
}
