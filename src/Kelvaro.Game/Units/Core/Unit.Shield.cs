using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// The shield overlay on track 1: raised while the unit blocks, lowered clip by clip after it.
/// </summary>
public partial class Unit
{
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
}
