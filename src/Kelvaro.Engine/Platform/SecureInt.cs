using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvaro.Engine;

/// <summary>
/// A whole number kept masked in memory, so a memory scanner looking for the shown value finds nothing:
/// the stored field is the value XOR a key of its own. It converts to and from <see cref="int"/>
/// implicitly, compares and hashes by value, prints as the value and is written to JSON as a plain number.
/// <para>
/// The keys come from a counter of its own, never from <see cref="Random"/>: drawing from the simulation's
/// random source would shift every later draw and so change battles.
/// </para>
/// </summary>
[JsonConverter(typeof(SecureIntJsonConverter))]
public readonly struct SecureInt : IEquatable<SecureInt>, IComparable<SecureInt>, IFormattable
{
    private static uint keyCounter;

    private readonly int key;
    private readonly int masked;

    public SecureInt(int value)
    {
        key = NextKey();
        masked = value ^ key;
    }

    /// <summary>The number held.</summary>
    public int Value => masked ^ key;

    /// <summary>The field as it lies in memory (for tests).</summary>
    internal int RawMasked => masked;

    public static implicit operator int(SecureInt secure) => secure.Value;

    public static implicit operator SecureInt(int value) => new(value);

    public static SecureInt operator ++(SecureInt secure) => new(secure.Value + 1);

    public static SecureInt operator --(SecureInt secure) => new(secure.Value - 1);

    public static bool operator ==(SecureInt left, SecureInt right) => left.Value == right.Value;

    public static bool operator !=(SecureInt left, SecureInt right) => left.Value != right.Value;

    public bool Equals(SecureInt other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is SecureInt other && Equals(other);

    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(SecureInt other) => Value.CompareTo(other.Value);

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    public string ToString(string? format, IFormatProvider? formatProvider) => Value.ToString(format, formatProvider);

    /// <summary>The keys start again from the first (a new host starts as a fresh process does).</summary>
    internal static void ResetKeys() => keyCounter = 0;

    /// <summary>
    /// A fresh key per value: the counter run through a bit mixer (the finaliser of a 32-bit hash), so
    /// consecutive keys share no visible pattern. Never 0, which would store the value bare.
    /// </summary>
    private static int NextKey()
    {
        var mixed = unchecked(++keyCounter * 0x9E3779B9u);
        mixed ^= mixed >> 16;
        mixed = unchecked(mixed * 0x85EBCA6Bu);
        mixed ^= mixed >> 13;
        mixed = unchecked(mixed * 0xC2B2AE35u);
        mixed ^= mixed >> 16;
        return mixed == 0 ? 0x5BD1E995 : unchecked((int)mixed);
    }
}

/// <summary>Writes a <see cref="SecureInt"/> as the plain number it holds and reads it back from one.</summary>
public sealed class SecureIntJsonConverter : JsonConverter<SecureInt>
{
    private static readonly WholeNumberJsonConverter Whole = new();

    /// <summary>Any whole number, however written (6, 6.0, 6e0).</summary>
    public override SecureInt Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        new(Whole.Read(ref reader, typeof(int), options));

    public override void Write(Utf8JsonWriter writer, SecureInt value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value.Value);
}
