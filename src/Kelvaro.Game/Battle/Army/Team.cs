using System.Collections.Frozen;
using System.Runtime.InteropServices;

namespace Kelvaro;

/// <summary>
/// One side of a battle: the player's (direction +1, castle on the left) or the opponent's (-1, on the
/// right). It keeps the side's gold, population, units and build queue, spawns finished units behind its
/// castle and takes dead ones out. The battle controller makes both teams and ticks them every physics step.
/// </summary>
public partial class Team
{
    public enum Stance
    {
        GARRISON = 0,
        DEFEND = 1,
        ATTACK = 2,
    }

    /// <summary>A unit waiting in the build queue; only the head entry counts down.</summary>
    public struct UnitBuildQueue
    {
        public Unit.Type type;

        /// <summary>Seconds left; counts down while the entry is at the head.</summary>
        public float timeRemaining;

        /// <summary>The build time fixed when the entry was queued.</summary>
        public float buildTime;
    }

    /// <summary>Game-services id reported for every unit the player builds.</summary>
    public const string ANY_UNIT_BUILT_SERVICES_ID = "units_built";

    /// <summary>Game-services ids reported per kind the player builds.</summary>
    public static readonly FrozenDictionary<Unit.Type, string> unitBuiltServicesIds = new Dictionary<Unit.Type, string>
    {
        [Unit.Type.MINER] = "miners_built",
        [Unit.Type.ZAZEDAZAVO] = "zazedazavos_built",
        [Unit.Type.ARCHER] = "archers_built",
        [Unit.Type.RIDIZOZA] = "ridizozas_built",
        [Unit.Type.RAREVUDA] = "rarevudas_built",
        [Unit.Type.GIANT] = "giants_built",
        [Unit.Type.MINION] = "minions_built",
    }.ToFrozenDictionary();

    private static readonly Comparison<Unit> byType = static (a, b) => ((int)a.type).CompareTo((int)b.type);

    /// <summary>The marker of this side's castle; units spawn beside it.</summary>
    public GameObject castle;

    /// <summary>This side's wall; garrison tests use its x.</summary>
    public GameObject wall;

    /// <summary>The limits the walls set this team's units, taken once per physics step by the first unit that asks.</summary>
    internal readonly Unit.WallLimits wallLimits = new();

    /// <summary>
    /// Every unit of this team, the statue first at construction; sorted by kind after each build. Units join
    /// it through <see cref="ListUnit"/>, which keeps the giant count.
    /// </summary>
    public List<Unit> units = new(UnitsMadeRoomFor);

    // Room for a side's army from the start, so that building units does not grow the list mid-fight.
    private const int UnitsMadeRoomFor = 128;

    /// <summary>One formation per group.</summary>
    public Dictionary<Formation.Group, Formation> formations = new(EnumComparer<Formation.Group>.Instance);

    /// <summary>The same formations in <see cref="Formation.formationOrder"/>, for the passes over all of them.</summary>
    private readonly Formation[] formationsInOrder = new Formation[Formation.formationOrder.Length];

    /// <summary>The four archers on this team's wall: made with the team, stepped after its build queue.</summary>
    public CastleArchers castleArchers;

    /// <summary>Population committed: raised when a unit is queued, lowered when it is cancelled or removed.</summary>
    public int population;

    /// <summary>Population of built units that are not miners.</summary>
    public int militaryPopulation;

    /// <summary>+1 for the player's team, -1 for the opponent.</summary>
    public int direction;

    /// <summary>
    /// Whether this is the player's side. It follows from the side itself, so it holds while the team is
    /// still being made: the castle archers and the statue are readied inside the constructor, before the
    /// battle controller has stored the team as its friendly one.
    /// </summary>
    public bool IsFriendly => direction == 1;

    public Team? enemyTeam;
    public int gold = Game.STARTING_GOLD;

    /// <summary>Set once a gold addition has been held at <see cref="Game.MAX_GOLD"/> or refused, so the log says it once.</summary>
    private bool hasLoggedGoldBound;
    public Statue? statue;
    public float timeOfStanceChange;
    public float lastProjectileLaunchTime;
    public float lastTeamDamagedTime;

    /// <summary>The build queue, head first.</summary>
    public List<UnitBuildQueue> buildQueue = new();

    /// <summary>Queued entries per kind.</summary>
    public UnitTypeCounts numberOfUnitsInBuildQueues = new();

    /// <summary>Units the build queue has turned out, per kind; starting units, reinforcements and summons are built directly and not counted.</summary>
    public Dictionary<Unit.Type, int> numberOfUnitsTrained = new(EnumComparer<Unit.Type>.Instance);

    public Stance stance = Stance.DEFEND;
    public Level.TeamVariables teamVariables;
    public Unit? mostForwardUnit;
    public Unit?[] rowLeaders = new Unit?[4];
    public float lastFormationUpdate;
    public float nextFormationUpdateDelay = 1f;
    public float lastAttackX;

    /// <summary>The "drop off gold" sign of the wall; hidden until a miner is told where to deliver.</summary>
    public Canvas? dropOffGoldCanvas;

    /// <summary>Mean x of the living military units; the wall's x when there are none.</summary>
    public float averageMilitaryPositionX;

    /// <summary>Units removed from this team since it was made.</summary>
    public int unitsLost;

    public Unit? unitSelected;

    /// <summary>
    /// Makes a side. The statue is readied for this team before the team's build counts and formations
    /// exist, and listed first among its units.
    /// </summary>
    public Team(GameObject castle, GameObject wall, int direction, Statue? statue, Level.TeamVariables teamVariables)
    {
        // A unit taken out of the lists is found by the runtime's default comparer of units, which the runtime
        // makes on its first use: made here, with the battle, not at the first death of whatever fight comes first.
        _ = EqualityComparer<Unit>.Default;
        this.direction = direction;
        this.castle = castle;
        this.wall = wall;
        this.statue = statue;
        if (statue)
        {
            statue.Init(this);
            statue.MakeRoomForStuckProjectiles();
            ListUnit(statue);
        }
        this.teamVariables = teamVariables;

        foreach (var type in Enum.GetValues<Unit.Type>())
        {
            numberOfUnitsInBuildQueues[type] = 0;
            numberOfUnitsTrained[type] = 0;
        }
        foreach (var group in Enum.GetValues<Formation.Group>())
        {
            formations[group] = new Formation();
        }
        for (var i = 0; i < formationsInOrder.Length; i++)
        {
            formationsInOrder[i] = formations[Formation.formationOrder[i]];
        }
        castleArchers = new CastleArchers(this);

        dropOffGoldCanvas = wall ? wall.GetComponentInChildren<Canvas>(true) : null;
        if (dropOffGoldCanvas)
        {
            dropOffGoldCanvas.gameObject.SetActive(false);
        }
        SetWallRenderOrders();
    }

    public void SetEnemy(Team team) => enemyTeam = team;

    /// <summary>The population committed, as the HUD shows it.</summary>
    public int GetPopulation() => population;

    /// <summary>
    /// Adds income, a refund or a gift to the gold. The sum stops at <see cref="Game.MAX_GOLD"/> (or at the gold
    /// already held, when something set more), so it never wraps: 999 990 plus 25 is 999 999. A negative
    /// amount is refused, since spending goes through the build queue's own check. Either is logged once per team.
    /// </summary>
    public void AddGold(int amount)
    {
        var most = Math.Max(gold, Game.MAX_GOLD);
        if (amount >= 0 && amount <= most - gold)
        {
            gold += amount;
            return;
        }
        if (amount > 0)
        {
            gold = most;
        }
        if (!hasLoggedGoldBound)
        {
            hasLoggedGoldBound = true;
            var side = IsFriendly ? "friendly" : "enemy";
            Debug.LogWarning(amount < 0 ? $"The {side} team refused a gold addition of {amount}" : $"The {side} team's gold is held at {most}");
        }
    }

    /// <summary>The population places a unit takes: never fewer than none, whatever its template says.</summary>
    private static int PlacesOf(Unit unit) => Math.Max(unit.population, 0);

    public float AverageMilitaryPositionX => averageMilitaryPositionX;

    /// <summary>The unit of this team under direct control; setting it moves the selection star.</summary>
    public Unit? UnitSelected
    {
        get => unitSelected;
        set
        {
            if (unitSelected)
            {
                unitSelected.SetStar(false);
            }
            unitSelected = value;
            if (unitSelected)
            {
                unitSelected.SetStar(true);
            }
        }
    }

    /// <summary>
    /// One physics step of the team, in this order: the formations' sorting pass, the army's average
    /// position, the build queue, the castle archers, then (while the battle has no winner) each unit's
    /// decision-making and the search for the most forward unit, and last the timed formation refresh.
    /// </summary>
    public void Update()
    {
        foreach (var formation in formationsInOrder)
        {
            formation.Update();
        }
        UpdateAverageMilitaryUnitPosition();
        UpdateBuildQueues();
        castleArchers.Update();
        UpdateUnitDecisions();
        RefreshFormationWhenDue();
    }

    /// <summary>
    /// Pays for a unit and queues it. Refused, without charge, when the price (times the difficulty's cost
    /// factor for the enemy) exceeds the gold or the unit would take the population past
    /// <see cref="Game.POPULATION_LIMIT"/>; a price equal to the gold and a population of exactly the limit
    /// are accepted. Only the player hears and sees a refusal, once, gold tested first.
    /// </summary>
    public void QueueUnit(Unit.Type unitType)
    {
        var template = Unit.GetUnitData(unitType);
        if (!template)
        {
            return;
        }
        var isPlayer = IsPlayerTeam();
        var factor = IsEnemyTeam() ? DifficultyUnitCostFactor() : 1f;
        var price = Math.Max(template.GetCost(isPlayer), 0);
        var charge = factor * price;
        var tooDear = charge > gold;
        var places = PlacesOf(template);
        var tooMany = population + places > Game.POPULATION_LIMIT;
        if (isPlayer && (tooDear || tooMany))
        {
            if (tooDear)
            {
                ShowNotEnoughGold();
            }
            else
            {
                ShowNotEnoughPopulation();
            }
            SoundManager.PlayRandomSound("Error", Game.MainCameraPosition(), 0.25f, false, 0, SoundManager.MIXER_GROUP.UI);
        }
        if (tooDear || tooMany)
        {
            return;
        }

        gold -= (int)MathF.Floor(charge);
        population += places;
        if (population == Game.POPULATION_LIMIT && isPlayer)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.MAX_POPULATION);
        }

        float buildTime = template.buildTime;
        if (isPlayer)
        {
            if (template.GetCurrentSkin().hasIncreasedBuildSpeed)
            {
                buildTime *= 0.5f;
            }
            if (unitType == Unit.Type.GIANT && Unit.HasTournamentAvatar(TournamentData.AvatarType.GIANT))
            {
                buildTime *= 0.5f;
            }
            else if (unitType == Unit.Type.ZAZEDAZAVO && Unit.HasTournamentAvatar(TournamentData.AvatarType.ZAZEDAZAVO))
            {
                buildTime *= 0.8f;
            }
        }
        buildQueue.Add(new UnitBuildQueue { type = unitType, timeRemaining = buildTime, buildTime = buildTime });
        numberOfUnitsInBuildQueues[unitType]++;
    }

    /// <summary>
    /// Cancels the most recently queued entry of the kind, the head included (its progress is lost), with
    /// a full refund of price and population. Nothing when none is queued.
    /// </summary>
    public void DeQueueUnit(Unit.Type unitType)
    {
        for (var i = buildQueue.Count - 1; i >= 0; i--)
        {
            var template = Unit.GetUnitData(buildQueue[i].type);
            if (!template || template.type != unitType)
            {
                continue;
            }
            AddGold(Math.Max(template.GetCost(IsPlayerTeam()), 0));
            population -= PlacesOf(template);
            buildQueue.RemoveAt(i);
            numberOfUnitsInBuildQueues[unitType]--;
            return;
        }
    }

    /// <summary>
    /// Drops every queued entry, the head included: each one's population goes back, as a cancelled unit's
    /// does, and its count leaves <see cref="numberOfUnitsInBuildQueues"/>; the gold stays spent.
    /// </summary>
    public void ClearBuildQueue()
    {
        foreach (var entry in buildQueue)
        {
            var template = Unit.GetUnitData(entry.type);
            if (template)
            {
                population -= PlacesOf(template);
            }
            if (numberOfUnitsInBuildQueues.TryGetValue(entry.type, out var queued))
            {
                numberOfUnitsInBuildQueues[entry.type] = Math.Max(0, queued - 1);
            }
        }
        buildQueue.Clear();
    }

    /// <summary>
    /// The queue tick, every physics step: only the head counts down (five times as fast on a level with
    /// instant build), so a team builds one unit at a time; a debug level finishes each head at once.
    /// </summary>
    public void UpdateBuildQueues()
    {
        if (buildQueue.Count == 0)
        {
            return;
        }
        var level = Level.instance;
        var instant = level && level.hasInstantBuild;
        var debug = level && level.isDebugLevel;
        var head = buildQueue[0];
        head.timeRemaining -= instant ? 5f * Time.deltaTime : Time.deltaTime;
        buildQueue[0] = head;
        if (head.timeRemaining < 0f || debug)
        {
            numberOfUnitsInBuildQueues[head.type]--;
            if (BuildUnit(head.type, false))
            {
                numberOfUnitsTrained[head.type]++;
            }
            buildQueue.RemoveAt(0);
        }
    }

    /// <summary>
    /// Spawns a unit for this team now, without cost, within 2 of a point half a unit behind the castle at
    /// mid-band, readied, waypointed 3 ahead of its spawn and numbered. Queued units pass false for
    /// <paramref name="includePopulation"/> (their population was taken when queued); direct builds
    /// (starting units, summons, reinforcements) may pass true, and are never held to the limit.
    /// </summary>
    public Unit? BuildUnit(Unit.Type unitType, bool includePopulation)
    {
        var isPlayer = IsPlayerTeam();
        if (isPlayer)
        {
            UpdateBuildEventForGoogle(unitType);
        }
        var unit = Unit.CreateUnit(unitType);
        if (!unit)
        {
            return null;
        }
        ListUnit(unit);
        formations[unit.formationGroup].Add(unit);

        var r = Random.insideUnitCircle * 2f;
        var spawn = new Vector3(castle.transform.position.x + r.x - 0.5f * direction, (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f + r.y, 0f);
        unit.transform.position = spawn;

        if (unit.skeletonAnimation)
        {
            var skinName = IsEnemyTeam() && !string.IsNullOrEmpty(unit.enemySkin) ? unit.enemySkin : unit.skin;
            if (!string.IsNullOrEmpty(skinName))
            {
                SetSkin(unit.skeletonAnimation, skinName);
            }
        }

        unit.Init(this);
        unit.ai?.SetWaypoint(new Vector2(spawn.x + 3f * direction, spawn.y));

        var game = Game.instance;
        if (game)
        {
            unit.id = game.unitId;
            game.unitId++;
            // A reused instance was renamed in its first life and keeps that name.
            unit.gameObject.NumberName("Clone", unit.id);
        }

        units.Sort(byType);
        UpdateFormation();

        if (includePopulation)
        {
            population += PlacesOf(unit);
        }
        if (unit.type != Unit.Type.MINER)
        {
            militaryPopulation += PlacesOf(unit);
        }

        if (IsEnemyTeam())
        {
            foreach (var overrides in teamVariables.customUnits)
            {
                if (overrides.unit != unitType)
                {
                    continue;
                }
                if (unit.skeletonAnimation)
                {
                    unit.SetCustomSlots(unit.skeletonAnimation, overrides);
                }
                unit.SetMultipliers(overrides.healthMultiplier, overrides.damageMultiplier);
            }
        }
        else if (isPlayer)
        {
            unit.SetMultipliers(1f, 1f);
        }

        if (isPlayer)
        {
            if (unitType == Unit.Type.ARCHER && NumberOfUnitsOfType(Unit.Type.ARCHER) == 12)
            {
                AchievementsData.Unlock(AchievementsData.AchievementType.ARCHER_CLAN);
            }
            else if (unitType == Unit.Type.RIDIZOZA && NumberOfUnitsOfType(Unit.Type.RIDIZOZA) == 8)
            {
                AchievementsData.Unlock(AchievementsData.AchievementType.PHALANX);
            }
            else if (unitType == Unit.Type.MINER && NumberOfUnitsOfType(Unit.Type.MINER) == 8)
            {
                AchievementsData.Unlock(AchievementsData.AchievementType.EIGHT_MINERS);
            }
        }
        return unit;
    }

    /// <summary>Takes a dead or departing unit out of this team; its population goes even when it was built without.</summary>
    public void RemoveUnit(Unit unit)
    {
        // A unit taken out may be a mine's holder that is now stale.
        Mine.NoteChange();
        // Only a listed unit counts: a castle archer, or a unit already taken out, changes nothing.
        if (!units.Remove(unit))
        {
            return;
        }
        if (IsGiantKind(unit.type))
        {
            listedGiants--;
        }
        formations[unit.formationGroup].Remove(unit);
        population -= PlacesOf(unit);
        if (unit.type != Unit.Type.MINER)
        {
            militaryPopulation -= PlacesOf(unit);
        }
        // One layout: it reads neither count, so laying out again after them would write the same places.
        UpdateFormation();
        unitsLost++;
    }

    /// <summary>Whether a giant or a giant boss of the team lives: the first found ends the search.</summary>
    public bool HasLivingGiant()
    {
        // Only a listed giant can live, and most armies list none: the units need not be looked at then.
        if (listedGiants == 0)
        {
            return false;
        }
        foreach (var unit in CollectionsMarshal.AsSpan(units))
        {
            if (IsGiantKind(unit.type) && unit.health > 0f)
            {
                return true;
            }
        }
        return false;
    }

    // Giants and giant bosses listed, counted where the team lists (ListUnit) and unlists (RemoveUnit) a unit.
    // Only a giant added to the list some other way could be missed; one taken out some other way (a test
    // that clears the list) leaves the count high, which costs the question a look at the units and nothing else.
    private int listedGiants;

    /// <summary>Lists a unit among this team's <see cref="units"/>: every addition goes through here, so the giant count holds.</summary>
    internal void ListUnit(Unit unit)
    {
        units.Add(unit);
        if (IsGiantKind(unit.type))
        {
            listedGiants++;
        }
    }

    private static bool IsGiantKind(Unit.Type type) => type == Unit.Type.GIANT_BOSS || type == Unit.Type.GIANT;

    /// <summary>Living units of the kind in this team.</summary>
    public int NumberOfUnitsOfType(Unit.Type type)
    {
        var count = 0;
        foreach (var unit in units)
        {
            if (unit.type == type && unit.health > 0f)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Mean x of the living units that are neither miners nor the statue; the wall's x when there are none.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void UpdateAverageMilitaryUnitPosition()
    {
        var sum = 0f;
        var count = 0;
        foreach (var unit in CollectionsMarshal.AsSpan(units))
        {
            if (unit.type != Unit.Type.MINER && unit.type != Unit.Type.STATUE && unit.health > 0f)
            {
                sum += unit.transform.position.x;
                count++;
            }
        }
        averageMilitaryPositionX = count > 0 ? sum / count : wall.transform.position.x;
    }

    /// <summary>Reports a unit built by the player to the game services: once for any unit, once for its kind.</summary>
    public void UpdateBuildEventForGoogle(Unit.Type type)
    {
        ReportToGameServices(ANY_UNIT_BUILT_SERVICES_ID);
        if (unitBuiltServicesIds.TryGetValue(type, out var id))
        {
            ReportToGameServices(id);
        }
    }

    /// <summary>The wall's renderers take their depth from their own height, on the layer "Stage".</summary>
    public void SetWallRenderOrders()
    {
        if (!wall)
        {
            return;
        }
        foreach (var renderer in wall.GetComponentsInChildren<Renderer>(true))
        {
            Game.SetRenderLayer(renderer.gameObject, renderer.gameObject);
            renderer.sortingLayerName = "Stage";
        }
    }

    private bool IsPlayerTeam()
    {
        var game = Game.instance;
        return game && game.friendlyTeam == this;
    }

    private bool IsEnemyTeam()
    {
        var game = Game.instance;
        return game && game.enemyTeam == this;
    }

    internal static void SetSkin(SkeletonAnimation skeleton, string skinName)
    {
        try
        {
            skeleton.skeleton.SetSkin(skinName);
        }
        catch (ArgumentException failure)
        {
            Debug.Log("Can't find skin: " + failure.Message);
        }
    }

    /// <summary>The enemy's price factor of the difficulty being played.</summary>
    private static float DifficultyUnitCostFactor()
    {
        var game = Game.instance;
        return game ? game.difficultyModifers.unitCost : 1f;
    }

    private static void ShowNotEnoughGold()
    {
        if (Hud.instance)
        {
            Hud.instance.ShowNotEnoughGold();
        }
    }

    private static void ShowNotEnoughPopulation()
    {
        if (Hud.instance)
        {
            Hud.instance.ShowNotEnoughPopulation();
        }
    }

    private static void ReportToGameServices(string gameServicesId) => KelvaroAnalytics.ReportEvent(null, null, gameServicesId);
}
