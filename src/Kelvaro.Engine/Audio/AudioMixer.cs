namespace Kelvaro.Engine;

/// <summary>A mixer: the groups sources send their sound to. Read from content manifests of kind "AudioMixer".</summary>
public sealed class AudioMixer : Asset
{
    /// <summary>The mixer's groups in the order the manifest lists them.</summary>
    public List<AudioMixerGroup> groups = new();

    /// <summary>The groups whose names contain the text, in order (every group for "").</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var group in groups)
        {
            if (group.name.Contains(subPath, StringComparison.Ordinal))
            {
                found.Add(group);
            }
        }
        return found.ToArray();
    }
}
