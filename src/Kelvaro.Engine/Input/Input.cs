namespace Kelvaro.Engine;

/// <summary>
/// Touches, mouse and keys as the current frame sees them. The host or a test feeds them through
/// <see cref="InputFeed"/> before the frame runs.
/// <para>
/// Down, up, and the Began and Ended phases last exactly one frame. Between frames (after the frame's
/// end) the one-frame states are cleared and there are no touches; held keys and buttons stay held.
/// </para>
/// </summary>
public static class Input
{
    /// <summary>Size of the per-key tables: one slot per <see cref="KeyCode"/> value.</summary>
    internal static readonly int KeyCount = (int)KeyCode.Mouse2 + 1;

    private static readonly bool[] held = new bool[KeyCount];
    private static readonly bool[] down = new bool[KeyCount];
    private static readonly bool[] up = new bool[KeyCount];
    private static readonly List<Touch> frameTouches = new();
    private static Touch[] touchArray = Array.Empty<Touch>();
    private static bool touchArrayStale;
    // True while the held, down and up tables are all clear: a frame with no key fed then has nothing to walk.
    private static bool keysAllUp = true;

    /// <summary>When false only the first finger is reported.</summary>
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>
    /// When true (the platform's default) the first touch also drives the mouse: its position becomes the
    /// pointer's and it holds the primary button from its Began frame until its Ended frame.
    /// </summary>
    public static bool simulateMouseWithTouches { get; set; } = true;

    /// <summary>The mouse pointer in pixels from the lower-left corner (z is 0).</summary>
    public static Vector3 mousePosition { get; private set; }

    /// <summary>The wheel movement during this frame.</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool anyKey { get; private set; }

    /// <summary>True on the frame any key or mouse button went down.</summary>
    public static bool anyKeyDown { get; private set; }

    /// <summary>How many fingers this frame reports (at most 1 without <see cref="multiTouchEnabled"/>).</summary>
    public static int touchCount => multiTouchEnabled || frameTouches.Count == 0 ? frameTouches.Count : 1;

    /// <summary>
    /// This frame's touches. The same array serves every call within a frame so that reading it each
    /// frame costs nothing; do not keep it past the frame.
    /// </summary>
    public static Touch[] touches
    {
        get
        {
            if (touchArrayStale)
            {
                var count = touchCount;
                if (touchArray.Length != count)
                {
                    touchArray = count == 0 ? Array.Empty<Touch>() : new Touch[count];
                }
                for (var i = 0; i < count; i++)
                {
                    touchArray[i] = frameTouches[i];
                }
                touchArrayStale = false;
            }
            return touchArray;
        }
    }

    /// <summary>The touch at an index below <see cref="touchCount"/>.</summary>
    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No touch with that index this frame");
        }
        return frameTouches[index];
    }

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => Read(held, (int)key);

    /// <summary>True on the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Read(down, (int)key);

    /// <summary>True on the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => Read(up, (int)key);

    /// <summary>True while the mouse button (0 primary, 1 secondary, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => button is >= 0 and <= 2 && held[(int)KeyCode.Mouse0 + button];

    /// <summary>True on the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && down[(int)KeyCode.Mouse0 + button];

    /// <summary>True on the frame the mouse button went up.</summary>
    public static bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && up[(int)KeyCode.Mouse0 + button];

    /// <summary>The touch of the given finger this frame, if it has one (counting only reported touches).</summary>
    internal static bool TryGetFingerTouch(int fingerId, out Touch touch)
    {
        var count = touchCount;
        for (var i = 0; i < count; i++)
        {
            if (frameTouches[i].fingerId == fingerId)
            {
                touch = frameTouches[i];
                return true;
            }
        }
        touch = default;
        return false;
    }

    /// <summary>Forgets everything (a new host starts with no keys held and no fingers down).</summary>
    internal static void Reset()
    {
        Array.Clear(held);
        Array.Clear(down);
        Array.Clear(up);
        keysAllUp = true;
        frameTouches.Clear();
        touchArray = Array.Empty<Touch>();
        touchArrayStale = false;
        multiTouchEnabled = true;
        simulateMouseWithTouches = true;
        mousePosition = Vector3.zero;
        mouseScrollDelta = Vector2.zero;
        anyKey = false;
        anyKeyDown = false;
        InputFeed.Clear();
    }

    /// <summary>Takes what was fed since the last frame as this frame's input.</summary>
    internal static void BeginFrame()
    {
        frameTouches.Clear();
        InputFeed.ReportTouches(frameTouches, Time.unscaledDeltaTime);
        touchArrayStale = true;
        var touchHoldsMouse = false;
        if (simulateMouseWithTouches && frameTouches.Count > 0)
        {
            var first = frameTouches[0];
            InputFeed.MousePosition = first.position;
            touchHoldsMouse = first.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        mousePosition = InputFeed.MousePosition;
        mouseScrollDelta = InputFeed.ScrollDelta;
        anyKey = false;
        anyKeyDown = false;
        if (keysAllUp && !touchHoldsMouse && !InputFeed.AnyKeyFed)
        {
            return;
        }
        keysAllUp = false;
        for (var key = 1; key < KeyCount; key++)
        {
            var now = InputFeed.TakeKey(key) || (touchHoldsMouse && key == (int)KeyCode.Mouse0);
            down[key] = now && !held[key];
            up[key] = !now && held[key];
            held[key] = now;
            anyKey |= now;
            anyKeyDown |= down[key];
        }
    }

    /// <summary>Clears the one-frame states: downs, ups, the frame's touches and wheel movement.</summary>
    internal static void EndFrame()
    {
        if (!keysAllUp)
        {
            Array.Clear(down);
            Array.Clear(up);
            keysAllUp = !anyKey;
        }
        anyKeyDown = false;
        mouseScrollDelta = Vector2.zero;
        frameTouches.Clear();
        touchArrayStale = true;
        InputFeed.EndFrame();
    }

    private static bool Read(bool[] table, int key) => key > 0 && key < table.Length && table[key];
}
