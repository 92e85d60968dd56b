/*
 * Checks which graphics the event system finds under a point, for the mouse, for single fingers
 * and for a full list of hits. The first two tests set input and run frames before asking, because
 * the answer for a pointer comes from the frame's processing, while RaycastAll is called directly
 * with a point and needs no frame. Widgets are placed by centre and size in pixels, so an 80 x 40
 * panel at (100, 100) covers x 60 to 140 and y 80 to 120.
 */
namespace Kelvaro.Engine.Tests;

public class PointerTests
{
    /// <summary>
    /// Off the panel's centre but well within its edges, so only the situation under test can make
    /// the pointer miss.
    /// </summary>
    private static readonly Vector2 Inside = new(110f, 105f);

    [Theory]
    [InlineData("plain", true)]
    [InlineData("outside", false)]
    [InlineData("raycaster disabled", false)]
    [InlineData("canvas disabled", false)]
    [InlineData("graphic disabled", false)]
    [InlineData("graphic inactive", false)]
    [InlineData("parent inactive", false)]
    [InlineData("raycast target off", false)]
    [InlineData("world-space canvas", false)]
    [InlineData("nested canvas without raycaster", true)]
    [InlineData("nested canvas disabled", false)]
    public void The_pointer_is_over_the_interface_only_on_a_live_graphic_that_takes_it(string situation, bool over)
    {
        var scene = UiScene.Create();
        var panel = UiScene.Widget<Image>(scene.Canvas, "Panel", new Vector2(100f, 100f), new Vector2(80f, 40f));
        var image = panel;
        switch (situation)
        {
            case "outside":
                // One pixel past the panel's right edge at 140.
                InputFeed.SetMousePosition(new Vector2(141f, 100f));
                break;
            case "raycaster disabled":
                scene.Canvas.GetComponent<GraphicRaycaster>()!.enabled = false;
                break;
            case "canvas disabled":
                scene.Canvas.enabled = false;
                break;
            case "graphic disabled":
                image.enabled = false;
                break;
            case "graphic inactive":
                image.gameObject.SetActive(false);
                break;
            case "parent inactive":
                image = UiScene.Widget<Image>(panel, "Icon", new Vector2(100f, 100f), new Vector2(80f, 40f));
                // The panel stops taking the pointer itself, which leaves the icon as the only
                // candidate: the miss then comes from its inactive parent.
                panel.raycastTarget = false;
                panel.gameObject.SetActive(false);
                break;
            case "raycast target off":
                image.raycastTarget = false;
                break;
            case "world-space canvas":
                scene.Canvas.renderMode = RenderMode.WorldSpace;
                break;
            case "nested canvas without raycaster":
            case "nested canvas disabled":
                // Only the icon below the nested canvas can be hit here. It is found through the
                // outer canvas's raycaster while the nested canvas is enabled, and not at all once
                // that is disabled.
                panel.raycastTarget = false;
                var nested = panel.gameObject.AddComponent<Canvas>();
                nested.enabled = situation == "nested canvas without raycaster";
                UiScene.Widget<Image>(panel, "Icon", new Vector2(100f, 100f), new Vector2(80f, 40f));
                break;
        }
        if (situation != "outside")
        {
            InputFeed.SetMousePosition(Inside);
        }
        scene.Host.RunFrame();
        Assert.Same(scene.Events, EventSystem.current);
        Assert.Equal(over, EventSystem.current!.IsPointerOverGameObject());
        // Pointer -1 is the mouse, which the call without an argument also asks about.
        Assert.Equal(over, EventSystem.current.IsPointerOverGameObject(-1));
    }

    [Fact]
    public void A_finger_is_over_the_interface_by_its_own_touch_this_frame()
    {
        var scene = UiScene.Create();
        UiScene.Widget<Image>(scene.Canvas, "Panel", new Vector2(100f, 100f), new Vector2(80f, 40f));
        var seen = new List<string>();
        // The probe adds one entry per frame: finger 3 is on the panel, finger 4 is beside it and
        // finger 5 never touches.
        FrameProbe.Make(() => seen.Add(
            $"{scene.Events.IsPointerOverGameObject(3)} {scene.Events.IsPointerOverGameObject(4)} {scene.Events.IsPointerOverGameObject(5)}"));
        InputFeed.TouchBegin(3, Inside);
        InputFeed.TouchBegin(4, new Vector2(500f, 100f));
        scene.Host.RunFrame();
        // A lifted finger still counts in the frame that reports its end, hence True in the second
        // entry, and is gone in the third.
        InputFeed.TouchEnd(3);
        InputFeed.TouchEnd(4);
        scene.Host.RunFrames(2);
        Assert.Equal(new[] { "True False False", "True False False", "False False False" }, seen);
    }

    [Fact]
    public void Raycasts_list_hits_front_to_back_by_sorting_order_then_draw_order()
    {
        var scene = UiScene.Create();
        var size = new Vector2(50f, 50f);
        var at = new Vector2(10f, 10f);
        var back = UiScene.Widget<Image>(scene.Canvas, "Back", at, size);
        var front = UiScene.Widget<Image>(scene.Canvas, "Front", at, size);
        UiScene.Widget<Image>(front, "Badge", at, size);
        UiScene.Widget<Text>(back, "Label", at, size);
        var overlay = UiScene.MakeCanvas("Overlay", 5);
        UiScene.Widget<Image>(overlay, "Top", at, size);
        var popup = UiScene.Widget<Image>(back, "Popup", at, size);
        // The popup is a child of Back, yet its own canvas with overridden order 10 lifts it above
        // the overlay at 5. It has no raycaster of its own.
        var popupCanvas = popup.gameObject.AddComponent<Canvas>();
        popupCanvas.overrideSorting = true;
        popupCanvas.sortingOrder = 10;
        var low = UiScene.MakeCanvas("Low", -1);
        UiScene.Widget<Image>(low, "Under", at, size);
        UiScene.Widget<Image>(scene.Canvas, "Elsewhere", new Vector2(200f, 200f), size);

        var hits = new List<GameObject>();
        scene.Events.RaycastAll(at, hits);
        // Within the canvas at order 0, children draw after their parent and later siblings after
        // earlier ones: Back, Label, Front, Badge. Front to back is the reverse of that, between
        // Top at 5 and Under at -1.
        Assert.Equal(new[] { "Popup", "Top", "Badge", "Front", "Label", "Back", "Under" }, hits.ConvertAll(h => h.name));

        // The list still holds seven hits from the first call, so finding it empty shows that
        // RaycastAll clears it before filling.
        scene.Events.RaycastAll(new Vector2(-100f, -100f), hits);
        Assert.Empty(hits);
    }
}
