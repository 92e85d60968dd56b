namespace Kelvaro;

/// <summary>
/// How a unit moves. It moves only by forces on its body: a run command adds a force, the body's drag
/// (set every frame from the unit's state) brings it to rest, and the limits of the band, the walls and
/// the barricades are kept by setting the position and zeroing the velocity.
/// </summary>
public partial class Unit
{
    /// <summary>Margin on the field side of a unit's own wall that the unit is pushed out of.</summary>
    private const float OWN_WALL_MARGIN = 0.6f;

    /// <summary>No unit comes closer than this to the enemy wall.</summary>
    private const float ENEMY_WALL_MARGIN = 1.2f;

    /// <summary>Half the width a barricade keeps clear.</summary>
    private const float BARRICADE_HALF_WIDTH = 1.5f;

    /// <summary>Vertical run forces are two thirds as strong as horizontal ones.</summary>
    private const float VERTICAL_FORCE_DIVISOR = 1.5f;

    /// <summary>Seconds after a run command during which the unit still counts as commanded to run.</summary>
    private const float RUN_COMMAND_MEMORY = 0.5f;

    /// <summary>Every physics step: status ticks, wall and barricade limits, regeneration, garrison healing, poison.</summary>
    protected override void FixedUpdate()
    {
        var unitTeam = team;
        if (unitTeam is null)
        {
            return;
        }
        // The two ticks can act only while a burn lasts or a slow is in force.
        if (Time.time - burnStartTime < BURN_PERIOD)
        {
            UpdateBurn();
        }
        if (hasBeenSlowed)
        {
            UpdateSlow();
        }
        if (hasBeenFrozen)
        {
            UpdateFreeze();
        }
        // Only a skeleton off full speed can be changed by the question, which only reads.
        if (SkeletonTimeScale != 1f && MustRunAtFullTimeScale())
        {
            SkeletonTimeScale = 1f;
        }
        if (hasBeenFrozen)
        {
            return;
        }
        var game = Game.instance;
        if (isBeingReaped && game && game.winningTeam is null)
        {
            BaseRun(unitTeam.direction * 1000f, 0f, true);
        }
        if (!UserInterface.instance)
        {
            return;
        }
        var now = Time.time;
        KeepToWalls(unitTeam, now);
        if (game && game.barricades.Count != 0)
        {
            KeepClearOfBarricades(game);
        }
        if (health < maxHealth && IsThisUnit(unitTeam.unitSelected) && now - lastHealthRegenTime > healthRegenTimePeriod)
        {
            Heal((int)(healthRegenPerSecondWhenUserControlled * healthRegenTimePeriod), false, false);
            lastHealthRegenTime = now;
            lastHealthChange = now;
        }
        if (game && unitTeam == game.friendlyTeam && health < maxHealth && IsGarrisoned()
            && now - lastGarrisonHealthTime > garrisonTimePeriod)
        {
            Heal((int)(garrisonTimePeriod * garrisonHealRatePerSecond), true, false);
            lastGarrisonHealthTime = now;
        }
        if (poisonPerPeriod >= 1 && now - lastPoisonTime > poisonTimePeriod)
        {
            Damage(poisonPerPeriod, 0f, null, false, false, DAMAGE_TYPE.POISON);
            lastPoisonTime = now;
        }
    }

    /// <summary>
    /// A unit behind its own wall is sent forward, and the controlled unit cannot stay there. A unit sent
    /// into garrison is let through: the test is its garrison flag, not <see cref="IsGarrisoned"/>, which
    /// holds only once it is already behind the wall and so would keep it out for good. Units keep to
    /// x + 0.6 of their own wall on both sides: the limit is not mirrored, so for the enemy team (dir -1) the
    /// test is x &gt; wall.x + 0.6. No unit comes within 1.2 of the enemy wall.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void KeepToWalls(Team unitTeam, float now)
    {
        float dir = unitTeam.direction;
        var limits = unitTeam.wallLimits;
        if (BitConverter.SingleToInt32Bits(now) != limits.takenAt)
        {
            limits.Take(unitTeam, now);
        }
        var unitTransform = OwnTransform;
        var x = unitTransform.position.x;
        // Whether the player steers the unit matters only behind its own wall: asked there.
        if (limits.hasOwnWall && x * dir < limits.ownLimitTimesDirection)
        {
            // A unit not sent into garrison that is moving back goes forward whoever steers it; otherwise only
            // the steered unit does, so the steering is asked only then.
            var movingBack = rigidbody2d && Sign(rigidbody2d.velocity.x) != dir;
            if ((!isGarrisoned && movingBack) || IsControlledByPlayer())
            {
                Run(runPower * dir, 0f, true);
            }
        }
        if (limits.hasEnemyWall && unitTransform.position.x * dir > limits.enemyLimitTimesDirection)
        {
            PlaceAtX(limits.enemyLimit);
        }
    }

    /// <summary>
    /// What the walls ask of one team's units in one physics step: nothing moves, makes or destroys a wall
    /// during the units' steps, so the first unit of the team to ask takes the limits for all, with the same
    /// single-precision steps each unit would take.
    /// </summary>
    internal sealed class WallLimits
    {
        /// <summary>The bits of the step's clock when the limits were taken; none to begin with (a NaN).</summary>
        public int takenAt = -1;
        public bool hasOwnWall;

        /// <summary>direction * (own wall x + 0.6).</summary>
        public float ownLimitTimesDirection;
        public bool hasEnemyWall;

        /// <summary>Enemy wall x + enemy direction * 1.2: no unit of the team is further on.</summary>
        public float enemyLimit;

        /// <summary><see cref="enemyLimit"/> * direction.</summary>
        public float enemyLimitTimesDirection;

        public void Take(Team team, float now)
        {
            float dir = team.direction;
            var ownWall = team.wall;
            hasOwnWall = ownWall;
            if (hasOwnWall)
            {
                ownLimitTimesDirection = dir * (ownWall.transform.position.x + OWN_WALL_MARGIN);
            }
            var enemy = team.enemyTeam;
            var enemyWall = enemy is null ? null : enemy.wall;
            hasEnemyWall = enemyWall;
            if (hasEnemyWall)
            {
                enemyLimit = enemyWall!.transform.position.x + enemy!.direction * ENEMY_WALL_MARGIN;
                enemyLimitTimesDirection = enemyLimit * dir;
            }
            takenAt = BitConverter.SingleToInt32Bits(now);
        }
    }

    /// <summary>Barricades of either team keep 1.5 clear on each side; each test starts from where the last one left the unit.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void KeepClearOfBarricades(Game game)
    {
        var barricades = game.barricades;
        for (var i = 0; i < barricades.Count; i++)
        {
            var barricade = barricades[i];
            if (!barricade)
            {
                continue;
            }
            var bx = barricade.transform.position.x;
            var x = transform.position.x;
            if (bx - BARRICADE_HALF_WIDTH < x && x < bx + BARRICADE_HALF_WIDTH)
            {
                PlaceAtX(x < bx ? bx - BARRICADE_HALF_WIDTH : bx + BARRICADE_HALF_WIDTH);
            }
        }
    }

    /// <summary>Moves the unit to an x (height and depth kept) and stops its body.</summary>
    private void PlaceAtX(float x)
    {
        var position = transform.position;
        transform.position = new Vector3(x, position.y, position.z);
        if (rigidbody2d)
        {
            rigidbody2d.velocity = Vector2.zero;
        }
    }

    /// <summary>Every frame: the shield overlay, facing, depth scale, clip choice, drag and pending life steal.</summary>
    protected override void Update()
    {
        if (!UserInterface.instance || EndOfGameAnimationUpdate() || health <= 0f)
        {
            return;
        }
        if (Time.timeScale == 0f)
        {
            PhysicsDragAndBounds();
            return;
        }
        UpdateHealthBarUnlessAtRest();
        if (hasBeenFrozen)
        {
            return;
        }
        UpdateShieldOverlay();
        var now = Time.time;
        // A unit already facing its run direction has nothing to turn; then the clock: a unit standing or at
        // work has no recent run command, and the other two questions (which only read) are dearer.
        if (BitConverter.SingleToInt32Bits(directionFacing) != BitConverter.SingleToInt32Bits(intendedRunDirection)
            && now - lastRunCommand < RUN_COMMAND_MEMORY && !IsAttacking(false) && BodySpeed() > 0.2f)
        {
            directionFacing = intendedRunDirection;
        }
        PresentSkeleton();
        if (CanRun())
        {
            ChooseBodyClip(now);
        }
        if (skeletonAnimation && skeletonAnimation.state.GetCurrent(0) is null)
        {
            PlayIfChosen(StandChoice(), true, 1f, 0);
        }
        PhysicsDragAndBounds();
        if (lifeStealed >= 1)
        {
            ApplyLifeSteal();
        }
    }

    /// <summary>Runs with a force toward (x, y) unless the unit is being dragged away by a reaper.</summary>
    public virtual void Run(float x, float y, bool shouldFaceDirection)
    {
        if (!isBeingReaped)
        {
            BaseRun(x, y, shouldFaceDirection);
        }
    }

    /// <summary>
    /// One run command: the force (x, y / 1.5), each part clamped to the run power, for one physics step.
    /// For example <c>BaseRun(200, 60, true)</c> with run power 50 adds (50, 33.3) and asks to face right.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void BaseRun(float x, float y, bool shouldFaceDirection)
    {
        if (!CanRun() || (x == 0f && y == 0f))
        {
            return;
        }
        var power = runPower;
        if (IsControlledByPlayer())
        {
            var skin = GetCurrentSkin();
            if (skin is not null && (skin.hasUserControlledExtraSpeed || skin.hasUserControlledSpeedAndAttackSpeed))
            {
                power = runPower * USER_CONTROLLED_EXTRA_SPEED;
            }
        }
        x = Math.Clamp(x, -power, power);
        y = Math.Clamp(y, -power, power);
        if (shouldFaceDirection)
        {
            intendedRunDirection = Sign(x);
        }
        if (rigidbody2d)
        {
            rigidbody2d.AddForce(new Vector2(x, y / VERTICAL_FORCE_DIVISOR));
        }
        lastRunCommand = Time.time;
    }

    /// <summary>Speed of the run clips.</summary>
    public virtual float GetRunModifier() => runModifier;

    /// <summary>
    /// The body's drag from the unit's state, divided by the skeleton's time scale (clamped to [0.00001, 1]):
    /// a slowed unit (0.75) has 4/3 of the drag, a frozen one an enormous drag.
    /// </summary>
    public virtual void UpdateDrag()
    {
        var body = rigidbody2d;
        if (!body)
        {
            return;
        }
        float drag;
        var sinceRun = Time.time - lastRunCommand;
        if (IsFalling())
        {
            SkeletonTimeScale = 1f;
            var entry = skeletonAnimation!.state.GetCurrent(0);
            drag = entry is not null && entry.AnimationTime < 0.8f ? 0f : 4f;
        }
        else if (IsStunned())
        {
            drag = runningDrag;
        }
        else if (sinceRun >= 0.1f)
        {
            drag = sinceRun > 1f ? staticDrag : stoppingDrag;
        }
        else if (IsBlocking() && blockingDrag != 0f)
        {
            drag = blockingDrag;
        }
        else
        {
            drag = runningDrag;
        }
        body.drag = drag / Math.Clamp(SkeletonTimeScale, 0.00001f, 1f);
    }

    /// <summary>
    /// Keeps the body inside the depth band (motion past an edge turns horizontal, keeping its size),
    /// switches the body collider off and sets the drag.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void PhysicsDragAndBounds()
    {
        var body = rigidbody2d;
        if (body)
        {
            // The body is on the unit's own object: its position is the object's world x and y.
            var position = body.position;
            var limit = position.y > Game.BATTLEFIELD_TOP ? Game.BATTLEFIELD_TOP
                : position.y < Game.BATTLEFIELD_BOTTOM ? Game.BATTLEFIELD_BOTTOM
                : float.NaN;
            if (!float.IsNaN(limit))
            {
                var velocity = body.velocity;
                body.velocity = new Vector2(velocity.magnitude * Sign(velocity.x), 0f);
                body.position = new Vector2(position.x, limit);
                var z = transform.position.z;
                transform.position = new Vector3(body.position.x, body.position.y, z);
            }
        }
        SwitchBodyColliderOff();
        UpdateDrag();
    }

    /// <summary>
    /// Switches the body collider off on the first frame after a readying; once is enough, as the write after
    /// that changes nothing and only a readying switches it on again.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected void SwitchBodyColliderOff()
    {
        if (!bodyColliderOff)
        {
            var bodyCollider = collider2d;
            if (bodyCollider && bodyCollider.enabled)
            {
                bodyCollider.enabled = false;
            }
            bodyColliderOff = true;
        }
    }

    private void SetDrag(float drag)
    {
        if (rigidbody2d)
        {
            rigidbody2d.drag = drag;
        }
    }

    /// <summary>Turns the unit, unless it is late in an attack.</summary>
    public void FaceDirection(int direction)
    {
        if (!IsAtEndOfAttackAnimationAndSoCanNotChangeDirections())
        {
            directionFacing = direction;
            intendedRunDirection = direction;
        }
    }

    /// <summary>False when stunned, frozen or dead; otherwise true unless mid-attack.</summary>
    public virtual bool CanRun()
    {
        if (IsStunned() || hasBeenFrozen || health <= 0f)
        {
            return false;
        }
        var entry = skeletonAnimation ? skeletonAnimation.state.GetCurrent(0) : null;
        if (entry is null)
        {
            return true;
        }
        // Without a body clip of the roles the kind's attack question needs, the answer is known: not attacking.
        var needed = attackingNeedsRoles;
        if (needed != ClipRole.None && (RolesOf(0, entry.Animation) & needed) == 0)
        {
            return true;
        }
        return !IsAttacking(false);
    }

    /// <summary>
    /// The body clip roles the kind's attack question needs: a kind that asks <see cref="IsAttacking"/> its
    /// own way says which, or none (the question is then always asked). A kind that changes its question
    /// changes this with it.
    /// </summary>
    protected virtual ClipRole AttackingNeedsRoles() => ClipRole.None;

    /// <summary>Dead or falling units animate at full speed whatever slows them.</summary>
    public virtual bool MustRunAtFullTimeScale() => health <= 0f || IsFalling();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected float BodySpeed() => rigidbody2d ? rigidbody2d.velocity.magnitude : 0f;

    /// <summary>The unit's transform, looked up once.</summary>
    private Transform OwnTransform
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var own = ownTransform;
            if (ReferenceEquals(own, null))
            {
                own = transform;
                ownTransform = own;
            }
            return own;
        }
    }

    /// <summary>+1 for v &gt;= 0 (zero counts as positive), -1 below.</summary>
    private static float Sign(float v) => v >= 0f ? 1f : -1f;
}
