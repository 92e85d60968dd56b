namespace Kelvaro.Engine;

/// <summary>A web request under way; yield it from a task, or watch <see cref="AsyncOperation.completed"/>.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    public WebRequestOperation(string url)
    {
        this.url = url;
    }

    public string url { get; }

    /// <summary>The HTTP status code; 0 when no answer came.</summary>
    public long responseCode { get; private set; }

    /// <summary>The answer's body; "" until done or when no answer came.</summary>
    public string text { get; private set; } = "";

    /// <summary>Why the request failed (no connection, an error status); null when it succeeded.</summary>
    public string? error { get; private set; }

    /// <summary>Done, with no error and a 2xx status.</summary>
    public bool succeeded => isDone && error is null && responseCode is >= 200 and < 300;

    /// <summary>
    /// Completes the request at once, raising <see cref="AsyncOperation.completed"/>; later calls are ignored.
    /// Handlers that want the usual one-frame delay use <see cref="WebRequests.CompleteNextFrame"/>.
    /// </summary>
    public void Finish(long statusCode, string body, string? failure)
    {
        if (isDone)
        {
            return;
        }
        responseCode = statusCode;
        text = body;
        error = failure;
        Complete();
    }
}
