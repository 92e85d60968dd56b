namespace Kelvaro.Tests.Battle;

public class FormationTests
{
    /// <summary>
    /// Where one unit of the army stands: its kind and how many of that kind were built before it, how far
    /// behind the goal it stands (in units of its team's direction), its band fraction, row, column over the
    /// whole army, and whether it leads its row.
    /// </summary>
    public sealed record Place(Unit.Type Kind, int Nth, float Behind, float Band, int Row, int Column, bool Front);

    // Built out of order on purpose: the layout goes by group, front to back.
    private static readonly Unit.Type[] army =
    {
        Unit.Type.MINER, Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.ZAZEDAZAVO, Unit.Type.GIANT,
        Unit.Type.ZAZEDAZAVO, Unit.Type.RAREVUDA, Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO_GENERAL,
        Unit.Type.ZAZEDAZAVO, Unit.Type.MINER,
    };

    // A lone unit in a column stands in the middle lane with half the slant (0.5); a block starts 0.9 per
    // column of the block before; everything after the general stands 2 further back.
    private static readonly Place[] places =
    {
        new(Unit.Type.ZAZEDAZAVO_GENERAL, 0, -0.5f, 0.5f, 0, 0, true),
        new(Unit.Type.GIANT, 0, 2.4f, 0.5f, 0, 1, false),
        new(Unit.Type.ZAZEDAZAVO, 0, 2.925f, 0.125f, 0, 2, false),
        new(Unit.Type.ZAZEDAZAVO, 1, 3.175f, 0.375f, 1, 2, true),
        new(Unit.Type.ZAZEDAZAVO, 2, 3.425f, 0.625f, 2, 2, true),
        new(Unit.Type.ZAZEDAZAVO, 3, 3.675f, 0.875f, 3, 2, true),
        new(Unit.Type.ZAZEDAZAVO, 4, 4.3f, 0.5f, 0, 3, false),
        new(Unit.Type.RAREVUDA, 0, 5.1f, 0.5f, 0, 4, false),
        new(Unit.Type.ARCHER, 0, 6f, 0.5f, 0, 5, false),
        new(Unit.Type.MINER, 0, 6.65f, 0.25f, 0, 6, false),
        new(Unit.Type.MINER, 1, 7.15f, 0.75f, 1, 6, false),
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_army_lays_out_by_group_column_and_lane_on_either_side(bool friendly)
    {
        using var battle = BattleFixture.Start(FieldBattle.Level);
        var team = friendly ? battle.Game.friendlyTeam! : battle.Game.enemyTeam!;
        var built = FieldBattle.Build(team, army);
        const float goal = 3f;

        team.MoveInFormation(goal, false);

        foreach (var place in places)
        {
            var unit = built.Where(u => u.type == place.Kind).ElementAt(place.Nth);
            var ai = unit.ai!;
            var where = place.Kind + " #" + place.Nth;
            Assert.True(Math.Abs(goal - place.Behind * team.direction - ai.waypoint.x) < 1e-4f, where + " x " + ai.waypoint.x);
            Assert.True(Math.Abs(FieldBattle.Band(place.Band) - ai.waypoint.y) < 1e-4f, where + " y " + ai.waypoint.y);
            Assert.Equal((place.Row, place.Column, place.Front), (ai.rowInFormation, ai.colInFormation, ai.isAtFrontOfFormation));
            Assert.False(unit.isGarrisoned);
        }
        // The lone fifth sword unit follows the first one along row 0, and nobody has reached a place yet.
        var swords = built.Where(u => u.type == Unit.Type.ZAZEDAZAVO).ToList();
        Assert.Same(swords[0], swords[4].ai!.unitToFollowInFormation);
        Assert.Null(swords[0].ai!.unitToFollowInFormation);
        Assert.All(built, u => Assert.Null(u.ai!.unitToStayBehind));
    }

    [Fact]
    public void A_stance_is_taken_once_and_each_change_lays_the_army_out_at_once()
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        FieldBattle.Build(team, Unit.Type.ZAZEDAZAVO);
        battle.RunSeconds(1);
        var stamp = team.timeOfStanceChange;

        Assert.False(team.Defend());
        Assert.Equal(stamp, team.timeOfStanceChange);
        Assert.True(team.Garrison());
        Assert.Equal(Time.time, team.timeOfStanceChange);
        Assert.Equal(Time.time, team.lastFormationUpdate);
        Assert.False(team.Garrison());
    }

    [Fact]
    public void Stance_changes_walk_the_army_to_the_defend_line_behind_the_castle_and_at_the_enemy()
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        var swords = FieldBattle.Build(team, Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO);
        var giant = FieldBattle.Build(team, Unit.Type.GIANT)[0];
        var castleX = team.castle.transform.position.x;
        var wallX = team.wall.transform.position.x;
        var defendX = team.GetDefendPositionX();
        Assert.Equal(castleX + 15f, defendX, 3);

        battle.RunSeconds(15);
        Assert.All(swords, s => Assert.True(Math.Abs(s.transform.position.x - (defendX - 2f)) < 3f, "a sword unit at x " + s.transform.position.x + " in defence at " + defendX));

        team.Garrison();
        battle.RunSeconds(15);
        Assert.All(swords, s => Assert.True(s.IsGarrisoned(), "a sword unit at x " + s.transform.position.x + " is not behind the wall at " + wallX));
        // Giants never garrison: they hold the defence line.
        Assert.False(giant.isGarrisoned);
        Assert.InRange(giant.transform.position.x, defendX - 2f, defendX + 1.5f);

        team.Attack();
        battle.RunSeconds(20);
        Assert.All(swords, s => Assert.True(s.transform.position.x > defendX + 10f, "a sword unit stayed at x " + s.transform.position.x));
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void A_garrison_sends_all_but_the_giants_behind_the_castle()
    {
        using var battle = BattleFixture.Start(FieldBattle.Level);
        var team = battle.Game.enemyTeam!;
        var built = FieldBattle.Build(team, Unit.Type.MINER, Unit.Type.GIANT, Unit.Type.ZAZEDAZAVO);
        var castleX = team.castle.transform.position.x;

        team.Garrison();

        foreach (var unit in built)
        {
            var giant = unit.type == Unit.Type.GIANT;
            Assert.Equal(!giant, unit.isGarrisoned);
            // The enemy advances to the left: its castle anchor is on the right, the garrison one unit beyond it.
            var anchor = giant ? castleX - 15f : castleX + 1f;
            Assert.InRange((unit.ai!.waypoint.x - anchor) * team.direction, -3f, 1.01f);
        }
    }

    [Fact]
    public void Units_that_walked_ahead_bubble_toward_the_front_one_pass_per_step()
    {
        using var battle = BattleFixture.Start(FieldBattle.Level);
        var team = battle.Game.friendlyTeam!;
        var swords = FieldBattle.Build(team, Enumerable.Repeat(Unit.Type.ZAZEDAZAVO, 9).ToArray());
        var formation = team.formations[Formation.Group.MEELEE];
        Assert.Equal(swords, formation.units);
        // Row 0 holds positions 0, 4 and 8; the one at the back walked furthest ahead.
        swords[0].transform.position = new Vector3(0f, -3f, -3f);
        swords[4].transform.position = new Vector3(1f, -3f, -3f);
        swords[8].transform.position = new Vector3(2f, -3f, -3f);

        formation.Update();
        Assert.Equal(new[] { swords[4], swords[8], swords[0] }, new[] { formation.units[0], formation.units[4], formation.units[8] });
        formation.Update();
        Assert.Equal(new[] { swords[8], swords[4], swords[0] }, new[] { formation.units[0], formation.units[4], formation.units[8] });
    }
}
