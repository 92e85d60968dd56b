using System.Globalization;

namespace Kelvaro.Engine;

/// <summary>
/// A bound on the value a data field holds, checked by the content lint after binding. A number field is
/// checked as it is; a list or array is checked by its number of entries and, when it holds numbers,
/// entry by entry (the fault then names the entry, <c>$.field[3]</c>). A subclass says what its bound
/// means by overriding the check it needs, so a field marks its sense and the lint needs no list of fields:
/// <code>
/// [Min(0), Max(Game.MAX_GOLD)]
/// public int startingGold;
/// </code>
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public abstract class ContentBoundAttribute : Attribute
{
    /// <summary>The fault of a number the field (or one of its entries) holds, or null when it is within the bound.</summary>
    public virtual string? CheckNumber(double number) => null;

    /// <summary>The fault of a list or array with this many entries, or null when it is within the bound.</summary>
    public virtual string? CheckCount(int count) => null;

    /// <summary>A number as data writes it, without a culture's separators.</summary>
    protected static string Show(double number) => number.ToString(CultureInfo.InvariantCulture);
}
