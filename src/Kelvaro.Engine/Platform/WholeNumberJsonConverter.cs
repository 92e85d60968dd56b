using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvaro.Engine;

/// <summary>
/// Reads a whole number from any JSON number that has no fraction, however it is written (6, 6.0 and 6e0 are
/// all 6), so a saved record that another writer or a hand wrote reads back; writes a plain integer. A fraction,
/// a number past the int range or a value of another kind fails the read as a malformed record does.
/// </summary>
public sealed class WholeNumberJsonConverter : JsonConverter<int>
{
    /// <summary>True when the number is whole and inside the int range; <paramref name="whole"/> is then its value.</summary>
    public static bool TryWhole(double number, out int whole)
    {
        var inRange = number == Math.Floor(number) && number >= int.MinValue && number <= int.MaxValue;
        whole = inRange ? (int)number : 0;
        return inRange;
    }

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetInt32(out var number))
            {
                return number;
            }
            if (reader.TryGetDouble(out var real) && TryWhole(real, out number))
            {
                return number;
            }
        }
        throw new JsonException("expected a whole number of the int range");
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
