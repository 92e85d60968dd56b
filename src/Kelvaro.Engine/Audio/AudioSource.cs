using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// Plays a clip. Sound runs on unscaled time: a paused game (time scale 0) does not hold it, the
/// listener's pause does. Headless, playing is a playhead: <see cref="time"/> advances by the frame's
/// unscaled seconds times <see cref="pitch"/>, and a clip that does not loop stops at its length.
/// <para>
/// A source plays only while enabled on an active object: switching it off stops it, and switching
/// it on plays its clip again when <see cref="playOnAwake"/>.
/// </para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField(Name = "clip")]
    private AudioClip? clipToPlay;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? clip
    {
        get => clipToPlay;
        set
        {
            clipToPlay = value;
            Recapture();
        }
    }

    /// <summary>Loudness 0 to 1.</summary>
    public float volume = 1f;

    [SerializeField(Name = "pitch")]
    private float rate = 1f;

    /// <summary>Playback rate: 2 plays the clip twice as fast (and ends it in half the time).</summary>
    public float pitch
    {
        get => rate;
        set
        {
            rate = value;
            Recapture();
        }
    }

    /// <summary>Starts the clip over when it ends.</summary>
    public bool loop;

    /// <summary>Importance 0 (most) to 256 (least): a full mixer drops the least important sounds first.</summary>
    public int priority = 128;

    /// <summary>The mixer group the sound goes to; null for the direct output.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>Plays <see cref="clip"/> whenever the source becomes enabled on an active object.</summary>
    public bool playOnAwake = true;

    /// <summary>Silences the source; it still plays (and ends) as usual.</summary>
    public bool mute;

    /// <summary>0 for a flat sound, 1 for one heard from its position.</summary>
    public float spatialBlend;

    /// <summary>How much motion bends the pitch (0 none); kept for data.</summary>
    public float dopplerLevel = 1f;

    [SerializeField(Name = "ignoreListenerPause")]
    private bool playsThroughPause;

    /// <summary>Keeps playing while the listener is paused (interface sounds over a pause menu).</summary>
    public bool ignoreListenerPause
    {
        get => playsThroughPause;
        set
        {
            playsThroughPause = value;
            Recapture();
        }
    }

    /// <summary>Not scaled by the listener's volume.</summary>
    public bool ignoreListenerVolume;

    private readonly List<OneShot> oneShots = new();

    /// <summary>The playhead while the source is not sounding; a sounding one's is kept by the audio system.</summary>
    internal float StoredPlayhead;

    /// <summary>The audio system whose list of sounding sources holds this one, or null.</summary>
    internal AudioSystem? Owner;

    private float playhead
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => SoundingIndex >= 0 ? Owner!.PlayheadAt(SoundingIndex) : StoredPlayhead;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            if (SoundingIndex >= 0)
            {
                Owner!.SetPlayheadAt(SoundingIndex, value);
            }
            else
            {
                StoredPlayhead = value;
            }
        }
    }

    private bool playing;

    /// <summary>True while the clip plays (one-shots aside); false when stopped, paused or ended.</summary>
    public bool isPlaying
    {
        get => playing;
        private set
        {
            // The audio system's copies read this flag: they are taken again only when it changes (a Stop
            // of a stopped source writes the same value).
            if (playing == value)
            {
                return;
            }
            playing = value;
            Recapture();
        }
    }

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool isPaused { get; private set; }

    /// <summary>Seconds into the clip; setting it moves the playhead (kept within the clip).</summary>
    public float time
    {
        get => playhead;
        set => playhead = clip is null ? 0f : Mathf.Clamp(value, 0f, clip.length);
    }

    /// <summary>One-shots still sounding.</summary>
    public int oneShotsPlaying => oneShots.Count;

    /// <summary>How often <see cref="Play"/> started the clip (a record for tests).</summary>
    public int playCount { get; private set; }

    /// <summary>How often <see cref="PlayOneShot"/> started a sound (a record for tests).</summary>
    public int oneShotCount { get; private set; }

    /// <summary>The clip of the last one-shot, or null.</summary>
    public AudioClip? lastOneShotClip { get; private set; }

    /// <summary>The loudness the source is heard at: its volume, silenced by mute, scaled by the listener's.</summary>
    public float effectiveVolume => mute ? 0f : ignoreListenerVolume ? volume : volume * AudioListener.volume;

    /// <summary>Every sound started under the current host, oldest first (the oldest are dropped past a thousand).</summary>
    public static IReadOnlyList<AudioPlayRecord> PlayLog => EngineHost.Current.Audio.Log;

    /// <summary>Set on the temporary sources of <see cref="PlayClipAtPoint"/>: their object goes when the sound ends or is stopped.</summary>
    internal bool DestroyWhenDone { get; set; }

    /// <summary>The source's place in the audio system's list of sounding sources, or -1.</summary>
    internal int SoundingIndex { get; set; } = -1;

    /// <summary>
    /// Plays the clip from its start, or from <see cref="time"/> when that was set while stopped. A
    /// source that is off or has no clip plays nothing.
    /// </summary>
    public void Play()
    {
        if (!CanSound("Play"))
        {
            return;
        }
        if (clip is null)
        {
            return;
        }
        if (isPlaying)
        {
            // Starts over: still playing, so the audio system's copies hold.
            playhead = 0f;
        }
        else
        {
            if (isPaused)
            {
                playhead = 0f;
            }
            // Off until now, so a change: the copies are taken again without the setter's test, as Play
            // runs for every sound a fight makes.
            playing = true;
            Recapture();
        }
        isPaused = false;
        playCount++;
        var audio = Audio;
        audio.Record(this, clip, volume, false);
        audio.Refresh(this);
    }

    /// <summary>Holds the clip where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (!isPlaying)
        {
            return;
        }
        isPlaying = false;
        isPaused = true;
        Audio.Refresh(this);
    }

    /// <summary>Carries on from where <see cref="Pause"/> held the clip.</summary>
    public void UnPause()
    {
        if (!isPaused)
        {
            return;
        }
        isPaused = false;
        isPlaying = true;
        Audio.Refresh(this);
    }

    /// <summary>Stops the clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        playhead = 0f;
        oneShots.Clear();
        if (Owner is not null)
        {
            Owner.Refresh(this);
        }
        else if (EngineHost.HasCurrent)
        {
            Audio.Refresh(this);
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at its volume times the scale; it does not touch <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !CanSound("PlayOneShot"))
        {
            return;
        }
        oneShots.Add(new OneShot(oneShotClip.length));
        Recapture();
        oneShotCount++;
        lastOneShotClip = oneShotClip;
        Audio.Record(this, oneShotClip, volume * volumeScale, true);
        Audio.Refresh(this);
    }

    /// <summary>
    /// Plays a clip once at a point through a temporary object, "One shot audio", that is destroyed
    /// at the end of the frame in which the sound ends.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            Debug.LogWarning("PlayClipAtPoint: no clip");
            return;
        }
        var holder = new GameObject("One shot audio");
        holder.transform.position = position;
        var source = holder.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.spatialBlend = 1f;
        source.DestroyWhenDone = true;
        source.Play();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>True while the source is sounding and so must be advanced each frame.</summary>
    internal bool IsSounding => isPlaying || oneShots.Count > 0;

    /// <summary>Has the audio system take new copies of what the quiet step reads, after one of them changed.</summary>
    private void Recapture()
    {
        if (SoundingIndex >= 0)
        {
            Owner!.Capture(SoundingIndex);
        }
    }

    /// <summary>Moves the playhead and the one-shots on; a clip that does not loop ends at its length.</summary>
    internal void Advance(float unscaledDelta, bool listenerPaused)
    {
        if (listenerPaused && !ignoreListenerPause)
        {
            return;
        }
        // Playing backwards is not modelled: the playhead runs forwards at the pitch's size.
        var step = unscaledDelta * MathF.Abs(pitch);
        if (oneShots.Count > 0)
        {
            AdvanceOneShots(step);
        }
        if (!isPlaying)
        {
            return;
        }
        if (clip is null)
        {
            isPlaying = false;
            return;
        }
        playhead += step;
        var length = clip.length;
        if (playhead < length)
        {
            return;
        }
        if (loop && length > 0f)
        {
            playhead = Mathf.Repeat(playhead, length);
            return;
        }
        isPlaying = false;
        playhead = 0f;
    }

    private void AdvanceOneShots(float step)
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var remaining = oneShots[i].Remaining - step;
            if (remaining <= 0f)
            {
                oneShots.RemoveAt(i);
                Recapture();
            }
            else
            {
                oneShots[i] = new OneShot(remaining);
            }
        }
    }

    private static AudioSystem Audio => EngineHost.Current.Audio;

    /// <summary>A source that is off cannot start a sound; the attempt is logged, as it is usually a mistake.</summary>
    private bool CanSound(string call)
    {
        if (isActiveAndEnabled)
        {
            return true;
        }
        Debug.LogWarning($"{call} on a disabled audio source ({gameObject.name})");
        return false;
    }

    private readonly record struct OneShot(float Remaining);
}
