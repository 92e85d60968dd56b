namespace Kelvaro.Engine;

/// <summary>Where a finger is in its gesture during one frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,

    /// <summary>The finger was lifted this frame.</summary>
    Ended,

    /// <summary>The system took the touch away (the gesture ends without a lift).</summary>
    Canceled,
}

/// <summary>One finger on the screen as one frame sees it. Positions are in pixels from the lower-left corner.</summary>
public struct Touch
{
    /// <summary>Which finger: stays the same from the finger's Began frame to its Ended frame.</summary>
    public int fingerId;

    /// <summary>Where the finger is, in pixels from the lower-left corner.</summary>
    public Vector2 position;

    /// <summary>How far the finger moved since the last frame.</summary>
    public Vector2 deltaPosition;

    /// <summary>Unscaled seconds over which <see cref="deltaPosition"/> was made.</summary>
    public float deltaTime;

    /// <summary>Where the finger is in its gesture this frame.</summary>
    public TouchPhase phase;

    /// <summary>How many quick taps this touch makes in a row (1 for a single touch).</summary>
    public int tapCount;

    public Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 deltaPosition = default, float deltaTime = 0f, int tapCount = 1)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.deltaPosition = deltaPosition;
        this.deltaTime = deltaTime;
        this.phase = phase;
        this.tapCount = tapCount;
    }
}
