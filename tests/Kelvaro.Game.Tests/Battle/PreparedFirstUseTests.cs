namespace Kelvaro.Tests.Battle;

/// <summary>
/// What the pools make ready at set-up is used in mid-fight without allocating. Each case does its thing
/// once on one instance, which warms the code, then on a second instance fresh from its pool: that use,
/// the second instance's first, allocates nothing.
/// </summary>
public class PreparedFirstUseTests
{
    public static TheoryData<string> Uses => new() { "heal number", "big blow number", "minion attack queue", "flaming arrow" };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_pooled_instances_first_use_in_a_fight_allocates_nothing(string use)
    {
        using var battle = FieldBattle.Start();
        var team = Game.instance!.friendlyTeam!;
        var act = Arrange(use, team);
        act(0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        act(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        battle.RunFrames(2);
        FieldBattle.AssertNoErrors();
    }

    /// <summary>Makes what the use needs, two of each, and returns the use of the one at an index.</summary>
    private static Action<int> Arrange(string use, Team team)
    {
        switch (use)
        {
            case "heal number":
            {
                var units = FieldBattle.Build(team, Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO);
                return i => units[i].Heal(8, false, false);
            }
            case "big blow number":
            {
                // A number over 300 is past the texts the runtime keeps of its own.
                var units = FieldBattle.Build(team, Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO);
                foreach (var unit in units)
                {
                    unit.maxHealth = unit.health = 100000f;
                }
                return i => units[i].Damage(504f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL);
            }
            case "minion attack queue":
            {
                // An attack near its end queues itself again: a minion held in one clip builds a long queue.
                var minions = FieldBattle.Build(team, Unit.Type.MINION, Unit.Type.MINION);
                return i =>
                {
                    var state = minions[i].skeletonAnimation!.state;
                    for (var queued = 0; queued < 40; queued++)
                    {
                        state.AddAnimation(0, "Minion-Attack", false, 0f);
                    }
                };
            }
            default:
            {
                var arrows = new[] { TakeArrow(), TakeArrow() };
                return i => arrows[i].AttachFlame();
            }
        }
    }

    private static Arrow TakeArrow()
    {
        var arrow = AssetCache.GetEffect("Arrow");
        Assert.True(arrow, "no arrow in the pool");
        return arrow!.GetComponent<Arrow>()!;
    }
}
