using System.Text.Json;

namespace Kelvaro.Tests;

/// <summary>What a preferences file holds on disk, read without a host: the checks of what reached the disk.</summary>
internal static class SavedPreferences
{
    /// <summary>The text values of the file by key; none when there is no file.</summary>
    public static Dictionary<string, string> Strings(string file) => Values(file, "string", value => value.GetString() ?? "");

    /// <summary>The whole-number values of the file by key; none when there is no file.</summary>
    public static Dictionary<string, int> Ints(string file) => Values(file, "int", value => value.GetInt32());

    private static Dictionary<string, T> Values<T>(string file, string type, Func<JsonElement, T> read)
    {
        var saved = new Dictionary<string, T>();
        if (!File.Exists(file))
        {
            return saved;
        }
        using var json = JsonDocument.Parse(File.ReadAllBytes(file));
        foreach (var entry in json.RootElement.EnumerateObject())
        {
            if (entry.Value.GetProperty("type").GetString() == type)
            {
                saved[entry.Name] = read(entry.Value.GetProperty("value"));
            }
        }
        return saved;
    }
}
