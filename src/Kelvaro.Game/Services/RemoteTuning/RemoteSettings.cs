namespace Kelvaro;

/// <summary>
/// Where the game reads its remote settings. None (the default) is a platform without the service: every
/// read gives the caller's default and no update ever arrives.
/// </summary>
public static class RemoteSettings
{
    public static IRemoteSettings? Service { get; set; }

    public static int GetInt(string key, int defaultValue) => Service is null ? defaultValue : Service.GetInt(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue) => Service is null ? defaultValue : Service.GetBool(key, defaultValue);

    public static string GetString(string key, string defaultValue) => Service is null ? defaultValue : Service.GetString(key, defaultValue);
}
