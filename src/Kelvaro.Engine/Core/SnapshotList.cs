namespace Kelvaro.Engine;

/// <summary>
/// A list kept in order, with a copy of it for a pass over its members that must not see what changes
/// during the pass. The copy is taken again only after the list changed since the last one: on most
/// frames nobody joins or leaves, and the kept copy then holds the same members in the same order. It
/// holds nothing the list has let go.
/// </summary>
internal sealed class SnapshotList<T>
    where T : class
{
    // Room for a battle's working count from the start, so that the list and its copy do not grow mid-fight: a
    // full army against a late endless wave passes 256 behaviours that step with the physics.
    private const int WorkingSize = 1024;

    private readonly List<T> members = new(WorkingSize);
    private T[] snapshot = new T[WorkingSize];
    private int taken;
    private bool changed = true;

    public int Count => members.Count;

    public T this[int index] => members[index];

    public void Insert(int index, T item)
    {
        members.Insert(index, item);
        changed = true;
    }

    public void RemoveAt(int index)
    {
        members.RemoveAt(index);
        changed = true;
    }

    /// <summary>The members now, in order, at the start of the returned array (<see cref="Count"/> of them).</summary>
    public T[] TakeSnapshot()
    {
        if (!changed)
        {
            return snapshot;
        }
        var count = members.Count;
        if (snapshot.Length < count)
        {
            snapshot = new T[System.Math.Max(count, snapshot.Length * 2)];
        }
        else if (taken > count)
        {
            Array.Clear(snapshot, count, taken - count);
        }
        members.CopyTo(snapshot);
        taken = count;
        changed = false;
        return snapshot;
    }
}
