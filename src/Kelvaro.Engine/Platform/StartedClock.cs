using System.Diagnostics;

namespace Kelvaro.Engine;

/// <summary>
/// A clock set to a given time when it is made, which then runs on with the machine's time: the host's
/// --clock. Its local time is the start's own offset, so a day is the same day on every machine whatever
/// its zone.
/// </summary>
public sealed class StartedClock : IClock
{
    private readonly DateTimeOffset start;
    private readonly long startTimestamp = Stopwatch.GetTimestamp();

    public StartedClock(DateTimeOffset start)
    {
        this.start = start;
    }

    public DateTime LocalNow => Now.DateTime;

    public long UnixSeconds => Now.ToUnixTimeSeconds();

    private DateTimeOffset Now => start + Stopwatch.GetElapsedTime(startTimestamp);
}
