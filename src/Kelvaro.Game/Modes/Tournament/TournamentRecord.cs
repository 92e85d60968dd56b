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
/// Each number is checked against its range as it is read (<see cref="RecordReading"/>): the crowns not
/// negative, the difficulty 0 to 2, the tier -1 to 4 (or 5, the store's value before any record was read); a
/// value outside takes that field's default. A text that is no JSON object reads as a record with no fields and
/// a <see cref="fault"/>; a key of the wrong type is a fault for that key alone. Reading never throws.
/// </para>
/// </summary>
public sealed class TournamentRecord
{
    /// <summary>The tier before any record is read; a stored tier outside the bracket reads as it.</summary>
    public const int TIER_BEFORE_FIRST_LOAD = 5;

    private static readonly WholeRange Tiers = new(-1, TournamentData.NUM_ROUNDS - 1, TIER_BEFORE_FIRST_LOAD);
    private static readonly WholeRange Difficulties = new(0, 2, 0);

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

    private TournamentRecord(string key)
    {
        Reading = new RecordReading(nameof(TournamentData), key);
    }

    /// <summary>A record with no fields: what a store without a stored text reads.</summary>
    public TournamentRecord()
        : this(TournamentData.RECORD_KEY)
    {
    }

    /// <summary>What could not be read, or null when the whole text was read.</summary>
    public string? fault => Reading.Unreadable;

    /// <summary>What the reader found, to log and to keep the text aside by.</summary>
    internal RecordReading Reading { get; }

    /// <summary>Whether the text was a JSON object at all; otherwise nothing of it was read.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Reads the stored text; never throws. Nothing is logged yet: see <see cref="Reading"/>.</summary>
    public static TournamentRecord Parse(string text)
    {
        var record = new TournamentRecord(TournamentData.RECORD_KEY);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException exception)
        {
            record.IsReadable = false;
            record.Reading.WholeTextUnreadable(JsonText.Reason(exception));
            return record;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                record.IsReadable = false;
                record.Reading.WholeTextUnreadable("the text is no JSON object");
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
        var name = field.Name;
        var value = field.Value;
        switch (name)
        {
            case "tier":
                tier = Reading.Whole(name, value, Tiers) ?? tier;
                break;
            case "crownsNormal":
                crownsNormal = Reading.Whole(name, value, WholeRange.Count()) ?? crownsNormal;
                break;
            case "crownsHard":
                crownsHard = Reading.Whole(name, value, WholeRange.Count()) ?? crownsHard;
                break;
            case "crownsInsane":
                crownsInsane = Reading.Whole(name, value, WholeRange.Count()) ?? crownsInsane;
                break;
            case "difficulty":
                difficulty = Reading.Whole(name, value, Difficulties) ?? difficulty;
                break;
            case "avatar":
                avatar = Reading.Text(name, value) ?? avatar;
                break;
            case "shouldShowWinLoss":
                shouldShowWinLoss = Reading.Flag(name, value) ?? shouldShowWinLoss;
                break;
            case "hasStarted":
                hasStarted = Reading.Flag(name, value) ?? hasStarted;
                break;
            case "lastTournamentFinishTime":
                if (long.TryParse(TextOf(value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds))
                {
                    lastTournamentFinishTime = seconds;
                }
                else
                {
                    // Read as 0, the wait long over; the text is kept aside as any field that cannot be read.
                    Reading.FieldUnreadable(name, value);
                    lastTournamentFinishTime = 0;
                }
                break;
            case "tournamentLadder":
                ReadLadder(value);
                break;
            case "roundLevels":
                roundLevelsText = value.GetRawText();
                if (!Reading.IsArray(name, value))
                {
                    break;
                }
                roundLevels = new List<string>();
                foreach (var level in value.EnumerateArray())
                {
                    roundLevels.Add(TextOf(level));
                }
                break;
        }
    }

    private void ReadLadder(JsonElement value)
    {
        if (!Reading.IsArray("tournamentLadder", value))
        {
            return;
        }
        tournamentLadder = new List<List<string>>();
        foreach (var level in value.EnumerateArray())
        {
            if (!Reading.IsArray("tournamentLadder", level))
            {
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
}
