namespace Kelvaro.Engine;

/// <summary>One group of a mixer ("UI", "DEFAULT", a ducked channel); a source's output names one.</summary>
public sealed class AudioMixerGroup : Asset
{
    /// <summary>The mixer the group belongs to; null for a group made in code.</summary>
    public AudioMixer? audioMixer;

    /// <summary>Makes a group in code (content normally supplies them).</summary>
    public static AudioMixerGroup Create(string name) => new() { name = name };
}
