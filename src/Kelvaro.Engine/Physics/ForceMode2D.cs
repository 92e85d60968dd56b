namespace Kelvaro.Engine;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies a force.</summary>
public enum ForceMode2D
{
    /// <summary>Accumulates until the next physics step, which applies it over the step and then clears it.</summary>
    Force,

    /// <summary>Changes the velocity at once by force / mass.</summary>
    Impulse,
}
