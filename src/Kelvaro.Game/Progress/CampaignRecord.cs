using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// One stored campaign slot as read from its JSON text: every field is optional, so each one is absent
/// (null) or holds the value read. Numbers are read as floats and truncated for the integer fields, as
/// the slot's writer and older copies of it may have written "3" or "3.0" alike.
/// <para>
/// A text that is no JSON object reads as a record with no fields and a <see cref="fault"/>; so does a
/// field of the wrong JSON type, for that field alone. A fault never throws: the caller keeps its
/// defaults and decides whether the text must be kept aside before anything is saved over it.
/// </para>
/// </summary>
public sealed class CampaignRecord
{
    public int? level;
    public int? difficulty;
    public int? upgradePoints;
    public float? time;
    public bool? hasShownAttackTip;
    public bool? hasShownDefendTip;
    public bool? isCampaignFinished;
    public int? finishedCampaignLevelSelected;
    public bool? isTrackingTotalPlayTime;
    public float? totalTime;

    /// <summary>The "upgrades" object's fields in their stored order; null when the record has none.</summary>
    public List<KeyValuePair<string, int>>? upgrades;

    /// <summary>What could not be read, or null when the whole text was read.</summary>
    public string? fault;

    /// <summary>Reads a slot's stored text; never throws.</summary>
    public static CampaignRecord Parse(string text)
    {
        var record = new CampaignRecord();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException exception)
        {
            record.fault = exception.Message;
            return record;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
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
    /// The record text of a slot: the eleven fields in their fixed order, compact, the two times in the
    /// invariant culture's shortest form that reads back to the same float ("12.5", "0", "1E+20").
    /// Built by hand rather than through a JSON writer: the battle writes a fresh slot as it starts, and
    /// this is the cheapest code to get ready for that one write.
    /// </summary>
    public static string Write(int level, int difficulty, int upgradePoints, float time, bool hasShownAttackTip, bool hasShownDefendTip,
        bool isCampaignFinished, int finishedCampaignLevelSelected, bool isTrackingTotalPlayTime, float totalTime,
        Dictionary<string, int> upgrades)
    {
        var text = new StringBuilder(256);
        text.Append('{');
        Number(text, "level", level).Append(',');
        Number(text, "difficulty", difficulty).Append(',');
        Number(text, "upgradePoints", upgradePoints).Append(',');
        Number(text, "time", time).Append(',');
        Boolean(text, "hasShownAttackTip", hasShownAttackTip).Append(',');
        Boolean(text, "hasShownDefendTip", hasShownDefendTip).Append(',');
        Boolean(text, "isCampaignFinished", isCampaignFinished).Append(',');
        Number(text, "finishedCampaignLevelSelected", finishedCampaignLevelSelected).Append(',');
        Boolean(text, "isTrackingTotalPlayTime", isTrackingTotalPlayTime).Append(',');
        Number(text, "totalTime", totalTime).Append(',');
        Name(text, "upgrades").Append('{');
        var first = true;
        // The map is only ever cleared and added to, so it enumerates in the order the keys were added.
        foreach (var (key, value) in upgrades)
        {
            if (!first)
            {
                text.Append(',');
            }
            first = false;
            Number(text, key, value);
        }
        return text.Append("}}").ToString();
    }

    private static StringBuilder Number(StringBuilder text, string name, int value) =>
        Name(text, name).Append(value.ToString(CultureInfo.InvariantCulture));

    // JSON has no NaN or infinity; a time that became one is worth nothing, and 0 keeps the record readable.
    private static StringBuilder Number(StringBuilder text, string name, float value) =>
        Name(text, name).Append((float.IsFinite(value) ? value : 0f).ToString("R", CultureInfo.InvariantCulture));

    private static StringBuilder Boolean(StringBuilder text, string name, bool value) => Name(text, name).Append(value ? "true" : "false");

    /// <summary>A quoted field name and its colon; quotes, backslashes and control characters escaped.</summary>
    private static StringBuilder Name(StringBuilder text, string name)
    {
        text.Append('"');
        foreach (var c in name)
        {
            if (c == '"' || c == '\\')
            {
                text.Append('\\').Append(c);
            }
            else if (c < ' ')
            {
                text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }
        return text.Append("\":");
    }

    private void Read(JsonProperty field)
    {
        var value = field.Value;
        switch (field.Name)
        {
            case "level":
                level = ReadInt(field.Name, value, level);
                break;
            case "difficulty":
                difficulty = ReadInt(field.Name, value, difficulty);
                break;
            case "upgradePoints":
                upgradePoints = ReadInt(field.Name, value, upgradePoints);
                break;
            case "time":
                time = ReadFloat(field.Name, value, time);
                break;
            case "hasShownAttackTip":
                hasShownAttackTip = ReadBool(field.Name, value, hasShownAttackTip);
                break;
            case "hasShownDefendTip":
                hasShownDefendTip = ReadBool(field.Name, value, hasShownDefendTip);
                break;
            case "isCampaignFinished":
                isCampaignFinished = ReadBool(field.Name, value, isCampaignFinished);
                break;
            case "finishedCampaignLevelSelected":
                finishedCampaignLevelSelected = ReadInt(field.Name, value, finishedCampaignLevelSelected);
                break;
            case "isTrackingTotalPlayTime":
                isTrackingTotalPlayTime = ReadBool(field.Name, value, isTrackingTotalPlayTime);
                break;
            case "totalTime":
                totalTime = ReadFloat(field.Name, value, totalTime);
                break;
            case "upgrades":
                ReadUpgrades(value);
                break;
        }
    }

    private void ReadUpgrades(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            Fault("upgrades");
            return;
        }
        upgrades = new List<KeyValuePair<string, int>>();
        foreach (var entry in value.EnumerateObject())
        {
            var read = ReadInt("upgrades." + entry.Name, entry.Value, null);
            if (read.HasValue)
            {
                upgrades.Add(new KeyValuePair<string, int>(entry.Name, read.Value));
            }
        }
    }

    private int? ReadInt(string name, JsonElement value, int? kept)
    {
        var read = ReadFloat(name, value, null);
        if (!read.HasValue)
        {
            return kept;
        }
        // Truncated toward 0, and held inside the int range so that a huge stored number cannot wrap around.
        return (int)Math.Clamp(Math.Truncate((double)read.Value), int.MinValue, int.MaxValue);
    }

    private float? ReadFloat(string name, JsonElement value, float? kept)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            Fault(name);
            return kept;
        }
        var single = (float)number;
        if (!float.IsFinite(single))
        {
            Fault(name);
            return kept;
        }
        return single;
    }

    private bool? ReadBool(string name, JsonElement value, bool? kept)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }
        Fault(name);
        return kept;
    }

    private void Fault(string name) => fault = fault is null ? $"the field \"{name}\" is unreadable" : fault + $", \"{name}\" too";
}
