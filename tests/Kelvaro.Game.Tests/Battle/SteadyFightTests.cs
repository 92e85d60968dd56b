using Kelvaro.Cli;

namespace Kelvaro.Tests.Battle;

public class SteadyFightTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A whole battle with both commanders at work: once both armies have built up and met, a further
    /// half minute of fighting (units of several kinds on each side, units dying, new ones trained from the
    /// pools) allocates nothing at all in the engine's frames.
    /// </summary>
    [Fact]
    public void Once_both_armies_fight_a_battle_frame_allocates_nothing()
    {
        var runner = new BattleRunner(
            BattleFixture.Options(seed: 7),
            new BattleSettings { Level = "Level9", Difficulty = 0, MaxGameMinutes = 30f });
        Assert.True(runner.Start());
        while (runner.GameSeconds < 120f && runner.Step())
        {
        }
        Assert.False(runner.HasEnded, "the battle ended during the build-up");
        var game = Game.instance!;
        var friendly = game.friendlyTeam!;
        var enemy = game.enemyTeam!;
        var lostBefore = (friendly.unitsLost, enemy.unitsLost);
        var trainedBefore = Trained(friendly) + Trained(enemy);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1800; i++)
        {
            runner.Host.RunFrame(Frame);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(runner.HasEnded, "the battle ended during the measured frames");
        Assert.True(friendly.unitsLost > lostBefore.Item1 && enemy.unitsLost > lostBefore.Item2, "both sides lose units while measured");
        Assert.True(Trained(friendly) + Trained(enemy) > trainedBefore, "units are trained from the pools while measured");
        Assert.True(Kinds(friendly) >= 2 && Kinds(enemy) >= 2, "each side fields several kinds");
        Assert.Equal(0, allocated);
    }

    private static int Trained(Team team) => team.numberOfUnitsTrained.Values.Sum();

    private static int Kinds(Team team) => team.units.Where(unit => unit && !unit.IsDead()).Select(unit => unit.type).Distinct().Count();
}
