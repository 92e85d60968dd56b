namespace Kelvaro.Engine;

/// <summary>
/// Turns the frame's touches (or, with no finger down, the mouse) into pointer events on the widgets:
/// press, release, click, drag and wheel. One pointer per finger id, and one for the mouse.
/// <para>
/// A press goes to the front widget under the pointer. Moving farther than the event system's drag
/// threshold from the press begins a drag on the nearest object that takes drags; from then on the
/// release is no longer a click. A release over the object that took the press is a click.
/// </para>
/// </summary>
internal sealed class PointerInput
{
    private const int MouseId = -1;

    // The deliveries are made once up front: a lambda is otherwise made the first time its line runs, so
    // the first drag of a run would allocate.
    private static readonly Action<IScrollHandler, PointerEventData> DeliverScroll = static (h, e) => h.OnScroll(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> DeliverPointerDown = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> DeliverBeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> DeliverPointerUp = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IDragHandler, PointerEventData> DeliverDrag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> DeliverPointerClick = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IEndDragHandler, PointerEventData> DeliverEndDrag = static (h, e) => h.OnEndDrag(e);

    private readonly List<PointerEventData> pointers = new();

    internal void Process(EventSystem system)
    {
        var count = Input.touchCount;
        if (count > 0)
        {
            for (var i = 0; i < count; i++)
            {
                ProcessTouch(system, Input.GetTouch(i));
            }
        }
        else
        {
            ProcessMouse(system);
        }
        var wheel = Input.mouseScrollDelta;
        if (wheel != Vector2.zero)
        {
            var mouse = Pointer(MouseId);
            mouse.scrollDelta = wheel;
            mouse.pointerEnter = GraphicRaycaster.RaycastFront(Input.mousePosition);
            PointerEvents.SendUpward<IScrollHandler>(mouse.pointerEnter, mouse, EventTriggerType.Scroll, DeliverScroll);
            mouse.scrollDelta = Vector2.zero;
        }
    }

    private void ProcessTouch(EventSystem system, Touch touch)
    {
        var pointer = Pointer(touch.fingerId);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                Press(system, pointer, touch.position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Move(system, pointer, touch.position);
                break;
            default:
                Move(system, pointer, touch.position);
                Release(pointer);
                break;
        }
    }

    private void ProcessMouse(EventSystem system)
    {
        var pointer = Pointer(MouseId);
        Vector2 position = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            Press(system, pointer, position);
        }
        else
        {
            Move(system, pointer, position);
        }
        if (Input.GetMouseButtonUp(0))
        {
            Release(pointer);
        }
    }

    private static void Press(EventSystem system, PointerEventData pointer, Vector2 position)
    {
        pointer.position = position;
        pointer.pressPosition = position;
        pointer.delta = Vector2.zero;
        pointer.dragging = false;
        pointer.eligibleForClick = true;
        pointer.clickCount = 0;
        pointer.IsDown = true;
        var front = GraphicRaycaster.RaycastFront(position);
        pointer.pointerEnter = front;
        var pressed = PointerEvents.SendUpward<IPointerDownHandler>(front, pointer, EventTriggerType.PointerDown, DeliverPointerDown);
        // The press belongs to whoever hears it go down, else to whoever would take its click or its release.
        if (!pressed)
        {
            pressed = PointerEvents.HandlerOf<IPointerClickHandler>(front, EventTriggerType.PointerClick);
        }
        if (!pressed)
        {
            pressed = PointerEvents.HandlerOf<IPointerUpHandler>(front, EventTriggerType.PointerUp);
        }
        pointer.pointerPress = pressed;
        pointer.pointerDrag = PointerEvents.HandlerOf<IDragHandler>(front, EventTriggerType.Drag);
        var selectable = front ? front.GetComponentInParent<Selectable>() : null;
        system.SetSelectedGameObject(selectable is null ? null : selectable.gameObject);
    }

    private static void Move(EventSystem system, PointerEventData pointer, Vector2 position)
    {
        pointer.delta = position - pointer.position;
        pointer.position = position;
        if (!pointer.IsDown || !pointer.pointerDrag)
        {
            return;
        }
        if (!pointer.dragging)
        {
            var threshold = system.pixelDragThreshold;
            if ((position - pointer.pressPosition).sqrMagnitude < threshold * threshold)
            {
                return;
            }
            pointer.dragging = true;
            pointer.eligibleForClick = false;
            PointerEvents.Send<IBeginDragHandler>(pointer.pointerDrag, pointer, EventTriggerType.BeginDrag, DeliverBeginDrag);
            if (pointer.pointerPress != pointer.pointerDrag)
            {
                // The drag takes the gesture over: the widget that took the press is let go at once.
                PointerEvents.Send<IPointerUpHandler>(pointer.pointerPress, pointer, EventTriggerType.PointerUp, DeliverPointerUp);
                pointer.pointerPress = null;
            }
        }
        if (pointer.delta != Vector2.zero)
        {
            PointerEvents.Send<IDragHandler>(pointer.pointerDrag, pointer, EventTriggerType.Drag, DeliverDrag);
        }
    }

    private static void Release(PointerEventData pointer)
    {
        if (!pointer.IsDown)
        {
            return;
        }
        pointer.IsDown = false;
        var front = GraphicRaycaster.RaycastFront(pointer.position);
        pointer.pointerEnter = front;
        PointerEvents.Send<IPointerUpHandler>(pointer.pointerPress, pointer, EventTriggerType.PointerUp, DeliverPointerUp);
        var clicked = PointerEvents.HandlerOf<IPointerClickHandler>(front, EventTriggerType.PointerClick);
        if (pointer.eligibleForClick && pointer.pointerPress && clicked == pointer.pointerPress)
        {
            pointer.clickCount = 1;
            PointerEvents.Send<IPointerClickHandler>(clicked, pointer, EventTriggerType.PointerClick, DeliverPointerClick);
        }
        if (pointer.dragging)
        {
            PointerEvents.Send<IEndDragHandler>(pointer.pointerDrag, pointer, EventTriggerType.EndDrag, DeliverEndDrag);
        }
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
        pointer.eligibleForClick = false;
    }

    /// <summary>The pointer of a finger id (or the mouse); kept once made, so a frame of input makes nothing new.</summary>
    private PointerEventData Pointer(int id)
    {
        foreach (var pointer in pointers)
        {
            if (pointer.pointerId == id)
            {
                return pointer;
            }
        }
        var made = new PointerEventData { pointerId = id };
        pointers.Add(made);
        return made;
    }
}
