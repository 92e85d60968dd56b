using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// The skeleton's placement under the unit: flipped to the facing, scaled for the unit's height and drawn at
/// its depth, with what the last presentation left remembered so an unmoved unit writes nothing. It runs
/// headless too: the hand point projectiles leave from reads the skeleton object's scale written here.
/// </summary>
public partial class Unit
{
    /// <summary>
    /// The skeleton flipped to the facing, scaled for the unit's height and drawn at its depth. The usual
    /// frame, with the presentation kept (see below) and the facing as it was, makes no call but the last:
    /// none at all when the unit did not move.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void PresentSkeleton()
    {
        var animation = skeletonAnimation;
        var renderer = skeletonRenderer;
        // A kept presentation is of a live skeleton built by its component; the objects may have died since.
        if (ReferenceEquals(animation, presentedBy) && animation && renderer && animation.BuiltSkeleton is { } skeleton)
        {
            var scaleX = skeleton.ScaleX;
            var drawn = renderer.transform;
            if (Bits(FacingScale(scaleX)) == Bits(scaleX) && ReferenceEquals(drawn, presentedOn) && drawn.LocalChangeStamp == presentedStamp
                && SameOriginalScale())
            {
                var unit = transform;
                if (unit.LocalChangeStamp == presentedUnitStamp)
                {
                    return;
                }
                var place = unit.localPosition;
                if (((Bits(place.y) ^ presentedHeight) | (Bits(place.z) ^ presentedUnitDepth)) == 0)
                {
                    PresentMovedAlong(unit, place.x, animation, renderer, drawn);
                }
                else
                {
                    PresentInFull(unit, animation, renderer, drawn);
                }
                return;
            }
        }
        PresentSkeletonFully();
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
            RememberPresentation(unit, animation, scaled, drawn);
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
    private void RememberPresentation(Transform unit, SkeletonAnimation animation, Transform scaled, Transform drawn)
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
        presentedStamp = drawn.LocalChangeStamp;
        presentedUnitStamp = unit.LocalChangeStamp;
        presentedHeight = Bits(place.y);
        presentedUnitDepth = Bits(place.z);
        presentedOriginalScale = originalScale;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
