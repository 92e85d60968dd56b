using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The values a whole-number field of a saved record may hold, and the default that stands for any other. The
/// default always counts as sound, even outside the range: a day stamp is 1 to 366 or -1 for none, the level
/// picked on a finished campaign's map 1 to 12 or 13 before one is picked.
/// </summary>
public readonly record struct WholeRange(int Min, int Max, int Default)
{
    /// <summary>Any whole number: a field whose values belong to another party (the publisher's user state).</summary>
    public static WholeRange Any(int fallback) => new(int.MinValue, int.MaxValue, fallback);

    /// <summary>A count: never negative, with no bound above but the int range (a growing count stops there).</summary>
    public static WholeRange Count(int fallback = 0) => new(0, int.MaxValue, fallback);

    /// <summary>A day of the year, 1 to 366, or the default for none.</summary>
    public static WholeRange Day(int none) => new(1, 366, none);

    /// <summary>The year of a day stamp, one the calendar can count a day past, or <see cref="Gtools.NO_YEAR"/> for a stamp stored without it.</summary>
    public static WholeRange Year() => new(1, 9998, Gtools.NO_YEAR);

    /// <summary>True when the value lies in the range or is the default.</summary>
    public bool Holds(double value) => value == Default || (value >= Min && value <= Max);

    /// <summary>"1 to 12", "0 or more".</summary>
    public override string ToString() => Max == int.MaxValue
        ? Min.ToString(CultureInfo.InvariantCulture) + " or more"
        : Min.ToString(CultureInfo.InvariantCulture) + " to " + Max.ToString(CultureInfo.InvariantCulture);
}
