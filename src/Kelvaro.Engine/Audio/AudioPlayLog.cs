using System.Collections;

namespace Kelvaro.Engine;

/// <summary>
/// The latest sounds started, oldest first, in a ring of fixed size: once full, the older half is dropped
/// by moving the start on, so a frame's sounds never shift the records kept.
/// </summary>
internal sealed class AudioPlayLog : IReadOnlyList<AudioPlayRecord>
{
    private readonly AudioPlayRecord[] ring;
    private int start;
    private int count;

    internal AudioPlayLog(int limit)
    {
        ring = new AudioPlayRecord[limit];
    }

    public int Count => count;

    public AudioPlayRecord this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            return ring[(start + index) % ring.Length];
        }
    }

    internal void Add(in AudioPlayRecord record)
    {
        if (count >= ring.Length)
        {
            var dropped = ring.Length / 2;
            start = (start + dropped) % ring.Length;
            count -= dropped;
        }
        ring[(start + count) % ring.Length] = record;
        count++;
    }

    public IEnumerator<AudioPlayRecord> GetEnumerator()
    {
        for (var i = 0; i < count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
