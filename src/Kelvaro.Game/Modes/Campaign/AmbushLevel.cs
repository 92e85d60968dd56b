namespace Kelvaro;

/// <summary>
/// The second lesson on rails, then an ambush won at sundown. The lesson shows the spell item panel,
/// has the player cast a free miner rush, and lets an ambush come while the army garrisons behind the
/// wall for the castle archers to deal with; the day starts once the player leaves the garrison. Steps
/// that wait for the player slow time almost to a stop. The free item is lent for the battle, never saved:
/// it goes again when the level ends unless it was cast, and a run killed or closed in the level keeps none.
/// </summary>
public class AmbushLevel : SunsetLevel
{
    /// <summary>One step of the lesson.</summary>
    public delegate void State();

    /// <summary>The saved flag written when the ambush begins; it offers the skip button from then on.</summary>
    public const string SEEN_KEY = "hasSeenTheAmbushTutorial";

    /// <summary>The spell the lesson gives and teaches.</summary>
    public const ShopData.Item LESSON_ITEM = ShopData.Item.MINER_GOLD_RUSH;

    /// <summary>Gold the skip button adds.</summary>
    public const int SKIP_GOLD = 400;

    /// <summary>Gold above which the stockpile tip shows, once.</summary>
    public const int STOCKPILE_GOLD = 650;

    public const float GATHER_TIME = 4f;
    public const float INVENTORY_SLOW_DELAY = 6f;
    public const float CAST_FULL_TIME = 2f;
    public const float CAST_SLOW_DELAY = 4f;
    public const float AMBUSH_WARNING_DELAY = 6f;
    public const float AMBUSH_WARNING_END = 10f;
    public const float GARRISON_SLOW_DELAY = 2f;

    /// <summary>Arrows of the lesson stand this far short and live this long.</summary>
    public const float ARROW_DISTANCE = 1f;

    public const float ARROW_TIME_TO_LIVE = 0.1f;

    /// <summary>The current step.</summary>
    [NonSerialized]
    public State? state;

    /// <summary>Scaled seconds in the current step.</summary>
    [NonSerialized]
    public float timeInState;

    /// <summary>
    /// 1 while the free miner rush the level lent has not been used. Any miner rush cast on the player's
    /// side uses it, in any step: the shop spends a lent item before an owned one, so after a skip a rush
    /// cast in the ambush spends the free one and the player's own stay. What the level's end takes back
    /// is what the shop still holds lent, not this mark.
    /// </summary>
    [NonSerialized]
    public int hustlesToSubtract;

    /// <summary>The lesson's music.</summary>
    public AudioClip? beginingAudioLoop;

    [NonSerialized]
    public bool hasShownBuildSomeUnitsTip;

    /// <summary>The current step's name ("" before the first), for the host and tests that follow the lesson.</summary>
    public string StateName => state is null ? "" : state.Method.Name;

    /// <summary>The base kinds and the sword units the ambush sends.</summary>
    public override void AddFieldedKinds(FieldedKinds kinds)
    {
        base.AddFieldedKinds(kinds);
        kinds.Add(Unit.Type.ZAZEDAZAVO);
    }

    protected override void Start()
    {
        state = Begin;
        var game = Game.instance;
        if (game && game.backgroundMusic)
        {
            game.backgroundMusic.clip = beginingAudioLoop;
            game.backgroundMusic.Play();
        }
        KelvaroAnalytics.ReportEvent("tutorial_start_ambush");
    }

    protected override void Update()
    {
        base.Update();
        state?.Invoke();
        timeInState += Time.deltaTime;
        if (hustlesToSubtract == 1)
        {
            var team = Player;
            if (team is not null && team.IsSpellActive(LESSON_ITEM))
            {
                hustlesToSubtract = 0;
            }
        }
    }

    /// <summary>Lost when the player's statue falls; won once the day has passed, whatever enemies remain.</summary>
    public override void UpdateWinCondition()
    {
        if (LoseIfStatueDead())
        {
            return;
        }
        if (IsAfterSundown)
        {
            Game.instance!.Win();
        }
    }

    /// <summary>The free miner rush goes again when it was not cast.</summary>
    protected override void OnDestroy()
    {
        ShopData.TakeBackLentItems(LESSON_ITEM);
        hustlesToSubtract = 0;
    }

    private void GoTo(State next)
    {
        state = next;
        timeInState = 0f;
    }

    private void GoTo(State next, string analyticsEvent)
    {
        GoTo(next);
        KelvaroAnalytics.ReportEvent(analyticsEvent);
    }

    private void PinCameraLeft() => FixCameraToPosition(LessonHud.LeftmostCameraX());

    private void PinCameraRight() => FixCameraToPosition(LessonHud.RightmostCameraX());

    private static Team? Player => Game.instance ? Game.instance.friendlyTeam : null;

    private static HudInventory? Inventory => HudInventory.instance;

    private static Toggle? InventoryToggle => HudInventory.instance ? HudInventory.instance.toggle : null;

    private static void HideSkip()
    {
        var hud = Hud.instance;
        LessonHud.SetShown(hud ? hud.skipTutorialButton : null, false);
    }

    /// <summary>Hides every item card but the miner rush's.</summary>
    private static void HideOtherItemButtons()
    {
        var inventory = Inventory;
        if (!inventory)
        {
            return;
        }
        foreach (var (item, card) in inventory!.itemToButtons)
        {
            if (item != LESSON_ITEM && card && card.activeSelf)
            {
                card.SetActive(false);
            }
        }
    }

    private static void SetShopButtonInteractable(bool interactable)
    {
        var inventory = Inventory;
        if (inventory && inventory!.shopButtonAnimator)
        {
            LessonHud.SetInteractable(inventory.shopButtonAnimator.GetComponent<Button>(), interactable);
        }
    }

    /// <summary>Locks the HUD, pauses the ambush and lends the free miner rush for the battle.</summary>
    public void Begin()
    {
        DisableAllInteractions();
        pauseSpawnGroups = true;
        ShopData.LendItem(LESSON_ITEM);
        hustlesToSubtract = 1;
        var inventory = Inventory;
        if (inventory)
        {
            inventory!.UpdateInventory();
        }
        GoTo(LetsGatherSomeResources, "tutorial_lets_gather");
        isInRailsTutorial = true;
        var hud = Hud.instance;
        if (hud && hud.skipTutorialButton)
        {
            foreach (var button in hud.skipTutorialButton.GetComponentsInChildren<Button>(true))
            {
                button.onClick.AddListener(SkipTutorial);
            }
            if (PlayerPrefs.GetInt(SEEN_KEY) == 1)
            {
                Debug.Log("Show the skip button");
                hud.skipTutorialButton.SetActive(true);
            }
        }
    }

    public void LetsGatherSomeResources()
    {
        PinCameraLeft();
        ShowTutorialMessage("ambush_lets_gather");
        if (timeInState > GATHER_TIME)
        {
            GoTo(WhatIsTheInventory, "tutorial_what_is_inventory");
        }
    }

    /// <summary>Points at the item panel's toggle and waits for the player to open the panel.</summary>
    public void WhatIsTheInventory()
    {
        var toggle = InventoryToggle;
        if (!Hud.instance || !TutorialArrow.instance || !toggle)
        {
            Time.timeScale = 1f;
            return;
        }
        PinCameraLeft();
        var picture = toggle!.targetGraphic ? (Component)toggle.targetGraphic : toggle;
        LessonHud.PointAt(picture, ARROW_DISTANCE, ARROW_TIME_TO_LIVE);
        ShowTutorialMessage("ambush_inventory");
        toggle.interactable = true;
        if (timeInState > INVENTORY_SLOW_DELAY)
        {
            LessonHud.SlowTime();
        }
        if (!toggle.isOn)
        {
            return;
        }
        HideOtherItemButtons();
        HideSkip();
        GoTo(CastMinerHustleToGiveYourWorkersATemproraryBoost, "tutorial_cast_hustle");
        HideTutorialMessage();
        SetShopButtonInteractable(false);
    }

    /// <summary>Points at the miner rush card and waits for the cast.</summary>
    public void CastMinerHustleToGiveYourWorkersATemproraryBoost()
    {
        PinCameraLeft();
        if (timeInState < CAST_FULL_TIME)
        {
            Time.timeScale = 1f;
        }
        else
        {
            var inventory = Inventory;
            if (inventory && inventory!.itemToButtons.TryGetValue(LESSON_ITEM, out var card))
            {
                LessonHud.PointAt(card, ARROW_DISTANCE, ARROW_TIME_TO_LIVE);
            }
            ShowTutorialMessage("ambush_cast");
            if (timeInState > CAST_SLOW_DELAY)
            {
                LessonHud.SlowTime();
            }
        }
        HideOtherItemButtons();
        var team = Player;
        if (team is null || !team.IsSpellActive(LESSON_ITEM))
        {
            return;
        }
        hustlesToSubtract = 0;
        Time.timeScale = 1f;
        HideTutorialMessage();
        GoTo(OhNoTheAmbushIsStarting, "tutorial_ambush_starting");
        SetShopButtonInteractable(true);
        DisableAllInteractions();
        var hud = Hud.instance;
        if (hud)
        {
            foreach (var button in hud.unitBuildButtons)
            {
                LessonHud.SetInteractable(button, true);
            }
        }
        if (Inventory)
        {
            Inventory!.HideInventory();
        }
    }

    /// <summary>After 6 s the ambush comes and the camera looks at it; after 10 s the garrison lesson.</summary>
    public void OhNoTheAmbushIsStarting()
    {
        if (timeInState > AMBUSH_WARNING_DELAY)
        {
            if (Inventory)
            {
                Inventory!.HideInventory();
            }
            ShowTutorialMessage("ambush_ambush");
            pauseSpawnGroups = false;
            PinCameraRight();
        }
        if (timeInState > AMBUSH_WARNING_END)
        {
            GoTo(GarrisonYourTroops, "tutorial_garrison");
            HideTutorialMessage();
        }
    }

    /// <summary>Points at the garrison toggle and waits for the army to garrison.</summary>
    public void GarrisonYourTroops()
    {
        PinCameraLeft();
        ShowTutorialMessage("ambush_garrison");
        var hud = Hud.instance;
        var garrison = hud ? hud.garrisonButton : null;
        LessonHud.PointAt(garrison, ARROW_DISTANCE, ARROW_TIME_TO_LIVE);
        LessonHud.SetInteractable(garrison, true);
        if (timeInState > GARRISON_SLOW_DELAY)
        {
            LessonHud.SlowTime();
        }
        var team = Player;
        if (team is null || team.stance != Team.Stance.GARRISON)
        {
            return;
        }
        HideTutorialMessage();
        GoTo(WaitForArchersToKillTheOpponents, "tutorial_wait_for_archers");
        Time.timeScale = 1f;
        pauseSpawnGroups = true;
    }

    /// <summary>Once the castle archers have cleared the field, the player is told to come out; leaving the garrison starts the day.</summary>
    public void WaitForArchersToKillTheOpponents()
    {
        var hud = Hud.instance;
        if (EnemyHasNoSoldier())
        {
            LessonHud.SlowTime();
            ShowTutorialMessage("ambush_survived");
            LessonHud.PointAt(hud ? hud.defendButton : null, ARROW_DISTANCE, ARROW_TIME_TO_LIVE);
            EnableAllInteractions();
        }
        var team = Player;
        if (team is null || team.stance == Team.Stance.GARRISON)
        {
            return;
        }
        GoTo(EnterAmbush, "tutorial_ambush_finish");
        Time.timeScale = 1f;
        pauseSpawnGroups = false;
        LessonHud.SetInteractable(hud ? hud.attackButton : null, true);
    }

    /// <summary>The day begins: the level's own music, the ambush's groups, every control open.</summary>
    public void EnterAmbush()
    {
        HideTutorialMessage();
        timeElapsed = 0f;
        var game = Game.instance;
        if (game && game.backgroundMusic)
        {
            var music = game.backgroundMusic;
            music.clip = backgroundMusic;
            music.enabled = true;
            music.loop = false;
            music.Play();
        }
        pauseSpawnGroups = false;
        GoTo(Ambush);
        PlayerPrefs.SetInt(SEEN_KEY, 1);
        PlayerPrefs.Save();
        if (Inventory)
        {
            Inventory!.UpdateInventory();
        }
        EnableAllInteractions();
    }

    /// <summary>Every frame of the day: the sun sinks and the enemy attacks; a stockpile of gold gets a tip once.</summary>
    public void Ambush()
    {
        AdvanceSun();
        var team = Player;
        if (team?.enemyTeam is not null)
        {
            team.enemyTeam.Attack();
        }
        isInRailsTutorial = false;
        if (!hasShownBuildSomeUnitsTip && team is not null && team.gold > STOCKPILE_GOLD)
        {
            hasShownBuildSomeUnitsTip = true;
            ShowTutorialMessage("ambush_stockpile");
            Invoke(nameof(HideTips), TIP_TIME);
        }
    }

    /// <summary>
    /// The skip button: 400 gold and two swordsmen, every control open, and the day begins. Time runs
    /// at full speed again, as a step that waited for the player may have slowed it.
    /// </summary>
    public void SkipTutorial()
    {
        HideTutorialMessage();
        EnableAllInteractions();
        HideSkip();
        Time.timeScale = 1f;
        var team = Player;
        if (team is not null)
        {
            team.AddGold(SKIP_GOLD);
            team.BuildUnit(Unit.Type.ZAZEDAZAVO, true);
            team.BuildUnit(Unit.Type.ZAZEDAZAVO, true);
        }
        EnterAmbush();
    }
}
