namespace Kelvaro;

/// <summary>A button helper that opens the link its button passes (a link written in the scene data).</summary>
public class OpenUrl : Behaviour
{
    public void OpenURL(string link) => Open(link);

    /// <summary>
    /// Opens an absolute http or https link with the platform; anything else (an empty argument, a scheme
    /// that would run something) is refused with a log line.
    /// </summary>
    public static bool Open(string? link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            Debug.Log("Open link refused: not a web address");
            return false;
        }
        Application.OpenURL(link!);
        return true;
    }
}
