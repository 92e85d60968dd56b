namespace Kelvaro.Engine;

/// <summary>The pointer events an <see cref="EventTrigger"/> can bind.</summary>
public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
}

/// <summary>
/// Binds pointer events on its object to calls set in data (a release on the background scroll view, a
/// held button). It hears only the events it lists, so it never takes a drag away from a scroll view above it.
/// </summary>
public sealed class EventTrigger : Behaviour
{
    /// <summary>One bound event: which pointer event, and what it calls.</summary>
    public sealed class Entry
    {
        /// <summary>The pointer event that raises <see cref="callback"/>.</summary>
        public EventTriggerType eventID;

        /// <summary>What the event calls; bound calls get the pointer's data when their method takes an argument.</summary>
        public UIEvent<PointerEventData> callback = new();
    }

    /// <summary>The bound events, raised in this order.</summary>
    public List<Entry> triggers = new();

    internal bool Hears(EventTriggerType kind)
    {
        foreach (var entry in triggers)
        {
            if (entry.eventID == kind)
            {
                return true;
            }
        }
        return false;
    }

    internal void Raise(EventTriggerType kind, PointerEventData eventData)
    {
        var count = triggers.Count;
        for (var i = 0; i < count && i < triggers.Count; i++)
        {
            if (triggers[i].eventID == kind)
            {
                triggers[i].callback.Invoke(eventData);
            }
        }
    }
}
