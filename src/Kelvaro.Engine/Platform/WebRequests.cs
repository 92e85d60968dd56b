namespace Kelvaro.Engine;

/// <summary>
/// Where the game sends web requests: the <see cref="Handler"/>, offline unless the host or a test sets
/// another. Answers are handed out at the very start of a frame, before any start or update, so everything
/// in it sees the request done: those held for the next frame in the order they were held, then those a
/// handler's own threads brought in since the last frame, in the order their requests were made. The game
/// itself never sees another thread.
/// </summary>
public static class WebRequests
{
    private static readonly List<WebRequestOperation.Answer> dueNextFrame = new();
    private static readonly List<WebRequestOperation.Answer> completing = new();

    // Filled by a handler's threads, emptied at a frame's start; the lock guards it and arrivedCount.
    private static readonly List<WebRequestOperation.Answer> arrived = new();
    private static readonly object arrivedLock = new();
    private static int arrivedCount;

    private static long nextSequence;
    private static int generation;
    private static IWebHandler handler = new OfflineWebHandler();

    /// <summary>
    /// The handler requests go through. Setting another lets go of the old one: a handler that is
    /// <see cref="IDisposable"/> is disposed, so its requests under way end without an answer.
    /// </summary>
    public static IWebHandler Handler
    {
        get => handler;
        set
        {
            if (ReferenceEquals(value, handler))
            {
                return;
            }
            var old = handler;
            handler = value;
            (old as IDisposable)?.Dispose();
        }
    }

    /// <summary>Posts a text body through the current handler.</summary>
    public static WebRequestOperation Post(string url, string jsonBody, IReadOnlyDictionary<string, string>? headers = null) =>
        Handler.Post(url, jsonBody, headers);

    /// <summary>Downloads bytes through the current handler; an answer over <paramref name="maxBytes"/> fails.</summary>
    public static WebRequestOperation Get(string url, int maxBytes) => Handler.Get(url, maxBytes);

    /// <summary>Holds a text answer and completes the request with it at the start of the next frame (main thread only).</summary>
    public static void CompleteNextFrame(WebRequestOperation operation, long statusCode, string body, string? failure) =>
        dueNextFrame.Add(new WebRequestOperation.Answer(operation, statusCode, body, Array.Empty<byte>(), failure));

    /// <summary>Holds an answer of bytes for the start of the next frame (main thread only).</summary>
    public static void CompleteNextFrame(WebRequestOperation operation, long statusCode, byte[] body, string? failure) =>
        dueNextFrame.Add(new WebRequestOperation.Answer(operation, statusCode, "", body, failure));

    /// <summary>
    /// Hands in an answer from any thread; it completes the request at the start of the next frame the host
    /// runs. An answer to a request made under an earlier host is dropped.
    /// </summary>
    public static void CompleteFromAnyThread(WebRequestOperation operation, long statusCode, string body, byte[] data, string? failure)
    {
        lock (arrivedLock)
        {
            arrived.Add(new WebRequestOperation.Answer(operation, statusCode, body, data, failure));
            arrivedCount = arrived.Count;
        }
    }

    /// <summary>Answers handed in from other threads and not yet handed out (tests wait on it before stepping a frame).</summary>
    public static int AnswersArrived => Volatile.Read(ref arrivedCount);

    /// <summary>The order and the host of a new request (main thread).</summary>
    internal static (long Sequence, int Generation) Stamp() => (++nextSequence, generation);

    /// <summary>Completes the answers due this frame; a listener's exception is logged and ends only that listener.</summary>
    internal static void Tick()
    {
        if (dueNextFrame.Count == 0 && Volatile.Read(ref arrivedCount) == 0)
        {
            return;
        }
        completing.AddRange(dueNextFrame);
        dueNextFrame.Clear();
        if (Volatile.Read(ref arrivedCount) > 0)
        {
            var first = completing.Count;
            lock (arrivedLock)
            {
                foreach (var answer in arrived)
                {
                    if (answer.Operation.generation == generation)
                    {
                        completing.Add(answer);
                    }
                }
                arrived.Clear();
                arrivedCount = 0;
            }
            completing.Sort(first, completing.Count - first, BySequence.Instance);
        }
        foreach (var answer in completing)
        {
            try
            {
                answer.Deliver();
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
        completing.Clear();
    }

    /// <summary>Back to the offline handler with nothing held (a new host starts clean); the old handler is let go.</summary>
    internal static void Reset()
    {
        // The generation only grows, so an answer to an earlier host's request never passes for one of this
        // host's; within a generation the sequence orders the answers, and starts again.
        generation++;
        nextSequence = 0;
        Handler = new OfflineWebHandler();
        dueNextFrame.Clear();
        completing.Clear();
        lock (arrivedLock)
        {
            arrived.Clear();
            arrivedCount = 0;
        }
    }

    private sealed class BySequence : IComparer<WebRequestOperation.Answer>
    {
        public static readonly BySequence Instance = new();

        public int Compare(WebRequestOperation.Answer x, WebRequestOperation.Answer y) => x.Operation.sequence.CompareTo(y.Operation.sequence);
    }
}
