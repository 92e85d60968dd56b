using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kelvaro.Tests;

/// <summary>
/// A duel field for the unit tests: the level "Test/Duel" (no mines, no gold, so neither commander builds)
/// with its briefing closed, and footmen of the base unit kind readied for either team from a pool of
/// their own, so a dead one goes back to it as any pooled unit does.
/// </summary>
internal static class Footmen
{
    /// <summary>A field with the battle under way and one fixed step per frame of 0.02 s.</summary>
    public static BattleFixture Field(int seed = 1, string? dataDirectory = null)
    {
        var battle = BattleFixture.Start("Test/Duel", seed: seed, dataDirectory: dataDirectory);
        battle.PressScrollButton();
        battle.RunFrames(2);
        return battle;
    }

    /// <summary>Steps whole physics steps: each frame of 0.02 s runs exactly one.</summary>
    public static void Steps(this BattleFixture battle, int count)
    {
        for (var i = 0; i < count; i++)
        {
            battle.Host.RunFrame(0.02f);
        }
    }

    public static Team Friendly(this BattleFixture battle) => battle.Game.friendlyTeam!;

    public static Team Enemy(this BattleFixture battle) => battle.Game.enemyTeam!;

    private static ObjectPool? pool;

    /// <summary>The footmen's pool on the current host, made at its first use there.</summary>
    public static ObjectPool Pool => pool ??= new ObjectPool(Resources.Load("TestUnits/Footman")!, 2);

    // The pool's instances belong to the host that made them, so each new host starts without one.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Subscribes the reset before any test makes a host.")]
    internal static void ForgetThePoolOnNewHosts() => EngineHost.HostCreated += () => pool = null;

    /// <summary>
    /// A footman from the pool at (x, band fraction f), readied for the team. A member of the team's units
    /// (so its decision-making runs and the enemy sees it) unless <paramref name="joinTeam"/> is false.
    /// </summary>
    public static Unit Spawn(Team team, float x, float f = 0.5f, bool joinTeam = true)
    {
        var unit = Pool.Get().GetComponent<Unit>()!;
        unit.transform.position = new Vector3(x, Game.BandHeight(f), 0f);
        unit.Init(team);
        if (joinTeam)
        {
            team.ListUnit(unit);
        }
        return unit;
    }

    public static float X(this Unit unit) => unit.transform.position.x;

    public static float WallX(this Team team) => team.wall.transform.position.x;
}
