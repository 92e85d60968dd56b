namespace Kelvaro.Engine;

/// <summary>
/// What the host or a test feeds in for the coming frame: keys, mouse and fingers. A frame sees what
/// was fed before it ran; anything fed during a frame reaches the next one.
/// <para>
/// Keys and buttons are held from the frame after they are pressed until the frame after they are
/// released: a press shows as down on its first frame, a release as up on the frame after it.
/// Fingers fed with <see cref="TouchBegin"/>, <see cref="TouchMove"/> and <see cref="TouchEnd"/> become
/// one touch per frame: Began on the first frame, then Moved or Stationary, then Ended for one frame.
/// </para>
/// </summary>
public static class InputFeed
{
    private static readonly bool[] heldKeys = new bool[Input.KeyCount];
    private static readonly bool[] tappedKeys = new bool[Input.KeyCount];
    private static readonly List<Touch> givenTouches = new();
    private static readonly List<Finger> fingers = new();
    private static int heldCount;
    private static int tappedCount;

    /// <summary>Where the mouse pointer is, in pixels; it stays until moved.</summary>
    internal static Vector2 MousePosition { get; set; }

    /// <summary>The wheel movement for the coming frame only.</summary>
    internal static Vector2 ScrollDelta { get; private set; }

    /// <summary>Holds a key down from the coming frame until <see cref="ReleaseKey"/>.</summary>
    public static void PressKey(KeyCode key) => SetKey(key, true);

    /// <summary>Lets go of a key: the coming frame sees it go up.</summary>
    public static void ReleaseKey(KeyCode key) => SetKey(key, false);

    /// <summary>A short press: the key is down (and held) on the coming frame and up on the one after.</summary>
    public static void TapKey(KeyCode key)
    {
        if (IsKnown(key) && !tappedKeys[(int)key])
        {
            tappedKeys[(int)key] = true;
            tappedCount++;
        }
    }

    /// <summary>Holds or releases a mouse button (0 primary, 1 secondary, 2 middle).</summary>
    public static void SetMouseButton(int button, bool held)
    {
        if (button is >= 0 and <= 2)
        {
            SetKey(KeyCode.Mouse0 + button, held);
        }
    }

    /// <summary>A click: the button is down on the coming frame and up on the one after.</summary>
    public static void ClickMouseButton(int button)
    {
        if (button is >= 0 and <= 2)
        {
            TapKey(KeyCode.Mouse0 + button);
        }
    }

    /// <summary>Moves the mouse pointer (pixels from the lower-left corner).</summary>
    public static void SetMousePosition(Vector2 position) => MousePosition = position;

    /// <summary>Turns the mouse wheel during the coming frame (positive y: away from the user).</summary>
    public static void ScrollMouse(Vector2 delta) => ScrollDelta += delta;

    /// <summary>
    /// Touches reported as they are, for the coming frame only (before any fingers fed one by one).
    /// A touch given with no <see cref="Touch.deltaTime"/> gets the frame's unscaled delta.
    /// </summary>
    public static void SetTouches(params Touch[] touches)
    {
        givenTouches.Clear();
        givenTouches.AddRange(touches);
    }

    /// <summary>
    /// A finger comes down at a position: the coming frame sees it Began. For a finger that is already
    /// down this is a move.
    /// </summary>
    public static void TouchBegin(int fingerId, Vector2 position)
    {
        var finger = LiveFinger(fingerId);
        if (finger is not null)
        {
            finger.Target = position;
            return;
        }
        fingers.Add(new Finger(fingerId, position));
    }

    /// <summary>Moves a finger that is down; the next frame it reports sees it Moved by the difference.</summary>
    public static void TouchMove(int fingerId, Vector2 position)
    {
        var finger = LiveFinger(fingerId);
        if (finger is not null)
        {
            finger.Target = position;
        }
    }

    /// <summary>Lifts a finger: the next frame it reports sees it Ended (after its Began frame if that has not come yet).</summary>
    public static void TouchEnd(int fingerId) => Finish(fingerId, TouchPhase.Ended);

    /// <summary>The system takes a finger's touch away: like <see cref="TouchEnd"/> but Canceled.</summary>
    public static void TouchCancel(int fingerId) => Finish(fingerId, TouchPhase.Canceled);

    /// <summary>True while some key is held or a tap waits for the coming frame.</summary>
    internal static bool AnyKeyFed => heldCount > 0 || tappedCount > 0;

    /// <summary>True when the key is held this frame; a tap counts for one frame and is then used up.</summary>
    internal static bool TakeKey(int key)
    {
        if (tappedKeys[key])
        {
            tappedKeys[key] = false;
            tappedCount--;
            return true;
        }
        return heldKeys[key];
    }

    /// <summary>The coming frame's touches: the given ones, then one per finger fed one by one.</summary>
    internal static void ReportTouches(List<Touch> into, float deltaTime)
    {
        foreach (var given in givenTouches)
        {
            var touch = given;
            if (touch.deltaTime == 0f)
            {
                touch.deltaTime = deltaTime;
            }
            into.Add(touch);
        }
        for (var i = 0; i < fingers.Count; i++)
        {
            if (HasEarlierTrack(i))
            {
                // The same finger lifted and came down again before a frame: the lift reports first.
                continue;
            }
            into.Add(fingers[i].Report(deltaTime));
        }
    }

    /// <summary>Forgets the frame's given touches and wheel movement, and the fingers whose end was reported.</summary>
    internal static void EndFrame()
    {
        givenTouches.Clear();
        ScrollDelta = Vector2.zero;
        if (fingers.Count > 0)
        {
            fingers.RemoveAll(static finger => finger.Reported);
        }
    }

    internal static void Clear()
    {
        Array.Clear(heldKeys);
        Array.Clear(tappedKeys);
        heldCount = 0;
        tappedCount = 0;
        givenTouches.Clear();
        fingers.Clear();
        MousePosition = Vector2.zero;
        ScrollDelta = Vector2.zero;
    }

    private static bool IsKnown(KeyCode key) => (int)key > 0 && (int)key < Input.KeyCount;

    private static void SetKey(KeyCode key, bool held)
    {
        if (IsKnown(key) && heldKeys[(int)key] != held)
        {
            heldKeys[(int)key] = held;
            heldCount += held ? 1 : -1;
        }
    }

    private static void Finish(int fingerId, TouchPhase phase)
    {
        var finger = LiveFinger(fingerId);
        if (finger is not null)
        {
            finger.Ending = phase;
        }
    }

    /// <summary>The latest track of the finger that has not been lifted.</summary>
    private static Finger? LiveFinger(int fingerId)
    {
        for (var i = fingers.Count - 1; i >= 0; i--)
        {
            if (fingers[i].Id == fingerId)
            {
                return fingers[i].Ending is null ? fingers[i] : null;
            }
        }
        return null;
    }

    private static bool HasEarlierTrack(int index)
    {
        for (var i = 0; i < index; i++)
        {
            if (fingers[i].Id == fingers[index].Id)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One finger's gesture, from its Began frame to its Ended frame.</summary>
    private sealed class Finger
    {
        private bool beganReported;
        private Vector2 position;

        public Finger(int id, Vector2 position)
        {
            Id = id;
            this.position = position;
            Target = position;
        }

        public int Id { get; }

        /// <summary>Where the finger was last fed to; the next report moves it there.</summary>
        public Vector2 Target { get; set; }

        /// <summary>Set once the finger is lifted (Ended) or taken away (Canceled).</summary>
        public TouchPhase? Ending { get; set; }

        /// <summary>True once the end has been reported; the track is then dropped.</summary>
        public bool Reported { get; private set; }

        public Touch Report(float deltaTime)
        {
            if (!beganReported)
            {
                beganReported = true;
                return new Touch(Id, position, TouchPhase.Began, Vector2.zero, deltaTime);
            }
            var delta = Target - position;
            position = Target;
            TouchPhase phase;
            if (Ending is { } ending)
            {
                phase = ending;
                Reported = true;
            }
            else
            {
                phase = delta == Vector2.zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            return new Touch(Id, position, phase, delta, deltaTime);
        }
    }
}
