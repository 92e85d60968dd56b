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
            canvas.worldCamera = Camera.main;
        }
    }
}
