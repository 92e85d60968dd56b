using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// A player's preference files with one record held as the file had it when the run opened it: every write
/// of the preferences puts that record back as it was, or leaves it out when the file had none, and writes
/// the rest as the game saved it. A battle of a campaign level on a slot that is at another level plays on
/// the slot's record this way (its upgrades, its difficulty) without moving the slot on, while what else it
/// earns (gems, stars, achievements) is saved as ever. In memory the game sees its own saves, so the battle
/// and its end screens run as they always do.
/// </summary>
internal sealed class HeldRecordFiles : IPreferenceFiles
{
    private readonly IPreferenceFiles files;
    private readonly string key;
    private bool opened;
    private JsonNode? held;

    /// <param name="key">The preference key of the record held, as "campaign1".</param>
    public HeldRecordFiles(IPreferenceFiles files, string key)
    {
        this.files = files;
        this.key = key;
    }

    public bool Exists(string path) => files.Exists(path);

    public void CreateDirectory(string path) => files.CreateDirectory(path);

    /// <summary>Reads a file; the first read of the preferences notes the held record as the file has it.</summary>
    public byte[] ReadAllBytes(string path)
    {
        var bytes = files.ReadAllBytes(path);
        if (!opened && IsPreferences(path))
        {
            opened = true;
            // A file that does not parse is moved aside and the store starts empty: then there is no record to keep.
            held = TryParse(bytes) is { } stored && stored.TryGetPropertyValue(key, out var entry) ? entry?.DeepClone() : null;
        }
        return bytes;
    }

    /// <summary>Writes a file; a write of the preferences carries the held record as it was.</summary>
    public void WriteFlushed(string path, byte[] bytes)
    {
        var values = IsPreferences(path) ? TryParse(bytes) : null;
        if (values is null)
        {
            files.WriteFlushed(path, bytes);
            return;
        }
        values.Remove(key);
        if (held is not null)
        {
            values[key] = held.DeepClone();
        }
        // Sorted by key, as the store writes them.
        var sorted = new JsonObject();
        var keys = new List<string>();
        foreach (var (name, _) in values)
        {
            keys.Add(name);
        }
        keys.Sort(StringComparer.Ordinal);
        foreach (var name in keys)
        {
            sorted[name] = values[name]!.DeepClone();
        }
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            sorted.WriteTo(writer);
        }
        files.WriteFlushed(path, buffer.WrittenSpan.ToArray());
    }

    public void Move(string from, string to, bool overwrite) => files.Move(from, to, overwrite);

    public void Delete(string path) => files.Delete(path);

    /// <summary>The preference file or the temporary file its save writes first ("prefs.json", "prefs.json.tmp"; a corrupt file set aside is only moved).</summary>
    private static bool IsPreferences(string path) => Path.GetFileName(path).StartsWith(PlayerPrefs.FileName, StringComparison.Ordinal);

    private static JsonObject? TryParse(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
