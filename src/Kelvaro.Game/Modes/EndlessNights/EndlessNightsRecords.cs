using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kelvaro;

/// <summary>
/// The endless run's two JSON records, written and read through code made at build time: their arrays of
/// numbers need serializer code that the ahead-of-time host cannot make at run time. Same settings as the
/// other saved records (public fields, named non-finite floats, whole numbers however written); reading never throws.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, Converters = [typeof(WholeNumberJsonConverter)])]
[JsonSerializable(typeof(EndlessNightsData.Units))]
[JsonSerializable(typeof(EndlessNightsData.UnitsSeen))]
internal sealed partial class EndlessNightsRecords : JsonSerializerContext
{
    public static string ToJson<T>(T value, JsonTypeInfo<T> info) => JsonRecords.ToJson(value, info);

    /// <summary>False, with a log line naming the record and the fault, for empty, malformed or null text.</summary>
    public static bool TryFromJson<T>(string? json, JsonTypeInfo<T> info, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            Debug.Log("Endless nights: no text to read a " + typeof(T).Name + " from");
            return false;
        }
        try
        {
            var read = JsonSerializer.Deserialize(json, info);
            if (read is null)
            {
                Debug.Log("Endless nights: the text holds no " + typeof(T).Name);
                return false;
            }
            value = read;
            return true;
        }
        catch (Exception exception)
        {
            Debug.Log("Endless nights: could not read a " + typeof(T).Name + ": " + JsonText.Reason(exception));
            return false;
        }
    }
}
