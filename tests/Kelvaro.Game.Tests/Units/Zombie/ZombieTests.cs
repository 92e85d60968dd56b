/*
 * Drives zombies of the enemy team through a running field battle and checks their spawning,
 * crawling after a first death, stuns, rising, summoning, converting, throwing and kill counting.
 * A test gets its battle from ZombieOnField, from ConverterAndSoldier or, for the horde, straight
 * from FieldBattle.Start, and disposes of it when it ends. It then sets fields or deals blows
 * directly and steps time with RunSeconds, so the order of those calls decides what state the
 * zombie is in when it is checked. The kill counters are static, so tests read them beforehand and
 * compare the difference.
 */
namespace Kelvaro.Tests.Units;

/// <summary>The undead kinds on the test field, built for the enemy side and stepped by the engine loop.</summary>
public class ZombieTests
{
    /// <summary>
    /// Soldiers are placed relative to this default x in several tests, so a test that passes
    /// another x to ZombieOnField has to work out its soldiers' places itself.
    /// </summary>
    private const float ZombieX = 20f;

    /// <summary>
    /// MemberData needs a public static member. Each kind here becomes one run of the creation
    /// test, and a kind left out is not covered by it.
    /// </summary>
    public static TheoryData<Unit.Type> Kinds() => new()
    {
        Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_TANK, Unit.Type.ZOMBIE_THROWER, Unit.Type.ZOMBIE_RUNNER,
        Unit.Type.ZOMBIE_RISER_CRAWLER, Unit.Type.ZOMBIE_SHAMAN, Unit.Type.ZOMBIE_LEADER, Unit.Type.ZOMBIE_TANK_LEADER,
    };

    /// <summary>A field battle under way with one zombie of the kind on the enemy side at mid band, facing the player.</summary>
    internal static (BattleFixture Battle, Zombie Zombie) ZombieOnField(Unit.Type kind, float x = ZombieX)
    {
        var battle = FieldBattle.Start();
        // The cast is a check too: a kind that is built as some other unit class fails here.
        var zombie = (Zombie)FieldBattle.Build(battle.Game.enemyTeam!, kind)[0];
        zombie.transform.position = new Vector3(x, FieldBattle.Band(0.5f), 0f);
        // Facing -1 is toward lower x, so a soldier at a smaller x stands ahead of the zombie.
        zombie.directionFacing = -1f;
        return (battle, zombie);
    }

    /// <summary>A recording soldier of the team at (x, y) that never moves, last in the team's list.</summary>
    internal static DamageRecordingUnit Soldier(Team team, float x, float y) => DamageRecordingUnit.Place(team, x, y);

    /// <summary>A converter off its cooldown with a soldier 3 ahead as its target.</summary>
    private static (BattleFixture Battle, Zombie Leader, DamageRecordingUnit Soldier) ConverterAndSoldier()
    {
        var (battle, leader) = ZombieOnField(Unit.Type.ZOMBIE_LEADER);
        var soldier = Soldier(battle.Game.friendlyTeam!, ZombieX - 3f, leader.transform.position.y);
        // The target is set by hand, so the conversion does not depend on the zombie first finding
        // the soldier.
        leader.ai!.target = soldier;
        // Puts the last conversion a full cooldown before time zero: even at time 0 the time
        // elapsed is 0 - (-cooldown) = cooldown.
        leader.lastConvertEndTime = -leader.convertCooldown;
        return (battle, leader, soldier);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_made_by_type_as_a_zombie_with_its_own_decision_making_and_shows_after_a_tenth_of_a_second(Unit.Type kind)
    {
        var (battle, zombie) = ZombieOnField(kind);
        // A variable from a deconstruction cannot be declared with using, so this second one owns
        // the battle and disposes of it even when an assertion fails.
        using var owned = battle;

        Assert.Equal(kind, zombie.type);
        Assert.True(zombie.IsZombie());
        Assert.IsType<ZombieAi>(zombie.ai);
        Assert.Equal(zombie.isAlwaysCrawler, zombie.isInCrawlMode);
        // A riser that is also a permanent crawler starts out crawling and does not rise.
        Assert.Equal(zombie.isRiser && !zombie.isAlwaysCrawler, zombie.IsRising());
        // For a permanent crawler both bounds are crawlPower, which makes this an equality check;
        // other kinds may vary around their base power by the variation either way.
        Assert.InRange(zombie.runPower, zombie.isAlwaysCrawler ? zombie.crawlPower : zombie.baseWalkPower - zombie.walkPowerVariation,
            zombie.isAlwaysCrawler ? zombie.crawlPower : zombie.baseWalkPower + zombie.walkPowerVariation);
        Assert.False(zombie.skeletonRenderer!.enabled);
        battle.RunSeconds(0.2f);
        Assert.True(zombie.skeletonRenderer.enabled);
        FieldBattle.AssertNoErrors();
    }

    /// <summary>
    /// The rows cover what decides between crawling on and dying: a head shot finishes a plain
    /// zombie but not a leader, while a tank and a zombie that already crawls die of a body blow.
    /// </summary>
    [Theory]
    // kind, killing blow is a head shot, crawls on after it
    [InlineData(Unit.Type.ZOMBIE, false, true)]
    [InlineData(Unit.Type.ZOMBIE, true, false)]
    [InlineData(Unit.Type.ZOMBIE_LEADER, true, true)]
    [InlineData(Unit.Type.ZOMBIE_TANK, false, false)]
    [InlineData(Unit.Type.ZOMBIE_RISER_CRAWLER, false, false)]
    public void A_first_death_by_a_body_blow_raises_a_crawler_at_full_health_and_only_a_final_death_counts_a_kill(Unit.Type kind, bool headShot, bool crawlsOn)
    {
        var (battle, zombie) = ZombieOnField(kind);
        using var owned = battle;
        battle.RunSeconds(2f);
        var killsBefore = EndlessNightsData._zombiesKilled;
        var totalBefore = EndlessNightsData._totalZombiesKilled;

        zombie.Damage(10f * zombie.maxHealth, 1f, null, headShot, false, Unit.DAMAGE_TYPE.NORMAL);

        Assert.Equal(crawlsOn, !zombie.IsDead());
        Assert.Equal(crawlsOn ? 0 : 1, EndlessNightsData._zombiesKilled - killsBefore);
        if (!crawlsOn)
        {
            Assert.Equal(totalBefore + 1, EndlessNightsData._totalZombiesKilled);
            return;
        }
        Assert.True(zombie.isInCrawlMode);
        Assert.Equal(zombie.maxHealth, zombie.health);
        Assert.Equal(zombie.crawlPower, zombie.runPower);
        // With a single element in the array this amounts to an equality check: the crawler stays
        // on the enemy team and, below, in its unit list, which it leaves on its final death.
        Assert.Contains(zombie.team!, new[] { battle.Game.enemyTeam! });
        Assert.Contains(zombie, battle.Game.enemyTeam!.units);

        // Blows do nothing during the grace time, so it must run out before the next ones can
        // kill.
        battle.RunSeconds(Zombie.CRAWL_GRACE + 0.1f);
        zombie.Damage(10f * zombie.maxHealth, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL);
        // A second lethal blow straight after the first: the count below must still rise by 1, so
        // hitting a dead zombie may not count again.
        zombie.Damage(10f * zombie.maxHealth, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL);

        Assert.True(zombie.IsDead());
        Assert.Equal(1, EndlessNightsData._zombiesKilled - killsBefore);
        Assert.DoesNotContain(zombie, battle.Game.enemyTeam!.units);
    }

    [Fact]
    public void A_new_crawler_shrugs_off_blows_while_it_goes_down_on_all_fours()
    {
        var (battle, zombie) = ZombieOnField(Unit.Type.ZOMBIE);
        using var owned = battle;
        battle.RunSeconds(2f);
        zombie.Damage(10f * zombie.maxHealth, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL);

        // The two runs bracket the end of the grace time: the first blow comes 0.3 s before it,
        // the second 0.1 s after it (-0.3 + 0.4).
        battle.RunSeconds(Zombie.CRAWL_GRACE - 0.3f);
        zombie.Damage(10f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL);
        Assert.Equal(zombie.maxHealth, zombie.health);
        battle.RunSeconds(0.4f);
        zombie.Damage(10f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL);
        Assert.True(zombie.health < zombie.maxHealth);
    }

    [Theory]
    [InlineData(Unit.Type.ZOMBIE, true)]
    [InlineData(Unit.Type.ZOMBIE_LEADER, false)]
    [InlineData(Unit.Type.ZOMBIE_TANK_LEADER, false)]
    public void Leaders_shrug_off_stuns_and_keep_marching(Unit.Type kind, bool stunned)
    {
        var (battle, zombie) = ZombieOnField(kind, 30f);
        using var owned = battle;
        battle.RunSeconds(1f);
        // The stun of 4 s outlasts the 3 s stepped below, so a plain zombie must still be stunned
        // at the check.
        zombie.Stun(4f, true);
        battle.RunSeconds(1.5f);
        // Measured 1.5 s into the stun, so movement from before it does not count.
        var x = zombie.transform.position.x;
        battle.RunSeconds(1.5f);

        Assert.Equal(stunned, zombie.IsStunned());
        // Marching goes toward lower x, which makes the difference positive: a leader must cover
        // more than 0.3 in 1.5 s, a stunned zombie no more than that.
        Assert.Equal(!stunned, x - zombie.transform.position.x > 0.3f);
    }

    [Theory]
    // kind killed, killed by the unit the player steers, achievement earned
    [InlineData(Unit.Type.ZOMBIE_SHAMAN, true, true)]
    [InlineData(Unit.Type.ZOMBIE_SHAMAN, false, false)]
    [InlineData(Unit.Type.ZOMBIE_THROWER, true, false)]
    public void Killing_the_shaman_with_the_unit_the_player_steers_earns_its_achievement(Unit.Type kind, bool byPlayerUnit, bool earned)
    {
        var (battle, zombie) = ZombieOnField(kind);
        using var owned = battle;
        var killer = FieldBattle.Build(battle.Game.friendlyTeam!, Unit.Type.ZAZEDAZAVO)[0];
        if (byPlayerUnit)
        {
            // The killer is passed to the blow in every row; what differs is whether the player
            // has it selected at that moment.
            UserInterface.instance!.UnitSelected = killer;
        }
        battle.RunSeconds(2f);

        // The blow is a head shot so that the death is final at once, with no crawler left over.
        zombie.Damage(10f * zombie.maxHealth, 1f, killer, true, false, Unit.DAMAGE_TYPE.NORMAL);

        Assert.True(zombie.IsDead());
        // The rows that expect false hold only if the achievement is still locked when the test
        // starts.
        Assert.Equal(earned, AchievementsData.IsUnlocked(AchievementsData.AchievementType.ENDLESS_NIGHT_KILL_SHAMAN_WITH_USER));
    }

    /// <summary>
    /// Row one: two risers on one spot each strike the same soldier, so he takes 2 blows. Row two:
    /// the soldier at 0.6 is struck though 0.3 is nearer, as list order decides. Row three: 1.2 is
    /// out of reach and is passed over, and -0.5 shows that the reach extends behind as well as
    /// ahead.
    /// </summary>
    [Theory]
    // risers placed, soldiers' offsets from the riser in list order, blows each soldier takes
    [InlineData(2, new[] { 0.5f }, new[] { 2 })]
    [InlineData(1, new[] { 0.6f, 0.3f, -0.4f }, new[] { 1, 0, 0 })]
    [InlineData(1, new[] { 1.2f, -0.5f }, new[] { 0, 1 })]
    public void A_riser_coming_up_strikes_and_knocks_down_only_the_first_soldier_within_1(int risers, float[] offsets, int[] blows)
    {
        var (battle, first) = ZombieOnField(Unit.Type.ZOMBIE_RISER);
        using var owned = battle;
        var y = first.transform.position.y;
        // ToList places the soldiers now and once; a lazy query would place new ones each time the
        // assertions read it.
        var soldiers = offsets.Select(dx => Soldier(battle.Game.friendlyTeam!, ZombieX + dx, y)).ToList();
        var placed = new List<Zombie> { first };
        for (var i = 1; i < risers; i++)
        {
            var next = (Zombie)FieldBattle.Build(battle.Game.enemyTeam!, Unit.Type.ZOMBIE_RISER)[0];
            next.transform.position = first.transform.position;
            placed.Add(next);
        }

        placed.ForEach(riser => riser.KnockBackAroundRise());

        Assert.Equal(blows, soldiers.Select(soldier => soldier.damages.Count));
        Assert.Equal(blows, soldiers.Select(soldier => soldier.stuns.Count(stun => stun is { Time: Zombie.KNOCK_DOWN_STUN, ShouldFall: true })));
        Assert.All(soldiers.SelectMany(soldier => soldier.damages), blow => Assert.Equal(first.attackDamage, blow.Amount));
    }

    /// <summary>
    /// The wait shrinks with the number of summons: the rows for 10 bracket 3.5 s, halfway between
    /// 5 s at none and 2 s at 20. The row for 40 checks that the wait has not grown past 2.1 s.
    /// </summary>
    [Theory]
    // summons so far, seconds since the last summon, may attack
    [InlineData(0, 4.9f, false)]
    [InlineData(0, 5.1f, true)]
    [InlineData(10, 3.4f, false)]
    [InlineData(10, 3.6f, true)]
    [InlineData(40, 2.1f, true)]
    public void A_summoner_waits_5_s_between_summons_at_first_and_2_s_after_20(int summons, float since, bool mayAttack)
    {
        var (battle, shaman) = ZombieOnField(Unit.Type.ZOMBIE_SHAMAN);
        using var owned = battle;
        // Six seconds exceed the longest time since a summon in the rows, 5.1 s, so the time stamp
        // set below stays above zero.
        battle.RunSeconds(6f);
        shaman.numberOfSummons = summons;
        shaman.lastSummonTime = Time.time - since;

        Assert.Equal(mayAttack, shaman.CanAttack());
    }

    [Fact]
    public void A_summon_outside_an_endless_night_raises_nobody_but_counts_and_starts_the_cooldown()
    {
        var (battle, shaman) = ZombieOnField(Unit.Type.ZOMBIE_SHAMAN);
        using var owned = battle;
        battle.RunSeconds(6f);
        var zombies = battle.Game.enemyTeam!.units.Count;

        // Called directly with no time stepped afterwards, so the refusal to attack below comes
        // right after the summon.
        shaman.SpawnRiser();

        Assert.Equal(zombies, battle.Game.enemyTeam.units.Count);
        Assert.Equal(1, shaman.numberOfSummons);
        Assert.False(shaman.CanAttack());
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void A_converter_drags_a_soldier_for_5_s_cannot_attack_meanwhile_and_then_waits_out_its_cooldown()
    {
        var (battle, leader, soldier) = ConverterAndSoldier();
        using var owned = battle;

        battle.RunSeconds(1.5f);
        // Kept in a local because the leader's own reference no longer tests true once the
        // conversion is over, while the channel is still examined then.
        var channel = leader.currentConversionChannel;
        Assert.True(channel, "a channel is sent");
        Assert.False(leader.CanAttack());

        battle.RunSeconds(4f);
        Assert.True(channel!.hasStartedReaping);
        Assert.True(soldier.IsBeingReaped);
        Assert.False(leader.CanAttack());

        // The drag is already under way here, so a whole time limit plus 0.5 s carries it past its
        // end.
        battle.RunSeconds(channel.convertTimeLimit + 0.5f);
        Assert.False(soldier.IsBeingReaped);
        Assert.False(channel.IsChanneling());
        Assert.False(leader.currentConversionChannel);
        // The stamp began at minus the cooldown; being less than a second old shows that the end
        // of this conversion renewed it.
        Assert.InRange(Time.time - leader.lastConvertEndTime, 0f, 1f);
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void A_converter_that_dies_lets_its_soldier_go()
    {
        var (battle, leader, soldier) = ConverterAndSoldier();
        using var owned = battle;
        battle.RunSeconds(5.5f);
        Assert.True(soldier.IsBeingReaped);

        // Even a head shot leaves a leader crawling the first time, so killing it takes this blow,
        // the grace time and a second blow.
        leader.Damage(10f * leader.maxHealth, 1f, null, true, false, Unit.DAMAGE_TYPE.NORMAL);
        battle.RunSeconds(Zombie.CRAWL_GRACE + 0.1f);
        leader.Damage(10f * leader.maxHealth, 1f, null, true, false, Unit.DAMAGE_TYPE.NORMAL);

        Assert.True(leader.IsDead());
        Assert.False(soldier.IsBeingReaped);
    }

    [Fact]
    public void A_thrower_facing_left_stops_short_of_a_soldier_in_sight_and_hits_him_with_guts()
    {
        var (battle, thrower) = ZombieOnField(Unit.Type.ZOMBIE_THROWER, 30f);
        using var owned = battle;
        var soldier = Soldier(battle.Game.friendlyTeam!, 18f, thrower.transform.position.y);

        battle.RunSeconds(12f);

        var gap = thrower.transform.position.x - soldier.transform.position.x;
        // The thrower starts 12 away and must close in to within 80% of its range, yet stay at
        // least 2.5 off.
        Assert.InRange(gap, 2.5f, thrower.attackRange * 0.8f);
        Assert.Contains(soldier.damages, blow => blow.Inflictor == thrower);
        FieldBattle.AssertNoErrors();
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void Guts_always_leave_upward_toward_the_way_the_zombie_faces(float facing, bool hasTarget)
    {
        var (battle, thrower) = ZombieOnField(Unit.Type.ZOMBIE_THROWER);
        using var owned = battle;
        battle.RunSeconds(0.5f);
        thrower.directionFacing = facing;
        // The target stands 5 ahead whichever way the zombie faces: at x 15 for -1, at 25 for 1.
        thrower.ai!.target = hasTarget ? Soldier(battle.Game.friendlyTeam!, ZombieX + 5f * facing, thrower.transform.position.y) : null;
        // The query is lazy, so without ToList it would run after the throw, include the new guts
        // and leave Except with nothing.
        var before = ActiveGuts().ToList();

        thrower.SpawnArrow();

        var thrown = Assert.Single(ActiveGuts().Except(before));
        var velocity = thrown.GetComponent<Rigidbody2D>()!.velocity;
        Assert.Equal(MathF.Sign(facing), MathF.Sign(velocity.x));
        Assert.True(velocity.y > 0f, "thrown upward");
    }

    /// <summary>
    /// Filters on activeSelf because the pool also holds guts not in use; one that is switched on
    /// again counts as newly thrown.
    /// </summary>
    private static IEnumerable<GameObject> ActiveGuts() => AssetCache.effects["Guts"].pool.Where(guts => guts.activeSelf);

    [Fact]
    public void A_small_horde_fights_swordsmen_through_the_battle_loop_and_every_final_death_is_counted_once()
    {
        var battle = FieldBattle.Start();
        using var owned = battle;
        var game = battle.Game;
        game.friendlyTeam!.stance = Team.Stance.ATTACK;
        FieldBattle.Build(game.friendlyTeam, Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO);
        var zombies = FieldBattle.Build(game.enemyTeam!, Unit.Type.ZOMBIE, Unit.Type.ZOMBIE, Unit.Type.ZOMBIE_RUNNER, Unit.Type.ZOMBIE_RISER_CRAWLER)
            .Cast<Zombie>().ToList();
        var killsBefore = EndlessNightsData._zombiesKilled;

        battle.RunSeconds(60f);

        Assert.Equal(zombies.Count(zombie => zombie.IsDead()), EndlessNightsData._zombiesKilled - killsBefore);
        // Guards against an empty pass: if nobody had fought, the comparison above would hold as 0
        // = 0.
        Assert.Contains(zombies, zombie => zombie.IsDead() || zombie.isInCrawlMode);
        FieldBattle.AssertNoErrors();
    }
}
