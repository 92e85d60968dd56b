namespace Kelvaro;

/// <summary>A button helper that opens the link its button passes (a link written in the scene data).</summary>
public class OpenUrl : Behaviour
{
    public void OpenURL([ContentKey(GameContentKeys.WebLink)] string link) => Open(link);

    /// <summary>
    /// Opens a link of the content or the remote settings with the platform, as the address check reads it,
    /// when it passes that check (https, a host, no user name or password, the default port); anything else
    /// (an empty argument, plain http, a scheme that would run something) is refused with a log line.
    /// </summary>
    public static bool Open(string? link)
    {
        if (WebAddress.Check(link, out var refusal) is not { } address)
        {
            Debug.Log("Open link refused: " + refusal);
            return false;
        }
        Application.OpenURL(address);
        return true;
    }
}
