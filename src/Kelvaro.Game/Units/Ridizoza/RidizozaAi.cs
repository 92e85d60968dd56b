namespace Kelvaro;

/// <summary>
/// The spear unit's decision-making: one throw for each grant of its team's spear madness, and the shield
/// kept up while it runs at melee targets.
/// </summary>
public sealed class RidizozaAi : Ai
{
    /// <summary>A target must be farther than this in x for a throw.</summary>
    public const float THROW_MIN_DISTANCE = 3f;

    /// <summary>A target must be nearer than this in x for a throw.</summary>
    public const float THROW_MAX_DISTANCE = 8f;

    /// <summary>The target must stand on the unit's lane, within this height.</summary>
    public const float THROW_Y_TOLERANCE = 0.5f;

    /// <summary>Set by each grant of the spear madness, cleared when a throw starts; a grant waits for its throw.</summary>
    public bool canThrowASpear;

    /// <summary>Makes the decision-making of a spear unit.</summary>
    public RidizozaAi(Unit unit)
        : base(unit)
    {
    }

    /// <inheritdoc/>
    protected override void Restart()
    {
        base.Restart();
        canThrowASpear = false;
    }

    /// <summary>Throws at a target it faces 3 to 8 away on its lane when granted a throw; then the base step.</summary>
    public override void Update()
    {
        var current = target;
        if (current && canThrowASpear && unit is Ridizoza spear)
        {
            var dx = current.transform.position.x - unit.transform.position.x;
            var dy = current.transform.position.y - unit.transform.position.y;
            var distance = Mathf.Abs(dx);
            if (unit.directionFacing == Mathf.Sign(dx) && distance > THROW_MIN_DISTANCE && distance < THROW_MAX_DISTANCE
                && Mathf.Abs(dy) < THROW_Y_TOLERANCE && spear.ThrowSpear())
            {
                canThrowASpear = false;
            }
        }
        base.Update();
    }

    /// <summary>
    /// Unlike the base rule, which blocks only standing, the shield stays up while running at a melee target;
    /// running at nothing, or at an archer or a giant (whose blows a shield does not stop), it comes down.
    /// </summary>
    public override void UpdateBlock()
    {
        if (unit.IsRunning())
        {
            var current = target;
            if (!current)
            {
                return;
            }
            var kind = current.type;
            if (kind == Unit.Type.ARCHER || kind == Unit.Type.GIANT || kind == Unit.Type.GIANT_BOSS)
            {
                return;
            }
        }
        if (IsUnderThreat() && !NeedsToRunAway())
        {
            unit.Block();
        }
    }
}
