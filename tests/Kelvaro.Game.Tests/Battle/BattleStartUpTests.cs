/*
 * Follows a battle from scene load to its first seconds: level choice, statues, walls and teams,
 * the opening scroll, starting units and the special modes. `BattleFixture.Start` runs `arrange`
 * ahead of the battle, which is where tests set static state such as `CampaignData` or
 * `Game.personalityToLoad`, and then returns with the level built. A battle on the campaign slot
 * waits there with time stopped until `PressScrollButton`; on the tournament slot it goes on by
 * itself. Results are read from the `Game` and `Level` objects and from the log in `Debug`.
 */
namespace Kelvaro.Tests.Battle;


public class BattleStartUpTests
{
    [Fact]
    public void The_default_battle_loads_Level1_and_waits_on_the_scroll_with_time_stopped()
    {
        using var battle = BattleFixture.Start("Level1");
        // Read after the fixture's own start-up frames, so that the comparison below covers just
        // the frames run here.
        var timeAtStartUp = Time.time;
        battle.RunFrames(120);

        Assert.True(Debug.Contains("Load level: Level1"));
        Assert.Equal("Level1", battle.Level.name);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(battle.Game.hud!.startOfGameScroll!.gameObject.activeSelf);
        Assert.False(battle.Game.hasStarted);
        Assert.False(Debug.Contains("Build starting units"));
        // No scaled time has passed in two seconds of frames.
        Assert.Equal(timeAtStartUp, Time.time);
        // Every template the start-up asks for is there.
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level != LogLevel.Info);
    }

    /// <summary>
    /// Each side must hold the very objects the level built, so identity is compared, not equality.
    /// Had the teams been made first, there would have been no statues, walls or records to take.
    /// </summary>
    [Fact]
    public void The_level_is_built_before_the_teams_which_take_its_statues_walls_and_records()
    {
        using var battle = BattleFixture.Start();
        var game = battle.Game;
        var friendly = game.friendlyTeam!;
        var enemy = game.enemyTeam!;

        Assert.True(game.friendlyStatue);
        Assert.True(game.enemyStatue);
        Assert.Same(game.friendlyStatue, friendly.statue);
        Assert.Same(game.enemyStatue, enemy.statue);
        Assert.Same(game.friendlyWall, friendly.wall);
        Assert.Same(game.enemyWall, enemy.wall);
        Assert.Same(game.screenEdgeLeft, friendly.castle);
        Assert.Same(game.screenEdgeRight, enemy.castle);
        Assert.Equal(1, friendly.direction);
        Assert.Equal(-1, enemy.direction);
        Assert.Same(battle.Level.friendlyTeam, friendly.teamVariables);
        Assert.Same(battle.Level.enemyTeam, enemy.teamVariables);
        Assert.Same(enemy, friendly.enemyTeam);
        Assert.Same(friendly, enemy.enemyTeam);
    }

    [Fact]
    public void The_commander_takes_the_enemy_into_attack_with_both_sides_at_their_starting_gold()
    {
        using var battle = BattleFixture.Start();
        var level = battle.Level;

        // The level gives a commander to the enemy alone; the friendly side is left to the player.
        Assert.NotNull(level.enemyAi);
        Assert.Same(battle.Game.enemyTeam, level.enemyAi.team);
        Assert.Null(level.friendlyAi);
        Assert.Equal(Team.Stance.ATTACK, battle.Game.enemyTeam!.stance);
        Assert.Equal(level.friendlyTeam.startingGold, battle.Game.friendlyTeam!.gold);
        Assert.Equal(level.enemyTeam.startingGold, battle.Game.enemyTeam.gold);
        // Guards the two lines above: if the level's gold equalled the built-in default, they
        // would pass even with the level's value ignored.
        Assert.NotEqual(Game.STARTING_GOLD, level.enemyTeam.startingGold);
    }

    [Fact]
    public void Statues_and_walls_stand_inside_the_screen_edges_with_the_right_hand_ones_mirrored()
    {
        using var battle = BattleFixture.Start();
        var game = battle.Game;
        // The left edge's inner face is the right side of its box, and the right edge's is the
        // left side of its box.
        var left = game.screenEdgeLeft!.GetComponent<BoxCollider2D>()!.bounds.max.x;
        var right = game.screenEdgeRight!.GetComponent<BoxCollider2D>()!.bounds.min.x;
        var middle = (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;

        // The inner faces of the edges meet the ends of the foreground.
        Assert.Equal(battle.Level.foregroundBounds.min.x, left, 4);
        Assert.Equal(battle.Level.foregroundBounds.max.x, right, 4);

        // Distances run inwards from those faces, 7 for statues and 1.7 for walls, so they are
        // added on the left and subtracted on the right. A wall therefore stands behind its
        // statue, at depth -1 instead of 0.
        AssertAt(game.friendlyStatue!.gameObject, left + 7f, middle, 0f);
        AssertAt(game.enemyStatue!.gameObject, right - 7f, middle, 0f);
        AssertAt(game.friendlyWall!, left + 1.7f, middle, -1f);
        AssertAt(game.enemyWall!, right - 1.7f, middle, -1f);
        // Mirroring is done with a negative x scale, so the sign is what matters here, not the
        // size.
        Assert.True(game.friendlyStatue.transform.localScale.x > 0f);
        Assert.True(game.enemyStatue.transform.localScale.x < 0f);
        Assert.True(game.friendlyWall!.transform.localScale.x > 0f);
        Assert.True(game.enemyWall!.transform.localScale.x < 0f);

        // Health and its maximum are both compared with the record, because a statue given just
        // one of them would not start at full health.
        Assert.Equal(battle.Level.friendlyTeam.statueHealth, game.friendlyStatue.health);
        Assert.Equal(battle.Level.friendlyTeam.statueHealth, game.friendlyStatue.maxHealth);
        Assert.Equal(battle.Level.enemyTeam.statueHealth, game.enemyStatue.health);
        Assert.Equal(battle.Level.enemyTeam.statueHealth, game.enemyStatue.maxHealth);
    }

    /// <summary>
    /// The stars belong to `Game` but are hidden by the input's start, so they must already exist
    /// when it runs.
    /// </summary>
    [Fact]
    public void The_input_starts_after_the_controller_and_hides_both_selection_stars()
    {
        using var battle = BattleFixture.Start();

        Assert.True(UserInterface.instance);
        Assert.True(battle.Game.star);
        Assert.True(battle.Game.enemyStar);
        Assert.False(battle.Game.star!.activeSelf);
        Assert.False(battle.Game.enemyStar!.activeSelf);
    }

    [Fact]
    public void Closing_the_scroll_lets_time_run_and_starts_the_battle_once()
    {
        using var battle = BattleFixture.Start();
        // A second's worth of waiting first, to show that the battle does not begin before the
        // button is pressed.
        battle.RunFrames(60);

        battle.PressScrollButton();
        battle.RunSeconds(1f);

        Assert.False(battle.Game.hud!.startOfGameScroll!.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(battle.Game.hasStarted);
        // The log line is counted, since `hasStarted` would look the same after a second start.
        Assert.Single(Debug.Entries, entry => entry.Message == "Build starting units");
        // One second was run; the limit of 0.9 leaves room for the frame in which the scroll
        // closes.
        Assert.True(Time.timeSinceLevelLoad > 0.9f);
    }

    [Fact]
    public void A_tournament_slot_battle_skips_the_scroll_and_starts_on_its_own_with_no_scene_loader()
    {
        // The slot is set ahead of the scene, because start-up decides from it whether to show the
        // scroll. No button is pressed in this test.
        using var battle = BattleFixture.Start(arrange: () => CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT), frames: 2);
        battle.RunFrames(3);

        Assert.False(battle.Game.hud!.startOfGameScroll!.gameObject.activeSelf);
        Assert.True(battle.Game.hasStarted);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Difficulty 2 grants one extra miner. On the plain level the enemy's two miners become three,
    /// while difficulty 0 leaves two. The defence level at difficulty 2 gets none, so its list
    /// stays at the level's own three units.
    /// </summary>
    [Theory]
    [InlineData(BattleFixture.PlainLevel, 2, new[] { Unit.Type.MINER, Unit.Type.MINER, Unit.Type.MINER })]
    [InlineData("Test/Defence", 2, new[] { Unit.Type.MINER, Unit.Type.MINER, Unit.Type.ZAZEDAZAVO })]
    [InlineData(BattleFixture.PlainLevel, 0, new[] { Unit.Type.MINER, Unit.Type.MINER })]
    public void The_battle_builds_the_friendly_starting_units_then_the_enemys_then_on_a_standard_level_its_extra_miners(string level, int difficulty, Unit.Type[] enemyBuilt)
    {
        using var battle = BattleFixture.Start(level, arrange: () => CampaignData.difficulty = difficulty);
        battle.PressScrollButton();
        battle.RunFrames(2);
        var game = battle.Game;

        // Unit numbers run in build order.
        var friendly = game.friendlyTeam!.units.Where(unit => unit.type != Unit.Type.STATUE).OrderBy(unit => unit.id).ToList();
        var enemy = game.enemyTeam!.units.Where(unit => unit.type != Unit.Type.STATUE).OrderBy(unit => unit.id).ToList();
        Assert.Equal(battle.Level.friendlyTeam.startingUnits, friendly.Select(unit => unit.type));
        Assert.Equal(enemyBuilt, enemy.Select(unit => unit.type));
        // The highest friendly number lies below the lowest enemy one, so the whole friendly side
        // was built first.
        Assert.True(friendly.Max(unit => unit.id) < enemy.Min(unit => unit.id));
    }

    [Fact]
    public void A_tournament_round_whose_level_no_template_has_is_not_played_and_leads_back_to_the_ladder()
    {
        using var battle = BattleFixture.Start("Tournament/NoSuchLevel", arrange: () => CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT));
        // Leaves time for the change to the ladder scene.
        battle.RunSeconds(2);

        // A campaign level won on the tournament slot would count as finishing the campaign.
        Assert.False(Debug.Contains("Load level: Level1"));
        // The requested name stays as it was. On other slots a missing level is replaced by
        // "Level1", here too.
        Assert.Equal("Tournament/NoSuchLevel", Game.levelToLoad);
        Assert.True(Debug.Contains("No level template \"Levels/Tournament/NoSuchLevel\" for the tournament round: it is not played"));
        Assert.Equal("Tournament", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_level_name_no_template_has_falls_back_to_Level1_with_a_log_line()
    {
        using var battle = BattleFixture.Start("NoSuchLevel");

        Assert.True(Debug.Contains("No level template \"Levels/NoSuchLevel\": loading Level1"));
        Assert.True(Debug.Contains("Load level: Level1"));
        // The fallback also rewrites the static name, so later readers see the level that is
        // really being played.
        Assert.Equal("Level1", Game.levelToLoad);
        Assert.Equal("Level1", battle.Level.name);
        Assert.NotNull(battle.Game.enemyTeam);
    }

    [Fact]
    public void A_defence_level_removes_the_enemy_statue_and_still_sends_the_enemy_to_attack()
    {
        using var battle = BattleFixture.Start("Test/Defence");
        var enemy = battle.Game.enemyTeam!;

        // A destroyed object converts to false, so this holds whether the reference was cleared or
        // its object destroyed.
        Assert.False(battle.Game.enemyStatue);
        Assert.False(enemy.statue);
        // The statue must leave the unit list as well, or code that walks the units would still
        // meet it.
        Assert.DoesNotContain(enemy.units, unit => unit is Statue);
        Assert.Equal(Team.Stance.ATTACK, enemy.stance);
        Assert.Equal(battle.Level.enemyTeam.startingGold, enemy.gold);
        Assert.True(battle.Game.friendlyStatue);
        Assert.Null(battle.Level.friendlyAi);
    }

    [Fact]
    public void A_last_man_standing_level_hides_both_statues()
    {
        using var battle = BattleFixture.Start("Test/LastManStanding");

        // The statues are switched off but still exist, unlike the enemy statue of a defence
        // level, so references to them stay valid.
        Assert.False(battle.Game.friendlyStatue!.gameObject.activeSelf);
        Assert.False(battle.Game.enemyStatue!.gameObject.activeSelf);
    }

    [Fact]
    public void The_battle_takes_the_active_difficultys_modifiers()
    {
        // The difficulty is set before the start because the modifiers are picked while the battle
        // is set up.
        using var battle = BattleFixture.Start(arrange: () => CampaignData.difficulty = 2);
        var modifiers = battle.Game.difficultyModifers;

        Assert.Equal(1.3f, modifiers.health);
        Assert.Equal(1.25f, modifiers.damage);
        Assert.Equal(0.9f, modifiers.unitCost);
        Assert.Equal(1, modifiers.extraMiners);
    }

    [Fact]
    public void A_finished_campaign_offers_all_six_kinds_whatever_the_level_lists()
    {
        using var battle = BattleFixture.Start(arrange: () =>
        {
            CampaignData.isCampaignFinished = true;
            CampaignData.Save();
        });

        // Compares sequences, so the order of the six kinds is checked along with their presence.
        Assert.Equal(
            new[] { Unit.Type.MINER, Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.RIDIZOZA, Unit.Type.RAREVUDA, Unit.Type.GIANT },
            battle.Level.friendlyTeam.unitTypes);
    }

    [Theory]
    [InlineData(BattleFixture.PlainLevel, "Play Classic")]
    [InlineData("Test/Tournament", "Play Tournament")]
    public void The_mode_is_reported_and_the_forced_ad_decided_once_at_start_up(string level, string expectedEvent)
    {
        var analytics = new RecordingAnalytics();
        // The recorder replaces the analytics service before start-up, as the mode is reported
        // during it.
        using var battle = BattleFixture.Start(level, arrange: () => KelvaroAnalytics.Service = analytics);

        // Comparing the whole list also fails on a repeated or an additional event.
        Assert.Equal(new[] { expectedEvent }, analytics.Events);
        // The battle scene's forced-ad object only logs its decision (a fresh slot is on level 1).
        Assert.Single(Debug.Entries, entry => entry.Message == "Try to show ad");
        Assert.True(Debug.Contains("Campaign determine should show: False 1"));
    }

    [Theory]
    [InlineData(true, "OpponentStatue")]
    [InlineData(false, "EnemyStatue")]
    public void A_tournament_level_takes_the_enemy_statue_from_the_opponent_when_one_is_set(bool withOpponent, string expectedStatue)
    {
        using var battle = BattleFixture.Start("Test/Tournament", arrange: () =>
        {
            if (withOpponent)
            {
                // Without this the level's own enemy statue is used. The friendly statue is the
                // same in both cases.
                Game.personalityToLoad = Resources.Load<Personality>("Personalities/TestOpponent");
            }
        });

        // Compares the beginning of the name, which leaves room for a suffix on the instantiated
        // copy.
        Assert.StartsWith(expectedStatue, battle.Game.enemyStatue!.name);
        Assert.StartsWith("PlayerStatue", battle.Game.friendlyStatue!.name);
    }

    [Fact]
    public void A_tournament_opponent_joins_the_level_before_the_battle_begins_and_brings_its_army_into_the_enemys_record()
    {
        // Filled inside `arrange` and kept out here, so that the level's opponent can be compared
        // with the template afterwards.
        var template = (Personality?)null;
        using var battle = BattleFixture.Start("Test/Tournament", arrange: () =>
        {
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            template = Resources.Load<Personality>("Personalities/TestOpponent");
            Game.personalityToLoad = template;
        });
        battle.RunFrames(3);
        var level = battle.Level;
        var record = level.enemyTeam;

        Assert.True(battle.Game.hasStarted);
        Assert.True(level.personality);
        // The level works on a copy, so changes made during the battle do not reach the loaded
        // template.
        Assert.NotSame(template, level.personality);
        Assert.Equal(Personality.Type.GAMER, level.personality!.type);
        // The request is cleared once taken, otherwise the next battle would meet the same
        // opponent again.
        Assert.False(Game.personalityToLoad);
        // Lists of units are appended to the level's; overrides, targets and the threshold are taken over.
        Assert.Equal(new[] { Unit.Type.MINER, Unit.Type.MINER, Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER }, record.startingUnits);
        // The group at 150 comes before the one at 40: lists are joined in order and not sorted by
        // time.
        Assert.Equal(new[] { 150f, 40f }, record.spawnGroups.Select(group => group.time));
        Assert.Equal(new[] { Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.MINER }, level.desperationSpawnGroup.units);
        Assert.Equal(0, record.aiAttackMilitaryPopulationTarget);
        // Read through the lookup by unit type, so the merged targets are tested the way callers
        // get them.
        Assert.Equal(6, Level.GetTeamAiBuildTargetForUnit(battle.Game.enemyTeam!, Unit.Type.ARCHER));
        Assert.Equal(3, Level.GetTeamAiBuildTargetForUnit(battle.Game.enemyTeam!, Unit.Type.ZAZEDAZAVO));
        // The battle began after the merge: the opponent's archer is on the field with its overrides.
        var archer = Assert.Single(battle.Game.enemyTeam!.units, unit => unit.type == Unit.Type.ARCHER);
        // The multipliers sit on the unit itself, which shows that the overrides were in place
        // when it was built.
        Assert.Equal(1.5f, archer.healthMutliplier);
        Assert.Equal(1.25f, archer.damageMultiplier);
    }

    [Fact]
    public void The_publisher_bookkeeping_counts_each_battle_and_sends_the_first_battle_record_once()
    {
        using var battle = BattleFixture.Start();

        // These hold right after start-up, with the scroll still open, so the bookkeeping does not
        // wait for the fighting to begin.
        Assert.True(RecordData.isenterbattle);
        Assert.Equal(1, QvCallback.DoGameTimes);
        Assert.Equal(-1, battle.Game.curgroupserialid);
    }

    /// <summary>
    /// Compares to four decimals, because the expected positions are float sums that need not match
    /// to the last bit.
    /// </summary>
    private static void AssertAt(GameObject target, float x, float y, float z)
    {
        var position = target.transform.position;
        Assert.Equal(x, position.x, 4);
        Assert.Equal(y, position.y, 4);
        Assert.Equal(z, position.z, 4);
    }
}
