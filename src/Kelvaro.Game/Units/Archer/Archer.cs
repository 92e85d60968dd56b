using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// The bow unit, also the castle archer on a team's wall. A shot is drawn by hand: <see cref="Attack"/> starts
/// a draw clip on track 1 and freezes it, <see cref="DrawBow"/> or <see cref="DrawBowGradually"/> grow the draw
/// power, and each frame the skeleton is posed at the point of the draw that matches it.
/// <see cref="ReleaseAttack"/> lets the clip run on from 0.575 s; its "Hit" event launches one pooled arrow
/// from the hand at the current aim. The aim is a bone rotation easing toward <see cref="targetAim"/>. Legs and
/// body keep to track 0, so a bow unit can walk while it draws.
/// </summary>
public sealed class Archer : Unit
{
    /// <summary>Bow held without a draw, on track 1.</summary>
    public const string HOLD_ANIMATION = "Zazarodu-Hold";

    public const string RUN_ANIMATION = "Zazarodu-Run";

    /// <summary>Walking forward while drawing.</summary>
    public const string WALK_ANIMATION = "Zazarodu-Walk";

    /// <summary>Walking backward while drawing.</summary>
    public const string WALK_BACK_ANIMATION = "Zazarodu-Walk2";

    /// <summary>A release below this draw power cancels the shot.</summary>
    public const float MIN_RELEASE_POWER = 0.3f;

    /// <summary>Where in the draw clip a release starts: the clip's "Hit" event lies after it.</summary>
    public const float RELEASE_TRACK_TIME = 0.575f;

    /// <summary>Where in the draw clip a cancelled draw is set, so it ends at once without its "Hit" event.</summary>
    public const float CANCEL_TRACK_TIME = 0.98f;

    /// <summary>The draw clip's time at full draw.</summary>
    public const float FULL_DRAW_TIME = 0.46f;

    /// <summary>The bow counts as aimed within this many degrees of its target angle.</summary>
    public const float AIMED_WITHIN = 3f;

    /// <summary>Damage factor of the player's own bow unit with the bow avatar in a tournament.</summary>
    public const float AVATAR_DAMAGE_FACTOR = 1.4f;

    // The fields the frame and the decision-making read are declared together, so that a layout grouping
    // fields by size (references, four-byte values, flags) and keeping declaration order within each group
    // puts them on shared cache lines. The runtime chooses the layout and nothing here checks it: another
    // order costs only speed.

    /// <summary>Quiver attachment per "castle_archer" level, from 0 to the highest.</summary>
    [ContentKey(ContentKeys.Attachment, Scope = "Quiver1")]
    public string[] castleArcherQuiverUpgrades = Array.Empty<string>();

    /// <summary>Helmet attachment per "castle_archer" level, from 0 to the highest.</summary>
    [ContentKey(ContentKeys.Attachment, Scope = "helm")]
    public string[] castleArcherHelmentUpgrades = Array.Empty<string>();

    /// <summary>Damage of a castle archer's arrow before upgrades.</summary>
    public int castleArcherAttackDamage;

    /// <summary>Rotation the aim eases toward, degrees; positive aims up in the facing direction.</summary>
    [NonSerialized]
    public float targetAim;

    /// <summary>Current rotation of the aim bone, degrees.</summary>
    [NonSerialized]
    public float currentAim;

    /// <summary>0 at the start of a draw, toward 1 at full draw.</summary>
    [NonSerialized]
    public float drawPower;

    /// <summary>Game time of the last release.</summary>
    [NonSerialized]
    public float timeReleased;

    /// <summary>Shooting range of a castle archer.</summary>
    public float castleArcherRange = 20f;

    /// <summary>Shooting range of a bow unit on the field.</summary>
    public float range = 15f;

    /// <summary>The facing at release: the arrow flies that way even if the unit turns before the "Hit" event.</summary>
    [NonSerialized]
    public float directionToShootArrow = 1f;

    /// <summary>Limit of each part of a run force while drawing.</summary>
    public float walkPower = 64f;

    /// <summary>Castle archer damage added per level of "castle_archer", as a share of the template's.</summary>
    public float castleArcherUpgradePercentagePerLevel = 0.3f;

    /// <summary>Bow damage added per level of "zazarodu_arrow", as a share of the template's.</summary>
    public float archerDamageUpgradePercentagePerLevel = 0.3f;

    /// <summary>The current draw was released (or cancelled).</summary>
    [NonSerialized]
    public bool hasReleased = true;

    /// <summary>The arrow of the current draw has left (or the draw was cancelled).</summary>
    [NonSerialized]
    public bool hasShot = true;

    /// <summary>Set by the castle archers after every readying; <see cref="Init"/> clears it.</summary>
    [NonSerialized]
    public bool isCastleArcher;

    /// <summary>A castle archer shoots only while activated.</summary>
    [NonSerialized]
    public bool isCastleArcherActivated;

    // What the clip last seen on the bow track is (see IsDrawClip).
    [NonSerialized]
    private bool bowClipDraws;
    [NonSerialized]
    private bool bowClipHolds;

    /// <summary>The decision-making this unit keeps across its spawns.</summary>
    private ArcherAi? ownArcherAi;

    /// <inheritdoc/>
    protected override void PrepareOwnAi() => ownArcherAi ??= new ArcherAi(this);

    /// <summary>Readies the unit with a bow unit's decision-making; it is a field unit until the castle archers say otherwise.</summary>
    public override void Init(Team? team)
    {
        base.Init(team);
        ai = Ai.Ready(ref ownArcherAi, this, static unit => new ArcherAi(unit));
        isCastleArcher = false;
    }

    /// <summary><c>targetAim</c> = the angle when facing right, else its mirror: Aim(30) facing left stores -30.</summary>
    public void Aim(float angle) => targetAim = directionFacing == 1f ? angle : -angle;

    public bool IsAimed() => Math.Abs(targetAim - currentAim) < AIMED_WITHIN;

    public bool IsBowDrawn() => drawPower > 0.99f;

    public bool IsDrawingBowBack() => !hasReleased && IsAttacking(false);

    public bool IsReloading() => hasReleased && IsAttacking(false);

    /// <summary>Grows the draw toward the power by a fifth of the gap; starts a draw when the bow is idle.</summary>
    public void DrawBow(float power) => DrawTowards(power, 0.2f);

    /// <summary>As <see cref="DrawBow"/>, but slower (0.06 of the gap) through the first half of the draw.</summary>
    public void DrawBowGradually(float power) => DrawTowards(power, drawPower < 0.5f ? 0.06f : 0.2f);

    private void DrawTowards(float power, float factor)
    {
        if (!IsAttacking(false))
        {
            Attack();
        }
        else if (!hasReleased)
        {
            drawPower = Mathf.Lerp(drawPower, power, factor);
        }
    }

    /// <summary>Starts a draw: the draw clip on track 1, frozen at its start, and the power at 0.</summary>
    public override void Attack()
    {
        if (IsAttacking(false) || IsStunned() || IsDead() || !skeletonAnimation)
        {
            return;
        }
        var clip = RandomClip(attackAnimations);
        if (clip is null)
        {
            return;
        }
        SoundManager.PlayRandomSound("DrawBow", transform.position, 1f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
        hasReleased = false;
        hasShot = false;
        var entry = skeletonAnimation.state.SetAnimation(1, clip, false);
        drawPower = 0f;
        if (entry is not null)
        {
            // The draw is driven by hand, not by the clip's own time.
            entry.TimeScale = 0f;
        }
    }

    /// <summary>A draw clip holds track 1, at whatever time: drawing, released or cancelling.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking) => BowEntry() is { } bow && IsDrawClip(bow.Animation);

    /// <summary>Lets the arrow go, unless the draw is too weak: then the draw is cancelled.</summary>
    public override void ReleaseAttack()
    {
        if (hasReleased)
        {
            return;
        }
        if (drawPower < MIN_RELEASE_POWER)
        {
            UnDrawBow();
            return;
        }
        SoundManager.PlayRandomSound("ShootBow", transform.position, 1f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
        if (skeletonAnimation)
        {
            var state = skeletonAnimation.state;
            state.ClearTrack(1);
            var clip = RandomClip(attackAnimations);
            var entry = clip is null ? null : state.SetAnimation(1, clip, false);
            if (entry is not null)
            {
                var skin = GetCurrentSkin();
                entry.TimeScale = IsControlledByPlayer() && skin is not null && skin.hasUserControlledSpeedAndAttackSpeed
                    ? USER_CONTROLLED_ATTACK_SPEED
                    : 1f;
                entry.TrackTime = RELEASE_TRACK_TIME;
                state.AddAnimation(1, HOLD_ANIMATION, true, 0f);
            }
        }
        timeReleased = Time.time;
        hasReleased = true;
        directionToShootArrow = directionFacing;
    }

    /// <summary>Cancels a draw: the clip jumps near its end and the bow goes back to holding; no arrow leaves.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void UnDrawBow()
    {
        // The flags first, where the caller stands: the question about the bow track only reads (it keeps no
        // state but its cache).
        if (!(hasReleased && hasShot))
        {
            UnDrawBowIfDrawn();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void UnDrawBowIfDrawn()
    {
        if (!IsAttacking(false))
        {
            return;
        }
        var clip = RandomClip(attackAnimations);
        if (clip is not null && skeletonAnimation)
        {
            var state = skeletonAnimation.state;
            var entry = state.SetAnimation(1, clip, false);
            if (entry is not null)
            {
                entry.TimeScale = 1f;
                entry.TrackTime = CANCEL_TRACK_TIME;
                state.AddAnimation(1, HOLD_ANIMATION, true, 0f);
            }
        }
        hasReleased = true;
        hasShot = true;
        drawPower = 0f;
    }

    /// <summary>The release clip's "Hit" event: one arrow per released draw, however often the event comes.</summary>
    public override void Hit()
    {
        if (hasReleased && !hasShot)
        {
            hasShot = true;
            SpawnArrow();
        }
    }

    /// <summary>
    /// The next arrow's damage. The enemy's bow units keep the template's; the player's get their upgrade
    /// (10 with 0.3 a level at level 2 is 16), and the player's own bow unit with the bow avatar of a
    /// tournament 1.4 times that, rounded (16 gives 22).
    /// </summary>
    public int GetAttackDamage()
    {
        var game = Game.instance;
        var isFriendly = game && team is not null && team == game.friendlyTeam;
        if (!isFriendly)
        {
            return isCastleArcher ? castleArcherAttackDamage : (int)Mathf.Floor(attackDamage);
        }
        var damage = isCastleArcher ? castleArcherAttackDamage : attackDamage;
        var perLevel = isCastleArcher ? castleArcherUpgradePercentagePerLevel : archerDamageUpgradePercentagePerLevel;
        var level = CampaignData.GetUpgradeLevel(isCastleArcher ? CampaignData.U_CASTLE_ARCHER : CampaignData.U_ZAZARODU_ARROW);
        var upgraded = Mathf.Floor(damage + perLevel * damage * level);
        if (IsControlledByPlayer() && HasTournamentAvatar(TournamentData.AvatarType.ZAZARODU))
        {
            upgraded *= AVATAR_DAMAGE_FACTOR;
        }
        return Mathf.RoundToInt(upgraded);
    }

    /// <summary>
    /// Launches a pooled "Arrow" from the hand bone at the current aim, spread by up to 10 % either way, at the
    /// draw's share of the arrow's speed. Castle archers shoot flaming arrows.
    /// </summary>
    public void SpawnArrow()
    {
        var shot = AssetCache.GetEffect("Arrow");
        if (!shot)
        {
            return;
        }
        var arrow = shot.GetComponent<Arrow>();
        if (!arrow)
        {
            Debug.Log("The effect Arrow has no arrow component");
            shot.SetActive(false);
            return;
        }
        var position = transform.position;
        arrow.damage = GetAttackDamage();
        arrow.team = team;
        arrow.launchY = position.y;
        if (isCastleArcher)
        {
            arrow.AttachFlame();
        }
        shot.transform.position = HandPoint();
        var spread = Random.value;
        if (spread >= 1f)
        {
            spread = 0f;
        }
        var angle = currentAim * (0.9f + 0.2f * spread) * Mathf.Deg2Rad;
        arrow.Init(new Vector2(directionToShootArrow * MathF.Cos(angle), MathF.Sin(angle)), drawPower, this);
        HandToArrowCamera(shot);
        if (team is not null)
        {
            team.lastProjectileLaunchTime = Time.time;
        }
    }

    /// <summary>While drawing, each part of the run force is held to <see cref="walkPower"/>: a drawing archer walks.</summary>
    public override void Run(float x, float y, bool shouldFaceDirection)
    {
        if (IsDrawingBowBack())
        {
            x = Math.Clamp(x, -walkPower, walkPower);
            y = Math.Clamp(y, -walkPower, walkPower);
        }
        base.Run(x, y, shouldFaceDirection);
    }

    /// <summary>A bow unit walks while it draws; only a stun stops it.</summary>
    public override bool CanRun() => !IsStunned();

    /// <summary>Castle archers stand out of reach of reflected damage.</summary>
    public override bool CanReceiveReflectDamage() => !isCastleArcher;

    /// <summary>
    /// Every frame, in place of the base step: facing, flip, depth scale, body clip, the band limits (velocity
    /// kept), the body collider off, the drag and pending life steal. It runs on while time stands still.
    /// </summary>
    protected override void Update()
    {
        if (EndOfGameAnimationUpdate())
        {
            ClearBowTrack();
            return;
        }
        if (IsDead() || IsStunned())
        {
            ClearBowTrack();
        }
        UpdateHealthBarUnlessAtRest();
        var now = Time.time;
        var speed = BodySpeed();
        if (speed > 0.2f && now - lastRunCommand < 0.5f && !IsDrawingBowBack())
        {
            directionFacing = intendedRunDirection;
        }
        PresentSkeleton();
        // A body entry the clip choice read and left as it was is still there: the track is not asked again.
        var bodyStays = CanRun() && ChooseBodyClip(now, speed);
        if (!bodyStays && skeletonAnimation && skeletonAnimation.state.GetCurrent(0) is null)
        {
            PlayStand();
        }
        KeepInBand();
        SwitchBodyColliderOff();
        if (rigidbody2d)
        {
            var sinceRun = now - lastRunCommand;
            rigidbody2d.drag = sinceRun < 0.1f ? runningDrag : sinceRun > 1f ? staticDrag : stoppingDrag;
        }
        if (lifeStealed >= 1)
        {
            ApplyLifeSteal();
        }
    }

    /// <summary>After every update: the bow held or posed at its draw, then the aim.</summary>
    protected override void LateUpdate()
    {
        var animation = skeletonAnimation;
        var bow = animation ? animation.state.GetCurrent(1) : null;
        // Not attacking: no draw clip holds the bow track.
        if (bow is null || !IsDrawClip(bow.Animation))
        {
            // A hold already playing at its own speed is what the request would leave as it is.
            if (bow is null || !IsHoldClip(bow.Animation) || bow.TimeScale != 1f)
            {
                PlayAnimation(HOLD_ANIMATION, true, 1f, 1, false);
                bow = BowEntry();
            }
        }
        else if (!hasReleased)
        {
            UpdateDrawBack();
        }
        UpdateAim(bow);
    }

    /// <summary>Poses the skeleton at the point of the draw clip that matches the draw power.</summary>
    public void UpdateDrawBack()
    {
        var clip = RandomClip(attackAnimations);
        if (clip is not null && skeletonAnimation)
        {
            skeletonAnimation.PoseAt(clip, drawPower * FULL_DRAW_TIME);
        }
    }

    /// <summary>
    /// Eases the aim bone toward the target angle: by a tenth a frame while drawing or holding, and by a
    /// further twentieth once half a second has passed since the release.
    /// </summary>
    public void UpdateAim() => UpdateAim(BowEntry());

    /// <summary>As <see cref="UpdateAim()"/>, with the bow track's entry as it stands now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void UpdateAim(TrackEntry? bow)
    {
        if (IsStunned())
        {
            ClearBowTrack();
            return;
        }
        if (!hasReleased || (bow is not null && IsHoldClip(bow.Animation)))
        {
            currentAim = Mathf.Lerp(currentAim, targetAim, 0.1f);
        }
        if (Time.time - timeReleased > 0.5f)
        {
            currentAim = Mathf.Lerp(currentAim, targetAim, 0.05f);
        }
        var animation = skeletonAnimation;
        if (!animation)
        {
            return;
        }
        var skeleton = animation.skeleton;
        var aimBone = AimBone(skeleton);
        if (aimBone is not null)
        {
            aimBone.Rotation = currentAim;
            skeleton.UpdateWorldTransform();
        }
    }

    /// <summary>The bow track's entry, or none without a skeleton.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private TrackEntry? BowEntry() => skeletonAnimation ? skeletonAnimation.state.GetCurrent(1) : null;

    // The clip last seen on the bow track and what it is: clips are never renamed and a bow unit's clip lists
    // never change, so what a clip was found to be stays with it. The flags are declared with the others.
    [NonSerialized]
    private Animation? bowClip;

    /// <summary>Whether the clip is one of the draw clips (<see cref="Unit.attackAnimations"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsDrawClip(Animation clip)
    {
        if (!ReferenceEquals(clip, bowClip))
        {
            LearnBowClip(clip);
        }
        return bowClipDraws;
    }

    /// <summary>Whether the clip is <see cref="HOLD_ANIMATION"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsHoldClip(Animation clip)
    {
        if (!ReferenceEquals(clip, bowClip))
        {
            LearnBowClip(clip);
        }
        return bowClipHolds;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LearnBowClip(Animation clip)
    {
        bowClipDraws = (RolesOf(1, clip) & ClipRole.Attack) != 0;
        bowClipHolds = clip.Name == HOLD_ANIMATION;
        bowClip = clip;
    }

    // A skeleton's bones are made with it and stay, so the aim bone is looked up by name once per skeleton.
    [NonSerialized]
    private Skeleton? aimBoneSkeleton;
    [NonSerialized]
    private Bone? aimBoneOfSkeleton;

    /// <summary>The bone the aim turns ("bone3"), or none when the skeleton has no such bone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Bone? AimBone(Skeleton skeleton)
    {
        if (!ReferenceEquals(skeleton, aimBoneSkeleton))
        {
            aimBoneOfSkeleton = skeleton.FindBone("bone3");
            aimBoneSkeleton = skeleton;
        }
        return aimBoneOfSkeleton;
    }

    /// <summary>A castle archer wears the wall's helmet and quiver of its upgrade level; a bow unit its skin's quiver.</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation skeleton)
    {
        if (isCastleArcher)
        {
            var level = CampaignData.GetUpgradeLevel(CampaignData.U_CASTLE_ARCHER);
            SetSlot(skeleton, SLOT_HELMET, AtLevel(castleArcherHelmentUpgrades, level));
            SetSlot(skeleton, SLOT_QUIVER, AtLevel(castleArcherQuiverUpgrades, level));
            return;
        }
        var skin = GetCurrentSkin();
        var name = skin is null ? "" : skin.name;
        SetSkinSlot(skeleton, Skin.SkinableUnit.ARCHER, name, SLOT_QUIVER, CampaignData.GetUpgradeLevel(CampaignData.U_ZAZARODU_ARROW));
    }

    /// <summary>The quiver of a skin at a level on a screen skeleton.</summary>
    public override void SetSlotsForSkinSelect(SkeletonAnimation graphic, Skin skin, int level) =>
        SetSkinSlot(graphic, Skin.SkinableUnit.ARCHER, skin.name, SLOT_QUIVER, level);

    /// <summary>The attachment of a level; a level past the list (short content) keeps the slot as it is.</summary>
    private static string AtLevel(string[] attachments, int level) =>
        level >= 0 && level < attachments.Length ? attachments[level] : "";

    /// <summary>Plays the body clip the motion calls for; true when the body entry it read still plays, untouched.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool ChooseBodyClip(float now, float speed)
    {
        var drawing = IsDrawingBowBack();
        // What the body plays is read once: nothing below changes it before a clip is played.
        var body = BodyEntry();
        var bodyRoles = body is null ? ClipRole.None : RolesOf(0, body.Animation);
        if ((bodyRoles & (ClipRole.Run | ClipRole.RunWhileBlocking)) != 0)
        {
            if (speed < 0.1f)
            {
                return !PlayOnBody(body!, StandClip(), 1f);
            }
            if (drawing)
            {
                PlayWalk();
                return false;
            }
            return !PlayOnBody(body!, RUN_ANIMATION, runModifier);
        }
        if (speed > 0.15f && now - lastRunCommand < 0.5f)
        {
            if (drawing)
            {
                PlayWalk();
                return false;
            }
            var entry = PlayAnimation(RUN_ANIMATION, true, runModifier, 0, false);
            if (entry is not null)
            {
                entry.TrackTime = RandomPhase();
            }
            return false;
        }
        if (body is null)
        {
            PlayStand();
            return false;
        }
        if ((bodyRoles & ClipRole.UnitSelected) == 0 || !(body.AnimationTime < 0.9f * body.AnimationEnd))
        {
            return !PlayOnBody(body, StandClip(), 1f);
        }
        return true;
    }

    /// <summary>Forward or backward walking, by whether the unit moves the way it faces.</summary>
    private void PlayWalk()
    {
        var vx = rigidbody2d ? rigidbody2d.velocity.x : 0f;
        PlayAnimation(directionFacing == Mathf.Sign(vx) ? WALK_ANIMATION : WALK_BACK_ANIMATION, true, runModifier, 0, false);
    }

    private void PlayStand()
    {
        var clip = StandClip();
        if (clip is not null)
        {
            PlayAnimation(clip, true, 1f, 0, false);
        }
    }

    /// <summary>A random stand clip, or a stand-while-blocking one with the shield up (one list is drawn from).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private string? StandClip() =>
        IsBlocking() && standWhileBlockingAnimations.Length > 0
            ? RandomClip(standWhileBlockingAnimations)
            : RandomClip(standAnimations);

    /// <summary>Puts a unit beyond an edge of the band back onto it; unlike the base rule its velocity is kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void KeepInBand()
    {
        var position = transform.position;
        var y = Math.Clamp(position.y, Game.BATTLEFIELD_BOTTOM, Game.BATTLEFIELD_TOP);
        if (y != position.y)
        {
            transform.position = new Vector3(position.x, y, position.z);
        }
    }

    private void ClearBowTrack()
    {
        if (skeletonAnimation)
        {
            skeletonAnimation.state.ClearTrack(1);
        }
    }
}
