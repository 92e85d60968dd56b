using System.Reflection;

namespace Kelvaro.Engine;

/// <summary>
/// Calls scheduled by method name on scaled time. They fire on disabled behaviours and inactive
/// objects, stand still while the time scale is 0, and end only when cancelled or their behaviour is
/// destroyed. Due calls run in order of due time, then of scheduling.
/// <para>
/// Game code may book a call on every attack of every fighter, so booking allocates nothing once warm:
/// ended calls go back to a spare stack, and each behaviour binds a method to itself once. Ended calls
/// are only taken out of the list, and so only reused, while no due calls are being run, as those hold
/// on to them.
/// </para>
/// </summary>
internal sealed class Scheduler
{
    // A battle keeps a few calls booked per fighter (a death books two); this many are made at start so that
    // booking them does not allocate until more than this are pending at once.
    private const int CallsMadeAhead = 128;

    private readonly List<ScheduledCall> calls = new(CallsMadeAhead);
    private readonly List<ScheduledCall> due = new(CallsMadeAhead);

    // Made with the class, not at the first sort: that may come in mid-fight.
    private static readonly Comparison<ScheduledCall> DueOrder =
        static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Sequence.CompareTo(b.Sequence);
    private readonly Stack<ScheduledCall> spare = new(CallsMadeAhead);
    private long nextSequence;
    private bool runningDue;

    // No booked call is due before this time: a frame before it has nothing to run. It may lag behind (a
    // cancelled call's time), which costs only a look that finds nothing.
    private double earliestDue = double.MaxValue;

    public Scheduler()
    {
        for (var i = 0; i < CallsMadeAhead; i++)
        {
            spare.Push(new ScheduledCall());
        }
    }

    private sealed class ScheduledCall
    {
        public Behaviour Owner = null!;
        public string MethodName = "";
        public MethodInfo? Method;

        /// <summary>The call bound to its owner, so that firing it does not allocate.</summary>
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
        var call = spare.Count > 0 ? spare.Pop() : new ScheduledCall();
        call.Owner = owner;
        call.MethodName = methodName;
        call.Method = method;
        call.Bound = Bind(owner, methodName, method);
        call.DueTime = Time.TimeExact + System.Math.Max(0f, delay);
        call.RepeatRate = repeatRate;
        call.Sequence = nextSequence++;
        call.Cancelled = false;
        calls.Add(call);
        earliestDue = System.Math.Min(earliestDue, call.DueTime);
    }

    /// <summary>
    /// Looks the method up and binds it to the behaviour now, as its first booking would, so that booking it
    /// later allocates nothing. Schedules nothing.
    /// </summary>
    internal static void Prepare(Behaviour owner, string methodName)
    {
        var method = MessageDispatcher.Resolve(owner.GetType(), methodName);
        if (method is not null)
        {
            Bind(owner, methodName, method);
        }
    }

    /// <summary>The method bound to the behaviour, made on its first call by name; null when it takes an argument or returns a value.</summary>
    private static Action? Bind(Behaviour owner, string methodName, MethodInfo method)
    {
        var bound = owner.BoundCalls ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        if (!bound.TryGetValue(methodName, out var action))
        {
            action = method.GetParameters().Length == 0 && method.ReturnType == typeof(void)
                ? (Action)Delegate.CreateDelegate(typeof(Action), owner, method)
                : null;
            bound[methodName] = action;
        }
        return action;
    }

    /// <summary>Takes cancelled calls and those of destroyed behaviours out, keeping them for reuse.</summary>
    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.Cancelled || call.Owner.IsDestroyed)
            {
                call.Owner = null!;
                call.Method = null;
                call.Bound = null;
                spare.Push(call);
            }
            else
            {
                calls[kept++] = call;
            }
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    private double Earliest()
    {
        var earliest = double.MaxValue;
        foreach (var call in calls)
        {
            earliest = System.Math.Min(earliest, call.DueTime);
        }
        return earliest;
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        var cancelled = false;
        foreach (var call in calls)
        {
            if (!call.Cancelled && ReferenceEquals(call.Owner, owner) && (methodName is null || call.MethodName == methodName))
            {
                call.Cancelled = true;
                cancelled = true;
            }
        }
        if (cancelled && !runningDue)
        {
            RemoveEnded();
        }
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
        if (earliestDue > now + 1e-9)
        {
            return;
        }
        var earliest = double.MaxValue;
        foreach (var call in calls)
        {
            if (call.DueTime <= now + 1e-9)
            {
                due.Add(call);
            }
            earliest = System.Math.Min(earliest, call.DueTime);
        }
        if (due.Count == 0)
        {
            earliestDue = earliest;
            return;
        }
        due.Sort(DueOrder);
        runningDue = true;
        try
        {
            RunCalls();
        }
        finally
        {
            runningDue = false;
            due.Clear();
            RemoveEnded();
            earliestDue = Earliest();
        }
    }

    private void RunCalls()
    {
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
    }

    internal void Clear()
    {
        calls.Clear();
        earliestDue = double.MaxValue;
    }
}
