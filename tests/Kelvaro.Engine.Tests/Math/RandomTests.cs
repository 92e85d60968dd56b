/*
 * Checks that the engine's random source replays from a seed, stays within its ranges and reaches
 * their ends. Random is shared static state, so each test seeds it, through InitState or a new
 * host, before it draws.
 */
namespace Kelvaro.Engine.Tests;

public class RandomTests
{
    /// <summary>Seeds whose first draw is exactly 1 and exactly 0: the two ends of every range.</summary>
    private const int SeedDrawingOne = 2168589;
    /// <summary>
    /// Both constants hold only for the first draw after InitState and for the generator as it is;
    /// a change to the generator needs new seeds.
    /// </summary>
    private const int SeedDrawingZero = 7343654;

    /// <summary>
    /// Seeds anew on each call, so two calls with the same seed can be compared whatever was drawn
    /// before.
    /// </summary>
    private static float[] Draw(int seed, int count)
    {
        Random.InitState(seed);
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = Random.value;
        }
        return values;
    }

    [Fact]
    public void The_same_seed_replays_the_same_sequence_and_others_differ()
    {
        Assert.Equal(Draw(7, 50), Draw(7, 50));
        Assert.NotEqual(Draw(7, 50), Draw(8, 50));
        Assert.NotEqual(Draw(0, 50), Draw(-1, 50));

        // A new host seeds the source from its options.
        var expected = Draw(7, 1)[0];
        // Moves the source away from seed 7, so that the match below can come only from the new
        // host.
        Random.InitState(99);
        TestEngine.Create(seed: 7);
        Assert.Equal(expected, Random.value);
    }

    [Fact]
    public void Values_stay_in_their_ranges_and_spread_over_them()
    {
        Random.InitState(3);
        var seen = new int[5];
        for (var i = 0; i < 20000; i++)
        {
            var value = Random.value;
            Assert.InRange(value, 0f, 1f);
            var integer = Random.Range(-2, 3);
            Assert.InRange(integer, -2, 2);
            // The integer maximum is excluded, so -2 to 2 fill five slots, each expecting about
            // 20000 / 5 = 4000.
            seen[integer + 2]++;
            Assert.InRange(Random.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.InRange(Random.insideUnitCircle.magnitude, 0f, 1f);
        }
        Assert.All(seen, count => Assert.InRange(count, 3500, 4500));
    }

    /// <summary>
    /// A maximum at or below the minimum is no error and gives the minimum.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    [InlineData(-3, -3, -3)]
    [InlineData(4, 5, 4)]
    public void An_empty_or_single_integer_range_gives_its_minimum(int min, int max, int expected)
    {
        Random.InitState(11);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(expected, Random.Range(min, max));
        }
    }

    /// <summary>
    /// Compared exactly: in floats, min + (max - min) can miss max by a rounding error in either
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(-70.73789f, 90.11998f)]
    [InlineData(-76.50801f, 19.22665f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1f, 1f)]
    [InlineData(2f, 2f)]
    public void The_ends_of_a_float_range_are_reached_and_never_passed(float min, float max)
    {
        Random.InitState(SeedDrawingOne);
        Assert.Equal(max, Random.Range(min, max));
        Random.InitState(SeedDrawingZero);
        Assert.Equal(min, Random.Range(min, max));
    }

    /// <summary>
    /// A draw of exactly 1 would scale to the excluded maximum and has to be held one below it. The
    /// widest row spans 2^24 values, the limit up to which a float can hold each whole number.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(-8388608, 8388608)]
    public void The_top_draw_of_an_integer_range_is_one_below_its_maximum(int min, int max)
    {
        Random.InitState(SeedDrawingOne);
        Assert.Equal(max - 1, Random.Range(min, max));
        Random.InitState(SeedDrawingZero);
        Assert.Equal(min, Random.Range(min, max));
    }
}
