namespace Kelvaro;

/// <summary>
/// The decision-making of every zombie: a horde that never retreats. Each step it pounces when the target
/// is a leap ahead, strikes when in reach, closes in when the target is in sight (a ranged zombie stops
/// three units short) and otherwise marches on the player's statue. Runners and the shaman hunt archers and
/// miners past everything else; the shaman leaves barricades alone.
/// </summary>
public sealed class ZombieAi : Ai
{
    /// <summary>Seconds of the target's motion read ahead when lining up a pounce.</summary>
    public const float POUNCE_LEAD_TIME = 1.2f;

    /// <summary>How far ahead of the zombie a pounce lands.</summary>
    public const float POUNCE_REACH = 3f;

    /// <summary>The landing point and the target's spot must agree this closely in x...</summary>
    public const float POUNCE_X_TOLERANCE = 0.5f;

    /// <summary>...and the target stand this close in height.</summary>
    public const float POUNCE_Y_TOLERANCE = 0.3f;

    /// <summary>Pounce force per unit of distance to the landing point.</summary>
    public const float POUNCE_POWER_PER_DISTANCE = 40f;

    /// <summary>A ranged zombie keeps this far from its target.</summary>
    public const float RANGED_STAND_OFF = 3f;

    /// <summary>Makes the decision-making of a zombie.</summary>
    public ZombieAi(Unit unit)
        : base(unit)
    {
    }

    /// <summary>One step of the horde: pounce, strike, close in, or march on the statue.</summary>
    public override void Update()
    {
        var team = unit.team;
        if (team is null || unit is not Zombie zombie)
        {
            return;
        }
        UpdateTarget();
        var current = target;
        var position = unit.transform.position;
        if (current && !zombie.isInCrawlMode && zombie.canPounce)
        {
            var spot = GetTargetAttackSpot(current, unit);
            var landing = spot.x;
            if (current.rigidbody2d)
            {
                landing += POUNCE_LEAD_TIME * current.rigidbody2d.velocity.x;
            }
            if (Math.Abs(landing - (position.x + unit.directionFacing * POUNCE_REACH)) < POUNCE_X_TOLERANCE
                && Math.Abs(position.y - current.transform.position.y) < POUNCE_Y_TOLERANCE)
            {
                SetPouncePowerFromDistance(Math.Abs(landing - position.x));
                zombie.PounceAttack();
            }
        }
        if (CanAttack(current, unit))
        {
            unit.Attack();
            unit.ReleaseAttack();
            return;
        }
        float dir = team.direction;
        if (InAgroRange(current, unit))
        {
            var spot = GetTargetAttackSpot(current!, unit);
            if (team.wall)
            {
                var wallX = team.wall.transform.position.x;
                if (spot.x * dir < wallX * dir)
                {
                    spot.x = wallX + dir * 0.1f;
                }
            }
            if (zombie.isRangedZombie || (spot - new Vector2(position.x, position.y)).magnitude < 1f)
            {
                FaceDirection(current!.transform.position.x > position.x ? 1 : -1);
            }
            RunToTarget(unit, spot, false);
            return;
        }
        FaceDirection(team.direction);
        var statue = team.enemyTeam is null ? null : team.enemyTeam.statue;
        var statueX = statue ? statue.transform.position.x : position.x + dir * AGRO_RANGE;
        RunToTarget(unit, new Vector2(statueX, position.y), false);
    }

    /// <summary>Sets the zombie's pounce force for a leap over the distance.</summary>
    public void SetPouncePowerFromDistance(float distance)
    {
        if (unit is Zombie zombie)
        {
            zombie.pouncePower = POUNCE_POWER_PER_DISTANCE * distance;
        }
    }

    /// <summary>Zombies never run away.</summary>
    protected override bool RunAwayRule() => false;

    /// <summary>
    /// A melee zombie goes where the base sends it; a ranged one stops three units short on its own side,
    /// or holds its ground when the target is already in range and more than 0.9 away (in front of its wall).
    /// </summary>
    public override Vector2 GetTargetAttackSpot(Unit target, Unit unit)
    {
        if (unit is not Zombie { isRangedZombie: true })
        {
            return base.GetTargetAttackSpot(target, unit);
        }
        var targetPosition = target.transform.position;
        var position = unit.transform.position;
        var x = targetPosition.x + RANGED_STAND_OFF * (position.x - targetPosition.x >= 0f ? 1f : -1f);
        var distance = Math.Abs(targetPosition.x - position.x);
        if (distance < unit.attackRange && distance > 0.9f && !IsBehindOwnWall(unit))
        {
            x = position.x;
        }
        return new Vector2(x, targetPosition.y);
    }

    /// <summary>
    /// In sight: no farther than the agro range ahead (0.7 of the attack range for a ranged zombie), or
    /// anywhere behind. The shaman never sees barricades.
    /// </summary>
    public override bool InAgroRange(Unit? target, Unit unit)
    {
        if (!target || unit.team is null || IsShamanAtBarricade(target, unit))
        {
            return false;
        }
        var range = unit is Zombie { isRangedZombie: true } ? unit.attackRange * 0.7f : AGRO_RANGE;
        float dir = unit.team.direction;
        return (unit.transform.position.x + range * dir) * dir > target.transform.position.x * dir;
    }

    /// <summary>
    /// Never from behind its own wall. Reach is 0.8 of the attack range (a quarter against a target running
    /// away faster than 1 a second), measured to a barricade's near face; the target must be on nearly the
    /// same height, except for a summoner or a barricade. The shaman never strikes barricades.
    /// </summary>
    public override bool CanAttack(Unit? target, Unit unit)
    {
        if (!target || unit.team is null || IsBehindOwnWall(unit))
        {
            return false;
        }
        var targetPosition = target.transform.position;
        var position = unit.transform.position;
        var runningAway = false;
        if (target.rigidbody2d)
        {
            var vx = target.rigidbody2d.velocity.x;
            runningAway = Math.Sign(vx) == Math.Sign(targetPosition.x - position.x) && Math.Abs(vx) > 1f;
        }
        var reach = unit.attackRange * unit.attackRangeMultiplier * (runningAway ? 0.25f : 0.8f);
        float dir = unit.team.direction;
        var isBarricade = target.type == Unit.Type.BARRICADE;
        var tx = isBarricade ? targetPosition.x - 1.5f * dir : targetPosition.x;
        if (IsShamanAtBarricade(target, unit))
        {
            return false;
        }
        var isSummoner = unit is Zombie { isSummoner: true };
        return Math.Abs(tx - position.x) < reach && (Math.Abs(targetPosition.y - position.y) < 0.2f || isSummoner || isBarricade);
    }

    /// <summary>
    /// The distance targets are ranked by: height off the formation row weighs 10; along x a statue weighs
    /// 15, a soldier 1 and anything else 3, except that runners and the shaman weigh everything but archers
    /// and miners 20.
    /// </summary>
    public override float AiDistance(Unit target, Unit unit)
    {
        var dx = target.transform.position.x - unit.transform.position.x;
        var dy = target.transform.position.y - formationY;
        float weight;
        if (target.type == Unit.Type.STATUE)
        {
            weight = 15f;
        }
        else if ((unit.type == Unit.Type.ZOMBIE_RUNNER || unit.type == Unit.Type.ZOMBIE_SHAMAN)
            && target.type != Unit.Type.ARCHER && target.type != Unit.Type.MINER)
        {
            weight = 20f;
        }
        else
        {
            weight = target.IsMilitaryUnit() ? 1f : 3f;
        }
        return MathF.Sqrt((10f * dy) * (10f * dy) + (weight * dx) * (weight * dx));
    }

    private static bool IsShamanAtBarricade(Unit target, Unit unit) =>
        unit.type == Unit.Type.ZOMBIE_SHAMAN && target.type == Unit.Type.BARRICADE;
}
