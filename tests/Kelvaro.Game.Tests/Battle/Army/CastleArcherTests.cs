/*
 * Checks the archers on a castle's wall: how many are manned by the units in garrison, where they
 * stand, how they look and that they do not count as members of their team. Most tests build a
 * UnitWorld, send units into garrison and run a single short frame, after which each archer's
 * activated flag and waypoint must reflect the garrison. Longer runs follow only where archers
 * have to walk or shoot. The skin test starts a full battle instead, because it depends on the
 * order in which a battle sets up its teams.
 */
namespace Kelvaro.Tests.Battle;

public class CastleArcherTests
{
    /// <summary>
    /// Length in seconds of the single frame run after a change; the archers must have adjusted
    /// within that one frame.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// The friendly wall's front. Smaller x is behind it, larger x is out on the field; the enemy
    /// side is the mirror image.
    /// </summary>
    private const float WallX = UnitWorld.FriendlyCastleX + UnitWorld.WallOffset;

    /// <summary>Units of the team sent into garrison; they spawn behind the castle's wall and stay there.</summary>
    private static List<Unit> Garrison(Team team, int count)
    {
        var units = new List<Unit>();
        for (var i = 0; i < count; i++)
        {
            units.Add(team.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!);
        }
        // The order is given to the whole team once its units are built, and also when count is 0,
        // so that case tests an empty garrison and not a missing order.
        team.Garrison();
        return units;
    }

    private static int Manned(Team team) => team.castleArchers.archers.Count(archer => archer.isCastleArcherActivated);

    /// <summary>
    /// Centre of lane i when the battlefield's height is split into four equal lanes: lane 0 lies
    /// 1/8 of the way up from the bottom value, lane 3 lies 7/8 up.
    /// </summary>
    private static float LaneY(int i) => Game.BATTLEFIELD_BOTTOM + (Game.BATTLEFIELD_TOP - Game.BATTLEFIELD_BOTTOM) * (i + 0.5f) / 4f;

    /// <summary>
    /// The count is the garrison divided by three, rounded up and capped at the four archers: 4
    /// units give 2, 7 give 3, and both 10 and 12 give 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 3)]
    [InlineData(10, 4)]
    [InlineData(12, 4)]
    public void Every_three_garrisoned_units_or_part_of_three_man_one_archer_nearest_lanes_first(int garrisoned, int manned)
    {
        var world = UnitWorld.Create();
        var team = world.Friendly;
        Garrison(team, garrisoned);

        world.Host.RunFrame(Step);

        var archers = team.castleArchers.archers;
        Assert.Equal(4, archers.Count);
        for (var i = 0; i < archers.Count; i++)
        {
            // Archers are manned in list order, so with two manned it is lanes 0 and 1 that are
            // active.
            Assert.Equal(i < manned, archers[i].isCastleArcherActivated);
            // Manned: one behind the wall's front, slanted with the formation; resting: three behind.
            var x = i < manned ? WallX - 1f + team.GetXOffsetFromY(WallX, LaneY(i)) : WallX - 3f;
            Assert.Equal(x, archers[i].ai!.waypoint.x, 4);
            Assert.Equal(LaneY(i), archers[i].ai!.waypoint.y, 4);
        }

        // The waypoints are set within one frame, but the archers need time to walk there;
        // afterwards each must be within 0.35 of its own.
        world.RunSeconds(4f);
        foreach (var archer in archers)
        {
            var at = archer.transform.position;
            Assert.True(Vector2.Distance(new Vector2(at.x, at.y), archer.ai!.waypoint) < 0.35f, $"{archer.name} at {at}, sent to {archer.ai!.waypoint}");
        }
    }

    [Fact]
    public void A_unit_that_walks_out_in_front_of_the_wall_or_is_steered_by_the_player_stops_counting_at_once()
    {
        var world = UnitWorld.Create();
        // Four units is just over a multiple of three, so losing a single one shows: 4 units man
        // two archers, 3 man only one.
        var units = Garrison(world.Friendly, 4);
        world.Host.RunFrame(Step);
        Assert.Equal(2, Manned(world.Friendly));

        units[0].transform.position = new Vector3(WallX + 2f, UnitWorld.MidBand, 0f);
        world.Host.RunFrame(Step);
        Assert.Equal(1, Manned(world.Friendly));

        // Brought back behind the wall, the unit counts again. This also restores the garrison to
        // four, so the later drop can come only from the selection.
        units[0].transform.position = new Vector3(WallX - 2f, UnitWorld.MidBand, 0f);
        world.Host.RunFrame(Step);
        Assert.Equal(2, Manned(world.Friendly));

        var input = new GameObject("UserInterface");
        // Deactivated before the component is added, so the interface sits on an inactive object
        // and serves here to hold the selected unit.
        input.SetActive(false);
        UserInterface.instance = input.AddComponent<UserInterface>();
        UserInterface.instance.UnitSelected = units[1];
        world.Host.RunFrame(Step);
        Assert.Equal(1, Manned(world.Friendly));
    }

    [Fact]
    public void The_players_castle_archers_wear_the_friendly_skin_and_bar_colour_the_enemys_the_empty_skin()
    {
        // The teams ready their castle archers while they are being made, before the battle controller
        // knows which team is the player's.
        var skin = new Skin { name = "archerWall", unit = Skin.SkinableUnit.ARCHER };
        // The skin is chosen in a callback passed to the start of the battle, so that it can be in
        // use when the teams ready their archers.
        using var battle = BattleFixture.Start("Level3", () => SkinData.UseSkins(skin));

        var sides = new[] { (Team: battle.Game.friendlyTeam!, Skin: skin, Friendly: true), (Team: battle.Game.enemyTeam!, Skin: SkinData.None, Friendly: false) };
        foreach (var side in sides)
        {
            var archers = side.Team.castleArchers.archers;
            Assert.Equal(CastleArchers.NUM_CASTLE_ARCHERS, archers.Count);
            Assert.All(archers, archer =>
            {
                // The same skin object is expected, not an equal one; the enemy's archers must
                // hold the shared SkinData.None.
                Assert.Same(side.Skin, archer.currentSkin);
                var bar = archer.healthBar!;
                Assert.Equal(side.Friendly ? bar.goodColor : bar.badColor, bar.bar!.color);
            });
        }
    }

    [Fact]
    public void Castle_archers_stand_outside_their_team_and_leave_it_untouched_when_removed()
    {
        var world = UnitWorld.Create();
        var units = Garrison(world.Friendly, 2);
        world.RunSeconds(1f);

        foreach (var team in new[] { world.Friendly, world.Enemy })
        {
            var archers = team.castleArchers.archers;
            Assert.All(archers, archer =>
            {
                Assert.True(archer.isCastleArcher);
                Assert.True(archer.isGarrisoned);
                Assert.Same(team, archer.team);
                // The archers carry -1 instead of a number of their own. The game's unit counter,
                // checked below, therefore equals the two garrisoned units although eight archers
                // exist.
                Assert.Equal(-1, archer.id);
                Assert.IsType<ArcherAi>(archer.ai);
                Assert.DoesNotContain(archer, team.units);
                Assert.DoesNotContain(archer, team.formations[archer.formationGroup].units);
            });
            // Each archer has its own row, 0 to 3, in a column of four, matching the four lanes.
            Assert.Equal(Enumerable.Range(0, 4), archers.Select(archer => archer.ai!.rowInFormation));
            Assert.All(archers, archer => Assert.Equal(4, archer.ai!.unitsInColumn));
        }
        Assert.Equal(units.Count, world.Game.unitId);
        var population = world.Friendly.population;
        // Copied because Remove empties the team's list, and the archers still have to be examined
        // afterwards.
        var castleArchers = world.Friendly.castleArchers.archers.ToList();

        world.Friendly.castleArchers.Remove();

        Assert.Empty(world.Friendly.castleArchers.archers);
        Assert.All(castleArchers, archer => Assert.False(archer.gameObject.activeSelf));
        Assert.Equal(population, world.Friendly.population);
        // Removing the archers is not a loss in battle: neither the population nor the count of
        // lost units may change.
        Assert.Equal(0, world.Friendly.unitsLost);
        Assert.Equal(units, world.Friendly.units);
    }

    [Fact]
    public void In_the_endless_nights_the_enemy_archers_stay_twenty_behind_their_wall_however_many_garrison()
    {
        var world = UnitWorld.Create();
        var level = new GameObject("Level");
        level.SetActive(false);
        // Set before the first frame runs, so the archers' first count already takes place under
        // this kind of level.
        Level.instance = level.AddComponent<EndlessNights>();
        // Twelve units would man all four archers on another level, so any active enemy archer
        // here would show that the exception is not applied.
        Garrison(world.Enemy, 12);
        Garrison(world.Friendly, 1);

        world.Host.RunFrame(Step);

        // The enemy faces the other way, so its offset is subtracted and "behind the wall" means a
        // larger x.
        var enemyWallX = UnitWorld.EnemyCastleX - UnitWorld.WallOffset;
        Assert.All(world.Enemy.castleArchers.archers, archer =>
        {
            Assert.False(archer.isCastleArcherActivated);
            Assert.Equal(enemyWallX + 20f, archer.ai!.waypoint.x, 4);
        });
        // The exception is for the enemy only: one friendly unit still mans one archer.
        Assert.Equal(1, Manned(world.Friendly));
    }

    [Fact]
    public void A_manned_archer_shoots_an_enemy_that_comes_within_range_of_the_wall()
    {
        var world = UnitWorld.Create();
        Garrison(world.Friendly, 1);
        var attacker = world.Enemy.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        // Placed 25 in front of the wall and then ordered to attack, so it closes in on the castle
        // during the ten seconds.
        attacker.transform.position = new Vector3(WallX + 25f, UnitWorld.MidBand, 0f);
        world.Enemy.Attack();

        world.RunSeconds(10f);

        Assert.True(world.Friendly.lastProjectileLaunchTime > 0f, "the wall shot");
        Assert.True(attacker.health < attacker.maxHealth, "the attacker was hit");
        // One garrisoned unit mans only the first archer, and the approaching attacker must not
        // activate the other three.
        Assert.All(world.Friendly.castleArchers.archers.Skip(1), archer => Assert.False(archer.isCastleArcherActivated));
    }
}
