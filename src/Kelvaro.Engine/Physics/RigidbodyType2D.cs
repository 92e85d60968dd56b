namespace Kelvaro.Engine;

/// <summary>How a body takes part in the physics step.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by its velocity, which gravity, forces and drag change.</summary>
    Dynamic,

    /// <summary>Moved by its velocity alone: forces and gravity do not touch it.</summary>
    Kinematic,

    /// <summary>Never moved by the step (only by code or by MovePosition).</summary>
    Static,
}
