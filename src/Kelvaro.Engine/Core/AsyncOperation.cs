namespace Kelvaro.Engine;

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
