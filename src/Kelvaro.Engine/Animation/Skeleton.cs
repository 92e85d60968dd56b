using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// A running pose made from <see cref="SkeletonData"/>: bones, slots with the attachments they show, the
/// skin, a tint and a scale (a negative <see cref="ScaleX"/> faces the skeleton the other way).
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;
    private readonly PoseRequest[] pendingPoses = new PoseRequest[MaxPendingPoses];
    private int pendingPoseCount;

    // The state whose quiet advance poses this skeleton: it hears of each change of which clips are
    // recorded, and in which order (not of their times).
    private AnimationState? planner;
    private float scaleX = 1f;
    private float scaleY = 1f;

    // Bone world places are worked out when one is read. worldStale: a local place or the scale changed
    // since the inputs of the last computation (done or pending) were taken; worldPending:
    // UpdateWorldTransform asked for places not computed yet. A bone or the scale that changes while an
    // update is pending first keeps its old values for that update, tagged with the update's number, so
    // every read sees the places as of the last UpdateWorldTransform, exactly as an eager update would have
    // left them, and places nobody reads are never computed.
    private bool worldStale = true;
    private bool worldPending;
    private int worldUpdate;
    private int scaleKeptFor;
    private float keptScaleX;
    private float keptScaleY;

    /// <summary>Clip poses recorded but not yet written to the bones; more distinct clips than this write them out.</summary>
    private const int MaxPendingPoses = 8;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        bones = new Bone[data.BoneArray.Length];
        foreach (var boneData in data.BoneArray)
        {
            // Parents come first in the data, so the parent bone already exists.
            bones[boneData.Index] = new Bone(this, boneData, boneData.Parent is null ? null : bones[boneData.Parent.Index]);
        }
        slots = new Slot[data.SlotArray.Length];
        foreach (var slotData in data.SlotArray)
        {
            slots[slotData.Index] = new Slot(slotData);
        }
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Every bone, each after its parent.</summary>
    public IReadOnlyList<Bone> Bones => bones;

    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>The name of the skin in use.</summary>
    public string Skin { get; private set; } = SkeletonData.DefaultSkin;

    /// <summary>Horizontal scale of the whole skeleton; negative mirrors it (the skeleton faces left).</summary>
    public float ScaleX
    {
        get => scaleX;
        set => SetScale(ref scaleX, value);
    }

    public float ScaleY
    {
        get => scaleY;
        set => SetScale(ref scaleY, value);
    }

    /// <summary>Tint of the whole skeleton.</summary>
    public Color Color { get; set; } = Color.white;

    public float R
    {
        get => Color.r;
        set => Color = new Color(value, Color.g, Color.b, Color.a);
    }

    public float G
    {
        get => Color.g;
        set => Color = new Color(Color.r, value, Color.b, Color.a);
    }

    public float B
    {
        get => Color.b;
        set => Color = new Color(Color.r, Color.g, value, Color.a);
    }

    public float A
    {
        get => Color.a;
        set => Color = new Color(Color.r, Color.g, Color.b, value);
    }

    public Bone? FindBone(string boneName)
    {
        var data = Data.FindBone(boneName);
        return data is null ? null : bones[data.Index];
    }

    public Slot? FindSlot(string slotName)
    {
        var data = Data.FindSlot(slotName);
        return data is null ? null : slots[data.Index];
    }

    /// <summary>
    /// Shows an attachment in a slot; null empties the slot. Throws <see cref="ArgumentException"/> for a
    /// slot the data does not have or an attachment the slot may not show.
    /// </summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"Slot not found: {slotName}", nameof(slotName));
        if (attachmentName is not null && !slot.Data.HasAttachment(attachmentName))
        {
            throw new ArgumentException($"Attachment not found: {attachmentName}, for slot: {slotName}", nameof(attachmentName));
        }
        slot.Attachment = attachmentName;
    }

    /// <summary>The attachment the slot shows now; null when the slot is empty or unknown.</summary>
    public string? GetAttachment(string slotName) => FindSlot(slotName)?.Attachment;

    /// <summary>Switches to a skin by name; throws <see cref="ArgumentException"/> for one the data does not list.</summary>
    public void SetSkin(string skinName)
    {
        if (!Data.HasSkin(skinName))
        {
            throw new ArgumentException($"Skin not found: {skinName}", nameof(skinName));
        }
        Skin = skinName;
    }

    /// <summary>Bones and slots back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in bones)
        {
            bone.SetToSetupPose();
        }
    }

    /// <summary>Every slot back to its setup attachment and tint.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var slot in slots)
        {
            slot.SetToSetupPose();
        }
    }

    /// <summary>
    /// Computes every bone's place in skeleton space from the local places and the scale. The work is done
    /// when a place is first read, from the values as they are now, and not at all while nothing that goes
    /// into it has changed or nothing reads it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void UpdateWorldTransform()
    {
        if (worldStale)
        {
            // A new update: what bones kept for the one before it is no longer wanted.
            worldStale = false;
            worldPending = true;
            // 0 tags nothing kept.
            worldUpdate = worldUpdate == int.MaxValue ? 1 : worldUpdate + 1;
        }
    }

    /// <summary>Brings the bone world places up to the last <see cref="UpdateWorldTransform"/>.</summary>
    internal void EnsureWorld()
    {
        if (worldPending)
        {
            ComputeWorld();
        }
    }

    /// <summary>
    /// A bone's local place is about to change: while an update is pending it keeps its present values for
    /// it. Returns the number the bone tags what it keeps with, or 0 when nothing needs keeping.
    /// </summary>
    internal int LocalPlaceChanging()
    {
        worldStale = true;
        return worldPending ? worldUpdate : 0;
    }

    /// <summary>
    /// Sets the scale: a value equal bit for bit changes nothing (0 and -0 differ: they mirror differently);
    /// any other is kept from a pending update, which computes with the old values.
    /// </summary>
    private void SetScale(ref float field, float value)
    {
        if (BitConverter.SingleToInt32Bits(field) == BitConverter.SingleToInt32Bits(value))
        {
            return;
        }
        worldStale = true;
        if (worldPending && scaleKeptFor != worldUpdate)
        {
            keptScaleX = scaleX;
            keptScaleY = scaleY;
            scaleKeptFor = worldUpdate;
        }
        field = value;
    }

    /// <summary>
    /// Records that a clip poses its bones at a time; the bones take it when their pose is read. A clip
    /// overwrites every bone of an earlier request whose bones it all poses too (its own earlier request
    /// among them), so that request is dropped, and a clip without bones changes nothing: the order of what
    /// is left gives each bone the clip that posed it last, as posing eagerly would.
    /// </summary>
    internal void RequestPose(Animation animation, float time, bool loop)
    {
        if (!animation.HasBones)
        {
            return;
        }
        var count = pendingPoseCount;
        if (count > 0 && ReferenceEquals(pendingPoses[count - 1].Animation, animation))
        {
            // The clip posed last poses again (one track playing): what it covered went when it came.
            Put(count - 1, animation, time, loop);
            return;
        }
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (pendingPoses[i].Animation!.IsCoveredBy(animation))
            {
                continue;
            }
            if (kept != i)
            {
                pendingPoses[kept] = pendingPoses[i];
            }
            kept++;
        }
        count = kept;
        LayoutChanged();
        if (count == MaxPendingPoses)
        {
            pendingPoseCount = count;
            EnsurePosed();
            count = 0;
        }
        Put(count, animation, time, loop);
        pendingPoseCount = count + 1;
    }

    /// <summary>Clip poses recorded and not yet written to the bones.</summary>
    internal int PendingPoseCount => pendingPoseCount;

    /// <summary>The state whose quiet advance poses this skeleton: told whenever the clips recorded, or their order, change.</summary>
    internal void BindPlanner(AnimationState state) => planner = state;

    private void LayoutChanged() => planner?.QuietInputsChanged();

    /// <summary>
    /// Poses the clip again in place when the recorded request at that index is for it, writing only the
    /// time and the loop; false, changing nothing, when it is for another clip or there is none.
    /// </summary>
    internal bool TryRepose(int index, Animation animation, float time, bool loop)
    {
        if (!Records(index, animation))
        {
            return false;
        }
        Repose(pendingPoses, index, time, loop);
        return true;
    }

    /// <summary>True when the recorded request at that index is for the clip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Records(int index, Animation animation) =>
        (uint)index < (uint)pendingPoseCount && ReferenceEquals(pendingPoses[index].Animation, animation);

    /// <summary>The recorded requests, for <see cref="Repose"/> without reading the skeleton.</summary>
    internal PoseRequest[] PendingPoses => pendingPoses;

    /// <summary>Writes a new time and loop into a skeleton's recorded request at that index (one <see cref="Records"/> found for its clip).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Repose(PoseRequest[] poses, int index, float time, bool loop)
    {
        ref var request = ref poses[index];
        request.Time = time;
        request.Loop = loop;
    }

    // A slot past the count keeps the clip it last held, so the clip asked for again (the usual case, frame
    // after frame) is not written again: only the time and the loop change.
    private void Put(int index, Animation animation, float time, bool loop)
    {
        ref var request = ref pendingPoses[index];
        if (!ReferenceEquals(request.Animation, animation))
        {
            request.Animation = animation;
        }
        request.Time = time;
        request.Loop = loop;
    }

    /// <summary>Writes the recorded clip poses to the bones, oldest first.</summary>
    internal void EnsurePosed()
    {
        var count = pendingPoseCount;
        if (count == 0)
        {
            return;
        }
        pendingPoseCount = 0;
        LayoutChanged();
        for (var i = 0; i < count; i++)
        {
            var request = pendingPoses[i];
            request.Animation!.PoseBones(bones, request.Time, request.Loop);
        }
    }

    /// <summary>The pending update, from the values each bone and the scale had when it was asked for.</summary>
    private void ComputeWorld()
    {
        worldPending = false;
        var update = worldUpdate;
        var kept = scaleKeptFor == update;
        var x = kept ? keptScaleX : scaleX;
        var y = kept ? keptScaleY : scaleY;
        foreach (var bone in bones)
        {
            bone.UpdateWorld(x, y, update);
        }
    }

    internal struct PoseRequest
    {
        public Animation? Animation;
        public float Time;
        public bool Loop;
    }
}
