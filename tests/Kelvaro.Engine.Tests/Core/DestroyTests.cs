/*
 * Pins down when destruction happens and what is left afterwards. Destroy waits for the end of the
 * frame, or for a delay in scaled time, while DestroyImmediate finishes before it returns. Most
 * tests build LifecycleRecorder objects, run a frame to get the start-up callbacks out of the way,
 * clear CallTrace and then compare the exact order of the calls that follow. A recorder's Hook
 * lets a test destroy things from inside a callback.
 */
namespace Kelvaro.Engine.Tests;

public class DestroyTests
{
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void Destroy_takes_effect_at_frame_end_with_the_children_and_hides_from_every_search()
    {
        var host = TestEngine.Create();
        CallTrace.Clear();
        var a = LifecycleRecorder.Make("a");
        var b = LifecycleRecorder.Make("b");
        b.tag = "Target";
        b.gameObject.AddComponent<Marker>();
        var kid = LifecycleRecorder.Make("kid", b.transform);
        var bObject = b.gameObject;
        host.RunFrame();
        a.Hook = callback =>
        {
            if (callback == "Update")
            {
                EngineObject.Destroy(bObject);
                // Destroy has only been asked for at this point, so the object still counts as
                // alive and can be found.
                Assert.True(bObject);
                Assert.Same(bObject, GameObject.Find("b"));
            }
        };
        CallTrace.Clear();
        host.RunFrame();

        // b and kid still get both updates of the frame in which a destroys them. Teardown comes
        // after the last LateUpdate, child before parent, with each object's OnDisable directly
        // followed by its OnDestroy.
        Assert.Equal(
            "a.Update b.Update kid.Update a.LateUpdate b.LateUpdate kid.LateUpdate " +
            "kid.OnDisable kid.OnDestroy b.OnDisable b.OnDestroy",
            CallTrace.Take());
        // The variable still holds a reference; the engine's own == and bool conversion make a
        // destroyed object read as null.
        Assert.True(bObject == null);
        Assert.False(bObject);
        Assert.True(b == null);
        Assert.True(kid.gameObject == null);
        Assert.Null(GameObject.Find("b"));
        Assert.Null(GameObject.Find("b/kid"));
        Assert.Null(GameObject.FindWithTag("Target"));
        Assert.Null(EngineObject.FindObjectOfType<Marker>());
        // Including inactive objects must not bring it back: destroyed is not the same as switched
        // off.
        Assert.Null(EngineObject.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<LifecycleRecorder>());
        Assert.Equal(1, host.ObjectCount);
    }

    /// <summary>
    /// The rows stand one frame either side of the limit, which avoids rounding at the limit
    /// itself. At about 1/60 s a frame, 29 frames make 0.48 s and 31 make 0.52 s against the 0.5 s
    /// delay; at scale 2, 14 and 16 frames make 0.47 s and 0.53 s. At scale 0 no scaled time
    /// passes, so the target outlasts 120 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 29, true)]
    [InlineData(1f, 31, false)]
    [InlineData(2f, 14, true)]
    [InlineData(2f, 16, false)]
    [InlineData(0f, 120, true)]
    public void A_delayed_destroy_counts_scaled_time(float scale, int frames, bool stillThere)
    {
        var host = TestEngine.Create();
        var target = new GameObject("target");
        EngineObject.Destroy(target, 0.5f);
        Time.timeScale = scale;
        host.RunFrames(frames);
        Assert.Equal(stillThere, (bool)target);
    }

    [Fact]
    public void DestroyImmediate_runs_disable_then_destroy_now_and_only_once()
    {
        var host = TestEngine.Create();
        var a = LifecycleRecorder.Make("a");
        a.tag = "Target";
        host.RunFrame();
        CallTrace.Clear();
        var gameObject = a.gameObject;
        EngineObject.DestroyImmediate(gameObject);
        Assert.Equal("a.OnDisable a.OnDestroy", CallTrace.Take());
        Assert.False(a);
        Assert.Null(GameObject.Find("a"));
        Assert.Null(GameObject.FindWithTag("Target"));
        // Destroying what is already gone, by object or by component, must neither throw nor
        // repeat a callback.
        EngineObject.Destroy(gameObject);
        EngineObject.DestroyImmediate(a);
        host.RunFrame();
        Assert.Equal("", CallTrace.Take());
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object_and_the_other_components()
    {
        var host = TestEngine.Create();
        var a = LifecycleRecorder.Make("a");
        var marker = a.gameObject.AddComponent<Marker>();
        host.RunFrame();
        CallTrace.Clear();
        EngineObject.Destroy(a);
        host.RunFrames(2);
        // The second frame adds nothing, so the component's updates end with the frame that
        // removed it.
        Assert.Equal("a.Update a.LateUpdate a.OnDisable a.OnDestroy", CallTrace.Take());
        Assert.False(a);
        Assert.True(marker.gameObject);
        Assert.Null(marker.gameObject.GetComponent<LifecycleRecorder>());
        Assert.Same(marker, marker.gameObject.GetComponent<Marker>());
        Assert.Same(marker.gameObject, GameObject.Find("a"));
    }

    /// <summary>
    /// The transform is the exception to the rule in the test above: an object cannot go on without
    /// it, so the whole object goes.
    /// </summary>
    [Fact]
    public void Destroying_the_transform_destroys_its_object()
    {
        var host = TestEngine.Create();
        var gameObject = new GameObject("a");
        EngineObject.Destroy(gameObject.transform);
        host.RunFrame();
        Assert.True(gameObject == null);
    }

    [Fact]
    public void A_child_may_destroy_its_parent_from_its_own_callbacks()
    {
        var host = TestEngine.Create();
        var parent = LifecycleRecorder.Make("parent");
        var child = LifecycleRecorder.Make("child", parent.transform);
        var after = LifecycleRecorder.Make("after");
        host.RunFrame();
        // The first call, from Update, tears the parent down at once; that runs the child's
        // OnDisable and OnDestroy, whose hooks ask for the same destruction again while it is
        // under way. Those nested calls must do nothing.
        child.Hook = callback =>
        {
            if (callback is "Update" or "OnDisable" or "OnDestroy")
            {
                EngineObject.DestroyImmediate(parent.gameObject);
            }
        };
        CallTrace.Clear();
        host.RunFrame();
        // Neither parent nor child reaches LateUpdate, and "after" still gets both its updates
        // although the objects ahead of it vanished in the middle of the pass.
        Assert.Equal(
            "parent.Update child.Update child.OnDisable child.OnDestroy parent.OnDisable parent.OnDestroy " +
            "after.Update after.LateUpdate",
            CallTrace.Take());
        Assert.True(parent == null);
        Assert.True(child == null);
    }

    [Fact]
    public void Destroyed_objects_stay_distinct_in_collections()
    {
        var host = TestEngine.Create();
        var first = new GameObject("first");
        var second = new GameObject("second");
        var list = new List<GameObject> { first, second };
        EngineObject.DestroyImmediate(first);
        EngineObject.DestroyImmediate(second);
        // Both equal null once destroyed, hence each other under ==, but Equals goes by identity.
        // List.Remove relies on Equals: if it treated destroyed objects as equal, removing second
        // would take out first, the earlier entry.
        Assert.True(first == second);
        Assert.False(first.Equals(second));
        Assert.True(list.Remove(second));
        Assert.Same(first, list[0]);
        Assert.True(first.Equals(first));
        host.RunFrame();
        Assert.Equal(0, host.ObjectCount);
    }
}
