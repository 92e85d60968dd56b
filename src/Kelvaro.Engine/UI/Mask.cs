namespace Kelvaro.Engine;

/// <summary>
/// Clips what its children draw to the graphic on its own object. Switching it off (<see cref="Behaviour.enabled"/>)
/// lets the children show whole.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the clipping graphic is itself drawn.</summary>
    public bool showMaskGraphic = true;
}
