namespace Kelvaro;

/// <summary>
/// The outside remote-settings service: values by key, each read with the default the caller gives, and a
/// notice whenever a new set of values has arrived. The host and tests may put a scripted one in place of
/// <see cref="RemoteSettings.Service"/>.
/// </summary>
public interface IRemoteSettings
{
    /// <summary>Raised after the service received a new set of values.</summary>
    event Action? Updated;

    int GetInt(string key, int defaultValue);

    bool GetBool(string key, bool defaultValue);

    string GetString(string key, string defaultValue);
}
