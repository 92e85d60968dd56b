namespace Kelvaro;

/// <summary>
/// The level's per-frame rules: the commanders, the win check, the timed reinforcements and the stance
/// tips, and after the end the camera glide to the fallen statue and the units' end-of-battle predicates.
/// </summary>
public partial class Level
{
    /// <summary>On a last-man-standing level nothing is decided in the first second after the scene loads.</summary>
    public const float POPULATION_CHECK_DELAY = 1f;

    /// <summary>Each frame a camera glide covers this share of the distance left.</summary>
    public const float CAMERA_GLIDE = 0.1f;

    /// <summary>Seconds a tip stays before it is hidden.</summary>
    public const float TIP_TIME = 4f;

    /// <summary>The attack tip wants more military units than this on the friendly side.</summary>
    public const int ATTACK_TIP_MILITARY_POPULATION = 10;

    /// <summary>Seconds in defend stance before the attack tip.</summary>
    public const float ATTACK_TIP_STANCE_TIME = 60f;

    /// <summary>Seconds in garrison stance before the defend tip.</summary>
    public const float DEFEND_TIP_STANCE_TIME = 30f;

    /// <summary>The tip arrow stops this far short of the toggle it points at.</summary>
    public const float TIP_ARROW_DISTANCE = 1.5f;

    /// <summary>The tip arrow hides itself this long after it was last aimed.</summary>
    public const float TIP_ARROW_TIME_TO_LIVE = 1f;

    /// <summary>
    /// Every frame: after the end only the camera glide; otherwise the spawn timer, the commanders (once
    /// the battle has begun), the win check, the reinforcements and the tips, in that order. The win check,
    /// reinforcements and tips run from the first frame, before the briefing scroll is closed too.
    /// </summary>
    protected override void Update()
    {
        var game = Game.instance;
        if (!game)
        {
            return;
        }
        if (game.winningTeam is not null)
        {
            EndOfGameCheeringAndStatueFall();
            return;
        }
        if (!pauseSpawnGroups)
        {
            spawnGroupTimer += Time.deltaTime;
        }
        if (game.hasStarted)
        {
            enemyAi?.Update();
            friendlyAi?.Update();
        }
        UpdateWinCondition();
        UpdateSpawnGroups();
        CheckForStanceTips();
    }

    /// <summary>
    /// The base win check, loss tested first so a frame in which both hold is a loss. A last-man-standing
    /// level is decided by the populations (after the first second); every other level by the statues,
    /// and a level whose enemy has no statue (DEFENCE) is never won here.
    /// </summary>
    public virtual void UpdateWinCondition()
    {
        var game = Game.instance;
        if (!game || game.friendlyTeam is null || game.enemyTeam is null)
        {
            return;
        }
        if (levelType == LEVEL_TYPE.LAST_MAN_STANDING)
        {
            if (Time.timeSinceLevelLoad <= POPULATION_CHECK_DELAY)
            {
                return;
            }
            if (game.friendlyTeam.population == 0)
            {
                game.Lose();
            }
            else if (game.enemyTeam.population == 0)
            {
                game.Win();
            }
            return;
        }
        if (game.friendlyStatue && game.friendlyStatue.IsDead())
        {
            game.Lose();
        }
        else if (game.enemyStatue && game.enemyStatue.IsDead())
        {
            game.Win();
        }
    }

    /// <summary>
    /// Sends the enemy's timed groups whose time the spawn timer has passed, in record order, and the
    /// desperation group once, when the enemy statue first drops below its threshold share of health.
    /// The units come out at once and count toward the population.
    /// </summary>
    public virtual void UpdateSpawnGroups()
    {
        var game = Game.instance;
        if (!game || game.enemyTeam is null)
        {
            return;
        }
        var groups = enemyTeam.spawnGroups;
        for (var i = 0; i < groups.Length; i++)
        {
            var group = groups[i];
            if (!group.hasSpawned && group.time < spawnGroupTimer)
            {
                BuildGroup(game.enemyTeam, group);
            }
        }
        var statue = game.enemyStatue;
        if (statue && statue.health < castleHealthPercentageToSpawnDesperationSpawnGroup * statue.maxHealth && !desperationSpawnGroup.hasSpawned)
        {
            if (!CampaignData.IsInTournamentMode())
            {
                ShowReinforcementsTip();
            }
            BuildGroup(game.enemyTeam, desperationSpawnGroup);
        }
    }

    private static void BuildGroup(Team team, SpawnGroup group)
    {
        var units = group.units;
        for (var i = 0; i < units.Length; i++)
        {
            team.BuildUnit(units[i], true);
        }
        group.hasSpawned = true;
    }

    /// <summary>
    /// Every frame after the end: the camera covers a tenth of the way to the fallen statue (the loser's
    /// when it has one, else the winner's own), kept within the range a camera centre can take.
    /// </summary>
    public virtual void EndOfGameCheeringAndStatueFall()
    {
        var game = Game.instance;
        var winner = game ? game.winningTeam : null;
        if (winner is null)
        {
            return;
        }
        var statue = winner.enemyTeam is not null && winner.enemyTeam.statue ? winner.enemyTeam.statue : winner.statue;
        if (statue)
        {
            FocusCameraOn(statue.transform.position.x);
        }
    }

    /// <summary>
    /// One step of a camera glide toward an x, first kept within the range a camera centre can take: half a
    /// screen inside the inner faces of the two screen edges.
    /// </summary>
    public void FocusCameraOn(float x)
    {
        var game = Game.instance;
        if (!game || !game.screenEdgeLeft || !game.screenEdgeRight)
        {
            return;
        }
        var halfWidth = Game.ScreenWidth() / 2f;
        var lowest = EdgeColliderBounds(game.screenEdgeLeft).max.x + halfWidth;
        var highest = EdgeColliderBounds(game.screenEdgeRight).min.x - halfWidth;
        FixCameraToPosition(Mathf.Min(highest, Mathf.Max(lowest, x)));
    }

    /// <summary>One step of a camera glide: a tenth of the way from the camera's x toward <paramref name="targetX"/>.</summary>
    public void FixCameraToPosition(float targetX)
    {
        var game = Game.instance;
        var camera = Camera.main;
        if (!game || !camera)
        {
            return;
        }
        var x = camera.transform.position.x;
        game.SetCameraPosition(x + CAMERA_GLIDE * (targetX - x), 1f);
    }

    private static Bounds EdgeColliderBounds(GameObject edge)
    {
        var collider = edge.GetComponent<Collider2D>();
        return collider ? collider.bounds : new Bounds(edge.transform.position, Vector3.zero);
    }

    /// <summary>
    /// Whether <see cref="ShouldRunHome"/>, <see cref="ShouldUnitCheer"/> or <see cref="ShouldUnitStandStill"/>
    /// may say yes for any unit now: only once a side has won, unless the level holds units still before that.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool MayHoldUnitsForTheEnd()
    {
        var game = Game.instance;
        return (game && game.winningTeam is not null) || holdsUnitsBeforeAWin;
    }

    /// <summary>
    /// True on a level whose <see cref="ShouldUnitStandStill"/> may say yes while no side has won. It is a fact
    /// of the level's kind: asked once, when the level is made (every unit asks the may-hold question each frame).
    /// </summary>
    protected virtual bool HoldsUnitsBeforeAWin => false;

    private readonly bool holdsUnitsBeforeAWin;

    public Level() => holdsUnitsBeforeAWin = HoldsUnitsBeforeAWin;

    /// <summary>After a friendly win on a DEFENCE level the enemy's units run home.</summary>
    public virtual bool ShouldRunHome(Unit unit)
    {
        var game = Game.instance;
        return levelType == LEVEL_TYPE.DEFENCE && game && game.winningTeam is not null
            && game.winningTeam == game.friendlyTeam && unit.team == game.enemyTeam;
    }

    /// <summary>
    /// The winners cheer, except the kinds that never do; in the endless mode nobody cheers after a lost
    /// night. While the battle runs nobody has won, so nobody cheers.
    /// </summary>
    public virtual bool ShouldUnitCheer(Unit unit)
    {
        var game = Game.instance;
        if (!game || game.winningTeam is null)
        {
            return false;
        }
        if (CampaignData.IsInEndlessNightsMode() && game.winningTeam != game.friendlyTeam)
        {
            return false;
        }
        if (NeverCheers(unit.type))
        {
            return false;
        }
        return unit.team == game.winningTeam;
    }

    /// <summary>No unit stands still on a plain level; scripted levels freeze units in their closing scenes.</summary>
    public virtual bool ShouldUnitStandStill(Unit unit) => false;

    /// <summary>True when the unit's side has lost. Nothing in the battle asks it.</summary>
    public bool ShouldUnitBeDepressedForLosing(Unit unit)
    {
        var game = Game.instance;
        return game && game.winningTeam is not null && unit.team is not null && game.winningTeam == unit.team.enemyTeam;
    }

    private static bool NeverCheers(Unit.Type type) => type switch
    {
        Unit.Type.GIANT or Unit.Type.GIANT_BOSS or Unit.Type.GIANT_LEADER or Unit.Type.ZOMBIE or Unit.Type.ZOMBIE_RISER
            or Unit.Type.ZOMBIE_TANK or Unit.Type.ZOMBIE_THROWER or Unit.Type.ZOMBIE_SHAMAN or Unit.Type.VILOMERA => true,
        _ => false,
    };

    /// <summary>True when a tournament opponent is set and is of the given kind.</summary>
    public bool IsPersonalityType(Personality.Type type) => personality && personality.type == type;

    /// <summary>
    /// Shows a line on the tutorial panel, restarting its appearance; the same term twice in a row shows
    /// once, even after it was hidden. A term without translation shows as itself.
    /// </summary>
    public void ShowTutorialMessage(string message)
    {
        if (message == currentMessage)
        {
            return;
        }
        var game = Game.instance;
        var panel = game ? game.tutorialMessage : null;
        if (panel)
        {
            panel.SetActive(false);
            panel.SetActive(true);
            var text = panel.GetComponentInChildren<Text>(true);
            if (text)
            {
                var translation = Localization.GetTranslation(message);
                text.text = translation.Length == 0 ? message : translation;
            }
        }
        currentMessage = message;
    }

    /// <summary>Hides the tutorial panel; the last line stays remembered.</summary>
    public void HideTutorialMessage()
    {
        var game = Game.instance;
        if (game && game.tutorialMessage)
        {
            game.tutorialMessage.SetActive(false);
        }
    }

    /// <summary>Hides the tutorial panel 4 s of game time from now.</summary>
    public void DelayedHideTutorialMessage() => Invoke(nameof(HideTutorialMessage), TIP_TIME);

    /// <summary>
    /// Offers each stance tip once per save slot: attack when a large friendly army has waited in defence
    /// for a minute, defend when it has sat in the garrison for half a minute. The slot records a tip as it
    /// shows, except on an endless night, which writes nothing before its end (<see cref="RecordShownTips"/>).
    /// </summary>
    public void CheckForStanceTips()
    {
        if (isInRailsTutorial)
        {
            return;
        }
        var game = Game.instance;
        if (!game || game.friendlyTeam is null || game.enemyTeam is null)
        {
            return;
        }
        var friendly = game.friendlyTeam;
        var sinceStanceChange = Time.time - friendly.timeOfStanceChange;
        if (!CampaignData.hasShownAttackTip && !attackTipShown && levelType != LEVEL_TYPE.DEFENCE
            && friendly.militaryPopulation > ATTACK_TIP_MILITARY_POPULATION
            && friendly.militaryPopulation * 1.5f > game.enemyTeam.militaryPopulation
            && friendly.stance == Team.Stance.DEFEND && sinceStanceChange > ATTACK_TIP_STANCE_TIME)
        {
            ShowAttackTip();
            attackTipShown = true;
            RecordShownTipsOutsideTheNights();
        }
        if (!CampaignData.hasShownDefendTip && !defendTipShown && friendly.stance == Team.Stance.GARRISON && sinceStanceChange > DEFEND_TIP_STANCE_TIME)
        {
            ShowDefendTip();
            defendTipShown = true;
            RecordShownTipsOutsideTheNights();
        }
    }

    /// <summary>
    /// Writes the stance tips shown in this battle into the slot's record. An endless night calls it with its
    /// win: written in the fight, the record and the whole preference file would be made and saved mid-night
    /// (the first night of every run, whose new slot has shown no tips), and a night left early is played again
    /// from its start, tips and all. A lost night's run ends, and the new run's slot starts without them.
    /// </summary>
    public void RecordShownTips()
    {
        if (!attackTipShown && !defendTipShown)
        {
            return;
        }
        CampaignData.hasShownAttackTip |= attackTipShown;
        CampaignData.hasShownDefendTip |= defendTipShown;
        attackTipShown = false;
        defendTipShown = false;
        CampaignData.Save();
    }

    private void RecordShownTipsOutsideTheNights()
    {
        if (!CampaignData.IsInEndlessNightsMode())
        {
            RecordShownTips();
        }
    }

    /// <summary>Tells the player to attack, the arrow pointing at the HUD's attack toggle.</summary>
    public void ShowAttackTip() => ShowTip(Hud.instance ? Hud.instance.attackButton : null, "tip_attack");

    /// <summary>Tells the player to defend, the arrow pointing at the HUD's defend toggle.</summary>
    public void ShowDefendTip() => ShowTip(Hud.instance ? Hud.instance.defendButton : null, "tip_defend");

    /// <summary>Announces the enemy's desperation group.</summary>
    public void ShowReinforcementsTip() => ShowTip(null, "tip_reinforcements");

    /// <summary>Warns of poison. The damage model shows its own poison line; nothing calls this.</summary>
    public void ShowPoisonTip() => ShowTip(null, "tip_poison");

    private void ShowTip(Component? pointAt, string term)
    {
        var arrow = TutorialArrow.instance;
        if (pointAt && arrow)
        {
            arrow.PointAt(pointAt.transform.position, TIP_ARROW_DISTANCE, TIP_ARROW_TIME_TO_LIVE);
        }
        ShowTutorialMessage(term);
        Invoke(nameof(HideTips), TIP_TIME);
    }

    /// <summary>
    /// Locks the HUD's controls for a scripted moment: the three stance toggles, every build button and
    /// the spell item panel's toggle stop taking presses.
    /// </summary>
    public void DisableAllInteractions() => SetAllInteractions(false);

    /// <summary>
    /// Unlocks what <see cref="DisableAllInteractions"/> locked; the build buttons are switched on as well,
    /// as a scripted level may have switched them off.
    /// </summary>
    public void EnableAllInteractions() => SetAllInteractions(true);

    private static void SetAllInteractions(bool interactable)
    {
        var hud = Hud.instance;
        if (!hud)
        {
            return;
        }
        SetInteractable(hud.defendButton, interactable);
        SetInteractable(hud.attackButton, interactable);
        SetInteractable(hud.garrisonButton, interactable);
        foreach (var button in hud.unitBuildButtons)
        {
            if (!button)
            {
                continue;
            }
            button.interactable = interactable;
            if (interactable)
            {
                button.enabled = true;
            }
        }
        SetInteractable(InventoryToggle(hud), interactable);
    }

    private static void SetInteractable(Selectable? selectable, bool interactable)
    {
        if (selectable)
        {
            selectable.interactable = interactable;
        }
    }

    /// <summary>The spell item panel's toggle, when the HUD has the panel and the panel a toggle.</summary>
    private static Toggle? InventoryToggle(Hud hud)
    {
        var panel = hud.inventoryHud ? hud.inventoryHud.GetComponent<HudInventory>() : null;
        return panel ? panel.toggle : null;
    }

    /// <summary>Hides the tip arrow and the tip line.</summary>
    public void HideTips()
    {
        var arrow = TutorialArrow.instance;
        if (arrow)
        {
            var shown = arrow.arrow ? arrow.arrow : arrow.gameObject;
            shown.SetActive(false);
        }
        HideTutorialMessage();
    }
}
