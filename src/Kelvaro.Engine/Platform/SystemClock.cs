/*
 * Reads the system time anew at each access, storing nothing.
 */
namespace Kelvaro.Engine;

/// <summary>The machine's own clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime LocalNow => DateTime.Now;

    /// <summary>
    /// Unaffected by the machine's zone.
    /// </summary>
    public long UnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
