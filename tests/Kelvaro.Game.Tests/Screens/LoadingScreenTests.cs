namespace Kelvaro.Tests.Screens;

public class LoadingScreenTests
{
    /// <summary>A fresh host on the placeholder test scene "TestPlaceholder", its first frame run.</summary>
    private static EngineHost OnPlaceholder(int sceneLoadFrames = 1)
    {
        var host = new EngineHost(BattleFixture.Options(sceneLoadFrames: sceneLoadFrames));
        SceneManager.LoadScene("TestPlaceholder");
        host.RunFrames(2);
        return host;
    }

    private static Behaviour Caller() => UiDriver.Find<PlaceholderScreen>("Screen")!;

    private static void Load(string scene, bool overlay = true, float minimum = 0.25f) =>
        Caller().StartCoroutine(LoadingScreen.LoadLevel(scene, overlay, minimum));

    private static bool OverlayShown => LoadingScreen.instance && LoadingScreen.instance!.IsShown;

    [Theory]
    // overlay flag, minimum -> overlay shown, whole frames of 1/60 s in the minimum
    [InlineData(true, 0.25f, true, 15)]
    [InlineData(false, 0.25f, true, 15)]
    [InlineData(false, 999f, false, 15)]
    [InlineData(true, 0.41f, true, 24)]
    public void The_overlay_always_shows_but_for_999_and_the_scene_waits_out_the_minimum(bool flag, float minimum, bool overlay, int frames)
    {
        var host = OnPlaceholder();

        Load("Shop", flag, minimum);

        Assert.Equal(overlay, OverlayShown);
        host.RunFrames(frames - 1);
        Assert.Equal("TestPlaceholder", SceneManager.GetActiveScene().name);
        // Released on the first frame past the minimum on the unscaled clock.
        host.RunFrames(2);
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);
        Assert.Equal("TestPlaceholder", LoadingScreen.previousLevel);
        // The overlay hides at the end of the first frame after the load is done, and stays for the next load.
        host.RunFrames(1);
        Assert.False(OverlayShown);
        Assert.True(LoadingScreen.instance);
    }

    [Fact]
    public void A_second_request_during_a_load_is_dropped_and_still_ends_manual_mode()
    {
        var host = OnPlaceholder();
        Load("Shop");
        LoadingScreen.ShowLoadingScreen();

        Load("Army");

        Assert.False(LoadingScreen.isManualMode);
        Assert.Equal("TestPlaceholder", LoadingScreen.previousLevel);
        host.RunSeconds(0.5f);
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);

        // A direct load leaves the scene last left alone.
        SceneManager.LoadScene("Army");
        host.RunFrames(2);
        Assert.Equal("TestPlaceholder", LoadingScreen.previousLevel);
    }

    [Fact]
    public void Time_runs_while_a_paused_scene_is_left_and_manual_mode_touches_neither_time_nor_the_overlay()
    {
        var host = OnPlaceholder();
        LoadingScreen.ShowLoadingScreen();
        Time.timeScale = 0f;
        host.RunFrames(3);
        Assert.True(OverlayShown);
        Assert.Equal(0f, Time.timeScale);
        LoadingScreen.HideLoadingScreen();
        Assert.False(OverlayShown);

        Load("Army");
        // Hiding without showing by hand leaves a running load's overlay alone.
        LoadingScreen.HideLoadingScreen();
        host.RunFrames(1);

        Assert.True(OverlayShown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Init_without_a_load_shows_the_overlay_until_the_end_of_the_frame()
    {
        var host = OnPlaceholder();
        LoadingScreen.Init();
        host.RunFrames(1);

        LoadingScreen.Init();
        Assert.True(OverlayShown);
        host.RunFrames(1);

        Assert.False(OverlayShown);
    }

    [Fact]
    public void An_unknown_scene_is_the_engines_error_and_leaves_the_loader_free()
    {
        var host = OnPlaceholder();

        Load("NoSuchScene");
        host.RunSeconds(0.5f);

        Assert.Contains(Debug.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("NoSuchScene", StringComparison.Ordinal));
        Assert.Equal("TestPlaceholder", SceneManager.GetActiveScene().name);
        Load("Army");
        host.RunSeconds(0.5f);
        Assert.Equal("Army", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_caller_hidden_while_its_load_runs_does_not_hold_the_scene_back()
    {
        var host = OnPlaceholder();
        Load("Army");
        host.RunFrames(1);

        Caller().gameObject.SetActive(false);
        host.RunSeconds(0.5f);

        Assert.Equal("Army", SceneManager.GetActiveScene().name);
        // Nothing of the load lives on to hold the next scene's time scale.
        Time.timeScale = 0f;
        host.RunFrames(3);
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    // frames a background load takes -> frames the scene is surely still held, frames more until it is active
    [InlineData(1, 14, 2)]
    [InlineData(30, 29, 1)]
    public void A_slow_background_load_holds_the_scene_past_the_minimum(int loadFrames, int held, int more)
    {
        var host = OnPlaceholder(loadFrames);

        Load("Army");
        host.RunFrames(held);
        Assert.Equal("TestPlaceholder", SceneManager.GetActiveScene().name);
        Assert.False(LoadingScreen.loadingAsyncOperation!.isDone);
        host.RunFrames(more);

        Assert.Equal("Army", SceneManager.GetActiveScene().name);
        Assert.True(LoadingScreen.loadingAsyncOperation.isDone);
    }

    [Fact]
    public void A_placeholder_leads_back_to_the_main_menu_through_the_loader()
    {
        var host = OnPlaceholder();

        Assert.Equal("TestPlaceholder", UiDriver.Find<Text>("Screen/Title")!.text);
        Assert.True(UiDriver.Press("Screen/BackButton"));
        host.RunSeconds(0.5f);

        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.Equal("TestPlaceholder", LoadingScreen.previousLevel);
    }
}
