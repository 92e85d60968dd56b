using System.Collections.Immutable;
using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// One group of a team's units kept in layout order: position j stands in row j mod 4 and column j div 4,
/// column 0 at the front. The team lays the groups out from its stance (<see cref="Team.MoveInFormation"/>);
/// this class only keeps the order, and lets units that walked ahead bubble into the front columns.
/// </summary>
public class Formation
{
    /// <summary>Formation groups; from front to back the army stands GENERALS, GIANTS, MEELEE, CASTERS, ARCHERS, MINERS.</summary>
    public enum Group
    {
        GIANTS = 0,
        MEELEE = 1,
        CASTERS = 2,
        ARCHERS = 3,
        MINERS = 4,
        GENERALS = 5,
    }

    /// <summary>Rows per column.</summary>
    public const int UNITS_PER_COLUMN = 4;

    /// <summary>Distance added between group blocks per column of the block before.</summary>
    public const float ROW_GAP = 0.9f;

    /// <summary>How far a unit on the far edge of the band stands ahead of one on the near edge.</summary>
    public const float BOTTOM_X_OFFSET = 1f;

    /// <summary>The order in which group blocks are laid out, front to back.</summary>
    public static readonly ImmutableArray<Group> formationOrder =
    [
        Group.GENERALS, Group.GIANTS, Group.MEELEE, Group.CASTERS, Group.ARCHERS, Group.MINERS,
    ];

    // Room made at start for a group's units, so that a growing army does not grow the list mid-battle.
    private const int UnitsMadeRoomFor = 64;

    /// <summary>The group's units in layout order; never none between operations.</summary>
    public List<Unit> units = new(UnitsMadeRoomFor);

    /// <summary>The number of columns: the unit count over 4, rounded up.</summary>
    public int FormationCols() => (units.Count + UNITS_PER_COLUMN - 1) / UNITS_PER_COLUMN;

    /// <summary>
    /// Inserts a unit before the first unit whose kind comes later in <see cref="Unit.formationOrder"/>.
    /// Only the units of that row behind the new one move, each one column back, so the rest of the block
    /// keeps its places: adding a spear unit to five sword units puts it at 0, the sword unit from 0 at 4
    /// and the one from 4 at the new last place 5. A kind missing from the table ranks -1, before all.
    /// </summary>
    public void Add(Unit unit)
    {
        units.Add(unit);
        var n = units.Count;
        var k = Unit.FormationRank(unit.type);
        var b = n - 1;
        for (var i = 0; i < n; i++)
        {
            if (Unit.FormationRank(units[i].type) > k)
            {
                b = i;
                break;
            }
        }
        var carry = unit;
        do
        {
            var displaced = units[b];
            units[b] = carry;
            carry = displaced;
            b = Math.Min(b + UNITS_PER_COLUMN, n - 1);
        }
        while (b < n - 1);
        units[n - 1] = carry;
    }

    /// <summary>
    /// Takes a unit out: the units behind it in its row move one column forward, then the emptied place
    /// closes up, which moves every later unit into the row before. A unit not listed changes nothing.
    /// </summary>
    public void Remove(Unit unit)
    {
        var i = units.IndexOf(unit);
        if (i < 0)
        {
            return;
        }
        // The hole moves back along the row; entries are never none once the operation is over.
        units[i] = null!;
        while (i + UNITS_PER_COLUMN < units.Count)
        {
            units[i] = units[i + UNITS_PER_COLUMN];
            units[i + UNITS_PER_COLUMN] = null!;
            i += UNITS_PER_COLUMN;
        }
        units.RemoveAt(i);
    }

    /// <summary>
    /// One sorting pass per physics step: along each row, a unit that stands further forward than the unit
    /// one column ahead of it swaps places with it. One pass per step is enough to let units that walked
    /// ahead reach the front over a few steps, while the layout itself runs only now and then.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Update() => FilterDownARandomRow();

    /// <summary>The bubble pass of <see cref="Update"/> over all four rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void FilterDownARandomRow()
    {
        var count = units.Count;
        if (count <= UNITS_PER_COLUMN)
        {
            // One column: no unit has one ahead of it.
            return;
        }
        for (var row = 0; row < UNITS_PER_COLUMN; row++)
        {
            // The unit left one column back by a comparison is the next one's front: its forwardness is
            // carried over rather than read again (nothing moves during the pass).
            var carried = false;
            var frontForwardness = 0f;
            for (var i = row; i < count - UNITS_PER_COLUMN; i += UNITS_PER_COLUMN)
            {
                var front = units[i];
                var back = units[i + UNITS_PER_COLUMN];
                if (!front || !back)
                {
                    carried = false;
                    continue;
                }
                if (!carried)
                {
                    frontForwardness = Forwardness(front);
                }
                var backForwardness = Forwardness(back);
                if (backForwardness > frontForwardness)
                {
                    units[i] = back;
                    units[i + UNITS_PER_COLUMN] = front;
                }
                else
                {
                    frontForwardness = backForwardness;
                }
                carried = true;
            }
        }
    }

    // How far ahead a unit stands for its own team: x grows toward the enemy for the left side only.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Forwardness(Unit unit)
    {
        var direction = unit.team is null ? 1 : unit.team.direction;
        return unit.transform.position.x * direction;
    }
}
