namespace Kelvaro.Engine;

/// <summary>The settings the running host reads.</summary>
public static class Settings
{
    private static ISettingsSource source = FixedSettings.None;

    /// <summary>A setting's value; null when it is not set.</summary>
    public static string? Get(string name) => source.Get(name);

    internal static void Reset(ISettingsSource settings) => source = settings;
}
