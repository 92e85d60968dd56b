namespace Kelvaro.Engine;

/// <summary>How a canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything; its world units are screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn in front of a camera; laid out in screen pixels like an overlay.</summary>
    ScreenSpaceCamera,

    /// <summary>Placed in the world among the other objects, in world units.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a group of user-interface widgets. Widgets belong to the nearest canvas above them.
/// A canvas nested in another draws with its parent's sorting order unless <see cref="overrideSorting"/>
/// is set. Screen-space canvases take pointer tests (see <see cref="GraphicRaycaster"/>); world-space
/// ones do not, since reaching them from the screen needs the camera.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Whether the canvas is on the screen (in pixels) or in the world.</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases with a higher order are drawn over, and tested before, those with a lower one.</summary>
    public int sortingOrder;

    /// <summary>For a nested canvas: use its own <see cref="sortingOrder"/> rather than its parent's.</summary>
    public bool overrideSorting;

    [ContentKey(ContentKeys.SortingLayer)]
    public string sortingLayerName = "Default";

    /// <summary>The camera of a screen-space-camera or world-space canvas (kept loosely typed: any camera component).</summary>
    public Component? worldCamera;

    /// <summary>How far in front of its camera a screen-space-camera canvas is placed.</summary>
    public float planeDistance = 100f;

    public float scaleFactor = 1f;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas => ParentCanvas(false) is null;

    /// <summary>The outermost canvas this one lies in (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var above = ParentCanvas(false); above is not null; above = above.ParentCanvas(false))
            {
                root = above;
            }
            return root;
        }
    }

    /// <summary>Nothing is laid out or drawn, so there is nothing to bring up to date.</summary>
    public static void ForceUpdateCanvases()
    {
    }

    /// <summary>The nearest canvas above this one's object; only enabled ones when asked.</summary>
    internal Canvas? ParentCanvas(bool enabledOnly)
    {
        for (var above = transform.parent; above is not null; above = above.parent)
        {
            var canvas = above.gameObject.GetComponent<Canvas>();
            if (canvas is not null && (!enabledOnly || canvas.isActiveAndEnabled))
            {
                return canvas;
            }
        }
        return null;
    }

    protected internal override void OnEnable() => UiRegistry.Add(this);

    protected internal override void OnDisable() => UiRegistry.Remove(this);
}
