namespace Kelvaro;

/// <summary>
/// What the scripted campaign lessons do to the battle HUD and camera: aim the pointing arrow at a widget
/// or a unit, let a widget take presses or not, and find the camera x at either end of the battlefield.
/// Every call tolerates a HUD without the widget.
/// </summary>
public static class LessonHud
{
    /// <summary>Aims the arrow at a widget's screen position; nothing when the arrow or the widget is missing.</summary>
    public static void PointAt(Component? widget, float distance, float timeToLive)
    {
        var arrow = TutorialArrow.instance;
        if (arrow && widget)
        {
            arrow.PointAt(widget.transform.position, distance, timeToLive);
        }
    }

    /// <summary>Aims the arrow at a widget object's screen position.</summary>
    public static void PointAt(GameObject? widget, float distance, float timeToLive) =>
        PointAt(widget ? widget.transform : null, distance, timeToLive);

    /// <summary>Aims the arrow at the middle of a unit's collision bounds, seen through the main camera.</summary>
    public static void PointAtUnit(Unit? unit, float distance, float timeToLive)
    {
        var arrow = TutorialArrow.instance;
        var camera = Camera.main;
        if (!arrow || !unit || !camera)
        {
            return;
        }
        var centre = unit.collider2d ? unit.collider2d.bounds.center : unit.transform.position;
        var screen = camera.WorldToScreenPoint(new Vector3(centre.x, centre.y, 0f));
        arrow.PointAt(new Vector3(screen.x, screen.y, 0f), distance, timeToLive);
    }

    /// <summary>Lets a button or toggle take presses, or not.</summary>
    public static void SetInteractable(Selectable? selectable, bool interactable)
    {
        if (selectable)
        {
            selectable.interactable = interactable;
        }
    }

    /// <summary>Switches a build button's component on or off: a switched-off button ignores presses.</summary>
    public static void SetReacting(int buildButton, bool reacting)
    {
        var button = BuildButton(buildButton);
        if (button)
        {
            button.enabled = reacting;
        }
    }

    /// <summary>The HUD's build button of that index (0 miner, 1 sword), when there is one.</summary>
    public static Button? BuildButton(int index)
    {
        var hud = Hud.instance;
        return hud && index < hud.unitBuildButtons.Length ? hud.unitBuildButtons[index] : null;
    }

    /// <summary>Ends a widget's flashing: its picture goes back to white.</summary>
    public static void StopButtonFlashing(Component? widget)
    {
        if (!widget)
        {
            return;
        }
        var graphic = widget is Selectable selectable && selectable.targetGraphic ? selectable.targetGraphic : widget.GetComponent<Graphic>();
        if (graphic)
        {
            graphic.color = Color.white;
        }
    }

    public static void SetShown(GameObject? target, bool shown)
    {
        if (target)
        {
            target.SetActive(shown);
        }
    }

    /// <summary>The camera x at which the left side of the view meets the battlefield's left end.</summary>
    public static float LeftmostCameraX()
    {
        var game = Game.instance;
        return game && game.screenEdgeLeft ? EdgeBounds(game.screenEdgeLeft).max.x + Game.ScreenWidth() / 2f : 0f;
    }

    /// <summary>The camera x at which the right side of the view meets the battlefield's right end.</summary>
    public static float RightmostCameraX()
    {
        var game = Game.instance;
        return game && game.screenEdgeRight ? EdgeBounds(game.screenEdgeRight).min.x - Game.ScreenWidth() / 2f : 0f;
    }

    /// <summary>
    /// Moves the time scale a tenth of the way toward 0: a lesson waiting for the player's action slows
    /// the battle almost to a stop.
    /// </summary>
    public static void SlowTime() => Time.timeScale += (0f - Time.timeScale) * 0.1f;

    private static Bounds EdgeBounds(GameObject edge)
    {
        var collider = edge.GetComponent<Collider2D>();
        return collider ? collider.bounds : new Bounds(edge.transform.position, Vector3.zero);
    }
}
