namespace Kelvaro;

/// <summary>
/// The instances of one stored template. An instance is free while it is not active in the scene and in
/// use while it is: whoever deactivates an instance gives it back, nothing else marks ownership. The
/// pool only grows, so within a scene no template is copied again once enough instances exist.
/// <para>
/// Each instance tells the pool when it goes inactive, so the pool keeps the places of its free instances
/// in a heap, smallest place on top, and hands out the first free instance in creation order without
/// searching. An instance that was activated by someone else stays in the heap until it reaches the top,
/// where it is found in use and dropped.
/// </para>
/// </summary>
public class ObjectPool
{
    /// <summary>Every instance made of the template, in creation order.</summary>
    public List<GameObject> pool = new();

    /// <summary>The template that new instances are copied from.</summary>
    public GameObject prefab;

    // Places in pool that may be free: every free instance is among them, and no place twice.
    private readonly List<int> freeHeap = new();
    private readonly List<bool> inHeap = new();

    // Copies made ahead for growth, oldest first; each joins the scene only when the pool grows.
    private readonly Queue<PreparedInstance> prepared = new();

    // The listener of each place in pool, made ahead for the places the copies made ahead will take.
    private readonly List<Slot> slots = new();

    /// <summary>Makes <paramref name="initialSize"/> instances at once, each deactivated.</summary>
    public ObjectPool(GameObject prefab, int initialSize)
    {
        this.prefab = prefab;
        freeHeap.Capacity = initialSize;
        inHeap.Capacity = initialSize;
        for (var i = 0; i < initialSize; i++)
        {
            var instance = Keep(EngineObject.Instantiate(prefab));
            instance.SetActive(false);
            // An instance of an inactive template was never active, so it did not tell the pool.
            MarkFree(i);
        }
    }

    /// <summary>
    /// Copies the template <paramref name="count"/> more times now, for growth later: a pool that grows takes
    /// one of these into the scene instead of copying the template then, and the scene sees no difference.
    /// <paramref name="prepareFurther"/> may do more ahead on each copy while it waits.
    /// </summary>
    public void PrepareGrowth(int count, Action<PreparedInstance>? prepareFurther = null)
    {
        for (var i = 0; i < count; i++)
        {
            var copy = EngineObject.Prepare(prefab);
            if (prepareFurther is not null)
            {
                prepareFurther(copy);
            }
            prepared.Enqueue(copy);
        }
        // Growing into the places of the copies made ahead then adds to no list beyond its size.
        var places = pool.Count + prepared.Count;
        pool.EnsureCapacity(places);
        inHeap.EnsureCapacity(places);
        freeHeap.EnsureCapacity(places);
        slots.EnsureCapacity(places);
        while (slots.Count < places)
        {
            slots.Add(new Slot(this, slots.Count));
        }
    }

    /// <summary>Instances made and copies made ahead: what the pool can hand out before it copies the template during a frame.</summary>
    public int Planned => pool.Count + prepared.Count;

    /// <summary>Makes one more instance, in whatever active state the template has, and keeps it.</summary>
    public GameObject Grow()
    {
        var copy = prepared.Count > 0 ? EngineObject.InstantiatePrepared(prepared.Dequeue()) : EngineObject.Instantiate(prefab);
        var instance = Keep(copy);
        if (!instance.activeInHierarchy)
        {
            MarkFree(pool.Count - 1);
        }
        return instance;
    }

    /// <summary>
    /// The first free instance in creation order, activated; when every instance is in use, a new one,
    /// activated. Never fails and never removes anything.
    /// </summary>
    public GameObject Get()
    {
        while (freeHeap.Count > 0)
        {
            var index = PopSmallest();
            var instance = pool[index];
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

    private GameObject Keep(GameObject instance)
    {
        pool.Add(instance);
        inHeap.Add(false);
        var index = pool.Count - 1;
        if (index == slots.Count)
        {
            slots.Add(new Slot(this, index));
        }
        instance.activeStateListener = slots[index];
        return instance;
    }

    private void MarkFree(int index)
    {
        if (inHeap[index])
        {
            return;
        }
        inHeap[index] = true;
        var child = freeHeap.Count;
        freeHeap.Add(index);
        while (child > 0)
        {
            var parent = (child - 1) >> 1;
            if (freeHeap[parent] <= index)
            {
                break;
            }
            freeHeap[child] = freeHeap[parent];
            child = parent;
        }
        freeHeap[child] = index;
    }

    private int PopSmallest()
    {
        var smallest = freeHeap[0];
        inHeap[smallest] = false;
        var last = freeHeap[^1];
        freeHeap.RemoveAt(freeHeap.Count - 1);
        var count = freeHeap.Count;
        if (count > 0)
        {
            var parent = 0;
            while (true)
            {
                var child = 2 * parent + 1;
                if (child >= count)
                {
                    break;
                }
                if (child + 1 < count && freeHeap[child + 1] < freeHeap[child])
                {
                    child++;
                }
                if (freeHeap[child] >= last)
                {
                    break;
                }
                freeHeap[parent] = freeHeap[child];
                parent = child;
            }
            freeHeap[parent] = last;
        }
        return smallest;
    }

    /// <summary>One instance's place in its pool, told when the instance goes inactive.</summary>
    private sealed class Slot : IActiveStateListener
    {
        private readonly ObjectPool owner;
        private readonly int index;

        internal Slot(ObjectPool owner, int index)
        {
            this.owner = owner;
            this.index = index;
        }

        public void OnActiveInHierarchyChanged(GameObject gameObject)
        {
            if (!gameObject.activeInHierarchy)
            {
                owner.MarkFree(index);
            }
        }
    }
}
