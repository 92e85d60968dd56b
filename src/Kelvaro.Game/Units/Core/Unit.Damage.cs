namespace Kelvaro;

/// <summary>
/// The damage model: every loss of health goes through <see cref="Damage"/>, which gathers the blow for
/// <see cref="DamageRule"/> and then does what the blow does (sounds, the number, blood, the skins'
/// bonuses, statistics, death); every gain goes through <see cref="Heal"/>.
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

    /// <summary>Game-services id of damage dealt by friendly units.</summary>
    public const string GS_DAMAGE_DEALT = "gs_damage_dealt";

    /// <summary>
    /// A blow on this unit: the pain and impact sounds, the number shown, blood or stone chips, the skins'
    /// reflect, burn, slow, freeze and life steal, the statistics, and death when health runs out. What
    /// the blow comes to is <see cref="DamageRule"/>'s.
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
        var blow = GatherBlow(amount, direction, inflictor, damageType, game);
        var outcome = DamageRule.Apply(blow);
        if (outcome.Blocked)
        {
            lastBlockTime = now;
            if (IsControlledByPlayer())
            {
                KelvaroAnalytics.ReportEvent(null, GS_BLOCKED_AS_CONTROLLED);
            }
        }
        if (outcome.FromBehind && inflictor && inflictor.IsControlledByPlayer())
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.DAMAGE_FROM_BEHIND);
            KelvaroAnalytics.ReportEvent(null, GS_DAMAGE_FROM_BEHIND);
        }
        if (outcome.ByControlledUnit && isHeadShot)
        {
            KelvaroAnalytics.ReportEvent(null, GS_CONTROLLED_HEAD_SHOT);
        }
        if (team is not null)
        {
            team.lastTeamDamagedTime = now;
        }
        lastDamagedTime = now;
        if (!ShowDamageNumber(outcome.Shown, direction, inflictor, outcome.ShownType))
        {
            return;
        }
        if (hasInflictor && !ShowHitEffect())
        {
            return;
        }
        var a = outcome.Loss;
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

    /// <summary>
    /// What <see cref="DamageRule"/> reads of a blow on this unit. The attacker's skin is asked for only
    /// on a normal blow, and its controlled state only off a barricade, as the rule reads them.
    /// </summary>
    private DamageRule.Blow GatherBlow(float amount, float direction, Unit? inflictor, DAMAGE_TYPE damageType, Game? game)
    {
        var hasInflictor = (bool)inflictor;
        var difficulty = game ? game.difficultyModifers : null;
        return new DamageRule.Blow
        {
            Amount = amount,
            DamageType = damageType,
            Direction = direction,
            HasInflictor = hasInflictor,
            InflictorDamageMultiplier = inflictor ? inflictor.damageMultiplier : 1f,
            InflictorIsTeamsControlledUnit = inflictor && type != Type.BARRICADE && inflictor.IsItsTeamsControlledUnit(),
            InflictorControlledMultiplier = inflictor ? inflictor.userControlledDamageMultiplier : 1f,
            InflictorHasBonusToZombie = damageType == DAMAGE_TYPE.NORMAL && inflictor && inflictor.GetCurrentSkin() is { hasBonusToZombie: true },
            VictimType = type,
            VictimFacing = directionFacing,
            VictimIsBlocking = CanBlockAttack(),
            VictimIsZombie = isZombie,
            VictimHealthMultiplier = healthMutliplier,
            VictimIsOnFriendlyTeam = game && team is not null && team == game.friendlyTeam,
            DifficultyDamage = difficulty is null ? 1f : difficulty.damage,
            VictimIsOnEnemyTeam = game && team is not null && team == game.enemyTeam,
            DifficultyHealth = difficulty is null ? 1f : difficulty.health,
        };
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
            number.init((int)direction, at, HealthTick.TextOf((int)a), DisplayTypeFromDamageType(shown), false, ShareOfMaxHealth(a));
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
                number.init((int)-directionFacing, at, HealthTick.TextOf(amount), HealthTick.DisplayType.HEALING, false, ShareOfMaxHealth(amount));
            }
            else
            {
                tick.transform.position = at;
            }
            // Only x is kept on the battlefield: the number's own readying has moved it toward the camera.
            tick.transform.position = KeepOnBattlefield(tick.transform.position);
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

    /// <summary>Heals the life steal gathered since the last frame.</summary>
    public void ApplyLifeSteal()
    {
        Heal(lifeStealed, false, true);
        lifeStealed = 0;
    }

    /// <summary>Adds life steal to heal on the unit's next frame.</summary>
    public void AddLifeSteal(int amount) => lifeStealed += amount;

    /// <summary>True for 2 s after the last blow.</summary>
    public bool IsBeingDamaged() => Time.time - lastDamagedTime < BEING_DAMAGED_TIME;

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
}
