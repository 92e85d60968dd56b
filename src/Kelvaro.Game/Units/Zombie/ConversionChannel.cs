namespace Kelvaro;

/// <summary>
/// The pooled effect of a converting zombie: it flies from the zombie to a soldier, then holds him in the
/// reaped state (he runs toward the enemy side and ignores his orders) for up to <see cref="convertTimeLimit"/>
/// seconds. It ends when the soldier dies, the time is up or the zombie dies, and goes back to its pool.
/// </summary>
public class ConversionChannel : Behaviour
{
    public Unit? caster;
    public Unit? target;

    /// <summary>The effect has reached the target and holds it.</summary>
    [NonSerialized]
    public bool hasStartedReaping;

    /// <summary>Flight speed toward the target, units per second.</summary>
    [Min(0)]
    public float repeatMoveRate = 1f;

    /// <summary>Seconds the target is held.</summary>
    [Min(0)]
    public float convertTimeLimit = 5f;

    [NonSerialized]
    public Vector3 startChannelPosition;

    [NonSerialized]
    public float timeConverted;

    /// <summary>Seconds since the start.</summary>
    [NonSerialized]
    public float t;

    [NonSerialized]
    public float lastDistanceToTarget = float.MaxValue;

    /// <summary>The sprite, turned with the flight and with the held target.</summary>
    [NonSerialized]
    private SpriteRenderer? sprite;

    /// <summary>Starts the flight from the caster toward the target.</summary>
    public void ChannelStart(Unit caster, Unit target)
    {
        transform.position = caster.transform.position;
        this.caster = caster;
        this.target = target;
        startChannelPosition = caster.transform.position;
        t = 0f;
        lastDistanceToTarget = float.MaxValue;
        hasStartedReaping = false;
    }

    /// <summary>Lets the target go if it still lives and sends the effect back to its pool.</summary>
    public void ChannelFinish()
    {
        var held = target;
        if (held && !held.IsDead())
        {
            held.IsBeingReaped = false;
        }
        gameObject.SetActive(false);
    }

    /// <summary>True while the effect is out of its pool.</summary>
    public bool IsChanneling() => gameObject.activeSelf;

    /// <summary>
    /// Where the effect aims on the target: the centre of its body collider across, the top of its hit box
    /// while holding (the middle while flying), at the depth of its skeleton.
    /// </summary>
    public Vector3 TargetPosition()
    {
        var held = target!;
        var position = held.transform.position;
        var x = held.collider2d ? held.collider2d.bounds.center.x : position.x;
        var y = position.y;
        if (held.boxCollider2d)
        {
            var box = held.boxCollider2d.bounds;
            y = hasStartedReaping ? box.max.y : box.center.y;
        }
        var z = held.skeletonAnimation ? held.skeletonAnimation.transform.position.z : position.z;
        return new Vector3(x, y, z);
    }

    /// <summary>Flies on, begins the hold once it has passed the target, or keeps sitting on the held target.</summary>
    protected override void Update()
    {
        var held = target;
        if (!held || held.IsDead() || (hasStartedReaping && Time.time - timeConverted > convertTimeLimit))
        {
            ChannelFinish();
            return;
        }
        var aim = TargetPosition();
        var here = transform.position;
        var d = Vector2.Distance(new Vector2(here.x, here.y), new Vector2(aim.x, aim.y));
        if (!sprite)
        {
            sprite = GetComponentInChildren<SpriteRenderer>();
        }
        if (hasStartedReaping)
        {
            if (sprite)
            {
                sprite.flipX = held.directionFacing < 0f;
            }
            transform.position = aim;
        }
        else
        {
            if (sprite)
            {
                sprite.flipX = aim.x < startChannelPosition.x;
            }
            if (d > lastDistanceToTarget)
            {
                hasStartedReaping = true;
                timeConverted = Time.time;
                held.IsBeingReaped = true;
            }
            else
            {
                var way = aim - startChannelPosition;
                var length = way.magnitude;
                var step = length > 0f ? way / length : Vector3.zero;
                transform.position = startChannelPosition + step * (repeatMoveRate * t);
            }
        }
        lastDistanceToTarget = d;
        t += Time.deltaTime;
    }
}
