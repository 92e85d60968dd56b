using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Readers of the sound assets: clip manifests (kind "AudioClips") and mixers (kind "AudioMixer"),
/// registered with the drawing assets' readers (<see cref="PresentationAssets.Register"/>).
/// <code>
/// { "kind": "AudioClips", "clips": [ { "name": "Attack_1", "length": 0.8 } ] }
/// { "kind": "AudioMixer", "groups": [ "UI", "DEFAULT", "DUCK1" ] }
/// </code>
/// Each clip and each group is stored under the file's folder + "/" + its name ("Sounds/clips" gives
/// "Sounds/Attack_1"); the mixer itself under the file's own path.
/// </summary>
internal static class AudioAssets
{
    internal static IEnumerable<Asset> ReadClips(string path, JsonElement root, IList<string> errors) =>
        ManifestReader.ReadEntries(path, root, "clips", errors, static (entry, where, errors) =>
        {
            var length = ManifestReader.ReadFloat(entry, "length", 0f, true, where, errors);
            if (length < 0f)
            {
                errors.Add($"{where}.length: must not be negative");
                length = 0f;
            }
            return AudioClip.Create("", length);
        });

    internal static IEnumerable<Asset> ReadMixer(string path, JsonElement root, IList<string> errors)
    {
        var mixer = new AudioMixer { name = path[(path.LastIndexOf('/') + 1)..], path = path };
        var assets = new List<Asset> { mixer };
        if (!ManifestReader.TryGetArray(root, "groups", errors, out var groups))
        {
            return assets;
        }
        var folder = ManifestReader.FolderOf(path);
        var index = 0;
        foreach (var entry in groups.EnumerateArray())
        {
            var name = entry.ValueKind == JsonValueKind.String ? entry.GetString() : null;
            if (string.IsNullOrEmpty(name))
            {
                errors.Add($"groups[{index}]: expected a group name");
            }
            else
            {
                var group = new AudioMixerGroup { name = name, path = ManifestReader.Combine(folder, name), audioMixer = mixer };
                mixer.groups.Add(group);
                assets.Add(group);
            }
            index++;
        }
        return assets;
    }
}
