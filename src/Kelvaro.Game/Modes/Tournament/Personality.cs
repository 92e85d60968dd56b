namespace Kelvaro;

/// <summary>A tournament opponent: who it is, the statue it fights with and the lines it says.</summary>
public class Personality : Behaviour
{
    /// <summary>The opponent's kind; its lower-case name names the opponent's profile picture.</summary>
    public enum Type
    {
        FILLER = 0,
        PLAYER = 1,
        GRANDMA = 2,
        CHEERLEADER = 3,
        FOOTBALLER = 4,
        CLIMBER = 5,
        BIKER = 6,
        GOTH = 7,
        BRO = 8,
        SKATER = 9,
        NERD = 10,
        GAMER = 11,
        KROVAX = 12,
        PRO = 13,
        FILLER1 = 14,
        FILLER2 = 15,
        FILLER3 = 16,
        FILLER4 = 17,
        FILLER5 = 18,
        FILLER6 = 19,
        FILLER7 = 20,
        FILLER8 = 21,
        FILLER9 = 22,
        FILLER10 = 23,
        FILLER11 = 24,
        FILLER12 = 25,
        FILLER13 = 26,
        FILLER14 = 27,
        FILLER15 = 28,
        FILLER16 = 29,
        FILLER17 = 30,
        FILLER18 = 31,
    }

    /// <summary>How well the opponent takes direct control of its units.</summary>
    public enum UserControlSkill
    {
        LIMITED = 0,
        USES_IT_BUT_NOT_WELL = 1,
        PRO = 2,
    }

    /// <summary>Strength class used to draw the bracket.</summary>
    public enum Tier
    {
        BOTTOM = 0,
        MID = 1,
        TOP = 2,
    }

    /// <summary>A spell the opponent casts, and how long it waits between two casts.</summary>
    public class SpecialAbilityConfig
    {
        /// <summary>The spell's shop item.</summary>
        public ShopData.Item spell;

        [Min(0)]
        public float timeToWaitBetweenCasts;

        /// <summary>Game time of the last cast; set when the opponent joins a battle.</summary>
        [NonSerialized]
        public float lastCastTime;
    }

    public Type type;
    public UserControlSkill userControlSkill = UserControlSkill.USES_IT_BUT_NOT_WELL;
    public Tier tier;

    /// <summary>Template data; nothing reads it.</summary>
    public float rating;

    /// <summary>
    /// The opponent's display name on the ladder. It hides the object's name only where code holds a
    /// <see cref="Personality"/>; the engine, which reads names through the object, still sees the object's.
    /// </summary>
    [PlainText]
    public new string name = "";

    /// <summary>Template data.</summary>
    [PlainText]
    public string description = "";

    /// <summary>The enemy statue template of this opponent's battles.</summary>
    public GameObject? statue;

    /// <summary>Added to the level's enemy statue health setting (after the battle has built the statue).</summary>
    public int statueHealth;

    /// <summary>Added to the level's enemy starting-gold setting (after the battle has set the gold).</summary>
    public int startingGold;

    /// <summary>The commander's attack threshold in this opponent's battles; it replaces the level's, 0 included.</summary>
    [Min(0), Max(Game.POPULATION_LIMIT)]
    public int aiAttackMilitaryPopulationTarget;

    /// <summary>Units the opponent brings besides the level's own starting units.</summary>
    [MaxCount(Game.POPULATION_LIMIT)]
    public Unit.Type[] startingUnits = Array.Empty<Unit.Type>();

    /// <summary>The opponent's unit overrides; they replace the level's.</summary>
    public Level.UnitOverrides[] customUnits = Array.Empty<Level.UnitOverrides>();

    /// <summary>The opponent's wanted count per kind; they replace the level's.</summary>
    public Level.AiBuildTarget[] buildTargets = Array.Empty<Level.AiBuildTarget>();

    /// <summary>Reinforcements the opponent adds to the level's.</summary>
    public Level.SpawnGroup[] spawnGroups = Array.Empty<Level.SpawnGroup>();

    /// <summary>Its units join the level's once-only reinforcement.</summary>
    public Level.SpawnGroup desperationSpawnGroup = new();

    /// <summary>Said once when the battle is under way.</summary>
    [PlainText]
    public List<string> startOfBattle = new();

    [NonSerialized]
    public bool hasSaidStartOfBattle;

    /// <summary>Said each time the opponent casts a spell.</summary>
    [PlainText]
    public List<string> whenUsingGlobalSpells = new();

    /// <summary>Said once when the player's statue falls below 40 % health.</summary>
    [PlainText]
    public List<string> aiHasAdvantage = new();

    [NonSerialized]
    public bool hasSaidAiWinning;

    /// <summary>Said once when the opponent's own statue falls below 40 % health.</summary>
    [PlainText]
    public List<string> aiHasJustLostAFairBitOfStatueHealth = new();

    [NonSerialized]
    public bool hasSaidAiLosing;

    /// <summary>Lines shown after the opponent wins.</summary>
    [PlainText]
    public List<string> aiWon = new();

    /// <summary>Run-time flag that nothing sets or reads.</summary>
    [NonSerialized]
    public bool hasSaidWon;

    /// <summary>Lines shown after the opponent loses.</summary>
    [PlainText]
    public List<string> aiLost = new();

    /// <summary>Seconds between two takeovers of a unit; set by skill when the opponent joins a battle.</summary>
    [NonSerialized]
    public float timeBetweenUnitSelections = 20f;

    /// <summary>Game time at which the next takeover may come.</summary>
    [NonSerialized]
    public float timeOfNextUserControlAction = 5f;

    /// <summary>The passive state of the last frame.</summary>
    [NonSerialized]
    public bool wasInPassiveMode = true;

    /// <summary>Scratch list of takeover candidates, reused every pick.</summary>
    [NonSerialized]
    public List<Unit> listOfEligableUnits = new();

    /// <summary>The spells the opponent casts.</summary>
    public List<SpecialAbilityConfig> specialAbilities = new();

    /// <summary>The lines shown in the taunt bubble in this battle, in order: what a player watching has read.</summary>
    [NonSerialized]
    public List<string> linesSaid = new();

    /// <summary>The spells cast in this battle, in order.</summary>
    [NonSerialized]
    public List<ShopData.Item> spellsCast = new();

    /// <summary>The kinds of the units taken under control in this battle, one entry a takeover, in order.</summary>
    [NonSerialized]
    public List<Unit.Type> unitsTaken = new();

    /// <summary>Template data; nothing reads them.</summary>
    public Sprite? smallProfilePicture;

    public Sprite? largeProfilePicture;

    /// <summary>A takeover's unit is searched this close behind the team's most forward unit, in world units.</summary>
    public const float CONTROL_RANGE_BEHIND_FRONT = 7f;

    /// <summary>A statue's health fraction under which the statue lines are said.</summary>
    public const float STATUE_LINE_HEALTH_FRACTION = 0.4f;

    /// <summary>
    /// Brings the opponent into the level's enemy settings: its statue health and starting gold are added
    /// and its attack threshold taken; its starting units, spawn groups and desperation units follow the
    /// level's; its overrides and build targets replace the level's. The abilities' clocks and the takeover
    /// interval start here.
    /// </summary>
    public void Init(Level level)
    {
        var enemy = level.enemyTeam;
        enemy.statueHealth += statueHealth;
        enemy.startingGold += startingGold;
        enemy.aiAttackMilitaryPopulationTarget = aiAttackMilitaryPopulationTarget;
        enemy.startingUnits = Join(enemy.startingUnits, startingUnits);
        enemy.customUnits = customUnits;
        enemy.buildTargets = buildTargets;
        enemy.spawnGroups = Join(enemy.spawnGroups, spawnGroups);
        level.desperationSpawnGroup.units = Join(level.desperationSpawnGroup.units, desperationSpawnGroup.units);
        var now = Time.time;
        foreach (var ability in specialAbilities)
        {
            ability.lastCastTime = now;
        }
        timeBetweenUnitSelections = userControlSkill switch
        {
            UserControlSkill.LIMITED => 60f,
            UserControlSkill.PRO => 10f,
            _ => 30f,
        };
    }

    /// <summary>
    /// The opponent's frame while the battle runs unpaused and undecided: takeovers, then the start line
    /// and the two statue lines (each once), then every ability that is due, has no live spell of its
    /// item on the enemy team and whose spell says the moment is right.
    /// </summary>
    protected override void Update()
    {
        var game = Game.instance;
        if (Time.timeScale == 0f || !game || game.winningTeam is not null || game.enemyTeam is null)
        {
            return;
        }
        UpdateUserControl();
        if (!hasSaidStartOfBattle && !(game.tutorialMessage && game.tutorialMessage.activeSelf))
        {
            Say(startOfBattle);
            hasSaidStartOfBattle = true;
        }
        if (!hasSaidAiWinning && IsBelowLineHealth(game.friendlyStatue))
        {
            Say(aiHasAdvantage);
            hasSaidAiWinning = true;
        }
        if (!hasSaidAiLosing && IsBelowLineHealth(game.enemyStatue))
        {
            Say(aiHasJustLostAFairBitOfStatueHealth);
            hasSaidAiLosing = true;
        }
        CastDueAbilities(game.enemyTeam);
    }

    /// <summary>
    /// Takeovers of the enemy's units: a dead unit, or a wounded one below its own skirmish threshold while
    /// its team is not attacking, is let go; a change of the passive state (barricades standing) brings the
    /// next takeover closer; when it is due a unit is taken (a miner while passive, and then only with a
    /// skill above LIMITED; else a unit near the front) and the next one is drawn half to one and a half
    /// intervals later.
    /// </summary>
    public void UpdateUserControl()
    {
        var game = Game.instance;
        var team = game ? game.enemyTeam : null;
        if (team is null)
        {
            return;
        }
        var selected = team.UnitSelected;
        if (selected && (selected!.IsDead()
            || (team.stance != Team.Stance.ATTACK && selected.health / selected.maxHealth < selected.healthPercentageToSkirmishUntil)))
        {
            team.UnitSelected = null;
        }
        var passive = IsInPassiveMode();
        if (passive != wasInPassiveMode)
        {
            RefreshAiTimer();
            wasInPassiveMode = passive;
        }
        if (team.units.Count == 0 || !(Time.time > timeOfNextUserControlAction))
        {
            return;
        }
        if (passive)
        {
            if (userControlSkill == UserControlSkill.LIMITED)
            {
                return;
            }
            PickAMinerToControl();
        }
        else
        {
            PickAnAttackingUnitToControl();
        }
        timeOfNextUserControlAction = Time.time + timeBetweenUnitSelections * Random.value + timeBetweenUnitSelections * 0.5f;
    }

    /// <summary>The opponent holds back while any barricade stands on the battlefield.</summary>
    public bool IsInPassiveMode()
    {
        var game = Game.instance;
        return game && game.barricades.Count > 0;
    }

    /// <summary>Takes a random enemy miner under control; with none, the selection stays.</summary>
    public void PickAMinerToControl()
    {
        var team = EnemyTeam();
        listOfEligableUnits.Clear();
        if (team is null)
        {
            return;
        }
        foreach (var unit in team.units)
        {
            if (unit && unit.type == Unit.Type.MINER)
            {
                listOfEligableUnits.Add(unit);
            }
        }
        SelectRandomEligibleUnit(team);
    }

    /// <summary>Takes a random enemy fighter within 7 units of the team's most forward unit; statues and miners never.</summary>
    public void PickAnAttackingUnitToControl()
    {
        var team = EnemyTeam();
        listOfEligableUnits.Clear();
        if (team is null || !team.mostForwardUnit)
        {
            return;
        }
        var frontX = team.mostForwardUnit!.transform.position.x;
        foreach (var unit in team.units)
        {
            if (unit && unit.type != Unit.Type.MINER && unit.type != Unit.Type.STATUE
                && Mathf.Abs(unit.transform.position.x - frontX) < CONTROL_RANGE_BEHIND_FRONT)
            {
                listOfEligableUnits.Add(unit);
            }
        }
        SelectRandomEligibleUnit(team);
    }

    /// <summary>Brings the next takeover to within half an interval; it never puts it off.</summary>
    public void RefreshAiTimer() =>
        timeOfNextUserControlAction = Mathf.Min(timeOfNextUserControlAction, Time.time + timeBetweenUnitSelections * 0.5f * Random.value);

    /// <summary>
    /// Shows one random line of the list in the HUD's taunt bubble, restarting the bubble; nothing for an
    /// empty list or without a HUD or bubble. A fault while showing is logged and the battle goes on.
    /// </summary>
    public void Say(List<string>? sayings)
    {
        if (sayings is null || sayings.Count == 0)
        {
            return;
        }
        try
        {
            var hud = Hud.instance;
            if (!hud || !hud.personalityMessage)
            {
                return;
            }
            var bubble = hud.personalityMessage!;
            bubble.SetActive(false);
            var text = bubble.GetComponentInChildren<Text>(true);
            var line = sayings[Random.Range(0, sayings.Count)];
            bubble.SetActive(true);
            if (text)
            {
                text.text = line;
                linesSaid.Add(line);
            }
        }
        catch (Exception exception)
        {
            Debug.Log("Personality saying messed up");
            Debug.LogException(exception);
        }
    }

    private void CastDueAbilities(Team team)
    {
        var now = Time.time;
        foreach (var ability in specialAbilities)
        {
            if (!(now - ability.lastCastTime > ability.timeToWaitBetweenCasts) || team.IsSpellActive(ability.spell))
            {
                continue;
            }
            var template = AssetCache.GetSpellPrefab(ability.spell);
            if (!template || !template!.AiShouldCast(team))
            {
                continue;
            }
            var spell = Instantiate(template.gameObject).GetComponent<Spell>();
            if (spell)
            {
                spell!.Init(team);
            }
            ability.lastCastTime = now;
            spellsCast.Add(ability.spell);
            Say(whenUsingGlobalSpells);
        }
    }

    private void SelectRandomEligibleUnit(Team team)
    {
        if (listOfEligableUnits.Count > 0)
        {
            var unit = listOfEligableUnits[Random.Range(0, listOfEligableUnits.Count)];
            team.UnitSelected = unit;
            unitsTaken.Add(unit.type);
        }
    }

    private static Team? EnemyTeam()
    {
        var game = Game.instance;
        return game ? game.enemyTeam : null;
    }

    private static bool IsBelowLineHealth(Unit? statue) =>
        statue && statue!.maxHealth > 0f && statue.health / statue.maxHealth < STATUE_LINE_HEALTH_FRACTION;

    private static T[] Join<T>(T[] first, T[] second)
    {
        var joined = new T[first.Length + second.Length];
        first.CopyTo(joined, 0);
        second.CopyTo(joined, first.Length);
        return joined;
    }
}
