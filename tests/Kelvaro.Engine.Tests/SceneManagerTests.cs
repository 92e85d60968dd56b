/*
 * Checks how scenes are loaded and switched, directly and in the background. LifecycleLog
 * components write their label and each callback to one static list, which lets the tests compare
 * the exact order of events over a switch. A load call only asks for the switch; it happens at the
 * end of a frame, so tests look at the state before and after RunFrame. The last test loads the
 * sample scene from the repository's own content.
 */
namespace Kelvaro.Engine.Tests;

public class SceneManagerTests
{
    public SceneManagerTests()
    {
        // The list is static and outlives a test, so it is emptied before each one.
        LifecycleLog.Events.Clear();
    }

    /// <summary>
    /// The label is set only after AddComponent returns, so anything the component logs while it is
    /// being added does not carry it yet.
    /// </summary>
    private static LifecycleLog Logged(string name, string label)
    {
        var log = new GameObject(name).AddComponent<LifecycleLog>();
        log.label = label;
        return log;
    }

    [Fact]
    public void A_load_switches_at_the_frame_end_old_objects_disabled_then_destroyed_kept_ones_stay()
    {
        var host = TestEngine.Create();
        var keeper = Logged("Keeper", "keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var old = Logged("Old", "old");
        Logged("OldChild", "old.child").transform.SetParent(old.transform);
        var initial = SceneManager.GetActiveScene();
        SceneManager.sceneLoaded += (scene, mode) => LifecycleLog.Events.Add($"loaded {scene.name} {mode}");
        // Lets the old objects get through their start-up and the level time move on from zero.
        // Clearing the list afterwards leaves only the events of the load.
        host.RunFrames(30);
        LifecycleLog.Events.Clear();

        SceneManager.LoadScene("ContentFirst");
        Assert.Same(initial, SceneManager.GetActiveScene());
        Assert.Empty(LifecycleLog.Events);
        host.RunFrame();
        // A copy is taken because the list goes on growing; its length later separates the load
        // frame's events from those of the next frame.
        var loadFrame = LifecycleLog.Events.ToArray();
        Assert.Equal(0f, Time.timeSinceLevelLoad);
        host.RunFrame();

        // Disabling goes from parent to child, destroying from child to parent, and both are over
        // before the first new Awake. sceneLoaded comes after the new objects are enabled, while
        // their Start waits for the next frame.
        Assert.Equal(new[]
        {
            "old.OnDisable", "old.child.OnDisable", "old.child.OnDestroy", "old.OnDestroy",
            "A.Awake", "A.OnEnable", "A.child.Awake", "A.child.OnEnable", "B.Awake", "B.OnEnable",
            "loaded ContentFirst Single",
        }, loadFrame);
        Assert.Equal(new[] { "A.Start", "A.child.Start", "B.Start" }, LifecycleLog.Events.Skip(loadFrame.Length));

        var active = SceneManager.GetActiveScene();
        Assert.Equal(("ContentFirst", true, false), (active.name, active.isLoaded, initial.isLoaded));
        Assert.Equal(new[] { "Alpha", "Beta", "Hidden" }, active.GetRootGameObjects().Select(g => g.name));
        Assert.Same(GameObject.Find("Alpha/Child"), GameObject.Find("Beta")!.GetComponent<LifecycleLog>()!.partner);
        // The variable still holds the object, so this is true only because a destroyed object
        // compares equal to null.
        Assert.True(old == null);
        Assert.True(keeper);
        // A kept object is moved to a scene of its own, which is why the switch does not take it
        // along.
        Assert.Equal("DontDestroyOnLoad", keeper.gameObject.scene!.name);
    }

    [Fact]
    public void An_async_load_holds_at_nine_tenths_until_activation_is_allowed()
    {
        var host = TestEngine.Create();
        var operation = SceneManager.LoadSceneAsync("ContentSecond")!;
        var completions = 0;
        operation.completed += _ => completions++;
        operation.allowSceneActivation = false;
        Assert.Equal(0f, operation.progress);

        // However many frames pass, the load stays at 0.9, the old scene stays active and no new
        // object wakes.
        host.RunFrames(5);
        Assert.Equal((0.9f, false, "Untitled"), (operation.progress, operation.isDone, SceneManager.GetActiveScene().name));
        Assert.Empty(LifecycleLog.Events);

        operation.allowSceneActivation = true;
        host.RunFrame();
        Assert.Equal((1f, true, "ContentSecond", 1), (operation.progress, operation.isDone, SceneManager.GetActiveScene().name, completions));
        // The switch comes at the end of the frame, so C has not had its Start yet.
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, LifecycleLog.Events);
    }

    [Theory]
    // frames a background load takes -> frames until it first reports 0.9
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void A_background_load_takes_its_frames_and_a_direct_load_none(int loadFrames, int ready)
    {
        // Made by hand rather than with TestEngine.Create in order to set SceneLoadFrames.
        var host = new EngineHost(new EngineOptions
        {
            ContentRoot = TestEngine.FixtureContent,
            DataDirectory = TestEngine.NewDataDirectory(),
            ComponentAssemblies = new[] { typeof(TestEngine).Assembly },
            SceneLoadFrames = loadFrames,
        });
        var operation = SceneManager.LoadSceneAsync("ContentSecond")!;
        operation.allowSceneActivation = false;

        // Runs up to one frame short of ready, which is no frame for 1 and three for 4. Even a
        // load of 0 frames is not ready before a frame has run.
        host.RunFrames(ready - 1);
        Assert.True(operation.progress < 0.9f);
        host.RunFrames(1);
        Assert.Equal((0.9f, false), (operation.progress, operation.isDone));

        // Released, it switches at the next frame end; a direct load never waits for the frames.
        operation.allowSceneActivation = true;
        host.RunFrame();
        Assert.Equal(("ContentSecond", true), (SceneManager.GetActiveScene().name, operation.isDone));
        // One frame is enough here in every row, also with SceneLoadFrames at 4.
        SceneManager.LoadScene("ContentFirst");
        host.RunFrame();
        Assert.Equal("ContentFirst", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_changes_nothing()
    {
        var host = TestEngine.Create();
        var stays = Logged("Stays", "stays");
        host.RunFrame();

        // A direct load has no result to return, so only the log tells of the miss. The async call
        // gives null, here for a path that holds a template and not a scene.
        SceneManager.LoadScene("Nowhere");
        Assert.Null(SceneManager.LoadSceneAsync("ContentStore/Plain"));
        host.RunFrame();

        Assert.True(Debug.Contains("Scene 'Nowhere' couldn't be loaded"));
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        Assert.True(stays);
    }

    [Fact]
    public void The_sample_scene_of_the_game_content_loads_cleanly()
    {
        // Uses the real content folder in place of the fixtures, so a fault in the game's own data
        // makes this test fail.
        var host = TestEngine.Create(contentRoot: Path.Combine(TestEngine.RepositoryRoot, "content"));
        SceneManager.LoadScene("Sample");
        // The first frame ends with the switch; the second lets the new objects run, so what they
        // log is checked too.
        host.RunFrames(2);
        Assert.Equal("Sample", SceneManager.GetActiveScene().name);
        Assert.NotEmpty(SceneManager.GetActiveScene().GetRootGameObjects());
        // Warnings count as well as errors: an entry of any level but Info fails the test.
        Assert.DoesNotContain(Debug.Entries, e => e.Level != LogLevel.Info);
    }
}
