namespace Kelvaro.Engine;

/// <summary>Yield from a task to resume once this many scaled seconds have passed (stands still at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
