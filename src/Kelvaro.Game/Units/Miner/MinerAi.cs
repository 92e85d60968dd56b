using System.Runtime.InteropServices;

namespace Kelvaro;

/// <summary>
/// The miner's decision-making, chosen afresh every step from the bag, the mine and the stance: a full bag
/// (or some gold close to home) goes home; otherwise a miner with a mine walks to its spot and mines; a
/// miner without one, or while its team garrisons, fights like a plain unit or walks to its waypoint.
/// </summary>
public sealed class MinerAi : Ai
{
    /// <summary>A miner with some gold this close to its own wall takes it home before mining on.</summary>
    public const float HOME_RUN_DISTANCE = 4f;

    /// <summary>A miner this close to its spot (in x and y) swings.</summary>
    public const float SPOT_TOLERANCE = 0.1f;

    /// <summary>A later mine replaces the one held as the choice when it is less than this many times as far.</summary>
    public const float MINE_CHOICE_FACTOR = 1.2f;

    /// <summary>Within this horizontal distance of its goal a running miner also steers in height.</summary>
    public const float HEIGHT_STEER_DISTANCE = 7f;

    /// <summary>Within this horizontal distance of its goal a running miner slows down.</summary>
    public const float SOFT_ARRIVAL_DISTANCE = 0.5f;

    /// <summary>True at creation; not read by the battle.</summary>
    public bool isMining = true;

    /// <summary>The mine at which this miner holds (or last asked for) a spot.</summary>
    public Mine? currentMine;

    /// <summary>While false the miner never mines by itself (the tutorial clears it).</summary>
    public bool isAbleToMine = true;

    private readonly Miner miner;

    /// <summary>Makes the decision-making of a miner.</summary>
    public MinerAi(Miner miner)
        : base(miner)
    {
        this.miner = miner;
    }

    /// <inheritdoc/>
    protected override void Restart()
    {
        base.Restart();
        isMining = true;
        currentMine = null;
        isAbleToMine = true;
        choiceKept = false;
        keptMines = null;
        // A readied miner may be a listed holder of its last spawn, now live again.
        Mine.NoteChange();
    }

    /// <summary>One decision step of the mining cycle.</summary>
    public override void Update()
    {
        var reserved = ChooseMine();
        var team = miner.team;
        if (team is null)
        {
            return;
        }
        if (miner.IsBagFull())
        {
            RunHome(team);
            return;
        }
        if (miner.goldInBag >= 1 && team.wall
            && Mathf.Abs(miner.transform.position.x - team.wall.transform.position.x) < HOME_RUN_DISTANCE)
        {
            RunHome(team);
            return;
        }
        if (isAbleToMine && currentMine && team.stance != Team.Stance.GARRISON)
        {
            // A second look can change something only after the first reserved a spot: nothing has moved
            // since, so without a new reservation it would keep the mine, or weigh and clear the same mines
            // to the same choice. After one it may give up a stale spot the first look still saw as held.
            if (reserved)
            {
                UpdateMineTarget();
            }
            if (currentMine)
            {
                var spot = currentMine.GetMiningSpotForMiner(miner);
                var position = miner.transform.position;
                if (new Vector2(spot.x - position.x, spot.y - position.y).magnitude < SPOT_TOLERANCE)
                {
                    miner.MineGold(currentMine);
                }
                else
                {
                    RunToTarget(miner, new Vector2(spot.x, spot.y), false);
                }
            }
            return;
        }

        // No mine to work: fight, approach a target, or walk to the waypoint, without formation following.
        UpdateTarget();
        if (CanAttack(target, miner))
        {
            miner.Attack();
        }
        else if (TargetInAgroRange())
        {
            RunToTarget(miner, GetTargetAttackSpot(target!, miner), false);
        }
        else if (!reachedWaypoint)
        {
            RunToTarget(miner, waypoint, false);
            if (AtWaypoint(miner, waypoint))
            {
                reachedWaypoint = true;
            }
        }
    }

    /// <summary>
    /// Keeps the current mine while it has gold and is in reach; otherwise picks, in list order, the mine with
    /// gold and room, a later one winning when it is less than 1.2 times as far, and reserves a spot there.
    /// The spot at the mine left behind is not given back here: that mine drops it when it sees the change.
    /// </summary>
    public void UpdateMineTarget() => ChooseMine();

    // UpdateMineTarget, true when it reserved a spot at a mine.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool ChooseMine()
    {
        if (currentMine && currentMine.gold < 1)
        {
            currentMine = null;
            Mine.NoteChange();
        }
        var game = Game.instance;
        if (!game)
        {
            return false;
        }
        var position = miner.transform.position;
        var list = game.mines;
        // A kept look that stands would change nothing and reserve nothing, the same as a miner in reach of
        // its mine, which looks no further: the reach need not be asked.
        if (choiceKept && ChoiceStands(list, list.Count, position))
        {
            return false;
        }
        if (currentMine && miner.CanMine(currentMine))
        {
            return false;
        }
        // Weighing a mine changes only its holder list, never the battle's list of mines.
        var mines = CollectionsMarshal.AsSpan(list);
        choiceKept = false;
        Mine? candidate = null;
        var candidateDistance = 0f;
        var slack = float.PositiveInfinity;
        var alive = 0UL;
        var weighed = 0UL;
        for (var i = 0; i < mines.Length; i++)
        {
            var mine = mines[i];
            if (!mine || mine.gold < 1)
            {
                continue;
            }
            var bit = 1UL << i;
            alive |= bit;
            var minePosition = mine.transform.position;
            var dx = minePosition.x - position.x;
            var dy = minePosition.y - position.y;
            var distance = MathF.Sqrt(dx * dx + dy * dy);
            var near = true;
            if (candidate)
            {
                var bound = MINE_CHOICE_FACTOR * candidateDistance;
                near = distance < bound;
                slack = Math.Min(slack, Slack(distance, bound));
            }
            if (near)
            {
                weighed |= bit;
                if (mine.HasSpaceForMiner(miner))
                {
                    candidate = mine;
                    candidateDistance = distance;
                }
            }
        }
        if (!candidate || candidate.MinerAlreadyHasSpot(miner))
        {
            KeepChoice(list, mines.Length, position, slack, alive, weighed);
            return false;
        }
        candidate.ReserveSpotForMiner(miner);
        currentMine = candidate;
        Mine.NoteChange();
        return true;
    }

    // A look at the mines that reserved nothing stands while nothing it read has changed: no holder list
    // has changed and none of the holders it asked about has gone stale (so asking again would drop none),
    // the same mines have gold (both as the mines' survey sees them), and the miner has moved too little to turn any distance comparison. A
    // distance moves by at most the miner's own move, a comparison against 1.2 times another by at most
    // 2.2 times it; the slack kept for each comparison already leaves out many times the rounding of both
    // sides, so the comparisons come out the same, and with them the same mines are asked in the same
    // order with the same answers. The mines never move once placed.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool ChoiceStands(List<Mine> list, int count, Vector3 position)
    {
        if (!ReferenceEquals(list, keptMines) || count != keptMineCount || Mine.HoldersVersion != keptHoldersVersion)
        {
            return false;
        }
        var moved = Math.Abs(position.x - keptX) + Math.Abs(position.y - keptY);
        if (!(2.3f * moved < keptSlack))
        {
            return false;
        }
        Mine.Survey(list, out var withGold, out var withStaleHolder);
        return withGold == keptAlive && (withStaleHolder & keptWeighed) == 0;
    }

    private void KeepChoice(List<Mine> list, int count, Vector3 position, float slack, ulong alive, ulong weighed)
    {
        // The bit sets hold 64 mines.
        choiceKept = count <= 64;
        keptMines = list;
        keptMineCount = count;
        keptHoldersVersion = Mine.HoldersVersion;
        keptX = position.x;
        keptY = position.y;
        keptSlack = slack;
        keptAlive = alive;
        keptWeighed = weighed;
    }

    // How far a comparison of a distance with a bound is from turning, less a rounding allowance far above
    // what the two sides can carry.
    private static float Slack(float distance, float bound) =>
        Math.Abs(distance - bound) - 1e-5f * (distance + bound) - 1e-5f;

    // The last look at the mines that reserved nothing, and what it read: the battle's mine list and its
    // length, the holder lists' version, the miner's place, the least slack of its distance comparisons,
    // the mines with gold, and the mines whose room it asked about.
    private bool choiceKept;
    private List<Mine>? keptMines;
    private int keptMineCount;
    private int keptHoldersVersion;
    private float keptX;
    private float keptY;
    private float keptSlack;
    private ulong keptAlive;
    private ulong keptWeighed;

    /// <summary>
    /// One run command toward a point: height steering near the goal, a soft arrival within 0.5, and none
    /// of the base's turning limit.
    /// </summary>
    public override void RunToTarget(Unit unit, Vector2 point, bool adjustYEarly)
    {
        var position = unit.transform.position;
        var dx = point.x - position.x;
        var vertical = adjustYEarly || Mathf.Abs(dx) < HEIGHT_STEER_DISTANCE ? (point.y - position.y) * unit.runPower : 0f;
        var horizontal = Mathf.Abs(dx) > SOFT_ARRIVAL_DISTANCE ? Mathf.Sign(dx) * unit.runPower : dx * unit.runPower;
        unit.Run(horizontal, vertical, true);
    }

    private void RunHome(Team team) => miner.Run(-team.direction * miner.runPower, 0f, true);
}
