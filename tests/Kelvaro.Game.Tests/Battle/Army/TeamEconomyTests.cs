/*
 * Checks how a team's gold, population and build queue change as units are ordered, cancelled,
 * built and lost. Ordering through QueueUnit charges gold and population up front; running the
 * clock then counts down the head of the queue until the unit joins the team, while DeQueueUnit
 * undoes an order and BuildUnit skips the queue altogether. Most tests run in the small world from
 * UnitWorld.Create, and two run a real battle through BattleFixture. Tests adjust the unit
 * templates, which Unit.GetUnitData hands out, after the world is made and before the order is
 * placed, because price and build time are settled when the order is queued.
 */
namespace Kelvaro.Tests.Battle;

public class TeamEconomyTests
{
    /// <summary>
    /// The factor applies to the enemy alone: the last row gives the player 1.5 and still charges
    /// 150. Rounding down shows in the 125 row: 125 * 1.5 = 187.5 is charged as 187, so 200 gold
    /// leaves 13. The 224 row is one short of 225 and must leave gold untouched.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 150, 150, true, 0)]
    [InlineData(false, 1f, 149, 150, false, 149)]
    [InlineData(true, 1.5f, 225, 150, true, 0)]
    [InlineData(true, 1.5f, 224, 150, false, 224)]
    [InlineData(true, 1.5f, 200, 125, true, 13)]
    [InlineData(false, 1.5f, 150, 150, true, 0)]
    public void Queuing_pays_the_price_times_the_enemys_cost_factor_rounded_down_or_refuses_without_charge(bool enemy, float costFactor, int gold, int cost, bool queued, int goldAfter)
    {
        var world = UnitWorld.Create();
        world.Game.difficultyModifers.unitCost = costFactor;
        Unit.GetUnitData(Unit.Type.MINER)!.cost = cost;
        var team = enemy ? world.Enemy : world.Friendly;
        team.gold = gold;

        team.QueueUnit(Unit.Type.MINER);

        Assert.Equal(goldAfter, team.gold);
        Assert.Equal(queued ? 1 : 0, team.buildQueue.Count);
        // The counter per kind, the queue and the population have to move together; a refusal that
        // bumped just one of them would leave the team out of step with its queue.
        Assert.Equal(queued ? 1 : 0, team.numberOfUnitsInBuildQueues[Unit.Type.MINER]);
        Assert.Equal(queued ? 1 : 0, team.population);
    }

    /// <summary>
    /// Three payments of 5 from MAX_GOLD - 15 land exactly on the cap, which is not a hold, so
    /// nothing is logged. From MAX_GOLD - 7 the first payment leaves 2 to go and the second is cut
    /// short. At int.MaxValue a plain addition would wrap to a negative number, so the amount has
    /// to stay as it is.
    /// </summary>
    [Theory]
    // gold when the statues start paying, gold after three payments of 5, whether the hold is logged
    [InlineData(Game.MAX_GOLD - 15, Game.MAX_GOLD, false)]
    [InlineData(Game.MAX_GOLD - 7, Game.MAX_GOLD, true)]
    [InlineData(int.MaxValue, int.MaxValue, true)]
    public void Income_stops_at_the_most_gold_a_team_holds_and_never_wraps(int gold, int goldAfter, bool logged)
    {
        using var battle = BattleFixture.Start(FieldBattle.Level);
        var game = battle.Game;
        game.friendlyTeam!.gold = gold;
        game.enemyTeam!.gold = gold;
        battle.PressScrollButton();

        // Payments fall just after 5, 10 and 15 seconds, so 16 seconds takes in three of them and
        // stops well before a fourth.
        battle.RunSeconds(16f);

        Assert.Equal((goldAfter, goldAfter), (game.friendlyTeam.gold, game.enemyTeam.gold));
        var holds = Debug.Entries.Where(entry => entry.Level == LogLevel.Warning && entry.Message.Contains("gold is held at", StringComparison.Ordinal)).ToList();
        // Two entries means one per team, not one per payment: in the MAX_GOLD - 7 row both the
        // second and the third payment are held, yet each team warns once.
        Assert.Equal(logged ? 2 : 0, holds.Count);
        Assert.Equal(logged, holds.Any(entry => entry.Message == $"The friendly team's gold is held at {goldAfter}"));
    }

    [Fact]
    public void A_template_with_negative_population_takes_no_places_and_gives_none_back()
    {
        var world = UnitWorld.Create();
        var team = world.Friendly;
        // A negative size has to count as zero at every step. Taken literally, queuing would bring
        // the population to -3, and cancelling or removing would add 3 places that were never
        // taken.
        Unit.GetUnitData(Unit.Type.MINER)!.population = -3;
        team.gold = 5000;

        team.QueueUnit(Unit.Type.MINER);
        Assert.Equal(0, team.population);
        team.DeQueueUnit(Unit.Type.MINER);
        Assert.Equal((0, 5000), (team.population, team.gold));
        // The second argument makes the direct build take population, so this covers the path
        // around the queue as well as the removal that follows.
        var unit = team.BuildUnit(Unit.Type.MINER, true)!;
        team.RemoveUnit(unit);

        Assert.Equal(0, team.population);
    }

    /// <summary>
    /// With 3 places per unit, 37 + 3 = 40 just fits, while 38 + 3 = 41 is refused and changes
    /// nothing. The check must look at the population after the order, not before it, since 38
    /// alone is still under the limit.
    /// </summary>
    [Theory]
    [InlineData(37, true, 40)]
    [InlineData(38, false, 38)]
    public void Queuing_may_fill_the_population_to_the_limit_but_not_past_it(int population, bool queued, int populationAfter)
    {
        var world = UnitWorld.Create();
        var team = world.Friendly;
        Unit.GetUnitData(Unit.Type.RAREVUDA)!.population = 3;
        team.gold = 5000;
        team.population = population;

        team.QueueUnit(Unit.Type.RAREVUDA);

        Assert.Equal(populationAfter, team.population);
        Assert.Equal(queued, team.buildQueue.Count == 1);
        Assert.Equal(queued ? 5000 - Unit.GetUnitData(Unit.Type.RAREVUDA)!.cost : 5000, team.gold);
        // Landing exactly on the limit is enough to unlock the achievement, and the order does it
        // at once, before the unit is built.
        Assert.Equal(queued, AchievementsData.IsUnlocked(AchievementsData.AchievementType.MAX_POPULATION));
    }

    /// <summary>
    /// The third row fails on both gold and population and still sounds one error, so the refusals
    /// must not each play their own. The fourth row is an accepted order, and the last is an enemy
    /// refusal, which stays silent.
    /// </summary>
    [Theory]
    [InlineData(false, 99, 0, 1)]
    [InlineData(false, 5000, 40, 1)]
    [InlineData(false, 99, 40, 1)]
    [InlineData(false, 5000, 0, 0)]
    [InlineData(true, 99, 40, 0)]
    public void Only_the_players_refusals_sound_and_each_sounds_the_error_once(bool enemy, int gold, int population, int errors)
    {
        var world = UnitWorld.Create();
        var team = enemy ? world.Enemy : world.Friendly;
        team.gold = gold;
        team.population = population;
        // The first request of the run makes the sound manager, which starts on the next frame.
        SoundManager.PlayRandomSound("Spawn", Vector3.zero);
        world.RunFrames(2);
        // Sounds accumulate in one list, so the count taken here lets the check below skip the
        // warm-up sound and look just at what the order caused.
        var heard = UnitWorld.Sounds().Count;

        team.QueueUnit(Unit.Type.MINER);

        var played = UnitWorld.Sounds().Skip(heard).Where(sound => sound.Group == "Error").ToList();
        Assert.Equal(errors, played.Count);
        Assert.All(played, sound => Assert.Equal((0.25f, 0, "UI"), (sound.Volume, sound.Priority, sound.Mixer)));
    }

    /// <summary>
    /// The factors multiply: a fast skin gives 0.5, and in the tournament the matching avatar gives
    /// 0.8 for the sword kind and 0.5 for the giant. So 0.5 * 0.8 = 0.4 and 0.5 * 0.5 = 0.25. An
    /// avatar of another kind, or a matching one outside the tournament, changes nothing, and the
    /// enemy gets neither cut.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.ZAZEDAZAVO, false, false, false, "Zazedazavo", 1f)]
    [InlineData(Unit.Type.ZAZEDAZAVO, false, true, false, "Zazedazavo", 0.5f)]
    [InlineData(Unit.Type.ZAZEDAZAVO, false, true, true, "Zazedazavo", 0.4f)]
    [InlineData(Unit.Type.GIANT, false, false, true, "Giant", 0.5f)]
    [InlineData(Unit.Type.GIANT, false, true, true, "Giant", 0.25f)]
    [InlineData(Unit.Type.GIANT, false, false, true, "Zazedazavo", 1f)]
    [InlineData(Unit.Type.GIANT, true, true, true, "Giant", 1f)]
    public void The_players_build_time_is_halved_by_a_fast_skin_and_cut_by_the_kinds_own_avatar_in_the_tournament(Unit.Type kind, bool enemy, bool fastSkin, bool tournament, string avatar, float factor)
    {
        var world = UnitWorld.Create();
        // The save slot is what puts the run in the tournament. The avatar is set in every row, so
        // the second row proves it is ignored in an ordinary slot.
        if (tournament)
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        }
        TournamentData.avatar = avatar;
        Unit.GetUnitData(kind)!.currentSkin = new Skin { name = "fast", hasIncreasedBuildSpeed = fastSkin };
        var team = enemy ? world.Enemy : world.Friendly;
        team.gold = 5000;

        team.QueueUnit(kind);

        var entry = Assert.Single(team.buildQueue);
        var buildTime = Unit.GetUnitData(kind)!.buildTime * factor;
        Assert.Equal(buildTime, entry.buildTime, 4);
        // No time has run since the order, so the remaining time must start at the already
        // shortened build time rather than the template's.
        Assert.Equal(buildTime, entry.timeRemaining, 4);
    }

    [Fact]
    public void Cancelling_a_kind_takes_back_its_last_queued_entry_with_a_full_refund()
    {
        var world = UnitWorld.Create();
        var team = world.Friendly;
        team.gold = 1000;
        team.QueueUnit(Unit.Type.ZAZEDAZAVO);
        team.QueueUnit(Unit.Type.ZAZEDAZAVO);
        team.QueueUnit(Unit.Type.ARCHER);
        var sword = Unit.GetUnitData(Unit.Type.ZAZEDAZAVO)!;
        var paid = team.gold;
        // Half the build time puts progress on the head, which makes it possible to tell
        // afterwards which of the two swords was cancelled.
        world.RunSeconds(sword.buildTime / 2f);

        team.DeQueueUnit(Unit.Type.ZAZEDAZAVO);

        Assert.Equal(paid + sword.cost, team.gold);
        // Three orders of one place each, less the cancelled one.
        Assert.Equal(2, team.population);
        Assert.Equal(new[] { Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER }, team.buildQueue.Select(entry => entry.type));
        Assert.Equal(1, team.numberOfUnitsInBuildQueues[Unit.Type.ZAZEDAZAVO]);
        // The head kept its progress: it was the later sword that went.
        world.RunSeconds(sword.buildTime / 2f + 0.1f);
        Assert.Single(team.units, unit => unit.type == Unit.Type.ZAZEDAZAVO);
    }

    [Fact]
    public void Cancelling_the_unit_being_built_refunds_it_whole_and_nothing_is_built()
    {
        var world = UnitWorld.Create();
        var team = world.Friendly;
        team.QueueUnit(Unit.Type.MINER);
        world.RunSeconds(3f);

        team.DeQueueUnit(Unit.Type.MINER);
        // The second cancel finds nothing of this kind in the queue and must do nothing; otherwise
        // gold would rise above the starting amount and population would drop below zero.
        team.DeQueueUnit(Unit.Type.MINER);

        Assert.Equal(Game.STARTING_GOLD, team.gold);
        Assert.Equal(0, team.population);
        Assert.Empty(team.buildQueue);
        // Longer than the miner's six seconds or so of build time, so an entry that was still
        // counting down would have shown up by now.
        world.RunSeconds(10f);
        Assert.Empty(team.units);
    }

    /// <summary>
    /// Each row brackets the moment of completion. The miner takes about 6 seconds; with instant
    /// build 6 / 5 = 1.2, which lies between 1.1 and 1.3. On a debug level the unit is there within
    /// 0.03 seconds, about two frames.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5.9f, 6.1f)]
    [InlineData(true, false, 1.1f, 1.3f)]
    [InlineData(false, true, 0f, 0.03f)]
    public void The_head_of_the_queue_is_built_after_its_build_time_five_times_faster_with_instant_build_at_once_on_a_debug_level(bool instantBuild, bool debugLevel, float notYet, float built)
    {
        var world = UnitWorld.Create();
        var levelObject = new GameObject("Level");
        // The object is switched off before the component is added so that Awake does not run; the
        // level only has to carry the two flags.
        levelObject.SetActive(false);
        Level.instance = levelObject.AddComponent<Level>();
        Level.instance.hasInstantBuild = instantBuild;
        Level.instance.isDebugLevel = debugLevel;
        var team = world.Friendly;
        team.QueueUnit(Unit.Type.MINER);

        world.RunSeconds(notYet);
        Assert.Empty(team.units);
        world.RunSeconds(built - notYet);
        Assert.Single(team.units);
        Assert.Empty(team.buildQueue);
        Assert.Equal(0, team.numberOfUnitsInBuildQueues[Unit.Type.MINER]);
    }

    /// <summary>
    /// The side is 1 for the player and -1 for the enemy, and multiplying x offsets by it lets the
    /// same checks serve both directions of advance.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_finished_unit_appears_behind_its_castle_numbered_and_sent_to_its_formation_place(int side)
    {
        var world = UnitWorld.Create(seed: 5);
        var team = side == 1 ? world.Friendly : world.Enemy;
        // A starting number other than zero shows that ids come from the game's running counter:
        // the two units take 7 and 8 and leave it at 9.
        world.Game.unitId = 7;
        team.QueueUnit(Unit.Type.MINER);
        team.QueueUnit(Unit.Type.MINER);
        // Where each unit stands on the frame it appears: at most one physics step from its spawn point.
        var spawns = new Dictionary<Unit, Vector2>();
        // The queue builds one unit at a time, so two miners need about 12 seconds; 13 seconds of
        // frames is the upper bound, and the loop ends as soon as both have been seen.
        for (var frame = 0; frame < 60 * 13 && spawns.Count < 2; frame++)
        {
            world.RunFrames(1);
            foreach (var unit in team.units)
            {
                // TryAdd keeps the first position recorded for a unit, so later frames of walking
                // do not overwrite the spawn point.
                spawns.TryAdd(unit, new Vector2(unit.transform.position.x, unit.transform.position.y));
            }
        }

        Assert.Equal(2, team.units.Count);
        var anchor = new Vector2(team.castle.transform.position.x - 0.5f * side, UnitWorld.MidBand);
        foreach (var unit in team.units)
        {
            Assert.True(Vector2.Distance(spawns[unit], anchor) <= 2.05f, $"spawned at {spawns[unit]}, anchor {anchor}");
            // The layout that follows every build replaces the first waypoint (3 ahead) by the defence line.
            Assert.InRange((unit.ai!.waypoint.x - team.GetDefendPositionX()) * side, -1f, 1f);
            Assert.True(unit.gameObject.activeSelf);
            Assert.Same(team, unit.team);
            Assert.Equal(unit.maxHealth, unit.health);
        }
        Assert.Equal(new[] { 7, 8 }, team.units.Select(unit => unit.id).OrderBy(id => id));
        Assert.Contains(team.units, unit => unit.gameObject.name == "Miner(7)");
        Assert.Equal(9, world.Game.unitId);
        Assert.Equal(2, team.population);
        // Miners take up population but do not count as military.
        Assert.Equal(0, team.militaryPopulation);
        Assert.Equal(2, team.formations[Formation.Group.MINERS].units.Count);
    }

    [Fact]
    public void Population_is_taken_when_queued_or_by_a_direct_build_and_given_back_on_removal()
    {
        var world = UnitWorld.Create();
        var team = world.Friendly;
        team.gold = 5000;
        team.QueueUnit(Unit.Type.ZAZEDAZAVO);
        Assert.Equal(1, team.population);
        world.RunSeconds(6.1f);
        var queued = Assert.Single(team.units);
        // Still 1: the place was taken when the unit was queued, and finishing it must not take a
        // second one.
        Assert.Equal(1, team.population);
        Assert.Equal(1, team.militaryPopulation);

        // A summon is housed even over the limit; a direct build without population still counts as military.
        team.population = Game.POPULATION_LIMIT;
        var summoned = team.BuildUnit(Unit.Type.MINION, true)!;
        var reinforcement = team.BuildUnit(Unit.Type.ZAZEDAZAVO, false)!;
        // Only the summon adds a place here, as the reinforcement was built without population.
        // The military count includes both, along with the queued sword, which makes 3.
        Assert.Equal(Game.POPULATION_LIMIT + 1, team.population);
        Assert.Equal(3, team.militaryPopulation);

        queued.Kill(false, 1, false);
        summoned.RemoveWithoutKilling();
        reinforcement.Kill(false, -1, false);
        // Each of the three removals gives back one place, killed or not: limit + 1 - 3 = limit -
        // 2. RemoveWithoutKilling also counts toward the units lost.
        Assert.Equal(Game.POPULATION_LIMIT - 2, team.population);
        Assert.Equal(0, team.militaryPopulation);
        Assert.Equal(3, team.unitsLost);
        Assert.Empty(team.units);
        Assert.All(team.formations.Values, formation => Assert.Empty(formation.units));
    }

    /// <summary>
    /// Overrides run in list order and replace rather than multiply, so the last sword entry wins
    /// with 3 and 0.5, not 2 * 3 = 6. That entry names no weapon, so club2 from the first one
    /// stays. The archer entry must not touch a sword unit.
    /// </summary>
    [Fact]
    public void The_enemy_applies_the_levels_overrides_after_readying_and_the_player_keeps_plain_multipliers()
    {
        var world = UnitWorld.Create();
        world.Enemy.teamVariables.customUnits = new[]
        {
            new Level.UnitOverrides { unit = Unit.Type.ZAZEDAZAVO, slot_weapon = "upgrades/club2", healthMultiplier = 2f, damageMultiplier = 1.5f },
            new Level.UnitOverrides { unit = Unit.Type.ARCHER, healthMultiplier = 9f, damageMultiplier = 9f },
            new Level.UnitOverrides { unit = Unit.Type.ZAZEDAZAVO, healthMultiplier = 3f, damageMultiplier = 0.5f },
        };

        var enemy = world.Enemy.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        Assert.Equal(3f, enemy.healthMutliplier);
        Assert.Equal(0.5f, enemy.damageMultiplier);
        Assert.Equal("upgrades/club2", enemy.skeletonAnimation!.skeleton.GetAttachment("weapon"));

        // The same instance back on the player's side sheds them.
        enemy.RemoveWithoutKilling();
        var friendly = world.Friendly.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        // Getting the same instance back from the pool is what gives the next checks their
        // meaning: a fresh unit would have plain multipliers and the basic weapon anyway.
        Assert.Same(enemy, friendly);
        Assert.Equal(1f, friendly.healthMutliplier);
        Assert.Equal(1f, friendly.damageMultiplier);
        Assert.Equal("upgrades/club0", friendly.skeletonAnimation!.skeleton.GetAttachment("weapon"));
    }

    [Fact]
    public void The_eighth_living_miner_unlocks_its_achievement_and_the_army_position_ignores_miners()
    {
        var world = UnitWorld.Create();
        var team = world.Friendly;
        for (var i = 0; i < 7; i++)
        {
            team.BuildUnit(Unit.Type.MINER, true);
        }
        Assert.False(AchievementsData.IsUnlocked(AchievementsData.AchievementType.EIGHT_MINERS));
        team.BuildUnit(Unit.Type.MINER, true);
        Assert.True(AchievementsData.IsUnlocked(AchievementsData.AchievementType.EIGHT_MINERS));
        Assert.False(world.Enemy.BuildUnit(Unit.Type.MINER, true) == null);

        world.RunFrames(2);
        // With only miners alive there is no military unit to average, and the position falls back
        // to the team's wall.
        Assert.Equal(team.wall.transform.position.x, team.AverageMilitaryPositionX);
        var sword = team.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        // Stood on its formation place, the sword unit has nowhere to walk while the average is read.
        var place = sword.ai!.waypoint;
        sword.transform.position = new Vector3(place.x, place.y, 0f);
        world.RunFrames(2);
        Assert.Equal(place.x, team.AverageMilitaryPositionX, 3);
        // The miners were built before the sword, so this holds only if the team keeps its list
        // ordered by the numeric value of the kind rather than by build order.
        Assert.Equal(team.units.OrderBy(unit => (int)unit.type).Select(unit => unit.type), team.units.Select(unit => unit.type));
    }

    [Fact]
    public void In_the_battle_the_starting_units_appear_behind_each_castle_and_queued_units_follow_from_the_pools()
    {
        using var battle = BattleFixture.Start();
        battle.PressScrollButton();
        battle.RunFrames(2);
        var game = battle.Game;
        foreach (var team in new[] { game.friendlyTeam!, game.enemyTeam! })
        {
            var anchor = new Vector2(team.castle.transform.position.x - 0.5f * team.direction, UnitWorld.MidBand);
            // The statue is listed among the team's units but does not spawn at the castle, so it
            // is left out of the distance check.
            var units = team.units.Where(unit => unit.type != Unit.Type.STATUE).ToList();
            Assert.NotEmpty(units);
            // Spawned within 2 of a point half a unit behind the castle; two frames of walking add little.
            Assert.All(units, unit => Assert.True(Vector2.Distance(new Vector2(unit.transform.position.x, unit.transform.position.y), anchor) <= 2.1f));
            Assert.All(units, unit => Assert.Contains(unit.gameObject, AssetCache.units[unit.prefabType].pool));
        }

        var friendly = game.friendlyTeam!;
        var before = friendly.units.Count;
        var gold = friendly.gold;
        friendly.QueueUnit(Unit.Type.MINER);
        Assert.True(friendly.gold < gold);
        // The build time plus one second, at 60 frames a second, leaves a margin for the frame on
        // which the unit appears.
        battle.RunFrames(60 * (Unit.GetUnitData(Unit.Type.MINER)!.buildTime + 1));
        Assert.Equal(before + 1, friendly.units.Count);
    }
}
