namespace Kelvaro;

/// <summary>
/// Lets a clip animation lead its music: once the music's clip is ready and the animation is idle, the
/// animation's default clip plays (once per object), and an event of that clip calls
/// <see cref="PlayBackground"/> at the moment the music should come in.
/// </summary>
public class AnimationControlledMusic : Behaviour
{
    /// <summary>The music the animation starts.</summary>
    public AudioSource? backgroundAudio;

    /// <summary>The object's clip animation, found at start.</summary>
    [NonSerialized]
    public ClipAnimation? ourAnim;

    /// <summary>True once the animation has been started.</summary>
    public bool hasPlayed;

    /// <summary>Starts the music; bound to an event of the animation.</summary>
    public void PlayBackground()
    {
        if (backgroundAudio)
        {
            backgroundAudio.Play();
        }
    }

    protected override void Start() => ourAnim = GetComponent<ClipAnimation>();

    protected override void Update()
    {
        if (hasPlayed || !ourAnim || !backgroundAudio)
        {
            return;
        }
        var clip = backgroundAudio.clip;
        if (ourAnim.isPlaying || clip is null || clip.loadState != AudioDataLoadState.Loaded)
        {
            return;
        }
        ourAnim.Play();
        hasPlayed = true;
    }
}
