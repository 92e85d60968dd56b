namespace Kelvaro;

/// <summary>
/// Starts its object's audio source part-way into its clip, so that copies of one looping sound placed
/// side by side (torches, a crowd) do not sound in step.
/// </summary>
public class AudioSourcePlaybackOffset : Behaviour
{
    /// <summary>Seconds into the clip the source's playback stands at start.</summary>
    public float offset;

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source)
        {
            source.time = offset;
        }
    }
}
