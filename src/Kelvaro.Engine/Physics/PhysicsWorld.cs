namespace Kelvaro.Engine;

/// <summary>Integrates rigid bodies and reports trigger overlaps. (Stub.)</summary>
internal sealed class PhysicsWorld
{
    internal void Step(float dt)
    {
    }

    internal void NotifyTriggers()
    {
    }
}
