namespace Kelvaro;

/// <summary>
/// Base of components that hear about remote updates: listening from their start to their destruction. One
/// that starts after the last update is first told at the next one.
/// </summary>
public class RemotelyTuned : Behaviour
{
    private RemoteTuningVariables.RemoveVariableUpdate? listener;

    protected override void Start()
    {
        listener = RemoteVariablesUpdated;
        RemoteTuningVariables.AddListener(listener);
    }

    protected override void OnDestroy()
    {
        if (listener != null)
        {
            RemoteTuningVariables.RemoveListener(listener);
            listener = null;
        }
    }

    /// <summary>Called on every remote update; nothing in the base.</summary>
    public virtual void RemoteVariablesUpdated()
    {
    }
}
