namespace Kelvaro;

/// <summary>
/// The spear-and-shield unit. On top of the base unit it has the player's spear, shield and helmet upgrades,
/// a chance to block a blockable hit completely, one thrown spear after which it fights with a sword until it
/// is re-armed, and the effects of its team's spear-madness spell.
/// </summary>
public class Ridizoza : Unit
{
    /// <summary>Seconds after the throw's release before the sword shows in the empty hand.</summary>
    public const float PULL_OUT_SWORD_DELAY = 11f / 30f;

    /// <summary>Seconds after a throw after which a golden spear unit (or one under the spear avatar) has a spear again.</summary>
    public const float REARM_TIME = 10f;

    /// <summary>The sword reaches less far than the spear.</summary>
    public const float SWORD_RANGE_MULTIPLIER = 0.85f;

    /// <summary>The throw counts as under way until this share of its clip has played.</summary>
    public const float THROW_END_FRACTION = 0.95f;

    /// <summary>A melee stroke counts as under way until this share of its clip has played.</summary>
    public const float ATTACK_END_FRACTION = 0.8f;

    /// <summary>Degrees above the facing direction at which the spear leaves the hand.</summary>
    public const float THROW_ANGLE = 5f;

    /// <summary>The word shown over a unit that blocked a hit completely.</summary>
    public const string BLOCK_WORD = "格档";

    /// <summary>Health added per level of "ridizoza_shield", as a share of the template's.</summary>
    public float shieldUpgradePercentagePerLevel;

    /// <summary>Health added per level of "ridizoza_helmet", as a share of the template's.</summary>
    public float helmetUpgradePercentagePerLevel;

    /// <summary>Attack damage added per level of "ridizoza_spear", as a share of the template's.</summary>
    public float spearDamageUpgradePercentagePerLevel;

    /// <summary>Block chance added per level of "ridizoza_shield".</summary>
    public float blockChanceUpgradePercentargePerLevel;

    /// <summary>The template's attack damage, recorded at the first readying.</summary>
    [NonSerialized]
    public float originalAttackDamage;

    /// <summary>The template's maximum health, recorded at the first readying.</summary>
    [NonSerialized]
    public float originalMaxHealth;

    /// <summary>The template's block chance, recorded at the first readying.</summary>
    [NonSerialized]
    public float originalRidizozaBlockChance;

    /// <summary>Name of the sword attachment of the weapon slot, shown once the spear is thrown.</summary>
    [ContentKey(ContentKeys.Attachment, Scope = "weapon")]
    public string sword = "";

    /// <summary>The throw clip; its "Hit" event lets the spear go.</summary>
    [ContentKey(ContentKeys.Clip)]
    public string spearThrowAnimation = "";

    /// <summary>Chance in [0, 1] to block a blockable hit completely.</summary>
    public float ridizozaBlockChance;

    /// <summary>The effect shown on the unit while its team's spear madness lives.</summary>
    public GameObject? madnessEffect;

    /// <summary>Damage of the thrown spear; it takes no upgrade.</summary>
    public float spearDamage;

    /// <summary>The attachment taken off the weapon slot at the throw, put back at re-arming.</summary>
    [NonSerialized]
    public string? spearToReattach;

    /// <summary>The sword attachment found at readying; none when the weapon slot has no such attachment.</summary>
    [NonSerialized]
    public string? swordToAttach;

    /// <summary>The spear is thrown and not yet re-armed.</summary>
    [NonSerialized]
    public bool hasThrownSpear;

    /// <summary>Game time of the last throw.</summary>
    [NonSerialized]
    public float timeSpearThrown;

    /// <summary>Sets the design's defaults before the template's values bind.</summary>
    public Ridizoza()
    {
        shieldUpgradePercentagePerLevel = 0.2f;
        helmetUpgradePercentagePerLevel = 0.2f;
        spearDamageUpgradePercentagePerLevel = 0.2f;
        blockChanceUpgradePercentargePerLevel = 0.1f;
        spearDamage = 200f;
    }

    /// <summary>The decision-making this unit keeps across its spawns.</summary>
    private RidizozaAi? ownRidizozaAi;

    /// <inheritdoc/>
    protected override void PrepareOwnAi() => ownRidizozaAi ??= new RidizozaAi(this);

    /// <summary>
    /// Readies the unit. Every readying starts from the template's values, so a reused instance never
    /// compounds its upgrades; the upgrades apply to the player's units only. Attack 30, health 200 and
    /// block 0.2 with spear 2, shield 3 and helmet 1 give 42, 360 and 0.5.
    /// </summary>
    public override void Init(Team? team)
    {
        if (!hasInited)
        {
            originalAttackDamage = attackDamage;
            originalMaxHealth = maxHealth;
            originalRidizozaBlockChance = ridizozaBlockChance;
        }
        else
        {
            attackDamage = originalAttackDamage;
            maxHealth = originalMaxHealth;
            ridizozaBlockChance = originalRidizozaBlockChance;
        }
        base.Init(team);

        var game = Game.instance;
        if (game && team is not null && team == game.friendlyTeam)
        {
            var spear = CampaignData.GetUpgradeLevel(CampaignData.U_RIDIZOZA_SPEAR);
            var shield = CampaignData.GetUpgradeLevel(CampaignData.U_RIDIZOZA_SHIELD);
            var helmet = CampaignData.GetUpgradeLevel(CampaignData.U_RIDIZOZA_HELMET);
            attackDamage = Mathf.Floor(originalAttackDamage + originalAttackDamage * spearDamageUpgradePercentagePerLevel * spear);
            maxHealth = originalMaxHealth + originalMaxHealth * shieldUpgradePercentagePerLevel * shield
                + originalMaxHealth * helmetUpgradePercentagePerLevel * helmet;
            ridizozaBlockChance = originalRidizozaBlockChance + blockChanceUpgradePercentargePerLevel * shield;
        }
        health = maxHealth;
        swordToAttach = FindSwordAttachment();
        hasThrownSpear = false;
        attackRangeMultiplier = 1f;
        ai = Ai.Ready(ref ownRidizozaAi, this, static unit => new RidizozaAi(unit));
    }

    /// <summary>The madness effect and the re-arming rules, then the base step.</summary>
    protected override void FixedUpdate()
    {
        if (madnessEffect)
        {
            var shows = IsMadnessActive();
            if (madnessEffect.activeSelf != shows)
            {
                madnessEffect.SetActive(shows);
            }
            // A hidden effect is drawn nowhere and nothing reads its place: its depth is set while it shows.
            if (shows)
            {
                Game.SetRenderLayer(madnessEffect, gameObject);
            }
        }
        if (hasThrownSpear && team is not null && team.wall)
        {
            var direction = team.direction;
            // Behind its own wall the unit takes a spear again, but only once the sword shows: one that walks
            // back within the sword's delay must not have the sword drawn over the spear just put back.
            if (transform.position.x * direction < team.wall.transform.position.x * direction
                && swordToAttach is not null && WeaponAttachment() == swordToAttach)
            {
                Rearm();
            }
            else if (Time.time - timeSpearThrown > REARM_TIME && ReArmsInTheField())
            {
                Rearm();
            }
        }
        base.FixedUpdate();
    }

    /// <summary>Starts a throw when the unit can attack and still holds its spear.</summary>
    public bool ThrowSpear()
    {
        if (!CanAttack() || hasThrownSpear || string.IsNullOrEmpty(spearThrowAnimation))
        {
            return false;
        }
        hasHit = false;
        if (IsControlledByPlayer())
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.THROW_A_SPEAR);
        }
        if (skeletonAnimation)
        {
            var entry = skeletonAnimation.state.SetAnimation(0, spearThrowAnimation, false);
            if (entry is not null)
            {
                entry.TimeScale = 1f;
            }
        }
        return true;
    }

    /// <summary>The spear throw; the gold and elite spear kinds have none on the panel.</summary>
    public override bool HasSpecialMove() => type == Type.RIDIZOZA || type == Type.RIDIZOZA_DOZUZOV;

    /// <summary>Throws the spear.</summary>
    public override void SpecialMove(bool byKey)
    {
        ThrowSpear();
        if (byKey)
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.THROW_A_SPEAR);
        }
    }

    /// <summary>True while the throw clip plays on track 0 and is before 95 % of its length.</summary>
    public bool IsThrowingSpear()
    {
        return EntryWith(0, ClipRole.SpearThrow) is { } entry && entry.AnimationTime < THROW_END_FRACTION * entry.AnimationEnd;
    }

    /// <summary>
    /// The "Hit" event: once per attack or throw. A throw lets the spear go; a stroke deals the attack damage,
    /// raised by the madness on the player's side only.
    /// </summary>
    public override void Hit()
    {
        if (hasHit)
        {
            return;
        }
        if (IsThrowingSpear())
        {
            SpawnSpear();
        }
        else
        {
            var factor = 1f;
            var game = Game.instance;
            if (game && team is not null && team == game.friendlyTeam && IsMadnessActive())
            {
                factor = MadnessDamageFactor();
            }
            HitWithDamage(factor * attackDamage);
        }
        hasHit = true;
    }

    /// <summary>
    /// Launches a pooled "Spear" from the hand, 5 degrees above the facing direction at full speed, then empties
    /// the hand: the sword follows after <see cref="PULL_OUT_SWORD_DELAY"/>. The spear of a team's directly
    /// controlled unit (the player's, or a tournament opponent's) deals its user-control multiple, once.
    /// </summary>
    public void SpawnSpear()
    {
        var thrown = AssetCache.GetEffect("Spear");
        var arrow = thrown ? thrown.GetComponent<Arrow>() : null;
        if (thrown && !arrow)
        {
            Debug.Log("The effect Spear has no arrow component");
            thrown.SetActive(false);
        }
        if (arrow)
        {
            // The controlled thrower's factor is the damage model's, applied when the spear hits a unit; the
            // model leaves barricades out, so the spear carries it for them (200 becomes 400 either way).
            arrow.damage = spearDamage;
            arrow.barricadeDamageFactor = team is not null && team.UnitSelected == this ? userControlledDamageMultiplier : 1f;
            arrow.team = team;
            arrow.launchY = transform.position.y;
            arrow.transform.position = HandPoint();
            // The facing turned up by 5 degrees: +5 about z facing right, -5 facing left, which both raise it.
            var facing = Mathf.Sign(directionFacing);
            var angle = THROW_ANGLE * Mathf.Deg2Rad;
            arrow.Init(new Vector2(facing * MathF.Cos(angle), MathF.Sin(angle)), 1f, this);
            HandToArrowCamera(arrow.gameObject);
            var looks = arrow.GetComponent<SpearUpgradePicker>();
            if (looks)
            {
                looks.SetSpear(1);
            }
        }
        if (team is not null)
        {
            team.lastProjectileLaunchTime = Time.time;
        }
        spearToReattach = WeaponAttachment();
        SetWeaponAttachment(null);
        hasThrownSpear = true;
        timeSpearThrown = Time.time;
        attackRangeMultiplier = SWORD_RANGE_MULTIPLIER;
        Invoke(nameof(PullOutSword), PULL_OUT_SWORD_DELAY);
    }

    /// <summary>The base preparation, and the sword's return that a throw books.</summary>
    public override void PrepareAhead()
    {
        base.PrepareAhead();
        PrepareInvoke(nameof(PullOutSword));
    }

    /// <summary>Puts the sword into the empty hand; a hand that already holds something keeps it.</summary>
    public void PullOutSword()
    {
        if (WeaponAttachment() is null && swordToAttach is not null)
        {
            SetWeaponAttachment(swordToAttach);
        }
    }

    /// <summary>The base attack; under its team's madness the stroke plays at the madness's speed.</summary>
    public override void Attack()
    {
        if (CanAttack())
        {
            base.Attack();
        }
        if (IsMadnessActive())
        {
            var entry = BodyEntry();
            if (entry is not null)
            {
                entry.TimeScale = MadnessAttackSpeed();
            }
        }
    }

    /// <summary>
    /// A complete block by chance: a blockable hit whose draw falls under the block chance deals nothing and
    /// shows the block word. The draw is made on every call, blockable or not, so the random sequence does not
    /// depend on the kind of hit. Anything else goes to the base damage rule, whose own block then applies.
    /// </summary>
    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType)
    {
        var draw = Random.value;
        if (draw < ridizozaBlockChance && isBlockable)
        {
            ShowWordOverUnit(BLOCK_WORD);
            SoundManager.PlayRandomSound("ImpactShield", transform.position, 0.4f, true, 253, SoundManager.MIXER_GROUP.DUCK3);
            return;
        }
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType);
    }

    /// <summary>Death, and the madness effect goes out.</summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        base.Kill(isHeadShot, dir, isSpearHeadShot);
        if (madnessEffect)
        {
            madnessEffect.SetActive(false);
        }
    }

    /// <summary>
    /// The throw before 95 % of its end, or a stroke before 80 % of its end; the flag is not used, since a
    /// stroke counts as finished at the same point either way.
    /// </summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var entry = BodyEntry();
        if (entry is null)
        {
            return false;
        }
        var roles = RolesOf(0, entry.Animation);
        if ((roles & ClipRole.SpearThrow) != 0)
        {
            return entry.AnimationTime < THROW_END_FRACTION * entry.AnimationEnd;
        }
        return (roles & ClipRole.AnyAttack) != 0 && entry.AnimationTime < ATTACK_END_FRACTION * entry.AnimationEnd;
    }

    /// <summary>The spear, helmet and shield of the player's skin, at the levels of their upgrades; other spear templates keep their own.</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation skeleton)
    {
        if (prefabType != Type.RIDIZOZA)
        {
            return;
        }
        SetEquipment(skeleton, GetCurrentSkin().name, CampaignData.GetUpgradeLevel(CampaignData.U_RIDIZOZA_SPEAR),
            CampaignData.GetUpgradeLevel(CampaignData.U_RIDIZOZA_HELMET), CampaignData.GetUpgradeLevel(CampaignData.U_RIDIZOZA_SHIELD));
    }

    /// <summary>The spear, helmet and shield of a skin on a screen skeleton, all at the given level.</summary>
    public override void SetSlotsForSkinSelect(SkeletonAnimation graphic, Skin skin, int level) =>
        SetEquipment(graphic, skin.name, level, level, level);

    // The shield sits in the arrow slot of the spear unit's skeleton.
    private void SetEquipment(SkeletonAnimation skeleton, string skinName, int spear, int helmet, int shield)
    {
        SetSkinSlot(skeleton, Skin.SkinableUnit.RIDIZOZA, skinName, SLOT_WEAPON, spear);
        SetSkinSlot(skeleton, Skin.SkinableUnit.RIDIZOZA, skinName, SLOT_HELMET, helmet);
        SetSkinSlot(skeleton, Skin.SkinableUnit.RIDIZOZA, skinName, SLOT_ARROW, shield);
    }

    // A golden spear unit re-arms in the field; so do the player's spear units under the spear avatar.
    private bool ReArmsInTheField()
    {
        if (prefabType == Type.RIDIZOZA_GOLD)
        {
            return true;
        }
        var game = Game.instance;
        return game && team is not null && team == game.friendlyTeam && HasTournamentAvatar(TournamentData.AvatarType.RIDIZOZA);
    }

    private void Rearm()
    {
        SetWeaponAttachment(spearToReattach);
        hasThrownSpear = false;
        attackRangeMultiplier = 1f;
    }

    private string? FindSwordAttachment()
    {
        if (!skeletonAnimation || string.IsNullOrEmpty(sword))
        {
            return null;
        }
        var slot = skeletonAnimation.skeleton.FindSlot(SLOT_WEAPON);
        return slot is not null && slot.Data.HasAttachment(sword) ? sword : null;
    }

    private string? WeaponAttachment() => skeletonAnimation ? skeletonAnimation.skeleton.GetAttachment(SLOT_WEAPON) : null;

    private void SetWeaponAttachment(string? attachment)
    {
        if (skeletonAnimation && skeletonAnimation.skeleton.FindSlot(SLOT_WEAPON) is not null)
        {
            skeletonAnimation.skeleton.SetAttachment(SLOT_WEAPON, attachment);
        }
    }

    // The spear madness of this unit's own team: whether it lives, its attack speed and its damage factor;
    // without a madness the factors stay neutral.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private RidizozaMadness? Madness() => team?.GetSpell(ShopData.Item.RIDIZOZA_MADNESS) as RidizozaMadness;

    private bool IsMadnessActive() => Madness() != null;

    private float MadnessAttackSpeed() => Madness() is { } madness ? madness.ridizozaAttackSpeedIncrease : 1f;

    private float MadnessDamageFactor() => Madness() is { } madness ? madness.ridizozaDamageIncrease : 1f;

    protected override ClipRole AttackingNeedsRoles() => ClipRole.AnyAttack | ClipRole.SpearThrow;

    protected override ClipRole KindClipRoles(string clip) => clip == spearThrowAnimation ? ClipRole.SpearThrow : ClipRole.None;
}
