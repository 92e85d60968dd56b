using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>
/// The base of every battle level: both sides' records, the level type and mine layout, the briefing
/// terms and the scenery. It builds the battlefield (scenery layers, screen edges, statues, walls,
/// difficulty modifiers), creates the computer commander, sets the starting gold and keeps the middle
/// scenery layer sliding with the camera. Scripted levels and modes subclass it.
/// </summary>
public partial class Level : Behaviour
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
        public string slot_helm = "";
        public string slot_weapon = "";
        public string slot_quiver = "";
        public string slot_bag = "";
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

    /// <summary>Default wanted counts of the commander, for kinds a side's build targets do not name.</summary>
    public const int MINER_BUILD_TARGET = 5;

    public const int ZAZEDAZAVO_BUILD_TARGET = 3;
    public const int ZAZARODU_BUILD_TARGET = 3;
    public const int RIDIZOZA_BUILD_TARGET = 3;
    public const int GIANT_BUILD_TARGET = 3;
    public const int RAREVUDA_BUILD_TARGET = 3;

    /// <summary>Statues stand this far inside the inner faces of the screen edges.</summary>
    public const float STATUE_INSET = 7f;

    /// <summary>Walls stand this far inside the inner faces of the screen edges.</summary>
    public const float WALL_INSET = 1.7f;

    /// <summary>Walls lie behind every unit (units have z between -2.28 and -4.77).</summary>
    public const float WALL_DEPTH = -1f;

    /// <summary>The six buildable kinds a finished campaign offers in every battle, in button order.</summary>
    private static readonly ImmutableArray<Unit.Type> allBuildableKinds =
    [
        Unit.Type.MINER, Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.RIDIZOZA, Unit.Type.RAREVUDA, Unit.Type.GIANT,
    ];

    /// <summary>The current level; set by <see cref="LoadLevel"/> and never cleared.</summary>
    public static Level? instance;

    /// <summary>Localisation term of the level's name.</summary>
    [ContentKey(ContentKeys.Term)]
    public string title = "";

    public LEVEL_TYPE levelType = LEVEL_TYPE.STANDARD;
    public GOLD_DISTRIBUTION_TYPE goldDistrubtionType = GOLD_DISTRIBUTION_TYPE.STANDARD;

    /// <summary>Localisation term of the briefing text.</summary>
    [ContentKey(ContentKeys.Term)]
    public string description = "";

    /// <summary>Localisation term of the objective line.</summary>
    [ContentKey(ContentKeys.Term)]
    public string toWin = "";

    /// <summary>Localisation term shown on the defeat screen.</summary>
    [ContentKey(ContentKeys.Term)]
    public string tip = "";

    /// <summary>Localisation term shown on the campaign win screen.</summary>
    [ContentKey(ContentKeys.Term)]
    public string winMessage = "";

    public TeamVariables friendlyTeam = new();
    public TeamVariables enemyTeam = new();

    /// <summary>The enemy's computer commander, made by <see cref="LoadAi"/>.</summary>
    [NonSerialized]
    public TeamAi? enemyAi;

    /// <summary>A commander for the friendly side; no level makes one, the host may.</summary>
    [NonSerialized]
    public TeamAi? friendlyAi;

    /// <summary>The battle music.</summary>
    public AudioClip? backgroundMusic;

    public GameObject? backgroundPrefab;
    public GameObject? middlegroundPrefab;
    public GameObject? foregroundPrefab;

    /// <summary>Every unit at the head of a build queue is finished at once.</summary>
    public bool isDebugLevel;

    /// <summary>Build queues count down five times as fast.</summary>
    public bool hasInstantBuild;

    /// <summary>Seconds of running battle counted for the spawn groups.</summary>
    [NonSerialized]
    public float spawnGroupTimer;

    /// <summary>Stops the spawn timer (scripted levels).</summary>
    public bool pauseSpawnGroups;

    /// <summary>Suppresses the stance tips (scripted levels).</summary>
    [NonSerialized]
    public bool isInRailsTutorial;

    /// <summary>The last tutorial line shown.</summary>
    [NonSerialized]
    public string currentMessage = "";

    /// <summary>The tournament opponent, set by the tournament level.</summary>
    [NonSerialized]
    public Personality? personality;

    /// <summary>The enemy statue's health fraction below which the desperation group comes.</summary>
    public float castleHealthPercentageToSpawnDesperationSpawnGroup = 0.3f;

    /// <summary>The once-only reinforcement (its time is not used).</summary>
    public SpawnGroup desperationSpawnGroup = new();

    [NonSerialized]
    public Bounds foregroundBounds;

    [NonSerialized]
    public Bounds middlegroundBounds;

    /// <summary>The x range the middleground slides over (only x and width are used).</summary>
    [NonSerialized]
    public Rect middlegroundMovingArea;

    [NonSerialized]
    public GameObject? backgroundObject;

    [NonSerialized]
    public GameObject? middlegroundObject;

    [NonSerialized]
    public GameObject? foregroundObject;

    /// <summary>A picture the HUD puts on the sword build button.</summary>
    public Sprite? clubManSprite;

    /// <summary>Place a barricade at start-up.</summary>
    public bool hasBarricades;

    /// <summary>Campaign, tournament or endless.</summary>
    public virtual GAME_TYPE GetGameType() => GAME_TYPE.CAMPAIGN;

    /// <summary>
    /// Builds the battlefield, in an order where each step uses the earlier ones: the scenery and screen
    /// edges, both statues, both walls, the HUD's build buttons, the difficulty modifiers. False when a
    /// statue template, the wall template or a screen edge is missing: loading stops at that step.
    /// </summary>
    public bool LoadLevel()
    {
        if (instance && instance != this)
        {
            DestroyImmediate(instance.gameObject);
        }
        if (CampaignData.isCampaignFinished)
        {
            friendlyTeam.unitTypes = [.. allBuildableKinds];
        }
        instance = this;
        gameObject.SetActive(true);

        LoadBackground();

        var game = Game.instance;
        if (!game)
        {
            Debug.LogError("A level cannot build its battlefield without a battle controller");
            return false;
        }
        if (!game.screenEdgeLeft || !game.screenEdgeRight)
        {
            Debug.LogError("The battle controller has no screen edges");
            return false;
        }

        var enemyStatueTemplate = enemyTeam.statue;
        if (GetGameType() == GAME_TYPE.TOURNAMENT && Game.personalityToLoad && Game.personalityToLoad.statue)
        {
            enemyStatueTemplate = Game.personalityToLoad.statue;
        }
        if (!friendlyTeam.statue || !enemyStatueTemplate)
        {
            Debug.LogError("Level \"" + name + "\" lacks a statue template");
            return false;
        }
        var friendlyStatueObject = Instantiate(friendlyTeam.statue);
        var enemyStatueObject = Instantiate(enemyStatueTemplate);

        var leftFace = EdgeBounds(game.screenEdgeLeft).max.x;
        var rightFace = EdgeBounds(game.screenEdgeRight).min.x;
        var middle = (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;

        friendlyStatueObject.transform.position = new Vector3(leftFace + STATUE_INSET, middle, 0f);
        game.friendlyStatue = friendlyStatueObject.GetComponent<Statue>();
        enemyStatueObject.transform.position = new Vector3(rightFace - STATUE_INSET, middle, 0f);
        game.enemyStatue = enemyStatueObject.GetComponent<Statue>();
        Mirror(enemyStatueObject, enemyStatueTemplate);
        if (!game.friendlyStatue || !game.enemyStatue)
        {
            Debug.LogError("Level \"" + name + "\" has a statue template without a Statue component");
            return false;
        }
        game.enemyStatue.SetHealth(enemyTeam.statueHealth);
        game.friendlyStatue.SetHealth(friendlyTeam.statueHealth);

        var wallTemplate = Resources.Load("Wall");
        if (!wallTemplate)
        {
            Debug.LogError("No template \"Wall\"");
            return false;
        }
        game.friendlyWall = Instantiate(wallTemplate, new Vector3(leftFace + WALL_INSET, middle, WALL_DEPTH), Quaternion.identity);
        game.enemyWall = Instantiate(wallTemplate, new Vector3(rightFace - WALL_INSET, middle, WALL_DEPTH), Quaternion.identity);
        Mirror(game.enemyWall, wallTemplate);

        if (game.hud)
        {
            game.hud.UpdateHudForLockedUnits();
        }
        game.difficultyModifers = CampaignData.GetDifficultyModifier();
        return true;
    }

    /// <summary>
    /// Builds the three scenery layers, each optional. The background travels with the camera, the
    /// foreground sets the battlefield's ends (the screen edges are moved just outside it) and the
    /// middleground slides between them for the parallax.
    /// </summary>
    public virtual void LoadBackground()
    {
        if (backgroundPrefab)
        {
            LoadBackgroundLayer();
        }
        if (foregroundPrefab)
        {
            LoadForegroundLayer();
        }
        if (middlegroundPrefab)
        {
            LoadMiddlegroundLayer();
        }
        if (middlegroundObject && foregroundObject)
        {
            // The middleground's left end meets the foreground's; it slides over the width the
            // foreground has beyond it, with 0.05 to spare at each end.
            var shift = foregroundBounds.min.x - middlegroundBounds.min.x;
            middlegroundBounds.center = middlegroundBounds.center + new Vector3(shift, 0f, 0f);
            var position = middlegroundObject.transform.position;
            position.x += shift;
            middlegroundObject.transform.position = position;
            middlegroundMovingArea = new Rect(position.x - 0.05f, 0f, foregroundBounds.size.x - middlegroundBounds.size.x + 0.1f, 0f);
        }
        var game = Game.instance;
        if (game && game.backgroundMusic)
        {
            game.backgroundMusic.clip = backgroundMusic;
        }
    }

    /// <summary>Destroys at once the scenery layers in the scene; the inverse of <see cref="LoadBackground"/>.</summary>
    public virtual void DestroyBackground()
    {
        foreach (var tag in new[] { "Background", "Middleground", "Foreground" })
        {
            var layer = GameObject.FindWithTag(tag);
            if (layer)
            {
                DestroyImmediate(layer);
            }
        }
    }

    /// <summary>
    /// Makes the enemy's computer commander, sets both sides' starting gold, removes the enemy statue on a
    /// DEFENCE level and puts the enemy into attack stance. The friendly side gets no commander.
    /// </summary>
    public virtual void LoadAi()
    {
        var game = Game.instance;
        if (!game || game.friendlyTeam is null || game.enemyTeam is null)
        {
            return;
        }
        enemyAi = new TeamAi(game.enemyTeam);
        // Content keeps starting gold within the purse; a copy that does not still starts within it.
        game.friendlyTeam.gold = Math.Clamp(friendlyTeam.startingGold, 0, Game.MAX_GOLD);
        game.enemyTeam.gold = Math.Clamp(enemyTeam.startingGold, 0, Game.MAX_GOLD);
        if (levelType == LEVEL_TYPE.DEFENCE && game.enemyStatue)
        {
            // From here on the enemy statue, and the team's reference to it, test as absent.
            game.enemyTeam.units.Remove(game.enemyStatue);
            DestroyImmediate(game.enemyStatue.gameObject);
        }
        game.enemyTeam.Attack();
    }

    protected override void LateUpdate() => UpdateBackgroundParallax();

    /// <summary>
    /// Places the middleground for the camera: at the left of its range while the camera is at the left
    /// end of the foreground, at the right at the right end, never beyond. A foreground exactly one screen
    /// wide leaves no travel for the camera, and then the middleground stays where it is.
    /// </summary>
    public void UpdateBackgroundParallax()
    {
        if (!foregroundObject || !middlegroundObject)
        {
            return;
        }
        var camera = Camera.main;
        if (!camera)
        {
            return;
        }
        var width = Game.ScreenWidth(camera);
        var travel = foregroundBounds.size.x - width;
        if (travel == 0f)
        {
            return;
        }
        var t = Mathf.Clamp01((camera.transform.position.x - (foregroundBounds.min.x + width / 2f)) / travel);
        var position = middlegroundObject!.transform.position;
        position.x = middlegroundMovingArea.xMin + t * middlegroundMovingArea.width;
        middlegroundObject.transform.position = position;
    }

    /// <summary>
    /// The commander's wanted number of a kind: the first of the side's build targets for it, else the
    /// default (5 miners, 3 of each other buildable kind, 0 of the rest).
    /// </summary>
    public static int GetTeamAiBuildTargetForUnit(Team team, Unit.Type unitType)
    {
        foreach (var target in team.teamVariables.buildTargets)
        {
            if (target.unitType == unitType)
            {
                return target.numberOfUnit;
            }
        }
        return unitType switch
        {
            Unit.Type.MINER => MINER_BUILD_TARGET,
            Unit.Type.ZAZEDAZAVO => ZAZEDAZAVO_BUILD_TARGET,
            Unit.Type.ARCHER => ZAZARODU_BUILD_TARGET,
            Unit.Type.RIDIZOZA => RIDIZOZA_BUILD_TARGET,
            Unit.Type.GIANT => GIANT_BUILD_TARGET,
            Unit.Type.RAREVUDA => RAREVUDA_BUILD_TARGET,
            _ => 0,
        };
    }

    /// <summary>True when the larger side of the screen has at least 2048 pixels.</summary>
    public static bool ShouldLoadRetina() => Mathf.Max(Screen.width, Screen.height) >= 2048;

    private void LoadBackgroundLayer()
    {
        var old = GameObject.FindWithTag("Background");
        var layer = Instantiate(backgroundPrefab!);
        layer.tag = "Background";
        layer.name = "Background";
        var camera = Camera.main;
        if (camera)
        {
            // Parented keeping its local placement, so it travels with the camera.
            layer.transform.SetParent(camera.transform, false);
        }
        var box = new Bounds(Vector3.zero, Vector3.zero);
        foreach (var renderer in layer.GetComponentsInChildren<Renderer>(true))
        {
            if (renderer.GetComponent<ParticleSystem>())
            {
                continue;
            }
            renderer.sortingLayerName = "Stage";
            // Only the wide pieces (the sky, not a cloud) centre the background.
            if (renderer.bounds.size.x > 10f)
            {
                box = Encapsulate(box, renderer.bounds);
            }
        }
        var position = layer.transform.position;
        position.x -= box.center.x / 2f;
        layer.transform.position = position;
        if (old)
        {
            DestroyImmediate(old);
        }
        backgroundObject = layer;
    }

    private void LoadForegroundLayer()
    {
        var layer = InstantiateLayer(foregroundPrefab!, "Foreground", out var old);
        foregroundObject = layer;
        foregroundBounds = PutOnStageAndMeasure(layer, true);
        var game = Game.instance;
        if (game && game.screenEdgeLeft && game.screenEdgeRight)
        {
            // The inner faces of the edges meet the ends of the foreground.
            PlaceEdge(game.screenEdgeLeft, foregroundBounds.min.x - EdgeBounds(game.screenEdgeLeft).extents.x);
            PlaceEdge(game.screenEdgeRight, foregroundBounds.max.x + EdgeBounds(game.screenEdgeRight).extents.x);
        }
        if (old)
        {
            DestroyImmediate(old);
        }
    }

    private void LoadMiddlegroundLayer()
    {
        var layer = InstantiateLayer(middlegroundPrefab!, "Middleground", out var old);
        middlegroundObject = layer;
        middlegroundBounds = PutOnStageAndMeasure(layer, false);
        if (old)
        {
            DestroyImmediate(old);
        }
    }

    /// <summary>Makes a scenery layer at the scene root, named and tagged as the layer; finds the one it replaces.</summary>
    private static GameObject InstantiateLayer(GameObject template, string layerName, out GameObject? old)
    {
        old = GameObject.FindWithTag(layerName);
        var layer = Instantiate(template);
        layer.name = layerName;
        layer.tag = layerName;
        return layer;
    }

    /// <summary>
    /// Puts every renderer of a layer on the sorting layer "Stage" and measures the layer by the renderers
    /// that keep still: animated pieces never count, and on the foreground neither do particles nor pieces
    /// tagged "NotInBounds" (grass or birds that overhang the battlefield's ends).
    /// </summary>
    private static Bounds PutOnStageAndMeasure(GameObject layer, bool isForeground)
    {
        var box = new Bounds(Vector3.zero, Vector3.zero);
        foreach (var renderer in layer.GetComponentsInChildren<Renderer>(true))
        {
            renderer.sortingLayerName = "Stage";
            if (renderer.GetComponent<Animator>())
            {
                continue;
            }
            if (isForeground && (renderer.GetComponent<ParticleSystem>() || renderer.CompareTag("NotInBounds")))
            {
                continue;
            }
            box = Encapsulate(box, renderer.bounds);
        }
        return box;
    }

    /// <summary>
    /// Grows a box to include another. Every layer's box starts as the zero box at the origin, so the
    /// origin always lies inside it: a layer wholly on one side of the origin gets a box reaching to it.
    /// </summary>
    private static Bounds Encapsulate(Bounds box, Bounds other)
    {
        var min = new Vector3(Mathf.Min(box.min.x, other.min.x), Mathf.Min(box.min.y, other.min.y), Mathf.Min(box.min.z, other.min.z));
        var max = new Vector3(Mathf.Max(box.max.x, other.max.x), Mathf.Max(box.max.y, other.max.y), Mathf.Max(box.max.z, other.max.z));
        return new Bounds((min + max) * 0.5f, max - min);
    }

    private static Bounds EdgeBounds(GameObject edge)
    {
        var box = edge.GetComponent<BoxCollider2D>();
        return box ? box.bounds : new Bounds(edge.transform.position, Vector3.zero);
    }

    private static void PlaceEdge(GameObject edge, float x)
    {
        var position = edge.transform.position;
        edge.transform.position = new Vector3(x, position.y, position.z);
    }

    /// <summary>Mirrors a right-hand object: its x scale is the negative of its template's.</summary>
    private static void Mirror(GameObject target, GameObject template)
    {
        var scale = target.transform.localScale;
        target.transform.localScale = new Vector3(-template.transform.localScale.x, scale.y, scale.z);
    }
}
