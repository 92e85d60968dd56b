namespace Kelvaro.Engine;

/// <summary>The wall clock, behind an interface so tests and the host can fix it.</summary>
public interface IClock
{
    /// <summary>The local date and time.</summary>
    DateTime LocalNow { get; }

    /// <summary>Seconds since 1970-01-01 UTC.</summary>
    long UnixSeconds { get; }
}

/// <summary>The machine's own clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime LocalNow => DateTime.Now;

    public long UnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}

/// <summary>A clock that shows a set time until moved.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(DateTime localNow)
    {
        LocalNow = localNow;
    }

    public DateTime LocalNow { get; set; }

    /// <summary>The shown time read as UTC, so a fixed clock gives the same seconds on every machine whatever its zone.</summary>
    public long UnixSeconds => new DateTimeOffset(DateTime.SpecifyKind(LocalNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    public void Advance(TimeSpan by) => LocalNow += by;
}

/// <summary>The clock the game reads.</summary>
public static class Clock
{
    public static IClock Current { get; set; } = new SystemClock();
}
