/*
 * Checks when a level sends the enemy reinforcements by stepping a real battle and counting units
 * after chosen frames. The two timer tests start the fixture and press the scroll button
 * themselves, while the desperation test gets a battle already under way from
 * WinCheckTests.StartedBattle. Fighters and Kinds both read the team's unit list and leave out the
 * statue, which sits in that list too.
 */
namespace Kelvaro.Tests.Battle;

/// <summary>
/// The enemy's reinforcements on a level with a group at 0 s, two groups at 5 s and a desperation group
/// of two swords; the enemy starts with no units and builds nothing.
/// </summary>
public class SpawnGroupTests
{
    [Fact]
    public void Groups_come_when_the_spawn_timer_passes_their_time_and_those_of_one_time_together()
    {
        using var battle = BattleFixture.Start("End/SpawnGroups");
        var enemy = battle.Game.enemyTeam!;
        // With the scroll still up, two seconds of frames bring not even the group due at 0 s.
        battle.RunSeconds(2f);
        Assert.Equal(0, Fighters(enemy));

        battle.PressScrollButton();
        battle.RunFrames(1);
        Assert.Equal(new[] { Unit.Type.ZAZEDAZAVO }, Kinds(enemy));
        Assert.Equal(1, enemy.population);

        // Stops just short of 5 s, then goes frame by frame, so the loop ends on the very frame
        // whose timer passes 5. A timer of exactly 5 must still show one fighter.
        battle.RunSeconds(4.9f);
        Assert.Equal(1, Fighters(enemy));
        while (battle.Level.spawnGroupTimer <= 5f)
        {
            Assert.Equal(1, Fighters(enemy));
            battle.RunFrames(1);
        }
        // Both sides are sorted by type, so the order of arrival is not tested: one unit from 0 s
        // plus three from 5 s makes four.
        Assert.Equal(new[] { Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.MINER, Unit.Type.ZAZEDAZAVO }.OrderBy(type => type), Kinds(enemy));
        Assert.Equal(4, enemy.population);
        Assert.All(battle.Level.enemyTeam.spawnGroups, group => Assert.True(group.hasSpawned));

        battle.RunSeconds(10f);
        Assert.Equal(4, Fighters(enemy));
    }

    [Fact]
    public void The_spawn_timer_stands_still_while_time_is_stopped_or_the_level_pauses_it()
    {
        using var battle = BattleFixture.Start("End/SpawnGroups");
        battle.PressScrollButton();
        battle.RunSeconds(1f);
        var timer = battle.Level.spawnGroupTimer;

        Time.timeScale = 0f;
        battle.RunSeconds(1f);
        Assert.Equal(timer, battle.Level.spawnGroupTimer);

        // Time runs again before the flag is set, so only the flag can hold the timer here.
        Time.timeScale = 1f;
        battle.Level.pauseSpawnGroups = true;
        battle.RunSeconds(1f);
        Assert.Equal(timer, battle.Level.spawnGroupTimer);
    }

    [Theory]
    [InlineData(false, "tip_reinforcements")]
    [InlineData(true, "")] // a tournament battle sends the group without the tip
    public void The_desperation_group_comes_once_when_the_statue_first_drops_below_30_percent(bool tournament, string tip)
    {
        using var battle = WinCheckTests.StartedBattle("End/SpawnGroups", () =>
        {
            if (tournament)
            {
                CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            }
        });
        var enemy = battle.Game.enemyTeam!;
        var statue = battle.Game.enemyStatue!;
        // Counted after the start, because the group due at 0 s may already stand on the field.
        var before = Fighters(enemy);

        // The limit itself does not trigger the group: 300 sends nothing, 299 sends the two
        // swords.
        statue.health = 300f;
        battle.RunFrames(2);
        Assert.Equal(before, Fighters(enemy));
        Assert.False(battle.Level.desperationSpawnGroup.hasSpawned);

        statue.health = 299f;
        battle.RunFrames(1);
        Assert.Equal(before + 2, Fighters(enemy));
        Assert.Equal(tip, battle.Level.currentMessage);

        // A deeper drop must not send the group again.
        statue.health = 100f;
        battle.RunFrames(5);
        Assert.Equal(before + 2, Fighters(enemy));
    }

    private static int Fighters(Team team) => team.units.Count(unit => unit.type != Unit.Type.STATUE);

    private static IEnumerable<Unit.Type> Kinds(Team team) =>
        team.units.Where(unit => unit.type != Unit.Type.STATUE).Select(unit => unit.type).OrderBy(type => type);
}
