using System.Reflection;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// Reads a skin file (<c>"kind": "Skin"</c>): one skin whose members bind by name onto the skin's public
/// fields (texts, whole numbers, flags, the kind by its value name, lists of texts). The file's name is the
/// skin's name unless it gives a <c>"name"</c>. An unknown member, a value of the wrong shape or a negative
/// cost is reported and leaves the field at its default, so the content lint names the file.
/// </summary>
internal static class SkinReader
{
    internal static IEnumerable<Asset> Read(string path, JsonElement root, IList<string> errors)
    {
        var skin = new Skin();
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name == "kind")
            {
                continue;
            }
            if (member.Name == "name")
            {
                if (member.Value.ValueKind == JsonValueKind.String)
                {
                    skin.name = member.Value.GetString()!;
                }
                else
                {
                    errors.Add("name: expected a text");
                }
                continue;
            }
            if (typeof(Skin).GetField(member.Name, BindingFlags.Public | BindingFlags.Instance) is not { } field)
            {
                errors.Add($"{member.Name}: unknown field '{member.Name}' on Skin");
                continue;
            }
            if (TryRead(member.Value, field.FieldType, out var value, out var expected))
            {
                if (field.Name == nameof(Skin.cost) && (int)value! < 0)
                {
                    errors.Add($"cost: must be at least 0, not {value}");
                    continue;
                }
                field.SetValue(skin, value);
            }
            else
            {
                errors.Add($"{member.Name}: expected {expected}, not {member.Value.ValueKind}");
            }
        }
        return [skin];
    }

    private static bool TryRead(JsonElement json, Type type, out object? value, out string expected)
    {
        value = null;
        if (type == typeof(string))
        {
            expected = "a text";
            if (json.ValueKind != JsonValueKind.String)
            {
                return false;
            }
            value = json.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            expected = "true or false";
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return false;
            }
            value = json.GetBoolean();
            return true;
        }
        if (type == typeof(int))
        {
            expected = "a whole number";
            if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt32(out var number))
            {
                return false;
            }
            value = number;
            return true;
        }
        if (type.IsEnum)
        {
            expected = "one of " + string.Join(", ", Enum.GetNames(type));
            if (json.ValueKind != JsonValueKind.String || !Enum.IsDefined(type, json.GetString()!))
            {
                return false;
            }
            value = Enum.Parse(type, json.GetString()!);
            return true;
        }
        expected = "a list of texts";
        if (type != typeof(List<string>) || json.ValueKind != JsonValueKind.Array)
        {
            return false;
        }
        var list = new List<string>();
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                return false;
            }
            list.Add(item.GetString()!);
        }
        value = list;
        return true;
    }
}
