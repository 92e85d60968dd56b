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
    public static readonly ImmutableArray<Unit.Type> BuildableKinds =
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

    /// <summary>The stance tips shown in this battle that the slot's record does not hold yet (<see cref="RecordShownTips"/>).</summary>
    [NonSerialized]
    private bool attackTipShown;

    [NonSerialized]
    private bool defendTipShown;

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
    /// Adds the kinds this level's battle fields from its own records and script (see <see cref="FieldedKinds"/>):
    /// here both sides' kinds, starting units and timed groups, the desperation group and the barricade. It is
    /// asked of the level template before the battle is built, so it reads records, not the battle; a level whose
    /// script builds other kinds adds them.
    /// </summary>
    public virtual void AddFieldedKinds(FieldedKinds kinds)
    {
        kinds.Add(friendlyTeam);
        kinds.Add(enemyTeam);
        kinds.Add(desperationSpawnGroup.units);
        if (hasBarricades)
        {
            kinds.Add(Unit.Type.BARRICADE);
        }
    }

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
            friendlyTeam.unitTypes = [.. BuildableKinds];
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

}
