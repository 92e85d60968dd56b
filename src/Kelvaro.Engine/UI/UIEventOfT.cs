namespace Kelvaro.Engine;

/// <summary>
/// An event that carries a value (a toggle's new state, a scroll view's position), with calls bound in
/// data (<see cref="persistentCalls"/>) and listeners added by code.
/// </summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    /// <summary>
    /// Calls bound in data. Each gets the event's value, or, when the data gives an argument, that
    /// argument instead.
    /// </summary>
    public List<PersistentCall> persistentCalls = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count + persistentCalls.Count;

    /// <summary>
    /// Runs the bound calls, then the listeners, each with the value; an exception is logged and ends only
    /// that call. Calls and listeners added while it runs wait for the next time.
    /// </summary>
    public void Invoke(T value)
    {
        var callCount = persistentCalls.Count;
        for (var i = 0; i < callCount && i < persistentCalls.Count; i++)
        {
            persistentCalls[i].Send(value);
        }
        var listenerCount = listeners.Count;
        for (var i = 0; i < listenerCount && i < listeners.Count; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
    }
}
