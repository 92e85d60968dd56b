namespace Kelvaro;

/// <summary>
/// The small fighter a stun caster summons. It is an ordinary unit of its team with the base decision-making
/// and its template's attack; only its drag differs from the base unit's.
/// </summary>
public class Minion : Unit
{
    /// <summary>A falling unit slides freely for this long into its fall clip, then stops hard.</summary>
    public const float FALL_SLIDE_TIME = 0.8f;

    /// <summary>The drag of a fallen unit after its slide.</summary>
    public const float FALLEN_DRAG = 4f;

    /// <summary>Seconds after a run command during which the unit keeps its moving drag.</summary>
    public const float MOVING_DRAG_TIME = 0.1f;

    /// <summary>Seconds after the last run command from which a standing unit has its static drag.</summary>
    public const float STOPPING_DRAG_TIME = 1f;

    /// <summary>The plain drag rule: no shield and no control factor.</summary>
    public override void UpdateDrag()
    {
        if (rigidbody2d)
        {
            rigidbody2d.drag = PlainDrag(this, runningDrag);
        }
    }

    /// <summary>
    /// The drag of the small casters' kinds: a fall slides then stops, a stunned unit has its running drag,
    /// a unit that ran in the last 0.1 s the given moving drag, else the stopping drag for a second and the
    /// static drag after. Unlike the base rule it neither speeds the clip up while falling nor divides the
    /// drag by the clip's time scale, so a slowed unit drifts no further than a healthy one.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float PlainDrag(Unit unit, float movingDrag)
    {
        if (unit.IsFalling())
        {
            var entry = unit.skeletonAnimation ? unit.skeletonAnimation.state.GetCurrent(0) : null;
            return entry is not null && entry.AnimationTime < FALL_SLIDE_TIME ? 0f : FALLEN_DRAG;
        }
        if (unit.IsStunned())
        {
            return unit.runningDrag;
        }
        var sinceRun = Time.time - unit.lastRunCommand;
        if (sinceRun < MOVING_DRAG_TIME)
        {
            return movingDrag;
        }
        return sinceRun > STOPPING_DRAG_TIME ? unit.staticDrag : unit.stoppingDrag;
    }

    /// <summary>The base attack question: an attack clip on the body.</summary>
    protected override ClipRole AttackingNeedsRoles() => ClipRole.AnyAttack;
}
