namespace Kelvaro.Engine;

/// <summary>
/// A view onto a larger <see cref="content"/> that the player drags around.
/// <para>
/// The normalised position says which part shows, per axis from 0 (content's left or bottom edge at the
/// viewport's) to 1 (its right or top edge at the viewport's); the content is placed to match. A drag
/// moves the content with the finger: dragging 50 pixels left over content 300 pixels wider than the
/// viewport raises x by 50 / 300. Positions stay within 0..1, an axis whose content is no larger than the
/// viewport does not move, and every change raises <see cref="onValueChanged"/> with the new position.
/// Let go with speed and, with <see cref="inertia"/>, the content glides on and slows down.
/// </para>
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Glide speed below which the content stops (pixels per second).</summary>
    private const float RestSpeed = 1f;

    /// <summary>An axis not given yet: it is read from where the content was laid out.</summary>
    private const float Unknown = -1f;

    // Data may give the position a view opens at (a clone copies it); an axis left out is read from
    // the layout when the view is first measured.
    [SerializeField(Name = "normalizedPosition")]
    private Vector2 position = new(Unknown, Unknown);

    [NonSerialized]
    private bool positionKnown;

    [NonSerialized]
    private bool pointerDragging;

    [NonSerialized]
    private bool draggedThisFrame;

    [NonSerialized]
    private Vector2 frameMovement;

    /// <summary>What scrolls.</summary>
    public RectTransform? content;

    /// <summary>The window the content shows through; the scroll view's own rectangle when unset.</summary>
    public RectTransform? viewport;

    /// <summary>Whether drags move the content sideways.</summary>
    public bool horizontal = true;

    /// <summary>Whether drags move the content up and down.</summary>
    public bool vertical = true;

    /// <summary>Whether content let go with speed glides on.</summary>
    public bool inertia = true;

    /// <summary>The share of glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Pixels moved per unit of mouse wheel.</summary>
    public float scrollSensitivity = 1f;

    /// <summary>Raised with the new normalised position whenever it changes.</summary>
    public UIEvent<Vector2> onValueChanged = new();

    /// <summary>The content's speed in pixels per second (while dragged, the drag's; afterwards, the glide's).</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Which part of the content shows, each axis 0..1 (values outside are clamped).</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            LearnPosition();
            return Shown;
        }
        set => SetNormalizedPosition(value);
    }

    /// <summary>The x of <see cref="normalizedPosition"/>.</summary>
    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.x;
        set => SetNormalizedPosition(new Vector2(value, normalizedPosition.y));
    }

    /// <summary>The y of <see cref="normalizedPosition"/>.</summary>
    public float verticalNormalizedPosition
    {
        get => normalizedPosition.y;
        set => SetNormalizedPosition(new Vector2(normalizedPosition.x, value));
    }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => velocity = Vector2.zero;

    /// <summary>
    /// Drags the content by a pixel movement of the finger, on the axes the view scrolls along. A disabled
    /// view takes no drags (code can still set its position).
    /// </summary>
    public void Drag(Vector2 pixelDelta)
    {
        if (!isActiveAndEnabled)
        {
            return;
        }
        frameMovement += ScrollBy(new Vector2(horizontal ? pixelDelta.x : 0f, vertical ? pixelDelta.y : 0f));
        draggedThisFrame = true;
    }

    /// <summary>A finger drag begins: the glide stops and the drag holds the content.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        pointerDragging = true;
        velocity = Vector2.zero;
    }

    /// <summary>Each move of a finger drag moves the content with it.</summary>
    public void OnDrag(PointerEventData eventData) => Drag(eventData.delta);

    /// <summary>The finger is lifted: the content may glide on.</summary>
    public void OnEndDrag(PointerEventData eventData) => pointerDragging = false;

    /// <summary>The wheel moves the content like a drag (wheel up brings the top into view); it starts no glide.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        var delta = new Vector2(eventData.scrollDelta.x, -eventData.scrollDelta.y);
        if (vertical && !horizontal)
        {
            delta = new Vector2(0f, Mathf.Abs(delta.x) > Mathf.Abs(delta.y) ? delta.x : delta.y);
        }
        if (horizontal && !vertical)
        {
            delta = new Vector2(Mathf.Abs(delta.y) > Mathf.Abs(delta.x) ? delta.y : delta.x, 0f);
        }
        ScrollBy(delta * scrollSensitivity);
    }

    protected internal override void OnDisable()
    {
        pointerDragging = false;
        velocity = Vector2.zero;
    }

    /// <summary>After the frame's drags: measure the drag speed, or glide on when nothing holds the content.</summary>
    protected internal override void LateUpdate()
    {
        var dt = Time.unscaledDeltaTime;
        if (pointerDragging || draggedThisFrame)
        {
            velocity = dt > 0f ? frameMovement / dt : Vector2.zero;
        }
        else if (!inertia)
        {
            velocity = Vector2.zero;
        }
        else if (velocity != Vector2.zero && dt > 0f)
        {
            var wanted = velocity * dt;
            ScrollBy(wanted);
            var glide = velocity * MathF.Pow(decelerationRate, dt);
            // Reaching an end stops the glide along that axis.
            if (wanted.x != 0f && (position.x <= 0f || position.x >= 1f))
            {
                glide.x = 0f;
            }
            if (wanted.y != 0f && (position.y <= 0f || position.y >= 1f))
            {
                glide.y = 0f;
            }
            velocity = glide.magnitude < RestSpeed ? Vector2.zero : glide;
        }
        frameMovement = Vector2.zero;
        draggedThisFrame = false;
    }

    private void SetNormalizedPosition(Vector2 value)
    {
        LearnPosition();
        positionKnown = true;
        value = new Vector2(Mathf.Clamp01(value.x), Mathf.Clamp01(value.y));
        if (value == Shown)
        {
            return;
        }
        position = value;
        PlaceContent();
        onValueChanged.Invoke(position);
    }

    /// <summary>Moves the content by pixels; returns how far it really moved after clamping.</summary>
    private Vector2 ScrollBy(Vector2 pixelDelta)
    {
        LearnPosition();
        Measure(out _, out _, out var range);
        var current = Shown;
        var next = current;
        if (range.x > 0f)
        {
            next.x = Mathf.Clamp01(current.x - pixelDelta.x / range.x);
        }
        if (range.y > 0f)
        {
            next.y = Mathf.Clamp01(current.y - pixelDelta.y / range.y);
        }
        var moved = new Vector2((current.x - next.x) * range.x, (current.y - next.y) * range.y);
        SetNormalizedPosition(next);
        return moved;
    }

    /// <summary>The position within 0..1; an axis not known yet reads as 0.</summary>
    private Vector2 Shown => new(Mathf.Clamp01(position.x), Mathf.Clamp01(position.y));

    /// <summary>
    /// The first time the position is needed, an axis data gave places the content; one it did not is
    /// read from where the content was laid out, so a view made with its content at the top starts at the top.
    /// </summary>
    private void LearnPosition()
    {
        if (positionKnown || !Measure(out var contentRect, out var viewRect, out var range))
        {
            return;
        }
        positionKnown = true;
        var given = position.x >= 0f || position.y >= 0f;
        if (position.x < 0f)
        {
            position.x = range.x > 0f ? Mathf.Clamp01((viewRect.xMin - contentRect.xMin) / range.x) : 0f;
        }
        if (position.y < 0f)
        {
            position.y = range.y > 0f ? Mathf.Clamp01((viewRect.yMin - contentRect.yMin) / range.y) : 0f;
        }
        position = Shown;
        if (given)
        {
            PlaceContent();
        }
    }

    private void PlaceContent()
    {
        if (!Measure(out var contentRect, out var viewRect, out var range))
        {
            return;
        }
        var shift = Vector3.zero;
        if (range.x > 0f)
        {
            shift.x = viewRect.xMin - position.x * range.x - contentRect.xMin;
        }
        if (range.y > 0f)
        {
            shift.y = viewRect.yMin - position.y * range.y - contentRect.yMin;
        }
        content!.transform.position += shift;
    }

    /// <summary>
    /// The content's and viewport's screen rectangles, and how much larger the content is per axis (zero
    /// or less: that axis cannot scroll). False when there is no content or viewport.
    /// </summary>
    private bool Measure(out Rect contentRect, out Rect viewRect, out Vector2 range)
    {
        var view = viewport ? viewport : GetComponent<RectTransform>();
        if (!content || view is null)
        {
            contentRect = default;
            viewRect = default;
            range = Vector2.zero;
            return false;
        }
        contentRect = content.GetScreenRect();
        viewRect = view.GetScreenRect();
        range = new Vector2(contentRect.width - viewRect.width, contentRect.height - viewRect.height);
        return true;
    }
}
