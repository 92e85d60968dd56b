namespace Kelvaro;

/// <summary>
/// The sword unit: the basic melee fighter. On top of the base unit it has the player's sword upgrades, a
/// leap attack with its own damage and a forward push, and the effects of its team's sword-rage spell.
/// </summary>
public class Zazedazavo : Unit
{
    /// <summary>Seconds between two leaps of a computer-steered sword unit; the player's unit has none.</summary>
    public const float JUMP_ATTACK_COOLDOWN = 10f;

    /// <summary>A leap (like an attack) counts as under way until this share of its clip has played.</summary>
    public const float ATTACK_END_FRACTION = 0.8f;

    /// <summary>A falling sword unit slides freely for this long into its fall clip, then stops hard.</summary>
    public const float FALL_SLIDE_TIME = 0.8f;

    /// <summary>The drag of a fallen sword unit after its slide.</summary>
    public const float FALLEN_DRAG = 4f;

    /// <summary>Damage of a hit dealt while a leap clip plays.</summary>
    public float jumpAttackDamage;

    /// <summary>The leap clips; a leap plays one of them at random.</summary>
    [ContentKey(ContentKeys.Clip)]
    public string[] jumpAttackAnimations = Array.Empty<string>();

    /// <summary>Cleared when a leap starts, set by the next hit: until then the leap keeps the running drag.</summary>
    [NonSerialized]
    public bool hasJumpAttackHit;

    /// <summary>Attack and leap damage added per level of "zazedazavo_sword", as a share of the template's.</summary>
    public float zazedazavoDamagePercentagePerLevel = 0.3f;

    /// <summary>Running drag taken off per level of "zazedazavo_speed", as a share of the template's.</summary>
    public float zazedazavoSpeedPercentagePerLevel = 0.05f;

    /// <summary>Health added per level of "zazedazavo_speed", as a share of the template's.</summary>
    public float zazedazavoHealthPercentagePerLevel = 0.2f;

    /// <summary>The template's running drag, recorded at the first readying.</summary>
    [NonSerialized]
    public float originalRunningDrag;

    /// <summary>The template's attack damage, recorded at the first readying.</summary>
    [NonSerialized]
    public float originalAttackDamage;

    /// <summary>The template's leap damage, recorded at the first readying.</summary>
    [NonSerialized]
    public float originalJumpAttackDamage;

    /// <summary>The template's maximum health, recorded at the first readying.</summary>
    [NonSerialized]
    public float originalMaxHealth;

    /// <summary>Game time of the last leap start.</summary>
    [NonSerialized]
    public float lastJumpAttack;

    /// <summary>The effect shown on the unit while its team's sword rage lives.</summary>
    public GameObject? rageParticleEffect;

    /// <summary>Running drag taken off while its team's sword rage lives.</summary>
    public float rageRunningDragDecrease;

    /// <summary>The decision-making this unit keeps across its spawns.</summary>
    private ZazedazavoAi? ownZazedazavoAi;

    /// <inheritdoc/>
    protected override void PrepareOwnAi() => ownZazedazavoAi ??= new ZazedazavoAi(this);

    /// <summary>
    /// Readies the unit. Every readying starts from the template's values, so a reused instance never
    /// compounds its upgrades; the upgrades apply to the player's units only.
    /// </summary>
    public override void Init(Team? team)
    {
        if (!hasInited)
        {
            originalRunningDrag = runningDrag;
            originalAttackDamage = attackDamage;
            originalJumpAttackDamage = jumpAttackDamage;
            originalMaxHealth = maxHealth;
        }
        else
        {
            runningDrag = originalRunningDrag;
            attackDamage = originalAttackDamage;
            jumpAttackDamage = originalJumpAttackDamage;
            maxHealth = originalMaxHealth;
        }
        base.Init(team);

        var game = Game.instance;
        if (game && team is not null && team == game.friendlyTeam)
        {
            // The one speed upgrade gives both more health and a faster run (less drag).
            var speed = CampaignData.GetUpgradeLevel(CampaignData.U_ZAZEDAZAVO_SPEED);
            var sword = CampaignData.GetUpgradeLevel(CampaignData.U_ZAZEDAZAVO_SWORD);
            maxHealth = originalMaxHealth + originalMaxHealth * zazedazavoHealthPercentagePerLevel * speed;
            health = maxHealth;
            runningDrag = originalRunningDrag - originalRunningDrag * zazedazavoSpeedPercentagePerLevel * speed;
            attackDamage = Mathf.Floor(originalAttackDamage + originalAttackDamage * zazedazavoDamagePercentagePerLevel * sword);
            jumpAttackDamage = Mathf.Floor(originalJumpAttackDamage + originalJumpAttackDamage * zazedazavoDamagePercentagePerLevel * sword);
        }
        ai = Ai.Ready(ref ownZazedazavoAi, this, static unit => new ZazedazavoAi(unit));
    }

    /// <summary>The rage effect, the leap's drag and push, then the base step.</summary>
    protected override void FixedUpdate()
    {
        if (rageParticleEffect)
        {
            var shows = IsRageActive();
            if (rageParticleEffect.activeSelf != shows)
            {
                rageParticleEffect.SetActive(shows);
            }
            // A hidden effect is drawn nowhere and nothing reads its place: its depth is set while it shows.
            if (shows)
            {
                Game.SetRenderLayer(rageParticleEffect, gameObject);
            }
        }
        if (IsInJumpAttack() && rigidbody2d)
        {
            if (!hasJumpAttackHit)
            {
                rigidbody2d.drag = runningDrag;
            }
            rigidbody2d.AddForce(new Vector2(runPower * Mathf.Sign(directionFacing), 0f));
        }
        base.FixedUpdate();
    }

    /// <summary>True while a leap clip plays and is before 80 % of its length.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool IsInJumpAttack()
    {
        return EntryWith(0, ClipRole.JumpAttack) is { } entry && entry.AnimationTime < ATTACK_END_FRACTION * entry.AnimationEnd;
    }

    /// <summary>
    /// The sword unit's own drag rule: a fall slides then stops, a stunned or blocking unit keeps its running
    /// drag, and the rage lowers the running drag. The value is used as it is, whatever the clip's speed.
    /// </summary>
    public override void UpdateDrag()
    {
        if (!rigidbody2d)
        {
            return;
        }
        float drag;
        var now = Time.time;
        if (IsFalling())
        {
            var entry = BodyEntry();
            drag = entry is not null && entry.AnimationTime < FALL_SLIDE_TIME ? 0f : FALLEN_DRAG;
        }
        else if (now < timeStunnedTill)
        {
            drag = runningDrag;
        }
        else if (now - lastRunCommand >= 0.1f)
        {
            drag = now - lastRunCommand > 1f ? staticDrag : stoppingDrag;
        }
        else if (IsBlocking() && blockingDrag != 0f)
        {
            drag = runningDrag;
        }
        else
        {
            drag = runningDrag - (IsRageActive() ? rageRunningDragDecrease : 0f);
        }
        rigidbody2d.drag = drag;
    }

    /// <summary>
    /// Starts a leap when the unit can attack. A computer-steered unit waits more than 10 s between leaps;
    /// the player's own unit leaps whenever it can attack.
    /// </summary>
    public void JumpAttack()
    {
        if (!CanAttack() || jumpAttackAnimations.Length == 0)
        {
            return;
        }
        var isPlayerUnit = IsControlledByPlayer();
        if (!isPlayerUnit && !(Time.time - lastJumpAttack > JUMP_ATTACK_COOLDOWN))
        {
            return;
        }
        if (isPlayerUnit)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP);
        }
        hasJumpAttackHit = false;
        PlayAnimation(jumpAttackAnimations[Random.Range(0, jumpAttackAnimations.Length)], false, 1f, 0, false);
        lastJumpAttack = Time.time;
        hasHit = false;
    }

    /// <summary>The leap; the general and the endless nights' sword kind have none on the panel.</summary>
    public override bool HasSpecialMove() => type == Type.ZAZEDAZAVO;

    /// <summary>Leaps.</summary>
    public override void SpecialMove(bool byKey)
    {
        if (byKey)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP);
        }
        JumpAttack();
    }

    /// <summary>The base attack; under its team's rage the attack clip plays at the rage's speed.</summary>
    public override void Attack()
    {
        if (!CanAttack())
        {
            return;
        }
        base.Attack();
        if (IsRageActive())
        {
            var entry = BodyEntry();
            if (entry is not null)
            {
                entry.TimeScale = RageAttackSpeed();
            }
        }
    }

    /// <summary>
    /// The "Hit" event: one hit per attack or leap, with the leap's damage while a leap plays. Only the
    /// player's side gets the rage's damage factor.
    /// </summary>
    public override void Hit()
    {
        if (hasHit)
        {
            return;
        }
        hasJumpAttackHit = true;
        var factor = 1f;
        var game = Game.instance;
        if (game && team is not null && team == game.friendlyTeam && IsRageActive())
        {
            factor = RageDamageFactor();
        }
        HitWithDamage(factor * (IsInJumpAttack() ? jumpAttackDamage : attackDamage));
        hasHit = true;
    }

    /// <summary>Death, and the rage effect goes out.</summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        base.Kill(isHeadShot, dir, isSpearHeadShot);
        if (rageParticleEffect)
        {
            rageParticleEffect.SetActive(false);
        }
    }

    /// <summary>
    /// An attack clip before 80 % of its end, or a leap; the flag is not used, since a sword stroke counts
    /// as finished at the same point either way.
    /// </summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var entry = BodyEntry();
        if (entry is null)
        {
            return false;
        }
        // A leap ends at the same fraction as the other attacks: one test of the entry answers both.
        return (RolesOf(0, entry.Animation) & (ClipRole.AnyAttack | ClipRole.JumpAttack)) != 0
            && entry.AnimationTime < ATTACK_END_FRACTION * entry.AnimationEnd;
    }

    /// <summary>A leaping unit cannot turn; otherwise the base rule.</summary>
    public override bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        if (BodyEntry() is null)
        {
            return false;
        }
        return IsInJumpAttack() || base.IsAtEndOfAttackAnimationAndSoCanNotChangeDirections();
    }

    /// <summary>The helmet and sword of the player's skin, at the levels of the two sword upgrades.</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation skeleton)
    {
        var skin = GetCurrentSkin();
        if (skin != SkinData.None)
        {
            SetHelmetAndWeapon(skeleton, Skin.SkinableUnit.ZAZEDAZAVO, skin.name, CampaignData.GetUpgradeLevel(CampaignData.U_ZAZEDAZAVO_SPEED),
                CampaignData.GetUpgradeLevel(CampaignData.U_ZAZEDAZAVO_SWORD));
        }
    }

    /// <summary>The helmet and sword of a skin on a screen skeleton, at the given level.</summary>
    public override void SetSlotsForSkinSelect(SkeletonAnimation graphic, Skin skin, int level) =>
        SetHelmetAndWeapon(graphic, Skin.SkinableUnit.ZAZEDAZAVO, skin.name, level, level);

    // The sword rage of this unit's own team, whichever team that is: whether it lives, its attack speed and
    // its damage factor; without a rage the factors stay neutral.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private ZazedazavoRage? Rage() => team?.GetSpell(ShopData.Item.ZAZEDAZAVO_RAGE) as ZazedazavoRage;

    private bool IsRageActive() => Rage() != null;

    private float RageAttackSpeed() => Rage() is { } rage ? rage.zazedazavoAttackSpeedIncrease : 1f;

    private float RageDamageFactor() => Rage() is { } rage ? rage.zazedazavoDamageIncrease : 1f;

    protected override ClipRole AttackingNeedsRoles() => ClipRole.AnyAttack | ClipRole.JumpAttack;

    protected override ClipRole KindClipRoles(string clip) => Names(jumpAttackAnimations, clip) ? ClipRole.JumpAttack : ClipRole.None;
}
