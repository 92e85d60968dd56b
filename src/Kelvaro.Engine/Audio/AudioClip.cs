namespace Kelvaro.Engine;

/// <summary>Where a clip's sound data stands; headless it is always there.</summary>
public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}

/// <summary>
/// A sound. Headless a clip is its name and length: a source playing it stops after that many
/// seconds. Clips come from content manifests of kind "AudioClips".
/// </summary>
public sealed class AudioClip : Asset
{
    [SerializeField(Name = "length")]
    private float seconds;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float length
    {
        get => seconds;
        set
        {
            seconds = value;
            LengthChanges++;
        }
    }

    /// <summary>Counts the changes of any clip's length: sources sounding keep copies of their clip's.</summary>
    internal static int LengthChanges { get; private set; }

    /// <summary>Counts from 0 again (a new host's sound system starts from the count as it stands).</summary>
    internal static void ResetLengthChanges() => LengthChanges = 0;

    /// <summary>Always loaded: there is no sound data to wait for.</summary>
    public AudioDataLoadState loadState => AudioDataLoadState.Loaded;

    /// <summary>Makes a clip in code (content normally supplies them).</summary>
    public static AudioClip Create(string name, float length) => new() { name = name, length = length };

    /// <summary>Nothing to load; true.</summary>
    public bool LoadAudioData() => true;
}
