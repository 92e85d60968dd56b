using System.Runtime.CompilerServices;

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

    // The sounding sources, in the first soundingCount places, each with its playhead and copies of what the
    // quiet step of a lone clip reads from it, taken again whenever one of them changes: most frames move
    // every source on from this array alone.
    private Voice[] voices = new Voice[32];
    private int soundingCount;
    private int seenLengthChanges = AudioClip.LengthChanges;
    private readonly AudioPlayLog log = new(LogLimit);

    private struct Voice
    {
        public AudioSource Source;
        public float Playhead;
        public float Length;
        public float Speed;

        /// <summary>Playing its clip with no one-shots: the step that moves only the playhead may do.</summary>
        public bool Quiet;
        public bool PlaysThroughPause;
    }

    internal IReadOnlyList<AudioPlayRecord> Log => log;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal float PlayheadAt(int index) => voices[index].Playhead;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetPlayheadAt(int index, float playhead) => voices[index].Playhead = playhead;

    internal void Tick(float unscaledDelta)
    {
        if (seenLengthChanges != AudioClip.LengthChanges)
        {
            seenLengthChanges = AudioClip.LengthChanges;
            for (var i = 0; i < soundingCount; i++)
            {
                Capture(i);
            }
        }
        var listenerPaused = AudioListener.pause;
        for (var i = soundingCount - 1; i >= 0; i--)
        {
            ref var voice = ref voices[i];
            if (voice.Quiet && (!listenerPaused || voice.PlaysThroughPause))
            {
                // A lone clip that plays on within its length, with the same sum as the full step.
                var moved = voice.Playhead + unscaledDelta * voice.Speed;
                if (moved < voice.Length)
                {
                    voice.Playhead = moved;
                    continue;
                }
            }
            var source = voice.Source;
            if (!source.IsDestroyed)
            {
                source.Advance(unscaledDelta, listenerPaused);
                if (source.IsSounding)
                {
                    // Still sounding, and on the list already: its copies were taken again as they changed.
                    continue;
                }
            }
            Refresh(source);
        }
    }

    /// <summary>Takes the copies of the sounding source at the index anew.</summary>
    internal void Capture(int index)
    {
        ref var voice = ref voices[index];
        var source = voice.Source;
        var clip = source.clip;
        voice.Quiet = source.isPlaying && clip is not null && source.oneShotsPlaying == 0;
        voice.Length = clip is null ? 0f : clip.length;
        voice.Speed = MathF.Abs(source.pitch);
        voice.PlaysThroughPause = source.ignoreListenerPause;
    }

    /// <summary>
    /// Puts a source on the sounding list or takes it off, after any change of its state; a source on it
    /// has its copies taken again by the change itself.
    /// </summary>
    internal void Refresh(AudioSource source)
    {
        var shouldSound = source.IsSounding && !source.IsDestroyed;
        if (shouldSound && source.SoundingIndex < 0)
        {
            if (soundingCount == voices.Length)
            {
                Array.Resize(ref voices, voices.Length * 2);
            }
            var index = soundingCount++;
            voices[index] = new Voice { Source = source, Playhead = source.StoredPlayhead };
            source.Owner = this;
            source.SoundingIndex = index;
            Capture(index);
        }
        else if (!shouldSound && source.SoundingIndex >= 0)
        {
            // Swap with the last: order among sources does not matter, and a tick runs backwards over
            // the list, so the source moved into this place has already had its turn.
            var index = source.SoundingIndex;
            source.StoredPlayhead = voices[index].Playhead;
            source.SoundingIndex = -1;
            source.Owner = null;
            var lastIndex = --soundingCount;
            if (index != lastIndex)
            {
                voices[index] = voices[lastIndex];
                voices[index].Source.SoundingIndex = index;
            }
            voices[lastIndex] = default;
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
