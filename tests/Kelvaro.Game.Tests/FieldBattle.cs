namespace Kelvaro.Tests;

/// <summary>
/// Battles on the test level "Test/Field": standard mines, no starting units, no gold and no kinds for the
/// commander to queue, so a test builds exactly the army it is about.
/// </summary>
internal static class FieldBattle
{
    public const string Level = "Test/Field";

    /// <summary>Starts the battle and closes the briefing scroll, so time runs.</summary>
    public static BattleFixture Start(string level = Level, Action? arrange = null)
    {
        var battle = BattleFixture.Start(level, arrange);
        battle.PressScrollButton();
        battle.RunFrames(1);
        return battle;
    }

    /// <summary>Builds units of the kinds, in order, for the team, as the build queue does.</summary>
    public static List<Unit> Build(Team team, params Unit.Type[] kinds)
    {
        var built = new List<Unit>();
        foreach (var kind in kinds)
        {
            var unit = team.BuildUnit(kind, true);
            Assert.True(unit, "no unit of kind " + kind);
            built.Add(unit!);
        }
        return built;
    }

    /// <summary>The height of a band fraction: 0 the far edge, 1 the near edge.</summary>
    public static float Band(float fraction) => Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * fraction;

    /// <summary>No callback failed since the log was cleared.</summary>
    public static void AssertNoErrors() =>
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level == LogLevel.Error);
}
