/*
 * Drives whole gestures through the event system and checks what they set off: button clicks,
 * scroll view drags, wheel scrolling and a bound pointer-up call. Each test builds a UiScene,
 * which starts a fresh host, then feeds input through InputFeed or Swipe and runs frames, since
 * widgets react only as frames run. The scroll view shows 200 of 500 pixels of content, so a
 * normalized position is the pixels scrolled divided by 300. The last test measures memory
 * allocated by the same drag path.
 */
namespace Kelvaro.Engine.Tests;

public class PointerInputTests
{
    /// <summary>
    /// Counts the calls that reach it through an event trigger entry, which finds the method by its
    /// name as a string.
    /// </summary>
    private sealed class Released : Behaviour
    {
        public int Count { get; private set; }

        public void PointerUpOnScrollView(PointerEventData eventData) => Count++;
    }

    [Theory]
    [InlineData("tap", 1)]
    [InlineData("short slide", 1)]
    [InlineData("slide off", 0)]
    [InlineData("tap beside", 0)]
    [InlineData("raycaster disabled", 0)]
    [InlineData("covered", 0)]
    [InlineData("mouse click", 1)]
    public void A_finger_or_mouse_pressed_and_released_on_a_button_clicks_it(string gesture, int clicks)
    {
        var scene = UiScene.Create();
        var button = scene.Button("Play", new Vector2(100f, 100f));
        var heard = 0;
        button.onClick.AddListener(() => heard++);
        // The button is 80 x 40, so it covers x 60 to 140 and y 80 to 120. A slide to (120, 110)
        // ends inside and still clicks, one to x 300 does not, and a tap at x 150 misses by 10
        // pixels.
        var on = new Vector2(100f, 100f);
        switch (gesture)
        {
            case "tap":
                scene.Swipe(on);
                break;
            case "short slide":
                scene.Swipe(on, new Vector2(120f, 110f));
                break;
            case "slide off":
                scene.Swipe(on, new Vector2(300f, 100f));
                break;
            case "tap beside":
                scene.Swipe(new Vector2(150f, 100f));
                break;
            case "raycaster disabled":
                scene.Canvas.GetComponent<GraphicRaycaster>()!.enabled = false;
                scene.Swipe(on);
                break;
            case "covered":
                // Sorting order 1 puts this canvas in front of the scene's own at 0, so the
                // backdrop takes the press before the button can.
                UiScene.Widget<Image>(UiScene.MakeCanvas("Shop", 1), "Backdrop", on, new Vector2(1000f, 1000f));
                scene.Swipe(on);
                break;
            case "mouse click":
                InputFeed.SetMousePosition(on);
                InputFeed.ClickMouseButton(0);
                scene.Host.RunFrames(2);
                break;
        }
        Assert.Equal(clicks, heard);
    }

    [Fact]
    public void Swiping_over_a_scroll_view_drags_it_past_the_threshold_a_button_under_the_finger_does_not_click_and_a_held_finger_kills_the_speed()
    {
        var scene = UiScene.Create();
        var scroll = scene.ScrollView();
        var view = scroll.gameObject;
        var card = scene.Button("Card", new Vector2(100f, 50f), scroll.content);
        var clicks = 0;
        card.onClick.AddListener(() => clicks++);
        var released = view.AddComponent<Released>();
        var trigger = view.AddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerUp };
        // The method string must match the name of the method on Released, or the release is never
        // counted.
        entry.callback.persistentCalls.Add(new PersistentCall { target = view, method = "PointerUpOnScrollView" });
        trigger.triggers.Add(entry);

        InputFeed.TouchBegin(0, new Vector2(100f, 50f));
        scene.Host.RunFrame();
        Assert.Same(card.gameObject, scene.Events.currentSelectedGameObject);
        // Five pixels stay below the drag threshold, so the content does not move yet.
        InputFeed.TouchMove(0, new Vector2(95f, 50f));
        scene.Host.RunFrame();
        Assert.Equal(0f, scroll.horizontalNormalizedPosition);
        InputFeed.TouchMove(0, new Vector2(35f, 50f));
        scene.Host.RunFrame();
        // The drag counts from x 95, where the finger was last, not from the press at 100: 95 - 35
        // = 60 of 300 pixels. Covering -60 pixels in one frame of 1/60 second gives a velocity of
        // -3600.
        Assert.Equal(60f / 300f, scroll.horizontalNormalizedPosition, 5);
        Assert.Equal(-3600f, scroll.velocity.x, 1);
        // A frame in which the finger stays still resets the speed, so the content does not glide
        // on after the lift.
        scene.Host.RunFrame();
        Assert.Equal(0f, scroll.velocity.x);
        InputFeed.TouchEnd(0);
        scene.Host.RunFrames(2);
        Assert.Equal(0, clicks);
        Assert.Equal(60f / 300f, scroll.horizontalNormalizedPosition, 5);

        // A release on the bare view reaches the call bound to it; the card took the swipe's own press.
        Assert.Equal(0, released.Count);
        // The content has moved 60 pixels left, so the card now covers x 0 to 80 and this point
        // hits only the view's own image. Pressing there also clears the selection the card had.
        scene.Swipe(new Vector2(190f, 90f));
        Assert.Equal(1, released.Count);
        Assert.Null(scene.Events.currentSelectedGameObject);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        var scene = UiScene.Create();
        var scroll = scene.ScrollView();
        // With vertical scrolling off, a wheel step in y moves the view in x: 1 step x 30
        // sensitivity = 30 of 300 pixels.
        scroll.vertical = false;
        scroll.scrollSensitivity = 30f;
        InputFeed.SetMousePosition(new Vector2(50f, 50f));
        InputFeed.ScrollMouse(new Vector2(0f, 1f));
        scene.Host.RunFrames(2);
        Assert.Equal(30f / 300f, scroll.horizontalNormalizedPosition, 5);
    }

    [Fact]
    public void Frames_of_held_touches_over_widgets_allocate_nothing()
    {
        var scene = UiScene.Create();
        var scroll = scene.ScrollView();
        // An empty listener brings the change notification into the measured path.
        scroll.onValueChanged.AddListener(_ => { });
        scene.Button("Play", new Vector2(300f, 300f));
        var over = false;
        FrameProbe.Make(() => over = scene.Events.IsPointerOverGameObject(0) && Input.touches.Length == 2);
        InputFeed.TouchBegin(0, new Vector2(150f, 50f));
        InputFeed.TouchBegin(1, new Vector2(300f, 300f));
        // These frames run before the first reading, which keeps setup and first-use allocations
        // out of the count.
        scene.Host.RunFrames(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Ten frames take x from 140 down to 50. The check for more than 0.2 asks for over 60
        // pixels of scrolling, which proves the measured frames really dragged.
        for (var x = 140f; x > 40f; x -= 10f)
        {
            InputFeed.TouchMove(0, new Vector2(x, 50f));
            scene.Host.RunFrame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(over);
        Assert.True(scroll.horizontalNormalizedPosition > 0.2f);
        Assert.Equal(0, allocated);
    }
}
