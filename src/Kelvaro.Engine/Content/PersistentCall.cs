namespace Kelvaro.Engine;

/// <summary>A call bound in content data: a method, by name, on the behaviours of a target object.</summary>
public sealed class PersistentCall
{
    /// <summary>The object whose behaviours receive the call.</summary>
    public GameObject? target;

    /// <summary>The method to call (no arguments, or one string, int, float or bool argument).</summary>
    public string method = "";

    /// <summary>The argument passed to a one-argument method, as written in the data.</summary>
    public string? argument;
}

/// <summary>
/// An event with calls bound in data (<see cref="persistentCalls"/>) and listeners added by code.
/// Buttons and toggles raise one.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    public List<PersistentCall> persistentCalls = new();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count + persistentCalls.Count;

    /// <summary>Runs the bound calls, then the listeners; an exception is logged and ends only that call.</summary>
    public void Invoke()
    {
        foreach (var call in persistentCalls.ToArray())
        {
            if (!call.target)
            {
                continue;
            }
            call.target.SendMessage(call.method, call.argument);
        }
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
    }
}
