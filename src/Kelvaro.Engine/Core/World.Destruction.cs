/*
 * Takes destroy requests and carries them out in ProcessDestroys, which moves due delayed targets
 * into the pending list and then empties that list batch by batch. DestroyNow does the teardown,
 * going through DestroyTree for an object and DestroyComponent for a component. Destroyed objects
 * may stay in the world's object list until Compact sweeps it, so code that walks the list in
 * between can still meet them.
 */
namespace Kelvaro.Engine;

/// <summary>
/// Destruction: at the end of the frame or after a delay, trees and components torn down with their callbacks, and the object lists compacted.
/// </summary>
internal sealed partial class World
{
    private readonly List<EngineObject> pendingDestroys = new();
    private readonly List<EngineObject> destroyBatch = new();
    private readonly List<(EngineObject Target, double Due)> delayedDestroys = new();
    private bool needsCompaction;

    /// <summary>Components destroyed so far (an object's go with it): a watcher that sees it unchanged knows none it holds has gone.</summary>
    internal long DestroyedComponents { get; private set; }

    /// <summary>
    /// A delay of zero, below zero or NaN queues the target for the next ProcessDestroys. A delay
    /// of 2 asked at time 10 falls due at 12 and goes through on the first run at or after that.
    /// </summary>
    internal void Destroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Time.TimeExact + delay));
        }
        else if (!pendingDestroys.Contains(target))
        {
            pendingDestroys.Add(target);
        }
    }

    /// <summary>Destroys what was asked for this frame, and delayed destroys that are due.</summary>
    internal void ProcessDestroys()
    {
        for (var i = 0; i < delayedDestroys.Count; i++)
        {
            if (delayedDestroys[i].Due <= Time.TimeExact)
            {
                // Not checked for duplicates: a target queued twice is turned away by DestroyNow's
                // guard.
                pendingDestroys.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
                // The removal moved the next entry into this index, so step back or it would be
                // passed over.
                i--;
            }
        }
        // Destroy callbacks may queue more targets; they form the next batch of this same run.
        while (pendingDestroys.Count > 0)
        {
            // As for starts: the batch list is reused unless a destroy callback processes destroys itself.
            var batch = destroyBatch.Count == 0 ? destroyBatch : new List<EngineObject>();
            batch.AddRange(pendingDestroys);
            pendingDestroys.Clear();
            try
            {
                for (var i = 0; i < batch.Count; i++)
                {
                    DestroyNow(batch[i]);
                }
            }
            finally
            {
                batch.Clear();
            }
        }
        if (needsCompaction)
        {
            Compact();
        }
    }

    internal void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed || target.IsDestroying)
        {
            return;
        }
        switch (target)
        {
            case GameObject gameObject:
                DestroyTree(gameObject);
                // Only the top of the tree is unlinked; objects below keep their parent links.
                gameObject.transform.SetParentRaw(null);
                RemoveRoot(gameObject);
                break;
            case Transform transform:
                // A transform does not go alone: its whole object is destroyed.
                DestroyNow(transform.gameObject);
                break;
            case Component component:
                DestroyComponent(component);
                component.gameObject.RemoveComponent(component);
                break;
        }
        needsCompaction = true;
    }

    /// <summary>
    /// Children go before the object's own components. IsDestroying is set first, so a callback
    /// that destroys the same object again returns at the guard.
    /// </summary>
    private void DestroyTree(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || gameObject.IsDestroying)
        {
            return;
        }
        gameObject.IsDestroying = true;
        if (gameObject.World is null)
        {
            // An object that never joined a world is only marked: no callbacks run.
            gameObject.IsDestroyed = true;
            return;
        }
        // Iterates over a copy, as callbacks may change the list.
        foreach (var child in gameObject.transform.Children.ToArray())
        {
            DestroyTree(child.gameObject);
        }
        foreach (var component in gameObject.Components.ToArray())
        {
            DestroyComponent(component);
        }
        gameObject.IsDestroyed = true;
        gameObject.ActiveInHierarchyCache = false;
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || component.IsDestroying)
        {
            return;
        }
        component.IsDestroying = true;
        if (component is Behaviour behaviour)
        {
            if (behaviour.IsLive)
            {
                // Cleared before the lists are refreshed, since RefreshUpdateLists and EndRest
                // take the behaviour out only once it is not live.
                behaviour.IsLive = false;
                if (behaviour.Resting)
                {
                    EndRest(behaviour);
                }
                else
                {
                    RefreshUpdateLists(behaviour);
                }
                Call(behaviour, static b => b.OnDisable());
            }
            // One that never woke gets no OnDestroy.
            if (behaviour.Awoken)
            {
                Call(behaviour, static b => b.OnDestroy());
            }
            host.Scheduler.Cancel(behaviour, null);
            host.Tasks.StopAll(behaviour);
            if ((behaviour.Callbacks & BehaviourCallbacks.TriggerEnter) != 0)
            {
                // Undoes the count that Join added.
                behaviour.gameObject.TriggerListeners--;
                host.Physics.HierarchyChanged();
            }
        }
        component.IsDestroyed = true;
        DestroyedComponents++;
        component.OnDetachedFromWorld();
    }

    private void Compact()
    {
        needsCompaction = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        roots.RemoveAll(static o => o.IsDestroyed);
    }
}
