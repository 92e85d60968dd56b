using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Kelvaro.Engine;

/// <summary>
/// The web handler on the platform's HTTP client. A request runs on the client's own threads; its answer is
/// handed in to <see cref="WebRequests"/> and reaches the game at the start of the next frame, in the order
/// the requests were made, as the offline handler's answers do. Every request keeps these rules:
/// <list type="bullet">
/// <item>https only; plain http only to a loopback address written as an IP (127.0.0.1, [::1]), for tests;
/// no user name or password in the address; a redirect is an answer like any other and is not followed (it
/// could lead to plain http or to another host);</item>
/// <item>a timeout from the send to the answer's last byte: the setting "web.timeout-seconds", 10 s by
/// default;</item>
/// <item>a cap: a text answer over 64 KB, or a download over the cap its caller gives, fails without its body.</item>
/// </list>
/// Nothing of a request or its answer is logged. Setting another handler (a new host does) disposes this
/// one: its requests under way end without an answer.
/// </summary>
public sealed class HttpWebHandler : IWebHandler, IDisposable
{
    /// <summary>The setting that holds the timeout, in seconds (a decimal number above 0, at most 600).</summary>
    public const string TIMEOUT_SETTING = "web.timeout-seconds";

    /// <summary>The largest text answer taken, in bytes.</summary>
    public const int MAX_TEXT_BYTES = 64 * 1024;

    /// <summary>The error of an answer that did not come in time.</summary>
    public const string TimeoutError = "Request timeout";

    /// <summary>The error of an answer over its cap.</summary>
    public const string TooLargeError = "Answer too large";

    /// <summary>The timeout without the setting.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private const double MAX_TIMEOUT_SECONDS = 600;

    // One client for the process, so its connections are pooled across hosts; each request has its own timeout.
    private static readonly Lazy<HttpClient> client = new(MakeClient);

    private readonly CancellationTokenSource stopping = new();

    public HttpWebHandler(TimeSpan timeout)
    {
        Timeout = timeout;
    }

    /// <summary>A handler with the timeout of the running host's settings.</summary>
    public HttpWebHandler()
        : this(ConfiguredTimeout())
    {
    }

    public TimeSpan Timeout { get; }

    /// <summary>The timeout the setting names; 10 s when it is not set, and with a warning when it is not a number of seconds in range.</summary>
    public static TimeSpan ConfiguredTimeout()
    {
        var text = Settings.Get(TIMEOUT_SETTING);
        if (text is null)
        {
            return DefaultTimeout;
        }
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && seconds <= MAX_TIMEOUT_SECONDS)
        {
            return TimeSpan.FromSeconds(seconds);
        }
        Debug.LogWarning("Settings: " + TIMEOUT_SETTING + " is not a number of seconds above 0 and at most 600; 10 s are used");
        return DefaultTimeout;
    }

    /// <summary>
    /// Why the handler refuses to open an address, or null when it opens it: an absolute https address, or
    /// plain http to a loopback IP address, with no user name or password.
    /// </summary>
    public static string? Refusal(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
        {
            return "not an absolute address";
        }
        // "https://@host/" has an empty user name, and still counts.
        if (address.GetComponents(UriComponents.UserInfo | UriComponents.KeepDelimiter, UriFormat.UriEscaped).Length > 0)
        {
            return "it carries a user name or password";
        }
        if (address.Scheme == Uri.UriSchemeHttps && address.IdnHost.Length > 0)
        {
            return null;
        }
        if (address.Scheme == Uri.UriSchemeHttp && IsLoopbackAddress(address))
        {
            return null;
        }
        return "not https (plain http only to a loopback address)";
    }

    /// <summary>A loopback IP written as such; "localhost" is a name and does not count.</summary>
    public static bool IsLoopbackAddress(Uri address) =>
        address.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && IPAddress.TryParse(address.IdnHost, out var ip) && IPAddress.IsLoopback(ip);

    public WebRequestOperation Post(string url, string jsonBody, IReadOnlyDictionary<string, string>? headers = null)
    {
        var operation = new WebRequestOperation(url);
        if (Refused(operation))
        {
            return operation;
        }
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(jsonBody)) };
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                // Content-Type and its kin belong to the body; the others to the request.
                if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    request.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }
        }
        _ = Send(operation, request, MAX_TEXT_BYTES, asText: true);
        return operation;
    }

    public WebRequestOperation Get(string url, int maxBytes)
    {
        var operation = new WebRequestOperation(url);
        if (Refused(operation))
        {
            return operation;
        }
        _ = Send(operation, new HttpRequestMessage(HttpMethod.Get, url), Math.Max(maxBytes, 0), asText: false);
        return operation;
    }

    /// <summary>Ends every request under way without an answer.</summary>
    public void Dispose() => stopping.Cancel();

    private static bool Refused(WebRequestOperation operation)
    {
        var refusal = Refusal(operation.url);
        if (refusal is null)
        {
            return false;
        }
        WebRequests.CompleteNextFrame(operation, 0, "", "Address refused: " + refusal);
        return true;
    }

    private async Task Send(WebRequestOperation operation, HttpRequestMessage request, int cap, bool asText)
    {
        long status = 0;
        var text = "";
        var data = Array.Empty<byte>();
        string? failure = null;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using (request)
            using (var response = await client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false))
            {
                status = (long)response.StatusCode;
                var body = await ReadCapped(response.Content, cap, timeout.Token).ConfigureAwait(false);
                if (body is null)
                {
                    failure = TooLargeError;
                }
                else if (asText)
                {
                    text = Encoding.UTF8.GetString(body);
                }
                else
                {
                    data = body;
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            // The host that asked is gone.
            return;
        }
        catch (OperationCanceledException)
        {
            (status, failure) = (0, TimeoutError);
        }
        catch (HttpRequestException exception)
        {
            (status, failure) = (0, exception.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
                ? OfflineWebHandler.OfflineError
                : "Request failed: " + exception.HttpRequestError);
        }
        catch (Exception exception)
        {
            // Whatever else breaks a request, it still ends, so the task that waits on it goes on.
            (status, failure) = (0, "Request failed: " + exception.GetType().Name);
        }
        WebRequests.CompleteFromAnyThread(operation, status, text, data, failure);
    }

    /// <summary>The body, or null when it is longer than the cap (said by its length or found by reading one byte past it).</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, int cap, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > cap)
        {
            return null;
        }
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return body.ToArray();
            }
            if (body.Length + read > cap)
            {
                return null;
            }
            body.Write(buffer, 0, read);
        }
    }

    private static HttpClient MakeClient()
    {
        var sockets = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        var made = new HttpClient(sockets) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        made.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Kelvaro", "1.0"));
        return made;
    }
}
