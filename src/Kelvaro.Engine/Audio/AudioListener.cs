namespace Kelvaro.Engine;

/// <summary>The ears of the game: the master volume and the pause of every sound.</summary>
public sealed class AudioListener : Behaviour
{
    private static float masterVolume = 1f;

    /// <summary>Master volume, 0 to 1, multiplied into every source.</summary>
    public static float volume
    {
        get => masterVolume;
        set => masterVolume = Mathf.Clamp01(value);
    }

    /// <summary>While set, sources stand still (except those that ignore the listener's pause).</summary>
    public static bool pause { get; set; }

    internal static void Reset()
    {
        masterVolume = 1f;
        pause = false;
    }
}
