namespace Kelvaro.Engine;

/// <summary>Platforms the game can tell apart.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    LinuxEditor,
    WindowsEditor,
    OSXEditor,
}

/// <summary>Facts about the running program.</summary>
public static class Application
{
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool isEditor => platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    public static string version { get; set; } = "1.0";

    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Whether the program keeps running while it is not in front; a headless host always runs.</summary>
    public static bool runInBackground { get; set; }

    /// <summary>URLs the game asked to open (nothing is opened headless).</summary>
    public static List<string> OpenedUrls { get; } = new();

    public static void OpenURL(string url) => OpenedUrls.Add(url);

    /// <summary>
    /// The developer setting: only while it is on do the developer and cheat keys act (free gold, instant
    /// wins, spawning). It comes from the host's switch, is off by default and is never saved.
    /// </summary>
    public static bool isDeveloperMode { get; set; }

    internal static void Reset(RuntimePlatform runningPlatform, bool developerMode = false)
    {
        platform = runningPlatform;
        isDeveloperMode = developerMode;
        version = "1.0";
        targetFrameRate = -1;
        runInBackground = false;
        OpenedUrls.Clear();
    }
}
