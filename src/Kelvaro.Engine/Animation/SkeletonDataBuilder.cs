using System.Globalization;

namespace Kelvaro.Engine;

/// <summary>
/// Builds <see cref="SkeletonData"/> in code, the same way the content reader does. Problems are named by
/// the field path they would have in a content file ("bones.hand.parent", "clips.Attack.events[1]"):
/// <see cref="Build()"/> throws on any, <see cref="Build(IList{string})"/> lists them and keeps what it can.
/// <code>
/// var data = new SkeletonDataBuilder("soldier")
///     .Bone("root").Bone("hand", "root", 0.3f, 1.1f)
///     .Slot("helm", "helm0", "helm0", "helm1")
///     .Clip("Attack", 0.8f, "hand").Event(0.36f, "Hit")
///     .Build();
/// </code>
/// </summary>
public sealed class SkeletonDataBuilder
{
    private readonly string name;
    private readonly List<BoneEntry> bones = new();
    private readonly List<SlotEntry> slots = new();
    private readonly List<string> skins = new() { SkeletonData.DefaultSkin };
    private readonly List<ClipEntry> clips = new();

    public SkeletonDataBuilder(string name)
    {
        this.name = name;
    }

    /// <summary>Adds a bone; a null parent makes it a top-level bone. Parents may be added after their children.</summary>
    public SkeletonDataBuilder Bone(string boneName, string? parent = null, float x = 0f, float y = 0f, float rotation = 0f)
    {
        bones.Add(new BoneEntry(boneName, parent, x, y, rotation));
        return this;
    }

    /// <summary>Adds a slot that starts showing <paramref name="setupAttachment"/> (null: empty) and may show the listed attachments.</summary>
    public SkeletonDataBuilder Slot(string slotName, string? setupAttachment, params string[] attachments) =>
        Slot(slotName, setupAttachment, attachments, Color.white);

    /// <summary>Adds a slot with a setup tint.</summary>
    public SkeletonDataBuilder Slot(string slotName, string? setupAttachment, string[] attachments, Color color)
    {
        slots.Add(new SlotEntry(slotName, setupAttachment, attachments, color));
        return this;
    }

    /// <summary>Adds a skin name ("default" is always there).</summary>
    public SkeletonDataBuilder Skin(string skinName)
    {
        if (!skins.Contains(skinName))
        {
            skins.Add(skinName);
        }
        return this;
    }

    /// <summary>Adds a clip of the given length that moves the named bones; <see cref="Event"/> adds keys to it.</summary>
    public SkeletonDataBuilder Clip(string clipName, float duration, params string[] boneNames)
    {
        clips.Add(new ClipEntry(clipName, duration, boneNames));
        return this;
    }

    /// <summary>Adds a timed key to the clip added last.</summary>
    public SkeletonDataBuilder Event(float time, string eventName, string? text = null, float number = 0f, int integer = 0)
    {
        if (clips.Count == 0)
        {
            throw new InvalidOperationException("Add a clip before its events");
        }
        clips[^1].Events.Add(new AnimationEvent(time, eventName, text, number, integer));
        return this;
    }

    /// <summary>Builds the data; throws <see cref="InvalidOperationException"/> naming every problem found.</summary>
    public SkeletonData Build()
    {
        var errors = new List<string>();
        var data = Build(errors);
        if (errors.Count > 0)
        {
            throw new InvalidOperationException($"Skeleton '{name}': " + string.Join("; ", errors));
        }
        return data;
    }

    /// <summary>
    /// Builds the data, adding each problem to <paramref name="errors"/> and keeping what it can: a bone with an
    /// unknown parent becomes top-level, a negative length becomes 0, an unknown bone or a key outside its
    /// clip is left out.
    /// </summary>
    public SkeletonData Build(IList<string> errors)
    {
        var boneArray = BuildBones(errors);
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var bone in boneArray)
        {
            boneIndex[bone.Name] = bone.Index;
        }
        return new SkeletonData(name, boneArray, BuildSlots(errors), skins.ToArray(), BuildClips(boneIndex, errors));
    }

    /// <summary>Orders the bones so every parent comes before its children, keeping data order otherwise.</summary>
    private BoneData[] BuildBones(IList<string> errors)
    {
        var unique = new List<BoneEntry>();
        var parentOf = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var entry in bones)
        {
            if (!parentOf.TryAdd(entry.Name, entry.Parent))
            {
                errors.Add($"bones.{entry.Name}: defined twice");
                continue;
            }
            unique.Add(entry);
        }
        foreach (var entry in unique)
        {
            if (entry.Parent is not null && !parentOf.ContainsKey(entry.Parent))
            {
                errors.Add($"bones.{entry.Name}.parent: unknown bone '{entry.Parent}'");
                parentOf[entry.Name] = null;
            }
        }
        var placed = new Dictionary<string, BoneData>(StringComparer.Ordinal);
        var ordered = new List<BoneData>();
        while (ordered.Count < unique.Count)
        {
            var progress = false;
            foreach (var entry in unique)
            {
                var parentName = parentOf[entry.Name];
                BoneData? parent = null;
                if (placed.ContainsKey(entry.Name) || (parentName is not null && !placed.TryGetValue(parentName, out parent)))
                {
                    continue;
                }
                var bone = new BoneData(ordered.Count, entry.Name, parent, entry.X, entry.Y, entry.Rotation);
                placed[entry.Name] = bone;
                ordered.Add(bone);
                progress = true;
            }
            if (!progress)
            {
                // Only bones whose parents hang from each other are left: cut the loop at the first one.
                var cut = unique.First(e => !placed.ContainsKey(e.Name));
                errors.Add($"bones.{cut.Name}.parent: the parents of '{cut.Name}' form a loop");
                parentOf[cut.Name] = null;
            }
        }
        return ordered.ToArray();
    }

    private SlotData[] BuildSlots(IList<string> errors)
    {
        var result = new List<SlotData>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in slots)
        {
            if (!seen.Add(entry.Name))
            {
                errors.Add($"slots.{entry.Name}: defined twice");
                continue;
            }
            var attachments = entry.Attachments.Distinct(StringComparer.Ordinal).ToList();
            if (entry.Setup is not null && !attachments.Contains(entry.Setup))
            {
                // Still shown, so a typo in the list does not leave the slot empty.
                errors.Add($"slots.{entry.Name}.setup: '{entry.Setup}' is not among the slot's attachments");
                attachments.Insert(0, entry.Setup);
            }
            result.Add(new SlotData(result.Count, entry.Name, entry.Setup, attachments.ToArray(), entry.Color));
        }
        return result.ToArray();
    }

    private List<Animation> BuildClips(Dictionary<string, int> boneIndex, IList<string> errors)
    {
        var result = new List<Animation>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in clips)
        {
            var path = "clips." + entry.Name;
            if (!seen.Add(entry.Name))
            {
                errors.Add($"{path}: defined twice");
                continue;
            }
            var duration = entry.Duration;
            if (!(duration >= 0f) || float.IsInfinity(duration))
            {
                errors.Add($"{path}.duration: {Number(duration)} is not a length in seconds");
                duration = 0f;
            }
            var names = new List<string>();
            var indices = new List<int>();
            for (var i = 0; i < entry.Bones.Length; i++)
            {
                if (boneIndex.TryGetValue(entry.Bones[i], out var index))
                {
                    names.Add(entry.Bones[i]);
                    indices.Add(index);
                }
                else
                {
                    errors.Add($"{path}.bones[{i}]: unknown bone '{entry.Bones[i]}'");
                }
            }
            var events = new List<AnimationEvent>();
            for (var i = 0; i < entry.Events.Count; i++)
            {
                var key = entry.Events[i];
                if (!(key.Time >= 0f && key.Time <= duration))
                {
                    errors.Add($"{path}.events[{i}]: time {Number(key.Time)} is outside the clip (0 to {Number(duration)})");
                }
                else if (string.IsNullOrEmpty(key.Name))
                {
                    errors.Add($"{path}.events[{i}]: the event has no name");
                }
                else
                {
                    events.Add(key);
                }
            }
            // Stable, so keys at the same time fire in data order.
            var sorted = events.OrderBy(e => e.Time).ToArray();
            result.Add(new Animation(entry.Name, duration, names.ToArray(), indices.ToArray(), sorted));
        }
        return result;
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed record BoneEntry(string Name, string? Parent, float X, float Y, float Rotation);

    private sealed record SlotEntry(string Name, string? Setup, string[] Attachments, Color Color);

    private sealed record ClipEntry(string Name, float Duration, string[] Bones)
    {
        public List<AnimationEvent> Events { get; } = new();
    }
}
