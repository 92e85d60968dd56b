using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kelvaro.Engine;

/// <summary>
/// Saved records as JSON text: public fields and properties are written, enumerations by name, and
/// a member the text leaves out keeps its constructor default. A whole number reads however it is written
/// (6, 6.0 or 6e0). Reading never throws: malformed text
/// gives false and a log line, so a damaged save falls back to the caller's defaults.
/// </summary>
public static class JsonRecords
{
    /// <summary>The settings both directions use.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>The record as compact JSON text.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// The record as compact JSON text through serializer code made at build time (a context with the same
    /// settings as <see cref="Options"/>): the same text, without working out the type's shape on first use.
    /// </summary>
    public static string ToJson<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);

    /// <summary>
    /// Reads a record from JSON text. False (with a log line naming the type and the fault) when the text is
    /// empty, malformed, of another shape than <typeparamref name="T"/>, or the JSON literal null.
    /// </summary>
    public static bool TryFromJson<T>(string? json, [MaybeNullWhen(false)] out T value) => TryFromJson(json, null, out value);

    /// <summary>The same, through serializer code made at build time (see <see cref="ToJson{T}(T, JsonTypeInfo{T})"/>).</summary>
    public static bool TryFromJson<T>(string? json, JsonTypeInfo<T>? info, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            Debug.Log($"JsonRecords: no text to read a {typeof(T).Name} from");
            return false;
        }
        try
        {
            var read = info is null ? JsonSerializer.Deserialize<T>(json, Options) : JsonSerializer.Deserialize(json, info);
            if (read is null)
            {
                Debug.Log($"JsonRecords: the text holds no {typeof(T).Name}");
                return false;
            }
            value = read;
            return true;
        }
        catch (Exception exception)
        {
            // Any failure counts as unreadable text, whatever threw it: a saved-data store must always be
            // able to fall back to its defaults rather than stop the game.
            Debug.Log($"JsonRecords: could not read a {typeof(T).Name}: {JsonText.Reason(exception)}");
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            // A NaN or infinite float in a record is written as its name instead of failing the whole save.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.Converters.Add(new WholeNumberJsonConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
