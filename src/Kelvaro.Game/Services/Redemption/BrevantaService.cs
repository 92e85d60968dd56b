using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// What the reward-redemption client needs of the outside service: its address and access token (machine
/// settings, never in the code or the preferences), the request body, and the care an e-mail address
/// needs: it is checked before it is sent and only ever logged masked.
/// </summary>
public static class BrevantaService
{
    /// <summary>The setting that holds the service's base address (https).</summary>
    public const string URL_SETTING = "redemption.url";

    /// <summary>The setting that holds the service's access token.</summary>
    public const string TOKEN_SETTING = "redemption.token";

    /// <summary>The path of the redemption request under the base address.</summary>
    public const string REWARD_PATH = "/reward/add";

    /// <summary>The platform the request names.</summary>
    public const string PLATFORM = "android";

    /// <summary>Longest e-mail address accepted.</summary>
    public const int MAX_EMAIL_LENGTH = 254;

    /// <summary>Longest part of a reply written to the log.</summary>
    public const int MAX_LOGGED_REPLY = 300;

    private static JsonWriterOptions WriterOptions => new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The request's address: the base address with the reward path, when the base is an absolute https
    /// address; null when it is not set or not one (the token must not travel in the clear).
    /// </summary>
    public static string? RequestUrl()
    {
        var configured = Settings.Get(URL_SETTING);
        if (!Uri.TryCreate(configured, UriKind.Absolute, out var address) || address.Scheme != Uri.UriSchemeHttps
            || address.UserInfo.Length > 0 || address.Query.Length > 0 || address.Fragment.Length > 0)
        {
            return null;
        }
        return configured!.TrimEnd('/') + REWARD_PATH;
    }

    /// <summary>The access token; null when it is not set.</summary>
    public static string? Token() => Settings.Get(TOKEN_SETTING);

    /// <summary>
    /// The body: "authtoken", "email", "transaction_id" and "transaction_platform" in this order, as ASCII:
    /// every character outside ASCII is sent as "?" (before the JSON escaping, so the "?" is what arrives).
    /// </summary>
    public static string RequestBody(string token, ShopData.BrevantaItemToRedeem record)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("authtoken", Ascii(token));
            writer.WriteString("email", Ascii(record.email));
            writer.WriteString("transaction_id", Ascii(record.transactionId));
            writer.WriteString("transaction_platform", PLATFORM);
            writer.WriteEndObject();
        }
        return Encoding.ASCII.GetString(buffer.WrittenSpan);
    }

    /// <summary>The text with every character outside ASCII (a surrogate pair counting as one) replaced by "?".</summary>
    public static string Ascii(string text)
    {
        var built = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var character = text[i];
            if (char.IsHighSurrogate(character) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            built.Append(character < 128 ? character : '?');
        }
        return built.ToString();
    }

    /// <summary>
    /// A plausible e-mail address: one "@" with a local part and a dotted domain around it, no spaces, control
    /// or separator characters, at most 254 characters. Letters outside ASCII are let through (they reach
    /// the service as "?").
    /// </summary>
    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrEmpty(email) || email.Length > MAX_EMAIL_LENGTH)
        {
            return false;
        }
        var at = email.IndexOf('@');
        if (at <= 0 || at != email.LastIndexOf('@') || at > 64)
        {
            return false;
        }
        foreach (var character in email)
        {
            if (char.IsWhiteSpace(character) || char.IsControl(character) || "\"\\<>()[],;:".Contains(character))
            {
                return false;
            }
        }
        var domain = email[(at + 1)..];
        return domain.Length >= 3 && domain.Contains('.') && domain[0] != '.' && domain[^1] != '.' && !domain.Contains("..")
            && email[0] != '.' && email[at - 1] != '.';
    }

    /// <summary>
    /// The address as logs may show it: the first letter of each part and the domain's last label
    /// ("jane.doe@example.com" is "j***@e***.com"); anything that is no address shows as "***".
    /// </summary>
    public static string Mask(string? email)
    {
        if (string.IsNullOrEmpty(email))
        {
            return "***";
        }
        var at = email.IndexOf('@');
        if (at <= 0 || at == email.Length - 1)
        {
            return "***";
        }
        var domain = email[(at + 1)..];
        var dot = domain.LastIndexOf('.');
        var ending = dot > 0 ? domain[dot..] : "";
        return email[0] + "***@" + domain[0] + "***" + ending;
    }

    /// <summary>
    /// A reply as it may be logged: the e-mail address masked and the access token hidden wherever the reply
    /// echoes them, control characters as spaces, cut to <see cref="MAX_LOGGED_REPLY"/> characters.
    /// </summary>
    public static string ForLog(string reply, string? email, string? token = null)
    {
        var text = string.IsNullOrEmpty(email) ? reply : reply.Replace(email, Mask(email), StringComparison.OrdinalIgnoreCase);
        text = string.IsNullOrEmpty(token) ? text : text.Replace(token, "***", StringComparison.Ordinal);
        var built = new StringBuilder(Math.Min(text.Length, MAX_LOGGED_REPLY) + 3);
        foreach (var character in text)
        {
            if (built.Length == MAX_LOGGED_REPLY)
            {
                built.Append("...");
                break;
            }
            built.Append(char.IsControl(character) ? ' ' : character);
        }
        return built.ToString();
    }

    /// <summary>The reply's "confirmation_id" when the reply is a JSON object holding it as a string; null otherwise.</summary>
    public static string? ConfirmationId(string reply)
    {
        try
        {
            using var document = JsonDocument.Parse(reply);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            return document.RootElement.TryGetProperty("confirmation_id", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
