using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a transform, and its components.
/// A template (loaded from content and never instantiated) lives outside the world: it gets no
/// callbacks and no search finds it.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelfFlag = true;
    private string tagValue = "Untagged";

    /// <summary>Creates an active object in the world with a transform and the given components.</summary>
    public GameObject(string name = "New Game Object", params Type[] componentTypes)
        : this(name, EngineHost.Current.World)
    {
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
    }

    /// <summary>Creates an object belonging to a world, or a template (world null).</summary>
    internal GameObject(string name, World? world)
    {
        this.name = name;
        World = world;
        transform = new Transform();
        transform.AttachTo(this);
        components.Add(transform);
        if (world is not null)
        {
            world.Register(this);
        }
    }

    /// <summary>The world this object lives in; null for templates.</summary>
    internal World? World { get; set; }

    /// <summary>The scene that owns this object (root objects only carry it; children follow their root).</summary>
    internal Scene? OwnerScene { get; set; }

    internal bool ActiveInHierarchyCache { get; set; } = true;

    /// <summary>Where the object went onto the world's list of roots; a removal before it moves it down from there.</summary>
    internal int RootSlot { get; set; }

    /// <summary>How many behaviours on this object, joined and not destroyed, hear trigger entries.</summary>
    internal int TriggerListeners { get; set; }

    /// <summary>
    /// Told each time the object becomes active or inactive in the hierarchy once it is in the world, before
    /// the callbacks of the change run; one listener per object (an object pool keeps its free list so).
    /// </summary>
    public IActiveStateListener? activeStateListener { get; set; }

    public Transform transform { get; }

    public string tag
    {
        get => tagValue;
        set
        {
            if (tagValue != value)
            {
                tagValue = value;
                TagChanges++;
            }
        }
    }

    /// <summary>Counts the changes of any object's tag: what was found by its tag stays found while this stands.</summary>
    internal static int TagChanges { get; private set; }

    /// <summary>Counts from 0 again, as a new host forgets what was found by its tag.</summary>
    internal static void ResetTagChanges() => TagChanges = 0;

    public int layer { get; set; }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ActiveInHierarchyCache && !IsDestroyed;
    }

    public GameObject gameObject => this;

    /// <summary>True for objects loaded as templates (prefabs) from content.</summary>
    public bool isTemplate => World is null;

    public Scene? scene => transform.root.gameObject.OwnerScene;

    internal IReadOnlyList<Component> Components => components;

    /// <summary>A copy of the components to call into; give it back with <see cref="ComponentSnapshots.Return"/>.</summary>
    internal Component[] TakeComponentSnapshot() => ComponentSnapshots.Take(components);

    public bool CompareTag(string value) => tag == value;

    /// <summary>Activates or deactivates the object; callbacks of the object and its children run now.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value)
        {
            return;
        }
        activeSelfFlag = value;
        World?.RefreshActive(this);
        if (World is null)
        {
            ActiveInHierarchyCache = value && (transform.parent is null || transform.parent.gameObject.ActiveInHierarchyCache);
        }
    }

    internal void SetActiveSelfSilently(bool value) => activeSelfFlag = value;

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type");
        }
        if (type == typeof(Transform))
        {
            return transform;
        }
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddExisting(component);
        World?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Attaches a component without running callbacks (templates and clones are built so).</summary>
    internal void AddExisting(Component component)
    {
        component.AttachTo(this);
        components.Add(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
            {
                return components[i];
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        CollectOwn(found);
        return found.ToArray();
    }

    /// <summary>The first component of type T on this object or a descendant: self first, then depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.gameObject.activeSelf)
            {
                continue;
            }
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, self first then depth-first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        // As for the single search: an object inactive through its parent has nothing active below it.
        if (includeInactive || activeInHierarchy || isTemplate)
        {
            CollectInChildren(found, includeInactive);
        }
        return found.ToArray();
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var current = transform; current is not null; current = current.parent)
        {
            var found = current.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private void CollectOwn<T>(List<T> found)
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }
        CollectOwn(found);
        foreach (var child in transform.Children)
        {
            child.gameObject.CollectInChildren(found, includeInactive);
        }
    }

    /// <summary>Calls the named method on every behaviour of this object that has one (with or without the argument).</summary>
    public void SendMessage(string methodName, object? value = null) => SendMessageCounted(methodName, value);

    /// <summary>As <see cref="SendMessage"/>; the number of behaviours that had the method and were called.</summary>
    internal int SendMessageCounted(string methodName, object? value)
    {
        // Over a copy, as a method may add or destroy components.
        var count = components.Count;
        var snapshot = ComponentSnapshots.Take(components);
        var called = 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (snapshot[i] is Behaviour behaviour && !behaviour.IsDestroyed && MessageDispatcher.Send(behaviour, methodName, value))
                {
                    called++;
                }
            }
        }
        finally
        {
            ComponentSnapshots.Return(snapshot, count);
        }
        return called;
    }

    /// <summary>Sends the message to this object and every descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null)
    {
        SendMessage(methodName, value);
        foreach (var child in transform.Children.ToArray())
        {
            child.gameObject.BroadcastMessage(methodName, value);
        }
    }

    /// <summary>The active object with the given name, or a path "Parent/Child" from a root.</summary>
    public static GameObject? Find(string name) => EngineHost.Current.World.FindByName(name);

    /// <summary>The first active object with the tag, in creation order.</summary>
    public static GameObject? FindWithTag(string tag) => EngineHost.Current.World.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineHost.Current.World.FindAllWithTag(tag);
}

/// <summary>Calls methods by name, with the lookups cached per type.</summary>
internal static class MessageDispatcher
{
    private static readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    private const BindingFlags OwnInstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    internal static MethodInfo? Resolve(Type type, string methodName)
    {
        if (cache.TryGetValue((type, methodName), out var method))
        {
            return method;
        }
        // Asked by name, a class gives only its methods of that name, in the order of its full list: listing
        // every method of every class on the way up cost far more than the look-up itself.
        for (var current = type; current is not null && method is null; current = current.BaseType)
        {
            // The compiler's list of a class's method names passes over the classes without one of this name;
            // it does not hold the compiler's own methods (lambdas, local functions), whose names hold '<'.
            if (!methodName.Contains('<') && !MethodNameTable.MayDeclare(current, methodName))
            {
                continue;
            }
            foreach (var member in current.GetMember(methodName, MemberTypes.Method, OwnInstanceMethods))
            {
                if (member is MethodInfo candidate && candidate.GetParameters().Length <= 1)
                {
                    method = candidate;
                    break;
                }
            }
        }
        cache[(type, methodName)] = method;
        return method;
    }

    /// <summary>A text argument (as bound in data) turned into the parameter's type; other values pass as they are.</summary>
    internal static object? Convert(object? value, Type parameterType)
    {
        if (value is not string text || parameterType == typeof(string) || parameterType == typeof(object))
        {
            return value;
        }
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (parameterType.IsEnum)
        {
            return Enum.Parse(parameterType, text);
        }
        return System.Convert.ChangeType(text, parameterType, invariant);
    }

    /// <summary>Calls the method if the behaviour has it; an exception is logged and ends only this call.</summary>
    internal static bool Send(Behaviour target, string methodName, object? value)
    {
        var method = Resolve(target.GetType(), methodName);
        if (method is null)
        {
            return false;
        }
        try
        {
            var parameters = method.GetParameters();
            method.Invoke(target, parameters.Length == 0 ? null : new[] { Convert(value, parameters[0].ParameterType) });
        }
        catch (TargetInvocationException exception) when (exception.InnerException is not null)
        {
            Debug.LogException(exception.InnerException);
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
        }
        return true;
    }
}
