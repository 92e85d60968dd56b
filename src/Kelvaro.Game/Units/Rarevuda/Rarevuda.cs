namespace Kelvaro;

/// <summary>
/// The stun caster. It has no weapon: its attack is a blast that stuns, pushes back and damages up to three
/// enemies in front of it (and every barricade there), and its second ability summons minions that join
/// its team. Both abilities act on the "Hit" event of their own clip, so a caster interrupted before the
/// event (killed, stunned into a fall) casts nothing.
/// </summary>
public class Rarevuda : Unit
{
    /// <summary>Minion limit of an enemy caster on hard and insane; one fewer on normal.</summary>
    public const int MAX_SPAWNED_MINIONS = 4;

    /// <summary>Minion limit of the player's caster before its summon upgrade.</summary>
    public const int MIN_SPAWNED_MINIONS = 2;

    /// <summary>Seconds between two summons (a fifth less for its team's controlled caster).</summary>
    public const int SUMMON_COOLDOWN = 5;

    /// <summary>Seconds between two blasts, for every caster.</summary>
    public const int STUN_COOLDOWN = 6;

    /// <summary>Kept for the record; the blast's reach is the caster's <see cref="Unit.attackRange"/>.</summary>
    public const int STUN_RANGE = 3;

    /// <summary>A blast never takes more than this many units; barricades are not counted.</summary>
    public const int MAX_STUNNED_UNITS = 3;

    /// <summary>The blast effect shows this far in front of the caster.</summary>
    public const float BLAST_EFFECT_AHEAD = 4f;

    /// <summary>An attack clip counts as under way until this share of its end.</summary>
    public const float ATTACK_END_FRACTION = 0.8f;

    /// <summary>The blast and summon clips count as under way until this share of their end.</summary>
    public const float CAST_END_FRACTION = 0.9f;

    /// <summary>The blast clip; its "Hit" event fires the blast.</summary>
    [ContentKey(ContentKeys.Clip)]
    public string stunAnimation = "";

    /// <summary>The summoning clip; its "Hit" event makes the minion.</summary>
    [ContentKey(ContentKeys.Clip)]
    public string summonAnimation = "";

    /// <summary>Seconds a blast stuns.</summary>
    public float stunDuration = 3f;

    /// <summary>Blast damage before the upgrade.</summary>
    public float stunDamage = 10f;

    /// <summary>
    /// Game time of the last blast cast. Kept across pool reuse on purpose: a reused caster may still be
    /// cooling down from its earlier life, while a new one can cast at once.
    /// </summary>
    [NonSerialized]
    public float lastStunCast;

    /// <summary>Game time of the last summon cast; kept across pool reuse like <see cref="lastStunCast"/>.</summary>
    [NonSerialized]
    public float lastSummonCast;

    /// <summary>This caster's living minions; readying does not empty it.</summary>
    [NonSerialized]
    public List<Unit> minions = new();

    /// <summary>Working list of <see cref="UpdateMinions"/>.</summary>
    [NonSerialized]
    public List<Unit> minionsToRemove = new();

    /// <summary>Blast damage added per level of "rarevuda_stun", as a share of <see cref="stunDamage"/>.</summary>
    public float stunUpgradePercentagePerLevel = 0.2f;

    /// <summary>Extra minions per level of "rarevuda_summon".</summary>
    public int extraMinionPerUpgradeLevel = 1;

    /// <summary>How many minions the caster keeps at most; set at every readying.</summary>
    [NonSerialized]
    public int maxMinions = 1;

    /// <summary>The template's maximum health, recorded at the first readying.</summary>
    [NonSerialized]
    public float originalMaxHealth;

    /// <summary>The template's stun duration, recorded at the first readying.</summary>
    [NonSerialized]
    public float originalStunDuration;

    /// <summary>Working list of the blast.</summary>
    [NonSerialized]
    public List<Unit> unitsToDamage = new();

    /// <summary>Attachment names of the hood by level, for the screens.</summary>
    [ContentKey(ContentKeys.Attachment, Scope = "helm")]
    public List<string> hatUpgrades = new();

    /// <summary>Attachment names of the staff by level, for the screens.</summary>
    [ContentKey(ContentKeys.Attachment, Scope = "weapon")]
    public List<string> staffUpgrades = new();

    /// <summary>Running-drag factor while the caster is its team's controlled unit.</summary>
    public float userControlledDragMultiplier = 0.8f;

    /// <summary>Summon-cooldown factor while the caster is its team's controlled unit.</summary>
    public float userControlledCooldownMultiplier = 0.8f;

    /// <summary>The decision-making this unit keeps across its spawns.</summary>
    private RarevudaAi? ownRarevudaAi;

    /// <inheritdoc/>
    protected override void PrepareOwnAi() => ownRarevudaAi ??= NewAi(this);

    // Made with the class (which preparing ahead touches), not at the first readying: that may come in mid-fight.
    private static readonly Func<Rarevuda, RarevudaAi> NewAi = static unit => new RarevudaAi(unit);

    /// <summary>The minions it summons (<see cref="SpawnMinion"/>).</summary>
    public override void AddKindsItBrings(FieldedKinds kinds) => kinds.Add(Type.MINION);

    /// <summary>
    /// The base preparation, room in the minion lists for as many minions as a caster may keep (and the
    /// avatar's extra one), and in the blast's list for its units and a few barricades.
    /// </summary>
    public override void PrepareAhead()
    {
        base.PrepareAhead();
        minions.EnsureCapacity(MAX_SPAWNED_MINIONS + 1);
        minionsToRemove.EnsureCapacity(MAX_SPAWNED_MINIONS + 1);
        unitsToDamage.EnsureCapacity(MAX_STUNNED_UNITS + BlastBarricadesMadeRoomFor);
    }

    // Barricades the blast's list has room for ahead; more grow it.
    private const int BlastBarricadesMadeRoomFor = 5;

    /// <summary>
    /// Readies the caster: template health and stun time again, double health for the player's rarevuda
    /// avatar in the tournament, its own decision-making, and its minion limit (the player's grows with
    /// "rarevuda_summon"; the enemy's is 3 on normal and 4 on hard and insane).
    /// </summary>
    public override void Init(Team? team)
    {
        StartFromTemplate(ref stunDuration, ref originalStunDuration);
        StartFromTemplate(ref maxHealth, ref originalMaxHealth);
        base.Init(team);

        var isFriendly = IsFriendly(team);
        if (isFriendly && HasTournamentAvatar(TournamentData.AvatarType.RAREVUDA))
        {
            maxHealth *= 2f;
            health = maxHealth;
        }
        ai = Ai.Ready(ref ownRarevudaAi, this, NewAi);
        if (isFriendly)
        {
            maxMinions = MIN_SPAWNED_MINIONS + extraMinionPerUpgradeLevel * CampaignData.GetUpgradeLevel(CampaignData.U_RAREVUDA_SUMMON);
        }
        else
        {
            maxMinions = CampaignData.difficulty != 0 ? MAX_SPAWNED_MINIONS : MAX_SPAWNED_MINIONS - 1;
        }
    }

    /// <summary>The unit's frame, then the dead and destroyed minions leave the list, so their places free up at once.</summary>
    protected override void Update()
    {
        base.Update();
        UpdateMinions();
    }

    /// <summary>Drops every minion that is destroyed or dead.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void UpdateMinions()
    {
        for (var i = 0; i < minions.Count; i++)
        {
            var minion = minions[i];
            if (!minion || minion.IsDead())
            {
                minionsToRemove.Add(minion);
            }
        }
        for (var i = 0; i < minionsToRemove.Count; i++)
        {
            minions.Remove(minionsToRemove[i]);
        }
        minionsToRemove.Clear();
    }

    /// <summary>
    /// The caster's drag: the plain rule of the small casters' kinds, with the blocking drag while blocking
    /// and a lighter running drag for its team's controlled caster.
    /// </summary>
    public override void UpdateDrag()
    {
        if (!rigidbody2d)
        {
            return;
        }
        var moving = IsBlocking() && blockingDrag != 0f ? blockingDrag : runningDrag;
        if (IsTeamControlled())
        {
            moving *= userControlledDragMultiplier;
        }
        rigidbody2d.drag = Minion.PlainDrag(this, moving);
    }

    /// <summary>
    /// Free to cast: alive, not mid-cast, not stunned and not being reaped. Unlike other units the team's
    /// stance does not hold it back.
    /// </summary>
    public override bool CanAttack() => !IsDead() && !IsAttacking(false) && !IsStunned() && !IsBeingReaped;

    /// <summary>
    /// Starts a blast when allowed, then turns the computer's caster toward its target. The base attack is
    /// never played: the blast is the caster's only attack.
    /// </summary>
    public override void Attack()
    {
        if (CanAttack() && Time.time - lastStunCast > STUN_COOLDOWN)
        {
            CastStun();
        }
        var target = ai?.target;
        if (target && !IsControlledByPlayer())
        {
            directionFacing = Sign(target.transform.position.x - transform.position.x);
        }
    }

    /// <summary>Plays the blast clip when the blast has cooled down and the caster is free; its "Hit" event fires the blast.</summary>
    public void CastStun()
    {
        if (Time.time - lastStunCast > STUN_COOLDOWN && CanAttack())
        {
            PlayAnimation(stunAnimation, false, 1f, 0, false);
            lastStunCast = Time.time;
        }
    }

    /// <summary>Room for another minion and not mid-cast; stun and death are not looked at.</summary>
    public bool CanSummon() => minions.Count < maxMinions && !IsAttacking(false);

    /// <summary>Plays the summon clip when the summon has cooled down and <see cref="CanSummon"/> holds; its "Hit" event makes the minion.</summary>
    public void CastSummon()
    {
        if (Time.time - lastSummonCast > SummonCooldownSeconds() && CanSummon())
        {
            SoundManager.PlayRandomSound("SummonMinion", transform.position, 0.6f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
            PlayAnimation(summonAnimation, false, 1f, 0, false);
            lastSummonCast = Time.time;
        }
    }

    /// <summary>The held secondary button summons.</summary>
    public override void SecondaryAction()
    {
        if (type == Type.RAREVUDA)
        {
            CastSummon();
        }
        else
        {
            base.SecondaryAction();
        }
    }

    /// <summary>The overlays over the buttons show the stun's and the summon's cooldowns.</summary>
    public override bool GetActionCooldowns(out float primary, out float secondary)
    {
        if (type != Type.RAREVUDA)
        {
            return base.GetActionCooldowns(out primary, out secondary);
        }
        primary = StunCooldown();
        secondary = SummonCooldown();
        return true;
    }

    /// <summary>The share 0 to 1 of the blast cooldown that has passed.</summary>
    public float StunCooldown() => Mathf.Clamp01((Time.time - lastStunCast) / STUN_COOLDOWN);

    /// <summary>The share 0 to 1 of the summon cooldown that has passed.</summary>
    public float SummonCooldown() => Mathf.Clamp01((Time.time - lastSummonCast) / SummonCooldownSeconds());

    /// <summary>
    /// Any attack clip before 80 % of its end, or the blast or summon clip before 90 %. The flag is not
    /// used: a cast counts as finished at the same point either way.
    /// </summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var entry = BodyEntry();
        if (entry is null)
        {
            return false;
        }
        var roles = RolesOf(0, entry.Animation);
        if ((roles & ClipRole.Attack) != 0 && entry.AnimationTime < ATTACK_END_FRACTION * entry.AnimationEnd)
        {
            return true;
        }
        return (roles & (ClipRole.Stun | ClipRole.Summon)) != 0 && entry.AnimationTime < CAST_END_FRACTION * entry.AnimationEnd;
    }

    /// <summary>
    /// Every "Hit" event acts (no once-per-cast guard): during the blast clip the blast, during the summon
    /// clip a minion, and a second one for the player's rarevuda avatar in the tournament, whatever the
    /// minion limit says.
    /// </summary>
    public override void Hit()
    {
        var entry = BodyEntry();
        if (entry is null)
        {
            return;
        }
        var roles = RolesOf(0, entry.Animation);
        if ((roles & ClipRole.Stun) != 0)
        {
            StunOpponents();
        }
        else if ((roles & ClipRole.Summon) != 0)
        {
            SpawnMinion();
            if (IsFriendly(team) && HasTournamentAvatar(TournamentData.AvatarType.RAREVUDA))
            {
                SpawnMinion();
            }
        }
    }

    /// <summary>
    /// The blast. Enemies nearer than the reach on the side the caster faces are taken in their team's list
    /// order, at most three: each is pushed back (unless already falling), stunned and damaged. Every
    /// barricade in the same reach is damaged as well, with no limit, push or stun. The damage grows with
    /// "rarevuda_stun" of the current save for casters of both teams: 10 at level 3 makes 16, and twice
    /// that from its team's controlled caster.
    /// </summary>
    public void StunOpponents()
    {
        unitsToDamage.Clear();
        var position = transform.position;
        SoundManager.PlayRandomSound("Stun", position, 1f, false, 200, SoundManager.MIXER_GROUP.DUCK2);

        var middle = (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;
        var blastPoint = new Vector3(position.x + BLAST_EFFECT_AHEAD * directionFacing, middle, middle);
        var blast = AssetCache.GetEffect("RarevudaStun");
        if (blast)
        {
            blast.transform.position = blastPoint;
        }
        var scorch = AssetCache.GetEffect("ExplosionGroundScorch");
        if (scorch)
        {
            var ground = scorch.GetComponentInChildren<ExplosionScorch>();
            (ground ? ground.transform : scorch.transform).position = blastPoint;
        }

        var enemies = team?.enemyTeam?.units;
        if (enemies is not null)
        {
            var taken = 0;
            for (var i = 0; i < enemies.Count; i++)
            {
                var enemy = enemies[i];
                if (!enemy || !InBlastReach(enemy.transform.position))
                {
                    continue;
                }
                if (taken == MAX_STUNNED_UNITS)
                {
                    break;
                }
                if (!enemy.IsFalling() && enemy.rigidbody2d)
                {
                    var push = attackPushPower * 2f * (2f + 2.5f * Random.value);
                    enemy.rigidbody2d.AddForce(new Vector2(push * Sign(enemy.transform.position.x - position.x), 0f));
                }
                enemy.Stun(stunDuration, true);
                unitsToDamage.Add(enemy);
                taken++;
            }
        }
        var game = Game.instance;
        if (game)
        {
            var barricades = game.barricades;
            for (var i = 0; i < barricades.Count; i++)
            {
                var barricade = barricades[i];
                if (barricade && InBlastReach(barricade.transform.position))
                {
                    unitsToDamage.Add(barricade);
                }
            }
        }

        var damage = stunDamage + stunDamage * stunUpgradePercentagePerLevel * CampaignData.GetUpgradeLevel(CampaignData.U_RAREVUDA_STUN);
        var isControlled = IsTeamControlled();
        // Damage last: a unit it kills leaves its team's list, which the search above walks.
        for (var i = 0; i < unitsToDamage.Count; i++)
        {
            var target = unitsToDamage[i];
            if (!target)
            {
                continue;
            }
            // The controlled caster's factor counts once per target: the damage model already applies it
            // to every target but a barricade, so only a barricade gets it here (16 becomes 32 for both).
            var amount = isControlled && target.type == Type.BARRICADE ? damage * userControlledDamageMultiplier : damage;
            target.Damage(amount, BlowDirection(target), this, false, true, DAMAGE_TYPE.NORMAL);
        }
        unitsToDamage.Clear();
    }

    /// <summary>
    /// Builds one minion for the caster's team (it counts toward the population), one unit ahead of the
    /// caster, shows the summoning effect on it and adds it to <see cref="minions"/>.
    /// </summary>
    public void SpawnMinion()
    {
        var ownTeam = team;
        if (ownTeam is null)
        {
            return;
        }
        var minion = ownTeam.BuildUnit(Type.MINION, true);
        if (!minion)
        {
            return;
        }
        minion.transform.position = transform.position + new Vector3(ownTeam.direction, 0f, 0f);
        var effect = AssetCache.GetEffect("SpawnMinion");
        if (effect)
        {
            var center = minion.collider2d ? minion.collider2d.bounds.center : minion.transform.position;
            var z = skeletonRenderer ? skeletonRenderer.transform.position.z : transform.position.z;
            effect.transform.position = new Vector3(center.x, center.y, z - 1f);
        }
        minions.Add(minion);
        SoundManager.PlayRandomSound("SpawnMinion", transform.position, 0.5f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
    }

    /// <summary>The hood at the level of "rarevuda_summon" and the staff at the level of "rarevuda_stun", of the player's skin.</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation skeleton)
    {
        var skin = GetCurrentSkin();
        if (skin != SkinData.None)
        {
            SetHelmetAndWeapon(skeleton, Skin.SkinableUnit.RAREVUDA, skin.name, CampaignData.GetUpgradeLevel(CampaignData.U_RAREVUDA_SUMMON),
                CampaignData.GetUpgradeLevel(CampaignData.U_RAREVUDA_STUN));
        }
    }

    /// <summary>The hood and staff of a skin on a screen skeleton, at the given level.</summary>
    public override void SetSlotsForSkinSelect(SkeletonAnimation graphic, Skin skin, int level) =>
        SetHelmetAndWeapon(graphic, Skin.SkinableUnit.RAREVUDA, skin.name, level, level);

    // The summon cooldown in seconds: a fifth shorter for its team's controlled caster (4 s against 5 s).
    private float SummonCooldownSeconds() => (IsTeamControlled() ? userControlledCooldownMultiplier : 1f) * SUMMON_COOLDOWN;

    // Nearer than the reach in all three axes together, on the side the caster faces (level counts as right).
    private bool InBlastReach(Vector3 point)
    {
        var position = transform.position;
        return Vector3.Distance(point, position) < attackRange && Sign(point.x - position.x) == directionFacing;
    }

    // The way the blast pushes a target: from the caster to its body, else its team's way, else the caster's.
    private float BlowDirection(Unit target)
    {
        if (target.rigidbody2d)
        {
            return Sign(target.rigidbody2d.position.x - transform.position.x);
        }
        if (target.team is not null)
        {
            return Sign(target.team.direction);
        }
        return team is null ? 1f : Sign(team.direction);
    }

    // Whether this caster is its own team's controlled unit: the player's, or a tournament opponent's.
    private bool IsTeamControlled() => team is not null && IsThisUnit(team.unitSelected);

    private static bool IsFriendly(Team? candidate)
    {
        var game = Game.instance;
        return candidate is not null && game && candidate == game.friendlyTeam;
    }

    protected override ClipRole AttackingNeedsRoles() => ClipRole.Attack | ClipRole.Stun | ClipRole.Summon;

    protected override ClipRole KindClipRoles(string clip) =>
        (clip == stunAnimation ? ClipRole.Stun : ClipRole.None) | (clip == summonAnimation ? ClipRole.Summon : ClipRole.None);

    private static float Sign(float v) => v >= 0f ? 1f : -1f;
}
