namespace Kelvaro;

/// <summary>
/// Keeps a camera-space canvas drawn by the current main camera: the battle may replace the camera, so
/// the canvas follows it every frame rather than once.
/// </summary>
public class SetCanvasCameraToMain : Behaviour
{
    /// <summary>The canvas on this object, found at start.</summary>
    public Canvas? canvas;

    protected override void Start() => canvas = GetComponent<Canvas>();

    protected override void Update()
    {
        if (canvas)
        {
            // Written only when the main camera changed: a reference store is not free, and this runs every frame.
            var main = Camera.main;
            if (!ReferenceEquals(canvas.worldCamera, main))
            {
                canvas.worldCamera = main;
            }
        }
    }
}
