namespace Kelvaro;

/// <summary>
/// The first campaign level, on rails: build a miner, take control of it, mine a bag of gold, let it go,
/// build two swordsmen, attack, look over at the enemy statue and destroy it, with later tips about
/// rebuilding and defending. Each step is one operation; the current one runs once per physics step and
/// hands over to the next by itself. The HUD arrow points at what the step is about. The base level's
/// rules win or lose the battle.
/// </summary>
public class Tutorial : Level
{
    /// <summary>One step of the lesson.</summary>
    public delegate void State();

    /// <summary>Gold below which the skip button goes (a miner has been paid for).</summary>
    public const int SKIP_GOLD_LIMIT = 150;

    /// <summary>Gold above which the mining step ends even before the bag is full.</summary>
    public const int MINED_GOLD_ENOUGH = 100;

    /// <summary>The gold given for the two swordsmen.</summary>
    public const int SWORDSMEN_GOLD = 250;

    /// <summary>The built miner is moved to this share of the way from the far to the near edge of the field.</summary>
    public const float MINER_DEPTH_SHARE = 0.8f;

    public const float SELECT_MINER_ARROW_DELAY = 7f;
    public const float ATTACK_DELAY = 6f;
    public const float SWIPE_DELAY = 2f;
    public const float SWIPE_GIVE_UP = 8f;
    public const float KILL_STATUE_TIME = 5f;
    public const float BUILD_UP_TIP_DELAY = 10f;
    public const float LINE_TIME = 4f;

    /// <summary>The arrow's time to live for steps that aim it on every physics step.</summary>
    public const float HELD_ARROW = 0.1f;

    /// <summary>The current step.</summary>
    [NonSerialized]
    public State? state;

    /// <summary>The miner the player took control of.</summary>
    [NonSerialized]
    public Unit? minerSelected;

    /// <summary>Game time at which the current step (or its current phase) began.</summary>
    [NonSerialized]
    public float stateChangeTime;

    /// <summary>The selected miner's gold per hit before the lesson raised it.</summary>
    [NonSerialized]
    public int originalAmountMinedPerHit;

    // Steps taken once the battle is on, made in Start (which runs before any step): a step made from
    // its method at the change itself would be a new object in mid-fight.
    [NonSerialized]
    private State? hideBolsterArmyMessage;
    [NonSerialized]
    private State? tipDefend;
    [NonSerialized]
    private State? hideDefend;
    [NonSerialized]
    private State? prepareToFinish;
    [NonSerialized]
    private State? finish;

    /// <summary>The base kinds and those the lessons build for either side.</summary>
    public override void AddFieldedKinds(FieldedKinds kinds)
    {
        base.AddFieldedKinds(kinds);
        kinds.Add(Unit.Type.ARCHER);
        kinds.Add(Unit.Type.MINER);
        kinds.Add(Unit.Type.ZAZEDAZAVO);
    }

    protected override void Start()
    {
        state = Begin;
        hideBolsterArmyMessage = HideBolsterArmyMessage;
        tipDefend = TipDefend;
        hideDefend = HideDefend;
        prepareToFinish = PrepareToFinish;
        finish = Finish;
        var hud = Hud.instance;
        if (hud && hud.skipTutorialButton)
        {
            foreach (var button in hud.skipTutorialButton.GetComponentsInChildren<Button>(true))
            {
                button.onClick.AddListener(SkipTutorial);
            }
        }
        KelvaroAnalytics.ReportEvent("tutorial_start");
    }

    /// <summary>The base set-up; on normal difficulty the spell item panel stays hidden for the whole level.</summary>
    public override void LoadAi()
    {
        base.LoadAi();
        var hud = Hud.instance ? Hud.instance : Game.instance ? Game.instance.hud : null;
        if (CampaignData.difficulty == 0 && hud)
        {
            LessonHud.SetShown(hud.inventoryHud, false);
        }
    }

    /// <summary>The base rules; the miner panel's block button never shows in this level.</summary>
    protected override void Update()
    {
        base.Update();
        var hud = Hud.instance;
        if (hud && hud.minerControls)
        {
            LessonHud.SetShown(hud.minerControls.blockButton, false);
        }
    }

    protected override void FixedUpdate()
    {
        if (state is not null && !RunState(state))
        {
            return;
        }
        var game = Game.instance;
        if (game && game.enemyTeam is not null && game.enemyTeam.militaryPopulation > 1)
        {
            game.enemyTeam.gold = 0;
        }
    }

    /// <summary>Runs a step; false when it stopped on an error, which ends this physics step's work.</summary>
    private bool RunState(State step)
    {
        stepFailed = false;
        step();
        return !stepFailed;
    }

    [NonSerialized]
    private bool stepFailed;

    private float StateTime => Time.time - stateChangeTime;

    private static Team? Player => Game.instance ? Game.instance.friendlyTeam : null;

    private static Team? Enemy => Game.instance ? Game.instance.enemyTeam : null;

    private static Hud? HudOf => Hud.instance;

    private static Unit? SelectedUnit
    {
        get => UserInterface.instance ? UserInterface.instance.UnitSelected : null;
        set
        {
            if (UserInterface.instance)
            {
                UserInterface.instance.UnitSelected = value;
            }
        }
    }

    private void GoTo(State next, string analyticsEvent)
    {
        state = next;
        KelvaroAnalytics.ReportEvent(analyticsEvent);
    }

    private void HideSkip()
    {
        var hud = HudOf;
        LessonHud.SetShown(hud ? hud.skipTutorialButton : null, false);
    }

    private static void SetStances(bool interactable)
    {
        var hud = HudOf;
        if (!hud)
        {
            return;
        }
        LessonHud.SetInteractable(hud.attackButton, interactable);
        LessonHud.SetInteractable(hud.defendButton, interactable);
        LessonHud.SetInteractable(hud.garrisonButton, interactable);
    }

    /// <summary>First physics step: locks what the lesson opens later, stops passive income, offers the skip to a player who has seen the lesson.</summary>
    public void Begin()
    {
        LessonHud.SetReacting(1, false);
        SetStances(false);
        GoTo(BuildMiner, "tutorial_build_miner");
        var game = Game.instance;
        if (game)
        {
            if (game.friendlyStatue)
            {
                game.friendlyStatue.isPassiveIncomeEnabled = false;
            }
            if (game.enemyStatue)
            {
                game.enemyStatue.isPassiveIncomeEnabled = false;
            }
        }
        isInRailsTutorial = true;
        var hud = HudOf;
        LessonHud.SetShown(hud ? hud.skipTutorialButton : null, CampaignData.HasSeenTutorial());
    }

    /// <summary>Waits for a miner; the miners stop mining by themselves, and the new one stands near the front of the field.</summary>
    public void BuildMiner()
    {
        ShowTutorialMessage("tutorial_build_miner");
        LessonHud.PointAt(LessonHud.BuildButton(0), 1f, HELD_ARROW);
        var team = Player;
        if (team is null)
        {
            return;
        }
        if (team.gold < SKIP_GOLD_LIMIT)
        {
            HideSkip();
        }
        var units = team.units;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit || unit.type != Unit.Type.MINER)
            {
                continue;
            }
            if (unit.ai is MinerAi minerAi)
            {
                minerAi.isAbleToMine = false;
            }
            GoTo(SelectMiner, "tutorial_select_miner");
            stateChangeTime = Time.time;
            var position = unit.transform.position;
            unit.SetPosition(new Vector3(position.x, Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * MINER_DEPTH_SHARE, position.z));
            HideSkip();
            LessonHud.StopButtonFlashing(LessonHud.BuildButton(0));
        }
    }

    /// <summary>Waits for the player to take control of the miner; after 7 s the arrow points at it.</summary>
    public void SelectMiner()
    {
        ShowTutorialMessage("tutorial_select_miner");
        if (StateTime > SELECT_MINER_ARROW_DELAY)
        {
            LessonHud.PointAtUnit(FirstMiner(), 2f, HELD_ARROW);
        }
        var selected = SelectedUnit;
        if (!selected)
        {
            return;
        }
        if (selected.type != Unit.Type.MINER || selected is not Miner miner)
        {
            Debug.LogError("Somehow selected something that wasn't a miner: " + selected);
            stepFailed = true;
            return;
        }
        minerSelected = selected;
        GoTo(MineGold, "tutorial_mine_gold");
        originalAmountMinedPerHit = miner.amountMinedPerHit;
        // A few hits fill the bag.
        miner.amountMinedPerHit = miner.bagSize / 3 + 1;
        var hud = HudOf;
        if (hud && hud.minerControls)
        {
            LessonHud.SetShown(hud.minerControls.blockButton, false);
        }
    }

    /// <summary>
    /// Mining under control: the arrow shows the joystick while the miner stands out of reach of its
    /// nearest mine, the attack button while it could swing. A full bag or more than 100 gold ends it.
    /// </summary>
    public void MineGold()
    {
        ShowTutorialMessage("tutorial_mine_gold");
        var miner = minerSelected ? minerSelected as Miner : null;
        var hud = HudOf;
        var panel = hud ? hud.minerControls : null;
        if (miner && miner!.type == Unit.Type.MINER)
        {
            var mine = NearestMine(miner);
            var canMine = miner.CanMine(mine);
            var speed = miner.rigidbody2d ? miner.rigidbody2d.velocity.magnitude : 0f;
            if (!canMine && speed < 0.1f)
            {
                LessonHud.PointAt(panel ? panel.joystick : null, 1f, HELD_ARROW);
            }
            else if (canMine && !miner.IsMining())
            {
                LessonHud.PointAt(panel ? panel.attackButton : null, 1f, HELD_ARROW);
            }
        }
        if (!SelectedUnit && minerSelected)
        {
            SelectedUnit = minerSelected;
        }
        var team = Player;
        var bagFull = miner && miner!.IsBagFull();
        var gold = team is null ? 0 : team.gold;
        if (!bagFull && gold <= MINED_GOLD_ENOUGH)
        {
            return;
        }
        Debug.Log("Deselect because: bag full " + bagFull + ", gold " + gold);
        GoTo(DeselectMiner, "tutorial_deselect_miner");
        if (miner)
        {
            if (miner!.ai is MinerAi minerAi)
            {
                minerAi.isAbleToMine = true;
            }
            miner.amountMinedPerHit = originalAmountMinedPerHit;
        }
    }

    /// <summary>Waits for the player to let the miner go, then gives the gold for two swordsmen.</summary>
    public void DeselectMiner()
    {
        ShowTutorialMessage("tutorial_deselect_miner");
        var hud = HudOf;
        LessonHud.PointAt(hud ? hud.deselectButton : null, 0.5f, HELD_ARROW);
        if (SelectedUnit)
        {
            return;
        }
        GoTo(BuildTwoZazedazavo, "tutorial_build_zazedazavo");
        var team = Player;
        if (team is not null)
        {
            team.gold = SWORDSMEN_GOLD;
        }
        LessonHud.StopButtonFlashing(hud ? hud.deselectButton : null);
    }

    /// <summary>Counts the swordsmen built and queued; the step ends once two stand on the field.</summary>
    public void BuildTwoZazedazavo()
    {
        LessonHud.SetReacting(1, true);
        LessonHud.SetReacting(0, false);
        var team = Player;
        if (team is null)
        {
            return;
        }
        var built = team.NumberOfUnitsOfType(Unit.Type.ZAZEDAZAVO);
        var n = built + team.buildQueue.Count;
        if (n == 0)
        {
            ShowTutorialMessage("tutorial_build_zazedazavo_1");
        }
        else if (n == 1)
        {
            ShowTutorialMessage("tutorial_build_zazedazavo_2");
        }
        else if (n == 2 || team.buildQueue.Count > 0)
        {
            ShowTutorialMessage("tutorial_build_zazedazavo_3");
        }
        if (n <= 1)
        {
            LessonHud.PointAt(LessonHud.BuildButton(1), 1f, HELD_ARROW);
        }
        if (built == 2)
        {
            GoTo(Attack, "tutorial_attack");
            HideTutorialMessage();
            stateChangeTime = Time.time;
            LessonHud.StopButtonFlashing(LessonHud.BuildButton(1));
        }
    }

    /// <summary>After 6 s the attack toggle opens; any change to attack stance ends the step.</summary>
    public void Attack()
    {
        var hud = HudOf;
        if (StateTime > ATTACK_DELAY)
        {
            ShowTutorialMessage("tutorial_attack");
            LessonHud.SetInteractable(hud ? hud.attackButton : null, true);
            LessonHud.PointAt(hud ? hud.attackButton : null, 1.5f, HELD_ARROW);
        }
        var team = Player;
        if (team is null || team.stance != Team.Stance.ATTACK)
        {
            return;
        }
        stateChangeTime = Time.time;
        GoTo(SwipeToMoveScreenAndLookAtEnemyCastle, "tutorial_swipe");
        LessonHud.StopButtonFlashing(hud ? hud.attackButton : null);
        SetStances(true);
    }

    /// <summary>Asks for a swipe to the enemy statue; it ends once the statue is on screen, or after 8 s.</summary>
    public void SwipeToMoveScreenAndLookAtEnemyCastle()
    {
        var hud = HudOf;
        if (StateTime > SWIPE_DELAY)
        {
            SelectedUnit = null;
            ShowTutorialMessage("tutorial_swipe");
            LessonHud.SetShown(hud ? hud.swipeAnimation : null, true);
        }
        var game = Game.instance;
        var camera = Camera.main;
        var statueOnScreen = game && game.enemyStatue && camera
            && game.enemyStatue.transform.position.x < camera.transform.position.x + Game.ScreenWidth() / 2f;
        if (!statueOnScreen && StateTime <= SWIPE_GIVE_UP)
        {
            return;
        }
        Time.timeScale = 1f;
        LessonHud.SetShown(hud ? hud.swipeAnimation : null, false);
        GoTo(KillTheStatue, "tutorial_kill_statue");
        stateChangeTime = Time.time;
        BuildEnemyArmy();
        var player = Player;
        player?.BuildUnit(Unit.Type.MINER, true);
    }

    /// <summary>For 5 s the camera glides to the enemy end; then every control opens and the lesson counts as seen.</summary>
    public void KillTheStatue()
    {
        if (StateTime < KILL_STATUE_TIME)
        {
            ShowTutorialMessage("tutorial_kill_statue");
            FixCameraToPosition(LessonHud.RightmostCameraX());
            SelectedUnit = null;
            return;
        }
        HideTutorialMessage();
        EnableAllInteractions();
        stateChangeTime = Time.time;
        state = WaitToShowTipForBuildingUnits;
        CampaignData.SetTutorialSeen();
    }

    /// <summary>After 10 s, once the player has lost two units, the tip to build up the army.</summary>
    public void WaitToShowTipForBuildingUnits()
    {
        var team = Player;
        if (StateTime > BUILD_UP_TIP_DELAY && team is not null && team.unitsLost >= 2)
        {
            ShowTutorialMessage("tutorial_build_up");
            stateChangeTime = Time.time;
            state = hideBolsterArmyMessage!;
        }
    }

    /// <summary>The arrow on the sword button for 4 s, then the tip goes.</summary>
    public void HideBolsterArmyMessage()
    {
        LessonHud.PointAt(LessonHud.BuildButton(1), 0.5f, HELD_ARROW);
        if (StateTime > LINE_TIME)
        {
            HideTutorialMessage();
            GoTo(tipDefend!, "tutorial_tip_defend");
            stateChangeTime = Time.time;
        }
    }

    /// <summary>A thinned army still attacking is told to defend, only the defend toggle open; any change to defend ends the step.</summary>
    public void TipDefend()
    {
        var team = Player;
        var hud = HudOf;
        if (team is null)
        {
            return;
        }
        if (team.unitsLost > 3 && team.stance == Team.Stance.ATTACK && team.militaryPopulation <= 2)
        {
            ShowTutorialMessage("tutorial_defend_tip");
            LessonHud.PointAt(hud ? hud.defendButton : null, 1.5f, HELD_ARROW);
            LessonHud.SetInteractable(hud ? hud.attackButton : null, false);
            LessonHud.SetInteractable(hud ? hud.garrisonButton : null, false);
            LessonHud.SetInteractable(hud ? hud.defendButton : null, true);
        }
        if (team.stance != Team.Stance.DEFEND)
        {
            return;
        }
        stateChangeTime = Time.time;
        state = hideDefend!;
        SetStances(true);
        // Aimed with no time to live: it hides on the next physics step.
        LessonHud.PointAt(hud ? hud.defendButton : null, 1.5f, 0f);
    }

    /// <summary>The defend tip stays hidden; 4 s later the lesson ends.</summary>
    public void HideDefend()
    {
        HideTutorialMessage();
        if (StateTime > LINE_TIME)
        {
            state = prepareToFinish!;
        }
    }

    /// <summary>The rails end: the stance tips may show again.</summary>
    public void PrepareToFinish()
    {
        HideTutorialMessage();
        isInRailsTutorial = false;
        GoTo(finish!, "tutorial_finish");
    }

    /// <summary>The battle goes on to its normal end.</summary>
    public void Finish()
    {
    }

    /// <summary>
    /// The skip button: both sides get the army the lesson would have built, every control opens and the
    /// battle goes on. The stance tips stay off for the rest of the level.
    /// </summary>
    public void SkipTutorial()
    {
        BuildEnemyArmy();
        var player = Player;
        if (player is not null)
        {
            player.BuildUnit(Unit.Type.MINER, true);
            player.BuildUnit(Unit.Type.MINER, true);
            player.BuildUnit(Unit.Type.ZAZEDAZAVO, true);
            player.BuildUnit(Unit.Type.ZAZEDAZAVO, true);
        }
        HideSkip();
        state = finish!;
        HideTutorialMessage();
        EnableAllInteractions();
        KelvaroAnalytics.ReportEvent("tutorial_skip");
    }

    /// <summary>The army the enemy gets once the lesson lets it fight, by the rails or by the skip button: an archer and two miners.</summary>
    private static void BuildEnemyArmy()
    {
        var enemy = Enemy;
        if (enemy is null)
        {
            return;
        }
        enemy.BuildUnit(Unit.Type.ARCHER, true);
        enemy.BuildUnit(Unit.Type.MINER, true);
        enemy.BuildUnit(Unit.Type.MINER, true);
    }

    /// <summary>The current step's name ("" before the first), for the host and tests that follow the lesson.</summary>
    public string StateName => state is null ? "" : state.Method.Name;

    private static Unit? FirstMiner()
    {
        var team = Player;
        if (team is null)
        {
            return null;
        }
        var units = team.units;
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i] && units[i].type == Unit.Type.MINER)
            {
                return units[i];
            }
        }
        return null;
    }

    /// <summary>The mine nearest the miner's body by squared distance; the first of equals wins.</summary>
    private static Mine? NearestMine(Miner miner)
    {
        var game = Game.instance;
        if (!game)
        {
            return null;
        }
        var body = miner.skeletonRenderer ? miner.skeletonRenderer.transform.position : miner.transform.position;
        Mine? nearest = null;
        var best = float.MaxValue;
        var mines = game.mines;
        for (var i = 0; i < mines.Count; i++)
        {
            var mine = mines[i];
            if (!mine)
            {
                continue;
            }
            var distance = (mine.transform.position - body).sqrMagnitude;
            if (distance < best)
            {
                best = distance;
                nearest = mine;
            }
        }
        return nearest;
    }
}
