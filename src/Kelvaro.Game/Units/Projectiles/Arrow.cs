namespace Kelvaro;

/// <summary>
/// The battlefield's one projectile: bow arrows, the volley's arrows, thrown spears and the zombies' gore are
/// all pooled objects with this component, a 2D rigid body and a trigger collider. A launcher takes one from
/// the effect pools, sets <see cref="damage"/>, <see cref="team"/> and <see cref="launchY"/>, places it and
/// calls <see cref="Init"/>. The projectile then flies under gravity nose first, hits at most one unit of its
/// own lane (or any barricade it touches), sticks for a while in what it hit or in the ground, and goes back
/// to its pool.
/// </summary>
public class Arrow : Behaviour, IPoolReserve
{
    /// <summary>Projectiles copied ahead for the pool's growth.</summary>
    [Min(0)]
    public int growthReserve = AssetCache.GROWTH_RESERVE;

    int IPoolReserve.GrowthReserve => growthReserve;

    /// <summary>Projectiles the pool holds per unit a field sets out with (<see cref="AssetCache.ReserveForField"/>).</summary>
    [Min(0)]
    public float reservePerFighter;

    float IPoolReserve.ReservePerFighter => reservePerFighter;

    /// <summary>A projectile in the top 45 % of a unit's hit box is a head shot.</summary>
    public const float HEAD_SHOT_FRACTION = 0.45f;

    /// <summary>How far from its launch lane a unit is still hit.</summary>
    public const float LANE_TOLERANCE = 0.4f;

    /// <summary>The wider lane for the unit that the launcher's decision-making aims at.</summary>
    public const float TARGET_LANE_TOLERANCE = 1f;

    /// <summary>Seconds a projectile stays stuck in a unit before it goes back to its pool.</summary>
    public const float STUCK_IN_UNIT_TIME = 0.3f;

    /// <summary>Seconds a projectile stays in the ground or in a statue.</summary>
    public const float STUCK_IN_GROUND_TIME = 6f;

    /// <summary>Height of the launching lane: the launcher's y when it launched. The projectile lands below it.</summary>
    public float launchY;

    [NonSerialized]
    private Rigidbody2D? rigidbody2d;

    /// <summary>Damage of this launch.</summary>
    public float damage;

    /// <summary>
    /// Factor on a hit on a barricade: a spear thrown by its team's controlled unit carries the controlled
    /// factor, which the damage model applies to every other target itself. Set by each spear throw; 1 on
    /// every other launch.
    /// </summary>
    [NonSerialized]
    public float barricadeDamageFactor = 1f;

    /// <summary>The launching team; its own units are never hit.</summary>
    [NonSerialized]
    public Team? team;

    [NonSerialized]
    private bool hasStopped;

    [NonSerialized]
    private Unit? inflictor;

    /// <summary>Launch speed at full draw.</summary>
    public float projectileSpeed = 15f;

    /// <summary>True while a flame effect rides on the projectile.</summary>
    public bool hasEffect;

    /// <summary>The flame effect object riding on the projectile.</summary>
    public GameObject? ArrowEffect;

    [NonSerialized]
    private Vector3 originalScale = Vector3.zero;

    /// <summary>Whether the projectile stays where it stopped for a while; otherwise it goes back at its first stop.</summary>
    public bool doesStickIn = true;

    /// <summary>Whether a head shot is reported to the target as one (it still deals the bonus either way).</summary>
    public bool causesHeadShotAnimation = true;

    /// <summary>Poison given to the unit it hits, when above 0.</summary>
    public int poisonAmount;

    /// <summary>Every hit deals <see cref="DAMAGE_REDUCTION_TO_STATUE"/> of the damage, whatever it hits.</summary>
    public bool hasReducedDamageToStatue;

    [NonSerialized]
    private float DAMAGE_REDUCTION_TO_STATUE = 0.3f;

    /// <summary>True from the projectile's stop until its next launch.</summary>
    public bool HasStopped => hasStopped;

    /// <summary>
    /// Launches the projectile along <paramref name="arrowVector"/> at <paramref name="drawPower"/> times its
    /// speed. The launcher has set damage, team and lane, placed the object and attached any flame.
    /// </summary>
    public void Init(Vector2 arrowVector, float drawPower, Unit? inflictor)
    {
        hasStopped = false;
        if (!rigidbody2d)
        {
            rigidbody2d = GetComponent<Rigidbody2D>();
        }
        var body = rigidbody2d;
        if (body)
        {
            body.isKinematic = false;
            body.freezeRotation = false;
        }
        SetColliderEnabled(true);
        transform.SetParent(null, true);
        if (body)
        {
            body.velocity = arrowVector.normalized * drawPower * projectileSpeed;
        }
        this.inflictor = inflictor;
        enabled = true;
        if (originalScale == Vector3.zero)
        {
            originalScale = transform.localScale;
        }
        transform.localScale = originalScale * Game.BattlefieldScale(launchY);
        Game.SetRenderLayer(gameObject, inflictor ? inflictor.transform.position.y : launchY);
        UpdateRotation();
    }

    /// <summary>
    /// Does ahead, on a pooled or waiting arrow, the look-up that its first stick would make, and makes room
    /// among its children for the flame it may carry.
    /// </summary>
    public void PrepareAhead()
    {
        PrepareInvoke(nameof(SetInActive));
        transform.ReserveChildren(transform.childCount + 1);
    }

    /// <summary>Back to the pool: inactive, detached, nothing left scheduled.</summary>
    public void SetInActive()
    {
        gameObject.SetActive(false);
        transform.SetParent(null, true);
        CancelInvoke();
    }

    /// <summary>Turns the body so the nose points along the velocity; nothing once stopped.</summary>
    public void UpdateRotation()
    {
        if (hasStopped || !rigidbody2d)
        {
            return;
        }
        var velocity = rigidbody2d.velocity;
        rigidbody2d.MoveRotation(Mathf.Atan2Deg(velocity.y, velocity.x));
    }

    /// <summary>Looks up the body if a launch has not already done so.</summary>
    protected override void Start()
    {
        if (!rigidbody2d)
        {
            rigidbody2d = GetComponent<Rigidbody2D>();
        }
    }

    /// <summary>The flight step: a projectile that sinks below its launch lane has landed there.</summary>
    protected override void Update()
    {
        if (hasStopped)
        {
            return;
        }
        if (transform.position.y < launchY)
        {
            StopProjectile(null, null, true);
        }
        else
        {
            UpdateRotation();
        }
    }

    /// <summary>
    /// The hit test. A unit is hit through its hit box, a child collider of the unit's object; anything else
    /// the projectile touches is ignored and it flies on.
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (hasStopped || !other)
        {
            return;
        }
        var parent = other.transform.parent;
        if (!parent)
        {
            return;
        }
        var unit = parent.gameObject.GetComponent<Unit>();
        if (!unit || unit.IsDead())
        {
            return;
        }
        var tolerance = inflictor && inflictor.ai is not null && inflictor.ai.target == unit ? TARGET_LANE_TOLERANCE : LANE_TOLERANCE;
        var isBarricade = unit.type == Unit.Type.BARRICADE;
        var unitTeam = unit.team;
        if (!isBarricade && (unitTeam is null || unitTeam == team))
        {
            return;
        }
        var position = transform.position;
        var isHeadShot = false;
        if (Math.Abs(unit.transform.position.y - launchY) < tolerance)
        {
            if (!isBarricade && !IsOnFieldSideOfOwnWall(unit, unitTeam!))
            {
                return;
            }
            if (!isBarricade && unit.type != Unit.Type.STATUE)
            {
                var bounds = other.bounds;
                isHeadShot = bounds.size.y > 0f && (bounds.max.y - position.y) / bounds.size.y < HEAD_SHOT_FRACTION;
            }
        }
        else if (!isBarricade)
        {
            return;
        }

        var amount = damage;
        if (hasReducedDamageToStatue)
        {
            // Every target takes the reduced share, not only statues.
            amount *= DAMAGE_REDUCTION_TO_STATUE;
        }
        if (isHeadShot && inflictor)
        {
            amount += inflictor.headShotBonusDamage;
        }
        if (isBarricade)
        {
            amount *= barricadeDamageFactor;
        }
        var direction = rigidbody2d ? Mathf.Sign(rigidbody2d.velocity.x) : 1f;
        unit.Damage(amount, direction, inflictor, isHeadShot && causesHeadShotAnimation, true, Unit.DAMAGE_TYPE.NORMAL);
        if (poisonAmount > 0)
        {
            unit.Poison(poisonAmount);
        }
        // A head shot that kills knocks the projectile away with the head: it does not stay in the body.
        StopProjectile(unit.transform, unit, !isHeadShot || !unit.IsDead());
    }

    /// <summary>
    /// Stops the projectile once per launch: in a unit (as its child) or, without one, on the ground. It stays
    /// 6 s on the ground or in a statue and 0.3 s in any other unit, or goes back at once when it does not stick.
    /// </summary>
    public void StopProjectile(Transform? stuckInto, Unit? unit, bool shouldStick)
    {
        if (hasStopped)
        {
            return;
        }
        hasStopped = true;
        if (rigidbody2d)
        {
            rigidbody2d.isKinematic = true;
            rigidbody2d.velocity = Vector2.zero;
            rigidbody2d.freezeRotation = true;
        }
        SetColliderEnabled(false);

        if (stuckInto)
        {
            transform.SetParent(stuckInto, true);
            var holder = stuckInto.parent;
            var renderer = holder ? holder.gameObject.GetComponentInChildren<Renderer>() : null;
            if (renderer)
            {
                var p = transform.position;
                transform.position = new Vector3(p.x, p.y, renderer.transform.position.z + 0.1f);
            }
        }
        else
        {
            SoundManager.PlayRandomSound("ArrowImpact", transform.position, 1f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
        }

        if (hasEffect && ArrowEffect && ArrowEffect.activeSelf)
        {
            PutOutFlame(ArrowEffect);
        }

        if (shouldStick && doesStickIn)
        {
            var inGround = !stuckInto || (unit && unit.type == Unit.Type.STATUE);
            Invoke(nameof(SetInActive), inGround ? STUCK_IN_GROUND_TIME : STUCK_IN_UNIT_TIME);
        }
        else
        {
            SetInActive();
        }
        enabled = false;
    }

    /// <summary>
    /// Puts a pooled flame on the projectile: both of its emitters on, riding at the projectile's origin
    /// along its length. The bow's castle archers and the volley use it.
    /// </summary>
    public void AttachFlame()
    {
        var flame = AssetCache.GetEffect("ArrowFlame");
        if (!flame)
        {
            return;
        }
        SetEmission(flame, true);
        flame.transform.SetParent(transform, false);
        flame.transform.localPosition = Vector3.zero;
        flame.transform.localScale = Vector3.one;
        flame.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        hasEffect = true;
        ArrowEffect = flame;
    }

    /// <summary>The flame bursts where the nose is, stops emitting, drops off and goes back to its pool shortly.</summary>
    private void PutOutFlame(GameObject flame)
    {
        var impact = AssetCache.GetEffect("ArrowImpact");
        if (impact)
        {
            impact.transform.position = transform.position + transform.right * 0.3f;
        }
        SetEmission(flame, false);
        flame.transform.SetParent(null, true);
        var timer = flame.GetComponent<SetInActiveAfterTimeOnDemand>();
        if (timer)
        {
            timer.StartTimer();
        }
        hasEffect = false;
    }

    /// <summary>Switches the emission of the effect's emitter and of its first child's.</summary>
    private static void SetEmission(GameObject effect, bool on)
    {
        var emitter = effect.GetComponent<ParticleSystem>();
        if (emitter)
        {
            emitter.emission.enabled = on;
        }
        if (effect.transform.childCount > 0)
        {
            var child = effect.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>();
            if (child)
            {
                child.emission.enabled = on;
            }
        }
    }

    private void SetColliderEnabled(bool on)
    {
        var collider = GetComponent<Collider2D>();
        if (collider)
        {
            collider.enabled = on;
        }
    }

    /// <summary>A unit standing behind its own wall is out of the fight: projectiles pass it by.</summary>
    private static bool IsOnFieldSideOfOwnWall(Unit unit, Team unitTeam)
    {
        if (!unitTeam.wall)
        {
            return true;
        }
        float dir = unitTeam.direction;
        return unit.transform.position.x * dir > unitTeam.wall.transform.position.x * dir;
    }
}
