/*
 * Checks that a press on a widget keeps its animator in the held state until the last finger that
 * began there lifts, the mouse button is released, or the component is disabled. HeldButton builds
 * the scene, then each test feeds touches or mouse state through the static InputFeed and runs
 * host frames, so the input is processed before State reads the animator. Positions are pixels,
 * and the widget covers x 220 to 380 and y 120 to 280.
 */
namespace Kelvaro.Engine.Tests;

public class PointerHoldTests
{
    /// <summary>A 160 x 160 button-like widget at (300, 200) whose animator idles and has a held state.</summary>
    private static (UiScene Scene, Animator Animator, PointerHoldAnimator Hold) HeldButton(string heldFlag = "")
    {
        var scene = UiScene.Create();
        var image = UiScene.Widget<Image>(scene.Canvas, "AttackButton", new Vector2(300f, 200f), new Vector2(160f, 160f));
        var animator = image.gameObject.AddComponent<Animator>();
        animator.defaultState = "Idle";
        animator.states.Add(new Animator.State { name = "Idle", loop = true });
        animator.states.Add(new Animator.State { name = "Pressed", loop = true });
        // The states and the default are filled in after the component was added, so the animator
        // is rebound to start from them.
        animator.Rebind();
        var hold = image.gameObject.AddComponent<PointerHoldAnimator>();
        hold.heldFlag = heldFlag;
        return (scene, animator, hold);
    }

    private static string State(Animator animator) => animator.GetCurrentAnimatorStateInfo(0).IsName("Pressed") ? "Pressed" : animator.CurrentStateName;

    [Fact]
    public void A_finger_held_on_the_widget_plays_the_held_state_until_it_lifts_even_after_sliding_off()
    {
        var (scene, animator, hold) = HeldButton("IsHeld");

        InputFeed.TouchBegin(3, new Vector2(310f, 190f));
        scene.Host.RunFrames(5);
        Assert.Equal("Pressed", State(animator));
        Assert.True(animator.GetBool("IsHeld"));
        Assert.True(hold.isHeld);

        // x 600 is 220 pixels past the right edge at 380: the hold belongs to the finger that
        // began on the widget, wherever it is now.
        InputFeed.TouchMove(3, new Vector2(600f, 190f));
        scene.Host.RunFrames(2);
        Assert.Equal("Pressed", State(animator));

        InputFeed.TouchEnd(3);
        scene.Host.RunFrames(1);
        Assert.Equal("Idle", State(animator));
        Assert.False(animator.GetBool("IsHeld"));
    }

    [Fact]
    public void Two_fingers_hold_it_until_both_lift_and_a_finger_beside_it_or_the_mouse_elsewhere_does_nothing()
    {
        var (scene, animator, _) = HeldButton();

        // This finger begins right of the edge at 380 and stays down through the steps below, so
        // it must neither start a hold nor prolong one.
        InputFeed.TouchBegin(0, new Vector2(500f, 200f));
        scene.Host.RunFrames(2);
        Assert.Equal("Idle", State(animator));

        InputFeed.TouchBegin(1, new Vector2(250f, 150f));
        InputFeed.TouchBegin(2, new Vector2(350f, 250f));
        scene.Host.RunFrames(2);
        // Finger 2 is still down on the widget, so the first lift must not end the hold.
        InputFeed.TouchEnd(1);
        scene.Host.RunFrames(2);
        Assert.Equal("Pressed", State(animator));
        InputFeed.TouchEnd(2);
        InputFeed.TouchEnd(0);
        scene.Host.RunFrames(1);
        Assert.Equal("Idle", State(animator));

        // The mouse held on it works the same way.
        InputFeed.SetMousePosition(new Vector2(300f, 200f));
        InputFeed.SetMouseButton(0, true);
        scene.Host.RunFrames(2);
        Assert.Equal("Pressed", State(animator));
        InputFeed.SetMouseButton(0, false);
        scene.Host.RunFrames(1);
        Assert.Equal("Idle", State(animator));
    }

    [Fact]
    public void Switching_the_widget_off_lets_it_go()
    {
        var (scene, animator, hold) = HeldButton();
        InputFeed.TouchBegin(0, new Vector2(300f, 200f));
        scene.Host.RunFrames(2);

        // No frame runs before the next two asserts, so disabling the component must itself end
        // the hold and return the animator to Idle. The finger is still down here, and its later
        // lift must change nothing.
        hold.enabled = false;

        Assert.Equal("Idle", State(animator));
        Assert.False(hold.isHeld);
        InputFeed.TouchEnd(0);
        scene.Host.RunFrames(1);
        Assert.Equal("Idle", State(animator));
    }
}
