namespace Kelvaro.Engine;

/// <summary>A part attached to a game object. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => owner!;

    public Transform transform => owner!.transform;

    public override string name
    {
        get => owner is null ? base.name : owner.name;
        set
        {
            if (owner is null)
            {
                base.name = value;
            }
            else
            {
                owner.name = value;
            }
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal void AttachTo(GameObject gameObject) => owner = gameObject;

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public T[] GetComponents<T>()
        where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => gameObject.TryGetComponent(out component);

    public void SendMessage(string methodName, object? value = null) => gameObject.SendMessage(methodName, value);

    public void BroadcastMessage(string methodName, object? value = null) => gameObject.BroadcastMessage(methodName, value);

    /// <summary>Called once when the component joins the world, before any callback (engine bookkeeping).</summary>
    internal virtual void OnAttachedToWorld()
    {
    }

    /// <summary>Called when the component leaves the world for good (engine bookkeeping).</summary>
    internal virtual void OnDetachedFromWorld()
    {
    }

    /// <summary>Called whenever the object's effective active state changes (engine bookkeeping).</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active)
    {
    }
}
