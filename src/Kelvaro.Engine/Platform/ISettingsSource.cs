namespace Kelvaro.Engine;

/// <summary>Where the host's settings come from: a name in, its value out, or null when it is not set.</summary>
public interface ISettingsSource
{
    string? Get(string name);
}
