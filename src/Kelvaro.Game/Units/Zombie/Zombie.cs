namespace Kelvaro;

/// <summary>
/// The undead of the endless nights, every kind on one class: what a kind can do (rise from the ground,
/// crawl, get a second life as a crawler, pounce, throw guts, summon risers, drag a soldier away, shrug off
/// head shots) is set by its template's flags. A zombie walks upright until its first death, then crawls on
/// at full health; a crawler dies for good and counts into the run's kills. Zombies wear no attachments,
/// upgrades or skins.
/// </summary>
public class Zombie : Unit
{
    /// <summary>A pounce is under way until this share of its clip has played.</summary>
    public const float POUNCE_END_FRACTION = 0.6f;

    /// <summary>A zombie is rising until this share of its rise clip has played.</summary>
    public const float RISE_END_FRACTION = 0.97f;

    /// <summary>Seconds a pounce's victim, or a soldier under a riser, is stunned with a fall.</summary>
    public const float KNOCK_DOWN_STUN = 1.5f;

    /// <summary>Seconds a zombie ignores damage after it starts crawling.</summary>
    public const float CRAWL_GRACE = 1.5f;

    /// <summary>A riser strikes a soldier closer than this to it.</summary>
    public const float RISE_KNOCK_BACK_RADIUS = 1f;

    /// <summary>The speed the guts throw is aimed for.</summary>
    public const float GUTS_AIM_SPEED = 12f;

    /// <summary>The aim when there is no target, in degrees.</summary>
    public const float GUTS_DEFAULT_ANGLE = 45f;

    /// <summary>The longest gap between two groans, in seconds.</summary>
    public const float GROAN_GAP = 20f;

    [NonSerialized]
    public bool isInCrawlMode;

    [ContentKey(ContentKeys.Clip)]
    public string crawlTransitionAnimation = "Zombie-Deathinto-Crawl";
    [ContentKey(ContentKeys.Clip)]
    public string[] crawlWalkAnimations = { "Zombie-Crawl" };
    [ContentKey(ContentKeys.Clip)]
    public string[] crawlAttackAnimations = { "Zombie-Crawler-Attack1", "Zombie-Crawler-Attack2" };
    [ContentKey(ContentKeys.Clip)]
    public string[] crawlStandAnimations = { "Zombie-Stand" };
    [ContentKey(ContentKeys.Clip)]
    public string[] crawlDeathAnimations = { "Zombie-Crawl-Death" };
    [ContentKey(ContentKeys.Clip)]
    public string[] normalWalkAnimations = { "Zombie-Walk" };
    [ContentKey(ContentKeys.Clip)]
    public string[] normalAttackAnimations = { "Zombie-Crawler-Attack1", "Zombie-Crawler-Attack2" };
    [ContentKey(ContentKeys.Clip)]
    public string[] normalStandAnimations = { "Zombie-Crawl" };
    [ContentKey(ContentKeys.Clip)]
    public string[] normalDeathAnimations = { "Zombie-Deathinto-Crawl" };

    /// <summary>Game time the zombie last started crawling; it ignores damage for <see cref="CRAWL_GRACE"/> after.</summary>
    [NonSerialized]
    public float timeStartedCrawling = float.NegativeInfinity;

    public bool canPounce = true;
    public float pounceAttackDamage = 20f;
    [ContentKey(ContentKeys.Clip)]
    public string[] pounceAttackAnimations = { "Zombie-Pounce" };

    [NonSerialized]
    public bool hasPounceHit;

    [NonSerialized]
    public float lastPounceAttack;

    /// <summary>Seconds between two pounces.</summary>
    [Min(0)]
    public float POUNCE_ATTACK_COOLDOWN = 10f;

    /// <summary>Forward force per physics step while pouncing; the decision-making sets it before each pounce.</summary>
    public float pouncePower = 5f;

    public bool isRiser = true;
    public bool isAlwaysCrawler;
    [ContentKey(ContentKeys.Clip)]
    public string riseAnimation = "Zombie-Rise-Up";

    /// <summary>Run power while crawling.</summary>
    public float crawlPower = 20f;

    /// <summary>Mean run power upright; each spawn draws its own within <see cref="walkPowerVariation"/> of it.</summary>
    public float baseWalkPower = 60f;

    [Min(0)]
    public float walkPowerVariation = 5f;

    /// <summary>The run clips' speed per unit of run power.</summary>
    [Min(0)]
    public float runScalingFactor = 1f;

    /// <summary>Attacks from a distance: throws guts, or summons, or converts.</summary>
    public bool isRangedZombie;
    [ContentKey(ContentKeys.Clip)]
    public string zombieThrowAnimation = "Zombie-Attack2";

    [NonSerialized]
    public bool hasShot;

    public bool isSummoner;

    [NonSerialized]
    public float lastSummonTime;

    [Min(0)]
    public float summonCooldown = 5f;
    [Min(0)]
    public float summonMinCooldown = 2f;

    [NonSerialized]
    public int numberOfSummons;

    [Min(1)]
    public int numSummonsTillMinCooldown = 20;

    /// <summary>Gets a second life as a crawler.</summary>
    public bool isAbleToCrawl = true;

    /// <summary>Its ranged attack drags a soldier away instead.</summary>
    public bool isAbleToConvert;

    [NonSerialized]
    public ConversionChannel? currentConversionChannel;

    [Min(0)]
    public float convertCooldown = 10f;

    [NonSerialized]
    public float lastConvertEndTime;

    public bool isImmuneToHeadShots;

    /// <summary>Game time of the next groan, shared by every zombie; 0 before the first one is drawn.</summary>
    public static float nextZombieWalkingNoiseTime;

    /// <summary>The decision-making this zombie keeps across its spawns.</summary>
    private ZombieAi? ownZombieAi;

    /// <inheritdoc/>
    protected override void PrepareOwnAi() => ownZombieAi ??= new ZombieAi(this);

    /// <summary>Also binds the call that shows a new spawn, so that a zombie's first spawn in a night makes nothing.</summary>
    public override void PrepareAhead()
    {
        base.PrepareAhead();
        PrepareInvoke(nameof(EnableRenderer));
    }

    /// <summary>Readies the zombie upright (or crawling, for a born crawler), hidden for its first 0.1 s, rising if it is a riser.</summary>
    public override void Init(Team? team)
    {
        base.Init(team);
        isZombie = true;
        isInCrawlMode = false;
        timeStartedCrawling = float.NegativeInfinity;
        TakeAnimationSets(normalWalkAnimations, normalAttackAnimations, normalStandAnimations, normalDeathAnimations);
        if (skeletonAnimation)
        {
            skeletonAnimation.timeScale = 1f;
        }
        slowStartTime = float.NegativeInfinity;
        freezeStartTime = float.NegativeInfinity;
        hasBeenSlowed = false;
        hasBeenFrozen = false;
        runPower = baseWalkPower - walkPowerVariation + 2f * Random.value * walkPowerVariation;
        ai = Ai.Ready(ref ownZombieAi, this, static unit => new ZombieAi(unit));
        currentConversionChannel = null;
        hasShot = false;
        if (skeletonRenderer)
        {
            skeletonRenderer.enabled = false;
        }
        Invoke(nameof(EnableRenderer), 0.1f);
        if (isRiser)
        {
            PlayAnimation(riseAnimation, false, 1f, 0, false);
        }
        if (isAlwaysCrawler)
        {
            SwitchToCrawl();
        }
        numberOfSummons = 0;
    }

    /// <summary>Shows the skeleton again after the spawn.</summary>
    public void EnableRenderer()
    {
        if (skeletonRenderer)
        {
            skeletonRenderer.enabled = true;
        }
    }

    /// <summary>Zombies keep the pose their clips give them.</summary>
    public override void SetToSetupPose()
    {
    }

    /// <summary>Zombies take no attachments.</summary>
    public override void SetSlots(SkeletonAnimation renderer)
    {
    }

    /// <summary>Zombies take no attachments.</summary>
    public override void SetSlot(SkeletonAnimation renderer, string slot, string attachment)
    {
    }

    /// <summary>Zombies take no upgrades or skins.</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation renderer)
    {
    }

    /// <summary>Goes on all fours: the crawl sets, the crawl power and the transition clip, and a short grace from damage.</summary>
    public void SwitchToCrawl()
    {
        isInCrawlMode = true;
        timeStartedCrawling = Time.time;
        TakeAnimationSets(crawlWalkAnimations, crawlAttackAnimations, crawlStandAnimations, crawlDeathAnimations);
        runPower = crawlPower;
        PlayAnimation(crawlTransitionAnimation, false, 1f, 0, false);
    }

    private static bool IsPlayerUnit(Unit unit)
    {
        var input = UserInterface.instance;
        return input && input.UnitSelected == unit;
    }

    private void TakeAnimationSets(string[] run, string[] attack, string[] stand, string[] death)
    {
        runAnimations = run;
        attackAnimations = attack;
        standAnimations = stand;
        deathAnimations = death;
        ForgetClipRoles();
    }

    /// <inheritdoc/>
    public override bool MustRunAtFullTimeScale() => base.MustRunAtFullTimeScale() || IsInPounceAttack();

    /// <summary>The pounce's push, the shared groan, then the base step.</summary>
    protected override void FixedUpdate()
    {
        if (IsInPounceAttack() && rigidbody2d)
        {
            if (!hasPounceHit)
            {
                rigidbody2d.drag = runningDrag;
            }
            rigidbody2d.AddForce(new Vector2(Mathf.Sign(directionFacing) * pouncePower, 0f));
        }
        var now = Time.time;
        if (now > nextZombieWalkingNoiseTime)
        {
            if (nextZombieWalkingNoiseTime != 0f)
            {
                SoundManager.PlayRandomSound("UndeadWalking", transform.position, 1f, false, 60, SoundManager.MIXER_GROUP.DUCK2);
            }
            nextZombieWalkingNoiseTime = now + Random.value * GROAN_GAP;
        }
        base.FixedUpdate();
    }

    /// <summary>The run clips play faster for a stronger walker.</summary>
    public override float GetRunModifier() => runScalingFactor * runPower;

    /// <summary>
    /// Notices a conversion channel that has ended, or that the pool has already handed to another converter,
    /// and starts the convert cooldown; then the base frame.
    /// </summary>
    protected override void Update()
    {
        var channel = currentConversionChannel;
        if (channel && !Holds(channel))
        {
            currentConversionChannel = null;
            lastConvertEndTime = Time.time;
        }
        base.Update();
    }

    /// <summary>The channel is still running and still this zombie's: a finished one goes back to the pool and may be sent again by another converter.</summary>
    private bool Holds(ConversionChannel channel) => channel.IsChanneling() && channel.caster == this;

    /// <summary>Refused inside a summoner's cooldown and while holding a soldier; otherwise the base answer.</summary>
    public override bool CanAttack()
    {
        if (isSummoner && Time.time - lastSummonTime < SummonCooldown())
        {
            return false;
        }
        if (currentConversionChannel)
        {
            return false;
        }
        return base.CanAttack();
    }

    /// <summary>The gap a summoner waits between summons: from <see cref="summonCooldown"/> down to <see cref="summonMinCooldown"/> over its summons.</summary>
    public float SummonCooldown()
    {
        var share = Mathf.Clamp((float)numberOfSummons / numSummonsTillMinCooldown, 0f, 1f);
        return summonCooldown + share * (summonMinCooldown - summonCooldown);
    }

    /// <summary>A throw for an upright ranged zombie, else a random clip of the current attack set; then faces the target.</summary>
    public override void Attack()
    {
        if (!CanAttack())
        {
            return;
        }
        RemoveAllArrows();
        if (isRangedZombie && !isInCrawlMode)
        {
            PlayAnimation(zombieThrowAnimation, false, 1f, 0, false);
            hasShot = false;
        }
        else
        {
            var clip = RandomClip(attackAnimations);
            if (clip is not null)
            {
                PlayAnimation(clip, false, 1f, 0, false);
            }
        }
        var target = ai is null ? null : ai.target;
        if (target && !IsControlledByPlayer())
        {
            directionFacing = Mathf.Sign(target.transform.position.x - transform.position.x);
        }
    }

    /// <summary>
    /// The attack clip's hit event: a melee strike (a pounce's harder, knocking its victim down), or once per
    /// ranged attack a conversion, a summon or a guts throw.
    /// </summary>
    public override void Hit()
    {
        if (!isRangedZombie)
        {
            hasPounceHit = true;
            if (!IsInPounceAttack())
            {
                HitWithDamage(attackDamage);
                return;
            }
            var struck = HitWithDamage(pounceAttackDamage);
            if (struck)
            {
                struck.Stun(KNOCK_DOWN_STUN, true);
            }
            return;
        }
        if (hasShot)
        {
            return;
        }
        hasShot = true;
        if (isAbleToConvert && Time.time - lastConvertEndTime > convertCooldown)
        {
            Convert();
        }
        else if (isSummoner)
        {
            SpawnRiser();
        }
        else
        {
            SpawnArrow();
        }
    }

    /// <summary>A rising zombie cannot be pushed.</summary>
    public override bool CanBePushed() => !IsRising();

    /// <summary>
    /// Ignores blows in the grace after it starts crawling; a crawler, or a zombie immune to head shots, takes
    /// a head shot as a body hit. Killing the shaman with the player's own unit earns its achievement.
    /// </summary>
    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType)
    {
        if (Time.time < timeStartedCrawling + CRAWL_GRACE)
        {
            return;
        }
        if (isInCrawlMode || isImmuneToHeadShots)
        {
            isHeadShot = false;
        }
        var wasAlive = !IsDead();
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType);
        if (wasAlive && hasBeenKilled && type == Type.ZOMBIE_SHAMAN && inflictor && IsPlayerUnit(inflictor))
        {
            AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_NIGHT_KILL_SHAMAN_WITH_USER);
        }
    }

    /// <summary>
    /// Lets go of a held soldier; an upright zombie able to crawl and not struck in the head gets up again
    /// crawling at full health, any other dies and counts into the run's kills.
    /// </summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        if (hasBeenKilled)
        {
            return;
        }
        var channel = currentConversionChannel;
        if (channel && Holds(channel))
        {
            channel.ChannelFinish();
        }
        if (isInCrawlMode || isHeadShot || isSpearHeadShot || !isAbleToCrawl)
        {
            EndlessNightsData.CountKill();
            base.Kill(isHeadShot, dir, isSpearHeadShot);
            return;
        }
        health = maxHealth;
        SwitchToCrawl();
    }

    /// <summary>Never without a clip; always while pouncing; otherwise the base answer.</summary>
    public override bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        if (BodyEntry() is null)
        {
            return false;
        }
        return IsInPounceAttack() || base.IsAtEndOfAttackAnimationAndSoCanNotChangeDirections();
    }

    /// <summary>
    /// An attack clip (upright or crawling) before 90 %, the crawl transition before 90 %, the rise before
    /// 98 %, or a pounce; the argument is not used.
    /// </summary>
    public override bool IsAttacking(bool checkIfCloseToFinishing)
    {
        var entry = BodyEntry();
        if (entry is null)
        {
            return false;
        }
        var clip = entry.Animation.Name;
        var played = entry.AnimationTime;
        var end = entry.AnimationEnd;
        if ((Names(attackAnimations, clip) || Names(crawlAttackAnimations, clip) || (isRangedZombie && clip == zombieThrowAnimation)) && played < 0.9f * end)
        {
            return true;
        }
        if (clip == crawlTransitionAnimation && played < 0.9f * end)
        {
            return true;
        }
        if (clip == riseAnimation && played < 0.98f * end)
        {
            return true;
        }
        return IsInPounceAttack();
    }

    /// <summary>Leaders shrug off stuns; the others take them.</summary>
    public override void Stun(float t, bool shouldFall)
    {
        if (type == Type.ZOMBIE_LEADER || type == Type.ZOMBIE_TANK_LEADER)
        {
            return;
        }
        base.Stun(t, shouldFall);
    }

    /// <summary>A pounce clip plays before 60 % of its end.</summary>
    public bool IsInPounceAttack()
    {
        var entry = BodyEntry();
        return entry is not null && Names(pounceAttackAnimations, entry.Animation.Name) && entry.AnimationTime < POUNCE_END_FRACTION * entry.AnimationEnd;
    }

    /// <summary>The rise clip plays before 97 % of its end.</summary>
    public bool IsRising()
    {
        var entry = BodyEntry();
        return entry is not null && entry.Animation.Name == riseAnimation && entry.AnimationTime < RISE_END_FRACTION * entry.AnimationEnd;
    }

    /// <summary>Leaps at the target when it may attack and the pounce is off cooldown.</summary>
    public void PounceAttack()
    {
        if (!CanAttack() || !(Time.time - lastPounceAttack > POUNCE_ATTACK_COOLDOWN))
        {
            return;
        }
        var clip = RandomClip(pounceAttackAnimations);
        if (clip is null)
        {
            return;
        }
        hasPounceHit = false;
        PlayAnimation(clip, false, 1f, 0, false);
        lastPounceAttack = Time.time;
    }

    /// <summary>Sends a conversion channel at the target; nothing without a target or at a statue.</summary>
    public void Convert()
    {
        var target = ai is null ? null : ai.target;
        if (!target || target.type == Type.STATUE)
        {
            return;
        }
        var effect = AssetCache.GetEffect("ConversionChannel");
        var channel = effect ? effect.GetComponent<ConversionChannel>() : null;
        if (!channel)
        {
            if (effect)
            {
                effect.SetActive(false);
            }
            return;
        }
        channel.ChannelStart(this, target);
        currentConversionChannel = channel;
    }

    /// <summary>Has the endless level raise a riser; a summoner counts the summon and starts its cooldown.</summary>
    public void SpawnRiser()
    {
        Debug.Log("Spawn riser");
        var level = Level.instance as EndlessNights;
        if (!level)
        {
            Debug.Log("A riser can only be raised on an endless night");
        }
        else
        {
            level.RiserSpawn(false);
        }
        if (isSummoner)
        {
            numberOfSummons++;
            lastSummonTime = Time.time;
        }
    }

    /// <summary>
    /// Throws guts from the hand at the target, aimed for a ballistic hit (45 degrees without a target),
    /// always upward and toward the way the zombie faces.
    /// </summary>
    public void SpawnArrow()
    {
        var thrown = AssetCache.GetEffect("Guts");
        if (!thrown)
        {
            return;
        }
        var arrow = thrown.GetComponent<Arrow>();
        if (!arrow)
        {
            Debug.Log("The effect Guts has no projectile");
            thrown.SetActive(false);
            return;
        }
        var position = transform.position;
        arrow.damage = attackDamage;
        arrow.team = team;
        arrow.launchY = position.y;
        arrow.transform.position = HandPoint();
        var target = ai is null ? null : ai.target;
        // The ballistic angle comes signed by the gravity; the throw goes up at its size whichever way the
        // zombie faces, and the facing decides only the horizontal part.
        var aim = target
            ? Math.Abs(ArcherAi.AimAngle(Math.Abs(target.transform.position.x - position.x), out _, GUTS_AIM_SPEED))
            : GUTS_DEFAULT_ANGLE;
        var angle = aim * (0.9f + 0.05f * Random.value) * Mathf.Deg2Rad;
        arrow.Init(new Vector2(Mathf.Sign(directionFacing) * MathF.Cos(angle), MathF.Sin(angle)), 1f, this);
        if (team is not null)
        {
            team.lastProjectileLaunchTime = Time.time;
        }
    }

    /// <summary>A riser coming up strikes and knocks down the first of the player's units standing within 1 of it.</summary>
    public void KnockBackAroundRise()
    {
        var enemy = team is null ? null : team.enemyTeam;
        if (enemy is null)
        {
            return;
        }
        var position = transform.position;
        var units = enemy.units;
        for (var i = 0; i < units.Count; i++)
        {
            var other = units[i];
            if (!other)
            {
                continue;
            }
            var p = other.transform.position;
            var dx = p.x - position.x;
            var dy = p.y - position.y;
            if (MathF.Sqrt(dx * dx + dy * dy) < RISE_KNOCK_BACK_RADIUS)
            {
                other.Damage(attackDamage, Mathf.Sign(dx), this, false, true, DAMAGE_TYPE.NORMAL);
                other.Stun(KNOCK_DOWN_STUN, true);
                return;
            }
        }
    }

    /// <summary>The throw counts as an attack clip for the base rules.</summary>
    protected override ClipRole KindClipRoles(string clip) =>
        isRangedZombie && clip == zombieThrowAnimation ? ClipRole.Attack : ClipRole.None;
}
