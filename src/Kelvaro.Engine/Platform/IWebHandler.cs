namespace Kelvaro.Engine;

/// <summary>
/// Sends the game's web requests. The engine's default is <see cref="OfflineWebHandler"/>; the host sets
/// <see cref="HttpWebHandler"/> where the machine's settings name a web address, and tests a fake one. A
/// handler completes its operations only at a frame's start (<see cref="WebRequests"/>), never from its
/// own threads directly.
/// </summary>
public interface IWebHandler
{
    /// <summary>Posts a JSON body; the operation is done when the answer (or the failure) is in.</summary>
    WebRequestOperation Post(string url, string jsonBody, IReadOnlyDictionary<string, string>? headers = null);

    /// <summary>Downloads the bytes at the address into <see cref="WebRequestOperation.data"/>; more than <paramref name="maxBytes"/> fails.</summary>
    WebRequestOperation Get(string url, int maxBytes);
}
