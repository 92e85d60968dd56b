namespace Kelvaro.Engine;

/// <summary>A web request under way; yield it from a task, or watch <see cref="AsyncOperation.completed"/>.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    public WebRequestOperation(string url)
    {
        this.url = url;
        (sequence, generation) = WebRequests.Stamp();
    }

    public string url { get; }

    /// <summary>The HTTP status code; 0 when no answer came.</summary>
    public long responseCode { get; private set; }

    /// <summary>The answer's body as text (a post's answer); "" until done, when no answer came or for a download of bytes.</summary>
    public string text { get; private set; } = "";

    /// <summary>The answer's body as bytes (a download); empty until done, when no answer came or for a post.</summary>
    public byte[] data { get; private set; } = Array.Empty<byte>();

    /// <summary>
    /// Why no whole answer came (no connection, a timeout, an answer over its cap, an address refused); null
    /// when an answer came, whatever its status.
    /// </summary>
    public string? error { get; private set; }

    /// <summary>Done, with no error and a 2xx status.</summary>
    public bool succeeded => isDone && error is null && responseCode is >= 200 and < 300;

    /// <summary>The order the request was made in, within its host: answers handed out in one frame go in this order.</summary>
    internal long sequence { get; }

    /// <summary>The host the request was made under; an answer that arrives after a new host was made is dropped.</summary>
    internal int generation { get; }

    /// <summary>
    /// Completes the request at once with a text answer, raising <see cref="AsyncOperation.completed"/>; later
    /// calls are ignored. Handlers that want the usual one-frame delay use <see cref="WebRequests.CompleteNextFrame(WebRequestOperation, long, string, string?)"/>.
    /// </summary>
    public void Finish(long statusCode, string body, string? failure) => Finish(statusCode, body, Array.Empty<byte>(), failure);

    /// <summary>Completes the request at once with an answer of bytes; later calls are ignored.</summary>
    public void Finish(long statusCode, byte[] body, string? failure) => Finish(statusCode, "", body, failure);

    private void Finish(long statusCode, string body, byte[] bytes, string? failure)
    {
        if (isDone)
        {
            return;
        }
        responseCode = statusCode;
        text = body;
        data = bytes;
        error = failure;
        Complete();
    }

    /// <summary>An answer held until it is handed out at a frame's start.</summary>
    internal readonly record struct Answer(WebRequestOperation Operation, long StatusCode, string Text, byte[] Data, string? Failure)
    {
        public void Deliver() => Operation.Finish(StatusCode, Text, Data, Failure);
    }
}
