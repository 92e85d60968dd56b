using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// An orthographic view of the world, centred on its object's position: half a view height is
/// <see cref="orthographicSize"/> world units, half a width that times <see cref="aspect"/>. Screen
/// points are pixels from the lower-left corner of the screen, viewport points fractions of it; the z
/// of a screen or viewport point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private const string MainCameraTag = "MainCamera";

    /// <summary>Live cameras in creation order, emptied when a new host is made.</summary>
    private static readonly List<Camera> liveCameras = new();
    private static Camera? mainCache;

    // The count of tag changes when the cache was last found tagged: while it stands, the tag needs no new look.
    private static int mainCacheTags;

    private float? aspectOverride;

    /// <summary>Kept for data; the view maths is orthographic whatever it says.</summary>
    public bool orthographic = true;

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>The colour behind everything drawn.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Draw order among cameras: higher draws later, on top.</summary>
    public float depth;

    /// <summary>
    /// The first live camera whose object is tagged "MainCamera", in creation order; null when there
    /// is none. Looked up again only when a camera is enabled or disabled or a tag changes.
    /// </summary>
    public static Camera? main
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            // Unchanged since last found: no camera enabled or disabled and no new host (each clears the
            // cache), and no tag changed. Active and enabled is asked each time, as a camera on its way out
            // is no longer so while its object's other callbacks run, before its own OnDisable.
            var cached = mainCache;
            if (cached is not null && mainCacheTags == GameObject.TagChanges && cached.isActiveAndEnabled)
            {
                return cached;
            }
            return FindMain();
        }
    }

    private static Camera? FindMain()
    {
        var cameras = liveCameras;
        var tags = GameObject.TagChanges;
        // Reached with the cache still live only after a tag changed: it stands if it is still tagged.
        if (mainCache is not null && mainCache.isActiveAndEnabled && mainCache.CompareTag(MainCameraTag))
        {
            mainCacheTags = tags;
            return mainCache;
        }
        mainCache = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].CompareTag(MainCameraTag))
            {
                mainCache = cameras[i];
                mainCacheTags = tags;
                break;
            }
        }
        return mainCache;
    }

    /// <summary>Every live camera, in creation order.</summary>
    public static Camera[] allCameras => liveCameras.ToArray();

    /// <summary>The number of live cameras.</summary>
    public static int allCamerasCount => liveCameras.Count;

    /// <summary>Width over height of the view: the screen's, unless set.</summary>
    public float aspect
    {
        get => aspectOverride ?? (Screen.height > 0 ? (float)Screen.width / Screen.height : 1f);
        set => aspectOverride = value;
    }

    /// <summary>The view's width in pixels: the screen's.</summary>
    public int pixelWidth => Screen.width;

    /// <summary>The view's height in pixels: the screen's.</summary>
    public int pixelHeight => Screen.height;

    /// <summary>Goes back to following the screen's aspect.</summary>
    public void ResetAspect() => aspectOverride = null;

    /// <summary>Pixels to fractions of the screen; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(pixelWidth > 0 ? screen.x / pixelWidth : 0f, pixelHeight > 0 ? screen.y / pixelHeight : 0f, screen.z);

    /// <summary>Fractions of the screen to pixels; z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.x * pixelWidth, viewport.y * pixelHeight, viewport.z);

    /// <summary>A viewport point in the world: (0.5, 0.5) is the camera's position, (0, 0) the view's lower-left corner.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var centre = transform.position;
        return new Vector3(
            centre.x + (viewport.x - 0.5f) * 2f * HalfWidth,
            centre.y + (viewport.y - 0.5f) * 2f * orthographicSize,
            centre.z + viewport.z);
    }

    /// <summary>A world point as fractions of the view; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var centre = transform.position;
        var halfWidth = HalfWidth;
        return new Vector3(
            halfWidth != 0f ? (world.x - centre.x) / (2f * halfWidth) + 0.5f : 0.5f,
            orthographicSize != 0f ? (world.y - centre.y) / (2f * orthographicSize) + 0.5f : 0.5f,
            world.z - centre.z);
    }

    /// <summary>A screen point (pixels, z the distance in front) in the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A world point in screen pixels, z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    private float HalfWidth => orthographicSize * aspect;

    protected internal override void OnEnable()
    {
        CreationOrder.Insert(liveCameras, this);
        mainCache = null;
    }

    protected internal override void OnDisable()
    {
        liveCameras.Remove(this);
        mainCache = null;
    }

    /// <summary>Forgets the live cameras: those of an earlier host never disable themselves.</summary>
    internal static void ResetLive()
    {
        liveCameras.Clear();
        mainCache = null;
        mainCacheTags = 0;
    }
}
