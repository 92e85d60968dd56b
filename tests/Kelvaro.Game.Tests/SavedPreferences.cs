using System.Text.Json;

namespace Kelvaro.Tests;

/// <summary>What a preferences file holds on disk, read without a host: the checks of what reached the disk.</summary>
internal static class SavedPreferences
{
    /// <summary>The text values of the file by key; none when there is no file.</summary>
    public static Dictionary<string, string> Strings(string file)
    {
        var saved = new Dictionary<string, string>();
        if (!File.Exists(file))
        {
            return saved;
        }
        using var json = JsonDocument.Parse(File.ReadAllBytes(file));
        foreach (var entry in json.RootElement.EnumerateObject())
        {
            if (entry.Value.GetProperty("type").GetString() == "string")
            {
                saved[entry.Name] = entry.Value.GetProperty("value").GetString() ?? "";
            }
        }
        return saved;
    }
}
