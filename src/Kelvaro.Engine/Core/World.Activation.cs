namespace Kelvaro.Engine;

/// <summary>
/// Activation and enabling: an object's effective active state carried down its tree, and the callbacks that go with it.
/// </summary>
internal sealed partial class World
{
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
}
