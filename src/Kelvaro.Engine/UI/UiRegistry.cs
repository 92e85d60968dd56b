namespace Kelvaro.Engine;

/// <summary>
/// The live canvases, event systems and toggles of the running host. The lists follow the host: when a new host
/// is made they start empty again, because objects of an earlier host never disable themselves.
/// </summary>
internal static class UiRegistry
{
    // Every unit's health bar has a canvas of its own: room for a battle's from the start.
    private static readonly List<Canvas> canvases = new(CanvasRoom);
    private const int CanvasRoom = 128;
    private static readonly List<EventSystem> eventSystems = new();
    private static readonly List<Toggle> toggles = new();
    private static World? world;

    /// <summary>Enabled canvases in creation order, so that equal sorting orders resolve the same way every run.</summary>
    internal static List<Canvas> Canvases
    {
        get
        {
            Follow();
            return canvases;
        }
    }

    /// <summary>Enabled event systems, the most recently enabled last.</summary>
    internal static List<EventSystem> EventSystems
    {
        get
        {
            Follow();
            return eventSystems;
        }
    }

    /// <summary>Enabled toggles in creation order (a group finds its members among them).</summary>
    internal static List<Toggle> Toggles
    {
        get
        {
            Follow();
            return toggles;
        }
    }

    internal static void Add(Canvas canvas) => CreationOrder.Insert(Canvases, canvas);

    internal static void Remove(Canvas canvas) => RemoveSame(Canvases, canvas);

    internal static void Add(Toggle toggle) => CreationOrder.Insert(Toggles, toggle);

    internal static void Remove(Toggle toggle) => RemoveSame(Toggles, toggle);

    internal static void Add(EventSystem system)
    {
        RemoveSame(EventSystems, system);
        eventSystems.Add(system);
    }

    internal static void Remove(EventSystem system) => RemoveSame(EventSystems, system);

    /// <summary>Removes by identity: engine objects compare equal to each other once destroyed, so Equals will not do.</summary>
    private static void RemoveSame<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private static void Follow()
    {
        var current = EngineHost.HasCurrent ? EngineHost.Current.World : null;
        if (!ReferenceEquals(current, world))
        {
            world = current;
            canvases.Clear();
            eventSystems.Clear();
            toggles.Clear();
        }
    }
}
