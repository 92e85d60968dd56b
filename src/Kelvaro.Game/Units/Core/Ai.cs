using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// A unit's decision-making: a plain object owned by one unit for one spawn. <see cref="Unit.Init"/> makes a
/// base one at every readying and a kind replaces it with its own. The owning team runs <see cref="Update"/>
/// once per physics step; the team's formation layout writes the rows, columns, references and waypoint.
/// <para>
/// One step keeps a target (one random enemy is weighed against it per step), strikes when the target is in
/// reach, walks to an attack spot when the target is in agro range and the unit leads its row, otherwise
/// keeps its place behind the unit ahead in its row, or walks to its waypoint, and raises the shield when
/// threatened. Every call between these operations is virtual, so a kind that overrides one slot changes the
/// base step without replacing it.
/// </para>
/// </summary>
public class Ai
{
    /// <summary>Distance ahead within which a unit goes for a target.</summary>
    public const float AGRO_RANGE = 5f;

    /// <summary>Shortest time in seconds between two turns.</summary>
    public const float DIRECTION_CHANGE_FREQUENCY = 1f;

    /// <summary>A unit this close to a point is at it.</summary>
    private const float AT_POINT_DISTANCE = 0.1f;

    /// <summary>Far from its point (along x) a unit keeps its height.</summary>
    private const float ADJUST_HEIGHT_WITHIN = 7f;

    /// <summary>Within this of its point (along x) a unit slows into its arrival.</summary>
    private const float SOFT_ARRIVAL_WITHIN = 0.5f;

    /// <summary>In defend stance a unit this far ahead of its castle goes back...</summary>
    private const float DEFEND_RUN_AWAY_LIMIT = 21f;

    /// <summary>...until it is this much less far ahead.</summary>
    private const float RUN_AWAY_HYSTERESIS = 4f;

    /// <summary>The owner; never changes.</summary>
    public Unit unit;

    /// <summary>The current target: an enemy unit, the enemy statue or a barricade.</summary>
    public Unit? target;

    /// <summary>Where the unit goes when it has no formation reference.</summary>
    public Vector2 waypoint;

    /// <summary>True until a waypoint is set; the miner's decision-making sets and reads it.</summary>
    public bool reachedWaypoint = true;

    /// <summary>The unit one column ahead in the same row of the same group; none in a group's front column.</summary>
    public Unit? unitToFollowInFormation;

    /// <summary>The unit's row, 0 nearest the far edge of the band.</summary>
    public int rowInFormation;

    /// <summary>The unit's column over all the team's groups, 0 the front column of the first group.</summary>
    public int colInFormation;

    /// <summary>How many units share the unit's column.</summary>
    public int unitsInColumn;

    /// <summary>The last unit of the groups laid out before this one that had reached its place.</summary>
    public Unit? unitToStayBehind;

    /// <summary>The height of the unit's formation row.</summary>
    public float formationY;

    /// <summary>The unit was placed first on its row: it leads the row.</summary>
    public bool isAtFrontOfFormation;

    /// <summary>Widens the threat radius; drawn once per spawn in [0, 3).</summary>
    public float safetyOffset;

    /// <summary>Set once the unit has reached its place or waypoint or has fought.</summary>
    public bool hasMadeItToFormationAfterSpawn;

    /// <summary>The last answer of <see cref="NeedsToRunAway"/>, for its hysteresis.</summary>
    public bool neededToRunAway;

    /// <summary>Game time of the last turn made or commanded.</summary>
    public float lastDirectionChangeTime;

    /// <summary>Game time of the last run command that held a formation place.</summary>
    public float lastFollowUpdate;

    /// <summary>The height a skilled opponent's controlled unit heads for.</summary>
    public float personalityControlledY;

    /// <summary>When that height is drawn again.</summary>
    public float personalityNextYControlShift;

    /// <summary>
    /// A decision-making for the unit, not yet started: <see cref="Ready"/> starts it for each spawn. A unit
    /// may make it ahead of its first spawn, since making one draws nothing from the random source.
    /// </summary>
    public Ai(Unit unit)
    {
        this.unit = unit;
    }

    /// <summary>
    /// Starts the decision-making a unit keeps in <paramref name="kept"/> across its spawns, made here if the
    /// unit has none yet, so a pooled unit readies without a new object; every start draws a fresh safety
    /// offset, one draw of the random source per spawn.
    /// </summary>
    public static TAi Ready<TUnit, TAi>(ref TAi? kept, TUnit unit, Func<TUnit, TAi> make)
        where TUnit : Unit
        where TAi : Ai
    {
        kept ??= make(unit);
        kept.Restart();
        return kept;
    }

    /// <summary>
    /// Starts this decision-making for a new spawn of its unit: every field as a newly made one has it, and a
    /// fresh safety offset. A kind with state of its own puts it back too.
    /// </summary>
    protected virtual void Restart()
    {
        target = null;
        waypoint = default;
        reachedWaypoint = true;
        unitToFollowInFormation = null;
        rowInFormation = 0;
        colInFormation = 0;
        unitsInColumn = 0;
        unitToStayBehind = null;
        formationY = 0f;
        isAtFrontOfFormation = false;
        safetyOffset = 3f * Random.value;
        hasMadeItToFormationAfterSpawn = false;
        neededToRunAway = false;
        lastDirectionChangeTime = 0f;
        lastFollowUpdate = 0f;
        personalityControlledY = 0f;
        personalityNextYControlShift = 0f;
        agroAnswerKept = false;
        runAwayKnown = false;
    }

    /// <summary>One decision step.</summary>
    public virtual void Update()
    {
        if (unit.hasBeenFrozen)
        {
            return;
        }
        var team = unit.team;
        if (team is null)
        {
            return;
        }
        UpdateTarget();
        if (CanAttack(target, unit))
        {
            unit.Attack();
            unit.ReleaseAttack();
            hasMadeItToFormationAfterSpawn = true;
            UpdateBlock();
            return;
        }
        var goesForTarget = TargetInAgroRange() && (isAtFrontOfFormation || target!.type == Unit.Type.STATUE
            || (target.type == Unit.Type.GIANT && colInFormation == 1));
        if (goesForTarget)
        {
            Approach(team);
            hasMadeItToFormationAfterSpawn = true;
            UpdateBlock();
            return;
        }
        var reference = FormationReference(team);
        if (reference)
        {
            HoldFormationPlace(team, reference);
            return;
        }
        GoToWaypoint(team);
    }

    /// <summary>The unit to keep a place behind: the unit ahead in the row, else the last unit of the groups before; none in garrison.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Unit? FormationReference(Team team)
    {
        if (team.stance == Team.Stance.GARRISON)
        {
            return null;
        }
        var playerUnit = PlayerUnit();
        var follow = unitToFollowInFormation;
        // A live reference is the player's unit exactly when it is the same object.
        if (follow && !ReferenceEquals(follow, playerUnit) && !follow.IsBeingReaped && HasMadeIt(follow))
        {
            return follow;
        }
        var stayBehind = unitToStayBehind;
        if (stayBehind && !ReferenceEquals(stayBehind, playerUnit) && HasMadeIt(stayBehind))
        {
            return stayBehind;
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool HasMadeIt(Unit other) => other.ai is not null && other.ai.hasMadeItToFormationAfterSpawn;

    /// <summary>
    /// The place trails the reference by one row gap and leads by half its speed; the reference's own slant
    /// is taken out and the slant of this unit's row put in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void HoldFormationPlace(Team team, Unit reference)
    {
        float dir = team.direction;
        var referencePosition = reference.transform.position;
        var referenceVx = reference.rigidbody2d ? reference.rigidbody2d.velocity.x : 0f;
        var x0 = referencePosition.x - Formation.ROW_GAP * dir + referenceVx / 2f;
        // A unit laid out in no column keeps its own height rather than a lane of an empty column.
        var y = unitsInColumn > 0 ? Team.GetYPositionFromRow(rowInFormation, unitsInColumn) : unit.transform.position.y;
        var place = new Vector2(x0 - team.GetXOffsetFromY(x0, referencePosition.y) + team.GetXOffsetFromY(x0, y), y);
        var position = UnitPosition(unit);
        if (target && (place - position).magnitude < AT_POINT_DISTANCE)
        {
            FaceDirection(unit.type == Unit.Type.VILOMERA ? team.direction : (int)Sign(target.transform.position.x - position.x));
        }
        var dx = Math.Abs(place.x - position.x);
        if (dx < 4f)
        {
            var now = Time.time;
            // Within 0.7 of its place behind a reference under attack, the unit holds still, with a fresh
            // run command at most every 5 s.
            if (!reference.IsStunned() && (dx > 0.7f || !reference.IsBeingDamaged() || now - lastFollowUpdate > 5f))
            {
                RunToTarget(unit, place, false);
                lastFollowUpdate = now;
            }
            hasMadeItToFormationAfterSpawn = true;
            UpdateBlock();
            return;
        }
        RunToTarget(unit, place, false);
        lastFollowUpdate = Time.time;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void GoToWaypoint(Team team)
    {
        if (AtWaypoint(unit, waypoint))
        {
            FaceDirection(team.direction);
            hasMadeItToFormationAfterSpawn = true;
            UpdateBlock();
            return;
        }
        var destination = waypoint;
        var game = Game.instance;
        if (IsBeingUserControlledByPro() && game && game.barricades.Count == 0)
        {
            var now = Time.time;
            if (now > personalityNextYControlShift)
            {
                personalityControlledY = Random.Range(Game.BATTLEFIELD_TOP, Game.BATTLEFIELD_BOTTOM);
                personalityNextYControlShift = now + 7f * Random.value;
            }
            var enemyStatue = team.enemyTeam?.statue;
            if (enemyStatue)
            {
                destination = new Vector2(enemyStatue.transform.position.x, personalityControlledY);
            }
        }
        RunToTarget(unit, destination, true);
    }

    /// <summary>Walks to the attack spot beside the target, never to a spot behind the unit's own wall.</summary>
    private void Approach(Team team)
    {
        var spot = GetTargetAttackSpot(target!, unit);
        float dir = team.direction;
        if (team.wall)
        {
            var wallX = team.wall.transform.position.x;
            if (spot.x * dir < wallX * dir)
            {
                spot.x = wallX + 0.1f * dir;
            }
        }
        RunToTarget(unit, spot, false);
        var position = UnitPosition(unit);
        if ((spot - position).magnitude < 1f)
        {
            FaceDirection((int)Sign(spot.x - position.x));
        }
    }

    /// <summary>A turn may be taken at this game time: the last one was more than a second before it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool MayTurn(float now) => now - lastDirectionChangeTime > DIRECTION_CHANGE_FREQUENCY;

    /// <summary>Turns the unit, at most once per second; a request inside that time is dropped, not queued.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void FaceDirection(int direction)
    {
        var now = Time.time;
        if (MayTurn(now))
        {
            unit.FaceDirection(direction);
            lastDirectionChangeTime = now;
        }
    }

    /// <summary>True when the unit is closer than 0.1 to the point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AtWaypoint(Unit unit, Vector2 point) => (UnitPosition(unit) - point).magnitude < AT_POINT_DISTANCE;

    /// <summary>True for a tournament opponent's controlled unit when that opponent steers skilfully.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsBeingUserControlledByPro()
    {
        var team = unit.team;
        return team is not null && team.unitSelected == unit && IsProTournament();
    }

    // Whether the level is a tournament whose opponent steers skilfully.
    private static bool IsProTournament()
    {
        var level = Level.instance;
        if (!level || level.GetGameType() != Level.GAME_TYPE.TOURNAMENT)
        {
            return false;
        }
        var personality = level.personality;
        return personality && personality.userControlSkill == Personality.UserControlSkill.PRO;
    }

    /// <summary>Raises the shield when the unit stands, is threatened and is not running home.</summary>
    public virtual void UpdateBlock()
    {
        // The threat is read from the teams, the running from the unit's clips: both only read, so the one
        // that is cheaper to ask goes first.
        if (IsUnderThreat() && !unit.IsRunning() && !NeedsToRunAway())
        {
            unit.Block();
        }
    }

    /// <summary>
    /// In defend stance, a projectile launched by the enemy in the last 5 s; in any stance, the enemy's most
    /// forward unit within 13 (plus the unit's own safety offset).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsUnderThreat()
    {
        var team = unit.team;
        var enemy = team?.enemyTeam;
        if (team is null || enemy is null)
        {
            return false;
        }
        if (team.stance == Team.Stance.DEFEND && Time.time - enemy.lastProjectileLaunchTime < 5f)
        {
            return true;
        }
        var front = enemy.mostForwardUnit;
        return front && Math.Abs(front.transform.position.x - unit.transform.position.x) < safetyOffset + 13f;
    }

    /// <summary>Whether the unit has reached its place since it spawned; the layout picks the unit to stay behind by it.</summary>
    public bool IsInTheFormation() => hasMadeItToFormationAfterSpawn;

    /// <summary>
    /// The run-home rule. In garrison stance every unit but the giants goes home. In defend stance a unit
    /// more than 21 ahead of its castle goes back, and keeps going until it is no more than 17 ahead (on a
    /// gold-rush level: the defend position's distance from the castle plus 7, and plus 3). The player's unit
    /// and its team's controlled unit never run home.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool NeedsToRunAway()
    {
        if (runAwayKnown)
        {
            return runAwayAnswer;
        }
        var answer = RunAwayRule();
        if (inStep)
        {
            runAwayKnown = true;
            runAwayAnswer = answer;
        }
        return answer;
    }

    /// <summary>
    /// One decision step as its team runs it: <see cref="Update"/>, with the run-home answer kept from the
    /// step's first question to its end. Nothing that answer reads moves inside a unit's own step, and the
    /// rule asked again leaves its flag as the first asking set it, so every later question would get the
    /// same answer.
    /// </summary>
    public void Step()
    {
        inStep = true;
        runAwayKnown = false;
        Update();
        inStep = false;
        runAwayKnown = false;
    }

    // Whether a team step is running this unit's decision, and the run-home answer kept for it.
    private bool inStep;
    private bool runAwayKnown;
    private bool runAwayAnswer;

    /// <summary>The run-home rule itself, asked by <see cref="NeedsToRunAway"/>; a kind that never runs home answers no.</summary>
    protected virtual bool RunAwayRule()
    {
        var team = unit.team;
        if (team is null)
        {
            return false;
        }
        // The player's unit answers no and keeps its flag. Its selection is looked up only where that differs
        // from the rule's own outcome: a yes, or a flag to clear.
        if (team.stance == Team.Stance.GARRISON && unit.formationGroup != Formation.Group.GIANTS)
        {
            return !IsPlayerUnit();
        }
        // Only the defend stance runs home by distance: otherwise the limit is not worked out.
        if (team.stance == Team.Stance.DEFEND && IsPastRunAwayLimit(team))
        {
            if (IsPlayerUnit())
            {
                return false;
            }
            neededToRunAway = true;
            return true;
        }
        if (neededToRunAway && !IsPlayerUnit())
        {
            neededToRunAway = false;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsPlayerUnit() => unit == PlayerUnit();

    // The defend stance's limit, with its hysteresis; a unit its team controls is never past it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsPastRunAwayLimit(Team team)
    {
        var castleX = team.castle ? team.castle.transform.position.x : 0f;
        var limit = DEFEND_RUN_AWAY_LIMIT;
        var level = Level.instance;
        if (level && level.goldDistrubtionType == Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH)
        {
            limit = Math.Abs(castleX - team.GetDefendPositionX()) + 7f;
        }
        if (neededToRunAway)
        {
            limit -= RUN_AWAY_HYSTERESIS;
        }
        float dir = team.direction;
        return unit.transform.position.x * dir > (castleX + limit * dir) * dir && team.unitSelected != unit;
    }

    /// <summary>Stores the waypoint; the unit has not reached it yet.</summary>
    public void SetWaypoint(Vector2 point)
    {
        waypoint = point;
        reachedWaypoint = false;
    }

    /// <summary>
    /// Drops a target that is dead, garrisoned or not of the enemy team, weighs one random enemy against it
    /// (a target in agro range is replaced only by one 1.2 times nearer), and in attack stance prefers a
    /// barricade nearer along x on the same side.
    /// </summary>
    public virtual void UpdateTarget()
    {
        var team = unit.team;
        var enemy = team?.enemyTeam;
        var current = target;
        if (!current || current.IsDead() || (current.isGarrisoned && current.IsGarrisoned()) || current.team is null || current.team != enemy)
        {
            target = null;
            current = null;
        }
        // The target is none or live here: its answer is kept while it stays the target.
        bool live = current;
        agroAnswer = live && InAgroRange(current, unit);
        agroAnswerKept = live;
        var factor = !live || agroAnswer ? 1.2f : 1f;
        if (enemy is not null && enemy.units.Count > 0)
        {
            var candidate = enemy.units[Random.Range(0, enemy.units.Count)];
            // The distances are read only for a candidate that counts: reading them changes nothing. The
            // target drawn again is never nearer than itself.
            if (candidate && !candidate.IsDead() && !(candidate.isGarrisoned && candidate.IsGarrisoned())
                && !ReferenceEquals(candidate, target)
                && factor * AiDistance(candidate, unit) < (target ? AiDistance(target, unit) : float.MaxValue))
            {
                target = candidate;
                agroAnswerKept = false;
            }
        }
        var game = Game.instance;
        if (team is null || team.stance != Team.Stance.ATTACK || !game)
        {
            return;
        }
        var barricades = game.barricades;
        if (barricades.Count == 0)
        {
            return;
        }
        var x = unit.transform.position.x;
        for (var i = 0; i < barricades.Count; i++)
        {
            var b = barricades[i];
            if (!b)
            {
                continue;
            }
            if (!target)
            {
                target = b;
                agroAnswerKept = false;
                continue;
            }
            var bx = b.transform.position.x - x;
            var tx = target.transform.position.x - x;
            if (Math.Abs(bx) < Math.Abs(tx) && Sign(bx) == Sign(tx))
            {
                target = b;
                agroAnswerKept = false;
            }
        }
    }

    /// <summary>
    /// Where to stand to strike the target: 70 % of the attack range from it on the unit's side, leading a
    /// target that moves away by 0.8 s of its motion; at the unit's own height for a barricade.
    /// </summary>
    public virtual Vector2 GetTargetAttackSpot(Unit target, Unit unit)
    {
        var p = UnitPosition(target);
        if (target.rigidbody2d)
        {
            var vx = target.rigidbody2d.velocity.x;
            if (Sign(vx) == Sign(target.transform.position.x - unit.transform.position.x))
            {
                p.x += 0.8f * vx;
            }
        }
        var side = Sign(unit.transform.position.x - p.x);
        if (target.type == Unit.Type.BARRICADE)
        {
            p.y = unit.transform.position.y;
        }
        return new Vector2(p.x + unit.attackRangeMultiplier * side * unit.attackRange * 0.7f, p.y);
    }

    /// <summary>
    /// One run command toward a point. Far from the point (7 or more along x) the unit keeps its height
    /// unless asked to adjust early. While a turn is blocked by the one-turn-a-second rule, a run toward a
    /// point behind the unit only adjusts its height.
    /// </summary>
    public virtual void RunToTarget(Unit unit, Vector2 point, bool adjustYEarly)
    {
        var position = UnitPosition(unit);
        var dx = point.x - position.x;
        var vertical = adjustYEarly || Math.Abs(dx) < ADJUST_HEIGHT_WITHIN ? (point.y - position.y) * unit.runPower : 0f;
        var toward = Sign(dx);
        var lastTurn = unit.ai is null ? float.NegativeInfinity : unit.ai.lastDirectionChangeTime;
        if (unit.directionFacing != toward && Time.time - lastTurn <= DIRECTION_CHANGE_FREQUENCY && !IsBehindOwnWall(unit))
        {
            unit.Run(0f, vertical, false);
            return;
        }
        var horizontal = Math.Abs(dx) > SOFT_ARRIVAL_WITHIN ? toward * unit.runPower : dx * unit.runPower;
        unit.Run(horizontal, vertical, true);
        if (unit.directionFacing != toward && unit.ai is not null)
        {
            unit.ai.lastDirectionChangeTime = Time.time;
        }
    }

    /// <summary>
    /// <see cref="InAgroRange"/> for the target, asked by a step right after <see cref="UpdateTarget"/> and
    /// the strike check. When the target is the one the target update weighed, the answer it got then
    /// stands: nothing it reads has moved since, and the run-home rule it asks leaves its flag as it found it
    /// when asked again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool TargetInAgroRange()
    {
        var kept = agroAnswerKept;
        agroAnswerKept = false;
        var current = target;
        if (kept && current)
        {
            return agroAnswer;
        }
        return InAgroRange(current, unit);
    }

    // Whether the last target update's agro answer is for the target it left, and the answer; taken by the
    // step once. Only the target update changes the target between the two.
    private bool agroAnswerKept;
    private bool agroAnswer;

    /// <summary>Whether to go for the target: anything less than 5 ahead counts, and everything level with or behind the unit.</summary>
    public virtual bool InAgroRange(Unit? target, Unit unit)
    {
        if (!target || NeedsToRunAway() || unit.team is null)
        {
            return false;
        }
        float dir = unit.team.direction;
        return (unit.transform.position.x + AGRO_RANGE * dir) * dir > target.transform.position.x * dir;
    }

    /// <summary>
    /// Whether to strike now. Never from behind the unit's own wall. A target running away faster than 1 a
    /// second is struck only within a quarter of the reach, any other within 80 %, and only on nearly the
    /// same height (any height for a barricade, measured at its near face).
    /// </summary>
    public virtual bool CanAttack(Unit? target, Unit unit)
    {
        if (!target || NeedsToRunAway() || unit.team is null)
        {
            return false;
        }
        var reach = colInFormation == 1 ? unit.attackRangeSecondLine : unit.attackRange * unit.attackRangeMultiplier;
        if (IsBehindOwnWall(unit))
        {
            return false;
        }
        var position = UnitPosition(unit);
        if (IsBeingUserControlledByPro())
        {
            var spot = GetTargetAttackSpot(target, unit);
            return Math.Abs(spot.x - position.x) < 0.15f * reach && Math.Abs(spot.y - position.y) < 0.1f;
        }
        float dir = unit.team.direction;
        var targetPosition = target.transform.position;
        var isBarricade = target.type == Unit.Type.BARRICADE;
        var tx = isBarricade ? targetPosition.x - 1.5f * dir : targetPosition.x;
        var runningAway = false;
        if (target.rigidbody2d)
        {
            var vx = target.rigidbody2d.velocity.x;
            runningAway = Sign(vx) == Sign(targetPosition.x - position.x) && Math.Abs(vx) > 1f;
        }
        reach *= runningAway ? 0.25f : 0.8f;
        return Math.Abs(tx - position.x) < reach && (Math.Abs(targetPosition.y - position.y) < 0.2f || isBarricade);
    }

    /// <summary>
    /// The distance used to compare targets: height off the unit's formation row weighs 10, x weighs 1 for
    /// a fighter, 3 for a miner and 15 for a statue, so units prefer fighters on their own row.
    /// </summary>
    public virtual float AiDistance(Unit target, Unit unit)
    {
        var dx = target.transform.position.x - unit.transform.position.x;
        var dy = target.transform.position.y - formationY;
        var weight = target.type == Unit.Type.STATUE ? 15f : target.IsMilitaryUnit() ? 1f : 3f;
        var squared = (10f * dy) * (10f * dy) + (weight * dx) * (weight * dx);
        var team = unit.team;
        if (team is not null && team.unitSelected == unit && IsEnemyTeam(team))
        {
            if (unit.type == Unit.Type.RAREVUDA)
            {
                squared *= 0.4f;
            }
            else if (unit.type == Unit.Type.ARCHER)
            {
                squared *= 0.5f;
            }
        }
        return MathF.Sqrt(squared);
    }

    /// <summary>Strictly behind its own wall (x × dir &lt; wall.x × dir).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static bool IsBehindOwnWall(Unit unit)
    {
        var team = unit.team;
        if (team is null || !team.wall)
        {
            return false;
        }
        float dir = team.direction;
        return unit.transform.position.x * dir < team.wall.transform.position.x * dir;
    }

    private static bool IsEnemyTeam(Team team)
    {
        var game = Game.instance;
        return game && team == game.enemyTeam;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Unit? PlayerUnit()
    {
        var input = UserInterface.instance;
        return input ? input.UnitSelected : null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 UnitPosition(Unit unit)
    {
        var position = unit.transform.position;
        return new Vector2(position.x, position.y);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sign(float v) => v >= 0f ? 1f : -1f;
}
