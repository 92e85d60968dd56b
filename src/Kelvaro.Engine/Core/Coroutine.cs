namespace Kelvaro.Engine;

/// <summary>A running step-per-frame task; yield it from another task to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner)
    {
        Owner = owner;
    }

    internal Behaviour Owner { get; }

    internal Stack<System.Collections.IEnumerator> Frames { get; } = new();

    internal object? Waiting { get; set; }

    internal double ResumeAt { get; set; }

    internal bool Finished { get; set; }

    /// <summary>The frame of the task's last step: a task never steps twice in one frame.</summary>
    internal int LastStepFrame { get; set; } = -1;
}
