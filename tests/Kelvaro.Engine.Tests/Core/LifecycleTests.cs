/*
 * Fixes the order and timing of a behaviour's callbacks as objects are made, enabled, disabled,
 * activated and destroyed, both between frames and from inside a callback. LifecycleRecorder
 * writes each callback to the shared CallTrace, and a test compares the text that Take returns
 * with an exact sequence. Take also empties the trace, so each check covers what happened since
 * the one before. Clear is called after the setup wherever the setup's own callbacks would get in
 * the way, so moving it changes what the expected strings must hold.
 */
namespace Kelvaro.Engine.Tests;

public class LifecycleTests
{
    /// <summary>A test-side component that counts the engine's activation hook, as subsystems use it to register.</summary>
    private sealed class ActivationWatcher : Behaviour
    {
        public readonly List<bool> Changes = new();

        internal override void OnActiveInHierarchyChanged(bool active) => Changes.Add(active);
    }

    [Fact]
    public void Start_waits_for_the_first_frame_and_runs_once()
    {
        var host = TestEngine.Create();
        CallTrace.Clear();
        LifecycleRecorder.Make("a");
        // No frame has run yet: Awake and OnEnable come from within AddComponent, while Start is
        // left to the first frame.
        Assert.Equal("a.Awake a.OnEnable", CallTrace.Take());
        host.RunFrames(2);
        Assert.Equal("a.Start a.Update a.LateUpdate a.Update a.LateUpdate", CallTrace.Take());
    }

    [Fact]
    public void Starts_follow_creation_order_whatever_the_order_of_activation()
    {
        var host = TestEngine.Create();
        CallTrace.Clear();
        var objects = new[] { "a", "b", "c" }.Select(name => LifecycleRecorder.MakeInactive(name, _ => { }).gameObject).ToArray();
        // Activates c, then b, then a, the reverse of creation, so Starts that followed activation
        // would come out as c, b, a.
        for (var i = objects.Length - 1; i >= 0; i--)
        {
            objects[i].SetActive(true);
        }
        CallTrace.Clear();
        host.RunFrame();
        Assert.Equal("a.Start b.Start c.Start a.Update b.Update c.Update", string.Join(" ", CallTrace.Lines.Where(l => !l.EndsWith("LateUpdate"))));
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_starts_only_once_enabled()
    {
        var host = TestEngine.Create();
        CallTrace.Clear();
        var a = LifecycleRecorder.Make("a");
        // The object is already active, so OnEnable has run and this adds OnDisable. Start stays
        // owed through the three idle frames and comes with the first frame after enabling.
        a.enabled = false;
        host.RunFrames(3);
        Assert.Equal("a.Awake a.OnEnable a.OnDisable", CallTrace.Take());
        a.enabled = true;
        host.RunFrame();
        Assert.Equal("a.OnEnable a.Start a.Update a.LateUpdate", CallTrace.Take());
    }

    [Fact]
    public void Awake_runs_once_on_first_activation_even_for_a_disabled_behaviour()
    {
        var host = TestEngine.Create();
        CallTrace.Clear();
        var a = LifecycleRecorder.MakeInactive("a", _ => { });
        // With both the object and the behaviour off, nothing runs. Activating the object later
        // brings Awake alone, as OnEnable also needs the behaviour enabled, and a second
        // activation brings nothing.
        a.enabled = false;
        host.RunFrame();
        Assert.Equal("", CallTrace.Take());
        a.gameObject.SetActive(true);
        Assert.Equal("a.Awake", CallTrace.Take());
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        host.RunFrame();
        Assert.Equal("", CallTrace.Take());
    }

    [Fact]
    public void SetActive_runs_enable_and_disable_at_once_down_the_tree()
    {
        var host = TestEngine.Create();
        var parent = LifecycleRecorder.Make("parent");
        var child = LifecycleRecorder.Make("child", parent.transform);
        var grandchild = LifecycleRecorder.Make("grandchild", child.transform);
        host.RunFrame();
        CallTrace.Clear();

        parent.gameObject.SetActive(false);
        Assert.Equal("parent.OnDisable child.OnDisable grandchild.OnDisable", CallTrace.Take());
        Assert.False(grandchild.gameObject.activeInHierarchy);
        Assert.True(grandchild.gameObject.activeSelf);

        // The child is already inactive through its parent, so clearing its own flag makes no
        // callback. The flag still counts afterwards: reactivating the parent stops at the child,
        // and the grandchild waits until the child is switched on.
        child.gameObject.SetActive(false);
        Assert.Equal("", CallTrace.Take());
        parent.gameObject.SetActive(true);
        Assert.Equal("parent.OnEnable", CallTrace.Take());
        child.gameObject.SetActive(true);
        Assert.Equal("child.OnEnable grandchild.OnEnable", CallTrace.Take());
    }

    [Fact]
    public void Pool_reuse_enables_again_without_a_second_awake_or_start()
    {
        var host = TestEngine.Create();
        var a = LifecycleRecorder.Make("a");
        host.RunFrame();
        CallTrace.Clear();
        // Each round runs one frame while inactive, which adds nothing, and one while active,
        // which gives Update and LateUpdate without a new Start.
        for (var round = 0; round < 3; round++)
        {
            a.gameObject.SetActive(false);
            host.RunFrame();
            a.gameObject.SetActive(true);
            host.RunFrame();
        }
        Assert.Equal(
            string.Join(" ", Enumerable.Repeat("a.OnDisable a.OnEnable a.Update a.LateUpdate", 3)),
            CallTrace.Take());
    }

    [Fact]
    public void Behaviours_enabled_again_update_in_their_first_places_and_one_disabled_in_Start_never_updates()
    {
        var host = TestEngine.Create();
        var a = LifecycleRecorder.Make("a");
        var b = LifecycleRecorder.Make("b");
        var c = LifecycleRecorder.Make("c");
        var d = LifecycleRecorder.Make("d");
        // Set after Awake and OnEnable have run but before the first frame, which is early enough
        // to catch Start.
        d.Hook = callback =>
        {
            if (callback == "Start")
            {
                d.enabled = false;
            }
        };
        host.RunFrame();
        // The steps below bring the behaviours back in the order c, a, b, yet they must update as
        // a, b, c, the order of creation. The dot in the ".Update" filter keeps LateUpdate lines
        // out.
        a.enabled = false;
        c.gameObject.SetActive(false);
        host.RunFrame();
        c.gameObject.SetActive(true);
        b.gameObject.SetActive(false);
        a.enabled = true;
        b.gameObject.SetActive(true);
        CallTrace.Clear();
        host.RunFrame();
        Assert.Equal("a.Update b.Update c.Update", string.Join(" ", CallTrace.Lines.Where(l => l.EndsWith(".Update"))));
    }

    [Fact]
    public void Deactivating_from_inside_OnEnable_leaves_the_tree_inactive()
    {
        var host = TestEngine.Create();
        CallTrace.Clear();
        // Declared before it is assigned because the hook refers to it; the hook first runs on
        // activation, when the variable is set.
        LifecycleRecorder? parent = null;
        parent = LifecycleRecorder.MakeInactive("parent", callback =>
        {
            if (callback == "OnEnable")
            {
                parent!.gameObject.SetActive(false);
            }
        });
        // Made under an inactive parent, so it has not had its Awake. The parent switches itself
        // off in its own OnEnable, before activation gets to the child, so the child must leave no
        // line in the trace.
        var child = LifecycleRecorder.Make("child", parent.transform);
        CallTrace.Clear();

        parent.gameObject.SetActive(true);
        host.RunFrame();
        Assert.Equal("parent.Awake parent.OnEnable parent.OnDisable", CallTrace.Take());
        Assert.False(parent.gameObject.activeSelf);
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.False(child.isActiveAndEnabled);
    }

    [Fact]
    public void A_component_added_at_run_time_gets_the_activation_hook_like_one_activated_later()
    {
        TestEngine.Create();
        var live = new GameObject("live").AddComponent<ActivationWatcher>();
        var sleeping = new GameObject("sleeping");
        sleeping.SetActive(false);
        // Added while the object is inactive, so the hook waits for SetActive; the live one gets
        // it during AddComponent. Both end with a single true.
        var later = sleeping.AddComponent<ActivationWatcher>();
        sleeping.SetActive(true);
        Assert.Equal(new[] { true }, live.Changes);
        Assert.Equal(new[] { true }, later.Changes);
        live.gameObject.SetActive(false);
        Assert.Equal(new[] { true, false }, live.Changes);
    }

    /// <summary>
    /// What the hook on a does during its Update. The "later" behaviour is b, created after a and
    /// so updated after it.
    /// </summary>
    public enum MidPhaseChange
    {
        EnableLater,
        DisableLater,
        DestroyLaterNow,
        AddNew,
    }

    /// <summary>
    /// Disabling or destroying b takes effect at once, so it loses its Update in the same frame.
    /// Enabling b is too late for the Update phase under way but in time for LateUpdate. A new
    /// behaviour gets Awake and OnEnable on the spot, while its Start, Update and LateUpdate wait
    /// for the next frame.
    /// </summary>
    [Theory]
    [InlineData(MidPhaseChange.EnableLater, "a.Update a.LateUpdate b.LateUpdate", "a.Update b.Update a.LateUpdate b.LateUpdate")]
    [InlineData(MidPhaseChange.DisableLater, "a.Update b.OnDisable a.LateUpdate", "a.Update a.LateUpdate")]
    [InlineData(MidPhaseChange.DestroyLaterNow, "a.Update b.OnDisable b.OnDestroy a.LateUpdate", "a.Update a.LateUpdate")]
    [InlineData(MidPhaseChange.AddNew, "a.Update n.Awake n.OnEnable b.Update a.LateUpdate b.LateUpdate", "n.Start a.Update b.Update n.Update a.LateUpdate b.LateUpdate n.LateUpdate")]
    public void Changes_made_during_a_phase_reach_later_behaviours_as_the_snapshot_rules_say(MidPhaseChange change, string thisFrame, string nextFrame)
    {
        var host = TestEngine.Create();
        var a = LifecycleRecorder.Make("a");
        var b = LifecycleRecorder.Make("b");
        host.RunFrame();
        if (change == MidPhaseChange.EnableLater)
        {
            b.enabled = false;
        }
        // Limits the change to one frame; without it, AddNew would make another n in the second
        // frame and spoil nextFrame.
        var acted = false;
        a.Hook = callback =>
        {
            if (callback != "Update" || acted)
            {
                return;
            }
            acted = true;
            switch (change)
            {
                case MidPhaseChange.EnableLater:
                    b.enabled = true;
                    break;
                case MidPhaseChange.DisableLater:
                    b.enabled = false;
                    break;
                case MidPhaseChange.DestroyLaterNow:
                    EngineObject.DestroyImmediate(b.gameObject);
                    break;
                case MidPhaseChange.AddNew:
                    LifecycleRecorder.Make("n");
                    break;
            }
        };
        CallTrace.Clear();
        host.RunFrame();
        // Only EnableLater enables b here, and its row leaves that line out, so it is removed
        // before comparing.
        Assert.Equal(thisFrame, CallTrace.Take().Replace("b.OnEnable ", ""));
        host.RunFrame();
        Assert.Equal(nextFrame, CallTrace.Take());
    }
}
