namespace Kelvaro.Engine.Tests;

public class ClockTests
{
    // A fixed clock keeps its time in UTC, so its Unix seconds are the same on every machine.
    [Theory]
    [InlineData(1970, 1, 1, 0, 0L, 0L)]
    [InlineData(2026, 1, 1, 0, 0L, 1767225600L)]
    [InlineData(2026, 1, 1, 23, 90L, 1767225600L + 23 * 3600 + 90)]
    public void A_fixed_clock_shows_its_time_until_moved(int year, int month, int day, int hour, long advanceSeconds, long unixSeconds)
    {
        var clock = new FixedClock(new DateTime(year, month, day, hour, 0, 0));

        clock.Advance(TimeSpan.FromSeconds(advanceSeconds));

        Assert.Equal(unixSeconds, clock.UnixSeconds);
        Assert.Equal(new DateTime(year, month, day, hour, 0, 0).AddSeconds(advanceSeconds), clock.LocalNow);
    }

    [Fact]
    public void A_started_clock_shows_its_start_in_the_starts_own_offset_and_runs_on()
    {
        var start = new DateTimeOffset(2027, 1, 4, 23, 30, 0, TimeSpan.FromHours(-5));
        var clock = new StartedClock(start);

        // Late on 4 January at UTC-5, on a machine in any zone; the seconds are the instant's.
        Assert.Equal(new DateTime(2027, 1, 4), clock.LocalNow.Date);
        Assert.InRange(clock.LocalNow - start.DateTime, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        Assert.InRange(clock.UnixSeconds - start.ToUnixTimeSeconds(), 0, 60);
    }
}
