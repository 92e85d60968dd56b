/*
 * Sets up footmen on a plain field and checks when they run home, how they reach a waypoint and
 * what freezing stops. The rule is either asked directly through NeedsToRunAway or left to run for
 * some seconds of battle, after which position and AI state are read. Its answer is kept in
 * neededToRunAway, which is also an input to the next answer, so tests set or check that flag as
 * well as the distance.
 */
namespace Kelvaro.Tests.Units;

/// <summary>The decision-making of base units, stepped by their team in the real physics step.</summary>
public class AiTests
{
    /// <summary>
    /// The run-home rule: in garrison every unit but the giants goes home; in defend a unit more than 21
    /// ahead of its castle goes back until it is no more than 17 ahead; the team's controlled unit never.
    /// </summary>
    [Theory]
    [InlineData(1, Team.Stance.GARRISON, Formation.Group.MEELEE, 5f, false, false, true)]
    [InlineData(1, Team.Stance.GARRISON, Formation.Group.GIANTS, 5f, false, false, false)]
    [InlineData(1, Team.Stance.DEFEND, Formation.Group.MEELEE, 21.5f, false, false, true)]
    [InlineData(-1, Team.Stance.DEFEND, Formation.Group.MEELEE, 21.5f, false, false, true)]
    [InlineData(1, Team.Stance.DEFEND, Formation.Group.GIANTS, 21.5f, false, false, true)]
    [InlineData(1, Team.Stance.DEFEND, Formation.Group.MEELEE, 20f, false, false, false)]
    [InlineData(1, Team.Stance.DEFEND, Formation.Group.MEELEE, 18f, true, false, true)]
    [InlineData(-1, Team.Stance.DEFEND, Formation.Group.MEELEE, 16.5f, true, false, false)]
    [InlineData(1, Team.Stance.DEFEND, Formation.Group.MEELEE, 25f, false, true, false)]
    [InlineData(1, Team.Stance.ATTACK, Formation.Group.MEELEE, 40f, false, false, false)]
    public void Who_runs_home(int side, Team.Stance stance, Formation.Group group, float aheadOfCastle, bool wasRunningHome, bool controlled, bool runsHome)
    {
        using var battle = Footmen.Field();
        var team = side == 1 ? battle.Friendly() : battle.Enemy();
        var castleX = team.castle.transform.position.x;
        // Multiplying by the team's direction makes "ahead" mean towards the foe for both sides:
        // 21.5 ahead is castleX + 21.5 for one and castleX - 21.5 for the other.
        var unit = Footmen.Spawn(team, castleX + aheadOfCastle * team.direction, joinTeam: false);
        unit.formationGroup = group;
        team.stance = stance;
        // The previous answer decides between the two limits: 18 ahead still runs home if it
        // already was, while 20 ahead does not if it wasn't. Without this memory a unit would
        // dither around a single limit.
        unit.ai!.neededToRunAway = wasRunningHome;
        if (controlled)
        {
            team.unitSelected = unit;
        }

        Assert.Equal(runsHome, unit.ai.NeedsToRunAway());
    }

    [Fact]
    public void A_unit_in_defend_stance_that_went_too_far_walks_back_and_stops_going_back_17_ahead()
    {
        using var battle = Footmen.Field();
        var team = battle.Friendly();
        var castleX = team.castle.transform.position.x;
        var unit = Footmen.Spawn(team, castleX + 23f);
        // The waypoint lies 12 ahead, well inside the 17 limit, so the unit has cause to keep
        // walking after the run home ends.
        unit.ai!.SetWaypoint(new Vector2(castleX + 12f, unit.transform.position.y));

        battle.RunSeconds(2f);
        Assert.True(unit.ai.neededToRunAway);
        Assert.True(unit.X() < castleX + 23f);

        battle.RunSeconds(6f);
        Assert.False(unit.ai.neededToRunAway);
        Assert.True(unit.X() < castleX + 17f);
    }

    [Fact]
    public void A_run_home_answer_kept_through_a_team_step_is_asked_afresh_after_it()
    {
        using var battle = Footmen.Field();
        var team = battle.Friendly();
        var castleX = team.castle.transform.position.x;
        var unit = Footmen.Spawn(team, castleX + 23f);

        // Short enough that the unit is still beyond 21, yet long enough for a team step to store
        // true.
        battle.RunSeconds(0.1f);
        Assert.True(unit.ai!.neededToRunAway);

        // Moved by hand between steps, to 5 ahead. An answer reused from the last step would still
        // say true; a fresh one says false and must also clear the stored flag.
        unit.transform.position = new Vector3(castleX + 5f, unit.transform.position.y, 0f);
        Assert.False(unit.ai.NeedsToRunAway());
        Assert.False(unit.ai.neededToRunAway);
    }

    [Fact]
    public void A_unit_walks_to_its_waypoint_and_turns_to_face_the_enemy_there()
    {
        using var battle = Footmen.Field();
        var team = battle.Enemy();
        var unit = Footmen.Spawn(team, 40f);
        // The waypoint is 5 to the right, away from the foe, so the unit arrives having walked
        // against its side's direction and the facing of -1 must come from a turn.
        var waypoint = new Vector2(45f, Game.BandHeight(0.2f));
        unit.ai!.SetWaypoint(waypoint);

        battle.RunSeconds(8f);

        Assert.True(Ai.AtWaypoint(unit, waypoint), $"at {unit.transform.position}");
        Assert.True(unit.ai.hasMadeItToFormationAfterSpawn);
        Assert.Equal(-1f, unit.directionFacing);
    }

    [Fact]
    public void A_frozen_unit_neither_retargets_moves_nor_blocks()
    {
        using var battle = Footmen.Field();
        var unit = Footmen.Spawn(battle.Friendly(), 20f);
        var enemy = Footmen.Spawn(battle.Enemy(), 23f);
        // The enemy's waypoint is where it already stands, which gives it no reason to wander.
        // With a foe 3 away and a waypoint 10 ahead, the unit has cause both to target and to
        // walk, so only the freeze explains its stillness.
        enemy.ai!.SetWaypoint(new Vector2(23f, enemy.transform.position.y));
        unit.ai!.SetWaypoint(new Vector2(30f, unit.transform.position.y));
        unit.Freeze();

        // Fifty steps of 0.02 s make one second, which the freeze has to outlast.
        battle.Steps(50);

        Assert.Null(unit.ai.target);
        Assert.Equal(20f, unit.X(), 3);
        Assert.False(unit.IsBlocking());
    }
}
