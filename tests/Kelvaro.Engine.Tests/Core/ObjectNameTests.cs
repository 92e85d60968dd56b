namespace Kelvaro.Engine.Tests;

public class ObjectNameTests
{
    /// <summary>
    /// A number put into a name reads as if the name had been rewritten at once; numbering again keeps the
    /// first number (the part is gone by then), a part the name lacks changes nothing, and a name set before
    /// the first read wins over the waiting number.
    /// </summary>
    [Theory]
    [InlineData("Minion(Clone)", new[] { 12 }, null, "Minion(12)")]
    [InlineData("Minion(Clone)", new[] { 12, 30 }, null, "Minion(12)")]
    [InlineData("Clone of Clone", new[] { 7 }, null, "7 of 7")]
    [InlineData("Minion", new[] { 5 }, null, "Minion")]
    [InlineData("Minion(Clone)", new[] { 12 }, "Renamed(Clone)", "Renamed(Clone)")]
    public void A_numbered_name_reads_as_rewritten(string start, int[] numbers, string? setAfter, string expected)
    {
        TestEngine.Create();
        var owner = new GameObject(start);
        foreach (var number in numbers)
        {
            owner.NumberName("Clone", number);
        }
        if (setAfter is not null)
        {
            owner.name = setAfter;
        }

        Assert.Equal(expected, owner.name);
        Assert.Equal(expected, owner.transform.name);
    }

    [Fact]
    public void Numbering_a_read_name_again_writes_the_new_number_over_a_part_left_in_it()
    {
        TestEngine.Create();
        var owner = new GameObject("Unit(Clone)");
        owner.NumberName("Clone", 3);
        Assert.Equal("Unit(3)", owner.name);

        owner.name = "Unit(Clone)";
        owner.NumberName("Clone", 4);
        Assert.Equal("Unit(4)", owner.name);
    }
}
