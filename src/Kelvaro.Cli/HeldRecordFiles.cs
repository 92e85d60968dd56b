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
            held = HeldEntry(bytes);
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

    /// <summary>
    /// The preference file or the temporary file its save writes first ("prefs.json", "prefs.json.tmp"); not the
    /// copy of a file with bad entries the store keeps aside, which holds the file as it was.
    /// </summary>
    private static bool IsPreferences(string path) => Path.GetFileName(path) is PlayerPrefs.FileName or PlayerPrefs.FileName + ".tmp";

    /// <summary>
    /// The held record's entry as the store reads the file: past a byte-order mark, the last entry of its key
    /// given twice, other keys that are not UTF-8 passed over. None when the file does not parse (the store then
    /// starts empty) or the entry holds a key or a text that is not UTF-8 (the store leaves it out).
    /// </summary>
    private JsonNode? HeldEntry(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(JsonText.PastByteOrderMark(bytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            JsonNode? entry = null;
            foreach (var stored in document.RootElement.EnumerateObject())
            {
                if (JsonText.TryGetName(stored, out var name) && name == key)
                {
                    // Cloned at once, so a key given twice inside the entry fails here and not in a later save.
                    entry = AllText(stored.Value) ? JsonNode.Parse(stored.Value.GetRawText())?.DeepClone() : null;
                }
            }
            return entry;
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>True when every key and text inside the value reads as a string.</summary>
    private static bool AllText(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return JsonText.TryGetString(value, out _);
            case JsonValueKind.Object:
                foreach (var entry in value.EnumerateObject())
                {
                    if (!JsonText.TryGetName(entry, out _) || !AllText(entry.Value))
                    {
                        return false;
                    }
                }
                return true;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                {
                    if (!AllText(item))
                    {
                        return false;
                    }
                }
                return true;
            default:
                return true;
        }
    }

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
