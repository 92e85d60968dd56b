using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kelvaro.Engine;

namespace Kelvaro.Testing;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a port the system picks, for the tests of the web handler and
/// what the game sends through it: it reads each request whole, keeps it, and answers as <see cref="Answer"/>
/// says (a status and a body, nothing at all until it is disposed, or a close without an answer). Nothing
/// leaves the machine. Both test projects compile this one file.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Request> received = new();
    private readonly Task accepting;

    public LoopbackServer(Func<Request, Reply>? answer = null)
    {
        Answer = answer ?? (_ => Reply.Json(200, "{}"));
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(Accept);
    }

    /// <summary>A request as it arrived.</summary>
    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
    {
        public string Text => Encoding.UTF8.GetString(Body);
    }

    /// <summary>
    /// An answer: a status with its body; <see cref="Hang"/> answers nothing and holds the connection open;
    /// <see cref="Drop"/> closes it without an answer. <see cref="After"/> holds the answer until it completes,
    /// and <see cref="Sent"/> runs once the answer is out.
    /// </summary>
    public sealed record Reply(int Status, byte[] Body, string ContentType)
    {
        public static Reply Hang { get; } = new(0, Array.Empty<byte>(), "");

        public static Reply Drop { get; } = new(-1, Array.Empty<byte>(), "");

        public Task? After { get; init; }

        public Action? Sent { get; init; }

        public static Reply Json(int status, string body) => new(status, Encoding.UTF8.GetBytes(body), "application/json");

        public static Reply Bytes(int status, byte[] body, string contentType = "application/octet-stream") => new(status, body, contentType);
    }

    /// <summary>How the server answers each request (it may be called on any thread).</summary>
    public Func<Request, Reply> Answer { get; set; }

    public int Port { get; }

    /// <summary>
    /// The request timeout for a server that never answers (<see cref="Reply.Hang"/>): the request must reach
    /// the server before it runs out, as the tests check that it arrived once. A process's first request sets
    /// up the HTTP client and, on a loaded machine, took up to 1.2 s to arrive (0.1 s on a quiet one), so the
    /// 0.2 s these tests had ran out first now and then; the servers that answer get the handler's 10 s.
    /// </summary>
    public const double HangTimeoutSeconds = 3;

    /// <summary>"http://127.0.0.1:PORT", with no slash at the end.</summary>
    public string BaseAddress => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The requests read so far, in the order they arrived.</summary>
    public IReadOnlyList<Request> Received
    {
        get
        {
            lock (received)
            {
                return received.ToArray();
            }
        }
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on: a connection there is refused at once.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, with a bound on the real time it may take: before each
    /// frame it waits (spinning, a bounded wait that sleeps nowhere) until an answer has come in from the
    /// handler's threads, so the game's time moves only when there is something to hand out.
    /// </summary>
    public static void StepUntil(EngineHost host, Func<bool> done, double boundSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        var bound = TimeSpan.FromSeconds(boundSeconds);
        while (!done())
        {
            var left = bound - watch.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                throw new TimeoutException("No answer reached the game within " + boundSeconds + " s");
            }
            SpinWait.SpinUntil(() => WebRequests.AnswersArrived > 0, left);
            host.RunFrame();
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Accept()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await Read(stream);
                if (request is null)
                {
                    return;
                }
                lock (received)
                {
                    received.Add(request);
                }
                var reply = Answer(request);
                if (reply.After is not null)
                {
                    await reply.After.WaitAsync(stopping.Token);
                }
                if (ReferenceEquals(reply, Reply.Hang))
                {
                    await Task.Delay(Timeout.Infinite, stopping.Token);
                    return;
                }
                if (ReferenceEquals(reply, Reply.Drop))
                {
                    return;
                }
                var head = "HTTP/1.1 " + reply.Status + " " + Reason(reply.Status) + "\r\nContent-Type: " + reply.ContentType
                    + "\r\nContent-Length: " + reply.Body.Length + "\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stopping.Token);
                await stream.WriteAsync(reply.Body, stopping.Token);
                await stream.FlushAsync(stopping.Token);
                reply.Sent?.Invoke();
            }
            catch (Exception exception) when (exception is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The server stops, or the client went away: the connection just ends.
            }
        }
    }

    private static async Task<Request?> Read(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        var headEnd = -1;
        while (headEnd < 0)
        {
            var read = await stream.ReadAsync(chunk);
            if (read == 0)
            {
                return null;
            }
            buffer.AddRange(chunk.AsSpan(0, read).ToArray());
            headEnd = IndexOfBlankLine(buffer);
        }
        var lines = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }
        var length = headers.TryGetValue("Content-Length", out var declared) ? int.Parse(declared, System.Globalization.CultureInfo.InvariantCulture) : 0;
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var read = await stream.ReadAsync(chunk);
            if (read == 0)
            {
                break;
            }
            body.AddRange(chunk.AsSpan(0, read).ToArray());
        }
        return new Request(parts[0], parts.Length > 1 ? parts[1] : "", headers, body.ToArray());
    }

    private static int IndexOfBlankLine(List<byte> buffer)
    {
        for (var i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
            {
                return i;
            }
        }
        return -1;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
