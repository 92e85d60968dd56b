namespace Kelvaro;

/// <summary>
/// The healer's decision-making: the base step, with an ally as its target. Each step it weighs one random
/// ally of its team against the current target by health fraction; a target within the base agro range is
/// kept unless the other is clearly worse off (its fraction below the target's divided by 1.2).
/// </summary>
public sealed class VilomeraAi : Ai
{
    /// <summary>How much worse off an ally must be to take the place of a target within agro range.</summary>
    public const float KEEP_TARGET_FACTOR = 1.2f;

    /// <summary>Makes the decision-making of a healer.</summary>
    public VilomeraAi(Unit unit)
        : base(unit)
    {
    }

    /// <summary>
    /// Drops a target that is dead, garrisoned, of another team or at full health, then draws one unit of the
    /// healer's team (the healer itself included) and takes it when it is within reach along x, hurt, not a
    /// statue, and worse off: a target at half health within agro range gives way to an ally at 40 %
    /// (1.2 × 0.4 = 0.48) but not at 45 % (0.54); one out of that range to any lower fraction.
    /// </summary>
    public override void UpdateTarget()
    {
        var team = unit.team;
        if (target && (target.IsDead() || target.IsGarrisoned() || target.team != team || target.health == target.maxHealth))
        {
            target = null;
        }
        else if (!target)
        {
            target = null;
        }
        var score = target ? target.health / target.maxHealth : float.MaxValue;
        var factor = !target || InAgroRange(target, unit) ? KEEP_TARGET_FACTOR : 1f;
        if (team is null || team.units.Count == 0)
        {
            return;
        }
        var candidate = team.units[Random.Range(0, team.units.Count)];
        if (!candidate || candidate.IsDead() || candidate.IsGarrisoned())
        {
            return;
        }
        if (Math.Abs(candidate.transform.position.x - unit.transform.position.x) < unit.attackRange
            && candidate.health != candidate.maxHealth && candidate.type != Unit.Type.STATUE
            && factor * (candidate.health / candidate.maxHealth) < score)
        {
            target = candidate;
        }
    }

    /// <summary>Heals a hurt ally of its own team less than its reach away along x, at any height, unless it must run home.</summary>
    public override bool CanAttack(Unit? target, Unit unit)
    {
        if (!target || target.team != unit.team || !(target.health < target.maxHealth) || NeedsToRunAway())
        {
            return false;
        }
        return Math.Abs(target.transform.position.x - unit.transform.position.x) < unit.attackRange;
    }
}
