namespace Kelvaro.Tests.Battle;

public class SteadyFrameTests
{
    [Fact]
    public void Once_warm_the_teams_steps_and_their_units_frames_allocate_nothing()
    {
        var world = UnitWorld.Create();
        new GameObject("BattlefieldInput").AddComponent<UserInterface>();
        foreach (var kind in new[] { Unit.Type.MINER, Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER })
        {
            world.Friendly.BuildUnit(kind, true);
            world.Enemy.BuildUnit(kind, true);
        }
        // A hurt unit shows and eases its health bar every frame.
        var hurt = world.Enemy.units[0];
        hurt.health = hurt.maxHealth / 2f;
        hurt.lastHealthChange = Time.time;
        // The head of the queue counts down all through the measured frames and finishes after them.
        world.Friendly.gold = 5000;
        world.Friendly.QueueUnit(Unit.Type.GIANT);
        world.RunSeconds(1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.RunFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(hurt.healthBar!.gameObject.activeSelf);
        Assert.Single(world.Friendly.buildQueue);
        Assert.True(world.Friendly.buildQueue[0].timeRemaining < world.Friendly.buildQueue[0].buildTime - 2f);
    }
}
