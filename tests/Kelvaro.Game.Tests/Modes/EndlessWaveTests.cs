/*
 * Checks how an endless night rates, composes, schedules and spawns its wave, using xUnit against
 * a battle started by BattleFixture. Night starts the battle with a new run, NightLevel takes the
 * level out of it, and a test then either plays frames or calls one step of the level directly.
 * Chance is steered by queueing draws with Random.SetNextValues, so the order in which the level
 * draws is part of what is tested. The run's progress sits in static members of EndlessNightsData,
 * so results there depend on the new run and on the order of calls within a test.
 */
using Kelvaro.Tests.Battle;

namespace Kelvaro.Tests.Modes;

/// <summary>The waves of the endless nights: what a night sends, and how it comes onto the field.</summary>
public class EndlessWaveTests : IDisposable
{
    private const string RealLevel = "Endless Nights/EndlessNights";

    // A 40 s night whose table sells basic zombies only, at 10 a head.
    private const string SmallWave = "Endless/SmallWave";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// directory and Dispose removes it afterwards.
    /// </summary>
    private readonly string dataDirectory = BattleFixture.NewDataDirectory();

    public void Dispose() => BattleFixture.DeleteDataDirectory(dataDirectory);

    [Fact]
    public void A_night_sends_its_wave_at_the_player_who_fights_it_and_the_night_ends_in_a_win()
    {
        using var battle = Night(SmallWave);
        var level = NightLevel(battle);
        var enemy = battle.Game.enemyTeam!;
        // Read after the night has begun, when the wave is already scheduled but nothing has
        // spawned. The first night's rating is at most 80, which at 10 a head buys no more than 8
        // zombies.
        var scheduled = level.numUnitsToSpawn;
        Assert.InRange(scheduled, 1, 8);
        Assert.Equal(0, level.numUnitsSpawned);
        Assert.Equal([(int)Unit.Type.ZOMBIE], EndlessNightsData._unitsSeen.units);
        // The player sends the army out to meet the wave.
        Assert.True(battle.Game.friendlyTeam!.Attack());

        // Collected on every frame rather than at the end, so a zombie that falls and leaves the
        // team's list still counts. The set keeps one met on many frames from counting twice.
        var seen = new HashSet<Unit>();
        RunUntil(battle, () =>
        {
            foreach (var unit in enemy.units)
            {
                if (unit.type != Unit.Type.STATUE)
                {
                    seen.Add(unit);
                }
            }
            return battle.Game.winningTeam is not null;
        });

        Assert.Equal(scheduled, level.numUnitsSpawned);
        Assert.Equal(scheduled, seen.Count);
        Assert.All(seen, zombie => Assert.Equal(Unit.Type.ZOMBIE, zombie.type));
        Assert.All(seen, zombie => Assert.Equal(1f, zombie.healthMutliplier));
        // The army met the wave: zombies fell and went into the run's count.
        Assert.True(EndlessNightsData._zombiesKilled > 0, "no zombie was killed");
        // The two counts agree only because this is the first night of a new run.
        Assert.Equal(EndlessNightsData._zombiesKilled, EndlessNightsData._totalZombiesKilled);
        Assert.Equal("friendly", WinCheckTests.Winner(battle.Game));
        // Days count from zero, so 1 means that the first night is over and the second is next.
        Assert.Equal(1, EndlessNightsData._currentDay);
    }

    /// <summary>
    /// The first draw is r and the second r2. On day 1, raising r2 from 0.5 to 1 lifts the rating
    /// from 80 to 95. Day 15 with the lowest draws and day 40 with the highest both give 250, which
    /// pins the upper limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 50)]
    [InlineData(0, 1f, 1f, 80)]
    [InlineData(1, 0f, 0.5f, 80)]
    [InlineData(1, 0f, 1f, 95)]
    [InlineData(2, 0f, 1f, 103)]
    [InlineData(2, 1f, 0f, 126)]
    [InlineData(15, 0f, 0f, 250)]
    [InlineData(40, 1f, 1f, 250)]
    public void The_rating_grows_with_the_night(int day, float r, float r2, int rating)
    {
        using var battle = Night(RealLevel, begin: false);
        // Queued after Night returns, so that starting the battle cannot use up the draws meant
        // for the rating.
        Random.SetNextValues(r, r2);
        Assert.Equal(rating, NightLevel(battle).GetWaveRating(day));
    }

    [Fact]
    public void The_first_night_sends_only_basic_zombies_and_the_second_a_new_kind_with_extra_basic_ones()
    {
        using var battle = Night(RealLevel, begin: false);
        var level = NightLevel(battle);
        var zombieCost = level.waveUnits.Single(entry => entry.unitType == Unit.Type.ZOMBIE).value;

        var first = level.StandardWave(80, 0);
        Assert.Equal(Enumerable.Repeat(Unit.Type.ZOMBIE, 80 / zombieCost), first);
        // Must be checked before the second wave is built, since that one writes this message to
        // the log.
        Assert.False(Debug.Contains("Spawn extra undead"));

        var second = level.StandardWave(91, 1);
        // No draws are queued here, so either kind may come. Its cost is looked up afterwards, and
        // 91 / newCost rounds down to the number the rating can pay for.
        var newKind = second[0];
        Assert.Contains(newKind, new[] { Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_THROWER });
        var newCost = level.waveUnits.Single(entry => entry.unitType == newKind).value;
        Assert.Equal(Enumerable.Repeat(newKind, 91 / newCost), second.Take(91 / newCost));
        Assert.Equal(Enumerable.Repeat(Unit.Type.ZOMBIE, 10), second.Skip(91 / newCost));
        Assert.True(Debug.Contains("Spawn extra undead: 9"));
        // Building a wave is enough to mark its kinds as seen, without spawning them. The order
        // holds because the first night's wave was built before the second's.
        Assert.Equal([(int)Unit.Type.ZOMBIE, (int)newKind], EndlessNightsData._unitsSeen.units);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(11, false)]
    [InlineData(12, false)]
    [InlineData(25, false)]
    public void Later_nights_mix_more_kinds_and_bring_free_leaders_and_champions(int day, bool shamanAlways)
    {
        using var battle = Night(RealLevel, begin: false);
        var level = NightLevel(battle);
        // Draws of 0.99 pick the last kind left, add every second and third free one and bring the champion by chance.
        Random.SetNextValues(Enumerable.Repeat(0.99f, 12).ToArray());

        var wave = level.StandardWave(200, day);

        var free = wave.TakeWhile(kind => kind is Unit.Type.ZOMBIE_LEADER or Unit.Type.ZOMBIE_TANK_LEADER or Unit.Type.ZOMBIE_SHAMAN).ToList();
        // The prefix holds as many leaders and shamans as the whole wave, which proves that none
        // of them stands among the weighted zombies behind it.
        Assert.Equal(wave.Count(kind => kind is Unit.Type.ZOMBIE_LEADER or Unit.Type.ZOMBIE_TANK_LEADER or Unit.Type.ZOMBIE_SHAMAN), free.Count);
        Assert.Contains(Unit.Type.ZOMBIE_SHAMAN, free);
        if (shamanAlways)
        {
            Assert.Equal(Unit.Type.ZOMBIE_SHAMAN, Assert.Single(free));
        }
        var seen = EndlessNightsData._unitsSeen.units.Select(k => (Unit.Type)k).ToList();
        Assert.All(wave.Distinct(), kind => Assert.Contains(kind, seen));
        // The weighted part comes in the table's order, and the rating pays for every zombie in it.
        var table = level.waveUnits.Select(entry => entry.unitType).ToList();
        var weighted = wave.Skip(free.Count).ToList();
        // OrderBy is stable, so the sorted list equals the original exactly when the kinds already
        // follow the table's order.
        Assert.Equal(weighted.OrderBy(table.IndexOf), weighted);
        Assert.True(weighted.Sum(kind => level.waveUnits.Single(entry => entry.unitType == kind).value) <= 200);
    }

    /// <summary>
    /// The first draw decides on the second leader: 0.4 brings it, 0.6 does not. The next decides
    /// on the third: 0.2 brings it, 0.5 does not. In the last row a draw of 0 would win a third,
    /// yet one leader comes because the second never did.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.4f, 0.2f }, 3)]
    [InlineData(new[] { 0.4f, 0.5f }, 2)]
    [InlineData(new[] { 0.6f, 0f }, 1)]
    public void A_leader_comes_with_a_second_by_an_even_chance_and_a_third_only_after_a_second(float[] draws, int leaders)
    {
        using var battle = Night(RealLevel, begin: false);
        Random.SetNextValues(draws);
        // A rating of 0 buys nothing, so the wave holds the free leaders alone.
        var wave = NightLevel(battle).BuildWave(0, new[] { Unit.Type.ZOMBIE_TANK_LEADER }, false);
        Assert.Equal(Enumerable.Repeat(Unit.Type.ZOMBIE_TANK_LEADER, leaders), wave);
    }

    [Fact]
    public void Picking_from_a_pool_the_run_has_met_whole_or_asking_more_than_it_holds_still_gives_its_kinds()
    {
        using var battle = Night(RealLevel, begin: false);
        var level = NightLevel(battle);
        // Marks the whole pool as seen, leaving PickUnseen no new kind to choose; it must still
        // return one from the pool.
        foreach (var kind in EndlessNights.poolThree)
        {
            EndlessNightsData.SeenUnit(kind);
        }

        Assert.Contains(Assert.Single(level.PickUnseen(EndlessNights.poolThree)), EndlessNights.poolThree);
        Assert.Equal(Unit.Type.ZOMBIE_RISER_CRAWLER, Assert.Single(level.PickUnseen(EndlessNights.poolFour)));
        var all = level.PickN(EndlessNights.poolSix, 10);
        // Both sides are sorted because the picking order is free. Asking for 10 must give each
        // entry of the pool once, with no repeats to fill the number.
        Assert.Equal(EndlessNights.poolSix.Order(), all.Order());
    }

    /// <summary>
    /// A draw of 0.9 drops a place, while 0.1 starts a group whose size comes from the next draw: 1
    /// gives six, 0.5 gives three. The last row is one dropped place, then groups of three and six,
    /// so nine of the ten are sent.
    /// </summary>
    [Theory]
    // Rating 50 buys ten basic zombies; each place then drops its zombie or starts a group.
    [InlineData(new[] { 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f }, 0)]
    [InlineData(new[] { 0.1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0.9f, 0.9f, 0.9f, 0.9f }, 6)]
    [InlineData(new[] { 0.9f, 0.1f, 0.5f, 0f, 0f, 0f, 0f, 0.1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, 9)]
    public void A_wave_is_sent_in_groups_and_dropped_places_send_nothing(float[] walk, int scheduled)
    {
        using var battle = Night(RealLevel, begin: false);
        var level = NightLevel(battle);
        // Comparing with the earlier count leaves only what this call to SpawnWave adds.
        var before = level.numUnitsToSpawn;
        Random.SetNextValues([0f, 0f, 1f, .. walk]);

        level.SpawnWave(10f, 0f);

        Assert.Equal(scheduled, level.numUnitsToSpawn - before);
    }

    /// <summary>
    /// Days count from zero, so day 8 is the ninth night. From there the factor is 1.5 raised to
    /// day / 4 - 1 in whole numbers: day 12 gives 1.5 squared, 2.25, and day 16 gives 1.5 cubed,
    /// 3.375. Health and damage share it.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(5, 1f)]
    [InlineData(7, 1f)]
    [InlineData(8, 1.5f)]
    [InlineData(12, 2.25f)]
    [InlineData(16, 3.375f)]
    public void Zombies_grow_stronger_every_four_nights_from_the_ninth(int day, float multiplier)
    {
        using var battle = Night(RealLevel, begin: false);
        var level = NightLevel(battle);
        level.currentDay = day;

        var zombie = level.SpawnUnit(Unit.Type.ZOMBIE_TANK)!;

        Assert.Equal((multiplier, multiplier), (zombie.healthMutliplier, zombie.damageMultiplier));
        Assert.Same(battle.Game.enemyTeam, zombie.team);
    }

    [Fact]
    public void A_riser_climbs_out_ahead_of_the_undead_front_or_among_the_army_and_knocks_down_whoever_stands_there()
    {
        using var battle = Night(RealLevel, begin: false);
        var level = NightLevel(battle);
        var game = battle.Game;
        var wallX = game.friendlyTeam!.wall.transform.position.x;
        var front = level.SpawnUnit(Unit.Type.ZOMBIE)!;
        front.SetPosition(new Vector3(wallX + 10f, front.transform.position.y, 0f));
        // Set by hand because no frames are run here, and the riser's place is measured from this
        // unit: 10 + 0.5 * 12 = 16 from the wall.
        game.enemyTeam!.mostForwardUnit = front;

        // Every draw at the middle: 6 of the 12 units behind the front, at mid-height.
        Random.SetNextValues(Enumerable.Repeat(0.5f, 64).ToArray());
        var ahead = level.RiserSpawn(false)!;
        Assert.Equal(wallX + 16f, ahead.transform.position.x, 3);
        Assert.Equal(Unit.Type.ZOMBIE_RISER, ahead.type);
        Assert.Equal(-1f, ahead.directionFacing);
        Assert.Equal(Game.BandHeight(0.5f), ahead.transform.position.y, 3);
        Assert.Contains(EngineObject.FindObjectsOfType<ParticleSystem>(), p => p.gameObject.name.StartsWith("DirtRise", StringComparison.Ordinal));

        // Among the army (never behind the player's wall): of the soldiers on the spot only the first listed is struck and knocked down.
        var spot = new Vector3(Mathf.Max(game.friendlyTeam.AverageMilitaryPositionX, wallX), Game.BandHeight(0.5f), 0f);
        var soldiers = game.friendlyTeam.units.Where(u => u.type != Unit.Type.STATUE).ToList();
        // Stacking the soldiers on one point puts them all within the riser's reach, so a blow
        // that struck more than one would show in the healths compared below.
        foreach (var soldier in soldiers)
        {
            soldier.SetPosition(spot);
        }
        var healths = soldiers.Select(u => u.health).ToList();
        var among = level.RiserSpawn(true)!;
        Assert.Equal(spot.x, among.transform.position.x, 3);
        Assert.True(soldiers[0].health < healths[0] && soldiers[0].IsStunned());
        Assert.Equal(healths.Skip(1), soldiers.Skip(1).Select(u => u.health));
    }

    /// <summary>
    /// With begin false the scroll button is not pressed and no frames are run by this helper, so
    /// the test can call the level's methods itself.
    /// </summary>
    private BattleFixture Night(string level, bool begin = true)
    {
        var battle = BattleFixture.Start(level, EndlessNightsData.StartNewEndlessNightsCampaign, dataDirectory: dataDirectory);
        if (begin)
        {
            battle.PressScrollButton();
            battle.RunFrames(2);
        }
        return battle;
    }

    private static EndlessNights NightLevel(BattleFixture battle) => Assert.IsType<EndlessNights>(battle.Level);

    /// <summary>
    /// The condition is tested before each frame and once more at the end, so it must bear repeated
    /// calls, as adding to a set does. The limit of 5400 frames turns a battle that never ends into
    /// a failure instead of a hang.
    /// </summary>
    private static void RunUntil(BattleFixture battle, Func<bool> done, int maxFrames = 60 * 90)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            battle.RunFrames(1);
        }
        Assert.True(done(), "the awaited moment never came");
    }
}
