/*
 * Checks the campaign map: how the trail is divided into dots, how the newest stretch is drawn,
 * where the flag stands and which level it starts. Most tests go through OnMap, which stores a
 * campaign record, loads it and opens the scene, so the level in the record decides what the map
 * draws. The static levelDisplayedTo outlives the scene and separates a first visit, which
 * marches, from a later one, which shows everything at once. Timing is checked in game time, by
 * running frames or seconds on the host.
 */
namespace Kelvaro.Tests.Screens.Map;

public class MapTrailTests
{
    /// <summary>A fresh host with slot 0 stored as given and loaded, on the scene "Map" once it has started.</summary>
    private static EngineHost OnMap(string record, int slot = 0)
    {
        var host = BattleFixture.CreateHost();
        // The record must be stored and the slot selected before Load, which fills the statics the
        // map reads as it starts.
        PlayerPrefs.SetString(CampaignData.SlotKey(slot), record);
        CampaignData.SetSaveSlot(slot);
        CampaignData.Load();
        Visit(host);
        return host;
    }

    /// <summary>Loads the map directly and runs the frame it starts in.</summary>
    private static void Visit(EngineHost host)
    {
        SceneManager.LoadScene("Map");
        host.RunFrames(2);
    }

    /// <summary>
    /// Looked up anew on each use, so after a reload this and the helpers built on it refer to the
    /// new map and not the destroyed one.
    /// </summary>
    private static MapTrail Trail => MapTrail.instance!;

    private static GameObject Flag => Trail.playButton!;

    /// <summary>
    /// Stretch n runs from point n to point n + 1, so level 1 draws stretch 0 and its flag stands
    /// on point 1.
    /// </summary>
    private static int Shown(int stretch) => Trail.trail[stretch].Count(dot => dot.activeSelf);

    private static int ShownDots => Trail.trail.Sum(stretch => stretch.Count(dot => dot.activeSelf));

    private static Vector3 Point(int index) => Trail.mapPoints!.transform.GetChild(index).position;

    /// <summary>
    /// Dividing by 0.4 gives about 1.25, 1.5, 2.5 and 0.5. Rounding half to even turns these into
    /// 1, 2, 2 and 0, so a very short stretch may have no dot at all.
    /// </summary>
    [Theory]
    // distance between two points -> dots (distance over 0.4, rounded half to even)
    [InlineData(0.5f, 1)]
    [InlineData(0.6f, 2)]
    [InlineData(1.0f, 2)]
    [InlineData(0.2f, 0)]
    public void A_stretch_has_its_length_over_the_spacing_in_dots_each_in_the_middle_of_its_part(float distance, int dots)
    {
        var host = BattleFixture.CreateHost();
        var map = new GameObject("Map");
        // The object stays inactive until the points and the first dot are assigned, because
        // adding a component to an active object would wake it with those fields still empty.
        map.SetActive(false);
        var points = new GameObject("MapPoints");
        points.transform.SetParent(map.transform);
        foreach (var x in new[] { 0f, distance })
        {
            var point = new GameObject("Point");
            point.transform.SetParent(points.transform);
            point.transform.position = new Vector3(x, 2f, 0f);
        }
        var dot = new GameObject("Dot");
        dot.transform.SetParent(map.transform);
        var trail = map.AddComponent<MapTrail>();
        trail.mapPoints = points;
        trail.firstDot = dot.AddComponent<Image>();
        map.SetActive(true);

        host.RunFrames(1);

        var stretch = Assert.Single(trail.trail);
        Assert.Equal(dots, stretch.Count);
        for (var k = 0; k < dots; k++)
        {
            // For a distance of 1.0 and two dots the middles lie at x 0.25 and 0.75. The check
            // allows the random shift of RANDOMNESS around them.
            var middle = new Vector3(distance / dots * (k + 0.5f), 2f, 0f);
            Assert.InRange(Vector3.Distance(stretch[k].transform.position, middle), 0f, trail.RANDOMNESS + 1e-5f);
            Assert.Equal(map.transform, stretch[k].transform.parent);
        }
        // The dot handed in serves as the pattern for the others and is hidden itself.
        Assert.False(dot.activeSelf);
    }

    [Fact]
    public void A_first_visit_marches_dot_by_dot_and_the_flag_arrives_a_second_visit_shows_all_at_once()
    {
        var host = OnMap("{\"level\":1}");
        var dots = Trail.trail[0].Count;
        Assert.Equal(4, dots);
        Assert.True(Trail.marchingSound!.isPlaying);
        Assert.False(Flag.activeSelf);

        var shownAt = new List<float>();
        // The time limit ends the loop if the flag never comes, so a broken march fails the
        // asserts below and does not hang.
        while (!Flag.activeSelf && Time.time < 5f)
        {
            host.RunFrames(1);
            if (Shown(0) > shownAt.Count)
            {
                shownAt.Add(Time.time);
                // One entry is added per frame at most, so two dots appearing in the same frame
                // would make the counts differ here.
                Assert.Equal(shownAt.Count, Shown(0));
            }
        }

        // One dot each time more than 0.35 s have passed, and nothing beyond the newest stretch.
        Assert.Equal(dots, shownAt.Count);
        for (var i = 1; i < dots; i++)
        {
            // A dot can only appear on a frame, so the gap may exceed 0.35 s by up to one frame of
            // 1/60 s, which gives about 0.367 s.
            Assert.InRange(shownAt[i] - shownAt[i - 1], 0.35f, 0.35f + 1f / 60f + 1e-4f);
        }
        Assert.Equal(dots, ShownDots);
        // The newest stretch is recorded by its index, 0 for level 1. This is what makes the next
        // visit skip the march.
        Assert.Equal(0, MapTrail.levelDisplayedTo);
        Assert.Equal((Point(1).x, Point(1).y), (Flag.transform.position.x, Flag.transform.position.y));
        Assert.Equal(1, Flag.GetComponent<Animator>()!.TriggerCount("FlagArrived"));
        Assert.Equal(1, Flag.GetComponent<AudioSource>()!.playCount);
        Assert.False(Trail.marchingSound.isPlaying);

        // The reload creates a new flag and a new sound source, so the zero counts below belong to
        // this visit alone.
        Visit(host);
        host.RunFrames(1);

        Assert.Equal(dots, ShownDots);
        Assert.True(Flag.activeSelf);
        Assert.Equal(0, Flag.GetComponent<Animator>()!.TriggerCount("FlagArrived"));
        Assert.Equal(0, Flag.GetComponent<AudioSource>()!.playCount);
        Assert.Equal(0, Trail.marchingSound!.playCount);
    }

    [Fact]
    public void Older_stretches_show_at_once_and_space_draws_the_newest_in_one_frame_without_the_developer_setting()
    {
        var host = OnMap("{\"level\":3}");
        // The first pass comes once 0.35 s of game time have passed.
        host.RunSeconds(0.4f);
        // The first pass completes stretches 0 and 1 and adds a single dot of stretch 2, the
        // newest one for level 3.
        Assert.Equal(Trail.trail[0].Count + Trail.trail[1].Count + 1, ShownDots);

        InputFeed.TapKey(KeyCode.Space);
        host.RunFrames(1);

        Assert.Equal(Trail.trail[2].Count, Shown(2));
        Assert.Equal(0, Shown(3));
        // The dots are complete in the frame of the key, but the flag and the recorded index are
        // checked one frame later.
        host.RunFrames(1);
        Assert.Equal(2, MapTrail.levelDisplayedTo);
        Assert.True(Flag.activeSelf);
    }

    /// <summary>
    /// Point 0 selects level 1, so the flag then goes to point 1 and not to the button that was
    /// pressed.
    /// </summary>
    [Theory]
    // picked map point -> level the flag starts
    [InlineData(0, 1)]
    [InlineData(5, 5)]
    [InlineData(12, 12)]
    public void A_finished_campaign_shows_every_level_and_the_flag_glides_to_the_picked_one_and_plays_it(int point, int level)
    {
        var host = OnMap("{\"level\":12,\"isCampaignFinished\":true}");
        var animator = Flag.GetComponent<Animator>()!;
        Assert.Equal(Trail.trail.Sum(stretch => stretch.Count), ShownDots);
        Assert.False(Trail.marchingSound!.isPlaying);
        for (var i = 0; i <= 12; i++)
        {
            Assert.Equal(Point(i), UiDriver.Find<Button>("FinishedMap/LevelButton" + i)!.transform.position);
        }
        Assert.Null(UiDriver.Find<Button>("FinishedMap/LevelButton"));
        // The flag starts on the selected level (13 by default, the last point) and has arrived there.
        Assert.Equal((Point(12).x, Point(12).y), (Flag.transform.position.x, Flag.transform.position.y));
        Assert.True(Flag.activeSelf);
        // Counted before the press because the flag has already arrived once. Picking level 12,
        // where it stands, must add no second arrival.
        var arrivals = animator.TriggerCount("FlagArrived");

        Assert.True(UiDriver.Press("LevelButton" + point));
        Assert.Equal(level, CampaignData.finishedCampaignLevelSelected);
        var before = Vector3.Distance(Flag.transform.position, Point(level));
        host.RunFrames(1);
        // Each frame covers 30 % of the distance left. After one frame 0.7 of it remains, and
        // after all 31 frames about 0.00002, far inside the tolerance of 0.01.
        Assert.Equal(before * 0.7f, Vector3.Distance(Flag.transform.position, Point(level)), 3);
        host.RunFrames(30);
        Assert.InRange(Vector3.Distance(Flag.transform.position, Point(level)), 0f, 0.01f);
        Assert.Equal(arrivals + (level == 12 ? 0 : 1), animator.TriggerCount("FlagArrived"));

        Assert.True(UiDriver.Press("Flag"));
        host.RunSeconds(0.5f);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal("Level" + level, Game.levelToLoad);
    }

    [Fact]
    public void The_map_on_a_mode_slot_opens_the_campaign_menu_before_any_trail_or_flag()
    {
        // The stored level is 12, yet the map leaves for the campaign menu and Level1 is what
        // remains to be loaded.
        var host = OnMap("{\"level\":12,\"difficulty\":1}", CampaignData.TOURNAMENT_SAVE_SLOT);

        Assert.Equal(0, ShownDots);
        Assert.Empty(Trail.trail);
        Assert.False(Flag.activeSelf);
        // The flag was never activated, so there is nothing to press and no battle can start while
        // the loader runs.
        Assert.False(UiDriver.Press("Flag"));
        Assert.Equal(0, Trail.marchingSound!.playCount);
        host.RunSeconds(0.5f);

        Assert.Equal("CampaignMenu", SceneManager.GetActiveScene().name);
        Assert.Equal("Level1", Game.levelToLoad);
        Assert.False(CampaignData.GetSaveSlotIsFinished(CampaignData.TOURNAMENT_SAVE_SLOT));
    }

    /// <summary>
    /// The rows start from level 3. N raises the level and stores it, P lowers it in memory only,
    /// so the store keeps 3, and R resets both to 1.
    /// </summary>
    [Theory]
    // developer setting, key -> level in memory, stored level, map reloaded
    [InlineData(false, KeyCode.N, 3, 3, false)]
    [InlineData(false, KeyCode.P, 3, 3, false)]
    [InlineData(false, KeyCode.R, 3, 3, false)]
    [InlineData(true, KeyCode.N, 4, 4, false)]
    [InlineData(true, KeyCode.P, 2, 3, false)]
    [InlineData(true, KeyCode.R, 1, 1, true)]
    public void The_level_keys_act_only_with_the_developer_setting(bool developer, KeyCode key, int level, int stored, bool reloaded)
    {
        var host = OnMap("{\"level\":3,\"upgradePoints\":2}");
        // The setting is switched after the map has started, so the map has to look at it when the
        // key comes.
        Application.isDeveloperMode = developer;
        // Keeping the old instance makes the reload visible: afterwards the static refers to
        // another map.
        var map = Trail;
        // A marker value: a load through the loader would replace it with the scene being left.
        LoadingScreen.previousLevel = "MainMenu";

        InputFeed.TapKey(key);
        host.RunFrames(2);

        Assert.Equal(level, CampaignData.level);
        Assert.Equal(stored, CampaignData.GetSaveSlotProgress(0));
        Assert.Equal(reloaded, map != Trail);
        Assert.Equal("Map", SceneManager.GetActiveScene().name);
        // The reset's reload is direct: the loader's scene last left stays.
        Assert.Equal("MainMenu", LoadingScreen.previousLevel);
        if (reloaded)
        {
            // After a reset the first stretch shows in one pass and no march plays.
            host.RunSeconds(0.4f);
            Assert.Equal(Trail.trail[0].Count, ShownDots);
            Assert.True(Flag.activeSelf);
            Assert.Equal(0, Trail.marchingSound!.playCount);
            Assert.Equal(0, Flag.GetComponent<Animator>()!.TriggerCount("FlagArrived"));
        }
    }
}
