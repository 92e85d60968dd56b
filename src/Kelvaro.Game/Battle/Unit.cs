namespace Kelvaro;

/// <summary>The base of every combatant, statue and barricade. (Outline: the unit model fills it in.)</summary>
public class Unit : Behaviour
{
    /// <summary>The unit kind; it keys unit templates, pools, build queues, level records and skins.</summary>
    public enum Type
    {
        MINION = 0,
        ZAZEDAZAVO = 1,
        ARCHER = 2,
        RIDIZOZA = 3,
        RAREVUDA = 4,
        GIANT = 5,
        MINER = 6,
        STATUE = 7,
        ZAZEDAZAVO_GENERAL = 8,
        GIANT_BOSS = 9,
        GIANT_LEADER = 10,
        RIDIZOZA_GOLD = 11,
        RIDIZOZA_ELITE = 12,
        ARCHER_ELITE = 13,
        BARRICADE = 14,
        ZOMBIE = 15,
        ZOMBIE_RISER = 16,
        ZOMBIE_TANK = 17,
        ZOMBIE_THROWER = 18,
        ZOMBIE_RUNNER = 19,
        ZOMBIE_RISER_CRAWLER = 20,
        ZOMBIE_SHAMAN = 21,
        VILOMERA = 22,
        ZOMBIE_LEADER = 23,
        ZOMBIE_TANK_LEADER = 24,
        RIDIZOZA_DOZUZOV = 25,
        ZAZEDAZAVO_ENDLESS_NIGHTS = 26,
    }

    public Type type;
    public Type prefabType;
    public int cost;
    public int buildTime;
    public int population = 1;
    public Formation.Group formationGroup = Formation.Group.GIANTS;
    public float health = 100f;
    public float maxHealth = 100f;
    public int id = -1;

    [NonSerialized]
    public Team? team;

    /// <summary>Takes an instance of the kind from its pool and activates it; null when the kind has no template.</summary>
    public static Unit? CreateUnit(Type type) => null;

    /// <summary>Readies a pooled instance for a team (none for neutral units such as the barricade).</summary>
    public virtual void Init(Team? team)
    {
        this.team = team;
    }

    public bool IsDead() => health <= 0f;
}
