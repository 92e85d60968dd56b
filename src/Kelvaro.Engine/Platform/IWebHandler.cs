namespace Kelvaro.Engine;

/// <summary>
/// Sends the game's web requests. The engine's default is <see cref="OfflineWebHandler"/>; the host and tests
/// set <see cref="WebRequests.Handler"/> to a real or a fake one.
/// </summary>
public interface IWebHandler
{
    /// <summary>Posts a JSON body; the operation is done when the answer (or the failure) is in.</summary>
    WebRequestOperation Post(string url, string jsonBody, IReadOnlyDictionary<string, string>? headers = null);
}
