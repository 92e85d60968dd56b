using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// The stored tournament record as read from its JSON text. Every key is optional: a field is null when
/// its key is absent or holds a value of the wrong JSON type, and the store then keeps its own value.
/// Numbers are read as floating-point values and truncated, as older copies may hold "3" or "3.0".
/// <para>
/// A text that is no JSON object reads as a record with no fields and a <see cref="fault"/>; a key of the
/// wrong type is a fault for that key alone. Reading never throws.
/// </para>
/// </summary>
public sealed class TournamentRecord
{
    public int? tier;
    public int? crownsNormal;
    public int? crownsHard;
    public int? crownsInsane;
    public string? avatar;
    public int? difficulty;
    public bool? shouldShowWinLoss;
    public bool? hasStarted;

    /// <summary>The finish time; a stored text that is no 64-bit integer reads as 0.</summary>
    public long? lastTournamentFinishTime;

    /// <summary>The bracket by kind names, level by level; null when the key is absent or no array.</summary>
    public List<List<string>>? tournamentLadder;

    /// <summary>False when an entry of the ladder was no array (that entry is left out).</summary>
    public bool ladderComplete = true;

    /// <summary>The round levels; null when the key is absent or no array.</summary>
    public List<string>? roundLevels;

    /// <summary>The "roundLevels" value as stored, for the log; null when the key is absent.</summary>
    public string? roundLevelsText;

    /// <summary>What could not be read, or null when the whole text was read.</summary>
    public string? fault;

    /// <summary>Whether the text was a JSON object at all; otherwise nothing of it was read.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Reads the stored text; never throws.</summary>
    public static TournamentRecord Parse(string text)
    {
        var record = new TournamentRecord();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException exception)
        {
            record.IsReadable = false;
            record.fault = exception.Message;
            return record;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                record.IsReadable = false;
                record.fault = "the text is no JSON object";
                return record;
            }
            foreach (var field in root.EnumerateObject())
            {
                record.Read(field);
            }
        }
        return record;
    }

    /// <summary>
    /// The record text: the eleven keys in their fixed order, the finish time as decimal digits in a string,
    /// each bracket entry as the name of its kind.
    /// </summary>
    public static string Write(int tier, int crownsNormal, int crownsHard, int crownsInsane, string avatar, int difficulty,
        bool shouldShowWinLoss, bool hasStarted, long lastTournamentFinishTime, List<List<Personality.Type>> tournamentTree,
        List<string> roundLevels)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("tier", tier);
            writer.WriteNumber("crownsNormal", crownsNormal);
            writer.WriteNumber("crownsHard", crownsHard);
            writer.WriteNumber("crownsInsane", crownsInsane);
            writer.WriteString("avatar", avatar);
            writer.WriteNumber("difficulty", difficulty);
            writer.WriteBoolean("shouldShowWinLoss", shouldShowWinLoss);
            writer.WriteBoolean("hasStarted", hasStarted);
            writer.WriteString("lastTournamentFinishTime", lastTournamentFinishTime.ToString(CultureInfo.InvariantCulture));
            writer.WriteStartArray("tournamentLadder");
            foreach (var level in tournamentTree)
            {
                writer.WriteStartArray();
                foreach (var entry in level)
                {
                    writer.WriteStringValue(entry.ToString());
                }
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
            writer.WriteStartArray("roundLevels");
            foreach (var name in roundLevels)
            {
                writer.WriteStringValue(name);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Read(JsonProperty field)
    {
        var value = field.Value;
        switch (field.Name)
        {
            case "tier":
                tier = ReadInt(field.Name, value) ?? tier;
                break;
            case "crownsNormal":
                crownsNormal = ReadInt(field.Name, value) ?? crownsNormal;
                break;
            case "crownsHard":
                crownsHard = ReadInt(field.Name, value) ?? crownsHard;
                break;
            case "crownsInsane":
                crownsInsane = ReadInt(field.Name, value) ?? crownsInsane;
                break;
            case "difficulty":
                difficulty = ReadInt(field.Name, value) ?? difficulty;
                break;
            case "avatar":
                if (value.ValueKind == JsonValueKind.String)
                {
                    avatar = value.GetString();
                }
                else
                {
                    Fault(field.Name);
                }
                break;
            case "shouldShowWinLoss":
                shouldShowWinLoss = ReadBool(field.Name, value) ?? shouldShowWinLoss;
                break;
            case "hasStarted":
                hasStarted = ReadBool(field.Name, value) ?? hasStarted;
                break;
            case "lastTournamentFinishTime":
                lastTournamentFinishTime = long.TryParse(TextOf(value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds) ? seconds : 0;
                break;
            case "tournamentLadder":
                ReadLadder(value);
                break;
            case "roundLevels":
                roundLevelsText = value.GetRawText();
                if (value.ValueKind != JsonValueKind.Array)
                {
                    Fault(field.Name);
                    break;
                }
                roundLevels = new List<string>();
                foreach (var name in value.EnumerateArray())
                {
                    roundLevels.Add(TextOf(name));
                }
                break;
        }
    }

    private void ReadLadder(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Fault("tournamentLadder");
            return;
        }
        tournamentLadder = new List<List<string>>();
        foreach (var level in value.EnumerateArray())
        {
            if (level.ValueKind != JsonValueKind.Array)
            {
                Fault("tournamentLadder");
                ladderComplete = false;
                continue;
            }
            var names = new List<string>();
            foreach (var entry in level.EnumerateArray())
            {
                names.Add(TextOf(entry));
            }
            tournamentLadder.Add(names);
        }
    }

    /// <summary>A string's own text, any other value's JSON text (so a number 7 reads as "7").</summary>
    private static string TextOf(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();

    private int? ReadInt(string name, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            Fault(name);
            return null;
        }
        // Truncated toward 0 and held inside the int range, so that a huge stored number cannot wrap around.
        return (int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue);
    }

    private bool? ReadBool(string name, JsonElement value)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }
        Fault(name);
        return null;
    }

    private void Fault(string name) => fault = fault is null ? $"the key \"{name}\" is unreadable" : fault + $", \"{name}\" too";
}
