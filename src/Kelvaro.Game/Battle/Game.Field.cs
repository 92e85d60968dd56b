using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>The battlefield's furniture: gold mines, the barricade and the camera's range.</summary>
public partial class Game
{
    /// <summary>
    /// The gold-rush layout around the midpoint m of the two statues: offset from m, band fraction, and
    /// whether the mine is placed for the friendly side (left of m) or the enemy (right of it).
    /// </summary>
    private static readonly ImmutableArray<(float Offset, float BandFraction, bool Friendly)> goldRushMines =
    [
        (-10.5f, 0.2f, true), (-10.5f, 0.8f, true), (10.5f, 0.2f, false), (10.5f, 0.8f, false),
        (-1.5f, 0.5f, true), (1.5f, 0.5f, false), (-1.5f, 0.2f, true), (1.5f, 0.8f, false),
        (-3.5f, 0.8f, true), (3.5f, 0.2f, false), (-3.5f, 0.2f, true), (3.5f, 0.8f, false),
        (-5.5f, 0.4f, true), (5.5f, 0.7f, false), (-4.8f, 0.7f, true), (4.8f, 0.4f, false),
    ];

    /// <summary>The height of a band fraction: 0 the far edge, 1 the near edge.</summary>
    public static float BandHeight(float fraction) => BATTLEFIELD_TOP + (BATTLEFIELD_BOTTOM - BATTLEFIELD_TOP) * fraction;

    /// <summary>Places the gold mines by the level's gold distribution.</summary>
    public void InitMines()
    {
        var level = Level.instance;
        if (!level || level.goldDistrubtionType == Level.GOLD_DISTRIBUTION_TYPE.NONE)
        {
            return;
        }
        InitMinesForATeam(friendlyTeam!);
        // Only a standard level gives the enemy mines of its own by its castle.
        if (level.levelType == Level.LEVEL_TYPE.STANDARD)
        {
            InitMinesForATeam(enemyTeam!);
        }
        InitMinesForGoldRush();
    }

    /// <summary>Places one side's castle-side mines (standard and limited layouts).</summary>
    public void InitMinesForATeam(Team team)
    {
        var level = Level.instance;
        if (!level || !team.castle)
        {
            return;
        }
        var c = team.castle.transform.position.x;
        float d = team.direction;
        switch (level.goldDistrubtionType)
        {
            case Level.GOLD_DISTRIBUTION_TYPE.STANDARD:
                InitMine(new Vector3(c + 10.5f * d, BandHeight(0.8f), 0f), team);
                // The quarter unit is added without the direction: this mine sits a little to the right
                // on both sides (castle + 10.75 for the friendly side, castle - 10.25 for the enemy).
                InitMine(new Vector3(c + 10.5f * d + 0.25f, BandHeight(0.2f), 0f), team);
                InitMine(new Vector3(c + 14f * d, BandHeight(0.5f), 0f), team);
                InitMine(new Vector3(c + 17.5f * d, BandHeight(0.8f), 0f), team);
                break;
            case Level.GOLD_DISTRIBUTION_TYPE.LIMITED:
                InitMine(new Vector3(c + 12f * d, BandHeight(0.6f), 0f), team);
                InitMine(new Vector3(c + 22.5f * d, BandHeight(0.4f), 0f), team);
                break;
        }
    }

    /// <summary>Places the sixteen mines of the gold rush around the statues' midpoint; only on that distribution.</summary>
    public void InitMinesForGoldRush()
    {
        var level = Level.instance;
        if (!level || level.goldDistrubtionType != Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH)
        {
            return;
        }
        var m = StatuesMidpointX();
        foreach (var (offset, fraction, friendly) in goldRushMines)
        {
            InitMine(new Vector3(m + offset, BandHeight(fraction), 0f), friendly ? friendlyTeam : enemyTeam);
        }
    }

    /// <summary>
    /// Makes one mine from the template "Mine". The team only slants its position (the mine belongs to no
    /// side): its x is shifted by the team's offset for that height.
    /// </summary>
    public void InitMine(Vector3 position, Team? team)
    {
        var template = Resources.Load("Mine");
        if (!template)
        {
            Debug.LogError("No template \"Mine\"");
            return;
        }
        var mineObject = Instantiate(template, position, Quaternion.identity);
        if (team is not null)
        {
            var placed = mineObject.transform.position;
            placed.x += team.GetXOffsetFromY(placed.x, placed.y);
            mineObject.transform.position = placed;
        }
        var mine = mineObject.GetComponent<Mine>();
        if (mine)
        {
            mines.Add(mine);
        }
    }

    /// <summary>
    /// Places the barricade when the level asks for one or the endless run has bought one. A bought one stays
    /// the run's until the night ends (<see cref="UseUpBoughtBarricade"/>): a night left early by its
    /// save-and-quit, or by a crash, is played again from its start, and places it again.
    /// </summary>
    public void InitBarricades()
    {
        var level = Level.instance;
        if (!level)
        {
            return;
        }
        if (CampaignData.IsInEndlessNightsMode() && EndlessNightsData._hasBarricade)
        {
            level.hasBarricades = true;
            placedBoughtBarricade = true;
        }
        if (level.hasBarricades)
        {
            InitBarricade(enemyTeam!);
        }
    }

    /// <summary>The night that placed the run's bought barricade has ended, won or lost: it is used up.</summary>
    private void UseUpBoughtBarricade()
    {
        if (placedBoughtBarricade)
        {
            placedBoughtBarricade = false;
            EndlessNightsData._hasBarricade = false;
        }
    }

    /// <summary>
    /// Places a pooled barricade midway between the statues, facing the team's direction; it belongs to
    /// neither side.
    /// </summary>
    public void InitBarricade(Team team)
    {
        Debug.Log("Init Barricade");
        var barricade = Unit.CreateUnit(Unit.Type.BARRICADE) as Barricade;
        if (!barricade)
        {
            Debug.Log("No BARRICADE unit to place");
            return;
        }
        barricade.transform.position = new Vector3(StatuesMidpointX(), BandHeight(0.5f), 0f);
        barricade.transform.localScale = new Vector3(team.direction, 1f, 1f);
        barricade.Init(null);
        barricades.Add(barricade);
    }

    /// <summary>
    /// Sizes the swipe scroll view to the battlefield and sets the camera's range, so that the view never
    /// shows anything beyond the inner faces of the screen edges.
    /// </summary>
    public void SetUpScrollRect()
    {
        var left = InnerFace(screenEdgeLeft, true);
        var right = InnerFace(screenEdgeRight, false);
        var width = ScreenWidth();
        cameraBounds = new Bounds(new Vector3((left + right) / 2f, 0f, 0f), new Vector3(right - left - width, 0f, 0f));
        // The view is also the widget that catches the battlefield's swipes and taps: it covers the screen.
        var scrollView = backgroundScrollRect ? backgroundScrollRect.GetComponent<RectTransform>() : null;
        if (scrollView)
        {
            scrollView.sizeDelta = new Vector2(Screen.width, Screen.height);
        }
        if (backgroundViewPort)
        {
            backgroundViewPort.sizeDelta = new Vector2(Screen.width, Screen.height);
        }
        if (backgroundContent)
        {
            var pixelsPerUnit = width > 0f ? Screen.width / width : 0f;
            backgroundContent.sizeDelta = new Vector2((right - left) * pixelsPerUnit, Screen.height);
            var position = backgroundContent.transform.localPosition;
            backgroundContent.transform.localPosition = new Vector3(0f, 0f, position.z);
        }
    }

    /// <summary>
    /// Bound to the scroll view's value changes: moves the camera to the scrolled place. Ignored while the
    /// player steers a unit or once a side has won.
    /// </summary>
    public void ScrollRectMove(Vector2 position)
    {
        var userInterface = UserInterface.instance;
        if ((userInterface && userInterface.UnitSelected) || winningTeam is not null)
        {
            return;
        }
        var camera = Camera.main;
        if (!camera)
        {
            return;
        }
        var x = cameraBounds.size.x > 0f ? cameraBounds.min.x + cameraBounds.size.x * position.x : cameraBounds.center.x;
        var cameraPosition = camera.transform.position;
        camera.transform.position = new Vector3(x, cameraPosition.y, cameraPosition.z);
        if (Level.instance)
        {
            Level.instance.UpdateBackgroundParallax();
        }
    }

    /// <summary>
    /// Moves the camera toward an x by a clamped fraction, within the camera's range, and keeps the scroll
    /// view in step. A battlefield no wider than the screen has no range to travel: the camera sits at its
    /// centre and the scroll view is left alone.
    /// </summary>
    public void SetCameraPosition(float position, float lerp)
    {
        var camera = Camera.main;
        if (!camera)
        {
            return;
        }
        var cameraPosition = camera.transform.position;
        float x;
        if (cameraBounds.size.x > 0f)
        {
            x = Mathf.Lerp(cameraPosition.x, position, lerp);
            if (x > cameraBounds.max.x)
            {
                x = cameraBounds.max.x;
            }
            else if (x < cameraBounds.min.x)
            {
                x = cameraBounds.min.x;
            }
            if (backgroundScrollRect)
            {
                var normalized = backgroundScrollRect.normalizedPosition;
                backgroundScrollRect.normalizedPosition = new Vector2((x - cameraBounds.min.x) / cameraBounds.size.x, normalized.y);
            }
        }
        else
        {
            x = cameraBounds.center.x;
        }
        camera.transform.position = new Vector3(x, cameraPosition.y, cameraPosition.z);
    }

    private float StatuesMidpointX()
    {
        var left = friendlyStatue ? friendlyStatue.transform.position.x : 0f;
        var right = enemyStatue ? enemyStatue.transform.position.x : 0f;
        return (left + right) / 2f;
    }

    /// <summary>The x of a screen edge's inner face: the max x of the left edge's box, the min x of the right's.</summary>
    private static float InnerFace(GameObject? edge, bool isLeft)
    {
        var box = edge ? edge.GetComponent<BoxCollider2D>() : null;
        if (!box)
        {
            return edge ? edge.transform.position.x : 0f;
        }
        return isLeft ? box.bounds.max.x : box.bounds.min.x;
    }
}
