namespace Kelvaro.Engine;

/// <summary>Yield from a task to resume just after this frame's late updates.</summary>
public sealed class WaitForEndOfFrame
{
}
