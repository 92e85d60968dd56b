namespace Kelvaro;

/// <summary>
/// How a unit moves and animates. It moves only by forces on its body: a run command adds a force, the
/// body's drag (set every frame from the unit's state) brings it to rest, and the limits of the band, the
/// walls and the barricades are kept by setting the position and zeroing the velocity. Track 0 plays the
/// body clip, track 1 the shield overlay.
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
        UpdateBurn();
        UpdateSlow();
        UpdateFreeze();
        if (MustRunAtFullTimeScale())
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
        KeepToWalls(unitTeam);
        if (game)
        {
            KeepClearOfBarricades(game);
        }
        var now = Time.time;
        if (health < maxHealth && unitTeam.unitSelected == this && now - lastHealthRegenTime > healthRegenTimePeriod)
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
    private void KeepToWalls(Team unitTeam)
    {
        float dir = unitTeam.direction;
        var x = transform.position.x;
        var isControlled = IsControlledByPlayer();
        if (unitTeam.wall && (!isGarrisoned || isControlled) && x * dir < dir * (unitTeam.wall.transform.position.x + OWN_WALL_MARGIN))
        {
            var movingBack = rigidbody2d && Sign(rigidbody2d.velocity.x) != dir;
            if (movingBack || isControlled)
            {
                Run(runPower * dir, 0f, true);
            }
        }
        var enemy = unitTeam.enemyTeam;
        if (enemy is not null && enemy.wall)
        {
            var limit = enemy.wall.transform.position.x + enemy.direction * ENEMY_WALL_MARGIN;
            if (transform.position.x * dir > limit * dir)
            {
                PlaceAtX(limit);
            }
        }
    }

    /// <summary>Barricades of either team keep 1.5 clear on each side; each test starts from where the last one left the unit.</summary>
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
        UpdateHealthBar();
        if (hasBeenFrozen)
        {
            return;
        }
        UpdateShieldOverlay();
        var now = Time.time;
        if (!IsAttacking(false) && BodySpeed() > 0.2f && now - lastRunCommand < RUN_COMMAND_MEMORY)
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

    /// <summary>The skeleton flipped to the facing, scaled for the unit's height and drawn at its depth.</summary>
    protected void PresentSkeleton()
    {
        if (skeletonAnimation)
        {
            var skeleton = skeletonAnimation.skeleton;
            skeleton.ScaleX = directionFacing == -1f ? -Math.Abs(skeleton.ScaleX) : Math.Abs(skeleton.ScaleX);
            skeletonAnimation.transform.localScale = originalScale * Game.BattlefieldScale(transform.position.y);
        }
        if (skeletonRenderer)
        {
            Game.SetRenderLayer(skeletonRenderer.gameObject, (GameObject?)null);
        }
    }

    /// <summary>Track 1 while the shield is up, coming down, or gone; see the class summary.</summary>
    private void UpdateShieldOverlay()
    {
        if (!skeletonAnimation)
        {
            return;
        }
        var state = skeletonAnimation.state;
        var overlay = state.GetCurrent(1);
        var up = IsBlocking() && !IsStunned();
        if (!up)
        {
            if (string.IsNullOrEmpty(neutralAnimationAfterBlocking))
            {
                state.ClearTrack(1);
            }
            else if (IsInBlockAnimation() && !IsAttacking(false))
            {
                PlayAnimation(neutralAnimationAfterBlocking, false, 1f, 1, false);
            }
            else if (overlay is not null && overlay.TrackTime > 0.98f && overlay.Animation.Name == neutralAnimationAfterBlocking)
            {
                state.SetEmptyAnimation(1, 0.2f);
            }
            else if (IsAttacking(false))
            {
                state.ClearTrack(1);
            }
            return;
        }
        if (IsAttacking(false))
        {
            state.SetEmptyAnimation(1, 0.4f);
        }
        else if (blockAnimations.Length == 0)
        {
            PlayAnimation(neutralAnimationAfterBlocking, false, 1f, 1, false);
        }
        else if (overlay is not null)
        {
            var column = ai is null ? 0 : ai.colInFormation;
            var index = IsControlledByPlayer() ? 0 : Math.Clamp(column, 0, blockAnimations.Length - 1);
            PlayAnimation(blockAnimations[index], true, 1f, 1, false);
        }
        else
        {
            // The block clip follows on a later frame, once the neutral clip holds the track.
            PlayAnimation(neutralAnimationAfterBlocking, false, 1f, 1, false);
        }
    }

    /// <summary>Run, stand or idle on track 0, chosen from the body's speed and the last run command.</summary>
    private void ChooseBodyClip(float now)
    {
        var speed = BodySpeed();
        if (IsRunning())
        {
            if (speed < 0.1f)
            {
                PlayIfChosen(StandChoice(), true, 1f, 0);
            }
            else
            {
                PlayIfChosen(RunChoice(), true, GetRunModifier(), 0);
            }
            return;
        }
        if (speed > 0.3f && now - lastRunCommand < RUN_COMMAND_MEMORY)
        {
            PlayIfChosen(RunChoice(), true, GetRunModifier(), 0);
            var entry = skeletonAnimation ? skeletonAnimation.state.GetCurrent(0) : null;
            if (entry is not null)
            {
                entry.TrackTime = RandomPhase();
            }
            return;
        }
        if (IsInUnitSelectAnimation())
        {
            return;
        }
        var enemyFront = team?.enemyTeam?.mostForwardUnit;
        if (idleAnimations.Length > 0 && enemyFront && now - lastIdleAnimationPlayTime > idleAnimationGapTime
            && Random.value < idleAnimationChance && Math.Abs(enemyFront.transform.position.x - transform.position.x) > 12f)
        {
            PlayIfChosen(RandomClip(idleAnimations), idleAnimationGapTime == 0f, 1f, 0);
            lastIdleAnimationPlayTime = now;
        }
        if (!IsInIdle() || IsBlocking())
        {
            var stand = StandChoice();
            var current = skeletonAnimation ? skeletonAnimation.state.GetCurrent(0) : null;
            if (current is not null && current.Next is null)
            {
                PlayIfChosen(stand, true, 1f, 0);
            }
        }
    }

    /// <summary>A random stand clip, or a stand-while-blocking one with the shield up; the first list is drawn from either way.</summary>
    private string? StandChoice()
    {
        var choice = RandomClip(standAnimations);
        if (IsBlocking() && standWhileBlockingAnimations.Length > 0)
        {
            choice = RandomClip(standWhileBlockingAnimations);
        }
        return choice;
    }

    /// <summary>A random run clip, or a run-while-blocking one with the shield up; the first list is drawn from either way.</summary>
    private string? RunChoice()
    {
        var choice = RandomClip(runAnimations);
        if (IsBlocking() && runWhileBlockingAnimations.Length > 0)
        {
            choice = RandomClip(runWhileBlockingAnimations);
        }
        return choice;
    }

    /// <summary>
    /// A uniform entry of a clip list, or null for an empty list (a template without the clip): the caller
    /// then skips the clip instead of failing.
    /// </summary>
    protected static string? RandomClip(string[] clips) => clips.Length == 0 ? null : clips[Random.Range(0, clips.Length)];

    /// <summary>Plays a chosen clip; nothing when the list it came from was empty.</summary>
    private TrackEntry? PlayIfChosen(string? clip, bool loop, float timeScale, int track) =>
        clip is null ? null : PlayAnimation(clip, loop, timeScale, track, false);

    /// <summary>A random start point in [0, 1) s, so units that start a clip together do not move in step.</summary>
    protected static float RandomPhase()
    {
        var phase = Random.value;
        return phase >= 1f ? 0f : phase;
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
        if (!rigidbody2d)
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
        rigidbody2d.drag = drag / Math.Clamp(SkeletonTimeScale, 0.00001f, 1f);
    }

    /// <summary>
    /// Keeps the body inside the depth band (motion past an edge turns horizontal, keeping its size),
    /// switches the body collider off and sets the drag.
    /// </summary>
    public void PhysicsDragAndBounds()
    {
        if (rigidbody2d)
        {
            var body = rigidbody2d;
            var position = body.position;
            var limit = position.y > Game.BATTLEFIELD_TOP ? Game.BATTLEFIELD_TOP
                : transform.position.y < Game.BATTLEFIELD_BOTTOM ? Game.BATTLEFIELD_BOTTOM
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
        if (collider2d)
        {
            collider2d.enabled = false;
        }
        UpdateDrag();
    }

    /// <summary>At the end of a battle the level may make the unit run home, cheer or stand still; true when it did.</summary>
    public bool EndOfGameAnimationUpdate()
    {
        if (IsStunned())
        {
            PhysicsDragAndBounds();
            return false;
        }
        var level = Level.instance;
        if (!level)
        {
            return false;
        }
        var unitTeam = team;
        if (unitTeam is not null && level.ShouldRunHome(this))
        {
            if (rigidbody2d)
            {
                rigidbody2d.drag = runningDrag;
                rigidbody2d.AddForce(new Vector2(-runPower * unitTeam.direction, 0f));
            }
            if (skeletonAnimation)
            {
                var skeleton = skeletonAnimation.skeleton;
                // The unit faces its own castle; directionFacing is left as it was.
                skeleton.ScaleX = unitTeam.direction == 1 ? -Math.Abs(skeleton.ScaleX) : Math.Abs(skeleton.ScaleX);
                var current = skeletonAnimation.state.GetCurrent(0);
                if (runAnimations.Length > 0 && (current is null || current.Animation.Name != runAnimations[0]))
                {
                    skeletonAnimation.state.ClearTrack(1);
                    PlayWithRandomPhase(runAnimations[0]);
                }
            }
            return true;
        }
        if (level.ShouldUnitCheer(this))
        {
            if (skeletonAnimation)
            {
                var current = skeletonAnimation.state.GetCurrent(0);
                if (current is null || current.Animation.Name != "Cheering")
                {
                    PlayWithRandomPhase("Cheering");
                }
            }
            SetDrag(staticDrag);
            return true;
        }
        if (level.ShouldUnitStandStill(this))
        {
            if (standAnimations.Length > 0)
            {
                PlayAnimation(standAnimations[0], true, 1f, 0, false);
            }
            SetDrag(staticDrag);
            return true;
        }
        return false;
    }

    private void PlayWithRandomPhase(string clip)
    {
        var entry = PlayAnimation(clip, true, 1f, 0, false);
        if (entry is not null)
        {
            entry.TrackTime = RandomPhase();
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

    /// <summary>
    /// Plays, queues or clears a clip. Queued (<paramref name="playAfter"/>): nothing when a different clip is
    /// already queued; else the clip goes after the current entry. Not queued: an empty name clears the track,
    /// and a clip that already plays at the same speed is left alone (null is returned).
    /// </summary>
    public TrackEntry? PlayAnimation(string animation, bool loop, float timeScale, int track, bool playAfter)
    {
        if (!skeletonAnimation)
        {
            return null;
        }
        var state = skeletonAnimation.state;
        var current = state.GetCurrent(track);
        if (playAfter)
        {
            if (current?.Next is { } queued && queued.Animation.Name != animation)
            {
                return null;
            }
            var added = state.AddAnimation(track, animation, loop, 0f);
            if (added is null)
            {
                return null;
            }
            var next = current?.Next ?? added;
            next.TimeScale = timeScale;
            return next;
        }
        if (string.IsNullOrEmpty(animation))
        {
            state.ClearTrack(track);
            return null;
        }
        if (current is null || current.Animation.Name != animation || current.TimeScale != timeScale)
        {
            var entry = state.SetAnimation(track, animation, loop);
            if (entry is not null)
            {
                entry.TimeScale = timeScale;
            }
            return entry;
        }
        return null;
    }

    /// <summary>False while stunned, mid-attack, or held in garrison (giants and the controlled unit still fight).</summary>
    public virtual bool CanAttack()
    {
        if (!IsControlledByPlayer() && team is not null && team.stance == Team.Stance.GARRISON
            && formationGroup != Formation.Group.GIANTS && !isBeingReaped)
        {
            return false;
        }
        if (IsAttacking(true))
        {
            return false;
        }
        return !IsStunned();
    }

    /// <summary>Starts an attack clip; its "Hit" event deals the damage.</summary>
    public virtual void Attack()
    {
        if (!CanAttack())
        {
            return;
        }
        hasHit = false;
        RemoveAllArrows();
        var isControlled = IsControlledByPlayer();
        var speed = 1f;
        if (isControlled)
        {
            var skin = GetCurrentSkin();
            if (skin is not null && skin.hasUserControlledSpeedAndAttackSpeed)
            {
                speed = USER_CONTROLLED_ATTACK_SPEED;
            }
        }
        var drawn = RandomClip(attackAnimations);
        var atFront = ai is not null && ai.isAtFrontOfFormation;
        if (!atFront && attackAnimationsSecondLine.Length > 0 && !isControlled)
        {
            PlayIfChosen(RandomClip(attackAnimationsSecondLine), false, speed, 0);
        }
        else if (IsBlocking() && attackWhileBlockingAnimations.Length > 0)
        {
            if (skeletonAnimation)
            {
                skeletonAnimation.state.ClearTrack(1);
            }
            PlayIfChosen(RandomClip(attackWhileBlockingAnimations), false, speed, 0);
        }
        else if (drawn is not null)
        {
            PlayAnimation(drawn, false, speed, 0, false);
            // The same clip near its end (between 85 % and 95 %) is played once more after it.
            if (IsAttacking(false) && !IsAttacking(true))
            {
                PlayAnimation(drawn, false, speed, 0, true);
            }
        }
        var target = ai?.target;
        if (target && !isControlled)
        {
            directionFacing = Sign(target.transform.position.x - transform.position.x);
        }
    }

    /// <summary>Nothing in the base; the bow unit lets its arrow go.</summary>
    public virtual void ReleaseAttack()
    {
    }

    /// <summary>Raises the shield, or keeps it up: a unit counts as blocking for 0.5 s after its last call.</summary>
    public void Block()
    {
        if (IsStunned() || isBeingReaped || blockAnimations.Length == 0)
        {
            return;
        }
        if (!IsInBlockAnimation() && !IsAttacking(false) && skeletonAnimation)
        {
            RemoveAllArrows();
            var state = skeletonAnimation.state;
            var body = state.GetCurrent(0);
            if (body is not null && state.GetCurrent(1) is null)
            {
                if (body.Animation.Name.Contains("Stand", StringComparison.Ordinal))
                {
                    SoundManager.PlayRandomSound(blockSound, transform.position, 0.3f, true, 255, SoundManager.MIXER_GROUP.DUCK3);
                }
                // The overlay starts from the body's pose, so raising the shield does not jump.
                TrackEntry? copy = IsRunning() && basicRunWithOnlyArms is not null
                    ? state.SetAnimation(1, basicRunWithOnlyArms, false)
                    : state.SetAnimation(1, body.Animation, false);
                copy.TrackTime = body.AnimationTime;
                state.Apply(skeletonAnimation.skeleton);
            }
            if (IsRunning() && runWhileBlockingAnimations.Length > 0)
            {
                PlayIfChosen(RandomClip(runWhileBlockingAnimations), true, GetRunModifier(), 0);
            }
            else if (standWhileBlockingAnimations.Length > 0)
            {
                PlayIfChosen(RandomClip(standWhileBlockingAnimations), false, 1f, 0);
            }
        }
        blockTime = Time.time;
        if (BodySpeed() < 0.5f && IsControlledByPlayer())
        {
            var target = ai?.target;
            var direction = target ? (int)Sign(target.transform.position.x - transform.position.x) : team?.direction ?? 1;
            if (!IsAtEndOfAttackAnimationAndSoCanNotChangeDirections())
            {
                directionFacing = direction;
                intendedRunDirection = direction;
            }
        }
    }

    /// <summary>Records that the shield absorbed a hit.</summary>
    public void BlockAttack() => lastBlockTime = Time.time;

    /// <summary>False while attacking; otherwise true for 0.5 s after the last <see cref="Block"/>.</summary>
    public bool IsBlocking() => !IsAttacking(false) && Time.time - blockTime < BLOCK_COOLDOWN;

    /// <summary>False when stunned, frozen or dead; otherwise true unless mid-attack.</summary>
    public virtual bool CanRun()
    {
        if (IsStunned() || hasBeenFrozen || health <= 0f)
        {
            return false;
        }
        var entry = skeletonAnimation ? skeletonAnimation.state.GetCurrent(0) : null;
        return entry is null || !IsAttacking(false);
    }

    /// <summary>Dead or falling units animate at full speed whatever slows them.</summary>
    public virtual bool MustRunAtFullTimeScale() => health <= 0f || IsFalling();

    /// <summary>A fall clip plays on track 0 before 90 % of its end.</summary>
    public bool IsFalling() => PlaysFrom(0, fallAnimations) is { } entry && entry.AnimationTime < 0.9f * entry.AnimationEnd;

    /// <summary>A run clip (with or without the shield) plays on track 0.</summary>
    public bool IsRunning() => PlaysFrom(0, runAnimations) is not null || PlaysFrom(0, runWhileBlockingAnimations) is not null;

    /// <summary>A stand clip plays on track 0.</summary>
    public bool IsInStandAnimation() => PlaysFrom(0, standAnimations) is not null;

    /// <summary>An idle clip plays on track 0 before 95 % of its end, or loops.</summary>
    public bool IsInIdle() => PlaysFrom(0, idleAnimations) is { } entry && (entry.AnimationTime < 0.95f * entry.AnimationEnd || entry.Loop);

    /// <summary>The selection clip plays on track 0 before 90 % of its end.</summary>
    public bool IsInUnitSelectAnimation()
    {
        var entry = Current(0);
        return entry is not null && entry.Animation.Name == unitSelectedAnimation && entry.AnimationTime < 0.9f * entry.AnimationEnd;
    }

    /// <summary>A block clip plays on track 1 and track 0's time is before 90 % of track 1's end (the time is track 0's).</summary>
    public bool IsInBlockAnimation()
    {
        var body = Current(0);
        return body is not null && PlaysFrom(1, blockAnimations) is { } overlay && body.AnimationTime < 0.9f * overlay.AnimationEnd;
    }

    /// <summary>The neutral clip plays on track 1 and track 0's time is before 90 % of track 1's end.</summary>
    public bool IsInBlockTransition()
    {
        var body = Current(0);
        var overlay = Current(1);
        return body is not null && overlay is not null && !string.IsNullOrEmpty(neutralAnimationAfterBlocking)
            && overlay.Animation.Name == neutralAnimationAfterBlocking && body.AnimationTime < 0.9f * overlay.AnimationEnd;
    }

    /// <summary>An attack clip is between 40 % and 80 % of its end: the unit is committed to its direction.</summary>
    public virtual bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        var entry = AttackEntry();
        return entry is not null && 0.4f * entry.AnimationEnd < entry.AnimationTime && entry.AnimationTime < 0.8f * entry.AnimationEnd;
    }

    /// <summary>An attack clip plays on track 0 before 95 % of its end (85 % when asked whether it is close to finishing).</summary>
    public virtual bool IsAttacking(bool checkIfCloseToFinishing)
    {
        var entry = AttackEntry();
        var fraction = checkIfCloseToFinishing ? 0.85f : 0.95f;
        return entry is not null && entry.AnimationTime < fraction * entry.AnimationEnd;
    }

    /// <summary>An attack-while-blocking clip plays on track 0 before its end.</summary>
    public bool IsAttackingWhileBlocking() => PlaysFrom(0, attackWhileBlockingAnimations) is { } entry && entry.AnimationTime < entry.AnimationEnd;

    /// <summary>The track-0 entry when it plays one of the attack clips, else null.</summary>
    protected TrackEntry? AttackEntry() =>
        PlaysFrom(0, attackAnimations) ?? PlaysFrom(0, attackAnimationsSecondLine) ?? PlaysFrom(0, attackWhileBlockingAnimations);

    /// <summary>The track's entry when its clip is one of the list, else null (also without a skeleton).</summary>
    protected TrackEntry? PlaysFrom(int track, string[] clips)
    {
        var entry = Current(track);
        if (entry is null)
        {
            return null;
        }
        var name = entry.Animation.Name;
        for (var i = 0; i < clips.Length; i++)
        {
            if (clips[i] == name)
            {
                return entry;
            }
        }
        return null;
    }

    private TrackEntry? Current(int track) => skeletonAnimation ? skeletonAnimation.state.GetCurrent(track) : null;

    /// <summary>The skeleton's own speed (1 without a skeleton).</summary>
    private float SkeletonTimeScale
    {
        get => skeletonAnimation ? skeletonAnimation.timeScale : 1f;
        set
        {
            if (skeletonAnimation)
            {
                skeletonAnimation.timeScale = value;
            }
        }
    }

    protected float BodySpeed() => rigidbody2d ? rigidbody2d.velocity.magnitude : 0f;

    /// <summary>
    /// Sends the projectiles stuck in the unit back to their pools before it swings or raises its shield. A
    /// projectile sticks as a direct child of the unit's object; the walk runs backwards because each one
    /// detaches itself.
    /// </summary>
    public void RemoveAllArrows()
    {
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            var arrow = transform.GetChild(i).gameObject.GetComponent<Arrow>();
            if (arrow)
            {
                arrow.SetInActive();
            }
        }
    }

    /// <summary>+1 for v &gt;= 0 (zero counts as positive), -1 below.</summary>
    private static float Sign(float v) => v >= 0f ? 1f : -1f;
}
