using System.Globalization;

namespace Kelvaro.Cli;

/// <summary>A count and what it counts, in the singular for one: "1 night", "2 nights", "1.5 minutes".</summary>
internal static class Counted
{
    /// <param name="what">The thing counted in the singular, which an "s" makes plural.</param>
    public static string Of(int count, string what) => Text(count.ToString(CultureInfo.InvariantCulture), count == 1, what);

    /// <summary>A count of a measure, as a float prints (so 0.1 reads "0.1", not as the double it widens to).</summary>
    public static string Of(float count, string what) => Text(count.ToString(CultureInfo.InvariantCulture), count == 1f, what);

    private static string Text(string count, bool one, string what) => count + " " + what + (one ? "" : "s");
}
