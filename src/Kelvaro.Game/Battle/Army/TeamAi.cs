namespace Kelvaro;

/// <summary>
/// The computer commander of one team: it trains units from the level's kinds and build targets and
/// chooses the team's stance from the balance of military population, recent fighting and how close the
/// enemy is to its wall. It acts only on STANDARD levels, never casts spells and never steers a unit.
/// </summary>
public class TeamAi
{
    /// <summary>Seconds of game time between two build steps.</summary>
    public const float BUILD_PERIOD = 2f;

    /// <summary>Fighting counts as recent when both sides have acted within this many seconds.</summary>
    public const float UNDER_FIRE_PERIOD = 10f;

    /// <summary>A statue below this health keeps its team out of the garrison.</summary>
    public const float LOW_STATUE_HEALTH = 300f;

    /// <summary>Seconds after a garrison order before the commander may order another.</summary>
    public const float GARRISON_COOLDOWN = 6f;

    /// <summary>Makes a commander for a team and sorts the team's buildable kinds by the buy order, in place.</summary>
    public TeamAi(Team team)
    {
        this.team = team;
        Array.Sort(team.teamVariables.unitTypes, CompareUnitTypes);
    }

    /// <summary>The team this commander steers.</summary>
    public Team team;

    /// <summary>Game time of the last garrison order.</summary>
    public float lastGarrisonTime;

    /// <summary>Game time of the last build step.</summary>
    public float lastBuildUpdate;

    /// <summary>
    /// Orders two kinds by their place in <see cref="Unit.buyOrder"/>. A kind missing from the order has
    /// place -1, so it sorts before every listed kind.
    /// </summary>
    public static int CompareUnitTypes(Unit.Type a, Unit.Type b)
    {
        var first = Unit.buyOrder.IndexOf(a);
        var second = Unit.buyOrder.IndexOf(b);
        return first.CompareTo(second);
    }

    /// <summary>One frame of the commander: a build step every 2 s while the queue is empty, then the stance.</summary>
    public virtual void Update()
    {
        var level = Level.instance;
        if (!level || level.levelType != Level.LEVEL_TYPE.STANDARD)
        {
            return;
        }
        if (Time.time - lastBuildUpdate > BUILD_PERIOD && team.buildQueue.Count == 0)
        {
            BuildStep();
        }
        StanceStep();
    }

    /// <summary>
    /// Fills the dearest short kind it can pay for; while a short kind is too dear it saves rather than
    /// spend on the kinds after it that are not short. Once every target is met it adds one of each
    /// fighting kind per step, as far as gold and population allow.
    /// </summary>
    private void BuildStep()
    {
        var allMet = true;
        var queued = false;
        var types = team.teamVariables.unitTypes;
        for (var i = 0; i < types.Length; i++)
        {
            var type = types[i];
            var template = Unit.GetUnitData(type);
            if (!template)
            {
                // A kind the level names without a template is a content fault: it is never built.
                continue;
            }
            if (team.NumberOfUnitsOfType(type) >= Level.GetTeamAiBuildTargetForUnit(team, type))
            {
                continue;
            }
            if (team.gold >= template.cost)
            {
                team.QueueUnit(type);
                queued = true;
                break;
            }
            allMet = false;
        }
        if (!queued && allMet)
        {
            for (var i = 0; i < types.Length; i++)
            {
                if (types[i] != Unit.Type.MINER)
                {
                    team.QueueUnit(types[i]);
                }
            }
        }
        lastBuildUpdate = Time.time;
    }

    // Every stance step asks whether a giant lives, first thing and up to twice more, and nothing it does
    // before its one stance change can change the answer: the step looks once.
    private void StanceStep()
    {
        giantsThisStep = team.HasLivingGiant();
        stepKnowsGiants = true;
        StanceRules();
        stepKnowsGiants = false;
    }

    // Whether the running stance step has looked for a giant, and what it found.
    private bool stepKnowsGiants;
    private bool giantsThisStep;

    private void StanceRules()
    {
        if (team.stance == Team.Stance.GARRISON)
        {
            if (ShouldUnGarrison())
            {
                team.Defend();
            }
            return;
        }
        if (ShouldGarrison())
        {
            team.Garrison();
            lastGarrisonTime = Time.time;
            return;
        }
        if (team.stance == Team.Stance.DEFEND)
        {
            if (ShouldAttack())
            {
                team.Attack();
            }
        }
        else if (team.stance == Team.Stance.ATTACK && ShouldDefend())
        {
            team.Defend();
        }
    }

    /// <summary>Whether a garrisoned team should come out to its defence line.</summary>
    public bool ShouldUnGarrison()
    {
        if (MustStayOut())
        {
            return true;
        }
        if (IsUnderFire())
        {
            return BalanceOfPowersRatio() > 0.65f;
        }
        if (FrontDistance() > 20f)
        {
            return true;
        }
        return team.militaryPopulation != 0 && BalanceOfPowers() > -1f;
    }

    /// <summary>Whether the team should fall back behind its castle.</summary>
    public bool ShouldGarrison()
    {
        if (MustStayOut())
        {
            return false;
        }
        var enemy = team.enemyTeam!;
        if (enemy.militaryPopulation > 0 && team.militaryPopulation == 0 && FrontDistance() < 16f)
        {
            return true;
        }
        if (Time.time - lastGarrisonTime < GARRISON_COOLDOWN)
        {
            return false;
        }
        if (IsUnderFire() && ArmyDistance() < 30f && BalanceOfPowersRatio() < 0.6f)
        {
            return true;
        }
        return ArmyDistance() < 16f && BalanceOfPowers() < -3f;
    }

    /// <summary>Whether a defending team should go on the attack.</summary>
    public bool ShouldAttack()
    {
        if (IsGoldOnTheField())
        {
            return true;
        }
        if (HasGiants())
        {
            return true;
        }
        if (IsUnderFire())
        {
            return BalanceOfPowersRatio() > 0.7f;
        }
        return team.militaryPopulation >= team.teamVariables.aiAttackMilitaryPopulationTarget && BalanceOfPowersRatio() > 0.8f;
    }

    /// <summary>Whether an attacking team should fall back to its defence line.</summary>
    public bool ShouldDefend()
    {
        if (IsGoldOnTheField())
        {
            return false;
        }
        if (HasGiants())
        {
            return false;
        }
        if (IsUnderFire())
        {
            return BalanceOfPowersRatio() < 0.3f;
        }
        return team.teamVariables.aiAttackMilitaryPopulationTarget * 0.6f > team.militaryPopulation || BalanceOfPowersRatio() < 0.8f;
    }

    /// <summary>Own military population over the opponent's; 1 when the opponent has none.</summary>
    public float BalanceOfPowersRatio()
    {
        var theirs = team.enemyTeam!.militaryPopulation;
        return theirs == 0 ? 1f : (float)team.militaryPopulation / theirs;
    }

    /// <summary>Own military population minus the opponent's.</summary>
    public float BalanceOfPowers() => team.militaryPopulation - team.enemyTeam!.militaryPopulation;

    /// <summary>
    /// A team with a giant, a statue about to fall or no enemy on the field never shelters: the first
    /// rule of both garrison tests.
    /// </summary>
    private bool MustStayOut()
    {
        if (HasGiants())
        {
            return true;
        }
        if (team.statue && team.statue.health < LOW_STATUE_HEALTH)
        {
            return true;
        }
        return !team.enemyTeam!.mostForwardUnit;
    }

    /// <summary>Whether a giant or a giant boss of the team lives: the step's answer when it has one, else the team's.</summary>
    private bool HasGiants() => stepKnowsGiants ? giantsThisStep : team.HasLivingGiant();

    /// <summary>Gold rush and no-mine levels are won on the field, so the commander always presses on.</summary>
    private static bool IsGoldOnTheField()
    {
        var distribution = Level.instance!.goldDistrubtionType;
        return distribution == Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH || distribution == Level.GOLD_DISTRIBUTION_TYPE.NONE;
    }

    /// <summary>Both sides are fighting: the opponent shot lately and a unit of this team was hurt lately.</summary>
    private bool IsUnderFire()
    {
        var now = Time.time;
        return Time.timeSinceLevelLoad > UNDER_FIRE_PERIOD
            && now - team.enemyTeam!.lastProjectileLaunchTime < UNDER_FIRE_PERIOD
            && now - team.lastTeamDamagedTime < UNDER_FIRE_PERIOD;
    }

    /// <summary>How far the opponent's foremost unit is from this team's wall.</summary>
    private float FrontDistance()
    {
        var front = team.enemyTeam!.mostForwardUnit;
        return front ? Mathf.Abs(front.transform.position.x - team.wall.transform.position.x) : float.PositiveInfinity;
    }

    /// <summary>How far the opponent's army, on average, is from this team's wall.</summary>
    private float ArmyDistance() => Mathf.Abs(team.enemyTeam!.averageMilitaryPositionX - team.wall.transform.position.x);
}
