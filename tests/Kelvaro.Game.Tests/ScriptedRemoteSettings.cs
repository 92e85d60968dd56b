namespace Kelvaro.Tests;

/// <summary>A remote-settings service whose values a test sets; <see cref="Update"/> raises the service's notice.</summary>
internal sealed class ScriptedRemoteSettings : IRemoteSettings
{
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys in the order they were read.</summary>
    public List<string> Reads { get; } = new();

    public event Action? Updated;

    public int Subscribers => Updated?.GetInvocationList().Length ?? 0;

    public int GetInt(string key, int defaultValue) => Read(key, defaultValue);

    public bool GetBool(string key, bool defaultValue) => Read(key, defaultValue);

    public string GetString(string key, string defaultValue) => Read(key, defaultValue);

    public void Update() => Updated?.Invoke();

    private T Read<T>(string key, T defaultValue)
    {
        Reads.Add(key);
        return Values.TryGetValue(key, out var value) ? (T)value : defaultValue;
    }
}
