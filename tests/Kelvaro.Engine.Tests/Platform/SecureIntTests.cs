/*
 * Checks that a SecureInt acts like the int it stands for while RawMasked shows a different
 * number. The tests go through the int conversions both ways, the operators and the JSON records,
 * and compare decoded values. RawMasked is read only to show that it differs from the value, and
 * between equal values.
 */
namespace Kelvaro.Engine.Tests;

public class SecureIntTests
{
    public sealed class Wallet
    {
        public SecureInt gold;
        public SecureInt[] gems = Array.Empty<SecureInt>();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_value_round_trips_and_is_not_stored_bare(int value)
    {
        SecureInt secure = value;
        int back = secure;

        Assert.Equal(value, back);
        Assert.NotEqual(value, secure.RawMasked);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), secure.ToString());
    }

    [Fact]
    public void Arithmetic_comparison_and_equality_go_by_value()
    {
        SecureInt gold = 10;
        gold++;
        gold += 5;
        gold -= 2;
        gold--;
        SecureInt same = 13;

        // 10 + 1 + 5 - 2 - 1 = 13, so each operator must decode and store again correctly.
        Assert.Equal(13, (int)gold);
        Assert.True(gold == same);
        Assert.Equal(same, gold);
        Assert.Equal(same.GetHashCode(), gold.GetHashCode());
        // Equal values carry different masks, so equality and hashing must work on the decoded
        // value.
        Assert.NotEqual(same.RawMasked, gold.RawMasked);
        Assert.True(gold > 12 && gold < 14 && gold >= same && gold != 12);
        Assert.Equal(26, gold + same);
        Assert.Equal("1,300", $"{gold * 100:N0}");
    }

    [Fact]
    public void It_is_written_to_json_as_a_plain_number_and_read_back()
    {
        var wallet = new Wallet { gold = 250, gems = new SecureInt[] { 1, -2 } };

        var json = JsonRecords.ToJson(wallet);

        Assert.Equal("""{"gold":250,"gems":[1,-2]}""", json);
        Assert.True(JsonRecords.TryFromJson<Wallet>(json, out var back));
        Assert.Equal(250, (int)back.gold);
        Assert.Equal(new SecureInt[] { 1, -2 }, back.gems);
    }
}
