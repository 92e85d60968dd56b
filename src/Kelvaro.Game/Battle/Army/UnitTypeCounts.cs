using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// A count per unit kind, read and written as a dictionary keyed by the kind, held in a plain array: the
/// build buttons read their kind's count every frame. A kind never set is absent, as in a dictionary:
/// reading it throws and <see cref="TryGetValue"/> gives 0 and false.
/// </summary>
public sealed class UnitTypeCounts
{
    private int[] counts = new int[KindCount];
    private bool[] present = new bool[KindCount];

    private static readonly int KindCount = LargestKind() + 1;

    public int this[Unit.Type type]
    {
        get
        {
            var index = (int)type;
            if ((uint)index >= (uint)present.Length || !present[index])
            {
                throw new KeyNotFoundException($"The unit kind '{type}' has no count.");
            }
            return counts[index];
        }
        set
        {
            var index = (int)type;
            if ((uint)index >= (uint)present.Length)
            {
                Grow(index);
            }
            counts[index] = value;
            present[index] = true;
        }
    }

    public bool ContainsKey(Unit.Type type)
    {
        var index = (int)type;
        return (uint)index < (uint)present.Length && present[index];
    }

    // Asked by every build button every frame: inlined where it is asked.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetValue(Unit.Type type, out int count)
    {
        var index = (int)type;
        if ((uint)index < (uint)present.Length && present[index])
        {
            count = counts[index];
            return true;
        }
        count = 0;
        return false;
    }

    // A number outside the enumeration's names (a kind cast from a number) still gets a place.
    private void Grow(int index)
    {
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "A unit kind is never negative here.");
        }
        Array.Resize(ref counts, index + 1);
        Array.Resize(ref present, index + 1);
    }

    private static int LargestKind()
    {
        var largest = 0;
        foreach (var type in Enum.GetValues<Unit.Type>())
        {
            largest = Math.Max(largest, (int)type);
        }
        return largest;
    }
}
