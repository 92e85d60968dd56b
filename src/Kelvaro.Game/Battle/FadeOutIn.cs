namespace Kelvaro;

/// <summary>
/// The full-screen fade that survives scene loads (template "FadeOutIn", tagged "Fade"). Its user darkens
/// the screen by calling <see cref="FadeIn"/> every frame; once <see cref="isFadingOut"/> is set it clears
/// by itself and destroys itself when nearly transparent. The steps are per frame, not per second: at 60
/// frames a second a fade-out from alpha 1 takes 228 frames (3.8 s) and a fade-in from 0 reaches 0.99
/// after 152 frames.
/// </summary>
public class FadeOutIn : Behaviour
{
    /// <summary>Share of the remaining way to transparent covered each frame of a fade-out.</summary>
    private const float FadeOutStep = 0.02f;

    /// <summary>Share of the remaining way to opaque covered by each <see cref="FadeIn"/>.</summary>
    private const float FadeInStep = 0.03f;

    /// <summary>Below this alpha the overlay is gone.</summary>
    private const float GoneAlpha = 0.01f;

    /// <summary>Whether the overlay clears a step every frame.</summary>
    public bool isFadingOut;

    protected override void Start() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        if (isFadingOut)
        {
            FadeOut();
        }
    }

    /// <summary>One step toward transparent; below alpha 0.01 the overlay destroys itself at once.</summary>
    public void FadeOut()
    {
        var group = Group();
        if (!group)
        {
            return;
        }
        group!.alpha += (0f - group.alpha) * FadeOutStep;
        if (group.alpha < GoneAlpha)
        {
            DestroyImmediate(gameObject);
        }
    }

    /// <summary>One step toward opaque; the caller repeats it every frame for as long as the screen should darken.</summary>
    public void FadeIn()
    {
        var group = Group();
        if (group)
        {
            group!.alpha += (1f - group.alpha) * FadeInStep;
        }
    }

    /// <summary>Starts the fade-out.</summary>
    public void StartFadeOut() => isFadingOut = true;

    private CanvasGroup? Group() => GetComponentInChildren<CanvasGroup>(true);
}
