namespace Kelvaro;

/// <summary>
/// The full-screen fade: an overlay with a canvas group among its children, kept across scene loads and
/// found by its users through the tag "Fade". The steps are per frame, not per second: from opaque, a
/// fade-out falls below 1 % after 228 frames (3.8 s at 60 frames a second).
/// </summary>
public class FadeOutIn : Behaviour
{
    /// <summary>Share of the remaining way to transparent covered each frame of a fade-out.</summary>
    public const float FADE_OUT_STEP = 0.02f;

    /// <summary>Share of the remaining way to opaque covered by each call of <see cref="FadeIn"/>.</summary>
    public const float FADE_IN_STEP = 0.03f;

    /// <summary>Below this alpha a fading overlay removes itself.</summary>
    public const float GONE_ALPHA = 0.01f;

    /// <summary>While set, the overlay fades out a step every frame.</summary>
    public bool isFadingOut;

    protected override void Start() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        if (isFadingOut)
        {
            FadeOut();
        }
    }

    /// <summary>One step toward transparent; at alpha below 0.01 the overlay destroys itself at once.</summary>
    public void FadeOut()
    {
        var group = GetComponentInChildren<CanvasGroup>(true);
        if (!group)
        {
            return;
        }
        group.alpha += (0f - group.alpha) * FADE_OUT_STEP;
        if (group.alpha < GONE_ALPHA)
        {
            DestroyImmediate(gameObject);
        }
    }

    /// <summary>One step toward opaque; the caller repeats it every frame for as long as the screen should darken.</summary>
    public void FadeIn()
    {
        var group = GetComponentInChildren<CanvasGroup>(true);
        if (group)
        {
            group.alpha += (1f - group.alpha) * FADE_IN_STEP;
        }
    }

    /// <summary>Starts the fade-out.</summary>
    public void StartFadeOut() => isFadingOut = true;
}
