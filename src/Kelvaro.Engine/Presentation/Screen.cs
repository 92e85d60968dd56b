namespace Kelvaro.Engine;

/// <summary>The screen: its size in pixels, set by the host, and whether it may dim.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int width { get; set; } = 1920;

    /// <summary>Height in pixels.</summary>
    public static int height { get; set; } = 1080;

    /// <summary>Seconds of no input before the screen dims, or a <see cref="SleepTimeout"/> value.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    internal static void Reset(int screenWidth, int screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
        sleepTimeout = SleepTimeout.SystemSetting;
    }
}

/// <summary>Special values of <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims (battles keep it on).</summary>
    public const int NeverSleep = -1;

    /// <summary>The device's own setting.</summary>
    public const int SystemSetting = -2;
}
