/*
 * Answers setting lookups from a dictionary copied once at construction.
 */
namespace Kelvaro.Engine;

/// <summary>Settings given in code (tests pass their own).</summary>
public sealed class FixedSettings : ISettingsSource
{
    private readonly Dictionary<string, string> values;

    public FixedSettings(IReadOnlyDictionary<string, string> given)
    {
        // Copied, so later changes to the given dictionary do not show here; names match by exact
        // case.
        values = new Dictionary<string, string>(given, StringComparer.Ordinal);
    }

    public static FixedSettings None { get; } = new(new Dictionary<string, string>());

    /// <summary>
    /// A name set to an empty text reads as null, like one not set.
    /// </summary>
    public string? Get(string name) => values.TryGetValue(name, out var value) && value.Length > 0 ? value : null;
}
