namespace Kelvaro.Engine;

/// <summary>
/// One bone of a running skeleton: a local place that code may change, and the place in skeleton space that
/// <see cref="Skeleton.UpdateWorldTransform"/> computes from it.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public string Name => Data.Name;

    public Bone? Parent { get; }

    /// <summary>Position in the parent's space.</summary>
    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Rotation relative to the parent, in degrees (counter-clockwise).</summary>
    public float Rotation { get; set; }

    /// <summary>Position in skeleton space, after the skeleton's scale: x is mirrored when ScaleX is negative.</summary>
    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    /// <summary>Rotation in skeleton space in degrees, mirrored with the skeleton.</summary>
    public float WorldRotation { get; private set; }

    /// <summary>The clip that posed this bone last (null in the setup pose).</summary>
    public Animation? PosedBy { get; private set; }

    /// <summary>The time within one pass of <see cref="PosedBy"/> the bone was posed at.</summary>
    public float PoseTime { get; private set; }

    /// <summary>Rotation in unmirrored skeleton space, which children build on.</summary>
    internal float UnscaledRotation { get; private set; }

    internal float UnscaledX { get; private set; }

    internal float UnscaledY { get; private set; }

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        PosedBy = null;
        PoseTime = 0f;
    }

    internal void Pose(Animation animation, float time)
    {
        PosedBy = animation;
        PoseTime = time;
    }

    /// <summary>
    /// Places the bone from its parent's place (parents are updated first). The chain is built unmirrored
    /// and scaled at the end, so a flipped skeleton is the exact mirror image of the unflipped one.
    /// </summary>
    internal void UpdateWorld(float scaleX, float scaleY)
    {
        if (Parent is null)
        {
            UnscaledX = X;
            UnscaledY = Y;
            UnscaledRotation = Rotation;
        }
        else
        {
            var radians = Parent.UnscaledRotation * Mathf.Deg2Rad;
            var cos = MathF.Cos(radians);
            var sin = MathF.Sin(radians);
            UnscaledX = Parent.UnscaledX + X * cos - Y * sin;
            UnscaledY = Parent.UnscaledY + X * sin + Y * cos;
            UnscaledRotation = Parent.UnscaledRotation + Rotation;
        }
        WorldX = UnscaledX * scaleX;
        WorldY = UnscaledY * scaleY;
        var rotation = scaleX < 0f ? 180f - UnscaledRotation : UnscaledRotation;
        WorldRotation = scaleY < 0f ? -rotation : rotation;
    }

    public override string ToString() => Name;
}
