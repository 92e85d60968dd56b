using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// Equality of an enum's values by their underlying number, for dictionaries and sets keyed by an enum.
/// Precompiled code reaches the default comparer of an enum through a path that boxes both keys on every
/// lookup; this one never allocates. Hash codes do not decide a dictionary's order of entries, so a
/// dictionary given this comparer enumerates exactly as one with the default.
/// </summary>
public sealed class EnumComparer<T> : IEqualityComparer<T>
    where T : struct, Enum
{
    /// <summary>The one comparer of the enum type.</summary>
    public static readonly EnumComparer<T> Instance = new();

    private EnumComparer()
    {
    }

    public bool Equals(T x, T y) => Number(x) == Number(y);

    public int GetHashCode(T value) => Number(value).GetHashCode();

    private static long Number(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, ushort>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };
}
