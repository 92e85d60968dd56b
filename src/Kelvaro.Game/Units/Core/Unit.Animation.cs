using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// The unit's skeleton: choosing the body clip each frame, the shield overlay, playing clips, the
/// questions about what plays, the skeleton's timed events (sounds, the ground slam, the pickaxe) and
/// the hand bone projectiles leave from. Track 0 plays the body clip, track 1 the shield overlay.
/// </summary>
public partial class Unit
{
    /// <summary>
    /// The skeleton flipped to the facing, scaled for the unit's height and drawn at its depth. The usual
    /// frame, with the presentation kept (see below) and the facing as it was, makes no call but the last:
    /// none at all when the unit did not move.
    /// </summary>
    protected void PresentSkeleton()
    {
        var animation = skeletonAnimation;
        var renderer = skeletonRenderer;
        // A kept presentation is of a live skeleton built by its component, drawn by the renderer it was
        // made with; the objects may have died since.
        if (ReferenceEquals(animation, presentedBy) && !ReferenceEquals(animation, null) && ReferenceEquals(renderer, presentedRenderer)
            && PresentedObjectsLive(animation, renderer!))
        {
            var skeleton = presentedSkeleton!;
            var scaleX = skeleton.ScaleX;
            // A component's transform is its object's for life: the renderer's is the one drawn.
            var drawn = presentedOn!;
            if (Bits(FacingScale(scaleX)) == Bits(scaleX) && drawn.LocalChangeStamp == presentedStamp && SameOriginalScale())
            {
                var unit = presentedUnit!;
                if (unit.LocalChangeStamp == presentedUnitStamp)
                {
                    return;
                }
                var place = unit.localPosition;
                if (((Bits(place.y) ^ presentedHeight) | (Bits(place.z) ^ presentedUnitDepth)) == 0)
                {
                    PresentMovedAlong(unit, place.x, animation!, renderer!, drawn);
                }
                else
                {
                    PresentInFull(unit, animation!, renderer!, drawn);
                }
                return;
            }
        }
        PresentSkeletonFully();
    }

    /// <summary>
    /// Whether the kept presentation's skeleton component and renderer still live and the skeleton is the
    /// one the component built, keeping that skeleton. The renderer is on the component's object (see
    /// RememberPresentation): while <see cref="SkeletonAnimation.LifeChanges"/> stands since this was last
    /// found true, it still is, and the objects are not looked at.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool PresentedObjectsLive(SkeletonAnimation animation, Renderer renderer)
    {
        if (SkeletonAnimation.LifeChanges == presentedLifeChanges)
        {
            return true;
        }
        return PresentedObjectsLook(animation, renderer);
    }

    /// <summary><see cref="PresentedObjectsLive"/> past the counts: the objects looked at, and the counts kept when they live.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool PresentedObjectsLook(SkeletonAnimation animation, Renderer renderer)
    {
        if (!animation || !renderer || animation.BuiltSkeleton is not { } skeleton)
        {
            return false;
        }
        if (!ReferenceEquals(presentedSkeleton, skeleton))
        {
            presentedSkeleton = skeleton;
        }
        presentedLifeChanges = SkeletonAnimation.LifeChanges;
        return true;
    }

    /// <summary>The skeleton's horizontal scale, of the size it has, turned to the unit's facing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float FacingScale(float scaleX)
    {
        var size = Math.Abs(scaleX);
        return directionFacing == -1f ? -size : size;
    }

    /// <summary>The template's scale is the one the kept presentation was made with, bit for bit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool SameOriginalScale() =>
        Unsafe.As<Vector3, long>(ref originalScale) == Unsafe.As<Vector3, long>(ref presentedOriginalScale)
        && Bits(originalScale.z) == Bits(presentedOriginalScale.z);

    /// <summary>
    /// The kept presentation, with the facing as it was, of a unit that moved at the same height and depth:
    /// it stands if the unit only moved along (see <see cref="MovedAlongOnly"/>), else it is done in full.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PresentMovedAlong(Transform unit, float x, SkeletonAnimation animation, Renderer renderer, Transform drawn)
    {
        if (!MovedAlongOnly(unit, x))
        {
            PresentInFull(unit, animation, renderer, drawn);
        }
    }

    /// <summary><see cref="PresentSkeleton"/> past the kept presentation.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PresentSkeletonFully()
    {
        var animation = skeletonAnimation;
        var renderer = skeletonRenderer;
        if (!animation || !renderer)
        {
            presentedBy = null;
            PresentSkeletonPart(transform, animation, renderer);
            return;
        }
        var skeleton = animation.skeleton;
        var scaleX = skeleton.ScaleX;
        var facing = FacingScale(scaleX);
        // The setter leaves the same bits as they are; asked first, the usual frame makes no call.
        if (Bits(facing) != Bits(scaleX))
        {
            skeleton.ScaleX = facing;
        }
        var unit = transform;
        var drawn = renderer.transform;
        if (!StillPresented(unit, animation, drawn))
        {
            PresentInFull(unit, animation, renderer, drawn);
        }
    }

    /// <summary>The scale and depth written for the skeleton, and kept when they are the usual case.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PresentInFull(Transform unit, SkeletonAnimation animation, Renderer renderer, Transform drawn)
    {
        var scaled = animation.transform;
        scaled.localScale = originalScale * Game.BattlefieldScale(unit.position.y);
        // The usual case, a skeleton drawn on a child of the unit, itself a root, is written here; the
        // depth helper takes the rest. A live renderer on a child means the unit's transform is live
        // too: destroying an object destroys everything under it.
        if (ReferenceEquals(drawn.parent, unit) && ReferenceEquals(unit.parent, null) && Game.SetDepthUnderRoot(drawn, unit, null))
        {
            RememberPresentation(unit, animation, renderer, scaled, drawn);
            return;
        }
        presentedBy = null;
        Game.SetRenderLayer(renderer.gameObject, (GameObject?)null);
    }

    /// <summary>The presentation of a unit without its skeleton or without its renderer: what there is of the two.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PresentSkeletonPart(Transform unit, SkeletonAnimation? animation, Renderer? renderer)
    {
        if (animation)
        {
            var skeleton = animation.skeleton;
            skeleton.ScaleX = FacingScale(skeleton.ScaleX);
            animation.transform.localScale = originalScale * Game.BattlefieldScale(unit.position.y);
        }
        if (renderer)
        {
            Game.SetRenderLayer(renderer.gameObject, (GameObject?)null);
        }
    }

    // The skeleton's scale and depth follow from the unit's height and depth and the template's scale,
    // and most units keep their height from one frame to the next (they stand, or walk straight). So what
    // a presentation left is remembered, for the usual skeleton: one object that is scaled and drawn, right
    // under the unit, a root with no turn and scale 1 at a finite place, the object at local x and y +0.
    // While the skeleton's own placement is untouched since (its change stamp), the unit is unmoved or only
    // moved along x, and the template's scale is the same, presenting again would write the same bits, and
    // is left out.
    [NonSerialized]
    private SkeletonAnimation? presentedBy;
    [NonSerialized]
    private Transform? presentedOn;
    [NonSerialized]
    private long presentedStamp;
    [NonSerialized]
    private long presentedUnitStamp;
    [NonSerialized]
    private int presentedHeight;
    [NonSerialized]
    private int presentedUnitDepth;
    [NonSerialized]
    private Vector3 presentedOriginalScale;
    // The renderer of the kept presentation, the skeleton its component had built and the unit's own
    // transform; and the count of skeleton lifetime changes when they were last seen alive and built
    // (see PresentedObjectsLive).
    [NonSerialized]
    private Renderer? presentedRenderer;
    [NonSerialized]
    private Skeleton? presentedSkeleton;
    [NonSerialized]
    private Transform? presentedUnit;
    [NonSerialized]
    private long presentedLifeChanges;

    /// <summary>Whether presenting now, by the animation on the object drawn, would change nothing; see above.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool StillPresented(Transform unit, SkeletonAnimation animation, Transform drawn)
    {
        if (!ReferenceEquals(animation, presentedBy) || !ReferenceEquals(drawn, presentedOn) || drawn.LocalChangeStamp != presentedStamp)
        {
            return false;
        }
        if (!SameOriginalScale())
        {
            return false;
        }
        if (unit.LocalChangeStamp == presentedUnitStamp)
        {
            return true;
        }
        var place = unit.localPosition;
        return ((Bits(place.y) ^ presentedHeight) | (Bits(place.z) ^ presentedUnitDepth)) == 0 && MovedAlongOnly(unit, place.x);
    }

    /// <summary>
    /// The unit, at the same height and depth, moved since the last presentation: whether it is still a
    /// root with no turn and scale 1 at a finite x. Then the presentation stands, and the move is taken in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool MovedAlongOnly(Transform unit, float x)
    {
        if (!ReferenceEquals(unit.parent, null) || !Game.IsPlainPlacing(unit) || !float.IsFinite(x))
        {
            return false;
        }
        presentedUnitStamp = unit.LocalChangeStamp;
        return true;
    }

    /// <summary>
    /// Keeps what a presentation just wrote under a root with no turn and scale 1, when it is the usual
    /// skeleton (see above) at a finite place and the depth written is the one a part at local +0 gets
    /// (a part that came from local y -0 under a root at -0 may differ in its sign); otherwise nothing is
    /// kept, and the next presentation is done in full.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RememberPresentation(Transform unit, SkeletonAnimation animation, Renderer renderer, Transform scaled, Transform drawn)
    {
        var place = unit.localPosition;
        var local = drawn.localPosition;
        var height = place.y == 0f ? 0f : place.y;
        if (!ReferenceEquals(scaled, drawn) || (Bits(local.x) | Bits(local.y) | (Bits(local.z) ^ Bits(height - place.z))) != 0
            || !float.IsFinite(place.x) || !float.IsFinite(place.y))
        {
            presentedBy = null;
            return;
        }
        if (!ReferenceEquals(presentedBy, animation))
        {
            presentedBy = animation;
        }
        if (!ReferenceEquals(presentedOn, drawn))
        {
            presentedOn = drawn;
        }
        if (!ReferenceEquals(presentedRenderer, renderer))
        {
            presentedRenderer = renderer;
        }
        if (!ReferenceEquals(presentedUnit, unit))
        {
            presentedUnit = unit;
        }
        // The callers found both objects alive; what the component has built is kept with the count.
        var skeleton = animation.BuiltSkeleton;
        if (!ReferenceEquals(presentedSkeleton, skeleton))
        {
            presentedSkeleton = skeleton;
        }
        presentedLifeChanges = animation && renderer && skeleton is not null ? SkeletonAnimation.LifeChanges : -1;
        presentedStamp = drawn.LocalChangeStamp;
        presentedUnitStamp = unit.LocalChangeStamp;
        presentedHeight = Bits(place.y);
        presentedUnitDepth = Bits(place.z);
        presentedOriginalScale = originalScale;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    /// <summary>Track 1 while the shield is up, coming down, or gone; see the class summary.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void UpdateShieldOverlay()
    {
        var animation = skeletonAnimation;
        if (!animation)
        {
            return;
        }
        var state = animation.state;
        var overlay = state.GetCurrent(1);
        if (IsBlocking() && !IsStunned())
        {
            KeepShieldUp(state, overlay);
        }
        else if (overlay is not null)
        {
            // An empty overlay track has nothing to clear, end or follow: each step of the lowering leaves it as it is.
            LowerShield(state, overlay);
        }
    }

    /// <summary>The shield down with something on track 1: the neutral clip follows a block, then the track empties.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LowerShield(AnimationState state, TrackEntry overlay)
    {
        if (string.IsNullOrEmpty(neutralAnimationAfterBlocking))
        {
            state.ClearTrack(1);
        }
        else if (IsInBlockAnimation() && !IsAttacking(false))
        {
            PlayAnimation(neutralAnimationAfterBlocking, false, 1f, 1, false);
        }
        else if (overlay.TrackTime > 0.98f && (RolesOf(1, overlay.Animation) & ClipRole.NeutralAfterBlocking) != 0)
        {
            state.SetEmptyAnimation(1, 0.2f);
        }
        else if (IsAttacking(false))
        {
            state.ClearTrack(1);
        }
    }

    /// <summary>The shield up: the block clip for the unit's column, by way of the neutral clip, or empty while it attacks.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void KeepShieldUp(AnimationState state, TrackEntry? overlay)
    {
        if (IsAttacking(false))
        {
            state.SetEmptyAnimation(1, 0.4f);
        }
        else if (blockAnimations.Length == 0)
        {
            PlayAnimation(neutralAnimationAfterBlocking, false, 1f, 1, false);
        }
        else if (overlay is not null)
        {
            var column = ai is null ? 0 : ai.colInFormation;
            var index = IsControlledByPlayer() ? 0 : Math.Clamp(column, 0, blockAnimations.Length - 1);
            PlayAnimation(blockAnimations[index], true, 1f, 1, false);
        }
        else
        {
            // The block clip follows on a later frame, once the neutral clip holds the track.
            PlayAnimation(neutralAnimationAfterBlocking, false, 1f, 1, false);
        }
    }

    /// <summary>Run, stand or idle on track 0, chosen from the body's speed and the last run command.</summary>
    private void ChooseBodyClip(float now)
    {
        var speed = BodySpeed();
        // What the body plays is read once: nothing below changes it before a clip is played.
        var body = Current(0);
        var bodyRoles = body is null ? ClipRole.None : RolesOf(0, body.Animation);
        if ((bodyRoles & (ClipRole.Run | ClipRole.RunWhileBlocking)) != 0)
        {
            if (speed < 0.1f)
            {
                PlayOnBody(body!, StandChoice(), 1f);
            }
            else
            {
                PlayOnBody(body!, RunChoice(), GetRunModifier());
            }
            return;
        }
        if (speed > 0.3f && now - lastRunCommand < RUN_COMMAND_MEMORY)
        {
            PlayIfChosen(RunChoice(), true, GetRunModifier(), 0);
            var entry = skeletonAnimation ? skeletonAnimation.state.GetCurrent(0) : null;
            if (entry is not null)
            {
                entry.TrackTime = RandomPhase();
            }
            return;
        }
        if ((bodyRoles & ClipRole.UnitSelected) != 0 && body!.AnimationTime < 0.9f * body.AnimationEnd)
        {
            return;
        }
        var enemyFront = team?.enemyTeam?.mostForwardUnit;
        if (idleAnimations.Length > 0 && enemyFront && now - lastIdleAnimationPlayTime > idleAnimationGapTime
            && Random.value < idleAnimationChance && Math.Abs(enemyFront.transform.position.x - transform.position.x) > 12f)
        {
            PlayIfChosen(RandomClip(idleAnimations), idleAnimationGapTime == 0f, 1f, 0);
            lastIdleAnimationPlayTime = now;
        }
        if (!IsInIdle() || IsBlocking())
        {
            var stand = StandChoice();
            var current = skeletonAnimation ? skeletonAnimation.state.GetCurrent(0) : null;
            if (current is not null && current.Next is null)
            {
                PlayIfChosen(stand, true, 1f, 0);
            }
        }
    }

    /// <summary>A random stand clip, or a stand-while-blocking one with the shield up; the first list is drawn from either way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private string? StandChoice()
    {
        var choice = RandomClip(standAnimations);
        if (IsBlocking() && standWhileBlockingAnimations.Length > 0)
        {
            choice = RandomClip(standWhileBlockingAnimations);
        }
        return choice;
    }

    /// <summary>A random run clip, or a run-while-blocking one with the shield up; the first list is drawn from either way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private string? RunChoice()
    {
        var choice = RandomClip(runAnimations);
        if (IsBlocking() && runWhileBlockingAnimations.Length > 0)
        {
            choice = RandomClip(runWhileBlockingAnimations);
        }
        return choice;
    }

    /// <summary>
    /// A uniform entry of a clip list, or null for an empty list (a template without the clip): the caller
    /// then skips the clip instead of failing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static string? RandomClip(string[] clips) => clips.Length == 0 ? null : clips[Random.Range(0, clips.Length)];

    /// <summary>
    /// Plays a chosen looping clip on the body track, whose entry was read before the choice (choosing reads
    /// and draws, it plays nothing): the clip the body already plays at this speed, matched before by this
    /// very name, is left alone without asking the skeleton again, as <see cref="PlayAnimation"/> would.
    /// False when nothing was asked of the skeleton: the body track holds the entry it held.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool PlayOnBody(TrackEntry body, string? clip, float timeScale)
    {
        if (clip is not null && !(body.TimeScale == timeScale && IsMatched(0, body.Animation, clip)))
        {
            PlayAnimation(clip, true, timeScale, 0, false);
            return true;
        }
        return false;
    }

    /// <summary>Plays a chosen clip; nothing when the list it came from was empty.</summary>
    private TrackEntry? PlayIfChosen(string? clip, bool loop, float timeScale, int track) =>
        clip is null ? null : PlayAnimation(clip, loop, timeScale, track, false);

    /// <summary>A random start point in [0, 1) s, so units that start a clip together do not move in step.</summary>
    protected static float RandomPhase()
    {
        var phase = Random.value;
        return phase >= 1f ? 0f : phase;
    }

    /// <summary>At the end of a battle the level may make the unit run home, cheer or stand still; true when it did.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool EndOfGameAnimationUpdate()
    {
        if (IsStunned())
        {
            PhysicsDragAndBounds();
            return false;
        }
        var level = Level.instance;
        return level && level.MayHoldUnitsForTheEnd() && HoldForTheEnd(level);
    }

    /// <summary>Runs home, cheers or stands still as the level says, once it may hold units; true when it did.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool HoldForTheEnd(Level level)
    {
        var unitTeam = team;
        if (unitTeam is not null && level.ShouldRunHome(this))
        {
            if (rigidbody2d)
            {
                rigidbody2d.drag = runningDrag;
                rigidbody2d.AddForce(new Vector2(-runPower * unitTeam.direction, 0f));
            }
            if (skeletonAnimation)
            {
                var skeleton = skeletonAnimation.skeleton;
                // The unit faces its own castle; directionFacing is left as it was.
                skeleton.ScaleX = unitTeam.direction == 1 ? -Math.Abs(skeleton.ScaleX) : Math.Abs(skeleton.ScaleX);
                var current = skeletonAnimation.state.GetCurrent(0);
                if (runAnimations.Length > 0 && (current is null || current.Animation.Name != runAnimations[0]))
                {
                    skeletonAnimation.state.ClearTrack(1);
                    PlayWithRandomPhase(runAnimations[0]);
                }
            }
            return true;
        }
        if (level.ShouldUnitCheer(this))
        {
            if (skeletonAnimation)
            {
                var current = skeletonAnimation.state.GetCurrent(0);
                if (current is null || current.Animation.Name != "Cheering")
                {
                    PlayWithRandomPhase("Cheering");
                }
            }
            SetDrag(staticDrag);
            return true;
        }
        if (level.ShouldUnitStandStill(this))
        {
            if (standAnimations.Length > 0)
            {
                PlayAnimation(standAnimations[0], true, 1f, 0, false);
            }
            SetDrag(staticDrag);
            return true;
        }
        return false;
    }

    private void PlayWithRandomPhase(string clip)
    {
        var entry = PlayAnimation(clip, true, 1f, 0, false);
        if (entry is not null)
        {
            entry.TrackTime = RandomPhase();
        }
    }

    /// <summary>
    /// Plays, queues or clears a clip. Queued (<paramref name="playAfter"/>): nothing when a different clip is
    /// already queued; else the clip goes after the current entry. Not queued: an empty name clears the track,
    /// and a clip that already plays at the same speed is left alone (null is returned).
    /// </summary>
    public TrackEntry? PlayAnimation(string animation, bool loop, float timeScale, int track, bool playAfter)
    {
        var skeleton = skeletonAnimation;
        if (!skeleton)
        {
            return null;
        }
        var state = skeleton.state;
        var current = state.GetCurrent(track);
        // The clip a unit keeps choosing frame after frame, already playing at this speed: matched before by
        // this very name (never an empty one), so nothing is compared or changed.
        if (!playAfter && current is not null && current.TimeScale == timeScale && IsMatched(track, current.Animation, animation))
        {
            return null;
        }
        return Play(state, current, animation, loop, timeScale, track, playAfter);
    }

    /// <summary><see cref="PlayAnimation"/> past its first question, kept apart so the usual answer stays short.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private TrackEntry? Play(AnimationState state, TrackEntry? current, string animation, bool loop, float timeScale, int track, bool playAfter)
    {
        if (playAfter)
        {
            if (current?.Next is { } queued && queued.Animation.Name != animation)
            {
                return null;
            }
            var added = state.AddAnimation(track, animation, loop, 0f);
            if (added is null)
            {
                return null;
            }
            var next = current?.Next ?? added;
            next.TimeScale = timeScale;
            return next;
        }
        if (string.IsNullOrEmpty(animation))
        {
            state.ClearTrack(track);
            return null;
        }
        if (current is null || !IsNamed(track, current.Animation, animation) || current.TimeScale != timeScale)
        {
            var entry = state.SetAnimation(track, animation, loop);
            if (entry is not null)
            {
                entry.TimeScale = timeScale;
            }
            return entry;
        }
        return null;
    }

    // A clip and a name found to match, per track (body and overlay): the same pair asked again (the clip a
    // unit keeps choosing every frame) is answered without comparing the text. Names of clips and of clip
    // lists never change.
    private Animation? matchedBodyClip;
    private string? matchedBodyName;
    private Animation? matchedOverlayClip;
    private string? matchedOverlayName;

    /// <summary>Whether the clip and the name are the pair last found to match on the track.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsMatched(int track, Animation clip, string name) =>
        track == 0 ? ReferenceEquals(clip, matchedBodyClip) && ReferenceEquals(name, matchedBodyName)
        : track == 1 && ReferenceEquals(clip, matchedOverlayClip) && ReferenceEquals(name, matchedOverlayName);

    /// <summary>Whether the clip playing on the track has the name.</summary>
    private bool IsNamed(int track, Animation clip, string name)
    {
        if (track == 0)
        {
            return IsNamed(clip, name, ref matchedBodyClip, ref matchedBodyName);
        }
        if (track == 1)
        {
            return IsNamed(clip, name, ref matchedOverlayClip, ref matchedOverlayName);
        }
        return clip.Name == name;
    }

    private static bool IsNamed(Animation clip, string name, ref Animation? matchedClip, ref string? matchedName)
    {
        if (ReferenceEquals(clip, matchedClip) && ReferenceEquals(name, matchedName))
        {
            return true;
        }
        if (clip.Name != name)
        {
            return false;
        }
        matchedClip = clip;
        matchedName = name;
        return true;
    }

    /// <summary>Damage and mining happen on named events of the skeleton's clips; footsteps and swings sound on "Sound".</summary>
    private void HandleAnimationEvent(TrackEntry entry, AnimationEvent e)
    {
        switch (e.Name)
        {
            case "Hit":
            case "hit":
                if (type == Type.GIANT || type == Type.GIANT_BOSS || type == Type.GIANT_LEADER)
                {
                    GroundSlam();
                }
                Hit();
                break;
            case "Mine":
                Mine();
                break;
            case "Sound":
                PlayEventSound(e);
                break;
        }
    }

    /// <summary>A giant's blow shakes the ground where it lands, further ahead for the bigger giants' reach.</summary>
    private void GroundSlam()
    {
        var reach = type == Type.GIANT_BOSS ? 1.9f : type == Type.GIANT_LEADER ? 1.7f : 1f;
        SoundManager.PlayRandomSound("GiantThump", transform.position, 0.6f, false, 100, SoundManager.MIXER_GROUP.DUCK1);
        var slam = AssetCache.GetEffect("GroundSlam");
        if (!slam)
        {
            return;
        }
        var position = transform.position;
        var x = position.x;
        var clip = skeletonAnimation ? skeletonAnimation.state.GetCurrent(0) : null;
        switch (clip?.Animation.Name)
        {
            case "Giant-Attack":
                x += directionFacing * reach * 1.8f;
                break;
            case "Giant-Attack2":
                x += directionFacing * reach * 2.2f;
                break;
            case "Giant-Stomp":
                // The stomp lands under the giant's own foot, whatever its size.
                x += directionFacing * 0.7f;
                break;
        }
        slam.transform.position = new Vector3(x, position.y, position.y);
    }

    /// <summary>
    /// A "Sound" event names its group in its text (line breaks from the clip editor dropped) and its volume
    /// in its number, 0 meaning full volume. "Step" is a footstep: it sounds on the grass, and giants add
    /// their own thud.
    /// </summary>
    private void PlayEventSound(AnimationEvent e)
    {
        var text = e.String;
        if (text is null)
        {
            return;
        }
        var volume = e.Float == 0f ? 1f : e.Float;
        var sound = SoundOf(text);
        var position = transform.position;
        if (sound == "Step")
        {
            if (type == Type.GIANT)
            {
                SoundManager.PlayRandomSound("FootstepGiant", position, volume, false, 255, SoundManager.MIXER_GROUP.DUCK3);
            }
            else if (type == Type.GIANT_BOSS || type == Type.GIANT_LEADER)
            {
                SoundManager.PlayRandomSound("FootstepBossGiant", position, volume, false, 255, SoundManager.MIXER_GROUP.DUCK1);
            }
            sound = "FootstepGrass";
        }
        SoundManager.PlayRandomSound(sound, position, volume, false, 200, SoundManager.MIXER_GROUP.DUCK2);
    }

    /// <summary>The event's text without line breaks: the text itself when it has none (the usual case), so footsteps allocate nothing.</summary>
    private static string SoundOf(string text) =>
        text.AsSpan().IndexOfAny('\n', '\r') < 0
            ? text
            : text.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);

    /// <summary>A swing of the pickaxe; miners dig gold on it.</summary>
    public virtual void Mine()
    {
    }

    /// <summary>The skeleton back to its setup pose.</summary>
    public virtual void SetToSetupPose()
    {
        if (skeletonAnimation)
        {
            skeletonAnimation.skeleton.SetToSetupPose();
        }
    }

    /// <summary>A fall clip plays on track 0 before 90 % of its end.</summary>
    public bool IsFalling() => EntryWith(0, ClipRole.Fall) is { } entry && entry.AnimationTime < 0.9f * entry.AnimationEnd;

    /// <summary>A run clip (with or without the shield) plays on track 0.</summary>
    public bool IsRunning() => EntryWith(0, ClipRole.Run | ClipRole.RunWhileBlocking) is not null;

    /// <summary>A stand clip plays on track 0.</summary>
    public bool IsInStandAnimation() => EntryWith(0, ClipRole.Stand) is not null;

    /// <summary>An idle clip plays on track 0 before 95 % of its end, or loops.</summary>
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
