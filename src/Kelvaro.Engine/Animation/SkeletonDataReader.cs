/*
 * Turns the JSON of a skeleton file into one SkeletonData asset. Register puts Read into
 * AssetReaders when the module loads; Read then hands each top-level section to its own method,
 * and those fill a single SkeletonDataBuilder. Checking is split in two: the helpers at the bottom
 * judge only the JSON shape (object, number, string, list), while the builder's Build judges
 * meaning, such as unknown parents, duplicates and event times. Both append to the same errors
 * list, so a bad value costs a message and a fallback, not the whole skeleton.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Reads content files of kind "Skeleton" into <see cref="SkeletonData"/>:
/// <code>
/// { "kind": "Skeleton",
///   "bones": { "root": [0, 0], "hand": { "parent": "root", "x": 0.3, "y": 1.1, "rotation": 0 } },
///   "slots": { "helm": { "setup": "upgrades/helm0", "attachments": ["upgrades/helm0", "upgrades/helm1"] } },
///   "skins": ["default", "enemy"],
///   "clips": { "Attack": { "duration": 0.8, "bones": ["hand"], "events": [[0.36, "Hit"], [0.3, "Sound", "Swing", 0.8]] } } }
/// </code>
/// A bone given as [x, y], or without a parent, hangs from the bone named "root" (the root itself from
/// nothing). An event is [time, name, text?, number?]; its integer payload is the number without its
/// fraction. Problems are reported by field path and the rest is still read.
/// </summary>
internal static class SkeletonDataReader
{
    internal const string Kind = "Skeleton";

    /// <summary>
    /// Matched by exact, case-sensitive name. It serves as the implied parent only if the file
    /// defines a bone of that name.
    /// </summary>
    private const string RootBone = "root";

    /// <summary>Registers the reader as soon as the engine assembly loads, before any content is read.</summary>
#pragma warning disable CA2255 // The engine must know its asset kinds before any host reads content; nothing else guarantees that.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => AssetReaders.Register(Kind, Read);

    /// <summary>
    /// Expects root to be a JSON object, since EnumerateObject throws on any other kind.
    /// </summary>
    internal static IEnumerable<Asset> Read(string path, JsonElement root, IList<string> errors)
    {
        var slash = path.LastIndexOf('/');
        // The asset is named after the last path segment: "units/soldier" gives "soldier", and a
        // path without a slash is used whole.
        var builder = new SkeletonDataBuilder(slash >= 0 ? path[(slash + 1)..] : path);
        // Sections may come in any order, because the builder stores names as plain strings and
        // resolves them only in Build. Clips can therefore precede the bones they move.
        foreach (var field in root.EnumerateObject())
        {
            switch (field.Name)
            {
                // Accepted without a look at its value, so that it does not fall through to the
                // unknown-field error.
                case "kind":
                    break;
                case "bones":
                    ReadBones(builder, field.Value, errors);
                    break;
                case "slots":
                    ReadSlots(builder, field.Value, errors);
                    break;
                case "skins":
                    foreach (var skin in Strings(field.Value, "skins", errors))
                    {
                        // Listing "default" or repeating a skin does no harm: the builder starts
                        // with "default" and ignores names it already has.
                        builder.Skin(skin);
                    }
                    break;
                case "clips":
                    ReadClips(builder, field.Value, errors);
                    break;
                default:
                    errors.Add($"{field.Name}: unknown field");
                    break;
            }
        }
        // This overload lists problems in errors and keeps what it can; the one without arguments
        // would throw on the first bad file.
        var data = builder.Build(errors);
        data.path = path;
        return new Asset[] { data };
    }

    private static void ReadBones(SkeletonDataBuilder builder, JsonElement bones, IList<string> errors)
    {
        if (!IsObject(bones, "bones", errors))
        {
            return;
        }
        // Looked up before the loop, so "root" may be defined after the bones that hang from it.
        // Without this check, a file with no "root" would get an unknown-parent error for each
        // bone that names no parent.
        var hasRoot = bones.TryGetProperty(RootBone, out _);
        foreach (var bone in bones.EnumerateObject())
        {
            var path = "bones." + bone.Name;
            var parent = hasRoot && bone.Name != RootBone ? RootBone : null;
            float x = 0f, y = 0f, rotation = 0f;
            if (bone.Value.ValueKind == JsonValueKind.Array)
            {
                var length = bone.Value.GetArrayLength();
                if (length != 2)
                {
                    errors.Add($"{path}: expected [x, y]");
                }
                // A wrong length is reported but the usable part is kept: [0.3] gives x 0.3 and y
                // 0, and [1, 2, 3] gives x 1 and y 2.
                x = length > 0 ? Number(bone.Value[0], path + "[0]", errors) : 0f;
                y = length > 1 ? Number(bone.Value[1], path + "[1]", errors) : 0f;
            }
            else if (IsObject(bone.Value, path, errors))
            {
                foreach (var field in bone.Value.EnumerateObject())
                {
                    var fieldPath = path + "." + field.Name;
                    switch (field.Name)
                    {
                        case "parent":
                            // An explicit null makes the bone top-level even when "root" exists. A
                            // value of the wrong type is reported and leaves the implied parent in
                            // place.
                            parent = field.Value.ValueKind == JsonValueKind.Null ? null : Text(field.Value, fieldPath, errors) ?? parent;
                            break;
                        case "x":
                            x = Number(field.Value, fieldPath, errors);
                            break;
                        case "y":
                            y = Number(field.Value, fieldPath, errors);
                            break;
                        case "rotation":
                            rotation = Number(field.Value, fieldPath, errors);
                            break;
                        default:
                            errors.Add($"{fieldPath}: unknown field");
                            break;
                    }
                }
            }
            // Added even when its value was malformed, so children and clips that name this bone
            // still resolve.
            builder.Bone(bone.Name, parent, x, y, rotation);
        }
    }

    private static void ReadSlots(SkeletonDataBuilder builder, JsonElement slots, IList<string> errors)
    {
        if (!IsObject(slots, "slots", errors))
        {
            return;
        }
        foreach (var slot in slots.EnumerateObject())
        {
            var path = "slots." + slot.Name;
            string? setup = null;
            var attachments = new List<string>();
            var color = Color.white;
            if (IsObject(slot.Value, path, errors))
            {
                foreach (var field in slot.Value.EnumerateObject())
                {
                    var fieldPath = path + "." + field.Name;
                    switch (field.Name)
                    {
                        case "setup":
                            // A JSON null is a valid way to say the slot starts empty, so it is
                            // tested before Text, which would report it.
                            setup = field.Value.ValueKind == JsonValueKind.Null ? null : Text(field.Value, fieldPath, errors);
                            break;
                        case "attachments":
                            attachments.AddRange(Strings(field.Value, fieldPath, errors));
                            break;
                        case "color":
                            color = ReadColor(field.Value, fieldPath, errors);
                            break;
                        default:
                            errors.Add($"{fieldPath}: unknown field");
                            break;
                    }
                }
            }
            builder.Slot(slot.Name, setup, attachments.ToArray(), color);
        }
    }

    private static void ReadClips(SkeletonDataBuilder builder, JsonElement clips, IList<string> errors)
    {
        if (!IsObject(clips, "clips", errors))
        {
            return;
        }
        foreach (var clip in clips.EnumerateObject())
        {
            var path = "clips." + clip.Name;
            // Stays 0 if the field is missing or unreadable; the builder then rejects any event
            // later than time 0.
            var duration = 0f;
            var bones = new List<string>();
            var events = new List<AnimationEvent>();
            if (IsObject(clip.Value, path, errors))
            {
                foreach (var field in clip.Value.EnumerateObject())
                {
                    var fieldPath = path + "." + field.Name;
                    switch (field.Name)
                    {
                        case "duration":
                            duration = Number(field.Value, fieldPath, errors);
                            break;
                        case "bones":
                            bones.AddRange(Strings(field.Value, fieldPath, errors));
                            break;
                        case "events":
                            ReadEvents(field.Value, fieldPath, events, errors);
                            break;
                        default:
                            errors.Add($"{fieldPath}: unknown field");
                            break;
                    }
                }
            }
            // The clip must be added before its events, because the builder attaches each event to
            // the clip added last. That is why the fields are collected first: "events" may
            // precede "duration" in the file.
            builder.Clip(clip.Name, duration, bones.ToArray());
            foreach (var key in events)
            {
                builder.Event(key.Time, key.Name, key.String, key.Float, key.Int);
            }
        }
    }

    private static void ReadEvents(JsonElement value, string path, List<AnimationEvent> events, IList<string> errors)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{path}: expected a list of [time, name, text?, number?]");
            return;
        }
        var index = 0;
        foreach (var key in value.EnumerateArray())
        {
            // The index advances before any check, so a skipped key still counts and later
            // messages point at the right place in the file.
            var keyPath = $"{path}[{index++}]";
            // Anything but an array counts as length 0, so the range test below covers both
            // mistakes.
            var length = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : 0;
            if (length < 2 || length > 4)
            {
                errors.Add($"{keyPath}: expected [time, name, text?, number?]");
                continue;
            }
            var time = Number(key[0], keyPath + "[0]", errors);
            // An unreadable name becomes empty, which makes the builder drop the key in Build.
            var name = Text(key[1], keyPath + "[1]", errors) ?? "";
            // Null is allowed here so that a number can be given without a text, as in [0.3,
            // "Sound", null, 0.8].
            var text = length > 2 && key[2].ValueKind != JsonValueKind.Null ? Text(key[2], keyPath + "[2]", errors) : null;
            var number = length > 3 ? Number(key[3], keyPath + "[3]", errors) : 0f;
            // Truncation is toward zero: 2.9 gives 2, -2.9 gives -2 and 0.8 gives 0.
            events.Add(new AnimationEvent(time, name, text, number, (int)MathF.Truncate(number)));
        }
    }

    /// <summary>
    /// A wrong shape yields white as a whole, while a single bad component becomes 0 and the others
    /// stand. Alpha is 1 when left out. Components are not limited to a range here.
    /// </summary>
    private static Color ReadColor(JsonElement value, string path, IList<string> errors)
    {
        var length = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : 0;
        if (length is < 3 or > 4)
        {
            errors.Add($"{path}: expected [r, g, b, a?]");
            return Color.white;
        }
        return new Color(
            Number(value[0], path + "[0]", errors),
            Number(value[1], path + "[1]", errors),
            Number(value[2], path + "[2]", errors),
            length > 3 ? Number(value[3], path + "[3]", errors) : 1f);
    }

    /// <summary>
    /// On false the error is already recorded, so callers only need to return or carry on with
    /// their defaults.
    /// </summary>
    private static bool IsObject(JsonElement value, string path, IList<string> errors)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            return true;
        }
        errors.Add($"{path}: expected an object");
        return false;
    }

    private static float Number(JsonElement value, string path, IList<string> errors)
    {
        // The kind is tested first because TryGetSingle throws on a value that is not a number.
        // IsFinite turns away numbers too large for a float, such as 1e39, which can parse as
        // infinity.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number))
        {
            return number;
        }
        errors.Add($"{path}: expected a number");
        return 0f;
    }

    /// <summary>
    /// Null means the value was not a string and has been reported. A JSON null counts as such, so
    /// callers that permit it must test for it beforehand.
    /// </summary>
    private static string? Text(JsonElement value, string path, IList<string> errors)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString();
        }
        errors.Add($"{path}: expected a string");
        return null;
    }

    private static List<string> Strings(JsonElement value, string path, IList<string> errors)
    {
        var result = new List<string>();
        if (value.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{path}: expected a list of strings");
            return result;
        }
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The path uses the position in the file, not in the result: ["a", 5, "b"] returns a
            // and b and reports item [1].
            var text = Text(item, $"{path}[{index}]", errors);
            if (text is not null)
            {
                result.Add(text);
            }
            index++;
        }
        return result;
    }
}
