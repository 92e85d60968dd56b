namespace Kelvaro;

/// <summary>
/// The heavy unit. Each blow strikes up to <see cref="numberOfUnitsHitAtOnce"/> targets in front of it at
/// once, knocks them back and makes them fall, and hits statues and other giants harder. Giants cannot be
/// stunned, their health bar stays up for as long as they are hurt, and they keep the base decision-making.
/// The player's "giant_health" upgrade makes a friendly giant tougher (and, for its first moment, bigger),
/// and the tournament's giant avatar lets a friendly giant shrug off every third hit.
/// </summary>
public class Giant : Unit
{
    /// <summary>A blow's damage factor on a statue.</summary>
    public const float STATUE_DAMAGE_FACTOR = 4f;

    /// <summary>A blow's damage factor on a plain giant (not the boss or the leader).</summary>
    public const float GIANT_DAMAGE_FACTOR = 2.5f;

    /// <summary>Seconds a struck unit is stunned, falling.</summary>
    public const float KNOCK_DOWN_TIME = 2f;

    /// <summary>Barricades are struck this many attack ranges away: they are wide, and hit from further off.</summary>
    public const float BARRICADE_REACH_FACTOR = 2f;

    /// <summary>Every blow's targets, units first, then barricades; emptied after each blow.</summary>
    [NonSerialized]
    public List<Unit> targetsToHit = new(TargetsMadeRoomFor);

    // Room for a blow's targets from the start, so that the first blows in a fight do not grow the list.
    private const int TargetsMadeRoomFor = 16;

    /// <summary>Size growth per level of "giant_health", as a share of the template's size.</summary>
    public float scaleIncreasePerLevel = 0.1f;

    /// <summary>Health growth per level of "giant_health", as a share of the template's health.</summary>
    public float healthIncreasePerLevel = 0.2f;

    /// <summary>The template's maximum health, recorded at the first readying (1 before).</summary>
    [NonSerialized]
    public float originalMaxHealth = 1f;

    /// <summary>The most targets one blow strikes.</summary>
    public int numberOfUnitsHitAtOnce = 3;

    /// <summary>
    /// Damage calls taken, modulo 3. It counts from the creation of the object and is never reset by a
    /// readying, so a pooled giant carries its rhythm into its next life.
    /// </summary>
    [NonSerialized]
    public int hitNumber;

    /// <summary>
    /// Readies the giant. Health starts from the template's every time, so the upgrade never compounds on a
    /// reused instance; only the player's giants get it: +20 % of the template's health per level by default.
    /// </summary>
    public override void Init(Team? team)
    {
        if (hasInited)
        {
            maxHealth = originalMaxHealth;
            health = originalMaxHealth;
        }
        else
        {
            originalMaxHealth = maxHealth;
        }
        base.Init(team);
        if (IsOnFriendlyTeam())
        {
            maxHealth = originalMaxHealth + originalMaxHealth * healthIncreasePerLevel * CampaignData.GetUpgradeLevel(CampaignData.U_GIANT_HEALTH);
            health = maxHealth;
        }
    }

    /// <summary>One blow: strikes every target <see cref="FindTargetsToHit"/> finds. A giant has no single target to report.</summary>
    public override Unit? HitWithDamage(float damage)
    {
        FindTargetsToHit(damage);
        return null;
    }

    /// <summary>
    /// Gathers the enemy units ahead within <see cref="Unit.attackRange"/> in both x and y (in the enemy team's
    /// order), then the barricades ahead within twice that in x, and strikes the first
    /// <see cref="numberOfUnitsHitAtOnce"/>: a barricade is struck only when fewer units were found.
    /// </summary>
    public void FindTargetsToHit(float damage)
    {
        var position = transform.position;
        var enemy = team?.enemyTeam;
        if (enemy is not null)
        {
            var units = enemy.units;
            for (var i = 0; i < units.Count; i++)
            {
                var unit = units[i];
                if (!unit)
                {
                    continue;
                }
                var at = unit.transform.position;
                if (Math.Abs(at.x - position.x) < attackRange && Math.Abs(at.y - position.y) < attackRange
                    && Mathf.Sign(at.x - position.x) == directionFacing)
                {
                    targetsToHit.Add(unit);
                }
            }
        }
        var game = Game.instance;
        if (game)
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
                if (Math.Abs(bx - position.x) < BARRICADE_REACH_FACTOR * attackRange && Mathf.Sign(bx - position.x) == directionFacing)
                {
                    targetsToHit.Add(barricade);
                }
            }
        }
        // The list is a snapshot: a struck unit that dies leaves its team's list, not this one.
        var count = Math.Min(targetsToHit.Count, numberOfUnitsHitAtOnce);
        for (var i = 0; i < count; i++)
        {
            HitTarget(targetsToHit[i], damage);
        }
        targetsToHit.Clear();
    }

    /// <summary>
    /// Strikes one target: 4 times the damage on a statue, 2.5 times on a plain giant, from the way the giant
    /// faces. A target with a body is knocked back (unless it is already falling) and then asked to fall
    /// for 2 s; its own stun rules decide whether it does.
    /// </summary>
    public void HitTarget(Unit? targetHit, float damage)
    {
        if (!targetHit)
        {
            return;
        }
        var target = targetHit;
        if (target.type == Type.STATUE)
        {
            damage *= STATUE_DAMAGE_FACTOR;
        }
        else if (target.type == Type.GIANT)
        {
            damage *= GIANT_DAMAGE_FACTOR;
        }
        target.Damage(damage, directionFacing, this, false, true, DAMAGE_TYPE.NORMAL);
        var body = target.rigidbody2d;
        if (!body)
        {
            return;
        }
        if (!target.IsFalling())
        {
            var r = Random.value;
            // The spread is drawn from [0, 1): the rare draw of exactly 1 counts as 0.
            if (r >= 1f)
            {
                r = 0f;
            }
            var push = attackPushPower * 2f * (2f + 2.5f * r) * Mathf.Sign(target.transform.position.x - transform.position.x);
            body.AddForce(new Vector2(push, 0f));
        }
        target.Stun(KNOCK_DOWN_TIME, true);
    }

    /// <summary>
    /// Every damage call counts. A friendly giant in the tournament with the giant avatar blocks every third
    /// one outright ("格挡" over it and a shield's ring); every other call is the base damage model's.
    /// </summary>
    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType)
    {
        hitNumber = (hitNumber + 1) % 3;
        if (hitNumber == 0 && HasTournamentAvatar(TournamentData.AvatarType.GIANT) && IsOnFriendlyTeam())
        {
            ShowWordOverUnit("格挡");
            SoundManager.PlayRandomSound("ImpactShield", transform.position, 0.4f, true, 253, SoundManager.MIXER_GROUP.DUCK3);
            return;
        }
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType);
    }

    /// <summary>Giants are never stunned and never made to fall, by blasts or by other giants.</summary>
    public override void Stun(float t, bool shouldFall)
    {
    }

    /// <summary>The skeleton's speed while slowed, the same as any unit's.</summary>
    public override float GetSlowTimeScale() => 0.75f;

    /// <summary>
    /// A giant is committed to its direction from the very start of a blow until 80 % of its clip, not only
    /// from 40 % as other units are: it cannot turn round mid-swing.
    /// </summary>
    public override bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        var entry = AttackEntry();
        return entry is not null && entry.AnimationTime < 0.8f * entry.AnimationEnd;
    }

    /// <summary>
    /// The bar is up exactly while health is off full, with no timeout: it comes up at the health ratio,
    /// then eases toward it by a tenth of the gap per frame at the giant's depth, and goes only when the
    /// giant is healed to exactly full health.
    /// </summary>
    public override void UpdateHealthBar()
    {
        if (!UserInterface.instance || !healthBar)
        {
            return;
        }
        UpdateHealthBarStatus();
        ShowHealthBarWhile(health != maxHealth);
    }

    /// <summary>
    /// The player's giant grows by <see cref="scaleIncreasePerLevel"/> of its template size per level of
    /// "giant_health", facing kept. The per-frame update rescales the skeleton from its recorded size, so
    /// the growth holds only until the giant's next frame.
    /// </summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation renderer)
    {
        var x0 = originalScale.x;
        var v = x0 + x0 * scaleIncreasePerLevel * CampaignData.GetUpgradeLevel(CampaignData.U_GIANT_HEALTH);
        var skeletonTransform = renderer.transform;
        skeletonTransform.localScale = new Vector3(skeletonTransform.localScale.x < 0f ? -v : v, v, v);
    }

    /// <summary>Whether the giant fights on the player's side.</summary>
    protected bool IsOnFriendlyTeam()
    {
        var game = Game.instance;
        return game && team is not null && team == game.friendlyTeam;
    }

    /// <summary>The base attack question: an attack clip on the body.</summary>
    protected override ClipRole AttackingNeedsRoles() => ClipRole.AnyAttack;
}
