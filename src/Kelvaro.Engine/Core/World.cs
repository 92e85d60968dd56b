using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// Every live object of the running game, in creation order, with the lifecycle rules: activation,
/// enabling, deferred starts, the update lists and destruction.
/// </summary>
internal sealed class World
{
    private readonly EngineHost host;
    // Room for a battle's objects from the start (the pools' copies join as they are taken), so the list
    // does not grow mid-fight.
    private readonly List<GameObject> objects = new(ObjectRoom);
    private const int ObjectRoom = 4096;
    private readonly List<GameObject> roots = new();
    // Each phase list holds only the behaviours that take part in it now (live and started, with the
    // callback), in the order they joined the world; a behaviour leaves when it stops being live.
    private readonly SnapshotList<Behaviour> fixedUpdaters = new();
    private readonly SnapshotList<Behaviour> updaters = new();
    private readonly SnapshotList<Behaviour> lateUpdaters = new();
    private long nextJoinOrder;
    // Behaviours resting out of the Update list with their wake times, the latest first, so that those due
    // are at the end. The list has room made at the start, so that a fight's first splashes and timers do
    // not grow it mid-battle.
    private readonly List<(Behaviour Behaviour, float WakeAt)> resting = new(RestingRoom);
    private const int RestingRoom = 256;
    // The soonest wake time, the last entry's (infinity for none): a copy, as every frame's Update asks it
    // and one field costs that frame less than a look into the list. NoteNextWake keeps it, after every
    // insertion into the list and every removal from it.
    private float nextWake = float.PositiveInfinity;
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> startBatch = new();
    private readonly List<EngineObject> pendingDestroys = new();
    private readonly List<EngineObject> destroyBatch = new();
    private readonly List<(EngineObject Target, double Due)> delayedDestroys = new();
    private readonly List<Transform> childStack = new();

    // The trees being adopted, on one shared list: a nested adoption (an Awake that instantiates) works above
    // the range of the adoption under way and takes its own range off before returning.
    private readonly List<GameObject> adoptStack = new();

    /// <summary>Where a phase run stands in the snapshot, so that one thrown out of it goes on after the thrower.</summary>
    private int phaseIndex;
    private bool needsCompaction;

    /// <summary>Components destroyed so far (an object's go with it): a watcher that sees it unchanged knows none it holds has gone.</summary>
    internal long DestroyedComponents { get; private set; }

    internal World(EngineHost host)
    {
        this.host = host;
    }

    internal IReadOnlyList<GameObject> Objects => objects;

    internal IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Adds a freshly made runtime object (no components but its transform yet).</summary>
    internal void Register(GameObject gameObject)
    {
        objects.Add(gameObject);
        AddRoot(gameObject);
        gameObject.OwnerScene = host.Scenes.SceneForNewObjects;
        gameObject.ActiveInHierarchyCache = gameObject.activeSelf;
    }

    /// <summary>A component added at run time: it joins the lists and, on an active object, wakes at once.</summary>
    internal void OnComponentAdded(Component component)
    {
        Join(component);
        if (!component.gameObject.activeInHierarchy)
        {
            return;
        }
        // The same order as activating an object: behaviours that register with a subsystem (colliders)
        // must hear of the activation whether they were added before it or after.
        component.OnActiveInHierarchyChanged(true);
        if (component is Behaviour behaviour)
        {
            Wake(behaviour);
            RefreshLive(behaviour);
        }
    }

    /// <summary>
    /// Takes a tree built outside the world (a clone or a scene's objects) into it: every object and
    /// component joins in depth-first order, then active objects wake (Awake, OnEnable) in that order.
    /// </summary>
    internal void Adopt(GameObject root, Transform? parent)
    {
        var added = adoptStack;
        var start = added.Count;
        CollectTree(root, added);
        var end = added.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                var gameObject = added[i];
                gameObject.World = this;
                objects.Add(gameObject);
                var components = gameObject.Components;
                for (var c = 0; c < components.Count; c++)
                {
                    Join(components[c]);
                }
            }
            if (parent is not null)
            {
                root.transform.SetParentRaw(parent);
            }
            else
            {
                AddRoot(root);
                root.OwnerScene = host.Scenes.SceneForNewObjects;
            }
            for (var i = start; i < end; i++)
            {
                var gameObject = added[i];
                var parentTransform = gameObject.transform.parent;
                gameObject.ActiveInHierarchyCache = gameObject.activeSelf && (parentTransform is null || parentTransform.gameObject.ActiveInHierarchyCache);
            }
            for (var i = start; i < end; i++)
            {
                var gameObject = added[i];
                if (gameObject.ActiveInHierarchyCache && !gameObject.IsDestroyed)
                {
                    Activate(gameObject);
                }
            }
        }
        finally
        {
            added.RemoveRange(start, added.Count - start);
        }
    }

    private static void CollectTree(GameObject gameObject, List<GameObject> into)
    {
        into.Add(gameObject);
        var children = gameObject.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].gameObject, into);
        }
    }

    private void Join(Component component)
    {
        component.OnAttachedToWorld();
        if (component is not Behaviour behaviour)
        {
            return;
        }
        behaviour.Callbacks = BehaviourCallbackCache.For(behaviour.GetType());
        behaviour.JoinOrder = ++nextJoinOrder;
        if ((behaviour.Callbacks & BehaviourCallbacks.TriggerEnter) != 0)
        {
            behaviour.gameObject.TriggerListeners++;
            host.Physics.HierarchyChanged();
        }
    }

    /// <summary>
    /// Puts a behaviour in, or takes it out of, the update lists of its callbacks after its live or started
    /// state changed: it is in them exactly while live, started and not destroyed.
    /// </summary>
    private void RefreshUpdateLists(Behaviour behaviour)
    {
        var shouldUpdate = behaviour.IsLive && behaviour.Started && !behaviour.IsDestroyed && !behaviour.Resting;
        if (shouldUpdate == behaviour.InUpdateLists)
        {
            return;
        }
        behaviour.InUpdateLists = shouldUpdate;
        var callbacks = behaviour.Callbacks;
        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0)
        {
            Place(fixedUpdaters, behaviour, shouldUpdate);
        }
        if ((callbacks & BehaviourCallbacks.Update) != 0)
        {
            Place(updaters, behaviour, shouldUpdate);
        }
        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0)
        {
            Place(lateUpdaters, behaviour, shouldUpdate);
        }
    }

    /// <summary>Rests a live behaviour out of the Update list until scaled time reaches the wake time.</summary>
    internal void Rest(Behaviour behaviour, float wakeAt)
    {
        if (!behaviour.IsLive)
        {
            return;
        }
        if ((behaviour.Callbacks & (BehaviourCallbacks.FixedUpdate | BehaviourCallbacks.LateUpdate)) != 0)
        {
            throw new InvalidOperationException($"{behaviour.GetType().Name} has a FixedUpdate or LateUpdate and cannot rest");
        }
        if (float.IsNaN(wakeAt))
        {
            // Never reached, as the Update's own test would never find it reached.
            wakeAt = float.PositiveInfinity;
        }
        if (wakeAt <= Time.time)
        {
            // Its time has come: the Update acts at its next turn, as it would without a rest.
            if (behaviour.Resting)
            {
                EndRest(behaviour);
            }
            return;
        }
        if (behaviour.Resting)
        {
            RemoveResting(IndexOfResting(behaviour));
        }
        else
        {
            behaviour.Resting = true;
            RefreshUpdateLists(behaviour);
        }
        // Behaviours rest mostly for the same span from now, so a new one mostly goes at the front.
        var low = 0;
        var high = resting.Count;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (resting[middle].WakeAt >= wakeAt)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        resting.Insert(low, (behaviour, wakeAt));
        NoteNextWake();
    }

    // The wake times are kept here rather than on every behaviour: the list is short, and the behaviours stay small.
    private int IndexOfResting(Behaviour behaviour)
    {
        for (var i = resting.Count - 1; ; i--)
        {
            if (ReferenceEquals(resting[i].Behaviour, behaviour))
            {
                return i;
            }
        }
    }

    private void RemoveResting(int index)
    {
        resting.RemoveAt(index);
        NoteNextWake();
    }

    private void NoteNextWake() => nextWake = resting.Count > 0 ? resting[^1].WakeAt : float.PositiveInfinity;

    /// <summary>Ends a rest: the behaviour is back in the Update list if it is live and started.</summary>
    private void EndRest(Behaviour behaviour) => EndRestAt(IndexOfResting(behaviour));

    private void EndRestAt(int index)
    {
        var behaviour = resting[index].Behaviour;
        RemoveResting(index);
        behaviour.Resting = false;
        RefreshUpdateLists(behaviour);
    }

    /// <summary>Brings back into the Update list, before the phase takes its snapshot, every resting behaviour whose time has come.</summary>
    private void WakeDue(float now)
    {
        while (resting.Count > 0 && now >= resting[^1].WakeAt)
        {
            EndRestAt(resting.Count - 1);
        }
    }

    /// <summary>Inserts the behaviour at its place by join order, or removes it from there.</summary>
    private static void Place(SnapshotList<Behaviour> list, Behaviour behaviour, bool present)
    {
        var low = 0;
        var high = list.Count;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (list[middle].JoinOrder < behaviour.JoinOrder)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        if (present)
        {
            list.Insert(low, behaviour);
        }
        else if (low < list.Count && ReferenceEquals(list[low], behaviour))
        {
            list.RemoveAt(low);
        }
    }

    /// <summary>Recomputes the effective active state of an object and its children after SetActive.</summary>
    internal void RefreshActive(GameObject gameObject)
    {
        var parent = gameObject.transform.parent;
        var nowActive = gameObject.activeSelf && (parent is null || parent.gameObject.ActiveInHierarchyCache);
        Propagate(gameObject, nowActive);
    }

    private void Propagate(GameObject gameObject, bool nowActive)
    {
        if (gameObject.ActiveInHierarchyCache == nowActive || gameObject.IsDestroyed)
        {
            return;
        }
        gameObject.ActiveInHierarchyCache = nowActive;
        gameObject.activeStateListener?.OnActiveInHierarchyChanged(gameObject);
        if (nowActive)
        {
            Activate(gameObject);
        }
        else
        {
            Deactivate(gameObject);
        }
        // The children are copied onto a shared stack, as callbacks may reparent or destroy them; nested
        // calls push above this call's range and pop their own before returning. Each child follows the
        // parent's state as it is now, not as it was asked to become: an OnEnable that deactivates its
        // own object leaves the children inactive.
        var children = gameObject.transform.Children;
        if (children.Count == 0)
        {
            return;
        }
        var start = childStack.Count;
        childStack.AddRange(children);
        var end = childStack.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                var child = childStack[i];
                if (ReferenceEquals(child.parent, gameObject.transform))
                {
                    Propagate(child.gameObject, gameObject.ActiveInHierarchyCache && child.gameObject.activeSelf);
                }
            }
        }
        finally
        {
            childStack.RemoveRange(start, end - start);
        }
    }

    private void Activate(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !gameObject.ActiveInHierarchyCache)
            {
                continue;
            }
            component.OnActiveInHierarchyChanged(true);
            if (component is Behaviour behaviour)
            {
                Wake(behaviour);
                RefreshLive(behaviour);
            }
        }
    }

    private void Deactivate(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }
            if (component is Behaviour behaviour)
            {
                RefreshLive(behaviour);
                host.Tasks.StopAll(behaviour);
            }
            component.OnActiveInHierarchyChanged(false);
        }
    }

    private static void Wake(Behaviour behaviour)
    {
        if (behaviour.Awoken)
        {
            return;
        }
        behaviour.Awoken = true;
        Call(behaviour, static b => b.Awake());
    }

    /// <summary>Runs OnEnable or OnDisable when a behaviour's enabled-and-active state changed.</summary>
    internal void RefreshLive(Behaviour behaviour)
    {
        var shouldBeLive = behaviour.enabled && behaviour.gameObject.ActiveInHierarchyCache && !behaviour.IsDestroyed && behaviour.Awoken;
        if (shouldBeLive == behaviour.IsLive)
        {
            return;
        }
        behaviour.IsLive = shouldBeLive;
        if (shouldBeLive)
        {
            // The lists are brought up to date after OnEnable, which may rest the behaviour from them.
            Call(behaviour, static b => b.OnEnable());
            RefreshUpdateLists(behaviour);
            if (!behaviour.Started && !behaviour.StartQueued)
            {
                behaviour.StartQueued = true;
                pendingStarts.Add(behaviour);
            }
        }
        else
        {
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
    }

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
                pendingDestroys.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
                i--;
            }
        }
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
                gameObject.transform.SetParentRaw(null);
                RemoveRoot(gameObject);
                break;
            case Transform transform:
                DestroyNow(transform.gameObject);
                break;
            case Component component:
                DestroyComponent(component);
                component.gameObject.RemoveComponent(component);
                break;
        }
        needsCompaction = true;
    }

    private void DestroyTree(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || gameObject.IsDestroying)
        {
            return;
        }
        gameObject.IsDestroying = true;
        if (gameObject.World is null)
        {
            gameObject.IsDestroyed = true;
            return;
        }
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
            if (behaviour.Awoken)
            {
                Call(behaviour, static b => b.OnDestroy());
            }
            host.Scheduler.Cancel(behaviour, null);
            host.Tasks.StopAll(behaviour);
            if ((behaviour.Callbacks & BehaviourCallbacks.TriggerEnter) != 0)
            {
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

    internal void OnParentChanged(GameObject gameObject, bool wasRoot)
    {
        host.Physics.HierarchyChanged();
        var isRoot = gameObject.transform.parent is null;
        if (wasRoot && !isRoot)
        {
            RemoveRoot(gameObject);
        }
        else if (!wasRoot && isRoot)
        {
            AddRoot(gameObject);
            gameObject.OwnerScene = host.Scenes.SceneForNewObjects;
        }
        RefreshActive(gameObject);
    }

    internal int RootIndex(GameObject gameObject) => IndexOfRoot(gameObject);

    private void RemoveRoot(GameObject gameObject)
    {
        var index = IndexOfRoot(gameObject);
        if (index >= 0)
        {
            roots.RemoveAt(index);
        }
    }

    private void AddRoot(GameObject gameObject)
    {
        gameObject.RootSlot = roots.Count;
        roots.Add(gameObject);
    }

    // By identity, without calling the objects' equality on every root passed. Roots are only added at the
    // end and removed, so a root stands at or below the place it was added at: the search runs down from
    // there and passes one place for each root before it that has gone since. An object taken under a
    // parent or let go is one of many pooled ones at the top and was added lately: it is found at once or
    // nearly, where a search from the bottom passed every root below it.
    private int IndexOfRoot(GameObject gameObject)
    {
        for (var i = System.Math.Min(gameObject.RootSlot, roots.Count - 1); i >= 0; i--)
        {
            if (ReferenceEquals(roots[i], gameObject))
            {
                return i;
            }
        }
        return -1;
    }

    internal GameObject? FindByName(string name)
    {
        var slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = name[..slash];
            foreach (var root in roots)
            {
                if (root.name == rootName && root.activeInHierarchy)
                {
                    var found = root.transform.Find(name[(slash + 1)..]);
                    if (found is not null && found.gameObject.activeInHierarchy)
                    {
                        return found.gameObject;
                    }
                }
            }
            return null;
        }
        foreach (var gameObject in objects)
        {
            if (gameObject.name == name && gameObject.activeInHierarchy)
            {
                return gameObject;
            }
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var gameObject in objects)
        {
            if (gameObject.tag == tag && gameObject.activeInHierarchy)
            {
                return gameObject;
            }
        }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var gameObject in objects)
        {
            if (gameObject.tag == tag && gameObject.activeInHierarchy)
            {
                found.Add(gameObject);
            }
        }
        return found.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (var gameObject in objects)
        {
            if (gameObject.IsDestroyed || (!includeInactive && !gameObject.activeInHierarchy))
            {
                continue;
            }
            var found = gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var found = new List<T>();
        foreach (var gameObject in objects)
        {
            if (gameObject.IsDestroyed || (!includeInactive && !gameObject.activeInHierarchy))
            {
                continue;
            }
            foreach (var component in gameObject.Components)
            {
                if (component is T match && !component.IsDestroyed)
                {
                    found.Add(match);
                }
            }
        }
        return found.ToArray();
    }
}
