namespace Kelvaro.Engine;

/// <summary>Key-value preferences persisted to prefs.json. (Stub.)</summary>
public static class PlayerPrefs
{
    internal static void Open(string? dataDirectory)
    {
    }
}
