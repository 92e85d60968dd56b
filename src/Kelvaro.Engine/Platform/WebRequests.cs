namespace Kelvaro.Engine;

/// <summary>
/// Where the game sends web requests: the <see cref="Handler"/>, offline unless the host or a test sets
/// another. Answers held for the next frame are handed out at the very start of that frame, before any
/// start or update, so everything in it sees the request done.
/// </summary>
public static class WebRequests
{
    private static readonly List<(WebRequestOperation Operation, long StatusCode, string Body, string? Failure)> dueNextFrame = new();
    private static readonly List<(WebRequestOperation Operation, long StatusCode, string Body, string? Failure)> completing = new();

    public static IWebHandler Handler { get; set; } = new OfflineWebHandler();

    /// <summary>Posts through the current handler.</summary>
    public static WebRequestOperation Post(string url, string jsonBody, IReadOnlyDictionary<string, string>? headers = null) =>
        Handler.Post(url, jsonBody, headers);

    /// <summary>Holds an answer and completes the request with it at the start of the next frame.</summary>
    public static void CompleteNextFrame(WebRequestOperation operation, long statusCode, string body, string? failure) =>
        dueNextFrame.Add((operation, statusCode, body, failure));

    /// <summary>Completes the answers held for this frame; a listener's exception is logged and ends only that listener.</summary>
    internal static void Tick()
    {
        if (dueNextFrame.Count == 0)
        {
            return;
        }
        completing.AddRange(dueNextFrame);
        dueNextFrame.Clear();
        foreach (var (operation, statusCode, body, failure) in completing)
        {
            try
            {
                operation.Finish(statusCode, body, failure);
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
        completing.Clear();
    }

    /// <summary>Back to the offline handler with nothing held (a new host starts clean).</summary>
    internal static void Reset()
    {
        Handler = new OfflineWebHandler();
        dueNextFrame.Clear();
        completing.Clear();
    }
}
