/*
 * Checks buttons, toggles, scroll views, images and rectangles by building them in code, acting on
 * them and comparing what was heard and where things ended up. A test first creates an engine
 * through TestEngine or UiScene, then its widgets and, where events matter, something to record
 * them. Events travel by two routes: persistent calls, which reach a method by name on the
 * behaviours of a target object, and listeners added in code. Recorded calls are compared as whole
 * sequences, so a missing, extra or reordered event fails the test.
 */
namespace Kelvaro.Engine.Tests;

public class WidgetTests
{
    /// <summary>A behaviour that data-bound calls reach by method name.</summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Holds one text per call in order of arrival, so a test can check the method, its
        /// argument and the sequence in one comparison.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void Add(int amount) => Calls.Add("Add " + amount);

        public void SetFlag(bool value) => Calls.Add("SetFlag " + value);

        /// <summary>
        /// Rounding to three decimals keeps float noise out of the text, so half way along reads as
        /// "Moved 0.5,0".
        /// </summary>
        public void Moved(Vector2 position) => Calls.Add($"Moved {position.x:0.###},{position.y:0.###}");

        /// <summary>
        /// The object itself is the condition, so a destroyed panel takes the "none" branch and its
        /// name is not read.
        /// </summary>
        public void Show(GameObject? panel) => Calls.Add("Show " + (panel ? panel!.name : "none"));
    }

    /// <summary>
    /// Callers create the engine or scene first and only then make the receiver; persistent calls
    /// target its game object, not the component.
    /// </summary>
    private static Receiver MakeReceiver() => new GameObject("Receiver").AddComponent<Receiver>();

    /// <summary>
    /// A press must both report and do the same thing: it returns true and runs the calls, or
    /// returns false and runs none. "ready" matches no case of the switch and leaves the button as
    /// it was built.
    /// </summary>
    [Theory]
    [InlineData("ready", true)]
    [InlineData("not interactable", false)]
    [InlineData("disabled", false)]
    [InlineData("inactive", false)]
    public void A_button_press_runs_its_bound_calls_and_listeners_only_when_it_can_act(string situation, bool clicks)
    {
        var scene = UiScene.Create();
        var receiver = MakeReceiver();
        var button = scene.Button("Build", new Vector2(100f, 100f));
        // The argument is stored as text while Add takes an int, so "Add 3" in the result also
        // shows that the text was converted.
        button.onClick.persistentCalls.Add(new PersistentCall { target = receiver.gameObject, method = "Add", argument = "3" });
        var heard = 0;
        button.onClick.AddListener(() => heard++);
        switch (situation)
        {
            case "not interactable":
                button.interactable = false;
                break;
            case "disabled":
                button.enabled = false;
                break;
            case "inactive":
                button.gameObject.SetActive(false);
                break;
        }

        Assert.Equal(clicks, button.Press());
        // The second press shows that bound calls and listeners stay in place after being run: two
        // presses give two entries and a count of 2.
        Assert.Equal(clicks, button.Press());

        Assert.Equal(clicks ? new[] { "Add 3", "Add 3" } : Array.Empty<string>(), receiver.Calls);
        Assert.Equal(clicks ? 2 : 0, heard);
    }

    [Fact]
    public void A_bound_call_can_pass_an_object_and_a_destroyed_one_passes_as_absent()
    {
        var scene = UiScene.Create();
        var receiver = MakeReceiver();
        var panel = new GameObject("Spells");
        var button = scene.Button("Tab", new Vector2(100f, 100f));
        // The object goes in objectArgument rather than in the text argument, and it is the
        // parameter that Show receives.
        button.onClick.persistentCalls.Add(new PersistentCall { target = receiver.gameObject, method = "Show", objectArgument = panel });

        button.Press();
        // The panel is destroyed at once, with no frame run between the presses, so the second
        // press already meets a destroyed object. The call must still be made, with Show taking
        // its "none" branch.
        EngineObject.DestroyImmediate(panel);
        button.Press();

        Assert.Equal(new[] { "Show Spells", "Show none" }, receiver.Calls);
    }

    /// <summary>
    /// A path matches from its end: "Panel/Build" and "Canvas/Panel/Build" both find the button,
    /// while "Other/Build" fails because the parent differs. Locked and Hidden exist but cannot
    /// act, so the result is false just as it is for a name that is missing.
    /// </summary>
    [Theory]
    [InlineData("Build", true)]
    [InlineData("Canvas/Panel/Build", true)]
    [InlineData("Panel/Build", true)]
    [InlineData("Other/Build", false)]
    [InlineData("Missing", false)]
    [InlineData("Locked", false)]
    [InlineData("Hidden", false)]
    [InlineData("Stance", true)]
    public void The_driver_presses_a_widget_by_name_or_path_end(string nameOrPath, bool pressed)
    {
        var scene = UiScene.Create();
        var panel = UiScene.Widget<RectTransform>(scene.Canvas, "Panel", Vector2.zero, Vector2.one);
        var clicks = new List<string>();
        foreach (var name in new[] { "Build", "Locked", "Hidden" })
        {
            var button = scene.Button(name, Vector2.zero, panel);
            // The loop variable is new on each pass, so each listener records the name of its own
            // button.
            button.onClick.AddListener(() => clicks.Add(name));
        }
        UiDriver.Find<Button>("Locked")!.interactable = false;
        UiDriver.Find<Button>("Hidden")!.gameObject.SetActive(false);
        var toggle = UiScene.Widget<Toggle>(panel, "Stance", Vector2.zero, Vector2.one);

        Assert.Equal(pressed, UiDriver.Press(nameOrPath));
        // "Other/Build" also ends in "Build", so the pressed flag is needed to expect no click for
        // it.
        Assert.Equal(nameOrPath.EndsWith("Build") && pressed ? new[] { "Build" } : Array.Empty<string>(), clicks);
        // The toggle starts off and gets at most one press, so it is on only when "Stance" was the
        // name asked for.
        Assert.Equal(nameOrPath == "Stance", toggle.isOn);
    }

    [Fact]
    public void A_toggle_raises_its_event_only_when_its_state_changes()
    {
        TestEngine.Create();
        var receiver = MakeReceiver();
        var toggle = new GameObject("Attack").AddComponent<Toggle>();
        // No argument is given here, so SetFlag receives the toggle's new state.
        toggle.onValueChanged.persistentCalls.Add(new PersistentCall { target = receiver.gameObject, method = "SetFlag" });
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);

        toggle.isOn = true;
        toggle.isOn = true;
        // Turns the toggle off silently, so the press below is a real change from off to on and
        // accounts for the second True.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.isOn);
        Assert.True(toggle.Press());
        toggle.interactable = false;
        Assert.False(toggle.Press());
        // Being not interactable stops presses only: a change made by code still goes through and
        // raises the final False.
        toggle.isOn = false;

        Assert.Equal(new[] { true, true, false }, heard);
        Assert.Equal(new[] { "SetFlag True", "SetFlag True", "SetFlag False" }, receiver.Calls);
    }

    [Fact]
    public void In_a_group_one_toggle_coming_on_turns_the_others_off_and_the_last_stays_on()
    {
        TestEngine.Create();
        var group = new GameObject("Stances").AddComponent<ToggleGroup>();
        var heard = new List<string>();
        var toggles = new List<Toggle>();
        foreach (var name in new[] { "Attack", "Defend", "Garrison" })
        {
            var toggle = new GameObject(name).AddComponent<Toggle>();
            toggle.group = group;
            // Both the name and the new state are recorded in one shared list, which exposes the
            // order of events across toggles.
            toggle.onValueChanged.AddListener(on => heard.Add(name + " " + on));
            toggles.Add(toggle);
        }

        toggles[0].isOn = true;
        toggles[1].isOn = true;
        // Pressing the toggle that is already on counts as a press and returns true, yet it stays
        // on and raises nothing.
        Assert.True(toggles[1].Press());
        // Turning the last one off by code is refused as well, which is why the expected list has
        // no "Defend False".
        toggles[1].isOn = false;

        // The toggle being replaced reports first: "Attack False" comes before "Defend True".
        Assert.Equal(new[] { "Attack True", "Attack False", "Defend True" }, heard);
        Assert.Equal(new[] { false, true, false }, toggles.ConvertAll(t => t.isOn));
        Assert.True(group.AnyTogglesOn());
        // The rule that one stays on binds single toggles; the group's own call can still leave
        // none on.
        group.SetAllTogglesOff(false);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The content can travel 300 to the left. A drag of -150 gives 150 / 300 = 0.5, and -600 would
    /// give 2 but stops at 1. Dragging right from the start, or down, leaves the position at 0, and
    /// a drag that changes nothing must not notify.
    /// </summary>
    [Theory]
    [InlineData(-150f, 0f, 0.5f, true)]
    [InlineData(-600f, 0f, 1f, true)]
    [InlineData(50f, 0f, 0f, false)]
    [InlineData(0f, -80f, 0f, false)]
    public void Dragging_moves_the_content_with_the_finger_clamped_to_its_ends(float dx, float dy, float expectedX, bool notifies)
    {
        var scene = UiScene.Create();
        var scroll = scene.ScrollView();
        var receiver = MakeReceiver();
        scroll.onValueChanged.persistentCalls.Add(new PersistentCall { target = receiver.gameObject, method = "Moved" });

        scroll.Drag(new Vector2(dx, dy));

        Assert.Equal(new Vector2(expectedX, 0f), scroll.normalizedPosition);
        // The left edge moves opposite to the position: at 0.5 it lies at -150, at 1 it lies at
        // -300.
        Assert.Equal(-expectedX * 300f, scroll.content!.GetScreenRect().xMin, 3);
        Assert.Equal(0f, scroll.content.GetScreenRect().yMin);
        Assert.Equal(notifies ? new[] { $"Moved {expectedX:0.###},0" } : Array.Empty<string>(), receiver.Calls);
    }

    /// <summary>Takes the position as any object, so its call cannot be typed.</summary>
    private sealed class LooseReceiver : Behaviour
    {
        /// <summary>
        /// Each position arrives as an object, so the test compares against a boxed Vector2.
        /// </summary>
        public List<object> Positions { get; } = new();

        public void Moved(object position) => Positions.Add(position);
    }

    /// <summary>Counts the positions it is sent, allocating nothing.</summary>
    private sealed class CountingReceiver : Behaviour
    {
        public int Count { get; private set; }

        public Vector2 Last { get; private set; }

        public void Moved(Vector2 position)
        {
            Count++;
            Last = position;
        }
    }

    /// <summary>Its method fails: the failure is logged and the other receivers still hear the call.</summary>
    private sealed class FailingReceiver : Behaviour
    {
        public void Moved() => throw new InvalidOperationException("moved into a wall");
    }

    [Fact]
    public void A_scroll_views_bound_call_reaches_every_behaviour_with_the_method_and_a_typed_one_allocates_nothing()
    {
        var scene = UiScene.Create();
        var scroll = scene.ScrollView();
        var receiver = MakeReceiver();
        // Added before the loose receiver, so the recorded loose position shows that a throwing
        // behaviour does not stop one added after it.
        var failing = receiver.gameObject.AddComponent<FailingReceiver>();
        var loose = receiver.gameObject.AddComponent<LooseReceiver>();
        scroll.onValueChanged.persistentCalls.Add(new PersistentCall { target = receiver.gameObject, method = "Moved" });

        scroll.Drag(new Vector2(-150f, 0f));

        Assert.Equal(new[] { "Moved 0.5,0" }, receiver.Calls);
        Assert.Equal(new object[] { new Vector2(0.5f, 0f) }, loose.Positions);
        Assert.True(Debug.Contains("moved into a wall"), string.Join("\n", Debug.Entries));

        // Sent to a receiver that takes the position as it is, a drag back and forth allocates nothing once warm.
        var counter = new GameObject("Counter").AddComponent<CountingReceiver>();
        // The existing call is pointed at another object after it has already run, so it must
        // follow the new target rather than keep to the receivers it found earlier.
        scroll.onValueChanged.persistentCalls[0].target = counter.gameObject;
        // This warm-up drag keeps the costs of the first call out of the measurement. It moves the
        // position from 0.5 to 0.4 and is the first of the 21 calls counted.
        scroll.Drag(new Vector2(30f, 0f));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // Each step is 30 / 300 = 0.1, so the position swings between 0.5 and 0.4 without
            // reaching an end. Every drag is therefore a real change that notifies, and the last
            // one (i = 19) goes right, to 0.4.
            scroll.Drag(new Vector2(i % 2 == 0 ? -30f : 30f, 0f));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(21, counter.Count);
        Assert.Equal(0.4f, counter.Last.x, 4);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Setting_the_position_clamps_it_places_the_content_and_notifies_on_change_only_even_while_drags_are_off()
    {
        var scene = UiScene.Create();
        var scroll = scene.ScrollView();
        var heard = new List<Vector2>();
        scroll.onValueChanged.AddListener(heard.Add);

        scroll.horizontalNormalizedPosition = 0.25f;
        // This equals the position already held, so it adds nothing to the list.
        scroll.normalizedPosition = new Vector2(0.25f, 0f);
        scroll.verticalNormalizedPosition = 0.6f;
        // Clamped to 1 before it is stored and reported; the vertical 0.6 is kept.
        scroll.horizontalNormalizedPosition = 3f;
        scroll.enabled = false;
        // With the view disabled this drag is ignored. Otherwise the list would hold one more
        // entry, between the ones for 1 and 0.5.
        scroll.Drag(new Vector2(100f, 0f));
        scroll.horizontalNormalizedPosition = 0.5f;

        Assert.Equal(new[] { new Vector2(0.25f, 0f), new Vector2(0.25f, 0.6f), new Vector2(1f, 0.6f), new Vector2(0.5f, 0.6f) }, heard);
        // Half of the 300 of travel puts the left edge at -150, so the content moved although the
        // view was disabled.
        Assert.Equal(-150f, scroll.content!.GetScreenRect().xMin);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Let_go_with_speed_the_content_glides_on_and_slows_only_with_inertia(bool inertia)
    {
        var scene = UiScene.Create();
        var scroll = scene.ScrollView();
        scroll.inertia = inertia;
        scroll.Drag(new Vector2(-30f, 0f));
        scene.Host.RunFrame();
        // Velocity is distance over frame time: 30 to the left in a frame of 1/60 s is -1800 per
        // second. It is measured with or without inertia; the setting decides what the next frame
        // does with it.
        Assert.Equal(-1800f, scroll.velocity.x, 2);
        var afterDrag = scroll.horizontalNormalizedPosition;

        scene.Host.RunFrame();
        var glide = scroll.horizontalNormalizedPosition - afterDrag;
        // Glide and speed are read before StopMovement, so that they describe the free frame and
        // not the stopped one.
        var speed = scroll.velocity.x;
        scroll.StopMovement();
        scene.Host.RunFrame();

        if (inertia)
        {
            // At 1800 per second a frame of 1/60 s covers 30, or 0.1 of the 300 of travel. The
            // speed may only fall after that, hence the range from -1800 to -1000.
            Assert.Equal(30f / 300f, glide, 4);
            Assert.InRange(speed, -1800f, -1000f);
        }
        else
        {
            Assert.Equal(0f, glide);
            Assert.Equal(0f, speed);
        }
        // After StopMovement a further frame must add nothing, even with inertia on.
        Assert.Equal(afterDrag + glide, scroll.horizontalNormalizedPosition);
    }

    [Fact]
    public void A_view_laid_out_elsewhere_starts_where_its_content_lies()
    {
        var scene = UiScene.Create();
        var scroll = scene.ScrollView();
        // The content is moved through its transform and not through the scroll view, so the
        // position has to be worked out from where the content lies.
        scroll.content!.transform.position = new Vector3(-50f, 50f, 0f);
        Assert.Equal(new Vector2(1f, 0f), scroll.normalizedPosition);
    }

    [Fact]
    public void World_corners_follow_position_scale_and_pivot()
    {
        TestEngine.Create();
        var parent = new GameObject("Bar");
        parent.transform.localScale = new Vector3(2f, 2f, 1f);
        var gameObject = new GameObject("Fill");
        // Passing false keeps the child's local values, so the parent's scale of 2 applies to it
        // in full.
        gameObject.transform.SetParent(parent.transform, false);
        var rect = gameObject.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(30f, 40f);
        // A pivot of (0, 1) is the top left corner, so the rectangle extends right and down from
        // its position.
        rect.pivot = new Vector2(0f, 1f);
        rect.anchoredPosition = new Vector2(5f, 10f);

        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);

        // The pivot lands at (5, 10) × 2 = (10, 20). The size of 30 by 40 doubles to 60 by 80, so
        // x runs from 10 to 70 and y from -60 to 20. The corners come in the order bottom left,
        // top left, top right, bottom right.
        Assert.Equal(new[] { new Vector3(10f, -60f, 0f), new Vector3(10f, 20f, 0f), new Vector3(70f, 20f, 0f), new Vector3(70f, -60f, 0f) }, corners);
        var screen = rect.GetScreenRect();
        Assert.Equal((10f, -60f, 60f, 80f), (screen.x, screen.y, screen.width, screen.height));
        // The local rectangle ignores scale and position: its corner is minus pivot times size,
        // (-0 × 30, -1 × 40).
        Assert.Equal((0f, -40f), (rect.rect.x, rect.rect.y));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    public void Fill_amount_stays_between_empty_and_full(float given, float kept)
    {
        TestEngine.Create();
        var image = new GameObject("Cooldown").AddComponent<Image>();
        // The value is clamped when it is set, so reading it back gives the kept amount and not
        // the given one.
        image.fillAmount = given;
        Assert.Equal(kept, image.fillAmount);
    }
}
