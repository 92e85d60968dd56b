/*
 * Runs whole battles and checks what comes out of them rather than single blows. Group puts a team
 * in attack stance and spawns footmen with waypoints across the field, so opposing sides walk into
 * each other. The tests then advance the battle in seconds and look at deaths, team lists, the
 * return of bodies to the pool and, over ten minutes, the soundness of the motion. Each test owns
 * its battle and disposes of it at the end.
 */
namespace Kelvaro.Tests.Units;

/// <summary>Footmen of both teams sent at each other through the whole loop: decisions, run forces, attack clips, hits, deaths.</summary>
public class FightTests
{
    /// <summary>Footmen for a team in attack stance, spread over the band, each sent to the point given.</summary>
    private static List<Unit> Group(Team team, float x, int count, float toX)
    {
        team.stance = Team.Stance.ATTACK;
        var group = new List<Unit>();
        for (var i = 0; i < count; i++)
        {
            // The middle of each of count equal strips: four units stand at 0.125, 0.375, 0.625
            // and 0.875, a lone one at 0.5.
            var f = (i + 0.5f) / count;
            // Each further unit starts 0.9 behind the one before, against the team's direction, so
            // they do not start in one column.
            var unit = Footmen.Spawn(team, x - i * 0.9f * team.direction, f);
            // The waypoint keeps the unit's own height, so it is sent straight along the field.
            unit.ai!.SetWaypoint(new Vector2(toX, unit.transform.position.y));
            group.Add(unit);
        }
        return group;
    }

    [Fact]
    public void Two_footmen_sent_at_each_other_meet_fight_and_one_dies_and_goes_back_to_its_pool()
    {
        using var battle = Footmen.Field();
        var friend = Group(battle.Friendly(), 10f, 1, 40f)[0];
        var foe = Group(battle.Enemy(), 40f, 1, 10f)[0];

        var seconds = 0;
        // Looks once a second and gives up after 120 s, so a fight that never starts fails the
        // next assertion instead of hanging.
        while (!friend.IsDead() && !foe.IsDead() && seconds < 120)
        {
            battle.RunSeconds(1f);
            seconds++;
        }

        // The inequality demands exactly one death: it fails on a timeout and also when both died
        // within the same second.
        Assert.True(friend.IsDead() != foe.IsDead(), $"after {seconds} s: {friend.health} and {foe.health}");
        var (dead, living) = friend.IsDead() ? (friend, foe) : (foe, friend);
        Assert.True(living.health < living.maxHealth);
        Assert.True(Math.Abs(living.X() - dead.X()) < 3f);
        Assert.DoesNotContain(dead, dead.team!.units);
        Assert.True(dead.gameObject.activeSelf);

        // A body lies for 25 s after death; the extra half second carries the run past that
        // moment.
        battle.RunSeconds(25.5f);
        Assert.False(dead.gameObject.activeSelf);
        Assert.Same(dead.gameObject, Footmen.Pool.Get());
    }

    [Fact]
    public void Groups_of_pooled_swordsmen_built_by_their_teams_meet_fight_and_their_dead_go_back_to_the_pool()
    {
        using var battle = Footmen.Field();
        var friendly = battle.Friendly();
        var enemy = battle.Enemy();
        friendly.stance = Team.Stance.ATTACK;
        enemy.stance = Team.Stance.ATTACK;
        var built = new List<Unit>();
        for (var i = 0; i < 3; i++)
        {
            // Both sides get the same height for a given i, so opponents are sent along a shared
            // lane.
            var f = Game.BandHeight((i + 0.5f) / 3f);
            var ours = friendly.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
            ours.ai!.SetWaypoint(new Vector2(45f, f));
            var theirs = enemy.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
            theirs.ai!.SetWaypoint(new Vector2(15f, f));
            built.Add(ours);
            built.Add(theirs);
        }

        battle.RunSeconds(60f);

        // Only those dead by now are followed. The 26 s run below outlasts the 25 s a body lies,
        // even for one that fell at the very end of the minute.
        var dead = built.FindAll(unit => unit.IsDead());
        Assert.NotEmpty(dead);
        Assert.All(dead, unit => Assert.DoesNotContain(unit, unit.team!.units));
        battle.RunSeconds(26f);
        var pool = AssetCache.units[Unit.Type.ZAZEDAZAVO].pool;
        Assert.All(dead, unit => Assert.False(unit.gameObject.activeSelf));
        Assert.All(dead, unit => Assert.Contains(unit.gameObject, pool));
    }

    [Fact]
    public void Over_a_ten_minute_fight_every_position_and_velocity_stays_finite()
    {
        using var battle = Footmen.Field();
        var friendly = battle.Friendly();
        var enemy = battle.Enemy();
        var everyone = new List<Unit>();
        everyone.AddRange(Group(friendly, 8f, 4, enemy.castle.transform.position.x));
        everyone.AddRange(Group(enemy, 52f, 4, friendly.castle.transform.position.x));

        for (var second = 0; second < 600; second++)
        {
            // Fires at seconds 30, 90 and so on up to 570, ten times in all, adding four entries
            // each time. A reused instance can therefore be listed more than once, which only
            // repeats its check.
            if (second % 60 == 30)
            {
                // Fresh groups keep the fight going; the dead make room in the pool for them.
                everyone.AddRange(Group(friendly, friendly.WallX() + 2f, 2, enemy.castle.transform.position.x));
                everyone.AddRange(Group(enemy, enemy.WallX() - 2f, 2, friendly.castle.transform.position.x));
            }
            battle.RunSeconds(1f);
            foreach (var unit in everyone)
            {
                var p = unit.transform.position;
                var v = unit.rigidbody2d!.velocity;
                Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z), $"{unit.name} at {p} after {second} s");
                Assert.True(float.IsFinite(v.x) && float.IsFinite(v.y), $"{unit.name} moving {v} after {second} s");
            }
        }

        // Proves that the groups really fought; finite numbers from units standing idle would say
        // little.
        Assert.Contains(everyone, unit => unit.IsDead());
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level == LogLevel.Error);
    }
}
