namespace Kelvaro.Engine.Tests;

/// <summary>A fresh host with an event system and one screen-space canvas (world units are pixels).</summary>
internal sealed class UiScene
{
    private UiScene(EngineHost host)
    {
        Host = host;
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas = MakeCanvas("Canvas", 0);
    }

    public EngineHost Host { get; }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public static UiScene Create() => new(TestEngine.Create());

    /// <summary>A root canvas with a raycaster, at the origin.</summary>
    public static Canvas MakeCanvas(string name, int sortingOrder)
    {
        var gameObject = new GameObject(name);
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        gameObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A child object with a rectangle centred on a point and the component asked for.</summary>
    public static T Widget<T>(Component parent, string name, Vector2 centre, Vector2 size)
        where T : Component
    {
        var gameObject = new GameObject(name);
        gameObject.transform.SetParent(parent.transform);
        var rect = gameObject.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        gameObject.transform.position = centre;
        var asked = rect as T;
        return asked ? asked : gameObject.AddComponent<T>();
    }

    /// <summary>A button with an image to catch the pointer.</summary>
    public Button Button(string name, Vector2 centre, Component? parent = null)
    {
        var image = Widget<Image>(parent ? parent : Canvas, name, centre, new Vector2(80f, 40f));
        return image.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// A 200 x 100 view with its lower-left corner at the origin onto 500 x 100 content laid out at its left
    /// edge: 300 pixels to scroll in x, none in y.
    /// </summary>
    public ScrollRect ScrollView()
    {
        var view = Widget<Image>(Canvas, "View", new Vector2(100f, 50f), new Vector2(200f, 100f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = Widget<RectTransform>(view, "Content", new Vector2(250f, 50f), new Vector2(500f, 100f));
        return scroll;
    }

    /// <summary>A finger goes down at a point, moves through the others frame by frame, and lifts at the last.</summary>
    public void Swipe(params Vector2[] points)
    {
        InputFeed.TouchBegin(0, points[0]);
        Host.RunFrame();
        for (var i = 1; i < points.Length; i++)
        {
            InputFeed.TouchMove(0, points[i]);
            if (i == points.Length - 1)
            {
                InputFeed.TouchEnd(0);
            }
            Host.RunFrame();
        }
        if (points.Length == 1)
        {
            InputFeed.TouchEnd(0);
            Host.RunFrame();
        }
    }
}
