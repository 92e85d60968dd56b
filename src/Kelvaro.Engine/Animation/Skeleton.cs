namespace Kelvaro.Engine;

/// <summary>
/// A running pose made from <see cref="SkeletonData"/>: bones, slots with the attachments they show, the
/// skin, a tint and a scale (a negative <see cref="ScaleX"/> faces the skeleton the other way).
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        bones = new Bone[data.BoneArray.Length];
        foreach (var boneData in data.BoneArray)
        {
            // Parents come first in the data, so the parent bone already exists.
            bones[boneData.Index] = new Bone(boneData, boneData.Parent is null ? null : bones[boneData.Parent.Index]);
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
    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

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

    internal Bone[] BoneArray => bones;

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

    /// <summary>Computes every bone's place in skeleton space from the local places and the scale.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in bones)
        {
            bone.UpdateWorld(ScaleX, ScaleY);
        }
    }
}
