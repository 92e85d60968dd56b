namespace Kelvaro;

/// <summary>
/// The sword unit's decision-making: the base step, plus the leap of a front-line sword unit running at a
/// target, timed so that it lands where the two will meet.
/// </summary>
public sealed class ZazedazavoAi : Ai
{
    /// <summary>Only a unit running faster than this leaps.</summary>
    public const float LEAP_MIN_SPEED = 2f;

    /// <summary>How far ahead the target's motion is read, in seconds of its velocity.</summary>
    public const float TARGET_LEAD_TIME = 0.8f;

    /// <summary>The predicted meeting point and the unit's own next second must agree this closely in x.</summary>
    public const float LEAP_X_TOLERANCE = 0.05f;

    /// <summary>The target must stand on the unit's lane, within this height.</summary>
    public const float LEAP_Y_TOLERANCE = 0.3f;

    /// <summary>The unit's rigid body, taken when the decision-making is made for its unit.</summary>
    public Rigidbody2D? rigidbody2d;

    /// <summary>Makes the decision-making of a sword unit.</summary>
    public ZazedazavoAi(Unit unit)
        : base(unit)
    {
        rigidbody2d = unit.rigidbody2d;
        swordUnit = unit as Zazedazavo;
    }

    // The owner as a sword unit, none for another kind; the owner never changes.
    private readonly Zazedazavo? swordUnit;

    /// <inheritdoc/>
    protected override void Restart()
    {
        base.Restart();
        rigidbody2d = unit.rigidbody2d;
    }

    /// <summary>In the two front columns, leaps when a second of running brings the unit onto its target; then the base step.</summary>
    public override void Update()
    {
        var current = target;
        if (colInFormation <= 1 && current && rigidbody2d && swordUnit is { } sword)
        {
            var vx = rigidbody2d.velocity.x;
            if (Mathf.Abs(vx) > LEAP_MIN_SPEED)
            {
                var spot = GetTargetAttackSpot(current, unit);
                var meetX = spot.x;
                if (current.rigidbody2d)
                {
                    meetX += TARGET_LEAD_TIME * current.rigidbody2d.velocity.x;
                }
                var ownX = unit.transform.position.x + vx;
                if (Mathf.Abs(meetX - ownX) < LEAP_X_TOLERANCE
                    && Mathf.Abs(unit.transform.position.y - current.transform.position.y) < LEAP_Y_TOLERANCE)
                {
                    sword.JumpAttack();
                }
            }
        }
        base.Update();
    }
}
