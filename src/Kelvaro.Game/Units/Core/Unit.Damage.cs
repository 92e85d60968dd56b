namespace Kelvaro;

/// <summary>
/// The damage model and the status effects. Every loss of health goes through <see cref="Damage"/>, and
/// every gain through <see cref="Heal"/>. Each status effect is a start time plus a flag or an amount,
/// compared with the game clock every physics step.
/// </summary>
public partial class Unit
{
    /// <summary>What a blow is: <c>FIRE</c> (burn, reflect) makes no sounds, <c>CRIT</c> is only shown.</summary>
    public enum DAMAGE_TYPE
    {
        NORMAL = 0,
        FIRE = 1,
        CRIT = 2,
        POISON = 3,
    }

    /// <summary>The preference that remembers the poison tip was shown (0 or absent until then, 1 after).</summary>
    public const string HAS_SEEN_POISON_KEY = "hasSeenPoison";

    /// <summary>The tip term shown the first time any unit is poisoned.</summary>
    public const string POISON_TIP = "tip_poison";

    /// <summary>Shield factor on a blocked blow.</summary>
    private const float BLOCKED_DAMAGE_FACTOR = 0.3f;

    /// <summary>Factor on a blow that pushes the unit the way it faces.</summary>
    private const float FROM_BEHIND_FACTOR = 2f;

    /// <summary>A unit counts as being damaged for this long after a blow.</summary>
    private const float BEING_DAMAGED_TIME = 2f;

    /// <summary>Game-services id of a blow blocked by the controlled unit.</summary>
    public const string GS_BLOCKED_AS_CONTROLLED = "gs_blocked_as_controlled";

    /// <summary>Game-services id of a blow from behind by the controlled unit.</summary>
    public const string GS_DAMAGE_FROM_BEHIND = "gs_damage_from_behind";

    /// <summary>Game-services id of a head shot by a team's controlled unit.</summary>
    public const string GS_CONTROLLED_HEAD_SHOT = "gs_controlled_head_shot";

    /// <summary>Game-services id of a kill by the controlled unit.</summary>
    public const string GS_CONTROLLED_KILL = "gs_controlled_kill";

    /// <summary>Game-services id of a kill by a friendly unit.</summary>
    public const string GS_FRIENDLY_KILL = "gs_friendly_kill";

    /// <summary>Game-services id of a stun on an enemy unit.</summary>
    public const string GS_ENEMY_STUNNED = "gs_enemy_stunned";

    /// <summary>Game-services id of damage dealt by friendly units.</summary>
    public const string GS_DAMAGE_DEALT = "gs_damage_dealt";

    /// <summary>
    /// Set by the first <see cref="Kill"/> of a life and cleared by <see cref="Init"/>: a unit dies once, so
    /// a later call (a healer's event on a corpse, a second blow in one step) cannot take it out of its
    /// team twice.
    /// </summary>
    [NonSerialized]
    public bool hasBeenKilled;

    /// <summary>
    /// The damage model. A starts at <paramref name="amount"/>; the number shown is A after the difficulty,
    /// attacker, shield, from-behind, controlled-attacker and zombie factors, and the health lost is that
    /// divided by the toughness factors. With every factor 1, a hit of 50 from the front deals 50, from
    /// behind 100, blocked 15, blocked from behind 30, and by the controlled unit from behind 200.
    /// </summary>
    /// <param name="amount">The blow's base damage.</param>
    /// <param name="direction">The way the blow pushes: +1, -1, or 0 for none.</param>
    /// <param name="inflictor">The unit that dealt it, or none (poison, burn, reflect, spells without a caster).</param>
    /// <param name="isHeadShot">A projectile's head shot (its bonus is already in the amount).</param>
    /// <param name="isBlockable">Read by the kinds' overrides only.</param>
    /// <param name="damageType">The kind of blow.</param>
    public virtual void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType)
    {
        if (health <= 0f)
        {
            return;
        }
        var now = Time.time;
        var game = Game.instance;
        var hasInflictor = (bool)inflictor;
        var position = transform.position;
        if (damageType != DAMAGE_TYPE.FIRE)
        {
            SoundManager.PlayRandomSound(painSound, position, 1.5f, false, 200, SoundManager.MIXER_GROUP.DUCK2);
            if (type == Type.STATUE || type == Type.BARRICADE)
            {
                impactSound = "ImpactStone";
            }
            else
            {
                SoundManager.PlayRandomSound("ImpactFlesh", position, 0.3f, false, 255, SoundManager.MIXER_GROUP.DUCK2);
            }
            if (hasInflictor)
            {
                SoundManager.PlayRandomSound(inflictor!.StrikeSoundOf(), position, 0.3f, false, 254, SoundManager.MIXER_GROUP.DUCK2);
            }
            SoundManager.PlayRandomSound(impactSound, position, 0.4f, false, 253, SoundManager.MIXER_GROUP.DUCK2);
        }
        var a = amount;
        if (game && team is not null && team == game.friendlyTeam)
        {
            a *= game.difficultyModifers.damage;
        }
        if (hasInflictor)
        {
            a *= inflictor!.damageMultiplier;
        }
        if (CanBlockAttack())
        {
            lastBlockTime = now;
            if (IsControlledByPlayer())
            {
                KelvaroAnalytics.ReportEvent(null, GS_BLOCKED_AS_CONTROLLED);
            }
            a *= BLOCKED_DAMAGE_FACTOR;
        }
        if (hasInflictor && direction == directionFacing && type != Type.STATUE)
        {
            a *= FROM_BEHIND_FACTOR;
            if (inflictor!.IsControlledByPlayer())
            {
                AchievementsData.Unlock(AchievementsData.AchievementType.DAMAGE_FROM_BEHIND);
                KelvaroAnalytics.ReportEvent(null, GS_DAMAGE_FROM_BEHIND);
            }
        }
        if (hasInflictor && type != Type.BARRICADE && inflictor!.IsItsTeamsControlledUnit())
        {
            a *= inflictor.userControlledDamageMultiplier;
            if (isHeadShot)
            {
                KelvaroAnalytics.ReportEvent(null, GS_CONTROLLED_HEAD_SHOT);
            }
        }
        if (team is not null)
        {
            team.lastTeamDamagedTime = now;
        }
        lastDamagedTime = now;
        var shown = damageType;
        if (damageType == DAMAGE_TYPE.NORMAL && hasInflictor)
        {
            var skin = inflictor!.GetCurrentSkin();
            if (skin is not null && skin.hasBonusToZombie && isZombie)
            {
                a *= BONUS_TO_ZOMBIE_RATIO;
                shown = DAMAGE_TYPE.CRIT;
            }
            else
            {
                shown = DAMAGE_TYPE.NORMAL;
            }
        }
        if (!ShowDamageNumber(a, direction, inflictor, shown))
        {
            return;
        }
        if (hasInflictor && !ShowHitEffect())
        {
            return;
        }
        a *= 1f / healthMutliplier;
        if (game && team is not null && team == game.enemyTeam)
        {
            a *= 1f / game.difficultyModifers.health;
        }
        // A statue is never readied by Init, so it may have no skin at all: that means no bonuses.
        var ownSkin = currentSkin;
        if (ownSkin is not null && ownSkin.hasDamageReflect && hasInflictor && inflictor!.CanReceiveReflectDamage())
        {
            inflictor.Damage(a * SKIN_DAMAGE_REFLECT, direction, null, false, false, DAMAGE_TYPE.FIRE);
            Debug.Log("Damge reflect on: " + inflictor.type);
        }
        if (hasInflictor)
        {
            var attackerSkin = inflictor!.currentSkin;
            if (attackerSkin is not null)
            {
                if (attackerSkin.hasUserControlledBurn && inflictor.IsItsTeamsControlledUnit())
                {
                    Burn();
                }
                if (attackerSkin.hasSlowWhenDamageEnemy)
                {
                    Slow();
                }
                if (attackerSkin.hasUserControlledFreeze && inflictor.IsControlledByPlayer())
                {
                    Freeze();
                }
            }
        }
        health -= a;
        if (hasInflictor)
        {
            var attackerSkin = inflictor!.GetCurrentSkin();
            if (attackerSkin is not null && attackerSkin.hasLifeSteal && inflictor.health < inflictor.maxHealth)
            {
                inflictor.lifeStealed += (int)(a * LIFESTEAL_RATIO);
            }
        }
        lastHealthChange = now;
        var inflictorIsFriendly = hasInflictor && game && inflictor!.team is not null && inflictor.team == game!.friendlyTeam;
        if (inflictorIsFriendly)
        {
            UpdateDamageEventsForUnits(inflictor, (int)a);
        }
        if (health <= 0f)
        {
            if (hasInflictor && inflictor!.IsControlledByPlayer())
            {
                UpdateAchievementsForUnitControlledKills(inflictor, this);
                KelvaroAnalytics.ReportEvent(null, GS_CONTROLLED_KILL);
            }
            if (inflictorIsFriendly)
            {
                KelvaroAnalytics.ReportEvent(null, GS_FRIENDLY_KILL);
            }
            var isSpearHeadShot = isHeadShot && hasInflictor && inflictor!.type == Type.RIDIZOZA;
            Kill(isHeadShot, (int)direction, isSpearHeadShot);
        }
    }

    /// <summary>The strike sound this unit makes; a spear unit striking from behind its shield rings the shield.</summary>
    private string StrikeSoundOf()
    {
        if (type == Type.RIDIZOZA || type == Type.RIDIZOZA_GOLD || type == Type.RIDIZOZA_ELITE)
        {
            var body = Current(0);
            if (body is not null && body.Animation.Name == "Ridizoza-Block-Attack2")
            {
                return "StrikeShield";
            }
        }
        return strikeSound;
    }

    /// <summary>
    /// The floating number of a blow, showing the amount before the toughness factors. False (with a log
    /// line) when the pool has no "HealthTick": the blow then deals nothing.
    /// </summary>
    private bool ShowDamageNumber(float a, float direction, Unit? inflictor, DAMAGE_TYPE shown)
    {
        var tick = TakeEffect("HealthTick");
        if (!tick)
        {
            return false;
        }
        var bounds = RendererBounds();
        Vector3 at;
        if (type == Type.BARRICADE && inflictor)
        {
            var from = inflictor.transform.position;
            at = new Vector3(bounds.center.x, from.y, from.z);
        }
        else
        {
            at = bounds.center + new Vector3(0f, bounds.extents.y / 1.8f, 0f);
        }
        var number = tick.GetComponent<HealthTick>();
        if (number)
        {
            number.init((int)direction, at, ((int)a).ToString(), DisplayTypeFromDamageType(shown), false, ShareOfMaxHealth(a));
        }
        else
        {
            tick.transform.position = at;
        }
        return true;
    }

    /// <summary>Stone chips on statues and barricades, blood on everything else. False when the pool has no "Blood".</summary>
    private bool ShowHitEffect()
    {
        if (type == Type.STATUE || type == Type.BARRICADE)
        {
            var stones = StoneParticleSystem.instance;
            if (stones && stones.particleSystem)
            {
                var position = transform.position;
                var depthSource = this is Statue statue && statue.renderer ? statue.renderer.transform
                    : this is Barricade barricade && barricade.renderer ? barricade.renderer.transform
                    : transform;
                stones.particleSystem.transform.position = new Vector3(position.x, position.y, depthSource.position.z);
                stones.particleSystem.Emit(Random.Range(1, 3));
            }
            return true;
        }
        var blood = TakeEffect("Blood");
        if (!blood)
        {
            return false;
        }
        blood.transform.position = transform.position;
        return true;
    }

    /// <summary>A pooled effect by name, or none with a log line naming it.</summary>
    private static GameObject? TakeEffect(string effect)
    {
        var taken = AssetCache.GetEffect(effect);
        if (!taken)
        {
            Debug.Log("Missing effect: " + effect);
        }
        return taken;
    }

    /// <summary>An amount as a share of full health; 0 (not NaN or infinity) for a unit whose full health is 0.</summary>
    private float ShareOfMaxHealth(float amount) => maxHealth == 0f ? 0f : amount / maxHealth;

    /// <summary>World bounds of the first renderer on the unit or below it; a point at the unit without one.</summary>
    private Bounds RendererBounds()
    {
        var renderer = GetComponentInChildren<Renderer>();
        return renderer ? renderer.bounds : new Bounds(transform.position, Vector3.zero);
    }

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
                    if (best is null || dx < bestDx)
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
                    if (best is null || dx < bestDx)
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
    public virtual bool CanBlockAttack() => PlaysFrom(1, blockAnimations) is not null;

    /// <summary>True in the base; some kinds stand their ground.</summary>
    public virtual bool CanBePushed() => true;

    /// <summary>True in the base; the bow unit takes no reflected damage.</summary>
    public virtual bool CanReceiveReflectDamage() => true;

    /// <summary>
    /// Adds health up to the maximum and shows the requested amount as a healing number (also when less
    /// was needed). A dead unit is not healed: a raised corpse would take arrows and die a second time.
    /// </summary>
    public void Heal(int amount, bool canCure, bool isLifeSteal)
    {
        if (amount == 0 || health <= 0f)
        {
            return;
        }
        health = Math.Min(health + amount, maxHealth);
        var tick = TakeEffect("HealthTick");
        if (tick)
        {
            var bounds = RendererBounds();
            var at = new Vector3(bounds.center.x, bounds.max.y, bounds.center.z);
            var number = tick.GetComponent<HealthTick>();
            if (number)
            {
                number.init((int)-directionFacing, at, amount.ToString(), HealthTick.DisplayType.HEALING, false, ShareOfMaxHealth(amount));
            }
            tick.transform.position = KeepOnBattlefield(at);
        }
        lastHealthChange = Time.time;
        if (canCure)
        {
            poisonPerPeriod = 0;
        }
    }

    /// <summary>A number's place with x kept between 0.4 inside the left screen edge and the right screen edge.</summary>
    private static Vector3 KeepOnBattlefield(Vector3 at)
    {
        var game = Game.instance;
        if (!game)
        {
            return at;
        }
        var left = game.screenEdgeLeft ? game.screenEdgeLeft.GetComponent<Collider2D>() : null;
        var right = game.screenEdgeRight ? game.screenEdgeRight.GetComponent<Collider2D>() : null;
        if (left)
        {
            at.x = Math.Max(at.x, left.bounds.max.x + 0.4f);
        }
        if (right)
        {
            at.x = Math.Min(at.x, right.bounds.min.x);
        }
        return at;
    }

    /// <summary>Starts or replaces poison; a poison-resistant skin shows "Resist" instead. The first poisoning ever shows a tip.</summary>
    public virtual void Poison(int amount)
    {
        var skin = GetCurrentSkin();
        if (skin is not null && skin.isResistantToPoison)
        {
            ShowResist();
            return;
        }
        if (PlayerPrefs.GetInt(HAS_SEEN_POISON_KEY, 0) == 0)
        {
            PlayerPrefs.SetInt(HAS_SEEN_POISON_KEY, 1);
            PlayerPrefs.Save();
            var level = Level.instance;
            if (level)
            {
                level.ShowTutorialMessage(POISON_TIP);
                level.DelayedHideTutorialMessage();
            }
        }
        // lastPoisonTime is kept: the first tick comes when a full period has passed since the last one.
        poisonPerPeriod = amount;
    }

    /// <summary>The word "Resist" over the unit, on the screen-space canvas.</summary>
    private void ShowResist() => ShowWordOverUnit("Resist");

    /// <summary>
    /// A pooled "BlockTick" on the screen-space canvas, over the centre of the unit's first renderer raised by
    /// its half-height / 1.8, showing the word.
    /// </summary>
    protected void ShowWordOverUnit(string shown)
    {
        var tick = TakeEffect("BlockTick");
        if (!tick)
        {
            return;
        }
        var game = Game.instance;
        if (game && game.screenSpaceCanvas)
        {
            tick.transform.SetParent(game.screenSpaceCanvas.transform, false);
        }
        var bounds = RendererBounds();
        tick.transform.position = bounds.center + new Vector3(0f, bounds.extents.y / 1.8f, 0f);
        var text = tick.GetComponentInChildren<Text>(true);
        if (text)
        {
            text.text = shown;
        }
    }

    /// <summary>Starts or renews a burn: 32 fire damage every 4 s for 10 s from the last renewal.</summary>
    public virtual void Burn() => burnStartTime = Time.time;

    /// <summary>
    /// The burn tick. A fresh burn ticks at once; an unrenewed one ticks at about 0, 4 and 8 s; a renewal
    /// extends the burn without resetting the rhythm.
    /// </summary>
    public void UpdateBurn()
    {
        var now = Time.time;
        var period = 1f / BURN_TIMES_PER_SECOND;
        if (now - burnStartTime < BURN_PERIOD && now - burnLastBurn > period)
        {
            var direction = team is null ? 0 : -team.direction;
            Damage(BURN_AMOUNT_PER_SECOND / BURN_TIMES_PER_SECOND, direction, null, false, false, DAMAGE_TYPE.FIRE);
            burnLastBurn = now;
        }
    }

    /// <summary>Starts or renews a slow of 1 s, with a snow flake over the unit.</summary>
    public virtual void Slow()
    {
        slowStartTime = Time.time;
        hasBeenSlowed = true;
        var flake = TakeEffect("SnowFlake");
        if (flake)
        {
            flake.transform.position = transform.position + new Vector3(0f, 1f, 0f);
        }
    }

    /// <summary>Ends the slow after 1 s; until then the skeleton plays at <see cref="GetSlowTimeScale"/> unless falling.</summary>
    public virtual void UpdateSlow()
    {
        if (!hasBeenSlowed)
        {
            return;
        }
        if (Time.time - slowStartTime > SLOW_TIME_PERIOD)
        {
            SkeletonTimeScale = 1f;
            hasBeenSlowed = false;
        }
        else if (!IsFalling())
        {
            SkeletonTimeScale = GetSlowTimeScale();
        }
    }

    /// <summary>The skeleton's speed while slowed.</summary>
    public virtual float GetSlowTimeScale() => 0.75f;

    /// <summary>Starts or renews a freeze of 1.3 s.</summary>
    public virtual void Freeze()
    {
        freezeStartTime = Time.time;
        hasBeenFrozen = true;
        freezeTimeScale = 1f;
    }

    /// <summary>Eases the animation toward a stop (then stops the body too) and ends the freeze after 1.3 s.</summary>
    public void UpdateFreeze()
    {
        if (!hasBeenFrozen)
        {
            return;
        }
        if (Time.time - freezeStartTime > FREEZE_TIME_PERIOD)
        {
            SkeletonTimeScale = 1f;
            hasBeenFrozen = false;
            return;
        }
        if (IsFalling())
        {
            return;
        }
        if (SkeletonTimeScale < 0.1f)
        {
            if (rigidbody2d)
            {
                rigidbody2d.velocity = Vector2.zero;
            }
            SkeletonTimeScale = FREEZE_TIMESCALE;
        }
        else
        {
            freezeTimeScale = Mathf.Lerp(freezeTimeScale, FREEZE_TIMESCALE, Time.deltaTime * 4f);
            SkeletonTimeScale = freezeTimeScale;
        }
    }

    /// <summary>Stuns for t seconds (a fifth of that with the stun-reduction skin); a running stun is never extended.</summary>
    public virtual void Stun(float t, bool shouldFall)
    {
        if (IsStunned())
        {
            return;
        }
        var game = Game.instance;
        if (game && team is not null && team == game.enemyTeam)
        {
            KelvaroAnalytics.ReportEvent(null, GS_ENEMY_STUNNED, 1);
        }
        var skin = GetCurrentSkin();
        timeStunnedTill = Time.time + (skin is not null && skin.hasStunReduction ? SKIN_STUN_REDUCTION * t : t);
        SetDrag(runningDrag);
        if (shouldFall && health > 0f)
        {
            PlayIfChosen(RandomClip(fallAnimations), false, 1f, 0);
        }
    }

    /// <summary>Heals the life steal gathered since the last frame.</summary>
    public void ApplyLifeSteal()
    {
        Heal(lifeStealed, false, true);
        lifeStealed = 0;
    }

    /// <summary>Adds life steal to heal on the unit's next frame.</summary>
    public void AddLifeSteal(int amount) => lifeStealed += amount;

    /// <summary>True until the stun's end: no running, attacking or shield.</summary>
    public bool IsStunned() => Time.time < timeStunnedTill;

    /// <summary>True for 2 s after the last blow.</summary>
    public bool IsBeingDamaged() => Time.time - lastDamagedTime < BEING_DAMAGED_TIME;

    /// <summary>True while poison ticks (until cured or dead).</summary>
    public bool IsPoisoned() => poisonPerPeriod > 0;

    /// <summary>True for 10 s after the last <see cref="Burn"/>.</summary>
    public bool IsBurnt() => Time.time - burnStartTime < BURN_PERIOD;

    /// <summary>True while a slow is in force.</summary>
    public bool IsSlowed() => hasBeenSlowed;

    /// <summary>True while a freeze is in force.</summary>
    public bool IsFrozen() => hasBeenFrozen;

    /// <summary>The floating number's look for a kind of blow (by name; anything else shows as normal).</summary>
    public static HealthTick.DisplayType DisplayTypeFromDamageType(DAMAGE_TYPE damageType) => damageType switch
    {
        DAMAGE_TYPE.FIRE => HealthTick.DisplayType.FIRE,
        DAMAGE_TYPE.CRIT => HealthTick.DisplayType.CRIT,
        DAMAGE_TYPE.POISON => HealthTick.DisplayType.POISON,
        _ => HealthTick.DisplayType.NORMAL,
    };

    /// <summary>Reports damage dealt by a friendly unit, overall and for its kind.</summary>
    public static void UpdateDamageEventsForUnits(Unit? inflictor, int damage)
    {
        if (!inflictor)
        {
            return;
        }
        KelvaroAnalytics.ReportEvent(null, GS_DAMAGE_DEALT, damage);
        var kindId = inflictor.type switch
        {
            Type.ZAZEDAZAVO => "gs_damage_dealt_zazedazavo",
            Type.ARCHER => "gs_damage_dealt_archer",
            Type.RIDIZOZA => "gs_damage_dealt_ridizoza",
            Type.RAREVUDA => "gs_damage_dealt_rarevuda",
            Type.GIANT => "gs_damage_dealt_giant",
            Type.MINER => "gs_damage_dealt_miner",
            _ => null,
        };
        if (kindId is not null)
        {
            KelvaroAnalytics.ReportEvent(null, kindId, damage);
        }
    }

    /// <summary>The first-kill achievement of the controlled unit's kind (the sword kind's needs its sword upgrade).</summary>
    public static void UpdateAchievementsForUnitControlledKills(Unit? inflictor, Unit? target)
    {
        if (!inflictor)
        {
            return;
        }
        switch (inflictor.type)
        {
            case Type.ZAZEDAZAVO:
                if (CampaignData.GetUpgradeLevel(CampaignData.U_ZAZEDAZAVO_SWORD) > 0)
                {
                    AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_ZAZEDAZAVO);
                }
                break;
            case Type.ARCHER:
                AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_ARCHER);
                break;
            case Type.RIDIZOZA:
                AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_RIDIZOZA);
                break;
            case Type.RAREVUDA:
                AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_RAREVUDA);
                break;
            case Type.GIANT:
                AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_GIANT);
                break;
        }
    }

    /// <summary>True when this unit is its own team's controlled unit (the player's, or a tournament opponent's).</summary>
    private bool IsItsTeamsControlledUnit() => team is not null && team.unitSelected == this;
}
