namespace Kelvaro;

/// <summary>
/// Animates a sky's material through the day: over its length the main texture's vertical offset and
/// scale move from their initial to their goal values, on scaled time.
/// </summary>
public class SunSetAnimator : Behaviour
{
    private const string MainTexture = "_MainTex";

    /// <summary>The texture's fixed horizontal offset and scale.</summary>
    public const float OFFSET_X = 0.2f;

    public const float SCALE_X = 0.5f;

    [Min(0.01f)]
    public float animationLengthInSeconds = 145f;
    public float goalOffsetY;
    public float goalYScale = 1f;
    public float initialOffsetY;
    public float initialYScale = 1f;

    /// <summary>The renderer's own material, taken when it starts.</summary>
    [NonSerialized]
    public Material? material;

    /// <summary>Scaled seconds since it started.</summary>
    [NonSerialized]
    public float timePassed;

    protected override void Start()
    {
        var renderer = GetComponent<Renderer>();
        material = renderer ? renderer.material : null;
        Apply();
    }

    protected override void Update()
    {
        timePassed += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        if (material is null)
        {
            return;
        }
        var p = Mathf.Clamp(timePassed / animationLengthInSeconds, 0f, 1f);
        material.SetTextureOffset(MainTexture, new Vector2(OFFSET_X, initialOffsetY + (goalOffsetY - initialOffsetY) * p));
        // The main texture is the only one whose scale the material keeps.
        material.mainTextureScale = new Vector2(SCALE_X, initialYScale + (goalYScale - initialYScale) * p);
    }
}
