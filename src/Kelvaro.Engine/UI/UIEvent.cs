namespace Kelvaro.Engine;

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
            call.Send(call.argument);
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
