namespace Kelvaro.Engine;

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
