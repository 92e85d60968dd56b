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

    /// <summary>Longest confirmation id written to the log.</summary>
    public const int MAX_LOGGED_REPLY = 300;

    private static JsonWriterOptions WriterOptions => new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Letters and digits of a well-formed access token.</summary>
    public const int TOKEN_LENGTH = 60;

    /// <summary>
    /// The request's address: the base address with the reward path, when the base passes the check of a
    /// service's address (https, no user name, password, query or fragment; plain http only to a loopback IP,
    /// for tests); null when it is not set or does not pass, so the token never travels in the clear.
    /// </summary>
    public static string? RequestUrl()
    {
        var checkedAddress = WebAddress.CheckService(Settings.Get(URL_SETTING), out _);
        return checkedAddress == null ? null : checkedAddress.TrimEnd('/') + REWARD_PATH;
    }

    /// <summary>The access token: 60 ASCII letters and digits; null when it is not set or not of that form.</summary>
    public static string? Token()
    {
        var token = Settings.Get(TOKEN_SETTING);
        if (token == null || token.Length != TOKEN_LENGTH)
        {
            return null;
        }
        foreach (var character in token)
        {
            if (!char.IsAsciiLetterOrDigit(character))
            {
                return null;
            }
        }
        return token;
    }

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
    /// A confirmation id as it may be logged: the e-mail address masked and the access token hidden wherever
    /// it echoes them, control characters as spaces, cut to <see cref="MAX_LOGGED_REPLY"/> characters.
    /// </summary>
    public static string ForLog(string confirmation, string? email, string? token = null)
    {
        var text = string.IsNullOrEmpty(email) ? confirmation : confirmation.Replace(email, Mask(email), StringComparison.OrdinalIgnoreCase);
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

    /// <summary>
    /// The reply as the log shows it: its status and length, never its text, which may echo the address in a
    /// form no mask finds ("jane\u002Bx@example.com").
    /// </summary>
    public static string ReplyForLog(long status, string reply) =>
        "status " + status.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", length " + reply.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The reply's "confirmation_id" when the reply is a JSON object holding it as a text that is not empty; null otherwise.</summary>
    public static string? ConfirmationId(string reply)
    {
        try
        {
            using var document = JsonDocument.Parse(reply);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            if (!document.RootElement.TryGetProperty("confirmation_id", out var id) || id.ValueKind != JsonValueKind.String)
            {
                return null;
            }
            var confirmation = id.GetString();
            return string.IsNullOrEmpty(confirmation) ? null : confirmation;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
