/*
 * Checks that EnumComparer agrees with numeric equality for enums stored as byte, int and long,
 * and that swapping it into a dictionary leaves the enumeration order as it was.
 */
namespace Kelvaro.Engine.Tests.Core;

public class EnumComparerTests
{
    private enum Small : byte { A, B = 200 }

    /// <summary>
    /// Cut to 32 bits, long.MaxValue becomes -1, the same as A, so a comparer that narrowed to int
    /// would fail the check that A and B differ.
    /// </summary>
    private enum Wide : long { A = -1, B = long.MaxValue }

    private enum Plain { A, B, C, D }

    [Fact]
    public void Values_are_equal_exactly_when_their_numbers_are_whatever_the_width()
    {
        Assert.True(EnumComparer<Small>.Instance.Equals(Small.B, (Small)200));
        Assert.False(EnumComparer<Small>.Instance.Equals(Small.A, Small.B));
        Assert.True(EnumComparer<Wide>.Instance.Equals(Wide.A, (Wide)(-1L)));
        Assert.False(EnumComparer<Wide>.Instance.Equals(Wide.A, Wide.B));
        Assert.Equal(EnumComparer<Plain>.Instance.GetHashCode(Plain.C), EnumComparer<Plain>.Instance.GetHashCode((Plain)2));
    }

    [Fact]
    public void A_dictionary_with_it_enumerates_as_one_with_the_default_comparer()
    {
        var plain = new Dictionary<Plain, int>();
        var compared = new Dictionary<Plain, int>(EnumComparer<Plain>.Instance);
        foreach (var dictionary in new[] { plain, compared })
        {
            dictionary[Plain.C] = 1;
            dictionary[Plain.A] = 2;
            dictionary[Plain.D] = 3;
            // Frees the middle slot, which B then takes, so both dictionaries list C, B, D and not
            // the order of insertion.
            dictionary.Remove(Plain.A);
            dictionary[Plain.B] = 4;
        }

        Assert.Equal(plain.ToList(), compared.ToList());
    }
}
