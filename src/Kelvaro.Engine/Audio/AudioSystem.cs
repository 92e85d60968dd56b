namespace Kelvaro.Engine;

/// <summary>
/// Moves every sounding source on by the frame's unscaled time and ends the sounds whose clips have
/// played out; keeps the log of sounds started. Only sounding sources are visited, and the lists are
/// reused, so a frame allocates nothing.
/// </summary>
internal sealed class AudioSystem
{
    /// <summary>The log keeps the latest sounds; past this many the older half is dropped.</summary>
    private const int LogLimit = 1024;

    // The sounding sources, in the first soundingCount places.
    private AudioSource[] sounding = new AudioSource[32];
    private int soundingCount;
    private readonly AudioPlayLog log = new(LogLimit);

    internal IReadOnlyList<AudioPlayRecord> Log => log;

    internal void Tick(float unscaledDelta)
    {
        var listenerPaused = AudioListener.pause;
        for (var i = soundingCount - 1; i >= 0; i--)
        {
            var source = sounding[i];
            if (!source.IsDestroyed && source.AdvanceAndTell(unscaledDelta, listenerPaused))
            {
                // Still sounding, and on the list already: nothing to change.
                continue;
            }
            Refresh(source);
        }
    }

    /// <summary>Puts a source on the sounding list or takes it off, after any change of its state.</summary>
    internal void Refresh(AudioSource source)
    {
        var shouldSound = source.IsSounding && !source.IsDestroyed;
        if (shouldSound && source.SoundingIndex < 0)
        {
            if (soundingCount == sounding.Length)
            {
                Array.Resize(ref sounding, sounding.Length * 2);
            }
            source.SoundingIndex = soundingCount;
            sounding[soundingCount++] = source;
        }
        else if (!shouldSound && source.SoundingIndex >= 0)
        {
            // Swap with the last: order among sources does not matter, and a tick runs backwards over
            // the list, so the source moved into this place has already had its turn.
            var index = source.SoundingIndex;
            var last = sounding[--soundingCount];
            sounding[index] = last;
            last.SoundingIndex = index;
            sounding[soundingCount] = null!;
            source.SoundingIndex = -1;
            if (source.DestroyWhenDone)
            {
                EngineObject.Destroy(source.gameObject);
            }
        }
    }

    internal void Record(AudioSource source, AudioClip clip, float volume, bool oneShot)
    {
        log.Add(new AudioPlayRecord(clip, source, volume, source.priority, source.outputAudioMixerGroup, source.transform.position, oneShot, Time.unscaledTime));
    }
}
