/*
 * Plays the sunset levels and the arena as whole battles and checks when each one may end and what
 * it leaves behind. The lesson test steps a BattleRunner from Prepare through Begin to the end;
 * the others start a BattleFixture and press the scroll button, because the briefing holds time
 * still. Long waits are cut short by writing the clocks of the level or its sky directly, then
 * running a few frames so that the level reacts. Much of the state is static (Level.instance,
 * Hud.instance, the shop, the preferences, the analytics service), so what a test needs stored is
 * set before the level loads.
 */
using Kelvaro.Cli;

namespace Kelvaro.Tests.Modes;

/// <summary>The campaign levels fought against a setting sun: the ambush lesson through the host, and each kind's rule for sundown.</summary>
public class SunsetLevelTests
{
    /// <summary>
    /// Steps the battle to its end and notes two moments on the way, the first step in the Ambush
    /// state and the first step with a winner, then checks the summary, sun, events and shop
    /// against them.
    /// </summary>
    [Fact]
    public void The_ambush_lesson_played_through_the_hud_runs_its_steps_and_the_battle_is_won_at_sundown()
    {
        var analytics = new RecordingAnalytics();
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var runner = new BattleRunner(BattleFixture.Options(5, data), new BattleSettings { Level = "Level2", Difficulty = 0 });
            Assert.True(runner.Prepare());
            // Set before Begin so that the recorder already listens when the battle starts; the
            // list checked below opens with the lesson's first event.
            KelvaroAnalytics.Service = analytics;
            Assert.True(runner.Begin());
            var level = (AmbushLevel)Level.instance!;
            var lessonOver = 0f;
            // Starts at -1 rather than 0 so that a clock reading of 0 would still count as a
            // recorded win.
            var wonAfter = -1f;
            while (runner.Step())
            {
                if (lessonOver == 0f && level.StateName == nameof(AmbushLevel.Ambush))
                {
                    lessonOver = Time.timeSinceLevelLoad;
                    // Checked in the very step that first shows the Ambush state, so the lesson
                    // has to be marked as seen by the time it ends, not at the end of the battle.
                    Assert.Equal(1, PlayerPrefs.GetInt(AmbushLevel.SEEN_KEY));
                }
                if (wonAfter < 0f && Game.instance!.winningTeam is not null)
                {
                    // Only the first step with a winner is kept. At 60 frames a second the range
                    // below leaves two frames, about 0.033 s, after sundown.
                    wonAfter = level.timeElapsed;
                }
            }
            var summary = runner.Summary();

            Assert.Equal("friendly", summary.Winner);
            // The day starts only when the lesson is over and ends the battle as it passes.
            Assert.InRange(wonAfter, level.timeForSunToSet, level.timeForSunToSet + 2f / 60f);
            Assert.Equal(level.sunSetPositionY, level.sun!.transform.localPosition.y, 3);
            Assert.Equal(
                new[] { "tutorial_start_ambush", "tutorial_lets_gather", "tutorial_what_is_inventory", "tutorial_cast_hustle", "tutorial_ambush_starting", "tutorial_garrison", "tutorial_wait_for_archers", "tutorial_ambush_finish" },
                analytics.Events.Where(name => name.StartsWith("tutorial_", StringComparison.Ordinal)));
            // The free miner rush was cast: nothing is left of it and nothing is taken back.
            Assert.Equal(0, level.hustlesToSubtract);
            Assert.Equal(0, ShopData.GetNumberOfItemInInventory(AmbushLevel.LESSON_ITEM));
            Assert.True(lessonOver > 0f);
        }
        finally
        {
            // The service is static, so it is cleared even when an assertion fails; otherwise
            // later tests would go on reporting to this recorder.
            KelvaroAnalytics.Service = null;
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Skipping_the_ambush_lesson_gives_gold_and_swords_starts_the_day_and_the_free_item_goes_when_the_level_ends()
    {
        using var battle = BattleFixture.Start("Level2", () => PlayerPrefs.SetInt(AmbushLevel.SEEN_KEY, 1));
        battle.PressScrollButton();
        battle.RunFrames(3);
        var level = (AmbushLevel)battle.Level;
        // Read before the skip, as the gift is checked as a rise: with 500 gold here, at least 500
        // + SKIP_GOLD must be there afterwards, and other income in those frames does no harm.
        var gold = battle.Game.friendlyTeam!.gold;
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(AmbushLevel.LESSON_ITEM));

        Assert.True(UiDriver.Press(Hud.instance!.skipTutorialButton));
        battle.RunFrames(2);

        Assert.Equal(nameof(AmbushLevel.Ambush), level.StateName);
        Assert.Equal(2, battle.Game.friendlyTeam.NumberOfUnitsOfType(Unit.Type.ZAZEDAZAVO));
        Assert.True(battle.Game.friendlyTeam.gold >= gold + AmbushLevel.SKIP_GOLD);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(level.timeElapsed > 0f, "the sun clock runs");

        // Leaving for another scene ends the level, which takes back the unused free item: the
        // count goes from 1 to 0.
        SceneManager.LoadScene("MainMenu");
        battle.RunFrames(3);
        Assert.Equal(0, ShopData.GetNumberOfItemInInventory(AmbushLevel.LESSON_ITEM));
    }

    /// <summary>
    /// The free item and a bought one are alike: after a skip, a rush cast in the ambush spends the free
    /// one, so the level's end takes nothing and the player's own rush is still there.
    /// </summary>
    [Fact]
    public void A_miner_rush_cast_in_the_ambush_after_a_skip_spends_the_free_one_and_the_bought_one_stays()
    {
        using var battle = BattleFixture.Start("Level2", () =>
        {
            PlayerPrefs.SetInt(AmbushLevel.SEEN_KEY, 1);
            // Given before the level loads, so the count of 2 below is this one plus the level's
            // free one.
            ShopData.GiveItem(AmbushLevel.LESSON_ITEM, 1);
        });
        battle.PressScrollButton();
        battle.RunFrames(3);
        var level = (AmbushLevel)battle.Level;
        Assert.Equal(2, ShopData.GetNumberOfItemInInventory(AmbushLevel.LESSON_ITEM));
        Assert.True(UiDriver.Press(Hud.instance!.skipTutorialButton));
        battle.RunFrames(2);
        Assert.Equal(nameof(AmbushLevel.Ambush), level.StateName);

        var inventory = HudInventory.instance!;
        Assert.True(UiDriver.Press(inventory.toggle!.gameObject));
        battle.RunFrames(2);
        Assert.True(UiDriver.Press(inventory.itemToButtons[AmbushLevel.LESSON_ITEM].GetComponentInChildren<Button>()!.gameObject));
        battle.RunFrames(2);
        Assert.True(battle.Game.friendlyTeam!.IsSpellActive(AmbushLevel.LESSON_ITEM));
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(AmbushLevel.LESSON_ITEM));
        // Nothing is left to take back. Were this still 1, leaving the level would bring the count
        // from 1 to 0 and cost the player the bought item.
        Assert.Equal(0, level.hustlesToSubtract);

        SceneManager.LoadScene("MainMenu");
        battle.RunFrames(3);
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(AmbushLevel.LESSON_ITEM));
    }

    /// <summary>
    /// Each sunset level's sky darkens over at least its day: its own copy of the sky material moves from
    /// the initial to the goal offset and scale on scaled time, and stops there.
    /// </summary>
    [Theory]
    [InlineData("Level2")]
    [InlineData("Level5")]
    [InlineData("Level8")]
    public void A_sunset_level_sky_moves_its_texture_from_day_to_dusk_over_the_day(string name)
    {
        using var battle = BattleFixture.Start(name);
        var level = (SunsetLevel)battle.Level;
        var sky = level.backgroundObject!.GetComponentInChildren<SunSetAnimator>()!;
        Assert.NotNull(sky);
        Assert.True(sky.animationLengthInSeconds >= level.timeForSunToSet, "the sky sets no sooner than the sun");
        var material = sky.material!;
        // The level must animate a copy: moving the shared asset's texture would carry one level's
        // dusk over to whatever uses that material next.
        var shared = Resources.Load<Material>("Materials/SunsetSky");
        Assert.NotNull(shared);
        Assert.NotSame(shared, material);
        // The briefing scroll holds time still, and the sky with it.
        battle.RunSeconds(1f);
        AssertTexture(material, sky.initialOffsetY, sky.initialYScale);

        battle.PressScrollButton();
        // Halfway through, offset and scale must both be the mean of their ends, so the movement
        // is linear. The frame run next adds a little time, which the two-decimal comparison
        // absorbs.
        sky.timePassed = sky.animationLengthInSeconds / 2f;
        battle.RunFrames(1);
        AssertTexture(material, (sky.initialOffsetY + sky.goalOffsetY) / 2f, (sky.initialYScale + sky.goalYScale) / 2f);

        sky.timePassed = sky.animationLengthInSeconds;
        // A full second beyond the end shows that the values hold at the goal instead of running
        // past it.
        battle.RunSeconds(1f);
        AssertTexture(material, sky.goalOffsetY, sky.goalYScale);
    }

    private static void AssertTexture(Material material, float offsetY, float scaleY)
    {
        var offset = material.GetTextureOffset("_MainTex");
        Assert.Equal(SunSetAnimator.OFFSET_X, offset.x, 4);
        Assert.Equal(offsetY, offset.y, 2);
        Assert.Equal(SunSetAnimator.SCALE_X, material.mainTextureScale.x, 4);
        Assert.Equal(scaleY, material.mainTextureScale.y, 2);
    }

    [Fact]
    public void The_last_ambush_goes_on_after_sundown_until_the_last_enemy_soldier_falls()
    {
        using var battle = BattleFixture.Start("Level8");
        battle.PressScrollButton();
        // The first enemy group comes a second into the battle.
        battle.RunSeconds(1.5f);
        var level = (LastAmbushLevel)battle.Level;
        var enemy = battle.Game.enemyTeam!;
        Assert.Equal(Team.Stance.ATTACK, enemy.stance);

        // Puts the clock a second past sundown while enemy soldiers still stand. Sundown alone
        // must not win here, unlike in the ambush lesson's level.
        level.timeElapsed = level.timeForSunToSet + 1f;
        battle.RunFrames(2);
        Assert.True(enemy.militaryPopulation > 0);
        Assert.Null(battle.Game.winningTeam);

        KillSoldiers(enemy);
        battle.RunFrames(2);
        Assert.Same(battle.Game.friendlyTeam, battle.Game.winningTeam);
    }

    [Fact]
    public void The_counter_level_enemy_defends_until_hurt_and_is_beaten_only_once_every_group_has_come()
    {
        using var battle = BattleFixture.Start("Level5");
        battle.PressScrollButton();
        // The first enemy group comes a second into the battle.
        battle.RunSeconds(1.5f);
        var level = (ZazedazavoCounterLevel)battle.Level;
        var enemy = battle.Game.enemyTeam!;
        Assert.Equal(Team.Stance.DEFEND, enemy.stance);

        var soldier = enemy.units.First(unit => unit.IsMilitaryUnit());
        // A single point of damage with no attacker given is enough to turn the enemy from defence
        // to attack.
        soldier.Damage(1f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL);
        battle.RunFrames(2);
        Assert.True(level.hasBeenAgroed);
        Assert.Equal(Team.Stance.ATTACK, enemy.stance);

        // Every soldier down before the groups have come wins nothing yet.
        KillSoldiers(enemy);
        battle.RunFrames(2);
        Assert.Null(battle.Game.winningTeam);
        // The stance outlasts the soldier that was hurt: once provoked, the enemy does not fall
        // back to defending.
        Assert.Equal(Team.Stance.ATTACK, enemy.stance);

        // Moves the group timer far ahead so that the remaining groups come within two frames;
        // only after they too are killed does the level count as won.
        level.spawnGroupTimer = 1000f;
        battle.RunFrames(2);
        Assert.True(enemy.militaryPopulation > 0, "the groups came");
        KillSoldiers(enemy);
        battle.RunFrames(2);
        Assert.Same(battle.Game.friendlyTeam, battle.Game.winningTeam);
    }

    [Fact]
    public void A_sunset_level_is_lost_with_the_player_statue_and_never_won_by_the_enemy_statue_and_an_arena_never_ends()
    {
        using (var battle = BattleFixture.Start("Level8"))
        {
            battle.PressScrollButton();
            battle.RunFrames(3);
            // The enemy statue goes first, while no winner is recorded; after a loss, the check
            // that its fall wins nothing would prove nothing.
            battle.Game.enemyStatue!.health = 0f;
            battle.RunFrames(2);
            Assert.Null(battle.Game.winningTeam);
            battle.Game.friendlyStatue!.health = 0f;
            battle.RunFrames(2);
            Assert.Same(battle.Game.enemyTeam, battle.Game.winningTeam);
        }
        using (var arena = BattleFixture.Start("Arena"))
        {
            arena.PressScrollButton();
            arena.RunFrames(3);
            arena.Game.enemyStatue!.health = 0f;
            arena.Game.friendlyStatue!.health = 0f;
            arena.RunFrames(3);
            Assert.Null(arena.Game.winningTeam);
        }
    }

    private static void KillSoldiers(Team team)
    {
        // ToList takes a copy before the first kill, since a kill that changes the team's unit
        // list would break a loop running over it. Destroyed and already dead units are passed
        // over.
        foreach (var unit in team.units.Where(unit => unit && unit.IsMilitaryUnit() && !unit.IsDead()).ToList())
        {
            unit.Kill(false, 1, false);
        }
    }
}
