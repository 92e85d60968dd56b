/*
 * Feeds keys, buttons and touches through InputFeed between frames and checks what Input reports
 * while the following frames run. States that last one frame are gone when RunFrame returns, so a
 * FrameProbe reads them inside Update and notes each frame as a short text or number. Several
 * tests run one idle frame and clear the notes before feeding, so that the first note left belongs
 * to the first frame after the feed. Input is static, and a new host is what puts it back to its
 * starting state.
 */
namespace Kelvaro.Engine.Tests;

public class InputTests
{
    /// <summary>What a key (or the primary mouse button) looked like in one frame: D down, H held, U up.</summary>
    private static string KeyState(bool mouse)
    {
        var down = mouse ? Input.GetMouseButtonDown(0) : Input.GetKeyDown(KeyCode.Space);
        var held = mouse ? Input.GetMouseButton(0) : Input.GetKey(KeyCode.Space);
        var up = mouse ? Input.GetMouseButtonUp(0) : Input.GetKeyUp(KeyCode.Space);
        // Holds only while the tests using this helper feed nothing besides Space or button 0, as
        // any other key would make these two differ.
        Assert.Equal(down, Input.anyKeyDown);
        Assert.Equal(held, Input.anyKey);
        return (down ? "D" : "") + (held ? "H" : "") + (up ? "U" : "");
    }

    /// <summary>
    /// A word that matches no case, such as the gap between two commas, feeds nothing, and the
    /// caller then runs a frame without new input.
    /// </summary>
    private static void Feed(string step, bool mouse)
    {
        // The guarded cases have to stand first: the plain ones below match the same words and are
        // meant for the key.
        switch (step)
        {
            case "press" when mouse:
                InputFeed.SetMouseButton(0, true);
                break;
            case "release" when mouse:
                InputFeed.SetMouseButton(0, false);
                break;
            case "tap" when mouse:
                InputFeed.ClickMouseButton(0);
                break;
            case "press":
                InputFeed.PressKey(KeyCode.Space);
                break;
            case "release":
                InputFeed.ReleaseKey(KeyCode.Space);
                break;
            case "tap":
                InputFeed.TapKey(KeyCode.Space);
                break;
        }
    }

    /// <summary>
    /// Each comma parts two frames, so "press,,,release," runs five. "tap,," gives DH, then U, then
    /// nothing: a press and release fed in the same gap are still spread over two frames, or Update
    /// would miss one of them. A release without a press reports nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "press,,,release,", "DH,H,H,U,")]
    [InlineData(true, "press,,,release,", "DH,H,H,U,")]
    [InlineData(false, "tap,,", "DH,U,")]
    [InlineData(true, "tap,,", "DH,U,")]
    [InlineData(false, "press,release,press,", "DH,U,DH,H")]
    [InlineData(false, "release,,", ",,")]
    [InlineData(false, "tap,,,tap,,", "DH,U,,DH,U,")]
    [InlineData(true, "press,release,,,press,", "DH,U,,,DH,H")]
    public void Keys_and_buttons_go_down_and_up_for_one_frame_and_stay_held_between(bool mouse, string feeds, string expected)
    {
        var host = TestEngine.Create();
        var seen = new List<string>();
        FrameProbe.Make(() => seen.Add(KeyState(mouse)));
        host.RunFrame();
        seen.Clear();
        foreach (var step in feeds.Split(','))
        {
            Feed(step, mouse);
            host.RunFrame();
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void Between_frames_one_frame_states_are_cleared_and_held_keys_stay()
    {
        var host = TestEngine.Create();
        InputFeed.PressKey(KeyCode.Escape);
        InputFeed.SetMousePosition(new Vector2(30f, 40f));
        host.RunFrame();
        // The press was visible only while the frame ran; once RunFrame has returned, the down
        // state is cleared but the key still counts as held.
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.Equal(new Vector3(30f, 40f, 0f), Input.mousePosition);

        // No release is fed, so only the making of a new host can clear the key and the mouse
        // position.
        TestEngine.Create().RunFrame();
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.Equal(Vector3.zero, Input.mousePosition);
    }

    /// <summary>One frame's touches as "id:phase@x,y+dx,dy".</summary>
    private static string Touches()
    {
        var parts = new List<string>();
        foreach (var touch in Input.touches)
        {
            // Touches are timed with the unscaled clock, whatever the length of the frame.
            Assert.Equal(Time.unscaledDeltaTime, touch.deltaTime);
            parts.Add($"{touch.fingerId}:{touch.phase}@{touch.position.x},{touch.position.y}+{touch.deltaPosition.x},{touch.deltaPosition.y}");
        }
        Assert.Equal(parts.Count, Input.touchCount);
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_fed_finger_reports_began_moved_stationary_and_ended_with_its_deltas()
    {
        var host = TestEngine.Create();
        var seen = new List<string>();
        FrameProbe.Make(() => seen.Add(Touches()));
        host.RunFrame();
        seen.Clear();

        InputFeed.TouchBegin(0, new Vector2(10f, 20f));
        host.RunFrame();
        InputFeed.TouchMove(0, new Vector2(12f, 20f));
        // Two moves in the same gap merge into one report: 10 to 12 to 15 shows as a single Moved
        // with a delta of 5.
        InputFeed.TouchMove(0, new Vector2(15f, 20f));
        InputFeed.TouchBegin(1, new Vector2(300f, 5f));
        // A frame of another length, so that the deltaTime check in Touches compares against more
        // than one value.
        host.RunFrame(0.05f);
        host.RunFrame();
        InputFeed.TouchMove(0, new Vector2(15f, 30f));
        // The move fed just before the end isn't lost: Ended carries the new position and its
        // delta of 10.
        InputFeed.TouchEnd(0);
        host.RunFrame();
        InputFeed.TouchCancel(1);
        host.RunFrame();
        host.RunFrame();

        Assert.Equal(
            new[]
            {
                "0:Began@10,20+0,0",
                "0:Moved@15,20+5,0 1:Began@300,5+0,0",
                "0:Stationary@15,20+0,0 1:Stationary@300,5+0,0",
                "0:Ended@15,30+0,10 1:Stationary@300,5+0,0",
                "1:Canceled@300,5+0,0",
                "",
            },
            seen);
    }

    /// <summary>
    /// A finger that begins and ends in one gap shows Began in the first frame and Ended in the
    /// next, and a second Began waits for the third. Touches given whole through SetTouches last a
    /// single frame, and a move of a finger that never began is ignored.
    /// </summary>
    [Theory]
    [InlineData("begin end", "0:Began@5,5+0,0|0:Ended@5,5+0,0|")]
    [InlineData("begin end begin", "0:Began@5,5+0,0|0:Ended@5,5+0,0|0:Began@5,5+0,0")]
    [InlineData("given", "7:Moved@1,2+3,4||")]
    [InlineData("move", "||")]
    public void Gestures_fed_between_frames_still_show_every_phase_for_one_frame(string feeds, string expected)
    {
        var host = TestEngine.Create();
        var seen = new List<string>();
        FrameProbe.Make(() => seen.Add(Touches()));
        host.RunFrame();
        seen.Clear();
        foreach (var step in feeds.Split(' '))
        {
            switch (step)
            {
                case "begin":
                    InputFeed.TouchBegin(0, new Vector2(5f, 5f));
                    break;
                case "end":
                    InputFeed.TouchEnd(0);
                    break;
                case "move":
                    InputFeed.TouchMove(0, new Vector2(9f, 9f));
                    break;
                case "given":
                    InputFeed.SetTouches(new Touch(7, new Vector2(1f, 2f), TouchPhase.Moved, new Vector2(3f, 4f)));
                    break;
            }
        }
        // Always three frames, so each expected text has two bars; an empty part is a frame
        // without touches.
        host.RunFrames(3);
        Assert.Equal(expected, string.Join("|", seen));
    }

    [Fact]
    public void Without_multi_touch_only_the_first_finger_is_reported()
    {
        var host = TestEngine.Create();
        Input.multiTouchEnabled = false;
        var counts = new List<int>();
        // Packs the array's length into the tens and touchCount into the units: 11 means that both
        // report one touch.
        FrameProbe.Make(() => counts.Add(Input.touches.Length * 10 + Input.touchCount));
        InputFeed.TouchBegin(0, Vector2.zero);
        InputFeed.TouchBegin(1, Vector2.one);
        host.RunFrame();
        Assert.Equal(new[] { 11 }, counts);
        // The second finger must also be out of reach when asked for by its id, not just missing
        // from the list.
        Assert.False(Input.TryGetFingerTouch(1, out _));
    }

    /// <summary>
    /// With the switch on, the finger's first frame shows D and H at its position, a move shows H,
    /// and the end shows U. The mouse then rests where the finger left it, at 35,40. With it off,
    /// button and position never change.
    /// </summary>
    [Theory]
    [InlineData(true, "DH@30,40|H@35,40|U@35,40|@35,40")]
    [InlineData(false, "@0,0|@0,0|@0,0|@0,0")]
    public void The_first_touch_drives_the_mouse_unless_that_is_switched_off(bool simulate, string expected)
    {
        var host = TestEngine.Create();
        Input.simulateMouseWithTouches = simulate;
        var seen = new List<string>();
        FrameProbe.Make(() => seen.Add(
            (Input.GetMouseButtonDown(0) ? "D" : "") + (Input.GetMouseButton(0) ? "H" : "") + (Input.GetMouseButtonUp(0) ? "U" : "")
            + $"@{Input.mousePosition.x},{Input.mousePosition.y}"));
        InputFeed.TouchBegin(0, new Vector2(30f, 40f));
        host.RunFrame();
        InputFeed.TouchMove(0, new Vector2(35f, 40f));
        host.RunFrame();
        InputFeed.TouchEnd(0);
        // One frame for the release and one more to show that U lasts a single frame.
        host.RunFrames(2);
        Assert.Equal(expected, string.Join("|", seen));
    }
}
