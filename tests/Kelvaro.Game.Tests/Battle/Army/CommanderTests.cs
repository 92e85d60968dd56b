namespace Kelvaro.Tests.Battle;

/// <summary>
/// The computer commander on a small level: the enemy may build a sword, a giant (1500) and a miner and
/// starts with nothing. The level's own commander is set aside so each test drives one of its own.
/// </summary>
public class CommanderTests
{
    [Fact]
    public void Kinds_are_sorted_by_the_buy_order_and_unlisted_kinds_come_first()
    {
        BattleFixture.CreateHost();
        var kinds = new[] { Unit.Type.ZAZEDAZAVO, Unit.Type.GIANT, Unit.Type.MINER, Unit.Type.VILOMERA };
        Array.Sort(kinds, TeamAi.CompareUnitTypes);

        Assert.Equal(new[] { Unit.Type.VILOMERA, Unit.Type.GIANT, Unit.Type.ZAZEDAZAVO, Unit.Type.MINER }, kinds);
        using var battle = StartCommanderBattle(out _);
        Assert.Equal(new[] { Unit.Type.GIANT, Unit.Type.ZAZEDAZAVO, Unit.Type.MINER }, battle.Game.enemyTeam!.teamVariables.unitTypes);
    }

    [Theory]
    // targets giant, sword, miner; gold; what one build step queues
    [InlineData(1, 2, 0, 2000, "GIANT")]
    [InlineData(1, 2, 0, 1000, "ZAZEDAZAVO")] // the giant is short but too dear: a cheaper short kind goes first
    [InlineData(1, 0, 1, 1000, "MINER")]
    [InlineData(1, 2, 0, 100, "")] // every short kind too dear: it saves
    [InlineData(0, 0, 0, 1700, "GIANT,ZAZEDAZAVO")] // every target met: one of each fighting kind
    [InlineData(0, 0, 0, 200, "ZAZEDAZAVO")] // as far as the gold goes
    public void A_build_step_fills_the_dearest_short_kind_it_can_pay_for(int giants, int swords, int miners, int gold, string queued)
    {
        using var battle = StartCommanderBattle(out var ai);
        var team = ai.team;
        team.teamVariables.buildTargets = new[]
        {
            new Level.AiBuildTarget { unitType = Unit.Type.GIANT, numberOfUnit = giants },
            new Level.AiBuildTarget { unitType = Unit.Type.ZAZEDAZAVO, numberOfUnit = swords },
            new Level.AiBuildTarget { unitType = Unit.Type.MINER, numberOfUnit = miners },
        };
        team.gold = gold;
        ai.lastBuildUpdate = Time.time - 3f;

        ai.Update();

        Assert.Equal(queued, string.Join(",", team.buildQueue.Select(entry => entry.type)));
        Assert.Equal(Time.time, ai.lastBuildUpdate);
    }

    [Fact]
    public void Build_steps_come_every_2_s_and_never_while_anything_is_queued()
    {
        using var battle = StartCommanderBattle(out var ai);
        var team = ai.team;
        team.gold = 100;
        ai.lastBuildUpdate = Time.time - 3f;
        ai.Update();
        var firstStep = ai.lastBuildUpdate;

        team.gold = 5000;
        battle.RunSeconds(1.9f);
        ai.Update();
        Assert.Empty(team.buildQueue);

        battle.RunSeconds(0.2f);
        ai.Update();
        Assert.Equal(Unit.Type.GIANT, Assert.Single(team.buildQueue).type);
        Assert.True(ai.lastBuildUpdate > firstStep + 2f);

        battle.RunSeconds(2.5f);
        ai.Update();
        Assert.Single(team.buildQueue);
    }

    public enum Setup
    {
        StrongerThanTarget,
        WeakerThanEnemy,
        LowStatue,
        LivingGiant,
        GiantLeftOfTwo,
        GiantListedByHand,
    }

    [Theory]
    [InlineData(Setup.StrongerThanTarget, Team.Stance.DEFEND, Team.Stance.ATTACK)]
    [InlineData(Setup.WeakerThanEnemy, Team.Stance.ATTACK, Team.Stance.DEFEND)]
    [InlineData(Setup.WeakerThanEnemy, Team.Stance.DEFEND, Team.Stance.DEFEND)]
    [InlineData(Setup.LowStatue, Team.Stance.GARRISON, Team.Stance.DEFEND)]
    [InlineData(Setup.LivingGiant, Team.Stance.DEFEND, Team.Stance.ATTACK)]
    [InlineData(Setup.LivingGiant, Team.Stance.ATTACK, Team.Stance.ATTACK)]
    [InlineData(Setup.GiantLeftOfTwo, Team.Stance.ATTACK, Team.Stance.ATTACK)]
    [InlineData(Setup.GiantListedByHand, Team.Stance.DEFEND, Team.Stance.ATTACK)]
    public void The_stance_follows_the_balance_of_military_population(Setup setup, Team.Stance from, Team.Stance expected)
    {
        using var battle = StartCommanderBattle(out var ai);
        var team = ai.team;
        var enemy = team.enemyTeam!;
        // A friendly unit on the field, far from the commanded team's wall.
        enemy.mostForwardUnit = enemy.BuildUnit(Unit.Type.ZAZEDAZAVO, true);
        switch (setup)
        {
            case Setup.StrongerThanTarget:
                team.militaryPopulation = 6;
                enemy.militaryPopulation = 5;
                break;
            case Setup.WeakerThanEnemy:
                team.militaryPopulation = 2;
                enemy.militaryPopulation = 10;
                break;
            case Setup.LowStatue:
                team.statue!.health = 299f;
                team.militaryPopulation = 0;
                enemy.militaryPopulation = 10;
                break;
            case Setup.LivingGiant:
                team.BuildUnit(Unit.Type.GIANT, true);
                team.militaryPopulation = 1;
                enemy.militaryPopulation = 20;
                break;
            case Setup.GiantLeftOfTwo:
                // The giant taken out leaves the other one listed: the team still counts a giant.
                team.BuildUnit(Unit.Type.GIANT, true);
                team.RemoveUnit(team.BuildUnit(Unit.Type.GIANT, true)!);
                team.militaryPopulation = 1;
                enemy.militaryPopulation = 20;
                break;
            case Setup.GiantListedByHand:
                // Listed as the test helpers list their units, not built: the team counts it all the same.
                var giant = Unit.CreateUnit(Unit.Type.GIANT)!;
                giant.Init(team);
                team.ListUnit(giant);
                team.militaryPopulation = 1;
                enemy.militaryPopulation = 20;
                break;
        }
        team.stance = from;
        ai.lastBuildUpdate = Time.time;

        ai.Update();

        Assert.Equal(expected, team.stance);
    }

    [Fact]
    public void A_garrisoned_team_stays_in_until_it_should_come_out_and_then_waits_6_s_to_garrison_again()
    {
        using var battle = StartCommanderBattle(out var ai);
        var team = ai.team;
        var enemy = team.enemyTeam!;
        var wallX = team.wall.transform.position.x;
        var attacker = enemy.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        attacker.transform.position = new Vector3(wallX - 10f, attacker.transform.position.y, attacker.transform.position.z);
        enemy.mostForwardUnit = attacker;
        ai.lastBuildUpdate = Time.time;
        ai.lastGarrisonTime = Time.time - 10f;
        // Outnumbered by more than 3 with the enemy army 10 from the wall: garrison.
        team.militaryPopulation = 1;
        enemy.militaryPopulation = 6;
        enemy.averageMilitaryPositionX = wallX - 10f;

        ai.Update();
        Assert.Equal(Team.Stance.GARRISON, team.stance);
        Assert.Equal(Time.time, ai.lastGarrisonTime);
        ai.Update();
        Assert.Equal(Team.Stance.GARRISON, team.stance);

        // Evenly matched: out to the defence line.
        team.militaryPopulation = 6;
        ai.Update();
        Assert.Equal(Team.Stance.DEFEND, team.stance);

        // Outnumbered again 5 s after the order: it holds; 6 s after, it goes back in.
        team.militaryPopulation = 1;
        ai.lastGarrisonTime = Time.time - 5f;
        ai.Update();
        Assert.Equal(Team.Stance.DEFEND, team.stance);
        ai.lastGarrisonTime = Time.time - 6.1f;
        ai.Update();
        Assert.Equal(Team.Stance.GARRISON, team.stance);
    }

    [Fact]
    public void With_no_army_of_its_own_and_the_enemy_at_the_wall_it_garrisons_at_once()
    {
        using var battle = StartCommanderBattle(out var ai);
        var team = ai.team;
        var enemy = team.enemyTeam!;
        var attacker = enemy.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        attacker.transform.position = new Vector3(team.wall.transform.position.x - 15f, attacker.transform.position.y, attacker.transform.position.z);
        enemy.mostForwardUnit = attacker;
        ai.lastBuildUpdate = Time.time;
        ai.lastGarrisonTime = Time.time;
        team.militaryPopulation = 0;
        enemy.militaryPopulation = 1;
        team.Defend();

        ai.Update();

        Assert.Equal(Team.Stance.GARRISON, team.stance);
    }

    [Fact]
    public void The_balance_is_a_ratio_of_1_against_an_empty_field()
    {
        using var battle = StartCommanderBattle(out var ai);
        ai.team.militaryPopulation = 10;
        ai.team.enemyTeam!.militaryPopulation = 0;
        Assert.Equal(1f, ai.BalanceOfPowersRatio());
        Assert.Equal(10f, ai.BalanceOfPowers());

        ai.team.militaryPopulation = 0;
        Assert.Equal(1f, ai.BalanceOfPowersRatio());
        Assert.Equal(0f, ai.BalanceOfPowers());
    }

    [Theory]
    [InlineData("Test/Defence")]
    [InlineData("Test/Attack")]
    [InlineData("Test/Arena")]
    [InlineData("Test/LastManStanding")]
    public void Off_standard_levels_the_commander_neither_builds_nor_changes_stance(string level)
    {
        using var battle = BattleFixture.Start(level);
        battle.PressScrollButton();
        battle.RunFrames(2);
        var enemy = battle.Game.enemyTeam!;
        enemy.gold = 5000;
        enemy.stance = Team.Stance.DEFEND;
        enemy.militaryPopulation = 30;
        var units = enemy.units.Count;

        // A queued unit takes at least 6 s to build, so one queued in these 5 s would still be waiting.
        battle.RunSeconds(5f);

        Assert.Empty(enemy.buildQueue);
        Assert.Equal(units, enemy.units.Count);
        Assert.Equal(Team.Stance.DEFEND, enemy.stance);
    }

    private static BattleFixture StartCommanderBattle(out TeamAi ai)
    {
        var battle = BattleFixture.Start("End/Commander");
        battle.PressScrollButton();
        battle.RunFrames(2);
        // Only the commander under test decides.
        battle.Level.enemyAi = null;
        ai = new TeamAi(battle.Game.enemyTeam!);
        return battle;
    }
}
