namespace Kelvaro.Tests;


/// <summary>An analytics service that keeps every event it is sent and answers with a set result.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public AnalyticsResult Result { get; set; } = AnalyticsResult.Ok;

    public List<string> Events { get; } = new();

    public List<IReadOnlyDictionary<string, object>?> Data { get; } = new();

    public AnalyticsResult CustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventData)
    {
        Events.Add(eventName);
        Data.Add(eventData);
        return Result;
    }
}
