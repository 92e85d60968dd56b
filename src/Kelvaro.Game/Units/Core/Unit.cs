using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>
/// The script at the root of every battle combatant, of both statues and of the barricade: its tuning (set
/// on the stored unit template), its running state, its engine components and its decision-making. Units
/// are pooled: a team takes an instance with <see cref="CreateUnit"/>, readies it with <see cref="Init"/>,
/// and a dead unit's object is deactivated 25 s after its death, which hands it back to its pool. A reused
/// instance keeps every field that <see cref="Init"/> does not set.
/// </summary>
public partial class Unit : Behaviour, IPoolReserve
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

    /// <summary>The order in which a formation ranks its units by kind; kinds not listed rank before all.</summary>
    public static readonly ImmutableArray<Type> formationOrder =
    [
        Type.ZAZEDAZAVO_GENERAL, Type.GIANT, Type.MINION, Type.RIDIZOZA_DOZUZOV, Type.RIDIZOZA, Type.ZAZEDAZAVO,
        Type.ZAZEDAZAVO_ENDLESS_NIGHTS, Type.ARCHER, Type.RAREVUDA, Type.VILOMERA, Type.MINER, Type.STATUE,
        Type.GIANT_BOSS, Type.GIANT_LEADER, Type.RIDIZOZA_GOLD, Type.ZOMBIE, Type.ZOMBIE_RISER, Type.ZOMBIE_TANK,
        Type.ZOMBIE_THROWER, Type.ZOMBIE_RUNNER, Type.ZOMBIE_RISER_CRAWLER, Type.ZOMBIE_SHAMAN, Type.ZOMBIE_LEADER,
        Type.ZOMBIE_TANK_LEADER,
    ];

    /// <summary>The order in which the computer commander ranks the kinds it may build.</summary>
    public static readonly ImmutableArray<Type> buyOrder =
    [
        Type.GIANT, Type.RAREVUDA, Type.RIDIZOZA, Type.ZAZEDAZAVO, Type.ARCHER, Type.MINER,
    ];

    /// <summary>A unit counts as blocking for this long after its last block.</summary>
    public const float BLOCK_COOLDOWN = 0.5f;

    public const string SLOT_ARROW = "Arrow1";
    public const string SLOT_QUIVER = "Quiver1";
    public const string SLOT_BAG = "bag";
    public const string SLOT_WEAPON = "weapon";
    public const string SLOT_HELMET = "helm";

    public const float healthRegenPerSecondWhenUserControlled = 2f;
    public const float healthRegenTimePeriod = 5f;

    /// <summary>One value shared by every unit.</summary>
    public static float lastHealthRegenTime;

    public const float SKIN_STUN_REDUCTION = 0.2f;
    public const float USER_CONTROLLED_SPEED = 1.3f;
    public const float USER_CONTROLLED_EXTRA_SPEED = 1.3f;
    public const float USER_CONTROLLED_ATTACK_SPEED = 1.3f;
    public const float BONUS_TO_ZOMBIE_RATIO = 1.3f;
    public const float LIFESTEAL_RATIO = 0.1f;
    public const int USER_CONTROLLED_SPLASH_HIT_LIMIT = 4;
    public const float USER_CONTROLLED_SPLASH_RANGE = 1f;
    public const float USER_CONTROLLED_SPLASH_MODIFIER = 0.2f;
    public const float SKIN_DAMAGE_REFLECT = 0.2f;
    public const float BURN_PERIOD = 10f;
    public const float BURN_AMOUNT_PER_SECOND = 8f;
    public const float BURN_TIMES_PER_SECOND = 0.25f;
    public const float SLOW_TIME_PERIOD = 1f;
    public const float SLOW_TIMESCALE = 0.5f;
    public const float FREEZE_TIME_PERIOD = 1.3f;
    public const float FREEZE_TIMESCALE = 0f;
    public const float LEAF_BUILD_COST_DESCREASE = 0.9f;

    // The two 1-byte fields read most, declared first: a layout that packs small fields into the room left
    // after the base classes' fields takes them first.

    [NonSerialized]
    public bool hasBeenFrozen;

    /// <summary>
    /// The bar is down and shows no icon, its last health change has lapsed and no status is on the unit:
    /// each frame would find it so. Cleared by every write of <see cref="lastHealthChange"/>,
    /// <see cref="hasBeenSlowed"/>, <see cref="burnStartTime"/> and <see cref="poisonPerPeriod"/>, by a new
    /// bar or readying, and by the bar's object being shown (<see cref="HealthBar.wakesOnShow"/>).
    /// </summary>
    private bool healthBarAtRest;

    /// <summary>Working list of the splash damage.</summary>
    [NonSerialized]
    public List<Unit> targetsToHitWithSplash = new();

    [NonSerialized]
    public float burnLastBurn = float.NegativeInfinity;

    [NonSerialized]
    public float slowStartTime = float.NegativeInfinity;

    [NonSerialized]
    public float freezeStartTime = float.NegativeInfinity;

    /// <summary>The unit is undead; the zombie kinds set it.</summary>
    public bool isZombie;

    /// <summary>Gold price before discounts.</summary>
    [Min(0), Max(Game.MAX_GOLD)]
    public int cost;

    /// <summary>Whole seconds the build queue spends on the unit.</summary>
    [Min(0)]
    public int buildTime;

    /// <summary>Population places the unit takes.</summary>
    [Min(0), Max(Game.POPULATION_LIMIT)]
    public int population = 1;

    public Formation.Group formationGroup = Formation.Group.GIANTS;
    public float blockResetInterval;
    public float blockChance = 1f;

    /// <summary>Damage factor while the attacker is its team's controlled unit.</summary>
    public float userControlledDamageMultiplier = 2f;

    /// <summary>The renderer of the skeleton's object.</summary>
    [NonSerialized]
    public Renderer? skeletonRenderer;

    /// <summary>The hit box: the first box collider on the unit or below it; the health bar is placed by it.</summary>
    [NonSerialized]
    public BoxCollider2D? boxCollider2d;

    public float attackRange = 1.5f;
    public float attackRangeSecondLine = 1.5f;

    [NonSerialized]
    public float lastDamagedTime;

    /// <summary>Skeleton skin of a unit built for the enemy team.</summary>
    [ContentKey(ContentKeys.Skin)]
    public string enemySkin = "";

    /// <summary>Skeleton skin of a unit built for the player's team (and of an enemy unit without an enemy skin).</summary>
    [ContentKey(ContentKeys.Skin)]
    public string skin = "";

    public float attackPushPower = 5000f;
    public float attackDamage = 50f;

    [ContentKey(ContentKeys.Clip)]
    public string[] runAnimations = Array.Empty<string>();
    [ContentKey(ContentKeys.Clip)]
    public string[] runWhileBlockingAnimations = Array.Empty<string>();
    [ContentKey(ContentKeys.Clip)]
    public string[] standAnimations = Array.Empty<string>();
    [ContentKey(ContentKeys.Clip)]
    public string[] standWhileBlockingAnimations = Array.Empty<string>();
    [ContentKey(ContentKeys.Clip)]
    public string[] attackAnimations = Array.Empty<string>();
    [ContentKey(ContentKeys.Clip)]
    public string[] attackAnimationsSecondLine = Array.Empty<string>();
    [ContentKey(ContentKeys.Clip)]
    public string[] attackWhileBlockingAnimations = Array.Empty<string>();
    [ContentKey(ContentKeys.Clip)]
    public string[] deathAnimations = Array.Empty<string>();
    [ContentKey(ContentKeys.Clip)]
    public string[] headShotDeathAnimations = { "Death-Headshot" };
    [ContentKey(ContentKeys.Clip)]
    public string headShotFrontDeathAnimation = "Death-Headshot-Forward";
    [ContentKey(ContentKeys.Clip)]
    public string[] headShotSpearDeathAnimations = { "Death-Headshot-Ridizoza-Spear", "Death-Headshot-Spear" };
    [ContentKey(ContentKeys.Clip)]
    public string headShotSpearFrontDeathAnimation = "Death-Headshot-Forward-Spear";
    [ContentKey(ContentKeys.Clip)]
    public string[] blockAnimations = Array.Empty<string>();
    [ContentKey(ContentKeys.Clip)]
    public string[] idleAnimations = Array.Empty<string>();
    [ContentKey(ContentKeys.Clip)]
    public string[] fallAnimations = Array.Empty<string>();

    [NonSerialized]
    public float lastIdleAnimationPlayTime;

    public float idleAnimationChance = 0.0001f;
    public float idleAnimationGapTime = 8f;

    /// <summary>Clip played when the player selects the unit.</summary>
    [ContentKey(ContentKeys.Clip)]
    public string unitSelectedAnimation = "Control-Unit1";

    /// <summary>Serial number given when a team builds the unit.</summary>
    [NonSerialized]
    public int id = -1;

    /// <summary>The key of the unit's template; several templates may share a <see cref="type"/>.</summary>
    public Type prefabType;

    [NonSerialized]
    public float lastBlockTime;

    [NonSerialized]
    public bool hasRunUpdate;

    [NonSerialized]
    public Vector2 runUpdate;

    /// <summary>The skeleton's "root" slot, which shows the selection star.</summary>
    [NonSerialized]
    public Slot? starSlot;

    /// <summary>The current attack has dealt its hit already.</summary>
    [NonSerialized]
    public bool hasHit = true;

    /// <summary>The one-time part of <see cref="Init"/> has run on this instance; never cleared.</summary>
    [NonSerialized]
    public bool hasInited;

    [ContentKey(ContentKeys.Attachment, Scope = "helm")]
    public string slot_helm = "";
    [ContentKey(ContentKeys.Attachment, Scope = "weapon")]
    public string slot_weapon = "";
    [ContentKey(ContentKeys.Attachment, Scope = "Arrow1")]
    public string slot_arrow1 = "";
    [ContentKey(ContentKeys.Attachment, Scope = "bag")]
    public string slot_bag = "";
    [ContentKey(ContentKeys.Attachment, Scope = "Quiver1")]
    public string slot_quiver = "";

    /// <summary>The skeleton object's local scale, taken at the first readying.</summary>
    [NonSerialized]
    public Vector3 originalScale = Vector3.one;

    /// <summary>Height of the health bar above the hit box.</summary>
    public float healthBarHeadOffset = 0.08f;

    public float headShotBonusDamage = 30f;

    /// <summary>Incoming damage is divided by it.</summary>
    [NonSerialized]
    public float healthMutliplier = 1f;

    /// <summary>Outgoing damage is multiplied by it.</summary>
    [NonSerialized]
    public float damageMultiplier = 1f;

    [ContentKey(GameContentKeys.Sound)]
    public string spawnSound = "Spawn";
    [ContentKey(GameContentKeys.Sound)]
    public string deathSound = "Death";

    /// <summary>Sound group of a head-shot death; empty means <see cref="deathSound"/>.</summary>
    [ContentKey(GameContentKeys.Sound)]
    public string headShotDeathSound = "";

    [ContentKey(GameContentKeys.Sound)]
    public string painSound = "Pain";
    [ContentKey(GameContentKeys.Sound)]
    public string impactSound = "ImpactGeneric";
    [ContentKey(GameContentKeys.Sound)]
    public string strikeSound = "StrikeGeneric";
    [ContentKey(GameContentKeys.Sound)]
    public string blockSound = "BlockGeneric";
    [ContentKey(ContentKeys.Clip)]
    public string neutralAnimationAfterBlocking = "";

    /// <summary>The arms-only run clip, built when the instance first starts.</summary>
    [NonSerialized]
    public Animation? basicRunWithOnlyArms;

    [NonSerialized]
    public float lastGarrisonHealthTime;

    public float garrisonHealRatePerSecond = 4f;
    public float garrisonTimePeriod = 2f;

    [NonSerialized]
    public float lastDirectionChangeTime;

    public float healthPercentageToSkirmishUntil = 0.8f;

    public float attackRangeMultiplier = 1f;

    /// <summary>The skeleton's "Swoosh" slot, when it has one.</summary>
    [NonSerialized]
    public Slot? swooshSlot;

    public float poisonTimePeriod = 2f;

    [NonSerialized]
    public float lastPoisonTime;

    /// <summary>The skin whose bonuses the unit has; the enemy's units wear the empty one.</summary>
    [NonSerialized]
    public Skin? currentSkin;

    [NonSerialized]
    public float freezeTimeScale;

    /// <summary>Instances of the template copied ahead for its pool's growth.</summary>
    [Min(0)]
    public int poolGrowthReserve = AssetCache.GROWTH_RESERVE;

    /// <summary>Instances the template's pool holds per unit a field sets out with (<see cref="AssetCache.ReserveForField"/>): for kinds called up mid-fight.</summary>
    [Min(0)]
    public float poolReservePerFighter;

    /// <summary>
    /// Clip entries the unit's skeleton holds ready, so that its clip changes in a fight make none: enough
    /// for the longest queue of clips the kind builds up (an attack near its end queues itself again).
    /// </summary>
    [Min(0)]
    public int reservedTrackEntries = 6;

    // The fields the frame reads are declared together, as the last 4-byte fields and the first 1-byte
    // ones here and, below them, the last references, so that a layout grouping fields by size and keeping
    // declaration order within each group puts them on a few cache lines rather than one to a line across
    // the unit. The runtime chooses the layout and nothing here checks it: another order costs only speed.

    /// <summary>Current health; 0 or less is dead.</summary>
    [Min(0)]
    public float health = 100f;

    [Min(0)]
    public float maxHealth = 100f;

    /// <summary>The unit is stunned until this game time.</summary>
    [NonSerialized]
    public float timeStunnedTill;

    /// <summary>When the last burn started or was renewed.</summary>
    public float burnStartTime
    {
        get => burnStartedAt;
        set
        {
            burnStartedAt = value;
            healthBarAtRest = false;
        }
    }

    private float burnStartedAt = float.NegativeInfinity;

    [NonSerialized]
    public float lastRunCommand;

    [NonSerialized]
    public float blockTime;

    /// <summary>+1 facing right, -1 facing left.</summary>
    [NonSerialized]
    public float directionFacing = 1f;

    [NonSerialized]
    public float intendedRunDirection = 1f;

    /// <summary>The largest force of one run command.</summary>
    public float runPower = 50f;

    public float runModifier = 1.7f;

    /// <summary>When health last changed; drives the health bar.</summary>
    public float lastHealthChange
    {
        get => healthChangedAt;
        set
        {
            healthChangedAt = value;
            healthBarAtRest = false;
        }
    }

    private float healthChangedAt;

    public float healthBarShowTimeAfterChange = 5f;

    /// <summary>Poison damage per tick; 0 is not poisoned.</summary>
    public int poisonPerPeriod
    {
        get => poisonPerTick;
        set
        {
            poisonPerTick = value;
            healthBarAtRest = false;
        }
    }

    private int poisonPerTick;

    /// <summary>Life steal waiting to be healed on the next frame.</summary>
    [NonSerialized]
    public int lifeStealed;

    /// <summary>Body drag just after running stops.</summary>
    public float stoppingDrag;

    /// <summary>Body drag while running or stunned.</summary>
    public float runningDrag;

    /// <summary>Body drag while running with the shield up; 0 means <see cref="runningDrag"/>.</summary>
    public float blockingDrag;

    /// <summary>Body drag when standing, cheering or dead.</summary>
    public float staticDrag = 10f;

    /// <summary>The kind as the rules see it.</summary>
    public Type type;

    /// <summary>
    /// The body clip roles without one of which <see cref="IsAttacking"/> is false for this kind, taken at
    /// every readying; none when the kind does not say, and then the question is always asked.
    /// </summary>
    private ClipRole attackingNeedsRoles;

    public bool hasBeenSlowed
    {
        get => slowed;
        set
        {
            slowed = value;
            healthBarAtRest = false;
        }
    }

    private bool slowed;

    /// <summary>A zombie conversion drags the unit away.</summary>
    [NonSerialized]
    public bool isBeingReaped;

    /// <summary>
    /// The body collider is off (or there is none) since the last readying, the only thing that switches it
    /// on: the frame has nothing to switch off.
    /// </summary>
    private bool bodyColliderOff;

    /// <summary>Set while the unit is sent into garrison; see <see cref="IsGarrisoned"/>.</summary>
    [NonSerialized]
    public bool isGarrisoned;

    /// <summary>
    /// Set by the first <see cref="Kill"/> of a life and cleared by <see cref="Init"/>: a unit dies once, so
    /// a later call (a healer's event on a corpse, a second blow in one step) cannot take it out of its
    /// team twice.
    /// </summary>
    [NonSerialized]
    public bool hasBeenKilled;

    /// <summary>A copy of the bar's template made ahead of the first readying, which brings it into the scene.</summary>
    [NonSerialized]
    private PreparedInstance? preparedHealthBar;

    /// <summary>The base decision-making every readying starts with, kept across spawns.</summary>
    private Ai? plainAi;

    /// <summary>The animation-event handler the first readying subscribes, made once.</summary>
    private Action<TrackEntry, AnimationEvent>? animationEventHandler;

    // The references the frame reads, last among the references (see the note on the fields above).

    /// <summary>The owning team; none for the barricade.</summary>
    [NonSerialized]
    public Team? team;

    /// <summary>The unit's skeleton; found again among the children at the first readying.</summary>
    public SkeletonAnimation? skeletonAnimation;

    [NonSerialized]
    public Rigidbody2D? rigidbody2d;

    /// <summary>The body collider: the first 2D collider on the unit or below it.</summary>
    [NonSerialized]
    public Collider2D? collider2d;

    /// <summary>The decision-making; a new one at every readying.</summary>
    [NonSerialized]
    public Ai? ai;

    /// <summary>The unit's health bar, on its "HealthBarCanvas" child.</summary>
    [NonSerialized]
    public HealthBar? healthBar;

    /// <summary>The unit's transform, kept on the first ask (an object's transform never changes).</summary>
    private Transform? ownTransform;

    public string[] StandAnimations => standAnimations;

    public string[] DeathAnimations
    {
        get => deathAnimations;
        set => deathAnimations = value;
    }

    public bool IsBeingReaped
    {
        get => isBeingReaped;
        set => isBeingReaped = value;
    }

    /// <summary>The position of the kind in <see cref="formationOrder"/>; -1 for a kind not listed.</summary>
    public static int FormationRank(Type kind) => formationOrder.IndexOf(kind);

    public bool IsDead() => health <= 0f;

    /// <summary>False for miners and statues.</summary>
    public bool IsMilitaryUnit() => type != Type.MINER && type != Type.STATUE;

    public bool IsZombie() => isZombie;

    public void Garrison() => isGarrisoned = true;

    public void UnGarrison() => isGarrisoned = false;

    public void SetMultipliers(float healthMutliplier, float damageMultiplier)
    {
        this.healthMutliplier = healthMutliplier;
        this.damageMultiplier = damageMultiplier;
    }
}
