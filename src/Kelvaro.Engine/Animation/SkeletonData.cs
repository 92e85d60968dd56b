namespace Kelvaro.Engine;

/// <summary>
/// Shared, read-only setup of a skeleton: bones (parents first), slots with their attachments, skin names
/// and clips. Loaded from a content file of kind "Skeleton" or built in code with <see cref="SkeletonDataBuilder"/>.
/// Every <see cref="Skeleton"/> made from it starts from this setup.
/// </summary>
public sealed class SkeletonData : Asset
{
    /// <summary>The skin every skeleton has, whether or not the data lists it.</summary>
    public const string DefaultSkin = "default";

    private readonly BoneData[] bones;
    private readonly SlotData[] slots;
    private readonly string[] skins;
    private readonly List<Animation> animations;
    private readonly Dictionary<string, BoneData> bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> slotsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Animation> animationsByName = new(StringComparer.Ordinal);

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, string[] skins, List<Animation> animations)
    {
        this.name = name;
        this.bones = bones;
        this.slots = slots;
        this.skins = skins;
        this.animations = animations;
        foreach (var bone in bones)
        {
            bonesByName[bone.Name] = bone;
        }
        foreach (var slot in slots)
        {
            slotsByName[slot.Name] = slot;
        }
        foreach (var animation in animations)
        {
            animationsByName[animation.Name] = animation;
        }
    }

    /// <summary>Every bone, each after its parent.</summary>
    public IReadOnlyList<BoneData> Bones => bones;

    public IReadOnlyList<SlotData> Slots => slots;

    /// <summary>Skin names, <see cref="DefaultSkin"/> first.</summary>
    public IReadOnlyList<string> Skins => skins;

    /// <summary>Every clip, in data order; clips made with <see cref="CreateClipFromBones"/> come last.</summary>
    public IReadOnlyList<Animation> Animations => animations;

    internal BoneData[] BoneArray => bones;

    internal SlotData[] SlotArray => slots;

    public BoneData? FindBone(string boneName) => bonesByName.GetValueOrDefault(boneName);

    public SlotData? FindSlot(string slotName) => slotsByName.GetValueOrDefault(slotName);

    /// <summary>Counts the changes to the clips by name (a clip made from another's bones may replace one).</summary>
    internal int ClipsVersion { get; private set; }

    /// <summary>The clip of that name, or null.</summary>
    public Animation? FindAnimation(string animationName) => animationsByName.GetValueOrDefault(animationName);

    public bool HasSkin(string skinName) => Array.IndexOf(skins, skinName) >= 0;

    /// <summary>
    /// Makes a clip as long as <paramref name="source"/> that moves only the bones the filter accepts and has
    /// no events (an arms-only run clip to play over another clip on a higher track). It joins this data
    /// under the new name, replacing a clip of that name, so every skeleton of the data can play it by name.
    /// </summary>
    public Animation CreateClipFromBones(string newName, Animation source, Func<string, bool> boneFilter)
    {
        var names = new List<string>();
        var indices = new List<int>();
        for (var i = 0; i < source.Bones.Count; i++)
        {
            if (boneFilter(source.Bones[i]))
            {
                names.Add(source.Bones[i]);
                indices.Add(source.BoneIndices[i]);
            }
        }
        var clip = new Animation(newName, source.Duration, names.ToArray(), indices.ToArray(), Array.Empty<AnimationEvent>());
        var existing = animations.FindIndex(a => a.Name == newName);
        if (existing >= 0)
        {
            animations[existing] = clip;
        }
        else
        {
            animations.Add(clip);
        }
        animationsByName[newName] = clip;
        ClipsVersion++;
        return clip;
    }
}
