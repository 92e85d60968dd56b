namespace Kelvaro.Engine;

/// <summary>Lists of engine objects kept in the order the objects were made.</summary>
internal static class CreationOrder
{
    /// <summary>
    /// Puts an object in its place by creation. Objects almost always join in creation order, so the
    /// search from the end is short; one that joins late (a clone renumbered, a component enabled again)
    /// goes back to its place.
    /// </summary>
    internal static void Insert<T>(List<T> list, T item)
        where T : EngineObject
    {
        var index = list.Count;
        while (index > 0 && list[index - 1].InstanceId > item.InstanceId)
        {
            index--;
        }
        list.Insert(index, item);
    }
}
