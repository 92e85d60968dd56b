namespace Kelvaro;

/// <summary>
/// Fits the shop's gem counter to the screen's shape: at the 4:3 aspect (1.3333) it keeps scale 1 and
/// stands one unit left of where it started; wider screens grow it and move it further by the factors.
/// </summary>
public class ShopCounterScaler : Behaviour
{
    /// <summary>The aspect the layout was made for.</summary>
    public const float BASE_ASPECT = 1.3333f;

    /// <summary>Growth of the scale per unit of aspect above the base.</summary>
    public float scalingFactor = 1f;

    /// <summary>Growth of the leftward shift per unit of aspect above the base.</summary>
    public float aspectRatioXOffsetFactor = 1f;

    /// <summary>The local position the counter had when it started.</summary>
    public Vector3 startPosition;

    protected override void Start()
    {
        startPosition = transform.localPosition;
        Update();
    }

    protected override void Update()
    {
        var camera = Camera.main;
        if (!camera)
        {
            return;
        }
        var overBase = camera.aspect - BASE_ASPECT;
        transform.localScale = Vector3.one * (overBase * scalingFactor + 1f);
        transform.localPosition = startPosition + new Vector3(-1f, 0f, 0f) * (overBase * aspectRatioXOffsetFactor + 1f);
    }
}
