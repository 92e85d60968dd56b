/*
 * Plays nights of the endless level through the battle loop and checks the scene, the stored run
 * and the moment at which an outcome reaches the disk. Night starts a battle on the endless slot
 * and lets a test plant stored values before the level reads them; RunUntil then steps frames
 * until a condition holds. StateOf names the level's current state, which on a won night goes from
 * Night through WaitForWin to Sunrise, and on a lost one to End. Values read through
 * EndlessNightsData are those in memory, while SavedPreferences reads the file, and several tests
 * depend on the two differing. Battles within one test share its data folder, so a second one can
 * continue the first one's run.
 */
using Kelvaro.Tests.Battle;

namespace Kelvaro.Tests.Modes;

/// <summary>Nights of the endless level played through the battle loop, on the endless slot.</summary>
public class EndlessNightsTests : IDisposable
{
    private const string RealLevel = "Endless Nights/EndlessNights";

    // The real level with a 20 s night.
    private const string ShortNight = "Endless/ShortNight";

    private readonly string dataDirectory = BattleFixture.NewDataDirectory();

    public void Dispose() => BattleFixture.DeleteDataDirectory(dataDirectory);

    [Fact]
    public void The_first_night_sets_out_its_army_and_the_fallen_caster_and_ignores_the_stored_gold()
    {
        // The stored 900 is a decoy: the first night has to begin with its own 500 gold. The
        // scroll is left open so that the set-up can be looked at before a frame of the night has
        // run.
        using var battle = Night(RealLevel, begin: false, arrange: () => EndlessNightsData._gold = 900);
        var game = battle.Game;
        var team = game.friendlyTeam!;
        var statue = game.friendlyStatue!.transform.position;

        Assert.Equal(Kelvaro.Level.GAME_TYPE.ENDLESS_NIGHTS, battle.Level.GetGameType());
        foreach (var (kind, offset) in EndlessNights.firstNightArmy)
        {
            // Single demands exactly one unit of the kind, so an army set out twice fails here as
            // well as at the count below.
            var unit = Assert.Single(team.units, u => u.type == kind);
            Assert.Equal(statue.x + offset.x, unit.transform.position.x, 3);
            Assert.Equal(statue.y + offset.y, unit.transform.position.y, 3);
        }
        // The statue is itself one of the team's units, so it is part of this count.
        Assert.Equal(5, team.units.Count);
        Assert.Equal(500, team.gold);
        // The statue stands whole although the stored loss of a fresh player reads as 500: the
        // first night does not apply it.
        Assert.Equal(game.friendlyStatue.maxHealth, game.friendlyStatue.health);

        var caster = Assert.Single(EngineObject.FindObjectsOfType<Rarevuda>());
        // The caster is scenery: without a team, with its behaviour disabled and its body
        // kinematic, it takes no part in the battle and physics does not push it.
        Assert.Null(caster.team);
        Assert.False(caster.enabled);
        Assert.True(caster.GetComponent<Rigidbody2D>()!.isKinematic);
        Assert.Equal(statue.x - 2f, caster.transform.position.x, 3);
        Assert.Equal(EndlessNights.FALLEN_CASTER_HELMET, caster.skeletonAnimation!.skeleton.FindSlot(Unit.SLOT_HELMET)!.Attachment);

        Assert.Equal("Night 1", game.endlessNightsDay!.text);
        Assert.Same(NightLevel(battle).endlessLevelMusic[0], game.backgroundMusic!.clip);
        Assert.True(game.endlessNightsDay.gameObject.activeSelf);
        var scroll = game.hud!.startOfGameScroll!;
        Assert.Equal("Night 1 Survivors", scroll.title!.text);
        Assert.Equal("500", scroll.endlessNightGold!.text);
        // Nightfall has hidden the enemy wall and moved it five units in, before the scroll is closed.
        Assert.False(game.enemyWall!.activeSelf);
        Assert.Equal(game.enemyStatue!.transform.position.x + Kelvaro.Level.STATUE_INSET - Kelvaro.Level.WALL_INSET - 5f, game.enemyWall.transform.position.x, 3);
        // The night's clock stands still while the scroll is open, so reading the briefing costs
        // no time.
        Assert.Equal(0f, NightLevel(battle).timeInState);

        battle.PressScrollButton();
        battle.RunSeconds(1f);
        var level = NightLevel(battle);
        Assert.Equal("Night", StateOf(level));
        // nextLightningStrike is a moment on the game clock, so the current time is taken off to
        // get the wait that remains.
        var nextStrike = level.nextLightningStrike - Time.time;
        Assert.InRange(nextStrike, 7f, 28f);
    }

    [Fact]
    public void A_won_night_reaches_the_disk_only_with_its_star_gems_and_points()
    {
        using var night = Night(ShortNight);
        var file = Path.Combine(dataDirectory, PlayerPrefs.FileName);
        RunUntil(night, () => StateOf(NightLevel(night)) == "Sunrise");

        // The night is won and its outcome stored, in memory: a crash now finds the run as the night found it.
        Assert.Equal(1, EndlessNightsData._currentDay);
        // Starting the run removed this key from the preferences, so its absence from the file
        // shows that the index of 1 is still only in memory.
        Assert.False(SavedPreferences.Ints(file).ContainsKey("endlessNights_currentDay"));
        Assert.DoesNotContain("\"lootBoxUnlockWithStars\":1", SavedPreferences.Strings(file).GetValueOrDefault(LootBoxData.RecordKey, ""));

        // The win handling writes the night with its star, gems and points.
        RunUntil(night, () => night.Game.hasRunDelayedWin);
        Assert.Equal(1, SavedPreferences.Ints(file)["endlessNights_currentDay"]);
        Assert.Equal("{\"lootBoxUnlockWithStars\":1,\"lootBoxesToCollect\":0}", SavedPreferences.Strings(file)[LootBoxData.RecordKey]);
        // The comma after the number closes it: without it, a search for 1 point would also match
        // 10 or 12.
        Assert.Contains("\"upgradePoints\":" + Game.ENDLESS_NIGHT_UPGRADE_POINTS + ",", SavedPreferences.Strings(file)[CampaignData.SlotKey(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT)]);
        // The player began with an empty folder, so the stored gems are exactly this night's
        // reward.
        Assert.True(ShopData.TryReadStored(out var gems, out _) && gems == night.Game.gemReward);
    }

    /// <summary>A night won one point short of the cap stores the cap, as the slot's reader would take no more.</summary>
    [Fact]
    public void A_won_night_holds_the_upgrade_points_at_their_cap()
    {
        using var night = Night(ShortNight, arrange: () =>
        {
            // One below the cap is the closest start from which the night's reward still has to
            // bring the total to the cap.
            CampaignData.upgradePoints = CampaignData.MAX_UPGRADE_POINTS - 1;
            CampaignData.Save();
        });

        RunUntil(night, () => night.Game.hasRunDelayedWin);

        Assert.Equal(CampaignData.MAX_UPGRADE_POINTS, CampaignData.upgradePoints);
        var slot = SavedPreferences.Strings(Path.Combine(dataDirectory, PlayerPrefs.FileName))[CampaignData.SlotKey(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT)];
        Assert.Contains("\"upgradePoints\":" + CampaignData.MAX_UPGRADE_POINTS + ",", slot);
    }

    [Fact]
    public void A_survived_night_carries_its_survivors_gold_and_statue_damage_into_the_next()
    {
        int gold;
        // The block ends the first battle before the second starts, since both use the game's
        // static state and the same folder.
        using (var first = Night(ShortNight))
        {
            var team = first.Game.friendlyTeam!;
            var spear = team.units.First(u => u.type == Unit.Type.RIDIZOZA_DOZUZOV);
            // The damage of 50 here and of 200 to the statue are the two losses followed through
            // the record and into the second night.
            spear.health -= 50f;
            first.Game.friendlyStatue!.health -= 200f;
            // A summoned minion is never carried.
            Assert.True(team.BuildUnit(Unit.Type.MINION, true));
            RunUntil(first, () => StateOf(NightLevel(first)) == "WaitForWin");
            // Queued only in the wait, the unit is paid for but not finished when the night is
            // won. That sets up the case of a unit that is neither a survivor nor free.
            team.QueueUnit(Unit.Type.ZAZEDAZAVO);
            Assert.Single(team.buildQueue);
            RunUntil(first, () => StateOf(NightLevel(first)) == "Sunrise");
            // Read after the queued unit's price was taken from the team, so the stored gold below
            // has to be higher than this by that price.
            gold = team.gold;

            Assert.Equal("friendly", WinCheckTests.Winner(first.Game));
            // The price of the unfinished unit is given back in the record: if a team with 500
            // pays c and holds 500 - c at the win, 500 is stored.
            Assert.Equal(gold + (int)Unit.GetUnitData(Unit.Type.ZAZEDAZAVO)!.cost, EndlessNightsData._gold);
            Assert.Equal(1, EndlessNightsData._currentDay);
            Assert.Equal(200f, EndlessNightsData._statueHealthLost);
            // The kinds are compared sorted, so the test does not depend on the order in which
            // survivors are recorded. Neither the minion nor the queued unit may appear among
            // them.
            var record = EndlessNightsData._units;
            Assert.Equal(SortedKinds(Unit.Type.STATUE, Unit.Type.MINER, Unit.Type.RIDIZOZA_DOZUZOV, Unit.Type.ARCHER, Unit.Type.ZAZEDAZAVO_ENDLESS_NIGHTS),
                record.units.Order());
            // healthLoss runs parallel to units: the loss of a survivor stands at the index its
            // kind has in the other array.
            Assert.Equal(50f, record.healthLoss![Array.IndexOf(record.units, (int)Unit.Type.RIDIZOZA_DOZUZOV)]);
            // Set before the win is written, so that it is saved with the night. The second night
            // has to show the same 7 as the kills made before it.
            EndlessNightsData._zombiesKilled = 7;
            // The night reaches the disk with its rewards, in the one write of the win handling 4 s after the win.
            first.RunSeconds(Game.WIN_DELAY + 0.5f);
            Assert.True(first.Game.hasRunDelayedWin);
        }

        // Without switchSlot the run is continued. Starting a new one here would clear the record
        // that the first night has just stored.
        using var second = Night(ShortNight, begin: false, switchSlot: false);
        var game = second.Game;
        var restored = game.friendlyTeam!.units;
        // The comparison uses prefabType because that is the kind the record holds, and it keeps
        // the endless variant of a unit apart from the ordinary one.
        Assert.Equal(SortedKinds(Unit.Type.STATUE, Unit.Type.MINER, Unit.Type.RIDIZOZA_DOZUZOV, Unit.Type.ARCHER, Unit.Type.ZAZEDAZAVO_ENDLESS_NIGHTS),
            restored.Select(u => (int)u.prefabType).Order());
        var carried = restored.First(u => u.type == Unit.Type.RIDIZOZA_DOZUZOV);
        // The loss is stored, not the health, so it is taken from the unit's full health when it
        // is restored.
        Assert.Equal(carried.maxHealth - 50f, carried.health);
        Assert.Equal(gold + (int)Unit.GetUnitData(Unit.Type.ZAZEDAZAVO)!.cost, game.friendlyTeam.gold);
        Assert.Equal(game.friendlyStatue!.maxHealth - 200f, game.friendlyStatue.health);
        Assert.Empty(EngineObject.FindObjectsOfType<Rarevuda>());
        Assert.Equal("Night 2", game.endlessNightsDay!.text);
        Assert.Equal(7, EndlessNights.zombiesKilledBefore);
        // Each night plays the next of the night tunes.
        Assert.Same(NightLevel(second).endlessLevelMusic[1], game.backgroundMusic!.clip);
    }

    /// <summary>
    /// An empty field makes the 20 s night last 20 / 11, about 1.82 s. Either a spawn still to come
    /// or one living enemy is enough to keep it at 20 s.
    /// </summary>
    [Theory]
    [InlineData(false, false, 20f / 11f)]
    [InlineData(true, false, 20f)]
    [InlineData(false, true, 20f)]
    public void An_empty_night_runs_out_eleven_times_as_fast_and_any_other_lasts_its_full_time(bool spawnPending, bool zombieAlive, float nightSeconds)
    {
        using var battle = Night(ShortNight, begin: false);
        var level = NightLevel(battle);
        if (spawnPending)
        {
            level.numUnitsToSpawn = 1;
        }
        if (zombieAlive)
        {
            var zombie = battle.Game.enemyTeam!.BuildUnit(Unit.Type.ZAZEDAZAVO, true)!;
            // The unit must outlive the night. If it were killed partway, the field would be
            // empty, the clock would speed up and the measured time would fall between the two
            // expected ones.
            zombie.maxHealth = zombie.health = 1e9f;
            battle.Game.enemyTeam.Defend();
        }
        // Taken before the scroll is closed, because the night's clock starts with the closing.
        var start = Time.time;
        battle.PressScrollButton();

        RunUntil(battle, () => StateOf(level) == "WaitForWin");
        Assert.Equal(nightSeconds, Time.time - start, 0.05f);
        RunUntil(battle, () => battle.Game.winningTeam is not null);
        // The wait after the night has its full length in each case, so the speed-up applies to
        // the night alone.
        Assert.Equal(nightSeconds + EndlessNights.WAIT_FOR_WIN_TIME, Time.time - start, 0.05f);
        Assert.Equal("friendly", WinCheckTests.Winner(battle.Game));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_statue_that_falls_in_the_wait_loses_the_night_with_nothing_of_it_won_and_after_the_win_it_cannot_lose(bool fallsBeforeWin)
    {
        var analytics = new RecordingAnalytics();
        // The recorder is put in place before the battle starts, so a report sent during the night
        // lands in it.
        using var battle = Night(ShortNight, arrange: () => KelvaroAnalytics.Service = analytics);
        var level = NightLevel(battle);
        // The two cases differ only in the side of the win on which the statue falls: in the wait
        // the outcome is still open, at sunrise it is settled.
        RunUntil(battle, () => StateOf(level) == (fallsBeforeWin ? "WaitForWin" : "Sunrise"));

        battle.Game.friendlyStatue!.health = 0f;
        battle.RunSeconds(2.5f);

        if (!fallsBeforeWin)
        {
            // After the win the fallen statue changes nothing: the night stays counted and the
            // winner stays the friendly side.
            Assert.Equal(1, EndlessNightsData._currentDay);
            Assert.Equal("friendly", WinCheckTests.Winner(battle.Game));
            return;
        }
        // The wait's end finds the night lost: no win is stored and no sunrise follows.
        Assert.Equal(0, EndlessNightsData._currentDay);
        Assert.Equal("End", StateOf(level));
        Assert.Equal("enemy", WinCheckTests.Winner(battle.Game));
        battle.RunSeconds(2f);
        Assert.Equal("EndOfNights", SceneManager.GetActiveScene().name);
        // The first night has index 0, so a run lost in it still reports one night.
        Assert.Equal(1, EndlessNightsData.daysSurvivedInLastRun);
        Assert.Equal(1, NightsReported(analytics));
    }

    [Fact]
    public void Losing_the_first_night_ends_a_one_night_run_and_starts_a_fresh_one()
    {
        var analytics = new RecordingAnalytics();
        using var battle = Night(ShortNight, arrange: () => KelvaroAnalytics.Service = analytics);

        battle.Game.friendlyStatue!.health = 0f;
        battle.RunSeconds(4f);

        Assert.Equal("EndOfNights", SceneManager.GetActiveScene().name);
        // The nights of the last run, the nights reported to analytics and the best run have to
        // agree, as they describe the same one-night run.
        Assert.Equal((1, 1, 1), (EndlessNightsData.daysSurvivedInLastRun, NightsReported(analytics), EndlessNightsData._bestDaysSurvived));
        // The loss has already begun the next run: the index is back at 0 and the endless slot is
        // active at its last level.
        Assert.Equal(0, EndlessNightsData._currentDay);
        Assert.True(CampaignData.IsInEndlessNightsMode());
        Assert.Equal(CampaignData.NUMBER_OF_LEVELS, CampaignData.level);
    }

    /// <summary>
    /// The index counts from zero, so 9 is the tenth night. The nights on either side, 8 and 10,
    /// are won with the same unit alive and must not unlock anything.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void Only_the_tenth_night_won_with_the_special_spear_alive_earns_its_achievement(int nightIndex, bool unlocked)
    {
        using var battle = Night(ShortNight, arrange: () =>
        {
            // A later night takes its army from the stored survivors, so the special unit has to
            // be planted here to be alive at the win.
            EndlessNightsData._units = new EndlessNightsData.Units { units = [(int)Unit.Type.STATUE, (int)Unit.Type.RIDIZOZA_DOZUZOV] };
            // Without this the loss would read as its default of 500 and the statue would start
            // the night damaged.
            EndlessNightsData._statueHealthLost = 0f;
            EndlessNightsData._currentDay = nightIndex;
        });

        RunUntil(battle, () => battle.Game.winningTeam is not null);

        Assert.Equal(unlocked, AchievementsData.IsUnlocked(AchievementsData.AchievementType.ENDLESS_NIGHT_DOZUZOV_LIVES));
        Assert.Equal(nightIndex + 1, EndlessNightsData._currentDay);
    }

    [Fact]
    public void The_moon_sinks_the_stars_fade_and_the_sun_rises_with_a_flash_of_light()
    {
        using var battle = Night(ShortNight);
        var level = NightLevel(battle);
        // A spawn still to come keeps the night at its full length.
        level.numUnitsToSpawn = 1;
        var stars = level.starRenderers;
        Assert.Equal(4, stars.Length);

        RunUntil(battle, () => StateOf(level) == "WaitForWin");
        Assert.Equal(level.sunSetPositionY, level.moon!.transform.localPosition.y, 2);
        // Fading is done through the alpha of each star's material, so 0 means that the star can
        // no longer be seen.
        Assert.All(stars, star => Assert.Equal(0f, star.material.color.a, 2));
        Assert.True(level.skyRenderer!.material.color.r > 0.9f);
        // The sun has not moved yet: its rise belongs to the Sunrise state and not to the wait.
        Assert.Equal(level.sunPositionBeforeRising, level.sun!.transform.localPosition);

        // The light is brightest three seconds into the sunrise and is left halfway back when the sun is up.
        RunUntil(battle, () => StateOf(level) == "Sunrise");
        battle.RunSeconds(3f);
        Assert.Equal(level.lightIntensityPeak, level.light!.intensity, 0.05f);
        // The run stands at 4.1 s after the win, just past the four seconds at which time stops,
        // so the values below are those of the frozen scene.
        battle.RunSeconds(1.1f);
        Assert.Equal(level.sunPositionEnd.y, level.sun.transform.localPosition.y, 0.05f);
        var halfway = (level.lightIntensityNormal + level.lightIntensityPeak) / 2f;
        Assert.Equal(halfway, level.light.intensity, 0.05f);
        // The win screen has stopped time four seconds after the win: the sunrise stays as it is behind it.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(battle.Game.hud!.winScreen!.activeSelf);
        Assert.Equal("Sunrise", StateOf(level));
    }

    [Fact]
    public void A_strike_draws_a_bolt_under_the_camera_and_whitens_the_sky_which_then_darkens_again()
    {
        using var battle = Night(ShortNight);
        var level = NightLevel(battle);
        // A pending spawn keeps the night from running out early, so the sky is still a night sky
        // when it is measured again.
        level.numUnitsToSpawn = 1;
        battle.RunSeconds(1f);
        // The sky's colour before the strike is the floor for the check at the end: the flash must
        // fade, but not to darker than it was.
        var before = level.skyRenderer!.material.color;

        level.LightningMultipleStrikes();

        var bolt = Assert.Single(EngineObject.FindObjectsOfType<Lightning>());
        // The bolt hangs from the camera, so it keeps its place on the screen when the view moves.
        Assert.Equal(Camera.main!.transform, bolt.transform.parent);
        Assert.Equal(Color.white, level.skyRenderer.material.color);
        // The two ends of the bolt may lie up to one unit apart sideways; the extra 0.001 leaves
        // room for rounding.
        Assert.Equal(level.lightningTop.x, level.lightningBottom.x, 1.001f);
        battle.RunSeconds(2f);
        // The upper bound shows that the white has faded. The lower bound is loose by 0.01 and
        // leaves the sky free to end brighter than before, as it lightens towards morning.
        Assert.True(level.skyRenderer.material.color.r < 0.9f && level.skyRenderer.material.color.r > before.r - 0.01f);
    }

    [Fact]
    public void The_levels_own_frame_work_allocates_nothing_at_night_or_at_sunrise()
    {
        using var battle = Night(ShortNight);
        var level = NightLevel(battle);
        level.numUnitsToSpawn = 1;
        // Lets the night's first frames pass, so that work done once at its start is not counted
        // as work of a frame.
        battle.RunSeconds(1f);
        Assert.Equal(0, LevelFrameAllocations(level, "Night"));

        RunUntil(battle, () => StateOf(level) == "Sunrise");
        // Measures inside the sunrise rather than in its first frame, where the change of state
        // has its own work.
        battle.RunSeconds(1.5f);
        Assert.Equal(0, LevelFrameAllocations(level, "Sunrise"));
    }

    [Fact]
    public void A_damaged_survivors_record_brings_back_what_it_can()
    {
        // The list of losses is one entry shorter than the list of kinds. By position, 999 has the
        // loss 5, the archer NaN, the ZAZEDAZAVO -40, the RIDIZOZA 1e6, and the miner none at all.
        using var battle = Night(ShortNight, begin: false, arrange: () =>
        {
            EndlessNightsData._units = new EndlessNightsData.Units
            {
                units = [(int)Unit.Type.STATUE, 999, (int)Unit.Type.ARCHER, (int)Unit.Type.ZAZEDAZAVO, (int)Unit.Type.RIDIZOZA, (int)Unit.Type.MINER],
                healthLoss = [0f, 5f, float.NaN, -40f, 1e6f],
            };
            EndlessNightsData._currentDay = 2;
        });

        // An unknown kind is left out; a lost health that is no number, negative or the whole health brings the unit back whole.
        var restored = battle.Game.friendlyTeam!.units.Where(u => u.type != Unit.Type.STATUE).ToArray();
        // Four of the five kinds besides the statue come back. They are sorted by enum number, so
        // the expected list is in that order and not in the record's.
        Assert.Equal([Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.RIDIZOZA, Unit.Type.MINER], restored.Select(u => u.type).Order());
        Assert.All(restored, u => Assert.Equal(u.maxHealth, u.health));
        Assert.True(Debug.Contains("no unit kind 999"));
        Assert.True(Debug.Contains("lost health -40 cannot be"));
    }

    [Fact]
    public void An_unreadable_survivors_record_starts_the_night_whole_from_the_rest_of_the_run()
    {
        // Only the survivors' text is damaged. The other values are valid and differ from their
        // defaults, so a set-up that gave up on the whole run would show at once.
        using var battle = Night(ShortNight, begin: false, arrange: () =>
        {
            EndlessNightsData._currentDay = 2;
            EndlessNightsData._gold = 777;
            EndlessNightsData._statueHealthLost = 300f;
            EndlessNightsData._zombiesKilled = 12;
            PlayerPrefs.SetString("endlessNights_units", "{\"units\": [1, 2");
        });
        var game = battle.Game;
        var level = NightLevel(battle);

        // No survivor comes back, and everything else of the run does: gold, the statue's loss, the scroll, the kills, the sun.
        Assert.Equal([Unit.Type.STATUE], game.friendlyTeam!.units.Select(u => u.type));
        Assert.Equal(777, game.friendlyTeam.gold);
        Assert.Equal(game.friendlyStatue!.maxHealth - 300f, game.friendlyStatue.health);
        Assert.Equal("Night 3 Survivors", game.hud!.startOfGameScroll!.title!.text);
        Assert.Equal("777", game.hud.startOfGameScroll.endlessNightGold!.text);
        Assert.Equal(12, EndlessNights.zombiesKilledBefore);
        Assert.Equal(level.sunPositionBeforeRising, level.sun!.transform.localPosition);
        Assert.True(Debug.Contains("could not read a Units"));
        // The text is kept aside, and kept when the night's end writes the survivors over it.
        Assert.Equal("{\"units\": [1, 2", PlayerPrefs.GetString("endlessNights_units.unreadable", ""));
        battle.PressScrollButton();
        RunUntil(battle, () => StateOf(level) == "Sunrise");
        Assert.Equal("{\"units\": [1, 2", PlayerPrefs.GetString("endlessNights_units.unreadable", ""));
        // No survivor was restored and none was built, so the night's end records the statue
        // alone, over the damaged text whose copy is kept.
        Assert.Equal([(int)Unit.Type.STATUE], EndlessNightsData._units.units);
    }

    [Fact]
    public void An_unreadable_record_of_the_kinds_seen_still_gives_the_night_its_wave()
    {
        // The run is planted at its second night, with an archer for an army and a whole statue,
        // so the damaged list of kinds is the only thing wrong with it.
        using var battle = Night(RealLevel, begin: false, arrange: () =>
        {
            EndlessNightsData._units = new EndlessNightsData.Units { units = [(int)Unit.Type.STATUE, (int)Unit.Type.ARCHER] };
            EndlessNightsData._statueHealthLost = 0f;
            EndlessNightsData._currentDay = 1;
            PlayerPrefs.SetString("endlessNights_unitsSeen", "[[");
        });
        var level = NightLevel(battle);

        // The wave is planned when the night begins, so the scroll has to be closed and the frames
        // run before the rating and the spawns can be read.
        battle.PressScrollButton();
        battle.RunFrames(2);

        // The second night, read as a run that has seen nothing: one kind of the first pool and a tenth of the rating in extra zombies.
        Assert.Equal("Night", StateOf(level));
        Assert.InRange(level.waveRating, 66, 95);
        Assert.True(level.numUnitsToSpawn > 0, "no spawn was scheduled");
        Assert.True(Debug.Contains("could not read a UnitsSeen"));
        var seen = EndlessNightsData._unitsSeen.units.Select(kind => (Unit.Type)kind).ToArray();
        // The inner Single returns the one kind recorded, and the outer check then asks that it
        // belongs to poolThree. Two kinds or none would fail first.
        Assert.Contains(Assert.Single(seen), EndlessNights.poolThree);
        Assert.Equal("[[", PlayerPrefs.GetString("endlessNights_unitsSeen.unreadable", ""));
    }

    /// <summary>
    /// The statue's full health is 1500. A loss of 1499 leaves 1 and is accepted; at 1500 nothing
    /// would be left, so the default of 500 is used and the statue has 1000.
    /// </summary>
    [Theory]
    // the stored loss, the statue's health after the restore
    [InlineData(200f, 1300f)]
    [InlineData(1499f, 1f)]
    // A loss that would fell the statue has no sense for a night it stood through: the default is taken.
    [InlineData(1500f, 1000f)]
    [InlineData(1840f, 1000f)]
    public void A_stored_statue_loss_never_fells_the_statue_before_the_night_begins(float stored, float health)
    {
        using var battle = Night(ShortNight, begin: false, arrange: () =>
        {
            EndlessNightsData._units = new EndlessNightsData.Units { units = [(int)Unit.Type.STATUE, (int)Unit.Type.ARCHER] };
            EndlessNightsData._statueHealthLost = stored;
            EndlessNightsData._currentDay = 3;
        });
        // Half a second of frames with the scroll still open gives a check for a winner the chance
        // to act on the restored health.
        battle.RunFrames(30);

        Assert.Equal(health, battle.Game.friendlyStatue!.health);
        Assert.Null(battle.Game.winningTeam);
        // The message belongs to the refused losses only; for 200 and 1499 it must be absent.
        Assert.Equal(stored >= 1500f, Debug.Contains("would fell the statue"));
    }

    [Fact]
    public void A_night_without_tunes_plays_none_and_says_so()
    {
        // The tunes are taken from the level resource before the battle is started from it, so the
        // level that plays already has an empty list.
        using var battle = Night(ShortNight, begin: false, arrange: () =>
            Resources.Load<EndlessNights>("Levels/" + ShortNight)!.endlessLevelMusic = []);

        Assert.True(Debug.Contains("no night music to play"));
        Assert.False(battle.Game.backgroundMusic!.isPlaying && NightLevel(battle).endlessLevelMusic.Contains(battle.Game.backgroundMusic.clip));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_night_that_passes_a_hundred_kills_unlocks_its_achievement_at_its_end_in_its_one_write(bool won)
    {
        // Starting from 99 makes the single kill below the one that reaches the step of 100.
        using var battle = Night(ShortNight, arrange: () => EndlessNightsData._totalZombiesKilled = 99);
        var file = Path.Combine(dataDirectory, PlayerPrefs.FileName);
        var zombie = battle.Game.enemyTeam!.BuildUnit(Unit.Type.ZOMBIE, true)!;
        zombie.Kill(true, 1, false);
        battle.RunFrames(2);

        // The kill counts; the achievement waits for the night's end, where it reaches the disk with the kills.
        Assert.Equal(100, EndlessNightsData._totalZombiesKilled);
        Assert.False(AchievementsData.IsUnlocked(AchievementsData.AchievementType.ENDLESS_NIGHT_KILL_100));
        // Both ways a night can end have to unlock the achievement, so each case waits for the
        // point at which its own ending has been handled.
        if (won)
        {
            RunUntil(battle, () => battle.Game.hasRunDelayedWin);
        }
        else
        {
            battle.Game.friendlyStatue!.health = 0f;
            RunUntil(battle, () => SceneManager.GetActiveScene().name == "EndOfNights");
        }
        Assert.True(AchievementsData.IsUnlocked(AchievementsData.AchievementType.ENDLESS_NIGHT_KILL_100));
        // The count and the achievement are both read from the file, so the test fails if one of
        // them was left in memory only.
        Assert.Equal(100, SavedPreferences.Ints(file)["endlessNights_totalZombiesKilled"]);
        Assert.Contains("ENDLESS_NIGHT_KILL_100", SavedPreferences.Strings(file)[AchievementsData.RecordKey]);
    }

    [Fact]
    public void A_nights_kills_reach_the_disk_only_with_its_end_and_a_night_saved_and_quit_drops_them()
    {
        // The run's kills and the total start at the same 40, so later checks can tell the state
        // at nightfall (40) from that after one kill (41).
        using var battle = Night(ShortNight, arrange: () =>
        {
            EndlessNightsData._zombiesKilled = 40;
            EndlessNightsData._totalZombiesKilled = 40;
        });
        var file = Path.Combine(dataDirectory, PlayerPrefs.FileName);
        battle.Game.enemyTeam!.BuildUnit(Unit.Type.ZOMBIE, true)!.Kill(true, 1, false);
        battle.RunFrames(2);
        Assert.Equal((41, 41), (EndlessNightsData._zombiesKilled, EndlessNightsData._totalZombiesKilled));

        // Something else saves in the night (an achievement, a purchase): the stored run is still at this night,
        // so the kill stays out of it, and a crash now cannot count it again when the night is replayed.
        PlayerPrefs.Save();
        // Memory holds 41 and the file 40: a save made in the middle of the night writes the
        // counts as they stood when the night began.
        Assert.Equal((40, 40), (SavedPreferences.Ints(file)["endlessNights_zombiesKilled"], SavedPreferences.Ints(file)["endlessNights_totalZombiesKilled"]));

        // Saved and quit early in the night: the run keeps the state it had when the night began.
        battle.Game.SaveAndQuitForEndlessNights();
        RunUntil(battle, () => SceneManager.GetActiveScene().name == "EndlessNightsPlay");
        // After quitting, the values in memory have gone back as well, so playing the night again
        // counts from 40.
        Assert.Equal((40, 40), (EndlessNightsData._zombiesKilled, EndlessNightsData._totalZombiesKilled));
    }

    [Fact]
    public void Forty_undead_fighting_a_nights_army_allocate_nothing_in_their_frames()
    {
        // The seed is fixed, so the same fight is played each time and a failure can be repeated.
        var night = Kelvaro.Cli.NightField.Start(BattleFixture.Options(seed: 7, dataDirectory: dataDirectory), undead: 40);
        Assert.True(night.Undead >= 40, night.Undead + " undead");
        Assert.True(night.RunUntilEngaged(), "the undead never came to blows");
        var friendly = Game.instance!.friendlyTeam!;
        // The number standing and the number killed are noted so that the end of the test can
        // prove that units really fell while allocations were measured.
        var standing = friendly.units.Count;
        var killed = EndlessNightsData._zombiesKilled;

        // Ten seconds of the fight, blows, deaths, crawls and the storm included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            night.Host.RunFrame(1f / 60f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty pass: frames in which nobody fought or died would also allocate
        // nothing.
        Assert.True(EndlessNightsData._zombiesKilled > killed || friendly.units.Count < standing, "nothing fell in the measured frames");
        // A battle decided partway would have spent some of the measured frames on its ending
        // rather than on the fight.
        Assert.Null(Game.instance.winningTeam);
    }

    [Fact]
    public void The_storms_first_strike_draws_on_bolts_readied_with_the_night_and_allocates_nothing()
    {
        using var battle = Night(ShortNight);
        var level = NightLevel(battle);
        level.numUnitsToSpawn = 1;
        battle.RunSeconds(1f);
        // The bolts were readied and put back in their pool as the night set up.
        Assert.Empty(EngineObject.FindObjectsOfType<Lightning>());

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Three strikes with no frame between them: a bolt gets no frame in which to finish before
        // the next is drawn, so the readied bolts have to cover all three.
        level.LightningStrike();
        level.LightningStrike();
        level.LightningStrike();
        // Seventy frames are about 1.17 s, long enough for the bolts to be gone, so both their
        // drawing and their return fall inside the measurement.
        for (var i = 0; i < 70; i++)
        {
            battle.Host.RunFrame(1f / 60f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(EngineObject.FindObjectsOfType<Lightning>());
    }

    /// <summary>A night on the endless slot; unless told otherwise the briefing scroll is closed and the battle runs.</summary>
    private BattleFixture Night(string level, bool begin = true, bool switchSlot = true, Action? arrange = null)
    {
        var battle = BattleFixture.Start(level, () =>
        {
            // True starts a new run, which clears the stored one. False only selects the endless
            // slot and so continues the run already in the folder.
            if (switchSlot)
            {
                EndlessNightsData.StartNewEndlessNightsCampaign();
            }
            else
            {
                EndlessNightsData.SwitchToEndlessNightsMode();
            }
            // Runs after the slot is chosen: a new run would wipe values planted earlier, and
            // points or upgrades set here have to land in the endless slot.
            arrange?.Invoke();
        }, dataDirectory: dataDirectory);
        if (begin)
        {
            battle.PressScrollButton();
            // Gives the level the frames it needs to enter its night once the scroll is closed.
            battle.RunFrames(2);
        }
        return battle;
    }

    private static EndlessNights NightLevel(BattleFixture battle) => Assert.IsType<EndlessNights>(battle.Level);

    /// <summary>
    /// A state is a delegate and is known by the name of its method, so renaming a state method in
    /// the level breaks the comparisons made here. Null means that no state is set.
    /// </summary>
    private static string? StateOf(EndlessNights level) => level.state?.Method.Name;

    /// <summary>
    /// Steps one frame at a time, so the battle stops on the first frame at which the condition
    /// holds. The limit of 3600 frames, a minute at 60 a second, turns a moment that never comes
    /// into a failure instead of a hang. The condition is evaluated again after the loop, so it
    /// must have no side effects.
    /// </summary>
    private static void RunUntil(BattleFixture battle, Func<bool> done, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            battle.RunFrames(1);
        }
        Assert.True(done(), "the awaited moment never came");
    }

    /// <summary>Bytes allocated by a few hundred of the level's frames in the given state: the state, its rules and the thunderstorm.</summary>
    private static long LevelFrameAllocations(EndlessNights level, string stateName)
    {
        Assert.Equal(stateName, StateOf(level));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            // The level's methods are called directly instead of running whole frames, so
            // allocations by units, screens or the host stay out of the count.
            level.state!();
            level.UpdateWinCondition();
            level.LightningUpdate();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // If the state had changed during the loop, the figure would mix two states and the change
        // between them, so the name is checked again.
        Assert.Equal(stateName, StateOf(level));
        return allocated;
    }

    /// <summary>
    /// Gives the expected kinds as sorted numbers, the form in which the record stores them, to
    /// match lists that the tests sort before comparing.
    /// </summary>
    private static int[] SortedKinds(params Unit.Type[] kinds) => kinds.Select(k => (int)k).Order().ToArray();

    private static int NightsReported(RecordingAnalytics analytics)
    {
        // Events and Data run parallel, so the index of the event's name also finds its values.
        // IndexOf gives the first report if there are several.
        var index = analytics.Events.IndexOf("endlessNightsNightsSurvived");
        Assert.True(index >= 0, "no nights reported");
        return (int)analytics.Data[index]!["nights"];
    }
}
