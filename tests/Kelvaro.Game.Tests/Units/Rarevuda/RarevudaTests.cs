/*
 * Tests the Rarevuda caster in running battles: how many minions it may keep, what its blast does,
 * when it may cast, how a summon makes minions, and the drag it shares with its minions.
 * BuildCaster stands a caster at CasterX facing right; tests then set cast times, positions or the
 * selected unit by hand. Some call the cast straight away, while the computer-caster tests only
 * run the battle and watch what its decision-making does. Upgrades and difficulty are saved in the
 * arrange callback, so they are in place before the caster is built. Effects are looked up in the
 * shared AssetCache pools.
 */
namespace Kelvaro.Tests.Units;

using static Kelvaro.Tests.Units.Placing;

public class RarevudaTests
{
    /// <summary>
    /// The blast tests measure their offsets from this x, with the caster facing towards larger x.
    /// </summary>
    private const float CasterX = 20f;

    /// <summary>
    /// The player's rows give 2 plus the level: 0 gives 2 and 2 gives 4. The enemy's limit ignores
    /// the level, as level 2 still gives 3, and is 4 at difficulty 1 as well as 2.
    /// </summary>
    [Theory]
    // friendly side, level of "rarevuda_summon", difficulty, minion limit
    [InlineData(true, 0, 0, 2)]
    [InlineData(true, 2, 0, 4)]
    [InlineData(false, 2, 0, 3)]
    [InlineData(false, 0, 1, 4)]
    [InlineData(false, 0, 2, 4)]
    public void The_minion_limit_grows_with_the_players_upgrade_and_the_enemys_difficulty(bool friendly, int summonLevel, int difficulty, int limit)
    {
        using var battle = FieldBattle.Start(arrange: () =>
        {
            CampaignData.upgrades[CampaignData.U_RAREVUDA_SUMMON] = summonLevel;
            CampaignData.difficulty = difficulty;
            CampaignData.Save();
        });
        var game = battle.Game;
        var caster = BuildCaster(friendly ? game.friendlyTeam! : game.enemyTeam!);

        // No frame has run since the build, so limit, decision-making and full health must all be
        // there once the unit is built.
        Assert.Equal(limit, caster.maxMinions);
        Assert.IsType<RarevudaAi>(caster.ai);
        Assert.Equal(caster.maxHealth, caster.health);
    }

    /// <summary>
    /// Level 3 adds 6 to the 10 of level 0, and the controlled unit's factor of 2 applies to the
    /// upgraded damage: 16 becomes 32.
    /// </summary>
    [Theory]
    // level of "rarevuda_stun", the caster is its team's controlled unit, damage to each unit struck
    [InlineData(0, false, 10f)]
    [InlineData(3, false, 16f)]
    [InlineData(3, true, 32f)]
    public void A_blast_stuns_pushes_and_damages_the_first_three_enemies_in_front_within_reach(int stunLevel, bool controlled, float damage)
    {
        using var battle = FieldBattle.Start(arrange: () =>
        {
            CampaignData.upgrades[CampaignData.U_RAREVUDA_STUN] = stunLevel;
            CampaignData.Save();
        });
        var game = battle.Game;
        var caster = BuildCaster(game.friendlyTeam!);
        var enemies = FieldBattle.Build(game.enemyTeam!, Unit.Type.MINION, Unit.Type.MINION, Unit.Type.MINION, Unit.Type.MINION, Unit.Type.MINION);
        // The spawn sounds are over by then, so the blast's sound finds a free source.
        battle.RunSeconds(1);
        Place(caster, CasterX);
        caster.directionFacing = 1f;
        // Four in front within the reach of 3, one behind; all face the caster, so no blow lands from behind.
        var offsets = new[] { 2.5f, 1f, 2f, 1.5f, -1f };
        for (var i = 0; i < enemies.Count; i++)
        {
            Place(enemies[i], CasterX + offsets[i]);
            enemies[i].directionFacing = -Math.Sign(offsets[i]);
        }
        if (controlled)
        {
            // The selection is kept in the interface and in the team, so both are set, as in a
            // real selection.
            UserInterface.instance!.UnitSelected = caster;
            game.friendlyTeam!.UnitSelected = caster;
        }
        var inFront = game.enemyTeam!.units.Where(u => u.type == Unit.Type.MINION && u.transform.position.x > CasterX).ToList();
        // The blast goes by the team's unit list, not by distance, so the expected three come from
        // the same list. If it keeps the building order, those at 2.5, 1 and 2 are struck and the
        // one at 1.5 is spared, though it is nearer than two of them.
        var struck = inFront.Take(3).ToList();

        caster.StunOpponents();
        // Stun and damage are there when the call returns, as the barricade test shows; the push
        // is read from the body's velocity, so frames are run first.
        battle.Host.RunFrames(2);

        foreach (var enemy in enemies)
        {
            var hit = struck.Contains(enemy);
            Assert.Equal(hit, enemy.IsStunned());
            Assert.Equal(hit ? enemy.maxHealth - damage : enemy.maxHealth, enemy.health, 3);
            if (hit)
            {
                Assert.True(enemy.rigidbody2d!.velocity.x > 2f, "pushed away from the caster");
            }
        }
        Assert.Contains(UnitWorld.Sounds(), s => s.Group == "Stun" && s.Priority == 200 && s.Mixer == "DUCK2");
        var scorch = ActiveEffect("ExplosionGroundScorch").GetComponentInChildren<ExplosionScorch>()!;
        var middle = (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;
        // Both effects stand 4 ahead of the caster, beyond the reach of 3, with a depth equal to
        // their height like the units on the band.
        Assert.Equal(new Vector3(CasterX + 4f, middle, middle), scorch.transform.position);
        Assert.Equal(new Vector3(CasterX + 4f, middle, middle), ActiveEffect("RarevudaStun").transform.position);
    }

    [Theory]
    // the caster is its team's controlled unit, damage to the barricade
    [InlineData(false, 10f)]
    [InlineData(true, 20f)]
    public void A_blast_also_damages_a_barricade_in_front_without_counting_it_among_the_three(bool controlled, float damage)
    {
        using var battle = FieldBattle.Start();
        var game = battle.Game;
        var caster = BuildCaster(game.friendlyTeam!);
        var enemies = FieldBattle.Build(game.enemyTeam!, Unit.Type.MINION, Unit.Type.MINION, Unit.Type.MINION);
        for (var i = 0; i < enemies.Count; i++)
        {
            // The minions stand 0.5, 0.8 and 1.1 ahead and use up the limit of three. The
            // barricade at 2.9 is just within the reach of 3, so it would go undamaged if it
            // counted towards that limit.
            Place(enemies[i], CasterX + 0.5f + 0.3f * i);
            enemies[i].directionFacing = -1f;
        }
        var barricade = (Barricade)Unit.CreateUnit(Unit.Type.BARRICADE)!;
        barricade.Init(null);
        Place(barricade, CasterX + 2.9f);
        barricade.directionFacing = -1f;
        // Init was given no team, so the test enters the barricade in the game's own list for the
        // blast to find.
        game.barricades.Add(barricade);
        if (controlled)
        {
            UserInterface.instance!.UnitSelected = caster;
            game.friendlyTeam!.UnitSelected = caster;
        }

        caster.StunOpponents();

        Assert.All(enemies, enemy => Assert.True(enemy.IsStunned() && enemy.health == enemy.maxHealth - damage, "enemy struck"));
        Assert.Equal(barricade.maxHealth - damage, barricade.health, 3);
        Assert.False(barricade.IsStunned());
    }

    [Fact]
    public void A_unit_already_falling_is_stunned_and_damaged_but_not_pushed()
    {
        using var battle = FieldBattle.Start();
        var game = battle.Game;
        var caster = BuildCaster(game.friendlyTeam!);
        var enemy = FieldBattle.Build(game.enemyTeam!, Unit.Type.MINION)[0];
        Place(enemy, CasterX + 1f);
        enemy.directionFacing = -1f;
        // A long stun of its own keeps the fall clip playing; the blast's stun then cannot extend it.
        enemy.Stun(5f, true);
        // Without this check a stun that failed to fell the unit would leave the test proving
        // nothing about falling units.
        Assert.True(enemy.IsFalling());

        caster.StunOpponents();
        battle.Host.RunFrames(1);

        Assert.True(enemy.IsStunned());
        Assert.Equal(enemy.maxHealth - caster.stunDamage, enemy.health, 3);
        // Some drift is allowed for; a unit that is pushed moves faster than 2 in the blast test
        // above.
        Assert.True(Math.Abs(enemy.rigidbody2d!.velocity.x) < 0.5f, "no push");
    }

    /// <summary>
    /// The rows lie 0.01 s either side of each cooldown. The last one shows that control shortens
    /// the summon's wait only: a controlled caster still cannot blast at 5.99 s.
    /// </summary>
    [Theory]
    // cast the blast (else the summon), its team's controlled unit, seconds since the last cast, casts now
    [InlineData(false, false, 4.99f, false)]
    [InlineData(false, false, 5.01f, true)]
    [InlineData(false, true, 3.99f, false)]
    [InlineData(false, true, 4.01f, true)]
    [InlineData(true, false, 5.99f, false)]
    [InlineData(true, false, 6.01f, true)]
    [InlineData(true, true, 5.99f, false)]
    public void The_summon_comes_every_5_s_or_4_s_for_the_controlled_caster_and_the_blast_every_6_s(bool blast, bool controlled, float since, bool casts)
    {
        using var battle = FieldBattle.Start();
        var game = battle.Game;
        var caster = BuildCaster(game.friendlyTeam!);
        battle.RunSeconds(1);
        if (controlled)
        {
            UserInterface.instance!.UnitSelected = caster;
            game.friendlyTeam!.UnitSelected = caster;
        }
        var cooldown = blast ? 6f : controlled ? 4f : 5f;
        if (blast)
        {
            // Moving the last cast back in time replaces waiting out the cooldown.
            caster.lastStunCast = Time.time - since;
            // The cooldown is a share from 0, just cast, to 1, ready: 3.99 s of 4 gives 0.9975,
            // while 5.01 s of 5 is capped at 1.
            Assert.Equal(Math.Min(since / cooldown, 1f), caster.StunCooldown(), 3);
            caster.Attack();
        }
        else
        {
            caster.lastSummonCast = Time.time - since;
            Assert.Equal(Math.Min(since / cooldown, 1f), caster.SummonCooldown(), 3);
            caster.CastSummon();
        }

        // Attack and CastSummon are not asked for a result; whether a cast began is read from the
        // clip on track 0 and from IsAttacking.
        var clip = caster.skeletonAnimation!.state.GetCurrent(0)!.Animation.Name;
        Assert.Equal(casts, clip == (blast ? caster.stunAnimation : caster.summonAnimation));
        Assert.Equal(casts, caster.IsAttacking(false));
        if (casts)
        {
            // A cast that starts sets its time to now, and no time has passed since, so the share
            // is exactly 0.
            Assert.Equal(0f, blast ? caster.StunCooldown() : caster.SummonCooldown());
        }
    }

    [Theory]
    // the caster is killed during the summoning clip, before its "Hit" event
    [InlineData(false)]
    [InlineData(true)]
    public void A_summon_makes_its_minion_one_ahead_on_the_clip_event_unless_the_caster_dies_first(bool killed)
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        var caster = BuildCaster(team);
        var population = team.population;
        // Ten seconds before time zero is further back than the 5 s cooldown, so the summon is
        // ready at once.
        caster.lastSummonCast = -10f;

        caster.CastSummon();
        battle.RunSeconds(0.3f);
        if (killed)
        {
            caster.Kill(false, 1, false);
        }
        Unit? minion = null;
        // Stopping at the first frame with a minion lets its position be checked before it walks
        // off. With a killed caster the loop runs all 60 frames, long enough to catch a minion
        // made late.
        for (var frame = 0; frame < 60 && !minion; frame++)
        {
            battle.RunFrames(1);
            minion = team.units.FirstOrDefault(u => u.type == Unit.Type.MINION);
        }

        if (killed)
        {
            Assert.Null(minion);
            Assert.Empty(caster.minions);
            return;
        }
        Assert.IsType<Minion>(minion);
        Assert.Equal(new[] { minion }, caster.minions);
        Assert.Equal(caster.transform.position.x + 1f, minion.transform.position.x, 3);
        Assert.Equal(population + minion.population, team.population);
        Assert.True(ActiveEffect("SpawnMinion"));
    }

    [Fact]
    public void The_rarevuda_avatar_doubles_the_players_caster_and_makes_two_minions_a_summon()
    {
        using var battle = FieldBattle.Start();
        // The avatar is set before the casters are built, because the doubled health is expected
        // straight from the build.
        CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        TournamentData.avatar = "Rarevuda";
        var template = Unit.GetUnitData(Unit.Type.RAREVUDA)!;
        var caster = BuildCaster(battle.Game.friendlyTeam!);
        // The enemy's caster is built under the same avatar and must keep the template's health.
        var enemyCaster = BuildCaster(battle.Game.enemyTeam!);

        Assert.Equal(2f * template.maxHealth, caster.maxHealth);
        Assert.Equal(caster.maxHealth, caster.health);
        Assert.Equal(template.maxHealth, enemyCaster.maxHealth);
        // With a limit of 1, one summon still leaves two minions, so the avatar's second minion is
        // not held back by the limit.
        caster.maxMinions = 1;
        caster.lastSummonCast = -10f;
        caster.CastSummon();
        battle.RunSeconds(1.2f);
        Assert.Equal(2, caster.minions.Count);
    }

    [Fact]
    public void A_computer_caster_summons_up_to_its_limit_and_a_dead_minion_frees_its_place_at_once()
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.enemyTeam!;
        var caster = BuildCaster(team);
        Assert.Equal(3, caster.maxMinions);

        // At one summon every 5 s there is time for about four, so a count of three shows that the
        // limit held.
        battle.RunSeconds(20);
        Assert.Equal(3, caster.minions.Count);
        Assert.Equal(3, team.NumberOfUnitsOfType(Unit.Type.MINION));

        caster.minions[0].Kill(false, 1, false);
        battle.RunFrames(1);
        Assert.Equal(2, caster.minions.Count);
        // Longer than one 5 s cooldown, so the freed place can be filled whenever the last summon
        // was.
        battle.RunSeconds(6);
        Assert.Equal(3, caster.minions.Count);
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void A_computer_caster_blasts_a_sword_unit_that_comes_near()
    {
        using var battle = FieldBattle.Start();
        var game = battle.Game;
        var caster = BuildCaster(game.enemyTeam!);
        // Well inside the distance a defending caster keeps to its own castle, so it stands and fights.
        var x = game.enemyTeam!.castle.transform.position.x - 10f;
        Place(caster, x);
        // Starts the summon's cooldown afresh, which keeps that cast out of the way for 5 s.
        caster.lastSummonCast = Time.time;
        var sword = FieldBattle.Build(game.friendlyTeam!, Unit.Type.ZAZEDAZAVO)[0];
        // At 6 away the sword unit is outside the blast's reach of 3 and has to walk in after the
        // attack order.
        Place(sword, x - 6f);
        game.friendlyTeam!.Attack();

        var stunned = false;
        // Stops at the first stunned frame, since a stun that has worn off would be missed by
        // looking only at the end.
        for (var frame = 0; frame < 60 * 10 && !stunned; frame++)
        {
            battle.RunFrames(1);
            stunned = sword.IsStunned();
        }

        Assert.True(stunned, "the sword unit was never blasted");
        Assert.True(sword.health < sword.maxHealth);
        // BuildCaster left it facing right, so it has turned towards the sword unit by itself.
        Assert.Equal(-1f, caster.directionFacing);
        FieldBattle.AssertNoErrors();
    }

    [Theory]
    // kind, state, drag as a multiple of the template's running drag (else the named drag)
    [InlineData(Unit.Type.MINION, "ran just now", "running")]
    [InlineData(Unit.Type.MINION, "ran 0.5 s ago", "stopping")]
    [InlineData(Unit.Type.MINION, "ran 2 s ago", "static")]
    [InlineData(Unit.Type.MINION, "stunned", "running")]
    [InlineData(Unit.Type.MINION, "slowed, ran just now", "running")]
    [InlineData(Unit.Type.RAREVUDA, "ran just now", "running")]
    [InlineData(Unit.Type.RAREVUDA, "controlled, ran just now", "0.8 running")]
    [InlineData(Unit.Type.RAREVUDA, "falling", "0")]
    [InlineData(Unit.Type.RAREVUDA, "fallen", "4")]
    public void The_casters_kinds_take_their_drag_from_their_state_whatever_the_clip_speed(Unit.Type kind, string state, string drag)
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        var unit = FieldBattle.Build(team, kind)[0];
        battle.RunSeconds(3);
        var now = Time.time;
        // States that name no age, such as "stunned" or "falling", count as having run just now.
        unit.lastRunCommand = state.Contains("0.5 s", StringComparison.Ordinal) ? now - 0.5f
            : state.Contains("2 s", StringComparison.Ordinal) ? now - 2f : now;
        if (state.StartsWith("controlled", StringComparison.Ordinal))
        {
            team.UnitSelected = unit;
        }
        if (state == "stunned" || state.StartsWith("fall", StringComparison.Ordinal))
        {
            // A stun that makes the unit fall counts as a fall; a plain stun keeps the running drag.
            unit.Stun(5f, state != "stunned");
            if (state == "fallen")
            {
                // Early in the fall clip the drag is 0; winding the clip on to 0.9 brings the unit
                // to the part where it lies and the drag is 4.
                unit.skeletonAnimation!.state.GetCurrent(0)!.TrackTime = 0.9f;
            }
        }
        if (state.StartsWith("slowed", StringComparison.Ordinal))
        {
            unit.skeletonAnimation!.timeScale = 0.5f;
        }

        // Called directly, with no frame after the set-up, so the unit's decision-making cannot
        // change the run time or the clip first.
        unit.UpdateDrag();

        // Named drags are read from the unit itself, so the rows hold for both kinds; "0" and "4"
        // are parsed as plain numbers.
        var expected = drag switch
        {
            "running" => unit.runningDrag,
            "0.8 running" => 0.8f * unit.runningDrag,
            "stopping" => unit.stoppingDrag,
            "static" => unit.staticDrag,
            _ => float.Parse(drag, System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(expected, unit.rigidbody2d!.drag, 4);
    }

    // A caster of the team, standing at CasterX on the middle of the band.
    private static Rarevuda BuildCaster(Team team)
    {
        var caster = Assert.IsType<Rarevuda>(FieldBattle.Build(team, Unit.Type.RAREVUDA)[0]);
        Place(caster, CasterX);
        caster.directionFacing = 1f;
        return caster;
    }

    /// <summary>
    /// Takes the first active object of the pool, so it suits effects of which one is showing; a
    /// missing one fails with the effect's name.
    /// </summary>
    private static GameObject ActiveEffect(string name)
    {
        var effect = AssetCache.effects[name].pool.FirstOrDefault(e => e.activeSelf);
        Assert.True(effect, "no active " + name);
        return effect!;
    }
}
