namespace Kelvaro;

/// <summary>
/// The questions about what the skeleton plays (falling, running, blocking, attacking), answered from the
/// roles of each track's clip, and the hand bone projectiles leave from.
/// </summary>
public partial class Unit
{
    /// <summary>The skeleton back to its setup pose.</summary>
    public virtual void SetToSetupPose()
    {
        if (skeletonAnimation)
        {
            skeletonAnimation.skeleton.SetToSetupPose();
        }
    }

    /// <summary>A fall clip plays on track 0 before 90 % of its end.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool IsFalling() => EntryWith(0, ClipRole.Fall) is { } entry && entry.AnimationTime < 0.9f * entry.AnimationEnd;

    /// <summary>A run clip (with or without the shield) plays on track 0.</summary>
    public bool IsRunning() => EntryWith(0, ClipRole.Run | ClipRole.RunWhileBlocking) is not null;

    /// <summary>A stand clip plays on track 0.</summary>
    public bool IsInStandAnimation() => EntryWith(0, ClipRole.Stand) is not null;

    /// <summary>An idle clip plays on track 0 before 95 % of its end, or loops.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool IsInIdle() => EntryWith(0, ClipRole.Idle) is { } entry && (entry.AnimationTime < 0.95f * entry.AnimationEnd || entry.Loop);

    /// <summary>The selection clip plays on track 0 before 90 % of its end.</summary>
    public bool IsInUnitSelectAnimation() =>
        EntryWith(0, ClipRole.UnitSelected) is { } entry && entry.AnimationTime < 0.9f * entry.AnimationEnd;

    /// <summary>A block clip plays on track 1 and track 0's time is before 90 % of track 1's end (the time is track 0's).</summary>
    public bool IsInBlockAnimation()
    {
        var body = Current(0);
        return body is not null && EntryWith(1, ClipRole.Block) is { } overlay && body.AnimationTime < 0.9f * overlay.AnimationEnd;
    }

    /// <summary>The neutral clip plays on track 1 and track 0's time is before 90 % of track 1's end.</summary>
    public bool IsInBlockTransition()
    {
        var body = Current(0);
        return body is not null && EntryWith(1, ClipRole.NeutralAfterBlocking) is { } overlay && body.AnimationTime < 0.9f * overlay.AnimationEnd;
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
    public bool IsAttackingWhileBlocking() => EntryWith(0, ClipRole.AttackWhileBlocking) is { } entry && entry.AnimationTime < entry.AnimationEnd;

    /// <summary>The track-0 entry when it plays one of the attack clips, else null.</summary>
    protected TrackEntry? AttackEntry() => EntryWith(0, ClipRole.AnyAttack);

    /// <summary>
    /// What a clip is to this unit: each role says that one of its clip lists (or clip names) holds the
    /// clip. A clip may hold several roles, and a kind adds roles for its own clips.
    /// </summary>
    [Flags]
    protected enum ClipRole
    {
        None = 0,
        Run = 1 << 0,
        RunWhileBlocking = 1 << 1,
        Stand = 1 << 2,
        Idle = 1 << 3,
        Fall = 1 << 4,
        Attack = 1 << 5,
        AttackSecondLine = 1 << 6,
        AttackWhileBlocking = 1 << 7,
        Block = 1 << 8,
        UnitSelected = 1 << 9,
        NeutralAfterBlocking = 1 << 10,

        /// <summary>The spear unit's throw.</summary>
        SpearThrow = 1 << 11,

        /// <summary>The sword unit's leaps.</summary>
        JumpAttack = 1 << 12,

        /// <summary>The miner's swings of the pickaxe.</summary>
        Mine = 1 << 13,

        /// <summary>The healer's cast.</summary>
        Heal = 1 << 14,

        /// <summary>The caster's blast that stuns.</summary>
        Stun = 1 << 15,

        /// <summary>The caster's summoning of a minion.</summary>
        Summon = 1 << 16,

        AnyAttack = Attack | AttackSecondLine | AttackWhileBlocking,
    }

    // The roles of the clip each track played when last asked. A clip's roles follow from its name and the
    // unit's clip lists, which are content and stay as they are once the unit is made; so the names are
    // compared once per clip a track starts, not on every question about what the unit is doing.
    // Clip objects are never renamed, so the clip itself is the key.
    private Animation? bodyRoleClip;
    private ClipRole bodyRoles;
    private Animation? overlayRoleClip;
    private ClipRole overlayRoles;

    /// <summary>Drops the remembered roles, for a kind that swaps its clip lists while a clip plays.</summary>
    protected void ForgetClipRoles()
    {
        bodyRoleClip = null;
        overlayRoleClip = null;
    }

    /// <summary>The track's entry when its clip holds any of the roles, else null (also without a skeleton).</summary>
    protected TrackEntry? EntryWith(int track, ClipRole roles)
    {
        var entry = Current(track);
        return entry is not null && (RolesOf(track, entry.Animation) & roles) != 0 ? entry : null;
    }

    /// <summary>The roles of a clip that plays on the track.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected ClipRole RolesOf(int track, Animation clip)
    {
        if (track == 0)
        {
            if (!ReferenceEquals(clip, bodyRoleClip))
            {
                bodyRoles = RolesOf(clip.Name);
                bodyRoleClip = clip;
            }
            return bodyRoles;
        }
        if (track == 1)
        {
            if (!ReferenceEquals(clip, overlayRoleClip))
            {
                overlayRoles = RolesOf(clip.Name);
                overlayRoleClip = clip;
            }
            return overlayRoles;
        }
        return RolesOf(clip.Name);
    }

    /// <summary>Every role the named clip holds for this unit.</summary>
    private ClipRole RolesOf(string clip)
    {
        var roles = KindClipRoles(clip);
        roles |= Names(runAnimations, clip) ? ClipRole.Run : ClipRole.None;
        roles |= Names(runWhileBlockingAnimations, clip) ? ClipRole.RunWhileBlocking : ClipRole.None;
        roles |= Names(standAnimations, clip) ? ClipRole.Stand : ClipRole.None;
        roles |= Names(idleAnimations, clip) ? ClipRole.Idle : ClipRole.None;
        roles |= Names(fallAnimations, clip) ? ClipRole.Fall : ClipRole.None;
        roles |= Names(attackAnimations, clip) ? ClipRole.Attack : ClipRole.None;
        roles |= Names(attackAnimationsSecondLine, clip) ? ClipRole.AttackSecondLine : ClipRole.None;
        roles |= Names(attackWhileBlockingAnimations, clip) ? ClipRole.AttackWhileBlocking : ClipRole.None;
        roles |= Names(blockAnimations, clip) ? ClipRole.Block : ClipRole.None;
        roles |= clip == unitSelectedAnimation ? ClipRole.UnitSelected : ClipRole.None;
        roles |= !string.IsNullOrEmpty(neutralAnimationAfterBlocking) && clip == neutralAnimationAfterBlocking
            ? ClipRole.NeutralAfterBlocking
            : ClipRole.None;
        return roles;
    }

    /// <summary>The roles of a kind's own clips (its throw, leap, swing or casts) the named clip holds.</summary>
    protected virtual ClipRole KindClipRoles(string clip) => ClipRole.None;

    /// <summary>Whether the list names the clip (no list names none).</summary>
    protected static bool Names(string[]? clips, string clip)
    {
        if (clips is null)
        {
            return false;
        }
        for (var i = 0; i < clips.Length; i++)
        {
            if (clips[i] == clip)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The body track's entry, or none without a skeleton.</summary>
    protected TrackEntry? BodyEntry() => Current(0);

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

    /// <summary>Where thrown and shot projectiles leave: the hand bone "minerarm4" in the world, its skeleton place scaled by the skeleton object, mirrored with the unit.</summary>
    protected Vector3 HandPoint()
    {
        var position = transform.position;
        var origin = new Vector3(position.x, position.y, 0f);
        if (!skeletonAnimation)
        {
            return origin;
        }
        var skeleton = skeletonAnimation.skeleton;
        var hand = skeleton.FindBone("minerarm4");
        if (hand is null)
        {
            return origin;
        }
        skeleton.UpdateWorldTransform();
        var scale = skeletonAnimation.transform.localScale.x;
        var side = Mathf.Sign(transform.localScale.x);
        return origin + new Vector3(hand.WorldX * scale * side, hand.WorldY * scale, 0f);
    }
}
