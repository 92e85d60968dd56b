namespace Kelvaro;

/// <summary>
/// The stun caster's decision-making: the base step with reaches measured along x only, then a summon
/// whenever one is allowed. A caster in reach whose blast is cooling down stands still by its target, since
/// the base step keeps calling the attack instead of walking on.
/// </summary>
public sealed class RarevudaAi : Ai
{
    /// <summary>The caster strikes within this share of its reach.</summary>
    public const float STRIKE_REACH_FRACTION = 0.8f;

    /// <summary>Makes the decision-making of a stun caster.</summary>
    public RarevudaAi(Unit unit)
        : base(unit)
    {
    }

    /// <summary>The base step, then a summon when <see cref="Rarevuda.CanSummon"/> holds, also after a base step that returned early.</summary>
    public override void Update()
    {
        base.Update();
        if (unit is Rarevuda caster && caster.CanSummon())
        {
            caster.CastSummon();
        }
    }

    /// <summary>Goes for a target less than its reach away along x, either side, unless it must run home.</summary>
    public override bool InAgroRange(Unit? target, Unit unit)
    {
        if (!target || NeedsToRunAway())
        {
            return false;
        }
        return Math.Abs(target.transform.position.x - unit.transform.position.x) < unit.attackRange;
    }

    /// <summary>
    /// Blasts a target less than 80 % of its reach away along x (the second-line reach in the second column),
    /// at any height; the reach multiplier does not apply.
    /// </summary>
    public override bool CanAttack(Unit? target, Unit unit)
    {
        if (!target || NeedsToRunAway())
        {
            return false;
        }
        var reach = colInFormation == 1 ? unit.attackRangeSecondLine : unit.attackRange;
        return Math.Abs(target.transform.position.x - unit.transform.position.x) < STRIKE_REACH_FRACTION * reach;
    }
}
