using System.Collections;

namespace Kelvaro.Engine;

/// <summary>
/// Runs step-per-frame tasks (iterators). A task belongs to its behaviour: it stops when the object is
/// deactivated or the behaviour destroyed. A task waiting for the next frame resumes whatever the time scale.
/// </summary>
internal sealed class TaskRunner
{
    private readonly List<Coroutine> running = new();
    private List<Coroutine> endOfFrame = new();
    private List<Coroutine> endOfFrameBatch = new();
    private Coroutine[] snapshot = new Coroutine[16];

    internal int Count => running.Count;

    internal Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            return null;
        }
        var coroutine = new Coroutine(owner);
        coroutine.Frames.Push(routine);
        running.Add(coroutine);
        Step(coroutine);
        return coroutine;
    }

    internal void Stop(Coroutine coroutine)
    {
        coroutine.Finished = true;
        running.Remove(coroutine);
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(running[i].Owner, owner))
            {
                running[i].Finished = true;
                running.RemoveAt(i);
            }
        }
    }

    /// <summary>Resumes every task whose wait is over; tasks started or stepped earlier in this frame wait for the next.</summary>
    internal void ResumeAll()
    {
        var count = running.Count;
        if (count == 0)
        {
            return;
        }
        if (snapshot.Length < count)
        {
            snapshot = new Coroutine[System.Math.Max(count, snapshot.Length * 2)];
        }
        running.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            var coroutine = snapshot[i];
            snapshot[i] = null!;
            // A task started (or stepped) earlier in this frame, e.g. from Update, waits for the next one:
            // "yield return null" always means the next frame.
            if (coroutine.Finished || coroutine.LastStepFrame == Time.frameCount)
            {
                continue;
            }
            bool ready;
            try
            {
                ready = IsReady(coroutine);
            }
            catch (Exception exception)
            {
                // A WaitUntil condition is the task's own code: its exception ends the task like a step's.
                Debug.LogException(exception);
                Finish(coroutine);
                continue;
            }
            if (ready)
            {
                Step(coroutine);
            }
        }
    }

    /// <summary>Resumes the tasks that yielded <see cref="WaitForEndOfFrame"/>.</summary>
    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }
        // The two lists trade places: a task that waits for the end of the frame again joins the next
        // frame's list, and neither list is made anew.
        var batch = endOfFrame;
        (endOfFrame, endOfFrameBatch) = (endOfFrameBatch, endOfFrame);
        for (var i = 0; i < batch.Count; i++)
        {
            var coroutine = batch[i];
            if (!coroutine.Finished)
            {
                coroutine.Waiting = null;
                Step(coroutine);
            }
        }
        batch.Clear();
    }

    private static bool IsReady(Coroutine coroutine) => coroutine.Waiting switch
    {
        null => true,
        WaitForSeconds => Time.TimeExact + 1e-9 >= coroutine.ResumeAt,
        WaitForSecondsRealtime => Time.UnscaledTimeExact + 1e-9 >= coroutine.ResumeAt,
        AsyncOperation operation => operation.isDone,
        Coroutine other => other.Finished,
        WaitUntil until => until.Condition(),
        WaitForEndOfFrame => false,
        _ => true,
    };

    private void Step(Coroutine coroutine)
    {
        coroutine.LastStepFrame = Time.frameCount;
        while (true)
        {
            if (coroutine.Frames.Count == 0)
            {
                Finish(coroutine);
                return;
            }
            var top = coroutine.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
                Finish(coroutine);
                return;
            }
            if (coroutine.Finished)
            {
                return;
            }
            if (!moved)
            {
                coroutine.Frames.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    coroutine.Frames.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    coroutine.ResumeAt = Time.TimeExact + wait.Seconds;
                    break;
                case WaitForSecondsRealtime wait:
                    coroutine.ResumeAt = Time.UnscaledTimeExact + wait.Seconds;
                    break;
                case WaitForEndOfFrame:
                    endOfFrame.Add(coroutine);
                    break;
            }
            coroutine.Waiting = yielded;
            return;
        }
    }

    private void Finish(Coroutine coroutine)
    {
        coroutine.Finished = true;
        running.Remove(coroutine);
    }

    internal void Clear()
    {
        running.Clear();
        endOfFrame.Clear();
        endOfFrameBatch.Clear();
    }
}
