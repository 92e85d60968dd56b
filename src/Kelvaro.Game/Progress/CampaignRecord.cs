using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// One stored campaign slot as read from its JSON text: every field is optional, so each one is absent
/// (null) or holds the value read. Numbers are read as floats and truncated for the integer fields, as
/// the slot's writer and older copies of it may have written "3" or "3.0" alike.
/// <para>
/// Each field is checked against its range as it is read (<see cref="RecordReading"/>): a level 1 to 12, a
/// difficulty 0 to 2, points and times not negative, an upgrade within its table's maximum, the picked level
/// 1 to 12 (or 13, none picked); a value outside takes that field's default. Points above their cap read as
/// the cap. A text that is no JSON object
/// reads as a record with no fields and a <see cref="fault"/>; so does a field of the wrong JSON type, for that
/// field alone. A fault never throws: the caller keeps its defaults and keeps the text aside before anything
/// is saved over it.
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
    public string? fault => Reading.Unreadable;

    /// <summary>What the reader found, to log once per stored text and to keep the text aside by.</summary>
    internal RecordReading Reading { get; }

    private static readonly WholeRange Levels = new(1, CampaignData.NUMBER_OF_LEVELS, 1);
    private static readonly WholeRange Difficulties = new(0, 2, 0);
    private static readonly WholeRange PickedLevels = new(1, CampaignData.NUMBER_OF_LEVELS, 13);

    private CampaignRecord(string key)
    {
        Reading = new RecordReading(nameof(CampaignData), key);
    }

    /// <summary>Reads a slot's stored text; never throws. Nothing is logged yet: see <see cref="Reading"/>.</summary>
    public static CampaignRecord Parse(string key, string text)
    {
        var record = new CampaignRecord(key);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException exception)
        {
            record.Reading.WholeTextUnreadable(JsonText.Reason(exception));
            return record;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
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
        var name = field.Name;
        var value = field.Value;
        switch (name)
        {
            case "level":
                level = Reading.Whole(name, value, Levels) ?? level;
                break;
            case "difficulty":
                difficulty = Reading.Whole(name, value, Difficulties) ?? difficulty;
                break;
            case "upgradePoints":
                upgradePoints = Reading.WholeAtMost(name, value, WholeRange.Count(), CampaignData.MAX_UPGRADE_POINTS) ?? upgradePoints;
                break;
            case "time":
                time = Reading.Real(name, value, 0f, float.MaxValue, 0f) ?? time;
                break;
            case "hasShownAttackTip":
                hasShownAttackTip = Reading.Flag(name, value) ?? hasShownAttackTip;
                break;
            case "hasShownDefendTip":
                hasShownDefendTip = Reading.Flag(name, value) ?? hasShownDefendTip;
                break;
            case "isCampaignFinished":
                isCampaignFinished = Reading.Flag(name, value) ?? isCampaignFinished;
                break;
            case "finishedCampaignLevelSelected":
                finishedCampaignLevelSelected = Reading.Whole(name, value, PickedLevels) ?? finishedCampaignLevelSelected;
                break;
            case "isTrackingTotalPlayTime":
                isTrackingTotalPlayTime = Reading.Flag(name, value) ?? isTrackingTotalPlayTime;
                break;
            case "totalTime":
                totalTime = Reading.Real(name, value, 0f, float.MaxValue, 0f) ?? totalTime;
                break;
            case "upgrades":
                ReadUpgrades(value);
                break;
        }
    }

    private void ReadUpgrades(JsonElement value)
    {
        if (!Reading.IsObject("upgrades", value))
        {
            return;
        }
        upgrades = new List<KeyValuePair<string, int>>();
        foreach (var entry in value.EnumerateObject())
        {
            // Each upgrade within its own table: the sword to 4, every other key (known or not) to 3.
            var read = Reading.Whole("upgrades." + entry.Name, entry.Value, new WholeRange(0, CampaignData.MaxLevelOf(entry.Name), 0));
            if (read.HasValue)
            {
                upgrades.Add(new KeyValuePair<string, int>(entry.Name, read.Value));
            }
        }
    }
}
