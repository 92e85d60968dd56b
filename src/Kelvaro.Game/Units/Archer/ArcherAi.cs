using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// The decision-making of every bow unit, castle archers included. It replaces the base step with a
/// shooter's: aim at the target with a ballistic angle that leads a moving target, draw while aimed, release
/// when fully drawn and on target, and keep to the shooting range instead of closing in. Castle archers stay
/// on their wall and line up with the target's height. Bow units never block on their own.
/// </summary>
public sealed class ArcherAi : Ai
{
    /// <summary>The launch speed the aim assumes: an arrow's speed at full draw.</summary>
    public const float ARROW_SPEED = 15f;

    /// <summary>An aim, once begun, holds for this long after the last step that did not aim.</summary>
    public const float AIM_HOLD_TIME = 2f;

    /// <summary>Too close to shoot.</summary>
    public const float MIN_SHOOTING_DISTANCE = 0.8f;

    /// <summary>The unit aimed in its last step.</summary>
    public bool isAiming;

    /// <summary>Game time of the last step in which the unit did not aim.</summary>
    public float lastNotAimingTime;

    /// <summary>Makes the decision-making of a bow unit.</summary>
    public ArcherAi(Unit unit)
        : base(unit)
    {
        bowUnit = unit as Archer;
    }

    /// <inheritdoc/>
    protected override void Restart()
    {
        base.Restart();
        isAiming = false;
        lastNotAimingTime = 0f;
    }

    // The owner as a bow unit, none for another kind; the owner never changes.
    private readonly Archer? bowUnit;

    private Archer? Bow => bowUnit;

    /// <summary>
    /// The flatter of the two launch angles, in degrees, that carry a projectile of speed <paramref name="v"/>
    /// a level <paramref name="distance"/> under the physics gravity. Its sign is that of g × distance, so it is
    /// negative for a positive distance under downward gravity: callers negate it to aim up. With v = 15, 10
    /// gives about -12.92 and 23 is out of reach (0, false): the reach is v² / |g|, about 22.94.
    /// </summary>
    public static float AimAngle(float distance, out bool isAbleToHitTarget, float v)
    {
        isAbleToHitTarget = true;
        if (distance == 0f)
        {
            return 0f;
        }
        var g = Physics2D.gravity.y;
        var v2 = v * v;
        var discriminant = v2 * v2 - g * g * distance * distance;
        if (discriminant < 0f)
        {
            isAbleToHitTarget = false;
            return 0f;
        }
        return MathF.Atan2(g * distance, v2 + MathF.Sqrt(discriminant)) * 57.29578f;
    }

    /// <summary>A castle archer's range from the wall, else the field range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float GetRange()
    {
        var bow = Bow;
        if (!bow)
        {
            return unit.attackRange;
        }
        return bow.isCastleArcher ? bow.castleArcherRange : bow.range;
    }

    /// <summary>One behind the unit's own wall, on its own side: where a castle archer stands.</summary>
    public float WallPositionX()
    {
        var team = unit.team;
        if (team is null || !team.wall)
        {
            return unit.transform.position.x;
        }
        return team.wall.transform.position.x - team.direction;
    }

    private bool IsCastleArcher
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Bow is { isCastleArcher: true };
    }

    private bool IsGarrisoning => unit.team is not null && unit.team.stance == Team.Stance.GARRISON;

    /// <summary>
    /// Whether to aim: an aim already under way holds for 2 s after the unit last did not aim; otherwise
    /// within 2 beyond the range, never from a field unit in garrison or on its way home.
    /// </summary>
    public bool ShouldAim(Unit? target, Unit unit)
    {
        if (!target)
        {
            return false;
        }
        if (isAiming && Time.time - lastNotAimingTime < AIM_HOLD_TIME)
        {
            return true;
        }
        return InReach(target, unit, GetRange() + 2f);
    }

    /// <summary><see cref="ShouldAim"/> for the unit's own live target, keeping its reach distance for the step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool AimsAt(Unit current)
    {
        if (isAiming && Time.time - lastNotAimingTime < AIM_HOLD_TIME)
        {
            return true;
        }
        var distance = ReachDistance(current, unit);
        if (!ReferenceEquals(reachTarget, current))
        {
            reachTarget = current;
        }
        reachDistance = distance;
        reachKept = true;
        return distance < GetRange() + 2f;
    }

    /// <summary>Whether to walk to a shooting spot: the aim's rule (without its hold) within the range.</summary>
    public override bool InAgroRange(Unit? target, Unit unit)
    {
        if (!target)
        {
            return false;
        }
        // Within one step nothing the reach rule reads moves: the answer for the aim's target is its distance.
        if (reachKept && ReferenceEquals(target, reachTarget) && ReferenceEquals(unit, this.unit))
        {
            return reachDistance < GetRange();
        }
        return InReach(target, unit, GetRange());
    }

    private bool InReach(Unit target, Unit unit, float reach) => ReachDistance(target, unit) < reach;

    /// <summary>How far the target is along x, or infinity for a field unit that must not go for it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float ReachDistance(Unit target, Unit unit)
    {
        var castle = IsCastleArcher;
        if (!castle && IsGarrisoning)
        {
            return float.PositiveInfinity;
        }
        // A field unit asks the run-home rule every time: it also keeps the unit's retreat flag up to date.
        // A castle archer never goes past the limit from its wall, so its flag stays down unasked.
        if (!castle && NeedsToRunAway())
        {
            return float.PositiveInfinity;
        }
        return Math.Abs(target.transform.position.x - unit.transform.position.x);
    }

    // The aim's reach distance of its target, kept for the rest of the step that measured it. The target is
    // written only when it changes, and stays after the step with the distance no longer kept.
    private Unit? reachTarget;
    private float reachDistance;
    private bool reachKept;

    /// <summary>
    /// Whether to shoot from where the unit stands: a field unit in front of its own wall, a castle archer
    /// activated and at its wall place; not too close, level with the target (any height for a barricade, more
    /// slack for a target moving up or down), and within range.
    /// </summary>
    public override bool CanAttack(Unit? target, Unit unit)
    {
        if (!target)
        {
            return false;
        }
        var castle = IsCastleArcher;
        if (!castle && IsGarrisoning)
        {
            return false;
        }
        // A castle archer is a bow unit.
        if (castle && !bowUnit!.isCastleArcherActivated)
        {
            return false;
        }
        if (!castle && NeedsToRunAway())
        {
            return false;
        }
        var position = unit.transform.position;
        if (castle && Math.Abs(position.x - WallPositionX()) > 0.2f)
        {
            return false;
        }
        var team = unit.team;
        if (!castle && team is not null && team.wall)
        {
            float dir = team.direction;
            if (team.wall.transform.position.x * dir > position.x * dir)
            {
                return false;
            }
        }
        var targetPosition = target.transform.position;
        var dx = Math.Abs(position.x - targetPosition.x);
        if (dx < MIN_SHOOTING_DISTANCE)
        {
            return false;
        }
        var tolerance = target.rigidbody2d && Math.Abs(target.rigidbody2d.velocity.y) > 1f ? 0.6f : 0.1f;
        if (target.type != Unit.Type.BARRICADE && !(Math.Abs(targetPosition.y - position.y) < tolerance))
        {
            return false;
        }
        return dx < GetRange();
    }

    /// <summary>
    /// Kiting, for a unit that a skilled tournament opponent steers only: back off from a target closer than
    /// 4, and after a shot keep within 90 % of the range.
    /// </summary>
    public bool ShouldKite()
    {
        if (!IsBeingUserControlledByPro() || !target)
        {
            return false;
        }
        var x = unit.transform.position.x;
        var team = unit.team;
        if (team is not null && team.wall && Math.Abs(x - team.wall.transform.position.x) < 3f)
        {
            return false;
        }
        var dx = Math.Abs(x - target.transform.position.x);
        if (dx < 4f)
        {
            return true;
        }
        var bow = Bow;
        if (!bow || !bow.hasReleased || !bow.IsAttacking(false))
        {
            return false;
        }
        return dx < 0.9f * bow.range;
    }

    /// <summary>
    /// Where to shoot from: a castle archer's wall place; 3 from the target on the unit's side (or 90 % of the
    /// range when kiting); or right where the unit stands when it is already within range, not too close and
    /// in front of its own wall. At the unit's height for a barricade, else at the target's.
    /// </summary>
    public override Vector2 GetTargetAttackSpot(Unit target, Unit unit)
    {
        var position = unit.transform.position;
        var targetPosition = target.transform.position;
        if (IsCastleArcher)
        {
            return new Vector2(WallPositionX(), targetPosition.y);
        }
        var side = Mathf.Sign(position.x - targetPosition.x);
        float x;
        if (ShouldKite())
        {
            x = targetPosition.x + side * 0.9f * GetRange();
        }
        else
        {
            x = targetPosition.x + 3f * side;
            var dx = Math.Abs(position.x - targetPosition.x);
            var team = unit.team;
            var inFrontOfWall = team is not null && team.wall
                && team.wall.transform.position.x * team.direction < position.x * team.direction;
            if (dx < GetRange() && dx > 0.9f && inFrontOfWall)
            {
                x = position.x;
            }
        }
        var y = target.type == Unit.Type.BARRICADE ? position.y : targetPosition.y;
        return new Vector2(x, y);
    }

    /// <summary>One run command toward a point, turning to face the way it runs; no turning delay, no wall rule.</summary>
    public override void RunToTarget(Unit unit, Vector2 point, bool adjustYEarly) => RunTowards(unit, point, adjustYEarly, true);

    /// <summary>As <see cref="RunToTarget"/>, without turning: a castle archer walks along its wall facing the field.</summary>
    public void RunToTargetCastleArcher(Unit unit, Vector2 point, bool adjustYEarly) => RunTowards(unit, point, adjustYEarly, false);

    private static void RunTowards(Unit unit, Vector2 point, bool adjustYEarly, bool shouldFaceDirection)
    {
        var position = unit.transform.position;
        var dx = point.x - position.x;
        var vertical = adjustYEarly || Math.Abs(dx) < 7f ? (point.y - position.y) * unit.runPower : 0f;
        var horizontal = Math.Abs(dx) > 0.5f ? Mathf.Sign(dx) : dx;
        unit.Run(horizontal * unit.runPower, vertical, shouldFaceDirection);
    }

    /// <summary>Distance to a target with height off the unit's own lane weighing 10: a bow unit shoots along its lane, whatever the kind.</summary>
    public override float AiDistance(Unit target, Unit unit)
    {
        // A place read walks the transform's parents: the target's is read once.
        var targetPosition = target.transform.position;
        var dx = targetPosition.x - unit.transform.position.x;
        var dy = targetPosition.y - Team.GetYPositionFromRow(rowInFormation, unitsInColumn);
        return MathF.Sqrt(dx * dx + (10f * dy) * (10f * dy));
    }

    /// <summary>One decision step: aim, pick a target, then shoot, walk to a shooting spot or go to the waypoint.</summary>
    public override void Update()
    {
        var bow = Bow;
        if (!bow)
        {
            base.Update();
            return;
        }
        reachKept = false;
        BowStep(bow);
        reachKept = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BowStep(Archer bow)
    {
        var draws = Aim(bow);
        UpdateTarget();
        var current = target;
        var position = unit.transform.position;
        var castle = bow.isCastleArcher;
        // A resting castle archer neither shoots nor walks to a shooting spot: the questions are not asked.
        var onDuty = !castle || bow.isCastleArcherActivated;
        if (onDuty && CanAttack(current, unit))
        {
            var kite = ShouldKite();
            var ready = bow.IsAttacking(false) && bow.drawPower > 0.99f && bow.IsAimed();
            if (draws && ready && !kite)
            {
                bow.ReleaseAttack();
            }
            else if (kite)
            {
                RunToTarget(unit, GetTargetAttackSpot(current!, unit), false);
            }
            return;
        }
        if (onDuty && TargetInAgroRange())
        {
            var spot = GetTargetAttackSpot(current!, unit);
            var x = spot.x;
            var team = unit.team;
            if (!castle && team is not null && team.wall)
            {
                float dir = team.direction;
                var wallX = team.wall.transform.position.x;
                if (x * dir < wallX * dir)
                {
                    x = wallX + dir * 0.1f;
                }
            }
            if (castle)
            {
                RunToTargetCastleArcher(unit, new Vector2(x, spot.y), false);
                if (team is not null)
                {
                    FaceDirection(team.direction);
                }
            }
            else
            {
                RunToTarget(unit, new Vector2(x, spot.y), false);
            }
            if (Math.Abs(x - position.x) < 0.2f)
            {
                unit.FaceDirection(current!.transform.position.x - position.x > 0f ? 1 : -1);
            }
            return;
        }
        if (AtWaypoint(unit, waypoint))
        {
            // A turn is taken at most once a second: the target's side is worked out only when it would be.
            if (current && MayTurn(Time.time))
            {
                FaceDirection((int)Mathf.Sign(current.transform.position.x - position.x));
            }
            hasMadeItToFormationAfterSpawn = true;
            return;
        }
        RunToTarget(unit, waypoint, true);
    }

    /// <summary>
    /// The aim step: lead a moving target by its speed over the arrow's flight, aim at the ballistic angle,
    /// turn to it, and draw while the target is in reach and level with the unit. True when this step drew.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Aim(Archer bow)
    {
        var current = target;
        if (!current || !AimsAt(current))
        {
            isAiming = false;
            lastNotAimingTime = Time.time;
            bow.targetAim = 0f;
            bow.UnDrawBow();
            return false;
        }
        isAiming = true;
        var position = unit.transform.position;
        var targetPosition = current.transform.position;
        var dx = targetPosition.x - position.x;
        var side = Mathf.Sign(dx);
        var lead = current.rigidbody2d ? Math.Abs(dx) / ARROW_SPEED * current.rigidbody2d.velocity.x : 0f;
        var angle = -side * AimAngle(Math.Abs(lead + dx), out var reachable, ARROW_SPEED);
        bow.Aim(angle);
        bow.directionFacing = side;
        if (reachable && Math.Abs(targetPosition.y - position.y) < 1f)
        {
            bow.DrawBowGradually(1f);
            return true;
        }
        bow.UnDrawBow();
        return false;
    }
}
