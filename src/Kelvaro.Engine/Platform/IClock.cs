namespace Kelvaro.Engine;

/// <summary>The wall clock, behind an interface so tests and the host can fix it.</summary>
public interface IClock
{
    /// <summary>The local date and time.</summary>
    DateTime LocalNow { get; }

    /// <summary>Seconds since 1970-01-01 UTC.</summary>
    long UnixSeconds { get; }
}
