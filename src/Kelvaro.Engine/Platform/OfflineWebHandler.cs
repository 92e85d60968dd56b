namespace Kelvaro.Engine;

/// <summary>The default web handler: no network, so every request fails on the next frame.</summary>
public sealed class OfflineWebHandler : IWebHandler
{
    /// <summary>The error every request ends with.</summary>
    public const string OfflineError = "Cannot connect to destination host";

    /// <summary>Requests posted so far (tests read what the game would have sent).</summary>
    public List<(string Url, string Body)> Posted { get; } = new();

    /// <summary>Addresses downloaded from so far.</summary>
    public List<string> Fetched { get; } = new();

    public WebRequestOperation Post(string url, string jsonBody, IReadOnlyDictionary<string, string>? headers = null)
    {
        Posted.Add((url, jsonBody));
        return FailNextFrame(url);
    }

    public WebRequestOperation Get(string url, int maxBytes)
    {
        Fetched.Add(url);
        return FailNextFrame(url);
    }

    private static WebRequestOperation FailNextFrame(string url)
    {
        var operation = new WebRequestOperation(url);
        // A real request never answers within the frame that sent it; failing at once would let callers
        // that only work when the answer comes later go untested.
        WebRequests.CompleteNextFrame(operation, 0, "", OfflineError);
        return operation;
    }
}
