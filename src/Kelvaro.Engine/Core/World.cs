using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// Every live object of the running game, in creation order, with the lifecycle rules: activation,
/// enabling, deferred starts, the update lists and destruction. This file holds the objects, their
/// adoption into the world and the update lists; the other parts are named for their concern.
/// </summary>
internal sealed partial class World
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
    private readonly List<Transform> childStack = new();

    // The trees being adopted, on one shared list: a nested adoption (an Awake that instantiates) works above
    // the range of the adoption under way and takes its own range off before returning.
    private readonly List<GameObject> adoptStack = new();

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

}
