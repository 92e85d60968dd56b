namespace Kelvaro;

/// <summary>
/// The instances of one stored template. An instance is free while it is not active in the scene and in
/// use while it is: whoever deactivates an instance gives it back, nothing else marks ownership. The
/// pool only grows, so within a scene no template is copied again once enough instances exist.
/// </summary>
public class ObjectPool
{
    /// <summary>Every instance made of the template, in creation order.</summary>
    public List<GameObject> pool = new();

    /// <summary>The template that new instances are copied from.</summary>
    public GameObject prefab;

    /// <summary>Makes <paramref name="initialSize"/> instances at once, each deactivated.</summary>
    public ObjectPool(GameObject prefab, int initialSize)
    {
        this.prefab = prefab;
        for (var i = 0; i < initialSize; i++)
        {
            var instance = EngineObject.Instantiate(prefab);
            instance.SetActive(false);
            pool.Add(instance);
        }
    }

    /// <summary>Makes one more instance, in whatever active state the template has, and keeps it.</summary>
    public GameObject Grow()
    {
        var instance = EngineObject.Instantiate(prefab);
        pool.Add(instance);
        return instance;
    }

    /// <summary>
    /// The first free instance in creation order, activated; when every instance is in use, a new one,
    /// activated. Never fails and never removes anything.
    /// </summary>
    public GameObject Get()
    {
        for (var i = 0; i < pool.Count; i++)
        {
            var instance = pool[i];
            // A destroyed instance (its scene went away) also tests inactive, but can never be handed out.
            if (instance && !instance.activeInHierarchy)
            {
                instance.SetActive(true);
                return instance;
            }
        }
        var grown = Grow();
        grown.SetActive(true);
        return grown;
    }
}
