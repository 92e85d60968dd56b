using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// A 64-bit FNV-1a hash of the battle's state: the game time, the winner and, for each side, its gold,
/// population, stance and statue, and every unit's kind, id, position, velocity and health in list
/// order. Floats go in by their bits, so a difference in the last bit of one position changes the hash.
/// </summary>
public static class BattleStateHash
{
    /// <summary>The hash of nothing, which every value added changes.</summary>
    internal const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of the running battle; the offset basis alone when no battle is running.</summary>
    public static ulong Compute()
    {
        var hash = OffsetBasis;
        var game = Game.instance;
        if (!game)
        {
            return hash;
        }
        Add(ref hash, Time.timeSinceLevelLoad);
        Add(ref hash, game.winningTeam is null ? 0 : game.winningTeam == game.friendlyTeam ? 1 : 2);
        AddTeam(ref hash, game.friendlyTeam);
        AddTeam(ref hash, game.enemyTeam);
        return hash;
    }

    private static void AddTeam(ref ulong hash, Team? team)
    {
        if (team is null)
        {
            Add(ref hash, -1);
            return;
        }
        Add(ref hash, team.gold);
        Add(ref hash, team.population);
        Add(ref hash, team.militaryPopulation);
        Add(ref hash, (int)team.stance);
        Add(ref hash, team.buildQueue.Count);
        Add(ref hash, team.statue ? team.statue.health : -1f);
        Add(ref hash, team.units.Count);
        foreach (var unit in team.units)
        {
            if (!unit)
            {
                Add(ref hash, -1);
                continue;
            }
            Add(ref hash, (int)unit.type);
            Add(ref hash, unit.id);
            var position = unit.transform.position;
            Add(ref hash, position.x);
            Add(ref hash, position.y);
            Add(ref hash, unit.health);
            var body = unit.GetComponent<Rigidbody2D>();
            if (body)
            {
                Add(ref hash, body.velocity.x);
                Add(ref hash, body.velocity.y);
            }
        }
    }

    private static void Add(ref ulong hash, float value) => Add(ref hash, BitConverter.SingleToInt32Bits(value));

    /// <summary>Adds a 64-bit value, such as another hash, low half first.</summary>
    internal static void Add(ref ulong hash, ulong value)
    {
        Add(ref hash, unchecked((int)value));
        Add(ref hash, unchecked((int)(value >> 32)));
    }

    /// <summary>Adds a whole number, byte by byte from the lowest.</summary>
    internal static void Add(ref ulong hash, int value)
    {
        for (var shift = 0; shift < 32; shift += 8)
        {
            hash ^= (byte)(value >> shift);
            hash *= Prime;
        }
    }
}
