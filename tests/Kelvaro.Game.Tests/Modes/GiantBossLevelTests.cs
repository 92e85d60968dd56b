using Kelvaro.Cli;

namespace Kelvaro.Tests.Modes;

/// <summary>
/// The campaign finale played through the battle loop: the statue's break, the boss giant's arrival and
/// the scripted end that only goes on while the player taps.
/// </summary>
public class GiantBossLevelTests
{
    /// <summary>The last level, on a slot that stands at it, so its win finishes the campaign.</summary>
    private static BattleFixture StartFinale(int seed = 7)
    {
        var battle = BattleFixture.Start("Level12", () =>
        {
            CampaignData.level = CampaignData.NUMBER_OF_LEVELS;
            CampaignData.Save();
        }, seed);
        battle.PressScrollButton();
        battle.RunSeconds(2f);
        return battle;
    }

    private static void Strike(Unit unit) => unit.Damage(unit.maxHealth * 100f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL);

    /// <summary>
    /// A finger down on the middle of the screen for one frame and lifted the next, which still reports it
    /// (ended), then frames without a touch, for one tap every <paramref name="period"/> frames.
    /// </summary>
    private static void Tap(BattleFixture battle, int period = 6)
    {
        InputFeed.TouchBegin(0, new Vector2(Screen.width / 2f, Screen.height / 2f));
        battle.RunFrames(1);
        InputFeed.TouchEnd(0);
        battle.RunFrames(period - 1);
    }

    private static void RunUntil(BattleFixture battle, Func<bool> condition, float maxSeconds)
    {
        for (var frame = 0; frame < maxSeconds * 60f && !condition(); frame++)
        {
            battle.RunFrames(1);
        }
        Assert.True(condition(), "not reached within " + maxSeconds + " s");
    }

    [Fact]
    public void The_finale_breaks_the_statue_brings_the_boss_and_after_its_fall_and_the_taps_wins_the_campaign()
    {
        using var battle = StartFinale();
        var game = battle.Game;
        var level = Assert.IsType<GiantBossLevel>(battle.Level);
        var enemy = game.enemyTeam!;
        var statue = game.enemyStatue!;

        // One blow from full health to none breaks the statue instead of winning the battle.
        Strike(statue);
        battle.RunFrames(1);
        Assert.True(level.hasSpawnedSuperGiant);
        Assert.Null(game.winningTeam);
        Assert.DoesNotContain(enemy.units, unit => unit.type != Unit.Type.STATUE);
        Assert.Empty(enemy.buildQueue);
        Assert.False(statue.GetComponentInChildren<MeshRenderer>(true)!.gameObject.activeSelf);

        // 14.8 s after the break the boss steps in at the field's right end, then walks on.
        battle.RunSeconds(20f);
        var giant = level.giant!;
        Assert.Equal(Unit.Type.GIANT_BOSS, giant.type);
        Assert.Contains(giant, enemy.units);
        Assert.Equal(0, enemy.gold);
        Assert.Equal("GiantBoss", game.backgroundMusic!.clip!.name);
        Assert.Equal(1, level.middlegroundObject!.GetComponent<Animator>()!.TriggerCount("EndBossParticles"));
        Assert.Contains(statue.GetComponentsInChildren<Unit>(), unit => unit.type == Unit.Type.GIANT);
        // No reinforcement comes once the statue has broken, not even the desperation group.
        Assert.False(level.desperationSpawnGroup.hasSpawned);

        Strike(giant);
        battle.RunFrames(1);
        Assert.True(level.hasStartedWinSequence);
        Assert.Equal("Giant-Stunned", giant.skeletonAnimation!.state.GetCurrent(0)!.Animation.Name);

        battle.RunSeconds(2.5f);
        var fighter = level.ridizoza!;
        Assert.Equal(Unit.Type.RIDIZOZA, fighter.type);
        Assert.DoesNotContain(fighter, game.friendlyTeam!.units);
        Assert.DoesNotContain(giant, enemy.units);
        Assert.False(UserInterface.instance!.isUnitSelectionEnabled);
        Assert.False(Hud.instance!.attackButton!.interactable);

        RunUntil(battle, () => level.isCameraLookingAtRidizoza, 20f);
        Assert.Equal(giant.transform.position.x - GiantBossLevel.GRAB_DISTANCE, fighter.transform.position.x, 3);

        // Without a tap the scene all but stops, the prompt up.
        battle.RunSeconds(8f);
        Assert.True(Time.timeScale < 0.01f, "time scale " + Time.timeScale);
        Assert.True(Time.time - level.timeOfStateChange < GiantBossLevel.TAP_PHASE_END);
        Assert.True(Hud.instance.tapPrompt!.activeSelf);

        for (var i = 0; i < 600 && !game.hasRunDelayedWin; i++)
        {
            Tap(battle);
        }
        Assert.True(game.hasRunDelayedWin);
        // The win is the delayed handling called directly: no winner is recorded and no statue falls.
        Assert.Null(game.winningTeam);
        Assert.False(Hud.instance.tapPrompt.activeSelf);
        Assert.True(level.totalTaps > 3f);
        Assert.Equal(6, level.endSequenceAudio);
        Assert.Equal(["EndSequence1", "GiantBossLaugh", "EndSequence2", "EndSequence3", "EndSequence4", "GiantBossDeath"], VoiceLines());

        battle.RunSeconds(2f);
        Assert.Equal("EndOfGame", SceneManager.GetActiveScene().name);
        CampaignData.Load();
        Assert.True(CampaignData.isCampaignFinished);
    }

    /// <summary>The end sequence's sounds in the order they first played (each plays on up to two sources).</summary>
    private static List<string> VoiceLines()
    {
        var lines = new List<string>();
        foreach (var record in AudioSource.PlayLog)
        {
            // A sound group's clips are named after it with a number ("EndSequence1_1"); music has no number.
            var name = record.Clip.name;
            var end = name.LastIndexOf('_');
            var group = end < 0 ? "" : name[..end];
            if ((group.StartsWith("EndSequence", StringComparison.Ordinal) || group.StartsWith("GiantBoss", StringComparison.Ordinal))
                && !lines.Contains(group))
            {
                lines.Add(group);
            }
        }
        return lines;
    }

    /// <summary>
    /// The giant that shows in the broken statue is scenery: its unit stays off, it belongs to no side,
    /// and in the seconds until the boss comes it neither moves nor changes its clip, however near the
    /// player's units stand.
    /// </summary>
    /// <summary>
    /// The break and the boss's fall each clear the enemy's build queue: the units queued then are never built,
    /// so the places they took go back, as a cancelled unit's do, and the enemy counts only the units it has.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearing_the_enemy_build_queue_gives_back_the_population_of_the_queued_units(bool atTheBossFall)
    {
        using var battle = StartFinale();
        var level = (GiantBossLevel)battle.Level;
        var enemy = battle.Game.enemyTeam!;
        if (atTheBossFall)
        {
            Strike(battle.Game.enemyStatue!);
            RunUntil(battle, () => level.giant, 20f);
        }
        enemy.gold = 10000;
        enemy.QueueUnit(Unit.Type.ZAZEDAZAVO);
        enemy.QueueUnit(Unit.Type.ZAZEDAZAVO);
        Assert.True(enemy.numberOfUnitsInBuildQueues[Unit.Type.ZAZEDAZAVO] >= 2);

        Strike(atTheBossFall ? level.giant! : battle.Game.enemyStatue!);
        battle.RunFrames(1);

        Assert.Empty(enemy.buildQueue);
        Assert.Equal(0, enemy.numberOfUnitsInBuildQueues[Unit.Type.ZAZEDAZAVO]);
        Assert.Equal(enemy.units.Sum(unit => Math.Max(unit.population, 0)), enemy.population);
    }

    [Fact]
    public void The_giant_shown_in_the_broken_statue_is_scenery_and_takes_no_part_in_the_battle()
    {
        using var battle = StartFinale();
        var game = battle.Game;
        var level = (GiantBossLevel)battle.Level;
        var statue = game.enemyStatue!;
        var scenery = Assert.Single(statue.GetComponentsInChildren<Unit>(true), unit => unit.type == Unit.Type.GIANT);
        var soldier = game.friendlyTeam!.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        Strike(statue);
        battle.RunSeconds(GiantBossLevel.SWITCH_GIANT_DELAY + 0.2f);
        Assert.True(scenery.gameObject.activeInHierarchy, "the giant shows");
        var position = scenery.transform.position;
        soldier.SetPosition(new Vector3(position.x - 1f, position.y, 0f));

        battle.RunSeconds(GiantBossLevel.SPAWN_GIANT_DELAY - 0.5f);

        Assert.False(level.giant, "the boss has not come yet");
        // Its unit is off: no update of a unit runs for it.
        Assert.False(scenery.enabled);
        Assert.Null(scenery.team);
        Assert.DoesNotContain(scenery, game.friendlyTeam.units);
        Assert.DoesNotContain(scenery, game.enemyTeam!.units);
        Assert.Equal(position, scenery.transform.position);
        Assert.Equal("Giant-Stand", scenery.skeletonAnimation!.state.GetCurrent(0)!.Animation.Name);
        Assert.NotSame(scenery, soldier.ai!.target);
        Assert.Equal(scenery.maxHealth, scenery.health);
    }

    [Theory]
    [InlineData(-3f, true)]
    [InlineData(-4.9f, true)]
    [InlineData(-5.5f, false)]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    public void The_shock_hits_the_player_units_in_front_of_the_statue_within_5_units(float offsetX, bool isHit)
    {
        using var battle = StartFinale();
        var game = battle.Game;
        var statue = game.enemyStatue!;
        Strike(statue);
        battle.RunFrames(1);
        var unit = game.friendlyTeam!.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        var centre = statue.transform.position;
        unit.SetPosition(new Vector3(centre.x + offsetX, centre.y, 0f));

        // The shock comes 8.5 s after the break and stuns for 2 s.
        battle.RunSeconds(9f);

        Assert.Equal(isHit, unit.health < unit.maxHealth);
        Assert.Equal(isHit, unit.IsStunned());
    }

    [Fact]
    public void Between_the_break_and_the_boss_the_player_units_stand_still_though_no_side_has_won()
    {
        using var battle = StartFinale();
        var game = battle.Game;
        Strike(game.enemyStatue!);
        battle.RunFrames(1);
        var unit = game.friendlyTeam!.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
        battle.RunFrames(2);

        Assert.Null(game.winningTeam);
        Assert.True(unit.EndOfGameAnimationUpdate());
    }

    [Fact]
    public void The_fighter_arriving_before_the_first_voice_line_silences_the_whole_sequence()
    {
        using var battle = StartFinale();
        var level = (GiantBossLevel)battle.Level;
        Strike(battle.Game.enemyStatue!);
        battle.RunSeconds(15f);
        Strike(level.giant!);
        RunUntil(battle, () => level.ridizoza, 5f);
        // Put just short of the giant, the fighter arrives at once.
        var giantX = level.giant!.transform.position.x;
        var position = level.ridizoza!.transform.position;
        level.ridizoza.transform.position = new Vector3(giantX - GiantBossLevel.GRAB_DISTANCE - 0.1f, position.y, position.z);
        RunUntil(battle, () => level.isCameraLookingAtRidizoza, 1f);

        battle.RunSeconds(2f);
        for (var i = 0; i < 600 && !battle.Game.hasRunDelayedWin; i++)
        {
            Tap(battle);
        }

        Assert.True(battle.Game.hasRunDelayedWin);
        Assert.Equal(1, level.endSequenceAudio);
        Assert.Equal(["EndSequence1"], VoiceLines());
    }

    [Fact]
    public void Rapid_taps_count_at_most_once_in_every_four_tenths_of_a_second_of_game_time()
    {
        using var battle = StartFinale();
        var level = (GiantBossLevel)battle.Level;
        Strike(battle.Game.enemyStatue!);
        battle.RunSeconds(15f);
        Strike(level.giant!);
        RunUntil(battle, () => level.isCameraLookingAtRidizoza, 20f);
        RunUntil(battle, () => Hud.instance!.tapPrompt!.activeSelf, 5f);

        // Twenty taps a second, each one apart from the next.
        var start = Time.time;
        for (var i = 0; i < 30; i++)
        {
            Tap(battle, 3);
        }

        var elapsed = Time.time - start;
        Assert.InRange(level.totalTaps, 2f, MathF.Floor(elapsed / GiantBossLevel.TAP_INTERVAL) + 1f);
    }

    /// <summary>From a started battle: the statue broken, the boss come and felled, up to the grab.</summary>
    private static GiantBossLevel ToTheGrab(BattleFixture battle)
    {
        var level = (GiantBossLevel)battle.Level;
        Strike(battle.Game.enemyStatue!);
        battle.RunSeconds(15f);
        Strike(level.giant!);
        RunUntil(battle, () => level.isCameraLookingAtRidizoza, 20f);
        return level;
    }

    [Fact]
    public void A_touch_held_through_the_tap_phase_keeps_time_running_but_counts_as_one_tap()
    {
        using var battle = StartFinale();
        var level = ToTheGrab(battle);
        var prompt = Hud.instance!.tapPrompt!;
        RunUntil(battle, () => prompt.activeSelf, 5f);

        InputFeed.TouchBegin(0, new Vector2(Screen.width / 2f, Screen.height / 2f));
        // The 2 s of the tap phase pass in a few seconds while the finger stays down.
        RunUntil(battle, () => !prompt.activeSelf, 5f);
        InputFeed.TouchEnd(0);
        battle.RunFrames(1);

        Assert.Equal(1f, level.totalTaps);
        // The line that wants a second tap never came, and the lines after it wait on it.
        Assert.Equal(2, level.endSequenceAudio);
        RunUntil(battle, () => battle.Game.hasRunDelayedWin, 20f);
        Assert.Equal(2, level.endSequenceAudio);
    }

    /// <summary>
    /// The scripted win runs the battle's win handling once: the slot moves one level and the win is
    /// reported once, however long the battle then runs on, with no enemy unit and no enemy gold. With no
    /// winner recorded, the back key still opens the pause screen, and closing it lets time run again.
    /// </summary>
    [Fact]
    public void The_scripted_win_runs_the_win_handling_once_and_the_battle_runs_on_without_an_enemy()
    {
        var analytics = new RecordingAnalytics();
        using var battle = BattleFixture.Start("Level12");
        battle.PressScrollButton();
        battle.RunSeconds(2f);
        KelvaroAnalytics.Service = analytics;
        try
        {
            var level = ToTheGrab(battle);
            for (var i = 0; i < 600 && !battle.Game.hasRunDelayedWin; i++)
            {
                Tap(battle);
            }
            Assert.True(battle.Game.hasRunDelayedWin);
            Assert.Equal(nameof(GiantBossLevel.Finish), level.state!.Method.Name);
            Assert.True(Hud.instance!.winScreen!.activeSelf);

            var pause = Hud.instance.pauseMenu!;
            InputFeed.TapKey(KeyCode.Escape);
            battle.RunFrames(2);
            Assert.True(pause.activeSelf, "the back key opens the pause screen");
            InputFeed.TapKey(KeyCode.Escape);
            battle.RunFrames(2);
            Assert.False(pause.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            battle.RunSeconds(10f);

            Assert.Single(analytics.Events, name => name == "Level Completed");
            Assert.Equal(2, CampaignData.Stored(0)!.level);
            Assert.Null(battle.Game.winningTeam);
            Assert.DoesNotContain(battle.Game.enemyTeam!.units, unit => unit.type != Unit.Type.STATUE);
            Assert.Equal(0, battle.Game.enemyTeam.gold);
        }
        finally
        {
            KelvaroAnalytics.Service = null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_developer_key_ends_the_statue_and_then_the_boss_only_in_developer_mode(bool developerMode)
    {
        using var battle = StartFinale();
        var level = (GiantBossLevel)battle.Level;
        Application.isDeveloperMode = developerMode;

        InputFeed.TapKey(KeyCode.H);
        battle.RunFrames(2);
        Assert.Equal(developerMode, level.hasSpawnedSuperGiant);
        if (!developerMode)
        {
            return;
        }
        battle.RunSeconds(15f);
        Assert.True(level.giant);
        InputFeed.TapKey(KeyCode.H);
        battle.RunFrames(2);
        Assert.True(level.hasStartedWinSequence);
        // The boss dropped to 0 health by the key dies with the rest of the enemy, and still stands stunned.
        Assert.DoesNotContain(level.giant, battle.Game.enemyTeam!.units);
        Assert.Equal("Giant-Stunned", level.giant!.skeletonAnimation!.state.GetCurrent(0)!.Animation.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_host_taps_the_finale_through_to_its_win_on_every_difficulty(int difficulty)
    {
        var run = new BattleRunner(BattleFixture.Options(5), new BattleSettings { Level = "Level12", Difficulty = difficulty });
        Assert.True(run.Start());
        var level = (GiantBossLevel)Level.instance!;
        Strike(Game.instance!.enemyStatue!);
        while (!level.giant && run.Step())
        {
        }
        Strike(level.giant!);
        while (run.Step())
        {
        }

        var summary = run.Summary();
        Assert.Equal("friendly", summary.Winner);
        Assert.True(level.totalTaps > 3f);
        Assert.Equal(6, level.endSequenceAudio);
        // The slot stood at level 1, so the win shows its screen and the popups of level 2; the way out then
        // goes by the recorded winner, and with none it is the map's, as after any win once the campaign is done.
        Assert.Equal("Map", run.LeaveThroughEndScreens());
        Assert.Equal(2, CampaignData.Stored(0)!.level);
    }

    /// <summary>
    /// The finale's own frames allocate nothing: the wait for the boss (the camera on the statue, the
    /// player's units held still) and the end sequence's tap phase, taps and all (fed between frames, as
    /// the host feeds them).
    /// </summary>
    [Fact]
    public void The_wait_for_the_boss_and_the_tap_phase_allocate_nothing_per_frame()
    {
        var run = new BattleRunner(BattleFixture.Options(7), new BattleSettings { Level = "Level12" });
        Assert.True(run.Start());
        var level = (GiantBossLevel)Level.instance!;
        while (run.GameSeconds < 40f && run.Step())
        {
        }
        Strike(Game.instance!.enemyStatue!);
        // From the shock (8.5 s after the break) to the scenery's change (12.8 s) nothing is scheduled.
        var broke = run.GameSeconds;
        while (run.GameSeconds < broke + 9f && run.Step())
        {
        }
        Assert.True(Game.instance!.friendlyTeam!.militaryPopulation > 0, "the player's army waits on the field");

        Assert.Equal(0, AllocatedOver(run, 180, feed: null));
        Assert.False(level.giant, "the boss came while measured");

        while (!level.giant && run.Step())
        {
        }
        Strike(level.giant!);
        while (!Hud.instance!.tapPrompt!.activeSelf && run.Step())
        {
        }
        // The battle's first touch makes the input's own per-finger records once; measured from the next.
        var frame = 0;
        AllocatedOver(run, 6, () => FeedTap(frame++));
        frame = 0;
        Assert.Equal(0, AllocatedOver(run, 120, () => FeedTap(frame++)));
        Assert.True(level.totalTaps >= 3f && !Game.instance!.hasRunDelayedWin, "the taps count while measured");
    }

    /// <summary>One tap every sixth frame: the finger down before frame 0 of six, lifted before frame 1.</summary>
    private static void FeedTap(int frame)
    {
        if (frame % 6 == 0)
        {
            InputFeed.TouchBegin(0, new Vector2(Screen.width / 2f, Screen.height / 2f));
        }
        else if (frame % 6 == 1)
        {
            InputFeed.TouchEnd(0);
        }
    }

    /// <summary>The bytes the engine's frames allocate, input fed before each frame left out.</summary>
    private static long AllocatedOver(BattleRunner run, int frames, Action? feed)
    {
        long allocated = 0;
        for (var i = 0; i < frames; i++)
        {
            feed?.Invoke();
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.RunFrame(1f / 60f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return allocated;
    }

    [Fact]
    public void A_boss_that_cannot_be_built_does_not_hold_the_finale_still_for_ever()
    {
        using var battle = StartFinale();
        var level = (GiantBossLevel)battle.Level;
        AssetCache.units.Remove(Unit.Type.GIANT_BOSS);
        Strike(battle.Game.enemyStatue!);

        // Past the boss's due time the scene goes on without it: the screen fades and the battle is won.
        battle.RunSeconds(15f);
        Assert.False(level.giant);
        RunUntil(battle, () => battle.Game.hasRunDelayedWin, 8f);
        Assert.True(level.hasStartedWinSequence);
    }

    [Fact]
    public void A_fallen_player_statue_loses_the_finale_after_the_break()
    {
        using var battle = StartFinale();
        Strike(battle.Game.enemyStatue!);
        battle.RunSeconds(1f);

        Strike(battle.Game.friendlyStatue!);
        battle.RunFrames(1);

        Assert.Equal(battle.Game.enemyTeam, battle.Game.winningTeam);
    }
}
