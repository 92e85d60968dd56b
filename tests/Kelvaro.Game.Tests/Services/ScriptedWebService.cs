namespace Kelvaro.Tests.Services;

/// <summary>A web service that records each request and answers it the next frame as the test says.</summary>
internal sealed class ScriptedWebService : IWebHandler
{
    public List<(string Url, string Body, IReadOnlyDictionary<string, string>? Headers)> Posted { get; } = new();

    public List<string> Fetched { get; } = new();

    /// <summary>The answer to a post.</summary>
    public (long Status, string Body, string? Error) Answer { get; set; } = (200, "{\"confirmation_id\":\"C-9\"}", null);

    /// <summary>The answer to a download.</summary>
    public (long Status, byte[] Body, string? Error) Download { get; set; } = (200, Array.Empty<byte>(), null);

    public WebRequestOperation Post(string url, string jsonBody, IReadOnlyDictionary<string, string>? headers = null)
    {
        Posted.Add((url, jsonBody, headers));
        var operation = new WebRequestOperation(url);
        WebRequests.CompleteNextFrame(operation, Answer.Status, Answer.Body, Answer.Error);
        return operation;
    }

    public WebRequestOperation Get(string url, int maxBytes)
    {
        Fetched.Add(url);
        var operation = new WebRequestOperation(url);
        WebRequests.CompleteNextFrame(operation, Download.Status, Download.Body, Download.Error);
        return operation;
    }
}
