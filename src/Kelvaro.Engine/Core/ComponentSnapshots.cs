namespace Kelvaro.Engine;

/// <summary>
/// Copies of an object's component list, taken before calling into them, as a called method may add or
/// destroy components. Copies nest (a method that sends a message of its own), so there is one buffer per
/// depth; the buffers are kept for the life of the host and grow only, so a warm frame allocates
/// nothing. The shared array pool is not used as it hands its arrays back to the collector under memory
/// pressure, which would make a steady frame allocate on a busy machine.
/// </summary>
internal static class ComponentSnapshots
{
    private static Component[][] buffers = new Component[4][];
    private static int depth;

    /// <summary>Lets go of the buffers, as a new host is made: none is lent out across hosts.</summary>
    internal static void Reset()
    {
        buffers = new Component[4][];
        depth = 0;
    }

    /// <summary>A copy of the components, in its first <c>components.Count</c> places; give it back with <see cref="Return"/>.</summary>
    public static Component[] Take(List<Component> components)
    {
        var count = components.Count;
        if (depth == buffers.Length)
        {
            Array.Resize(ref buffers, buffers.Length * 2);
        }
        var buffer = buffers[depth];
        if (buffer is null || buffer.Length < count)
        {
            buffer = new Component[System.Math.Max(count, buffer is null ? 8 : buffer.Length * 2)];
            buffers[depth] = buffer;
        }
        depth++;
        for (var i = 0; i < count; i++)
        {
            buffer[i] = components[i];
        }
        return buffer;
    }

    /// <summary>Gives back the newest copy, letting go of the components it held.</summary>
    public static void Return(Component[] buffer, int count)
    {
        Array.Clear(buffer, 0, count);
        depth--;
    }
}
