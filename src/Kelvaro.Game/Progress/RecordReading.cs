using System.Globalization;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// The checks every store's reader makes on one stored record, field by field, so that one bad field costs
/// that field alone and the rest of the record stands:
/// <list type="bullet">
/// <item>a whole number is a JSON number, 6 whether written 6, 6.0 or 6e0 (a fraction is cut off, as the
/// records have always been read);</item>
/// <item>a value outside its field's range takes the field's default, with a debug line; a number too large
/// for any range (1e400) is such a value, never the range's maximum; a count held at a cap reads above it as
/// the cap (<see cref="WholeAtMost"/>);</item>
/// <item>a value that cannot be read at all (a text where a number belongs, an array where an object does)
/// leaves the field to the store's default, with a debug line, and marks the record's text to be kept
/// aside (<see cref="KeepAside"/>) before a save writes over it.</item>
/// </list>
/// The lines are gathered and written by <see cref="Log"/>, so a store that re-reads an unchanged text logs nothing new.
/// </summary>
public sealed class RecordReading
{
    /// <summary>Joined to a record's key to name the copy of a text that could not be read whole.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private readonly string store;
    private readonly string key;
    private readonly string asideKey;
    private readonly List<string> lines = new();

    /// <param name="store">The store's name that starts its log lines ("CampaignData").</param>
    /// <param name="key">The record's preference key.</param>
    public RecordReading(string store, string key)
    {
        this.store = store;
        this.key = key;
        // Made once: a store that re-reads a cached record on every query asks for it again and again.
        asideKey = key + UnreadableSuffix;
    }

    /// <summary>
    /// What could not be read: "the field "x" is unreadable", with "", "y" too" for each more; null when every
    /// field read (values out of range do not count: they are readable, only not sound).
    /// </summary>
    public string? Unreadable { get; private set; }

    /// <summary>True once a field, or the whole text, could not be read.</summary>
    public bool HasUnreadable => Unreadable != null;

    /// <summary>
    /// The text is no record at all (it does not parse, or is no JSON object): nothing of it is read, and the
    /// line says what stands instead (the defaults, unless the store reads another copy).
    /// </summary>
    public void WholeTextUnreadable(string fault, string instead = "its defaults stand")
    {
        Unreadable = fault;
        lines.Add($"{store}: the record {key} is unreadable ({fault}); {instead}");
    }

    /// <summary>A field that cannot be read: it keeps the store's default.</summary>
    public void FieldUnreadable(string field, JsonElement value) => NoteUnreadable(field, $"is unreadable ({Shown(value)})");

    /// <summary>A field the record must have and has not: it keeps the store's default.</summary>
    public void FieldMissing(string field) => NoteUnreadable(field, "is missing");

    /// <summary>A whole-number field: its value; the default when outside the range; none when it is no number.</summary>
    public int? Whole(string field, JsonElement value, WholeRange range)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            FieldUnreadable(field, value);
            return null;
        }
        var number = Math.Truncate(value.GetDouble());
        if (!range.Holds(number))
        {
            OutOfRange(field, value, range.ToString(), range.Default.ToString(CultureInfo.InvariantCulture));
            return range.Default;
        }
        return (int)number;
    }

    /// <summary>
    /// A whole-number field held at a cap, as a count the game never lets grow past it: as <see cref="Whole"/>,
    /// and a value of the range above the cap reads as the cap, with a debug line.
    /// </summary>
    public int? WholeAtMost(string field, JsonElement value, WholeRange range, int cap)
    {
        var number = Whole(field, value, range);
        if (number > cap)
        {
            lines.Add($"{store}: \"{field}\" of {key} is {value.GetRawText()}, above {cap}; read as {cap}");
            return cap;
        }
        return number;
    }

    /// <summary>
    /// A decimal field, kept in single precision: its value; the default when outside <paramref name="min"/> to
    /// <paramref name="max"/> or not finite as a float; none when it is no number.
    /// </summary>
    public float? Real(string field, JsonElement value, float min, float max, float fallback)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            FieldUnreadable(field, value);
            return null;
        }
        var number = (float)value.GetDouble();
        if (!float.IsFinite(number) || number < min || number > max)
        {
            var range = max == float.MaxValue ? min.ToString(CultureInfo.InvariantCulture) + " or more"
                : min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture);
            OutOfRange(field, value, range, fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }
        return number;
    }

    /// <summary>A true-or-false field; none when it is neither.</summary>
    public bool? Flag(string field, JsonElement value)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }
        FieldUnreadable(field, value);
        return null;
    }

    /// <summary>A text field; none when it is no text.</summary>
    public string? Text(string field, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString();
        }
        FieldUnreadable(field, value);
        return null;
    }

    /// <summary>An object field: true when it is one; otherwise it is noted unreadable.</summary>
    public bool IsObject(string field, JsonElement value) => Is(JsonValueKind.Object, field, value);

    /// <summary>An array field: true when it is one; otherwise it is noted unreadable.</summary>
    public bool IsArray(string field, JsonElement value) => Is(JsonValueKind.Array, field, value);

    /// <summary>Writes the debug lines gathered so far, a line per field, and forgets them.</summary>
    public void Log()
    {
        foreach (var line in lines)
        {
            Debug.Log(line);
        }
        lines.Clear();
    }

    /// <summary>
    /// When something could not be read, keeps the stored text under the key + <see cref="UnreadableSuffix"/>
    /// (once: an unchanged copy is not set again). It is set in memory only: the record's own text can only be
    /// written over by a save, and that save writes the copy with it.
    /// </summary>
    public void KeepAside(string text)
    {
        if (!HasUnreadable)
        {
            return;
        }
        if (string.Equals(PlayerPrefs.GetString(asideKey, null!), text, StringComparison.Ordinal))
        {
            return;
        }
        PlayerPrefs.SetString(asideKey, text);
        Debug.Log($"{store}: kept the text of {key} under {asideKey}");
    }

    private bool Is(JsonValueKind kind, string field, JsonElement value)
    {
        if (value.ValueKind == kind)
        {
            return true;
        }
        FieldUnreadable(field, value);
        return false;
    }

    private void NoteUnreadable(string field, string what)
    {
        Unreadable = Unreadable is null ? $"the field \"{field}\" {what}" : Unreadable + $", \"{field}\" too";
        lines.Add($"{store}: \"{field}\" of {key} {what}; its default stands");
    }

    private void OutOfRange(string field, JsonElement value, string range, string fallback) =>
        lines.Add($"{store}: \"{field}\" of {key} is {value.GetRawText()}, outside {range}; read as {fallback}");

    /// <summary>A value as the log shows it: numbers and texts as written, up to 40 characters; objects and arrays by their kind.</summary>
    private static string Shown(JsonElement value)
    {
        var raw = value.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? "an " + value.ValueKind.ToString().ToLowerInvariant() : value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }
}
