namespace Kelvaro.Engine;

/// <summary>
/// The user interface's hub: the pointer tests (is a finger over a widget?), the selected widget, and,
/// on the current event system, the frame's touches and clicks delivered to the widgets as presses,
/// clicks and drags.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>How far (pixels) a pointer must move from its press before the gesture counts as a drag.</summary>
    public int pixelDragThreshold = 10;

    [NonSerialized]
    private PointerInput? pointerInput;

    /// <summary>The enabled event system (the one enabled most recently), or null when there is none.</summary>
    public static EventSystem? current
    {
        get
        {
            var systems = UiRegistry.EventSystems;
            return systems.Count > 0 ? systems[^1] : null;
        }
    }

    /// <summary>The widget that took the last press or was selected by code.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>Makes an object (or none) the selected one.</summary>
    public void SetSelectedGameObject(GameObject? selected) => currentSelectedGameObject = selected;

    /// <summary>True when the mouse pointer lies over a widget that catches the pointer.</summary>
    public bool IsPointerOverGameObject() => GraphicRaycaster.HitsAny(Input.mousePosition);

    /// <summary>
    /// True when the pointer lies over a widget that catches it: for a finger id, that finger's touch this
    /// frame (false when it has none); for -1, the mouse.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId < 0)
        {
            return IsPointerOverGameObject();
        }
        return Input.TryGetFingerTouch(pointerId, out var touch) && GraphicRaycaster.HitsAny(touch.position);
    }

    /// <summary>Every object under a screen point whose graphic catches the pointer, front to back; results is cleared first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<GameObject> results) => GraphicRaycaster.RaycastAll(screenPosition, results);

    protected internal override void OnEnable() => UiRegistry.Add(this);

    protected internal override void OnDisable() => UiRegistry.Remove(this);

    protected internal override void Update()
    {
        if (!ReferenceEquals(current, this))
        {
            return;
        }
        pointerInput ??= new PointerInput();
        pointerInput.Process(this);
    }
}
