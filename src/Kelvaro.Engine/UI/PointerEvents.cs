namespace Kelvaro.Engine;

/// <summary>Finds who hears a pointer event and delivers it.</summary>
internal static class PointerEvents
{
    /// <summary>The nearest object, from the start upward, with an enabled behaviour that hears the event.</summary>
    internal static GameObject? HandlerOf<T>(GameObject? start, EventTriggerType kind)
        where T : class
    {
        if (!start)
        {
            return null;
        }
        for (var node = start.transform; node is not null; node = node.parent)
        {
            if (Hears<T>(node.gameObject, kind))
            {
                return node.gameObject;
            }
        }
        return null;
    }

    /// <summary>Sends the event to every enabled behaviour of the object that hears it; false when none did.</summary>
    internal static bool Send<T>(GameObject? target, PointerEventData eventData, EventTriggerType kind, Action<T, PointerEventData> deliver)
        where T : class
    {
        if (!target)
        {
            return false;
        }
        var heard = false;
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || !behaviour.isActiveAndEnabled)
            {
                continue;
            }
            if (behaviour is T handler)
            {
                heard = true;
                try
                {
                    deliver(handler, eventData);
                }
                catch (Exception exception)
                {
                    Debug.LogException(exception);
                }
            }
            else if (behaviour is EventTrigger trigger && trigger.Hears(kind))
            {
                heard = true;
                trigger.Raise(kind, eventData);
            }
        }
        return heard;
    }

    /// <summary>Sends the event to the nearest object that hears it; returns that object.</summary>
    internal static GameObject? SendUpward<T>(GameObject? start, PointerEventData eventData, EventTriggerType kind, Action<T, PointerEventData> deliver)
        where T : class
    {
        var target = HandlerOf<T>(start, kind);
        Send(target, eventData, kind, deliver);
        return target;
    }

    private static bool Hears<T>(GameObject gameObject, EventTriggerType kind)
        where T : class
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && behaviour.isActiveAndEnabled
                && (behaviour is T || (behaviour is EventTrigger trigger && trigger.Hears(kind))))
            {
                return true;
            }
        }
        return false;
    }
}
