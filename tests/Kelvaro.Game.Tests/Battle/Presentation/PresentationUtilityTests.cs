/*
 * Drives small presentation components through simulated frames and checks their state at chosen
 * moments. Each test opens a HostScope, builds its objects inactive, sets their fields, activates
 * them and then lets EngineHost run frames or seconds; nothing advances between those calls, so
 * the times in the checks can be added up by hand. Make, Skeleton, Randomator and Overlay do the
 * shared building. The time scale is static, so HostScope puts it back to 1 when a test ends.
 */
namespace Kelvaro.Tests.Battle;

/// <summary>Timed deactivation, skeleton and animator helpers, animation-event relays and the full-screen fade, on a bare host.</summary>
public class PresentationUtilityTests
{
    /// <summary>
    /// One step at 60 frames a second, used both to advance single frames and to work out expected
    /// track times.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>An inactive object with the component added; the caller sets fields, then activates it.</summary>
    private static (GameObject obj, T component) Make<T>(string name = "Effect") where T : Component
    {
        // Inactive first, because a component added to an active object would be enabled at once,
        // before the test had set the fields it reads.
        var obj = Inactive(name);
        return (obj, obj.AddComponent<T>());
    }

    private static GameObject Inactive(string name)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A skeleton with a looping 0.1 s "idle" and "blink", a 2 s "wave" and a "flag" slot.</summary>
    private static SkeletonAnimation Skeleton(GameObject obj, string initial)
    {
        var data = new SkeletonDataBuilder("figure")
            .Bone("root")
            .Slot("flag", "plain", "plain", "crest")
            .Clip("idle", 0.1f, "root")
            .Clip("blink", 0.1f, "root")
            .Clip("wave", 2f, "root")
            .Clip("shake", 0.5f, "root")
            .Clip("opening2", 0.5f, "root")
            .Build();
        var skeleton = obj.AddComponent<SkeletonAnimation>();
        skeleton.skeletonData = data;
        skeleton.initialAnimation = initial;
        skeleton.loop = true;
        return skeleton;
    }

    /// <summary>
    /// With a wait of 2 s, the object has been on for 2.5 s in all at the first check but only 1.5
    /// s since the second enabling, so it must still be active. The 5 s at time scale 0 add
    /// nothing, and the last 0.6 s bring the count to 2.1 s.
    /// </summary>
    [Fact]
    public void A_timed_deactivation_counts_scaled_seconds_from_the_latest_enabling()
    {
        using var _ = new HostScope();
        var (effect, timer) = Make<SetInActiveAfterTime>();
        timer.secondsToWait = 2f;
        effect.SetActive(true);
        EngineHost.Current.RunSeconds(1f);
        effect.SetActive(false);
        effect.SetActive(true); // taken from the pool again at once

        EngineHost.Current.RunSeconds(1.5f);
        Assert.True(effect.activeSelf, "the first wait was cancelled by the deactivation");
        Time.timeScale = 0f;
        EngineHost.Current.RunSeconds(5f);
        Assert.True(effect.activeSelf, "the wait stands still while paused");
        Time.timeScale = 1f;
        EngineHost.Current.RunSeconds(0.6f);
        Assert.False(effect.activeSelf);
    }

    /// <summary>
    /// Enabling alone starts no wait, as the first 3 s show. After the restart at 0.5 s, the check
    /// at 0.8 s lies 1.3 s after the first start, so a surviving first timer would already have
    /// hidden the object; another 0.3 s makes 1.1 s and passes the 1 s wait.
    /// </summary>
    [Fact]
    public void An_on_demand_deactivation_waits_for_its_timer_and_a_second_start_restarts_it()
    {
        using var _ = new HostScope();
        var (arrow, timer) = Make<SetInActiveAfterTimeOnDemand>();
        timer.secondsToWait = 1f;
        arrow.SetActive(true);
        EngineHost.Current.RunSeconds(3f);
        Assert.True(arrow.activeSelf);

        timer.StartTimer();
        EngineHost.Current.RunSeconds(0.5f);
        timer.StartTimer();
        EngineHost.Current.RunSeconds(0.8f);
        Assert.True(arrow.activeSelf);
        EngineHost.Current.RunSeconds(0.3f);
        Assert.False(arrow.activeSelf);
    }

    [Fact]
    public void An_offset_starts_the_body_clip_part_way_and_fixed_slots_take_their_attachments()
    {
        using var _ = new HostScope();
        var (figure, offset) = Make<SpineAnimationOffset>("Figure");
        offset.offset = 0.5f;
        var skeleton = Skeleton(figure, "wave");
        var slots = figure.AddComponent<SpineSlots>();
        slots.spineSlots = new[] { new SpineSlots.SlotSettings { slot = "flag", attachment = "crest" } };
        figure.SetActive(true);

        EngineHost.Current.RunFrame(Frame);

        // The offset has to be in place before the first frame advances the track, which gives 0.5
        // s plus one frame rather than 0.5 s alone.
        Assert.Equal(0.5f + Frame, skeleton.state.GetCurrent(0)!.TrackTime, 4);
        Assert.Equal("crest", skeleton.skeleton.GetAttachment("flag"));
    }

    /// <summary>
    /// The weights 3 and 1 sum to 4, and u is scaled by that sum: 0.74 gives 2.96, inside idle's
    /// share of 3, while 0.75 gives exactly 3 and already belongs to blink. A clip's upper bound is
    /// therefore exclusive.
    /// </summary>
    [Theory]
    [InlineData(0f, "idle")]
    [InlineData(0.74f, "idle")]
    [InlineData(0.75f, "blink")]
    [InlineData(0.999f, "blink")]
    public void The_weighted_choice_walks_the_running_sum(float u, string chosen)
    {
        using var _ = new HostScope();
        var randomator = Randomator(3f, 1f);

        Assert.Equal(chosen, randomator.Choose(u)!.animation);
    }

    [Fact]
    public void Each_finished_clip_is_followed_by_one_chosen_by_weight_at_a_new_speed()
    {
        using var _ = new HostScope();
        var randomator = Randomator(3f, 1f);
        var state = randomator.skeletonAnimation!.state;
        int idle = 0, blink = 0;
        var speedsSeen = new HashSet<float>();
        // Completions are tallied as they happen, with the clip on track 0 and the speed read
        // inside the callback, since the next choice changes both.
        state.Complete += _ =>
        {
            var name = state.GetCurrent(0)!.Animation.Name;
            idle += name == "idle" ? 1 : 0;
            blink += name == "blink" ? 1 : 0;
            speedsSeen.Add(state.TimeScale);
            Assert.InRange(state.TimeScale, 0.8f, 1.05f);
        };

        EngineHost.Current.RunSeconds(60f);

        // At speeds from 0.8 to 1.05 a 0.1 s clip lasts about 0.095 to 0.125 s, so 60 s hold
        // roughly 500 completions, and 400 leaves room for rounding to whole frames.
        Assert.True(idle + blink > 400);
        // Weights 3 to 1 give idle an expected share of 0.75; the band is wide enough for the
        // scatter of some hundreds of draws. The count of distinct speeds below shows that the
        // speed is drawn anew and not picked from a few values.
        Assert.InRange(idle / (float)(idle + blink), 0.68f, 0.82f);
        Assert.True(speedsSeen.Count > 100);
    }

    /// <summary>
    /// With a sum of zero there is nothing to choose, so Choose returns null and the clip is left
    /// alone. Two seconds cover many ends of the 0.1 s clip, so a wrong change would have had time
    /// to show.
    /// </summary>
    [Fact]
    public void Weights_that_are_all_zero_never_change_the_clip()
    {
        using var _ = new HostScope();
        var randomator = Randomator(0f, 0f);

        EngineHost.Current.RunSeconds(2f);

        Assert.Equal("blink", randomator.skeletonAnimation!.state.GetCurrent(0)!.Animation.Name);
        Assert.Null(randomator.Choose(0f));
    }

    /// <summary>A figure starting on "blink" with the weights (idle, blink), started.</summary>
    private static SpineAnimationRandomator Randomator(float idle, float blink)
    {
        var (figure, randomator) = Make<SpineAnimationRandomator>("Figure");
        randomator.animations = new[]
        {
            new SpineAnimationRandomator.WeightedAnimation { animation = "idle", weight = idle },
            new SpineAnimationRandomator.WeightedAnimation { animation = "blink", weight = blink },
        };
        Skeleton(figure, "blink");
        figure.SetActive(true);
        EngineHost.Current.RunFrame(Frame);
        return randomator;
    }

    [Fact]
    public void While_paused_only_a_skeleton_that_asks_for_it_keeps_animating()
    {
        using var _ = new HostScope();
        var (kept, _) = Make<SpineAnimatorWhenGamePaused>("Kept");
        var keeps = Skeleton(kept, "wave");
        var still = Inactive("Frozen");
        var frozen = Skeleton(still, "wave");
        kept.SetActive(true);
        still.SetActive(true);
        // Time stops before either skeleton has run a frame, so the frozen one must stand at
        // exactly 0.
        Time.timeScale = 0f;

        EngineHost.Current.RunFrames(30);

        Assert.Equal(0f, frozen.state.GetCurrent(0)!.TrackTime);
        // The lower bound allows one of the 30 frames to add no time, and the small margin on the
        // upper one absorbs float rounding.
        Assert.InRange(keeps.state.GetCurrent(0)!.TrackTime, 29 * Frame, 30 * Frame + 0.0001f);
    }

    [Fact]
    public void An_animator_held_back_after_loading_starts_one_frame_after_its_object_is_enabled()
    {
        using var _ = new HostScope();
        var (banner, _) = Make<AnimateAfterLoad>("Banner");
        // The animator is added after the component that holds it back, but both are there before
        // the object is activated, so it can be found on enabling.
        var animator = banner.AddComponent<Animator>();

        banner.SetActive(true);
        Assert.False(animator.enabled);
        EngineHost.Current.RunFrame(Frame);
        Assert.True(animator.enabled);
    }

    [Fact]
    public void A_replayed_state_restarts_after_each_wait_and_enabling_again_keeps_one_chain()
    {
        using var _ = new HostScope();
        var (flag, replay) = Make<AnimationTimeOffset>("Flag");
        var animator = flag.AddComponent<Animator>();
        animator.states.Add(new Animator.State { name = "flutter", length = 10f });
        replay.animation = "flutter";
        replay.constantPeriodToWaitFor = 1f;
        // Puts the animator into playback mode beforehand, so the check after activation shows
        // that enabling takes it out again.
        animator.StartPlayback();
        flag.SetActive(true);
        Assert.False(animator.IsInPlayback);
        EngineHost.Current.RunSeconds(0.5f);
        flag.SetActive(false);
        flag.SetActive(true); // the next replays come 1 s, 2 s ... after this enabling

        EngineHost.Current.RunSeconds(1.75f); // 2.25 s in: the last replay was at 1.5 s

        var state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("flutter"));
        // The state lasts 10 s, so normalizedTime times 10 is the seconds since the last replay:
        // 2.25 - 1.5 = 0.75. A chain left over from the first enabling would have replayed at 2 s
        // and given 0.25.
        Assert.InRange(state.normalizedTime * 10f, 0.7f, 0.8f);
    }

    [Fact]
    public void A_replayed_clip_is_stopped_on_enabling_and_played_after_the_wait()
    {
        using var _ = new HostScope();
        var (torch, clips) = Make<ClipAnimation>("Torch");
        var replay = torch.AddComponent<AnimationTimeOffsetForAnimations>();
        clips.clips.Add(new ClipAnimation.Clip { name = "flicker", length = 0.2f });
        clips.clip = "flicker";
        replay.constantPeriodToWaitFor = 1f;
        torch.SetActive(true);
        EngineHost.Current.RunFrame(Frame);
        Assert.False(clips.isPlaying);

        // With the frame already run, this ends just past the 1 s wait, while the 0.2 s clip is
        // still playing; a much longer run could miss it.
        EngineHost.Current.RunSeconds(1f);

        Assert.True(clips.isPlaying);
    }

    [Fact]
    public void A_named_animation_event_runs_every_entry_of_that_name_in_order()
    {
        using var _ = new HostScope();
        var (obj, relay) = Make<AnimationActions>("Relay");
        var calls = new List<string>();
        AnimationAction Entry(string name, string mark)
        {
            var entry = new AnimationAction { name = name };
            entry.actionEvent!.AddListener(() => calls.Add(mark));
            return entry;
        }
        // The entry without an event sits between the two that record a mark, so the relay must
        // skip it and go on to reach "c". An unknown name and a null list must likewise do
        // nothing.
        relay.events = new[] { Entry("Open", "a"), new AnimationAction { name = "Open", actionEvent = null }, Entry("Close", "b"), Entry("Open", "c") };
        obj.SetActive(true);

        relay.InvokeAnimationAction("Open");
        relay.InvokeAnimationAction("Missing");
        relay.events = null;
        relay.InvokeAnimationAction("Open");

        Assert.Equal(new[] { "a", "c" }, calls);
    }

    /// <summary>
    /// The relay only passes the call on to the screen in its field, which plays the shake on its
    /// chest figure; one frame later that clip is current on track 0.
    /// </summary>
    [Fact]
    public void The_chest_relay_starts_the_screen_s_chest_animation()
    {
        using var _ = new HostScope();
        var (screenObject, screen) = Make<OpenLootBoxScreen>("OpenLootBoxScreen");
        var chest = Inactive("Chest");
        screen.chestAnimator = Skeleton(chest, "");
        chest.SetActive(true);
        var (relayObject, relay) = Make<AnimationChestEvent>("ChestRelay");
        relay.openLootBoxScreen = screen;
        screenObject.SetActive(true);
        relayObject.SetActive(true);

        relay.StartChestAnimation();
        new GameObject("Loose").AddComponent<AnimationChestEvent>().StartChestAnimation(); // no screen: nothing happens
        EngineHost.Current.RunFrame(Frame);

        Assert.Equal("shake", screen.chestAnimator.state.GetCurrent(0)!.Animation.Name);
    }

    /// <summary>
    /// Each frame multiplies alpha by 0.98, and the overlay goes on the first frame below 0.01.
    /// From 1, 227 frames leave about 0.0102 and 228 about 0.00999; from 0.5, 193 leave about
    /// 0.0101 and 194 about 0.0099.
    /// </summary>
    [Theory]
    [InlineData(1f, 228)]
    [InlineData(0.5f, 194)]
    public void A_fade_out_clears_two_percent_a_frame_and_destroys_the_overlay_below_one_percent(float startAlpha, int frames)
    {
        using var _ = new HostScope();
        var fade = Overlay(startAlpha);
        fade.StartFadeOut();

        EngineHost.Current.RunFrames(frames - 1);
        Assert.True(fade);
        EngineHost.Current.RunFrame(Frame);
        Assert.False(fade);
        Assert.Null(GameObject.FindWithTag("Fade"));
    }

    [Fact]
    public void A_fade_in_darkens_only_while_its_user_calls_it_and_the_overlay_survives_a_scene_load()
    {
        using var _ = new HostScope();
        var fade = Overlay(0f);
        var group = fade.GetComponentInChildren<CanvasGroup>()!;
        // Ten frames without a call leave alpha at 0: the overlay does not darken by itself, so
        // whoever wants a fade in must call FadeIn every frame, as the loop below does.
        EngineHost.Current.RunFrames(10);
        Assert.Equal(0f, group.alpha);

        for (var i = 0; i < 152; i++)
        {
            GameObject.FindWithTag("Fade")!.GetComponent<FadeOutIn>()!.FadeIn();
            EngineHost.Current.RunFrame(Frame);
        }
        // After 152 calls, one a frame, alpha is only just past 0.99, so code that waits for
        // darkness cannot count on exactly 1 at this point.
        Assert.InRange(group.alpha, 0.99f, 0.991f);

        SceneManager.LoadScene("Sample");
        EngineHost.Current.RunFrames(3);
        Assert.Equal("Sample", SceneManager.GetActiveScene().name);
        Assert.True(fade);
    }

    /// <summary>The overlay from its template at the given alpha, started.</summary>
    private static FadeOutIn Overlay(float alpha)
    {
        var template = Resources.Load("FadeOutIn");
        Assert.NotNull(template);
        var overlay = EngineObject.Instantiate(template);
        overlay.GetComponentInChildren<CanvasGroup>()!.alpha = alpha;
        // This first frame must leave alpha as set, since the fade-out test counts its frames from
        // here; the check on isFadingOut shows that no fade starts until it is asked for.
        EngineHost.Current.RunFrame(Frame);
        var fade = overlay.GetComponent<FadeOutIn>()!;
        Assert.False(fade.isFadingOut);
        return fade;
    }

    /// <summary>A fresh host with the game's content for the length of a test.</summary>
    private sealed class HostScope : IDisposable
    {
        public HostScope() => BattleFixture.CreateHost();

        /// <summary>
        /// The pause test ends with time stopped, and a failed check could leave it so elsewhere;
        /// as the scale is static, the stop would otherwise carry over to later tests.
        /// </summary>
        public void Dispose() => Time.timeScale = 1f;
    }
}
