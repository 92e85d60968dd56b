namespace Kelvaro.Engine;

/// <summary>
/// The roots in order, kept as parents change, and the lookups by name, tag and type.
/// </summary>
internal sealed partial class World
{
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
