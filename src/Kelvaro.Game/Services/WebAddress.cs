namespace Kelvaro;

/// <summary>
/// The one check of every web address the game opens in the system browser: the privacy policy, the
/// merchandise card, a scene's link buttons and the cross-promotion's store page. An address passes when it
/// is an absolute https address with a host, carries no user name or password, uses the default port unless
/// the setting it comes with names another, and has at most <see cref="MAX_LENGTH"/> characters. What is
/// opened is the address as the check read it (<see cref="Uri.AbsoluteUri"/>), never the raw text, so what
/// the browser gets is what was checked.
/// <code>
/// WebAddress.Check("https://kelvaro.example/a b", out _)        // "https://kelvaro.example/a%20b"
/// WebAddress.Check("https://kelvaro.example:8443/", out _)      // null: a port no setting names
/// WebAddress.CheckOnHosts("https://shop.example:8443/", "shop.example:8443", out _) // passes
/// </code>
/// </summary>
public static class WebAddress
{
    /// <summary>
    /// The longest address opened, as given and as read: a store or shop page needs far fewer characters, and a
    /// longer one is more likely a payload riding on an allowed host than a page.
    /// </summary>
    public const int MAX_LENGTH = 512;

    /// <summary>
    /// The address to open for a link from the content or the remote settings (any host, the default port
    /// only), or null with the reason in <paramref name="refusal"/>.
    /// </summary>
    public static string? Check(string? text, out string refusal)
    {
        if (Parse(text, out refusal) is not { } address)
        {
            return null;
        }
        if (!address.IsDefaultPort)
        {
            refusal = $"port {address.Port} is not the default one";
            return null;
        }
        return address.AbsoluteUri;
    }

    /// <summary>
    /// The address to open for a machine setting that is itself the address (the privacy policy): any host,
    /// and the port it names, since the setting names it; null with the reason otherwise.
    /// </summary>
    public static string? CheckSetting(string? text, out string refusal) => Parse(text, out refusal)?.AbsoluteUri;

    /// <summary>
    /// The address to open for a link only some hosts may serve (the merchandise card's remote link): its host
    /// must be one of <paramref name="hosts"/> (a setting, hosts separated by commas, each a name with a port
    /// where it serves on another than the default), on that entry's port. Null with the reason otherwise,
    /// and always when no host is allowed.
    /// </summary>
    public static string? CheckOnHosts(string? text, string? hosts, out string refusal)
    {
        if (Parse(text, out refusal) is not { } address)
        {
            return null;
        }
        foreach (var entry in (hosts ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // An entry reads as the host part of an https address: "shop.example" is port 443, "shop.example:8443" that port.
            if (Uri.TryCreate(Uri.UriSchemeHttps + "://" + entry + "/", UriKind.Absolute, out var allowed) && allowed.UserInfo.Length == 0
                && allowed.PathAndQuery == "/" && string.Equals(address.IdnHost, allowed.IdnHost, StringComparison.OrdinalIgnoreCase)
                && address.Port == allowed.Port)
            {
                return address.AbsoluteUri;
            }
        }
        refusal = string.IsNullOrWhiteSpace(hosts) ? "no host is allowed"
            : address.IsDefaultPort ? $"host {address.IdnHost} is not an allowed host"
            : $"host {address.IdnHost} on port {address.Port} is not an allowed host";
        return null;
    }

    /// <summary>
    /// <see cref="CheckOnHosts"/> with the hosts a machine setting names (the setting's name then follows the
    /// reason of a refusal): a link from the remote settings or the configuration that only the hosts the
    /// machine allows may serve. Unset, nothing passes.
    /// </summary>
    public static string? CheckOnHostSetting(string? text, string hostsSetting, out string refusal)
    {
        var address = CheckOnHosts(text, Settings.Get(hostsSetting), out refusal);
        if (address is null)
        {
            refusal += " (" + hostsSetting + ")";
        }
        return address;
    }

    /// <summary>
    /// The base address of an outside service that a machine setting names (the reward redemption's): as
    /// <see cref="CheckSetting"/>, with no query or fragment (a path is appended to it), and plain http only to
    /// a loopback IP address (127.0.0.1, [::1]), where tests run their service. Null with the reason otherwise.
    /// </summary>
    public static string? CheckService(string? text, out string refusal)
    {
        if (Parse(text, out refusal, loopbackHttp: true) is not { } address)
        {
            return null;
        }
        if (address.Query.Length > 0 || address.Fragment.Length > 0)
        {
            refusal = "it carries a query or a fragment";
            return null;
        }
        return address.AbsoluteUri;
    }

    /// <summary>
    /// An absolute https address with a host and no user name or password, of at most <see cref="MAX_LENGTH"/>
    /// characters (with <paramref name="loopbackHttp"/>, also plain http to a loopback IP); null with the
    /// reason otherwise.
    /// </summary>
    private static Uri? Parse(string? text, out string refusal, bool loopbackHttp = false)
    {
        refusal = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            refusal = "no address";
            return null;
        }
        if (text.Length > MAX_LENGTH)
        {
            refusal = $"longer than {MAX_LENGTH} characters";
            return null;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var address) || address.IdnHost.Length == 0
            || address.Scheme != Uri.UriSchemeHttps && !(loopbackHttp && address.Scheme == Uri.UriSchemeHttp && HttpWebHandler.IsLoopbackAddress(address)))
        {
            refusal = "not an https address";
            return null;
        }
        // "https://@host/" has an empty user name, but the '@' would still reach the browser.
        if (address.GetComponents(UriComponents.UserInfo | UriComponents.KeepDelimiter, UriFormat.UriEscaped).Length > 0)
        {
            refusal = "it carries a user name or password";
            return null;
        }
        // Escaping can lengthen what is opened ("a b" is "a%20b").
        if (address.AbsoluteUri.Length > MAX_LENGTH)
        {
            refusal = $"longer than {MAX_LENGTH} characters";
            return null;
        }
        return address;
    }
}
