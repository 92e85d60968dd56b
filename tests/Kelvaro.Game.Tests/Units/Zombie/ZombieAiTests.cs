/*
 * Puts a zombie on the field with ZombieTests.ZombieOnField and questions its AI about a target
 * placed at a chosen offset. Zombies advance toward lower x, so an offset ahead is subtracted from
 * the zombie's x and a negative one lies behind it. Striking, sight and ranking are asked directly
 * without running a frame, which keeps positions and speeds exactly as set. The last test lets the
 * battle run and watches the march itself.
 */
namespace Kelvaro.Tests.Units;

/// <summary>The horde's decisions: when a zombie strikes, what it sees and whom it hunts.</summary>
public class ZombieAiTests
{
    private const float ZombieX = 20f;

    /// <summary>
    /// Sets up a barricade by hand: it is readied with no team and entered in the game's own
    /// barricade list, not in a team's units.
    /// </summary>
    private static Barricade PlaceBarricade(Game game, float x, float y)
    {
        var barricade = (Barricade)Unit.CreateUnit(Unit.Type.BARRICADE)!;
        barricade.transform.position = new Vector3(x, y, 0f);
        barricade.Init(null);
        game.barricades.Add(barricade);
        return barricade;
    }

    /// <summary>
    /// The rows pair up around the limits. A target fleeing at speed 3 is refused at 0.8 but struck
    /// at 0.25, and at speed 0.5 it is still struck at 0.8. A height difference of 0.25 is too much
    /// against a soldier, while a barricade may be 0.6 off.
    /// </summary>
    [Theory]
    // kind, target's offset ahead (x, toward the player) and in height, target's speed away, target is a barricade, zombie behind its wall, strikes
    [InlineData(Unit.Type.ZOMBIE, 0.8f, 0f, 0f, false, false, true)]
    [InlineData(Unit.Type.ZOMBIE, 1.0f, 0f, 0f, false, false, false)]
    [InlineData(Unit.Type.ZOMBIE, 0.8f, 0.25f, 0f, false, false, false)]
    [InlineData(Unit.Type.ZOMBIE, 0.8f, 0f, 3f, false, false, false)]
    [InlineData(Unit.Type.ZOMBIE, 0.25f, 0f, 3f, false, false, true)]
    [InlineData(Unit.Type.ZOMBIE, 0.8f, 0f, 0.5f, false, false, true)]
    [InlineData(Unit.Type.ZOMBIE, 0.8f, 0f, 0f, false, true, false)]
    [InlineData(Unit.Type.ZOMBIE, 2.2f, 0.6f, 0f, true, false, true)]
    [InlineData(Unit.Type.ZOMBIE, 2.6f, 0.6f, 0f, true, false, false)]
    [InlineData(Unit.Type.ZOMBIE_SHAMAN, 2.2f, 0f, 0f, true, false, false)]
    [InlineData(Unit.Type.ZOMBIE_SHAMAN, 4f, 0.6f, 0f, false, false, true)]
    [InlineData(Unit.Type.ZOMBIE_THROWER, 4f, 0.6f, 0f, false, false, false)]
    public void When_a_zombie_strikes(Unit.Type kind, float ahead, float dy, float awaySpeed, bool barricade, bool behindWall, bool strikes)
    {
        var (battle, zombie) = ZombieTests.ZombieOnField(kind);
        // A deconstructed tuple cannot be declared with using, so this second variable takes over
        // disposing the battle.
        using var owned = battle;
        var game = battle.Game;
        if (behindWall)
        {
            // One past the enemy's wall, on the side away from the player, where a target within
            // range must still be refused.
            zombie.transform.position = new Vector3(game.enemyTeam!.wall.transform.position.x + 1f, zombie.transform.position.y, 0f);
        }
        var position = zombie.transform.position;
        Unit target = barricade
            ? PlaceBarricade(game, position.x - ahead, position.y + dy)
            : ZombieTests.Soldier(game.friendlyTeam!, position.x - ahead, position.y + dy);
        // A target may have no physics body, in which case the speed is left out.
        if (target.rigidbody2d)
        {
            target.rigidbody2d.velocity = new Vector2(-awaySpeed, 0f);
        }

        Assert.Equal(strikes, zombie.ai!.CanAttack(target, zombie));
    }

    /// <summary>
    /// Sight is limited ahead but not behind: a soldier at 5.1 ahead is missed while one 30 behind
    /// is seen. The thrower's limit lies between 4.8 and 5, and the shaman ignores a barricade that
    /// an ordinary zombie sees at the same 4.
    /// </summary>
    [Theory]
    // kind, target's offset ahead, target is a barricade, in sight
    [InlineData(Unit.Type.ZOMBIE, 4.9f, false, true)]
    [InlineData(Unit.Type.ZOMBIE, 5.1f, false, false)]
    [InlineData(Unit.Type.ZOMBIE, -30f, false, true)]
    [InlineData(Unit.Type.ZOMBIE, 4f, true, true)]
    [InlineData(Unit.Type.ZOMBIE_SHAMAN, 4f, true, false)]
    [InlineData(Unit.Type.ZOMBIE_THROWER, 4.8f, false, true)]
    [InlineData(Unit.Type.ZOMBIE_THROWER, 5f, false, false)]
    public void What_a_zombie_sees(Unit.Type kind, float ahead, bool barricade, bool inSight)
    {
        var (battle, zombie) = ZombieTests.ZombieOnField(kind);
        using var owned = battle;
        var position = zombie.transform.position;
        Unit target = barricade
            ? PlaceBarricade(battle.Game, position.x - ahead, position.y)
            : ZombieTests.Soldier(battle.Game.friendlyTeam!, position.x - ahead, position.y);

        Assert.Equal(inSight, zombie.ai!.InAgroRange(target, zombie));
        // Holds in every row, so neither a seen nor an unseen target makes a zombie flee.
        Assert.False(zombie.ai.NeedsToRunAway());
    }

    [Theory]
    // hunter, the kind it should rank nearer, the other kind, both at the same distance
    [InlineData(Unit.Type.ZOMBIE, Unit.Type.ZAZEDAZAVO, Unit.Type.MINER)]
    [InlineData(Unit.Type.ZOMBIE, Unit.Type.ARCHER, Unit.Type.MINER)]
    [InlineData(Unit.Type.ZOMBIE_RUNNER, Unit.Type.ARCHER, Unit.Type.ZAZEDAZAVO)]
    [InlineData(Unit.Type.ZOMBIE_RUNNER, Unit.Type.MINER, Unit.Type.ZAZEDAZAVO)]
    [InlineData(Unit.Type.ZOMBIE_SHAMAN, Unit.Type.ARCHER, Unit.Type.GIANT)]
    public void Ordinary_zombies_prefer_soldiers_while_runners_and_the_shaman_hunt_archers_and_miners(Unit.Type hunter, Unit.Type preferred, Unit.Type other)
    {
        var (battle, zombie) = ZombieTests.ZombieOnField(hunter);
        using var owned = battle;
        var friendly = battle.Game.friendlyTeam!;
        var built = FieldBattle.Build(friendly, preferred, other);
        var y = zombie.ai!.formationY;
        // Both candidates stand on the very same spot, so any difference in rank comes from their
        // kind.
        built[0].transform.position = new Vector3(ZombieX - 6f, y + 0.1f, 0f);
        built[1].transform.position = new Vector3(ZombieX - 6f, y + 0.1f, 0f);

        // AiDistance is a weighted distance where the smaller value is the better target, and an
        // equal result would fail.
        Assert.True(zombie.ai.AiDistance(built[0], zombie) < zombie.ai.AiDistance(built[1], zombie));
    }

    [Fact]
    public void With_nothing_in_sight_a_zombie_marches_on_the_statue_at_its_own_height()
    {
        var (battle, zombie) = ZombieTests.ZombieOnField(Unit.Type.ZOMBIE, 40f);
        using var owned = battle;
        var y = zombie.transform.position.y;

        // Starting from 40, the zombie must cover more than 4 in these six seconds to pass the
        // check below.
        battle.RunSeconds(6f);

        Assert.True(zombie.transform.position.x < 36f, "marched toward the player's statue");
        // The march must not pull it toward the statue's height, so a drift of up to 0.2 either
        // way is accepted.
        Assert.InRange(zombie.transform.position.y, y - 0.2f, y + 0.2f);
        Assert.Equal(-1f, zombie.directionFacing);
        Assert.Same(battle.Game.friendlyTeam!.statue, zombie.ai!.target);
    }
}
