namespace Kelvaro.Engine.Tests;

/// <summary>Runs a test's check inside every Update, where the frame's one-frame states are visible.</summary>
internal sealed class FrameProbe : Behaviour
{
    public Action? OnUpdate { get; set; }

    /// <summary>Makes a probe on its own object; it runs from the next frame on.</summary>
    public static FrameProbe Make(Action onUpdate)
    {
        var probe = new GameObject("probe").AddComponent<FrameProbe>();
        probe.OnUpdate = onUpdate;
        return probe;
    }

    protected internal override void Update() => OnUpdate?.Invoke();
}
