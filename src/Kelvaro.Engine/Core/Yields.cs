namespace Kelvaro.Engine;

/// <summary>Yield from a task to resume once this many scaled seconds have passed (stands still at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Yield from a task to resume once this many unscaled seconds have passed (runs during a pause).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Yield from a task to resume on the first frame at which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}

/// <summary>Yield from a task to resume just after this frame's late updates.</summary>
public sealed class WaitForEndOfFrame
{
}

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

/// <summary>A pending load (a scene or a resource); yield it from a task to wait until it is done.</summary>
public class AsyncOperation
{
    /// <summary>From 0 to 1; a held scene activation stops at 0.9.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false, a scene load waits at 0.9 progress and does not switch scenes.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation is done.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        if (isDone)
        {
            return;
        }
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
