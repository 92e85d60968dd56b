namespace Kelvaro.Engine;

/// <summary>What a pointer (the mouse or one finger) is doing, as handed to the widgets it presses and drags.</summary>
public sealed class PointerEventData
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    /// <summary>The finger id of a touch; -1 for the mouse.</summary>
    public int pointerId { get; set; }

    /// <summary>Where the pointer is, in screen pixels.</summary>
    public Vector2 position { get; set; }

    /// <summary>How far it moved since the last frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where it went down.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>The wheel movement of a scroll event.</summary>
    public Vector2 scrollDelta { get; set; }

    public InputButton button { get; set; }

    /// <summary>The front widget under the pointer at its last press, move or release.</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press, until the release (or until a drag begins elsewhere).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object that takes drags from this press.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>True once the pointer has moved far enough from the press to count as a drag.</summary>
    public bool dragging { get; set; }

    /// <summary>True while a release on the pressed object would still count as a click.</summary>
    public bool eligibleForClick { get; set; }

    public int clickCount { get; set; }

    /// <summary>True while the pointer is down (between its press and its release).</summary>
    internal bool IsDown { get; set; }
}
