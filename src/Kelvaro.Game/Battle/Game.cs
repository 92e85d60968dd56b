using System.Collections;

namespace Kelvaro;

/// <summary>
/// The battle controller of the scene "Game". It builds the battle when the scene starts (template
/// cache, level, teams, mines, barricade, camera range), holds the battle's shared state, drives both
/// teams once per physics step and offers the static depth, scale and screen helpers every battle
/// object uses. The scene must create it before any object that reads its results when it starts
/// (the battlefield input reads the selection stars), because starts follow creation order.
/// </summary>
public partial class Game : Behaviour
{
    /// <summary>Population cap of a team.</summary>
    public const int POPULATION_LIMIT = 40;

    /// <summary>
    /// The most gold a team holds. Income stops there and content keeps every gold value within it, so no
    /// sum of gold can leave the int it is kept in: a level starting a side on 2147483647 would otherwise
    /// wrap to a negative purse at its first delivery.
    /// </summary>
    public const int MAX_GOLD = 999_999;

    /// <summary>Gold of a new team before the level sets its own.</summary>
    public const int STARTING_GOLD = 500;

    /// <summary>World y of the far edge of the walkable depth band.</summary>
    public const float BATTLEFIELD_TOP = -2.2807f;

    /// <summary>World y of the near edge of the walkable depth band.</summary>
    public const float BATTLEFIELD_BOTTOM = -4.773f;

    /// <summary>Object scale at the far edge.</summary>
    public const float TOP_SCALE = 0.76f;

    /// <summary>Object scale at the near edge.</summary>
    public const float BOTTOM_SCALE = 1.14f;

    /// <summary>The level a name that no template has falls back to.</summary>
    public const string FALLBACK_LEVEL = "Level1";

    /// <summary>Seconds of unscaled time between start-up and the start of a tournament battle.</summary>
    public const float TOURNAMENT_START_DELAY = 0.01f;

    /// <summary>The current battle controller; never cleared, so it tests absent once its scene is gone.</summary>
    public static Game? instance;

    /// <summary>Name of the level template to load ("Levels/" + this name); written by the menus.</summary>
    public static string levelToLoad = FALLBACK_LEVEL;

    /// <summary>The tournament opponent of the next battle.</summary>
    public static Personality? personalityToLoad;

    /// <summary>One entry of a random sound set.</summary>
    public class SoundEffect
    {
        public AudioClip? clip;
        public float volume = 1f;
    }

    /// <summary>The battle HUD.</summary>
    public Hud? hud;

    /// <summary>The left screen edge (a box collider): the friendly castle anchor.</summary>
    public GameObject? screenEdgeLeft;

    /// <summary>The right screen edge (a box collider): the enemy castle anchor.</summary>
    public GameObject? screenEdgeRight;

    /// <summary>The panel in which the level shows tips and tutorial lines.</summary>
    public GameObject? tutorialMessage;

    /// <summary>The canvas of floating texts.</summary>
    public Canvas? screenSpaceCanvas;

    // Room made at start under the screen-space canvas for the popups shown on it during a battle.
    private const int PopupsMadeRoomFor = 64;

    /// <summary>The rectangle the statue's health bar is laid out in.</summary>
    public RectTransform? hudBoundary;

    /// <summary>The invisible scroll view that turns swipes into camera travel.</summary>
    public ScrollRect? backgroundScrollRect;

    public RectTransform? backgroundViewPort;

    public RectTransform? backgroundContent;

    /// <summary>The endless mode's night number.</summary>
    public Text? endlessNightsDay;

    /// <summary>The message shown when save-and-quit is refused.</summary>
    public GameObject? endlessNightsCanNotSaveAndQuit;

    /// <summary>The scene's template cache.</summary>
    public AssetCache? assetCache;

    [NonSerialized]
    public GameObject? star;

    [NonSerialized]
    public GameObject? enemyStar;

    [NonSerialized]
    public Team? friendlyTeam;

    [NonSerialized]
    public Team? enemyTeam;

    [NonSerialized]
    public GameObject? friendlyWall;

    [NonSerialized]
    public GameObject? enemyWall;

    [NonSerialized]
    public Statue? friendlyStatue;

    [NonSerialized]
    public Statue? enemyStatue;

    /// <summary>The active difficulty's modifiers; all ones until the level loads.</summary>
    [NonSerialized]
    public CampaignData.DifficultyModifiers difficultyModifers = new();

    /// <summary>The gold mines in creation order.</summary>
    [NonSerialized]
    public List<Mine> mines = new();

    /// <summary>The barricades in creation order.</summary>
    [NonSerialized]
    public List<Barricade> barricades = new();

    /// <summary>The endless run's bought barricade stands in this night; the night's end uses it up.</summary>
    [NonSerialized]
    private bool placedBoughtBarricade;

    /// <summary>The running unit number a team hands to each unit it builds.</summary>
    [NonSerialized]
    public int unitId;

    [NonSerialized]
    public bool hasStarted;

    [NonSerialized]
    public bool hasEnded;

    /// <summary>
    /// Set once the win handling has run. A scripted level may run it without a win call, so a battle can
    /// be won with <see cref="hasEnded"/> still false and no winning team.
    /// </summary>
    [NonSerialized]
    public bool hasRunDelayedWin;

    /// <summary>None while the battle runs; set once by the end of the battle.</summary>
    [NonSerialized]
    public Team? winningTeam;

    /// <summary>The battle music: the audio source on the controller itself.</summary>
    [NonSerialized]
    public AudioSource? backgroundMusic;

    [NonSerialized]
    public int gemReward;

    /// <summary>The range of the camera's centre; only x is used.</summary>
    [NonSerialized]
    public Bounds cameraBounds;

    /// <summary>The publisher ad group the controller holds; -1 when none.</summary>
    [NonSerialized]
    public int curgroupserialid = -1;

    /// <summary>
    /// Builds the battle, each step relying on the earlier ones: the level before the teams (which take
    /// its statues, walls and records), the teams before the mines and the commander. It ends with time
    /// stopped on the briefing scroll, or, in the tournament slot, with the battle about to start.
    /// </summary>
    protected override void Start()
    {
        PublisherBookkeeping();
        backgroundMusic = GetComponent<AudioSource>();
        SetActive(endlessNightsDay ? endlessNightsDay.gameObject : null, false);

        // The pools are filled before the level is built (their instances come first in the scene), so the kinds
        // the battle fields are read from the level it will load.
        AssetCache.Init(false, FieldedKinds.Of(LevelAhead()));
        Application.runInBackground = true;

        // The level's loading reads the screen edges and writes the statues, walls and modifiers here.
        instance = this;
        if (!LoadLevel())
        {
            return;
        }
        var level = Level.instance!;
        // The end's delayed calls and the level's tip timer are looked up and bound now, so the deciding
        // frame and a tip in mid-fight book them without doing it.
        PrepareInvoke(nameof(DelayedWin));
        PrepareInvoke(nameof(DelayedLose));
        level.PrepareInvoke(nameof(Level.HideTips));

        Time.timeScale = 0f;
        var scroll = hud ? hud!.startOfGameScroll : null;
        if (scroll)
        {
            scroll!.gameObject.SetActive(true);
            scroll.Load();
        }

        star = InstantiateNamed("Star");
        enemyStar = InstantiateNamed("EnemyStar");
        MakeTeams(level);
        if (screenSpaceCanvas)
        {
            // Gold popups are parented to the canvas when shown and stay there in the pool.
            screenSpaceCanvas!.transform.ReserveChildren(screenSpaceCanvas.transform.childCount + PopupsMadeRoomFor);
        }
        InitMines();
        InitBarricades();
        level.LoadAi();

        SetActive(tutorialMessage, false);
        if (hud)
        {
            hud.UpdateHud();
        }

        if (CampaignData.IsInTournamentMode())
        {
            SetActive(scroll ? scroll.gameObject : null, false);
            // Start-up has stopped scaled time, and nothing promises to let it run again: a call
            // scheduled on scaled time could wait for ever. The tournament waits on the unscaled clock.
            StartCoroutine(StartTournamentBattleAfterDelay());
        }

        SetUpScrollRect();
        if (screenEdgeLeft)
        {
            SetCameraPosition(screenEdgeLeft.transform.position.x, 1f);
        }
        ReportMode(level.GetGameType());
        SetActive(endlessNightsCanNotSaveAndQuit, false);
    }

    /// <summary>
    /// Finds the level object (one tagged "Level" in the scene) or creates it from "Levels/" +
    /// <see cref="levelToLoad"/>, and lets it build the battlefield. A name with no template falls back
    /// to "Level1", so a bad saved name cannot leave the battle without a way out; on the tournament slot it
    /// leads back to the tournament instead. False when no level could be loaded at all.
    /// </summary>
    public bool LoadLevel()
    {
        var placedLevel = PlacedLevel();
        if (placedLevel)
        {
            return placedLevel.LoadLevel();
        }

        var template = Resources.Load("Levels/" + levelToLoad);
        if (!template && CampaignData.IsInTournamentMode())
        {
            // A campaign level won on the tournament slot would count as the campaign's finish: the round is
            // not played, and the player is back at the ladder.
            Debug.LogError("No level template \"Levels/" + levelToLoad + "\" for the tournament round: it is not played");
            StartCoroutine(BattleRoutes.LoadScene(tournamentScene, true, LEAVE_LOADING_TIME));
            return false;
        }
        if (!template && levelToLoad != FALLBACK_LEVEL)
        {
            Debug.Log("No level template \"Levels/" + levelToLoad + "\": loading " + FALLBACK_LEVEL);
            levelToLoad = FALLBACK_LEVEL;
            template = Resources.Load("Levels/" + levelToLoad);
        }
        Debug.Log("Load level: " + levelToLoad);
        if (!template)
        {
            Debug.LogError("No level template \"Levels/" + levelToLoad + "\"");
            return false;
        }
        var levelObject = Instantiate(template);
        levelObject.name = levelToLoad;
        var level = levelObject.GetComponent<Level>();
        if (!level)
        {
            Debug.LogError("The level template \"Levels/" + levelToLoad + "\" has no Level component");
            return false;
        }
        return level.LoadLevel();
    }

    /// <summary>The level object the scene places (tagged "Level"), when it has a level component.</summary>
    private static Level? PlacedLevel()
    {
        var placed = GameObject.FindWithTag("Level");
        return placed ? placed.GetComponent<Level>() : null;
    }

    /// <summary>
    /// The level <see cref="LoadLevel"/> will build, read before it does: the placed one, else the level of the
    /// template of <see cref="levelToLoad"/> or of the fallback (none on the tournament slot); none when there is none.
    /// </summary>
    private static Level? LevelAhead()
    {
        var placed = PlacedLevel();
        if (placed)
        {
            return placed;
        }
        var template = Resources.Load("Levels/" + levelToLoad);
        if (!template && !CampaignData.IsInTournamentMode())
        {
            template = Resources.Load("Levels/" + FALLBACK_LEVEL);
        }
        return template ? template.GetComponent<Level>() : null;
    }

    /// <summary>The battle begins: time runs and the starting units are built.</summary>
    public void DelayedStartGame()
    {
        Time.timeScale = 1f;
        StartGame();
    }

    /// <summary>
    /// Begins the battle: builds both sides' starting units, friendly first, then on a standard level the
    /// enemy's extra miners. Both callers set the time scale to 1 first. A second call is refused: it
    /// would build every starting unit again.
    /// </summary>
    public void StartGame()
    {
        if (hasStarted)
        {
            Debug.Log("The battle has already started");
            return;
        }
        hasStarted = true;
        Debug.Log("Build starting units");
        var level = Level.instance;
        if (!level || friendlyTeam is null || enemyTeam is null)
        {
            return;
        }
        foreach (var type in level.friendlyTeam.startingUnits)
        {
            BuildStartingUnit(friendlyTeam, type);
        }
        foreach (var type in level.enemyTeam.startingUnits)
        {
            BuildStartingUnit(enemyTeam, type);
        }
        if (level.levelType == Level.LEVEL_TYPE.STANDARD)
        {
            for (var i = 0; i < difficultyModifers.extraMiners; i++)
            {
                BuildStartingUnit(enemyTeam, Unit.Type.MINER);
            }
        }
    }

    /// <summary>True while the global time scale is 0.</summary>
    public bool IsPaused() => Time.timeScale == 0f;

    protected override void FixedUpdate()
    {
        // Every step the friendly side decides first. Only the teams' own work runs meanwhile, so the mines'
        // survey holds until something marks a change.
        Mine.OpenSurvey();
        try
        {
            friendlyTeam?.Update();
            enemyTeam?.Update();
        }
        finally
        {
            Mine.CloseSurvey();
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && winningTeam is null)
        {
            if (BattleRoutes.ShopIsOpen())
            {
                Debug.Log("Can't use back key while shop is open");
            }
            else if (hud && hud.pauseMenu)
            {
                hud.pauseMenu.SetActive(!hud.pauseMenu.activeSelf);
            }
        }

        if (backgroundMusic && backgroundMusic.isActiveAndEnabled)
        {
            if (Time.timeScale == 0f)
            {
                if (backgroundMusic.isPlaying)
                {
                    backgroundMusic.Pause();
                }
            }
            else if (!backgroundMusic.isPlaying)
            {
                backgroundMusic.Play();
            }
        }
    }

    protected override void OnDestroy()
    {
        ReleaseEndOfBattleHold();
        QvCallback.CloseBanner(curgroupserialid);
        QvCallback.QvdataMap.Remove(curgroupserialid);
        curgroupserialid = -1;
    }

    /// <summary>Closes the controller's ad group and counts the battle for the publisher.</summary>
    private void PublisherBookkeeping()
    {
        QvCallback.CloseBanner(curgroupserialid);
        curgroupserialid = -1;
        if (!RecordData.isenterbattle)
        {
            RecordData.isenterbattle = true;
            RecordData.Record("login_enb");
        }
        QvCallback.CheckUserIsMonitor();
        QvCallback.CheckUserForBattle();
        QvCallback.DoGameTimes++;
    }

    /// <summary>Friendly on the left with direction +1, enemy on the right with -1, each the other's enemy.</summary>
    private void MakeTeams(Level level)
    {
        friendlyTeam = new Team(screenEdgeLeft!, friendlyWall!, 1, friendlyStatue, level.friendlyTeam);
        enemyTeam = new Team(screenEdgeRight!, enemyWall!, -1, enemyStatue, level.enemyTeam);
        if (level.levelType == Level.LEVEL_TYPE.LAST_MAN_STANDING)
        {
            // Population decides these battles: the statues stand aside.
            SetActive(friendlyStatue ? friendlyStatue.gameObject : null, false);
            SetActive(enemyStatue ? enemyStatue.gameObject : null, false);
        }
        friendlyTeam.SetEnemy(enemyTeam);
        enemyTeam.SetEnemy(friendlyTeam);
    }

    private static void ReportMode(Level.GAME_TYPE gameType)
    {
        switch (gameType)
        {
            case Level.GAME_TYPE.CAMPAIGN:
                KelvaroAnalytics.ReportEvent("Play Classic");
                break;
            case Level.GAME_TYPE.ENDLESS_NIGHTS:
                KelvaroAnalytics.ReportEvent("Play Endless Nights");
                break;
            case Level.GAME_TYPE.TOURNAMENT:
                KelvaroAnalytics.ReportEvent("Play Tournament");
                break;
        }
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target)
        {
            target.SetActive(active);
        }
    }

    private IEnumerator StartTournamentBattleAfterDelay()
    {
        yield return new WaitForSecondsRealtime(TOURNAMENT_START_DELAY);
        DelayedStartGame();
    }

    private static void BuildStartingUnit(Team team, Unit.Type type)
    {
        var unit = team.BuildUnit(type, true);
        if (!unit)
        {
            Debug.Log("No " + type + " unit could be built");
        }
    }

    private static GameObject? InstantiateNamed(string path)
    {
        var template = Resources.Load(path);
        if (!template)
        {
            Debug.LogError("No template \"" + path + "\"");
            return null;
        }
        return Instantiate(template);
    }
}
