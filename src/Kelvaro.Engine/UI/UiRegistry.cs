namespace Kelvaro.Engine;

/// <summary>
/// The live canvases, event systems and toggles of the running host. When a new host is made the lists start
/// empty again (<see cref="EngineStatics"/>), because objects of an earlier host never disable themselves.
/// </summary>
internal static class UiRegistry
{
    // Every unit's health bar has a canvas of its own: room for a battle's from the start.
    private static readonly List<Canvas> canvases = new(CanvasRoom);
    private const int CanvasRoom = 128;
    private static readonly List<EventSystem> eventSystems = new();
    private static readonly List<Toggle> toggles = new();

    /// <summary>Enabled canvases in creation order, so that equal sorting orders resolve the same way every run.</summary>
    internal static List<Canvas> Canvases => canvases;

    /// <summary>Enabled event systems, the most recently enabled last.</summary>
    internal static List<EventSystem> EventSystems => eventSystems;

    /// <summary>Enabled toggles in creation order (a group finds its members among them).</summary>
    internal static List<Toggle> Toggles => toggles;

    internal static void Add(Canvas canvas) => CreationOrder.Insert(Canvases, canvas);

    internal static void Remove(Canvas canvas) => RemoveSame(Canvases, canvas);

    internal static void Add(Toggle toggle) => CreationOrder.Insert(Toggles, toggle);

    internal static void Remove(Toggle toggle) => RemoveSame(Toggles, toggle);

    internal static void Add(EventSystem system)
    {
        RemoveSame(eventSystems, system);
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

    /// <summary>Forgets every list's members, as a new host is made.</summary>
    internal static void Reset()
    {
        canvases.Clear();
        eventSystems.Clear();
        toggles.Clear();
    }
}
