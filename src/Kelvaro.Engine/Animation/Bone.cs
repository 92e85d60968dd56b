namespace Kelvaro.Engine;

/// <summary>
/// One bone of a running skeleton: a local place that code may change, and the place in skeleton space that
/// <see cref="Skeleton.UpdateWorldTransform"/> computes from it. The skeleton works the world places out
/// when one is read, from the local places as they were at the last UpdateWorldTransform, so a read gives
/// the same value an eager update would have given; likewise the clips' poses are recorded when read.
/// </summary>
public sealed class Bone
{
    private readonly Skeleton skeleton;
    private float x;
    private float y;
    private float rotation;
    private float worldX;
    private float worldY;
    private float worldRotation;

    // The place in unmirrored skeleton space, which children build on.
    private float unscaledX;
    private float unscaledY;
    private float unscaledRotation;

    // The turn of the parent's rotation, kept with the rotation it was worked out for: most updates leave
    // the parent's rotation as it was, and the same rotation gives the same cosine and sine.
    private float turnFor;
    private float turnCos;
    private float turnSin;
    private bool hasTurn;
    private Animation? posedBy;
    private float poseTime;

    // The local places a pending update of the skeleton computes with, kept when they changed after it was
    // asked for; keptFor is that update's number (0: none kept).
    private int keptFor;
    private float keptX;
    private float keptY;
    private float keptRotation;

    internal Bone(Skeleton skeleton, BoneData data, Bone? parent)
    {
        this.skeleton = skeleton;
        Data = data;
        Parent = parent;
        x = data.X;
        y = data.Y;
        rotation = data.Rotation;
    }

    public BoneData Data { get; }

    public string Name => Data.Name;

    public Bone? Parent { get; }

    /// <summary>Position in the parent's space.</summary>
    public float X
    {
        get => x;
        set => SetPlace(ref x, value);
    }

    public float Y
    {
        get => y;
        set => SetPlace(ref y, value);
    }

    /// <summary>Rotation relative to the parent, in degrees (counter-clockwise).</summary>
    public float Rotation
    {
        get => rotation;
        set => SetPlace(ref rotation, value);
    }

    /// <summary>Position in skeleton space, after the skeleton's scale: x is mirrored when ScaleX is negative.</summary>
    public float WorldX
    {
        get
        {
            skeleton.EnsureWorld();
            return worldX;
        }
    }

    public float WorldY
    {
        get
        {
            skeleton.EnsureWorld();
            return worldY;
        }
    }

    /// <summary>Rotation in skeleton space in degrees, mirrored with the skeleton.</summary>
    public float WorldRotation
    {
        get
        {
            skeleton.EnsureWorld();
            return worldRotation;
        }
    }

    /// <summary>The clip that posed this bone last (null in the setup pose).</summary>
    public Animation? PosedBy
    {
        get
        {
            skeleton.EnsurePosed();
            return posedBy;
        }
    }

    /// <summary>The time within one pass of <see cref="PosedBy"/> the bone was posed at.</summary>
    public float PoseTime
    {
        get
        {
            skeleton.EnsurePosed();
            return poseTime;
        }
    }

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        // Poses asked for earlier land first, so this one wins as it would have eagerly.
        skeleton.EnsurePosed();
        posedBy = null;
        poseTime = 0f;
    }

    /// <summary>
    /// Sets a local place: a value equal bit for bit changes nothing; before any other the bone keeps its
    /// places for an update of the skeleton still pending, once per update.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void SetPlace(ref float field, float value)
    {
        if (BitConverter.SingleToInt32Bits(field) == BitConverter.SingleToInt32Bits(value))
        {
            return;
        }
        var update = skeleton.LocalPlaceChanging();
        if (update != 0 && keptFor != update)
        {
            keptX = x;
            keptY = y;
            keptRotation = rotation;
            keptFor = update;
        }
        field = value;
    }

    internal void Pose(Animation animation, float time)
    {
        posedBy = animation;
        poseTime = time;
    }

    /// <summary>
    /// Places the bone from its parent's place (parents are updated first). The chain is built unmirrored
    /// and scaled at the end, so a flipped skeleton is the exact mirror image of the unflipped one.
    /// </summary>
    internal void UpdateWorld(float scaleX, float scaleY, int update)
    {
        // The local places the update was asked with: kept ones if the bone changed since.
        var kept = keptFor == update;
        var x = kept ? keptX : this.x;
        var y = kept ? keptY : this.y;
        var rotation = kept ? keptRotation : this.rotation;
        if (Parent is null)
        {
            unscaledX = x;
            unscaledY = y;
            unscaledRotation = rotation;
        }
        else
        {
            var parentRotation = Parent.unscaledRotation;
            if (!hasTurn || BitConverter.SingleToInt32Bits(parentRotation) != BitConverter.SingleToInt32Bits(turnFor))
            {
                var radians = parentRotation * Mathf.Deg2Rad;
                turnCos = MathF.Cos(radians);
                turnSin = MathF.Sin(radians);
                turnFor = parentRotation;
                hasTurn = true;
            }
            var cos = turnCos;
            var sin = turnSin;
            unscaledX = Parent.unscaledX + x * cos - y * sin;
            unscaledY = Parent.unscaledY + x * sin + y * cos;
            unscaledRotation = Parent.unscaledRotation + rotation;
        }
        worldX = unscaledX * scaleX;
        worldY = unscaledY * scaleY;
        var turned = scaleX < 0f ? 180f - unscaledRotation : unscaledRotation;
        worldRotation = scaleY < 0f ? -turned : turned;
    }

    public override string ToString() => Name;
}
