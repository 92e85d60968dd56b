namespace Kelvaro;

/// <summary>
/// Growth of the stores' balances and counters: a sum that would pass the maximum stops at it instead of
/// wrapping round to a negative number (2,147,483,646 gems and a won battle's 9 are 2,147,483,647, not
/// -2,147,483,641).
/// </summary>
public static class Counts
{
    /// <summary>The count with the amount added, held within <see cref="int.MinValue"/> and <paramref name="max"/>.</summary>
    public static int Add(int count, int amount, int max = int.MaxValue) => (int)Math.Clamp((long)count + amount, int.MinValue, max);
}
