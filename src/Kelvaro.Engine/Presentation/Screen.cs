namespace Kelvaro.Engine;

/// <summary>The screen size in pixels, set by the host.</summary>
public static class Screen
{
    public static int width { get; set; } = 1920;

    public static int height { get; set; } = 1080;

    internal static void Reset(int screenWidth, int screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
    }
}
