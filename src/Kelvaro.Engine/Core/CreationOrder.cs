namespace Kelvaro.Engine;

/// <summary>Lists of engine objects kept in the order the objects were made.</summary>
internal static class CreationOrder
{
    /// <summary>
    /// Puts an object in its place by creation, found by halving: objects mostly join at the end, and one
    /// that joins late (a clone renumbered, a component enabled again, a pooled body taken again) goes back
    /// to its place without a walk down the list.
    /// </summary>
    internal static void Insert<T>(List<T> list, T item)
        where T : EngineObject
    {
        var low = 0;
        var high = list.Count;
        var id = item.InstanceId;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (list[middle].InstanceId < id)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        list.Insert(low, item);
    }
}
