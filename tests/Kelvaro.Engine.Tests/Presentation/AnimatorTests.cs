/*
 * Drives an Animator through a two-state graph: a looping Idle of 1 s and a single-pass Flash of
 * 0.5 s. MakeReadout builds the graph, and each test sets triggers or plays states, runs frames
 * and reads the state back. The timings rest on a frame of 1/60 s, so Flash lasts 30 frames.
 * TestEngine.Create comes first in each test, because the animator and the frames belong to the
 * host it makes.
 */
namespace Kelvaro.Engine.Tests;

public class AnimatorTests
{
    /// <summary>The readout's animator; <paramref name="leftOut"/> puts first the null entry a transition left out in data reads as.</summary>
    private static Animator MakeReadout(AnimatorUpdateMode mode = AnimatorUpdateMode.Normal, bool leftOut = false)
    {
        var holder = new GameObject("gold");
        // The object stays inactive while the states and transitions are filled in, so the
        // animator wakes with its whole graph and can enter defaultState.
        holder.SetActive(false);
        var animator = holder.AddComponent<Animator>();
        animator.defaultState = "Idle";
        animator.updateMode = mode;
        animator.states.Add(new Animator.State { name = "Idle", length = 1f, loop = true });
        animator.states.Add(new Animator.State { name = "Flash", length = 0.5f });
        if (leftOut)
        {
            animator.transitions.Add(null!);
        }
        animator.transitions.Add(new Animator.Transition { trigger = "NotEnough", to = "Flash" });
        // With no trigger named, this transition waits for Flash's pass to end instead of for a
        // call.
        animator.transitions.Add(new Animator.Transition { from = "Flash", to = "Idle" });
        holder.SetActive(true);
        return animator;
    }

    [Fact]
    public void A_transition_left_out_in_data_is_passed_over_from_waking_on()
    {
        var host = TestEngine.Create();
        var animator = MakeReadout(leftOut: true);
        // The null entry sits first in the list, so the search must step over it to reach the
        // NotEnough transition.
        animator.SetTrigger("NotEnough");
        host.RunFrame();
        Assert.Equal("Flash", animator.CurrentStateName);

        // Past the flash's one pass, the exit transition takes it back.
        host.RunFrames(31);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void Triggers_are_recorded_and_a_transition_uses_them_up()
    {
        var host = TestEngine.Create();
        var animator = MakeReadout();
        // Idle is entered on activation, before a frame has run.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Null(animator.LastTrigger);

        animator.SetTrigger("NotEnough");
        animator.SetTrigger("NotEnough");
        animator.SetTrigger("Blink");
        // The count goes up with each SetTrigger call, but the trigger itself is only set or not
        // set, so one transition clears both calls.
        Assert.Equal(2, animator.TriggerCount("NotEnough"));
        Assert.Equal("Blink", animator.LastTrigger);
        Assert.True(animator.IsTriggerSet("NotEnough"));

        host.RunFrame();
        Assert.Equal("Flash", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("NotEnough"));
        // No transition takes "Blink": it stays set until reset.
        Assert.True(animator.IsTriggerSet("Blink"));
        animator.ResetTrigger("Blink");
        Assert.False(animator.IsTriggerSet("Blink"));
    }

    [Fact]
    public void A_state_without_loop_moves_on_when_its_pass_ends()
    {
        var host = TestEngine.Create();
        var animator = MakeReadout();
        animator.SetTrigger("NotEnough");
        host.RunFrame();

        // 15 frames are 0.25 s, half of Flash's 0.5 s. The frame that entered Flash adds nothing
        // to its time, or this would read above 0.5.
        host.RunFrames(15);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Flash"));
        Assert.Equal(0.5f, info.normalizedTime, 3);
        Assert.Equal(0.5f, info.length);

        // This makes 31 frames since Flash was entered, one past its 30, so the exit transition
        // has been taken.
        host.RunFrames(16);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1.5f)]
    public void A_paused_game_holds_only_a_scaled_animator(AnimatorUpdateMode mode, float expectedPasses)
    {
        var host = TestEngine.Create();
        Time.timeScale = 0f;
        var animator = MakeReadout(mode);

        // 90 frames are 1.5 s of unscaled time. Idle lasts 1 s and loops, and normalizedTime keeps
        // counting past 1, so it reads 1.5 and not 0.5. On scaled time it stays at 0.
        host.RunFrames(90);

        Assert.Equal(expectedPasses, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_becoming_enabled_starts_afresh()
    {
        var host = TestEngine.Create();
        var animator = MakeReadout();
        animator.SetBool("Open", true);
        animator.SetFloat("Speed", 2.5f);
        animator.SetInteger("Stars", 3);
        Assert.True(animator.GetBool("Open"));
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.Equal(3, animator.GetInteger("Stars"));

        // The last argument is a share of the state's length, not seconds, and it takes effect
        // without a frame being run.
        animator.Play("Idle", 0, 0.5f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // An unknown name is logged and leaves the current state as it was.
        animator.Play("Missing");
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(Debug.Contains("no state named \"Missing\""));

        animator.Play("Flash");
        host.RunFrames(6);
        // No frame runs between setting the trigger and disabling, so it is still pending when the
        // animator restarts.
        animator.SetTrigger("NotEnough");
        animator.enabled = false;
        animator.enabled = true;

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.False(animator.GetBool("Open"));
        Assert.False(animator.IsTriggerSet("NotEnough"));
        // Enabling again clears the state, the parameters and pending triggers, but the record of
        // how often a trigger was set survives.
        Assert.Equal(1, animator.TriggerCount("NotEnough"));
    }

    [Fact]
    public void Playback_mode_holds_the_animator_still()
    {
        var host = TestEngine.Create();
        var animator = MakeReadout();
        animator.StartPlayback();
        animator.SetTrigger("NotEnough");
        // The trigger is kept while playback holds the animator, and the first frame after
        // StopPlayback acts on it.
        host.RunFrames(10);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);

        animator.StopPlayback();
        host.RunFrame();
        Assert.Equal("Flash", animator.CurrentStateName);
    }
}
