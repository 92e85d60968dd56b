using System.Reflection;

namespace Kelvaro.Engine;

/// <summary>
/// Calls scheduled by method name on scaled time. They fire on disabled behaviours and inactive
/// objects, stand still while the time scale is 0, and end only when cancelled or their behaviour is
/// destroyed. Due calls run in order of due time, then of scheduling.
/// </summary>
internal sealed class Scheduler
{
    private readonly List<ScheduledCall> calls = new();
    private readonly List<ScheduledCall> due = new();
    private long nextSequence;

    private sealed class ScheduledCall
    {
        public required Behaviour Owner;
        public required string MethodName;
        public required MethodInfo? Method;

        /// <summary>The call bound to its owner once, so that firing it does not allocate.</summary>
        public Action? Bound;
        public double DueTime;
        public float RepeatRate;
        public long Sequence;
        public bool Cancelled;
    }

    internal void Schedule(Behaviour owner, string methodName, float delay, float repeatRate)
    {
        if (owner.IsDestroyed)
        {
            return;
        }
        var method = MessageDispatcher.Resolve(owner.GetType(), methodName);
        if (method is null)
        {
            Debug.LogWarning($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        calls.Add(new ScheduledCall
        {
            Owner = owner,
            MethodName = methodName,
            Method = method,
            Bound = method.GetParameters().Length == 0 && method.ReturnType == typeof(void)
                ? (Action)Delegate.CreateDelegate(typeof(Action), owner, method)
                : null,
            DueTime = Time.TimeExact + System.Math.Max(0f, delay),
            RepeatRate = repeatRate,
            Sequence = nextSequence++,
        });
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var call in calls)
        {
            if (ReferenceEquals(call.Owner, owner) && (methodName is null || call.MethodName == methodName))
            {
                call.Cancelled = true;
            }
        }
        calls.RemoveAll(static c => c.Cancelled);
    }

    internal bool IsScheduled(Behaviour owner, string? methodName)
    {
        foreach (var call in calls)
        {
            if (!call.Cancelled && ReferenceEquals(call.Owner, owner) && (methodName is null || call.MethodName == methodName))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Runs every call whose time has come; a repeating call is put back for its next time.</summary>
    internal void RunDue()
    {
        if (calls.Count == 0 || Time.timeScale == 0f)
        {
            return;
        }
        var now = Time.TimeExact;
        foreach (var call in calls)
        {
            if (call.DueTime <= now + 1e-9)
            {
                due.Add(call);
            }
        }
        if (due.Count == 0)
        {
            return;
        }
        due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Sequence.CompareTo(b.Sequence));
        foreach (var call in due)
        {
            if (call.Cancelled || call.Owner.IsDestroyed)
            {
                continue;
            }
            if (call.RepeatRate > 0f)
            {
                call.DueTime += call.RepeatRate;
            }
            else
            {
                call.Cancelled = true;
            }
            try
            {
                if (call.Bound is not null)
                {
                    call.Bound();
                }
                else
                {
                    call.Method!.Invoke(call.Owner, call.Method.GetParameters().Length == 0 ? null : new object?[] { null });
                }
            }
            catch (TargetInvocationException exception) when (exception.InnerException is not null)
            {
                Debug.LogException(exception.InnerException);
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
        due.Clear();
        calls.RemoveAll(static c => c.Cancelled || c.Owner.IsDestroyed);
    }

    internal void Clear() => calls.Clear();
}
