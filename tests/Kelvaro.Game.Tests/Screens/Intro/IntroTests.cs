/*
 * Plays through the story film, a frozen decoration, the help scene and the map's one-time notice,
 * each on a host made by BattleFixture. Tests that need a real scene call Open, then move time
 * with RunFrames or RunSeconds and look at the result through UiDriver; the others build their few
 * objects by hand. Static state such as Game.levelToLoad, PlayerPrefs and CampaignData has to be
 * set after the host is created and before the scene that reads it is opened.
 */
namespace Kelvaro.Tests.Screens.Intro;

public class IntroTests
{
    /// <summary>
    /// Loads the scene directly, without LoadingScreen, and runs two frames so that the load takes
    /// effect and the new objects have started before a test looks for them.
    /// </summary>
    private static void Open(EngineHost host, string scene)
    {
        SceneManager.LoadScene(scene);
        host.RunFrames(2);
    }

    [Fact]
    public void The_story_films_its_excepted_shots_with_its_own_camera_and_its_end_starts_the_battle()
    {
        var host = BattleFixture.CreateHost();
        Game.levelToLoad = "Level1";
        Open(host, "Intro");
        var story = UiDriver.Find<Animator>("Story")!;
        var captions = UiDriver.Find<Canvas>("Story/Captions")!;
        var storyCamera = UiDriver.Find<Camera>("Story/StoryCamera")!;
        Assert.Equal("Scene1", story.CurrentStateName);
        Assert.Same(Camera.main, captions.worldCamera);

        // Nine shots of 2.5 s: the seventh runs from 15 s to 17.5 s.
        host.RunSeconds(16f - Time.time);
        // The step before runs up to 16 s on the clock, not for 16 s more, because Open has
        // already used some frames. That lands inside the seventh shot, where the captions must
        // follow the story's own camera.
        Assert.Equal("Scene7", story.CurrentStateName);
        Assert.Same(storyCamera, captions.worldCamera);
        host.RunSeconds(4.5f);
        // 16 s plus 4.5 s is 20.5 s, inside the ninth shot (20 s to 22.5 s), by which time the
        // captions are back on the main camera.
        Assert.Equal("Scene9", story.CurrentStateName);
        Assert.Same(Camera.main, captions.worldCamera);

        // Each shot starts on the frame after the one before ends, so the story runs a few frames past 22.5 s.
        while (story.gameObject.activeSelf && Time.time < 23f)
        {
            // Stepping by single frames catches the moment the story switches itself off. The 23 s
            // limit ends the loop if it never does, and the assertion below then fails instead of
            // the test hanging.
            host.RunFrames(1);
        }
        Assert.False(story.gameObject.activeSelf);
        Assert.InRange(Time.time, 22.5f, 22.8f);
        // StoryCamera is a child of Story and goes inactive with it, so another camera has to be
        // there while the battle loads.
        Assert.True(UiDriver.Find<Camera>("EndCamera"));
        host.RunSeconds(0.5f);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        // A direct load leaves previousLevel unchanged, so this value shows that the story went
        // through the loader.
        Assert.Equal("Intro", LoadingScreen.previousLevel);
    }

    /// <summary>
    /// The queued random value becomes the normalized time of the state: 0.62 of a 2 s loop stands
    /// at 1.24 s. Speed must be zero, so the frame holds.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.62f)]
    public void A_frozen_decoration_stands_still_on_a_random_frame(float value)
    {
        var host = BattleFixture.CreateHost();
        var decoration = new GameObject("Torch");
        var animator = decoration.AddComponent<Animator>();
        animator.states.Add(new Animator.State { name = "Flicker", length = 2f, loop = true });
        animator.defaultState = "Flicker";
        decoration.AddComponent<GotoRandomAndStop>();
        Random.SetNextValues(value);
        // Switching the object off and on enables the component again, now that the state exists
        // and the random value is queued.
        decoration.SetActive(false);
        decoration.SetActive(true);

        // Thirty frames of 1/60 s would move a running 2 s loop on by 0.25, so an unchanged time
        // proves that it stands still.
        host.RunFrames(30);

        var state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("Flicker"));
        Assert.Equal(value, state.normalizedTime, 5);
        Assert.Equal(0f, animator.speed);
    }

    [Fact]
    public void The_help_scene_shows_one_panel_at_a_time_turns_pages_and_leads_to_the_credits_and_back()
    {
        var host = BattleFixture.CreateHost();
        Open(host, "GameGuide");
        // FindGameObjectsWithTag returns active objects only, so the joined names are the panels
        // now shown; two at once would read as two names and fail the comparison.
        string ShownPanels() => string.Join(",", GameObject.FindGameObjectsWithTag("Panel").Select(panel => panel.name));

        Assert.Equal("Battle", ShownPanels());
        Assert.Equal("Page 1/3", UiDriver.Find<Text>("Battle/PageNumber")!.text);
        Assert.Null(UiDriver.Find<Button>("Battle/LeftArrow"));
        Assert.True(UiDriver.Press("Battle/RightArrow"));
        Assert.True(UiDriver.Press("Battle/RightArrow"));
        Assert.Equal("Page 3/3", UiDriver.Find<Text>("Battle/PageNumber")!.text);
        Assert.Null(UiDriver.Find<Button>("Battle/RightArrow"));
        // Single throws unless exactly one page is active, so this also checks that turning pages
        // hides the earlier ones.
        Assert.Equal("Page3", UiDriver.Find<RectTransform>("Battle/Pages")!.GetComponent<InfoPages>()!.pages.Single(page => page.activeSelf).name);

        Assert.True(UiDriver.Press("SpellsTab"));
        Assert.Equal("Spells", ShownPanels());
        // A panel shown for the first time finds its pages as it starts, on the next frame.
        host.RunFrames(1);
        Assert.Equal("Page 1/2", UiDriver.Find<Text>("Spells/PageNumber")!.text);
        // A panel shown again opens on its first page.
        UiDriver.Press("BattleTab");
        // This panel was left on page 3, so page 1 here means that showing it again reset it.
        Assert.Equal("Page 1/3", UiDriver.Find<Text>("Battle/PageNumber")!.text);

        Assert.True(UiDriver.Press("CreditsButton"));
        host.RunSeconds(0.5f);
        Assert.Equal("Credits", SceneManager.GetActiveScene().name);
        InputFeed.TapKey(KeyCode.Escape);
        host.RunSeconds(0.5f);
        Assert.Equal("GameGuide", SceneManager.GetActiveScene().name);
        InputFeed.TapKey(KeyCode.Escape);
        host.RunSeconds(0.5f);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        // Its way back passes the overlay flag off; the loader shows the overlay all the same.
        Assert.True(LoadingScreen.instance);
    }

    [Fact]
    public void A_help_scene_without_any_panel_object_still_shows_its_default_panel()
    {
        var host = BattleFixture.CreateHost();
        var guide = new GameObject("GameGuide");
        // Awake does not run on an inactive object, so defaultPanel is assigned before GameGuide
        // wakes.
        guide.SetActive(false);
        var only = new GameObject("Basics");
        only.SetActive(false);
        guide.AddComponent<GameGuide>().defaultPanel = only;
        guide.SetActive(true);

        host.RunFrames(1);

        Assert.True(only.activeSelf);
    }

    [Fact]
    public void The_notice_once_closed_stays_hidden_also_after_a_restart()
    {
        // Both hosts share this directory, which makes the second pass a restart with the first
        // one's saved preferences.
        var data = BattleFixture.NewDataDirectory();
        for (var run = 0; run < 2; run++)
        {
            var host = BattleFixture.CreateHost(dataDirectory: data);
            // The same finished campaign is written in both passes, so the campaign cannot be the
            // reason the notice is missing in the second; what differs is the key stored on
            // closing.
            PlayerPrefs.SetString("campaign0", "{\"level\":12,\"isCampaignFinished\":true}");
            CampaignData.Load();
            Open(host, "Map");
            var notice = UiDriver.Find<TapToPlayAnyLevelOnlyShowOnce>("TapToPlayAnyLevel");
            if (run == 0)
            {
                Assert.NotNull(notice);
                Assert.True(UiDriver.Press("TapToPlayAnyLevel/CloseButton"));
                Assert.Null(UiDriver.Find<TapToPlayAnyLevelOnlyShowOnce>("TapToPlayAnyLevel"));
                Assert.Equal(1, PlayerPrefs.GetInt(TapToPlayAnyLevelOnlyShowOnce.SEEN_KEY));
            }
            else
            {
                Assert.Null(notice);
                // The level buttons beside it are there as before.
                Assert.NotNull(UiDriver.Find<Button>("LevelButton3"));
            }
        }
    }
}
