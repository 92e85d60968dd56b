using System.Globalization;
using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// The machine's settings: the environment variable <c>KELVARO_</c> + the name in upper case with dots and
/// dashes as underscores ("prefs.secret" is <c>KELVARO_PREFS_SECRET</c>), else the same name in a flat JSON
/// object of texts in the settings file. The file is <c>KELVARO_SETTINGS_FILE</c>, else
/// <c>$XDG_CONFIG_HOME/kelvaro/settings.json</c>, else <c>~/.config/kelvaro/settings.json</c>: outside the
/// repository and the data folder, so a secret set there is never saved with the player's preferences.
/// A file that is missing or does not parse gives nothing, and an entry whose key or text is not UTF-8 is
/// left out with a warning; a value is never logged.
/// </summary>
public sealed class MachineSettings : ISettingsSource
{
    private Dictionary<string, string>? fileValues;

    public string? Get(string name)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(VariableName(name));
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }
        fileValues ??= ReadFile(FilePath());
        return fileValues.TryGetValue(name, out var value) && value.Length > 0 ? value : null;
    }

    /// <summary>The environment variable that sets a setting.</summary>
    public static string VariableName(string name) =>
        "KELVARO_" + name.ToUpperInvariant().Replace('.', '_').Replace('-', '_');

    private static string FilePath()
    {
        var given = Environment.GetEnvironmentVariable("KELVARO_SETTINGS_FILE");
        if (!string.IsNullOrEmpty(given))
        {
            return Path.GetFullPath(given);
        }
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(config) && Path.IsPathRooted(config))
        {
            return Path.Combine(config, "kelvaro", "settings.json");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "kelvaro", "settings.json");
    }

    internal static Dictionary<string, string> ReadFile(string path)
    {
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(path))
            {
                return read;
            }
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"Settings: {path} is not a JSON object; ignored");
                return read;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!JsonText.TryGetName(entry, out var name))
                {
                    Debug.LogWarning($"Settings: {path} has a key that is not UTF-8 text ({JsonText.Shown(entry)}); ignored");
                }
                else if (JsonText.TryGetString(entry.Value, out var value))
                {
                    read[name] = value;
                }
                else if (entry.Value.ValueKind == JsonValueKind.String)
                {
                    // The name only: a value may be a secret.
                    Debug.LogWarning($"Settings: {path} holds a text that is not UTF-8 for \"{name}\"; ignored");
                }
            }
        }
        catch (JsonException exception)
        {
            // Where it stops, not the parser's reason: that quotes the text, which may hold a secret.
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
                $"Settings: {path} is not readable JSON (line {(exception.LineNumber ?? 0) + 1}, byte {(exception.BytePositionInLine ?? 0) + 1}); ignored"));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings: {path} could not be read ({exception.Message}); ignored");
        }
        return read;
    }
}
