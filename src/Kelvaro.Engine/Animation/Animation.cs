namespace Kelvaro.Engine;

/// <summary>
/// A clip of skeleton data: how long it lasts, the bones it moves and its timed events. No key frames are
/// kept; applying a clip records on each of its bones which clip posed it and at what time.
/// </summary>
public sealed class Animation
{
    /// <summary>The clip an empty track entry plays: no bones, no events, no length.</summary>
    internal static readonly Animation Empty = new("<empty>", 0f, Array.Empty<string>(), Array.Empty<int>(), Array.Empty<AnimationEvent>());

    private readonly string[] boneNames;
    private readonly int[] boneIndices;
    private readonly AnimationEvent[] events;

    internal Animation(string name, float duration, string[] boneNames, int[] boneIndices, AnimationEvent[] events)
    {
        Name = name;
        Duration = duration;
        this.boneNames = boneNames;
        this.boneIndices = boneIndices;
        this.events = events;
        boneMask = MaskOf(boneIndices);
        HasBones = boneIndices.Length > 0;
    }

    // One bit per bone index this clip poses, for asking whether another clip poses all of its bones.
    private readonly ulong[] boneMask;

    public string Name { get; }

    /// <summary>Length of one pass in seconds.</summary>
    public float Duration { get; }

    /// <summary>The timed keys, sorted by time (keys at the same time keep their data order).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Names of the bones this clip moves, in data order.</summary>
    public IReadOnlyList<string> Bones => boneNames;

    internal AnimationEvent[] EventArray => events;

    internal int[] BoneIndices => boneIndices;

    /// <summary>True when this clip poses any bone (a clip without bones leaves the pose as it is).</summary>
    internal bool HasBones { get; }

    /// <summary>True when the other clip poses every bone this one poses.</summary>
    internal bool IsCoveredBy(Animation other)
    {
        var mine = boneMask;
        var theirs = other.boneMask;
        for (var i = 0; i < mine.Length; i++)
        {
            var covering = i < theirs.Length ? theirs[i] : 0UL;
            if ((mine[i] & ~covering) != 0UL)
            {
                return false;
            }
        }
        return true;
    }

    private static ulong[] MaskOf(int[] indices)
    {
        var words = 0;
        foreach (var index in indices)
        {
            words = System.Math.Max(words, (index >> 6) + 1);
        }
        var mask = new ulong[words];
        foreach (var index in indices)
        {
            mask[index >> 6] |= 1UL << (index & 63);
        }
        return mask;
    }

    /// <summary>True when this clip moves the named bone.</summary>
    public bool AnimatesBone(string boneName) => Array.IndexOf(boneNames, boneName) >= 0;

    /// <summary>
    /// Poses the skeleton's bones at a time in this clip without firing any event: a looping clip wraps the
    /// time into one pass, any other holds its end.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, bool loop) => skeleton.RequestPose(this, time, loop);

    /// <summary>Records this clip at a time on each of its bones (what <see cref="Apply"/> asks the skeleton to do).</summary>
    internal void PoseBones(Bone[] bones, float time, bool loop)
    {
        var poseTime = ClipTime(time, loop);
        foreach (var index in boneIndices)
        {
            if (index < bones.Length)
            {
                bones[index].Pose(this, poseTime);
            }
        }
    }

    /// <summary>Where in one pass a time falls: wrapped for a looping clip, clamped to [0, end] otherwise.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal float ClipTime(float time, bool loop)
    {
        if (loop)
        {
            if (Duration <= 0f)
            {
                return 0f;
            }
            var wrapped = time % Duration;
            return wrapped < 0f ? wrapped + Duration : wrapped;
        }
        return time < 0f ? 0f : time > Duration ? Duration : time;
    }

    public override string ToString() => Name;
}
