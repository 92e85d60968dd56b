namespace Kelvaro;

/// <summary>The answer of the analytics service to one custom event.</summary>
public enum AnalyticsResult
{
    /// <summary>The event was accepted.</summary>
    Ok = 0,

    /// <summary>The service is switched off or unreachable.</summary>
    NotInitialized = 1,

    /// <summary>Too many events in a short time.</summary>
    TooManyRequests = 2,

    /// <summary>The event or its data were rejected.</summary>
    InvalidData = 3,
}

/// <summary>The outside analytics service; the host and tests may put a recorder in its place.</summary>
public interface IAnalyticsService
{
    /// <summary>Sends one custom event with its data.</summary>
    AnalyticsResult CustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventData);
}
