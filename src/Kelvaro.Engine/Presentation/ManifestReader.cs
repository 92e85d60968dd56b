using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Reads manifests: content files that list many small assets (sprites, clips, materials) in one
/// array. Each entry is stored under the manifest's folder + "/" + its name, so "Sprites/sprites"
/// listing "Icons/Gold" yields "Sprites/Icons/Gold". A malformed entry is reported and skipped, or,
/// for a malformed optional value, kept with the default.
/// </summary>
internal static class ManifestReader
{
    /// <summary>Makes one asset from an entry object, given where it is (for messages) and its name.</summary>
    internal delegate Asset EntryReader(JsonElement entry, string where, IList<string> errors);

    /// <summary>The assets of a manifest whose entries are objects with a "name".</summary>
    internal static List<Asset> ReadEntries(string path, JsonElement root, string listField, IList<string> errors, EntryReader read)
    {
        var assets = new List<Asset>();
        if (!TryGetArray(root, listField, errors, out var list))
        {
            return assets;
        }
        var folder = FolderOf(path);
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var where = $"{listField}[{index++}]";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{where}: expected an object");
                continue;
            }
            var name = entry.TryGetProperty("name", out var nameValue) && nameValue.ValueKind == JsonValueKind.String ? nameValue.GetString() : null;
            if (string.IsNullOrEmpty(name))
            {
                errors.Add($"{where}.name: missing");
                continue;
            }
            var asset = read(entry, where, errors);
            asset.name = name;
            asset.path = Combine(folder, name);
            assets.Add(asset);
        }
        return assets;
    }

    /// <summary>The folder part of a resource path ("" for a file at the content root).</summary>
    internal static string FolderOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    internal static string Combine(string folder, string name) => folder.Length == 0 ? name : folder + "/" + name;

    internal static bool TryGetArray(JsonElement root, string field, IList<string> errors, out JsonElement array)
    {
        if (root.TryGetProperty(field, out array) && array.ValueKind == JsonValueKind.Array)
        {
            return true;
        }
        errors.Add($"{field}: expected a list");
        return false;
    }

    /// <summary>A number field; absent gives the fallback (reported when required), a non-number is reported.</summary>
    internal static float ReadFloat(JsonElement entry, string field, float fallback, bool required, string where, IList<string> errors)
    {
        if (!entry.TryGetProperty(field, out var value))
        {
            if (required)
            {
                errors.Add($"{where}.{field}: missing");
            }
            return fallback;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number))
        {
            return number;
        }
        errors.Add($"{where}.{field}: expected a number");
        return fallback;
    }

    /// <summary>An optional text field.</summary>
    internal static string? ReadString(JsonElement entry, string field, string where, IList<string> errors)
    {
        if (!entry.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString();
        }
        errors.Add($"{where}.{field}: expected text");
        return null;
    }

    /// <summary>A field of exactly <paramref name="into"/>.Length numbers, as [x, y] or [r, g, b, a].</summary>
    internal static bool ReadNumbers(JsonElement entry, string field, Span<float> into, bool required, string where, IList<string> errors)
    {
        if (!entry.TryGetProperty(field, out var value))
        {
            if (required)
            {
                errors.Add($"{where}.{field}: missing");
            }
            return false;
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == into.Length)
        {
            var i = 0;
            var valid = true;
            foreach (var item in value.EnumerateArray())
            {
                valid &= item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out into[i]) && float.IsFinite(into[i]);
                i++;
            }
            if (valid)
            {
                return true;
            }
        }
        errors.Add($"{where}.{field}: expected a list of {into.Length} numbers");
        return false;
    }

    internal static Vector2 ReadVector2(JsonElement entry, string field, Vector2 fallback, bool required, string where, IList<string> errors)
    {
        Span<float> numbers = stackalloc float[2];
        return ReadNumbers(entry, field, numbers, required, where, errors) ? new Vector2(numbers[0], numbers[1]) : fallback;
    }

    /// <summary>A colour as [r, g, b, a] with components in 0..1.</summary>
    internal static Color ReadColor(JsonElement entry, string field, Color fallback, string where, IList<string> errors)
    {
        Span<float> numbers = stackalloc float[4];
        return ReadNumbers(entry, field, numbers, false, where, errors) ? new Color(numbers[0], numbers[1], numbers[2], numbers[3]) : fallback;
    }
}
