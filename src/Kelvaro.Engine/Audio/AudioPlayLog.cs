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
        var length = ring.Length;
        if (count >= length)
        {
            var dropped = length / 2;
            start += dropped;
            if (start >= length)
            {
                start -= length;
            }
            count -= dropped;
        }
        // start and count both lie within the ring, so their sum wraps at most once.
        var place = start + count;
        ring[place >= length ? place - length : place] = record;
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
