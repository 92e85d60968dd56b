using System.Text.Json.Nodes;

namespace Kelvaro.Tests;

/// <summary>A stored record's text with one field written otherwise, as a hand, an old version or damage leaves it.</summary>
internal static class RecordChecks
{
    /// <summary>
    /// The record with the field at <paramref name="path"/> ("level", or "upgrades.miner_bag" inside an object)
    /// holding the JSON text <paramref name="raw"/> exactly as given ("1e400", "6.0", "\"6\"").
    /// </summary>
    public static string With(string record, string path, string raw)
    {
        var root = JsonNode.Parse(record)!.AsObject();
        var names = path.Split('.');
        var parent = root;
        foreach (var name in names[..^1])
        {
            parent = parent[name]!.AsObject();
        }
        parent[names[^1]] = JsonNode.Parse(raw);
        return root.ToJsonString();
    }

    /// <summary>
    /// Reads a sound record, then the same record with one field stored otherwise, each on a fresh host, and
    /// checks what a store's reader makes of the second: every field as read the first time but that one, which
    /// reads as <paramref name="read"/>; one debug line about it unless it was taken as it stands (a number that
    /// reads as itself); the text kept aside under the key + ".unreadable" exactly when the field could not be
    /// read at all. Returns that text.
    /// </summary>
    public static string AssertReadsWithOneFieldOtherwise<T>(string key, string sound, string field, string stored, T read, bool keptAside,
        Action load, Func<Dictionary<string, T>> asRead, string? dataDirectory = null)
    {
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        PlayerPrefs.SetString(key, sound);
        load();
        var expected = asRead();
        expected[field] = read;
        var text = With(sound, field, stored);
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        PlayerPrefs.SetString(key, text);

        load();

        Assert.Equal(expected, asRead());
        Assert.Equal(read is double number && IsNumber(stored, number) ? 0 : 1, LinesAbout(field, key));
        Assert.Equal(keptAside ? text : "", PlayerPrefs.GetString(key + RecordReading.UnreadableSuffix));
        return text;
    }

    /// <summary>True when the stored JSON text is a number that reads, its fraction cut off, as the value.</summary>
    public static bool IsNumber(string stored, double value) =>
        double.TryParse(stored, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var number)
        && Math.Truncate(number) == value;

    /// <summary>The debug lines that name a field of a record, as the stores' readers write them.</summary>
    public static int LinesAbout(string path, string key) =>
        Debug.Entries.Count(entry => entry.Message.Contains("\"" + path + "\" of " + key + " ", StringComparison.Ordinal));
}
