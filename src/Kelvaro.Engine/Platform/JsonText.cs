using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// JSON files a player or an editor may have touched, read past a byte-order mark, and the texts and keys of
/// their parsed documents read without throwing. Parsing checks a file's structure but
/// not the bytes inside its texts and keys: those become strings only when read, and a byte that is not UTF-8
/// there (<c>FF FE</c>, say), or an escape of half a character (<c>\uD800</c>), makes that read throw. A reader
/// of a player's file takes such a text for one bad value, not for a broken file.
/// </summary>
public static class JsonText
{
    /// <summary>A file's bytes past a UTF-8 byte-order mark, which an editor may put at its start and the parser does not read past.</summary>
    public static ReadOnlyMemory<byte> PastByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Utf8ByteOrderMark) ? bytes.AsMemory(Utf8ByteOrderMark.Length) : bytes;

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The parser's reason on one line: it quotes the text it stopped at up to the line's end, so a bad word that
    /// ends its line brings the line end into the message; that is shown as <c>\n</c> (and <c>\r</c>), so the
    /// reason stays the one line that reports it. A reader that catches whatever a read throws passes that on too.
    /// </summary>
    public static string Reason(Exception exception) =>
        exception.Message.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    /// <summary>The element's text; false when it is no text or holds what no string can.</summary>
    public static bool TryGetString(JsonElement element, [NotNullWhen(true)] out string? text)
    {
        text = null;
        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }
        try
        {
            text = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // Thrown for a text of the right kind only when its bytes cannot be turned into a string.
            return false;
        }
    }

    /// <summary>The key of an entry; false when it holds what no string can.</summary>
    public static bool TryGetName(JsonProperty entry, [NotNullWhen(true)] out string? name)
    {
        try
        {
            name = entry.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = null;
            return false;
        }
    }

    /// <summary>
    /// The key as the file writes it, in quotes, its escapes as they stand and each byte that is not UTF-8 as
    /// <c>\xFF</c>: a line can name a key that <see cref="TryGetName"/> cannot read, and show which bytes are wrong.
    /// </summary>
    public static string Shown(JsonProperty entry)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(entry);
        var shown = new StringBuilder("\"", raw.Length + 2);
        while (!raw.IsEmpty)
        {
            if (Rune.DecodeFromUtf8(raw, out var character, out var length) == OperationStatus.Done)
            {
                shown.Append(character.ToString());
            }
            else
            {
                foreach (var bad in raw[..length])
                {
                    shown.Append(CultureInfo.InvariantCulture, $"\\x{bad:X2}");
                }
            }
            raw = raw[length..];
        }
        return shown.Append('"').ToString();
    }
}
