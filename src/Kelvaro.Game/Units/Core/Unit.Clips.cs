using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// Choosing the body clip each frame on track 0 (run, stand or idle), the end-of-game pose, and playing
/// clips, with the clip a unit keeps choosing matched once by name.
/// </summary>
public partial class Unit
{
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
    protected bool IsNamed(int track, Animation clip, string name)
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
}
