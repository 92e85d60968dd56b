namespace Kelvaro.Engine;

/// <summary>Yield from a task to resume once this many unscaled seconds have passed (runs during a pause).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
