using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// The frame's phases: the deferred starts, then FixedUpdate, Update and LateUpdate over their lists, a thrown exception logged and the phase going on after the thrower.
/// </summary>
internal sealed partial class World
{
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> startBatch = new();

    /// <summary>Where a phase run stands in the snapshot, so that one thrown out of it goes on after the thrower.</summary>
    private int phaseIndex;

    /// <summary>Runs the Start of every behaviour waiting for one, in creation order.</summary>
    // Asked three times a frame, and nearly always with none waiting: the test is made where it is asked.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RunPendingStarts()
    {
        if (pendingStarts.Count > 0)
        {
            RunWaitingStarts();
        }
    }

    private void RunWaitingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            pendingStarts.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
            // Starts queued by these Starts wait for the next batch; the batch list is reused unless a
            // Start runs the pending starts itself, which takes a list of its own.
            var batch = startBatch.Count == 0 ? startBatch : new List<Behaviour>();
            batch.AddRange(pendingStarts);
            pendingStarts.Clear();
            try
            {
                for (var i = 0; i < batch.Count; i++)
                {
                    var behaviour = batch[i];
                    behaviour.StartQueued = false;
                    if (behaviour.Started || behaviour.IsDestroyed)
                    {
                        continue;
                    }
                    if (!behaviour.IsLive)
                    {
                        // Disabled again before its turn: it starts when next enabled.
                        continue;
                    }
                    behaviour.Started = true;
                    RefreshUpdateLists(behaviour);
                    Call(behaviour, static b => b.Start());
                }
            }
            finally
            {
                batch.Clear();
            }
        }
    }

    internal void RunFixedUpdate() => RunPhase(fixedUpdaters, BehaviourCallbacks.FixedUpdate);

    internal void RunUpdate()
    {
        var now = Time.time;
        if (now >= nextWake)
        {
            WakeDue(now);
        }
        RunPhase(updaters, BehaviourCallbacks.Update);
    }

    internal void RunLateUpdate() => RunPhase(lateUpdaters, BehaviourCallbacks.LateUpdate);

    /// <summary>
    /// Calls one callback on a snapshot of the list: a behaviour enabled during the phase waits for the
    /// next one, one disabled or destroyed before its turn is skipped.
    /// </summary>
    private void RunPhase(SnapshotList<Behaviour> list, BehaviourCallbacks phase)
    {
        // The list holds those live and started when the phase begins, and only they take part: one
        // enabled during the phase (by an earlier behaviour) waits for the next phase even if it comes
        // later in the order.
        var snapshot = list.TakeSnapshot();
        var count = list.Count;
        // The guard is entered once for the whole list rather than once a behaviour: after an exception,
        // logged, the run goes on with the next one.
        var next = 0;
        while (next < count)
        {
            try
            {
                next = phase switch
                {
                    BehaviourCallbacks.FixedUpdate => RunFrom<FixedUpdateCall>(snapshot, next, count),
                    BehaviourCallbacks.Update => RunFrom<UpdateCall>(snapshot, next, count),
                    _ => RunFrom<LateUpdateCall>(snapshot, next, count),
                };
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
                next = phaseIndex + 1;
            }
        }
    }

    /// <summary>
    /// Calls the phase on the snapshot from index start on; an exception leaves the thrower's index in
    /// <see cref="phaseIndex"/>. A behaviour takes its turn while it is still in the update lists: one
    /// disabled or destroyed by an earlier callback has left them.
    /// </summary>
    /// <typeparam name="TCall">The phase's callback: a struct, so that each phase gets a loop of its own with the call made directly.</typeparam>
    // Compiled fully at its first call (the first frame) instead of taken from the precompiled image,
    // whose code reaches each behaviour's callback through a stub: the loop every frame runs most.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RunFrom<TCall>(Behaviour[] items, int start, int count)
        where TCall : struct, IPhaseCall
    {
        for (var i = start; i < count; i++)
        {
            var behaviour = items[i];
            if (behaviour.InUpdateLists)
            {
                phaseIndex = i;
                default(TCall).Call(behaviour);
            }
        }
        return count;
    }

    private interface IPhaseCall
    {
        void Call(Behaviour behaviour);
    }

    private struct FixedUpdateCall : IPhaseCall
    {
        public readonly void Call(Behaviour behaviour) => behaviour.FixedUpdate();
    }

    private struct UpdateCall : IPhaseCall
    {
        public readonly void Call(Behaviour behaviour) => behaviour.Update();
    }

    private struct LateUpdateCall : IPhaseCall
    {
        public readonly void Call(Behaviour behaviour) => behaviour.LateUpdate();
    }

    /// <summary>Runs one callback; an exception is logged and ends only this callback.</summary>
    internal static void Call(Behaviour behaviour, Action<Behaviour> callback)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
        }
    }
}
