using System.Globalization;
using System.Text;
using Debug = Kelvaro.Engine.Debug;

namespace Kelvaro.Cli;

/// <summary>
/// The host's analytics service: every event the game reports is one line of the game's log, and nothing
/// leaves the machine. The data follows the name, its keys in ordinal order so the same event reads the same.
/// <code>
/// Analytics event: Play Classic
/// Analytics event: Award Stars (stars: 3)
/// </code>
/// </summary>
internal sealed class AnalyticsLog : IAnalyticsService
{
    public const string LINE_PREFIX = "Analytics event: ";

    public AnalyticsResult CustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventData)
    {
        Debug.Log(Line(eventName, eventData));
        return AnalyticsResult.Ok;
    }

    /// <summary>The log line of one event.</summary>
    public static string Line(string eventName, IReadOnlyDictionary<string, object>? eventData)
    {
        var line = new StringBuilder(LINE_PREFIX).Append(eventName);
        if (eventData is null || eventData.Count == 0)
        {
            return line.ToString();
        }
        var keys = new List<string>(eventData.Keys);
        keys.Sort(StringComparer.Ordinal);
        line.Append(" (");
        for (var i = 0; i < keys.Count; i++)
        {
            line.Append(i == 0 ? "" : ", ").Append(keys[i]).Append(": ")
                .Append(Convert.ToString(eventData[keys[i]], CultureInfo.InvariantCulture));
        }
        return line.Append(')').ToString();
    }
}
