namespace Kelvaro;

/// <summary>
/// The unit's own blows: attacking and blocking, the melee hit and what it finds, the splash of a
/// controlled unit, and the questions a blow asks of its target.
/// </summary>
public partial class Unit
{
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

    /// <summary>
    /// False while attacking; otherwise true for 0.5 s after the last <see cref="Block"/>. The clock is asked
    /// first: most units are not blocking, and the attack question (which only reads) then need not be asked.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool IsBlocking() => Time.time - blockTime < BLOCK_COOLDOWN && !IsAttacking(false);

    /// <summary>The melee hit of the current attack: once per attack, on its first "Hit" event.</summary>
    public virtual void Hit()
    {
        if (!hasHit)
        {
            HitWithDamage(attackDamage);
            hasHit = true;
        }
    }

    /// <summary>Finds the unit in reach ahead, damages and pushes it, and splashes around it for a controlled unit with the splash skin.</summary>
    public virtual Unit? HitWithDamage(float damage)
    {
        var target = FindTargetHit();
        if (!target)
        {
            return null;
        }
        target.Damage(damage, directionFacing, this, false, true, DAMAGE_TYPE.NORMAL);
        if (target.rigidbody2d && target.CanBePushed())
        {
            target.rigidbody2d.AddForce(new Vector2(attackPushPower * 10f * Sign(target.transform.position.x - transform.position.x), 0f));
        }
        var skin = GetCurrentSkin();
        if (skin is not null && skin.hasUserControlledSplash && IsControlledByPlayer())
        {
            SplashDamage(target.transform.position, damage * USER_CONTROLLED_SPLASH_MODIFIER, target);
        }
        return target;
    }

    /// <summary>
    /// The enemy unit or barricade in reach ahead: the decision-making's target when it counts, else the
    /// nearest along x (ties keep the earlier). Units count within 1.5 reach and less than 3 above or below;
    /// barricades within 2.5 reach at any height.
    /// </summary>
    public Unit? FindTargetHit()
    {
        var reach = (ai is not null && ai.colInFormation == 1 ? attackRangeSecondLine : attackRange) * attackRangeMultiplier;
        Unit? best = null;
        var bestDx = float.MaxValue;
        var target = ai?.target;
        var x = transform.position.x;
        var y = transform.position.y;
        var enemy = team?.enemyTeam;
        if (enemy is not null)
        {
            var units = enemy.units;
            for (var i = 0; i < units.Count; i++)
            {
                var u = units[i];
                if (!u)
                {
                    continue;
                }
                var ux = u.transform.position.x;
                var dx = Math.Abs(ux - x);
                if (dx < 1.5f * reach && Sign(ux - x) == directionFacing && Math.Abs(u.transform.position.y - y) < 3f)
                {
                    if (target && u == target)
                    {
                        return u;
                    }
                    if (!best || dx < bestDx)
                    {
                        best = u;
                        bestDx = dx;
                    }
                }
            }
        }
        var game = Game.instance;
        if (game)
        {
            var barricades = game.barricades;
            for (var i = 0; i < barricades.Count; i++)
            {
                var b = barricades[i];
                if (!b)
                {
                    continue;
                }
                var bx = b.transform.position.x;
                var dx = Math.Abs(x - bx);
                if (dx < 2.5f * reach && Sign(bx - x) == directionFacing)
                {
                    if (target && b == target)
                    {
                        return b;
                    }
                    if (!best || dx < bestDx)
                    {
                        best = b;
                        bestDx = dx;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Damages up to 4 enemy units within 1 of the hit (in x and y) and the barricades within 2 of this unit.</summary>
    public virtual void SplashDamage(Vector3 position, float amount, Unit? targetHit)
    {
        var enemy = team?.enemyTeam;
        if (enemy is not null)
        {
            var units = enemy.units;
            for (var i = 0; i < units.Count; i++)
            {
                var u = units[i];
                if (!u || u == targetHit)
                {
                    continue;
                }
                var p = u.transform.position;
                var dx = p.x - position.x;
                var dy = p.y - position.y;
                if (MathF.Sqrt(dx * dx + dy * dy) < USER_CONTROLLED_SPLASH_RANGE)
                {
                    targetsToHitWithSplash.Add(u);
                }
            }
        }
        var game = Game.instance;
        if (game)
        {
            var barricades = game.barricades;
            for (var i = 0; i < barricades.Count; i++)
            {
                var b = barricades[i];
                if (b && Math.Abs(b.transform.position.x - transform.position.x) < 2f)
                {
                    targetsToHitWithSplash.Add(b);
                }
            }
        }
        var direction = team is null ? 1 : team.direction;
        var count = Math.Min(targetsToHitWithSplash.Count, USER_CONTROLLED_SPLASH_HIT_LIMIT);
        for (var i = 0; i < count; i++)
        {
            targetsToHitWithSplash[i].Damage(amount, direction, this, false, true, DAMAGE_TYPE.NORMAL);
        }
        targetsToHitWithSplash.Clear();
    }

    /// <summary>True while a block clip plays on track 1.</summary>
    public virtual bool CanBlockAttack() => EntryWith(1, ClipRole.Block) is not null;

    /// <summary>True in the base; some kinds stand their ground.</summary>
    public virtual bool CanBePushed() => true;

    /// <summary>True in the base; the bow unit takes no reflected damage.</summary>
    public virtual bool CanReceiveReflectDamage() => true;
}
