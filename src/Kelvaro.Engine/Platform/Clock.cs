namespace Kelvaro.Engine;

/// <summary>The clock the game reads.</summary>
public static class Clock
{
    public static IClock Current { get; set; } = new SystemClock();
}
