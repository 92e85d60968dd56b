namespace Kelvaro;

/// <summary>
/// The one facade every subsystem reports analytics events through. Nothing waits for a result:
/// a refused event only leaves a log line.
/// </summary>
public static class KelvaroAnalytics
{
    /// <summary>The analytics service; none (the default) accepts every event and sends nothing.</summary>
    public static IAnalyticsService? Service { get; set; }

    /// <summary>Sends a custom event with no data.</summary>
    public static void ReportEvent(string? customEventName) => ReportEvent(customEventName, null, null);

    /// <summary>Sends a custom event; the game-services id travels along but has no effect of its own.</summary>
    public static void ReportEvent(string? customEventName, string? gameServicesId) =>
        ReportEvent(customEventName, null, gameServicesId);

    /// <summary>
    /// Sends a custom event with the increment under the data key "increment". The data is built only
    /// when the event goes somewhere: damage reports one with no name on every blow.
    /// </summary>
    public static void ReportEvent(string? customEventName, string? gameServicesId, int increment)
    {
        if (string.IsNullOrEmpty(customEventName) || Service is null)
        {
            return;
        }
        ReportEvent(customEventName, new Dictionary<string, object> { ["increment"] = increment }, gameServicesId);
    }

    /// <summary>
    /// Sends a custom event with its data when a name is given. The game-services id goes nowhere: those
    /// services are never signed in (<see cref="GooglePlayManager.IsLoggedIn"/>) and report nothing, so a
    /// call without a custom event name has no effect at all.
    /// </summary>
    public static void ReportEvent(string? customEventName, IReadOnlyDictionary<string, object>? eventData, string? gameServicesId)
    {
        if (!string.IsNullOrEmpty(customEventName) && Service is { } service)
        {
            var result = service.CustomEvent(customEventName, eventData);
            if (result != AnalyticsResult.Ok)
            {
                Debug.Log("Analytics fail: " + customEventName + " - " + result);
            }
        }
    }

    /// <summary>Transactions are not reported.</summary>
    public static void ReportTransaction(string productName, string transactionId, float value, string currency)
    {
    }
}
