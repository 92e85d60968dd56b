namespace Kelvaro;

/// <summary>
/// The battlefield's input: it decides which friendly unit the player steers directly. A tap on a
/// friendly unit takes control of it, a quick second release on the battlefield hands control to the
/// unit under the finger (or to none), and the deselect button or the end of the battle gives it back.
/// While a unit is steered the camera follows it and the selection stars hang over the steered units of
/// both teams; while none is, swipes scroll the battlefield and developer keys are offered.
/// Its start reads the battle controller's selection stars, so the controller must start first.
/// </summary>
public class UserInterface : Behaviour
{
    /// <summary>Farther than this from every friendly unit, a tap selects nothing.</summary>
    public const float SELECTION_RADIUS = 2f;

    /// <summary>A touch moving faster than this along x (battlefield units per second) is a swipe.</summary>
    public const float SWIPE_SPEED = 5f;

    /// <summary>Two releases on the battlefield closer than this (game seconds) are a double tap.</summary>
    public const float DOUBLE_TAP_TIME = 0.6f;

    /// <summary>A friendly archer facing forward is framed this much further ahead.</summary>
    public const float ARCHER_LOOK_AHEAD = 2.2f;

    /// <summary>The battle's input component; set when it starts and never cleared.</summary>
    public static UserInterface? instance;

    /// <summary>While false the shown joystick knob eases back to its origin.</summary>
    public bool isJoystickTouch;

    /// <summary>While false, taps never select a unit.</summary>
    [NonSerialized]
    public bool isUnitSelectionEnabled = true;

    /// <summary>While false, every touch counts as a touch on the user interface.</summary>
    [NonSerialized]
    public bool isCameraMovementEnabled = true;

    /// <summary>A touch of the current gesture has moved fast enough to count as a swipe.</summary>
    [NonSerialized]
    public bool isScreenMoveSwipe;

    /// <summary>Game time of the last pointer release on the background scroll view.</summary>
    [NonSerialized]
    public float lastTapTime;

    /// <summary>Latch of the developer keys: set when a key acted, cleared once no key is held.</summary>
    [NonSerialized]
    public bool debugKeyDown;

    /// <summary>The current touch began (or went on) away from the user-interface widgets.</summary>
    [NonSerialized]
    public bool isNonUiTouch;

    [NonSerialized]
    private Unit? unitSelected;

    /// <summary>
    /// The unit the player steers directly; none while the decision-making has every unit. Setting it
    /// first hands the friendly team the same unit, which moves the selection mark.
    /// </summary>
    public Unit? UnitSelected
    {
        get => unitSelected;
        set
        {
            var game = Game.instance;
            if (game && game.friendlyTeam is not null)
            {
                game.friendlyTeam.UnitSelected = value;
            }
            unitSelected = value;
        }
    }

    protected override void Start()
    {
        instance = this;
        // A touch must never also be read as a click: the tap test reads both.
        Input.simulateMouseWithTouches = false;
        var game = Game.instance;
        if (!game)
        {
            return;
        }
        if (game.star)
        {
            game.star.SetActive(false);
        }
        if (game.enemyStar)
        {
            game.enemyStar.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (Time.timeScale == 0f)
        {
            return;
        }
        var game = Game.instance;
        if (game && game.winningTeam is not null)
        {
            UnitSelected = null;
        }
        if (!unitSelected)
        {
            UnitNotSelectedControlUpdates();
        }
        if (!isJoystickTouch)
        {
            SpringBackJoystick();
        }
        if (game)
        {
            UpdateStar(game.star, game.friendlyTeam);
            UpdateStar(game.enemyStar, game.enemyTeam);
        }
    }

    protected override void LateUpdate()
    {
        if (Time.timeScale == 0f)
        {
            return;
        }
        UpdateCamera();
    }

    protected override void FixedUpdate()
    {
        ShowSelectedUnitMarker(unitSelected);
        if (unitSelected)
        {
            UnitSelectedControlUpdates();
        }
        else
        {
            DebugControls();
        }
    }

    /// <summary>Gives the steered unit back to its decision-making; bound to the HUD's deselect button.</summary>
    public void DeselectUnit() => UnitSelected = null;

    /// <summary>
    /// Bound to the pointer release on the background scroll view. While a unit is steered, a second
    /// release within <see cref="DOUBLE_TAP_TIME"/> hands control to the unit under the finger, or ends it
    /// when none is there.
    /// </summary>
    public void PointerUpOnScrollView(PointerEventData e)
    {
        if (!unitSelected)
        {
            return;
        }
        if (Time.time - lastTapTime < DOUBLE_TAP_TIME)
        {
            UnitSelected = null;
            CheckForTouchOnUnit();
        }
        lastTapTime = Time.time;
    }

    /// <summary>
    /// The tap selection: on the frame the first touch ends (or the primary button goes down), the friendly
    /// unit nearest the point and within <see cref="SELECTION_RADIUS"/> becomes the steered one. Statues are
    /// never chosen; of two equally near units the earlier in the team's list wins.
    /// </summary>
    public void CheckForTouchOnUnit()
    {
        if (!isUnitSelectionEnabled || unitSelected)
        {
            return;
        }
        var hasTouch = Input.touchCount > 0;
        var firstEnded = hasTouch && Input.GetTouch(0).phase == TouchPhase.Ended;
        if (!firstEnded && !Input.GetMouseButtonDown(0))
        {
            return;
        }
        var game = Game.instance;
        var camera = Camera.main;
        if (!game || game.friendlyTeam is null || !camera)
        {
            return;
        }
        var screen = hasTouch ? (Vector3)Input.GetTouch(0).position : Input.mousePosition;
        var world = camera.ScreenToWorldPoint(screen);
        // Compared in the plane only: the point from the screen carries the camera's depth, the units their own.
        var point = new Vector2(world.x, world.y);
        Unit? candidate = null;
        var nearest = SELECTION_RADIUS;
        foreach (var unit in game.friendlyTeam.units)
        {
            if (!unit || unit.GetComponent<Statue>())
            {
                continue;
            }
            var position = unit.transform.position;
            var distance = Vector2.Distance(new Vector2(position.x, position.y), point);
            if (distance < nearest)
            {
                nearest = distance;
                candidate = unit;
            }
        }
        if (candidate)
        {
            UnitSelected = candidate;
            candidate.SelectedUnit();
        }
    }

    /// <summary>
    /// One late-frame camera step while a unit is steered: the camera heads for the unit (or the projectile
    /// it follows), covering a tenth of the way and then 60 % of that through the controller's clamped move,
    /// so 6 % of its distance per frame.
    /// </summary>
    public void UpdateCamera()
    {
        var unit = unitSelected;
        if (!unit)
        {
            return;
        }
        var game = Game.instance;
        var camera = Camera.main;
        if (!game || !camera)
        {
            return;
        }
        float goalX;
        var arrow = ArrowToFollow();
        if (arrow)
        {
            goalX = arrow.transform.position.x;
        }
        else
        {
            goalX = unit.transform.position.x;
            var friendly = game.friendlyTeam;
            if (unit.type == Unit.Type.ARCHER && friendly is not null && unit.directionFacing == friendly.direction)
            {
                goalX += ARCHER_LOOK_AHEAD;
            }
        }
        var x = Mathf.Lerp(camera.transform.position.x, goalX, 0.1f);
        game.SetCameraPosition(x, 0.6f);
    }

    /// <summary>
    /// Places one selection star: hidden out of view while the team steers no unit, otherwise easing half
    /// way each frame to just above the unit's health bar (or its head), drawn in the unit's layer.
    /// </summary>
    public void UpdateStar(GameObject? star, Team? team)
    {
        if (!star)
        {
            return;
        }
        var unit = team?.UnitSelected;
        if (!unit)
        {
            if (star.activeSelf)
            {
                star.SetActive(false);
            }
            // Parked out of view every frame no unit is steered. A star at the root already there bit for bit
            // would be written the same place: the write is left out (under a parent it is always made, as the
            // place is kept in the parent's space).
            var parked = new Vector3(0f, 10f, 0f);
            var starTransform = star.transform;
            if (!ReferenceEquals(starTransform.parent, null) || !SameBits(starTransform.localPosition, parked))
            {
                starTransform.position = parked;
            }
            return;
        }
        if (!star.activeSelf)
        {
            star.SetActive(true);
        }
        var position = unit.transform.position;
        var renderer = star.GetComponent<Renderer>();
        if (renderer)
        {
            renderer.sortingOrder = Game.layerOrder(position.y);
        }
        Vector3 goal;
        if (unit.healthBar)
        {
            var bar = unit.healthBar.transform.position;
            goal = new Vector3(bar.x, bar.y + 0.5f, position.y);
        }
        else
        {
            goal = new Vector3(position.x, position.y + 1.9f, position.y);
        }
        star.transform.position = Vector3.Lerp(star.transform.position, goal, 0.5f);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z);

    /// <summary>
    /// The per-frame input while no unit is steered: tells swipes (which scroll the battlefield) from taps,
    /// and lets a tap away from the widgets select a unit. A touch that begins or ends starts a fresh gesture.
    /// </summary>
    public void UnitNotSelectedControlUpdates()
    {
        HideUnitControls();
        var count = Input.touchCount;
        // Looked up only for touches to go through: a frame without any (every headless one) needs no camera.
        var camera = count > 0 ? Camera.main : null;
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began && WasJustADamnedButton(touch))
            {
                isNonUiTouch = false;
                continue;
            }
            if (!isCameraMovementEnabled)
            {
                isNonUiTouch = false;
                continue;
            }
            if (touch.phase != TouchPhase.Ended && touch.phase != TouchPhase.Canceled)
            {
                isNonUiTouch = true;
            }
            if (Time.deltaTime != 0f && camera)
            {
                var moved = camera.ScreenToWorldPoint(touch.deltaPosition).x - camera.ScreenToWorldPoint(Vector3.zero).x;
                if (touch.phase == TouchPhase.Moved && touch.deltaTime != 0f && Math.Abs(moved / touch.deltaTime) > SWIPE_SPEED)
                {
                    isScreenMoveSwipe = true;
                }
            }
        }
        if (Application.isEditor)
        {
            isNonUiTouch = true;
        }
        if (isNonUiTouch && !isScreenMoveSwipe
            && ((count > 0 && Input.GetTouch(0).phase == TouchPhase.Ended) || Input.GetMouseButtonDown(0)))
        {
            UnitSelected = null;
            CheckForTouchOnUnit();
        }
        for (var i = 0; i < count; i++)
        {
            var phase = Input.GetTouch(i).phase;
            if (phase == TouchPhase.Began || phase == TouchPhase.Ended)
            {
                isScreenMoveSwipe = false;
            }
        }
    }

    /// <summary>
    /// The per-step work while a unit is steered: a unit that died or was destroyed is let go, otherwise
    /// its kind's control panel is shown.
    /// </summary>
    public void UnitSelectedControlUpdates()
    {
        var unit = unitSelected;
        if (!unit || unit.IsDead())
        {
            UnitSelected = null;
            return;
        }
        ShowUnitControls(unit);
    }

    /// <summary>The developer keys' step; nothing calls it (the physics step runs them directly).</summary>
    public void UnitNotSelectedControlFixedUpdates() => DebugControls();

    /// <summary>
    /// The developer keys: each held key acts once, then nothing acts again until every key is released.
    /// They grant gold and victories, so they act only while the host's developer setting is on.
    /// </summary>
    public void DebugControls()
    {
        if (!Application.isDeveloperMode)
        {
            return;
        }
        if (debugKeyDown)
        {
            if (Input.anyKey)
            {
                return;
            }
            debugKeyDown = false;
        }
        var game = Game.instance;
        if (!game || game.friendlyTeam is null || game.enemyTeam is null || !Input.anyKey)
        {
            return;
        }
        var friendly = game.friendlyTeam;
        var enemy = game.enemyTeam;
        BuildOnKey(KeyCode.Alpha1, enemy, Unit.Type.ZAZEDAZAVO);
        BuildOnKey(KeyCode.Alpha2, enemy, Unit.Type.ARCHER);
        BuildOnKey(KeyCode.Alpha3, enemy, Unit.Type.RIDIZOZA);
        BuildOnKey(KeyCode.Alpha4, enemy, Unit.Type.RAREVUDA);
        BuildOnKey(KeyCode.Alpha5, enemy, Unit.Type.GIANT);
        BuildOnKey(KeyCode.Alpha6, enemy, Unit.Type.GIANT_BOSS);
        if (Input.GetKey(KeyCode.G))
        {
            friendly.AddGold(500);
            debugKeyDown = true;
        }
        // The stance is set as a field on purpose: the stance change operations would move the formations too.
        StanceOnKey(KeyCode.U, enemy, Team.Stance.ATTACK);
        StanceOnKey(KeyCode.I, enemy, Team.Stance.DEFEND);
        StanceOnKey(KeyCode.O, enemy, Team.Stance.GARRISON);
        if (Input.GetKey(KeyCode.K))
        {
            KillTeam(friendly);
            debugKeyDown = true;
        }
        if (Input.GetKey(KeyCode.L))
        {
            KillTeam(enemy);
            debugKeyDown = true;
        }
        if (Input.GetKey(KeyCode.N))
        {
            game.Win();
            debugKeyDown = true;
        }
    }

    /// <summary>True when the user-interface event system reports the touch's finger over a widget.</summary>
    public static bool WasJustADamnedButton(Touch touch)
    {
        var events = EventSystem.current;
        return events && events.IsPointerOverGameObject(touch.fingerId);
    }

    private void BuildOnKey(KeyCode key, Team team, Unit.Type type)
    {
        if (Input.GetKey(key))
        {
            team.BuildUnit(type, true);
            debugKeyDown = true;
        }
    }

    private void StanceOnKey(KeyCode key, Team team, Team.Stance stance)
    {
        if (Input.GetKey(key))
        {
            team.stance = stance;
            debugKeyDown = true;
        }
    }

    /// <summary>Empties the team's build queue and kills every unit but its statue, over a copy: deaths change the list.</summary>
    private static void KillTeam(Team team)
    {
        team.buildQueue.Clear();
        foreach (var type in Enum.GetValues<Unit.Type>())
        {
            if (team.numberOfUnitsInBuildQueues.ContainsKey(type))
            {
                team.numberOfUnitsInBuildQueues[type] = 0;
            }
        }
        foreach (var unit in team.units.ToArray())
        {
            if (unit && unit.type != Unit.Type.STATUE)
            {
                unit.Kill(false, 1, false);
            }
        }
    }

    // The HUD's direct-control panels and selected-unit marker; each does nothing while the HUD is absent.

    /// <summary>Hides every control panel and forgets the current one.</summary>
    private static void HideUnitControls()
    {
        var hud = Hud.instance;
        if (hud)
        {
            hud.HideUnitControls();
        }
    }

    /// <summary>Shows the control panel for the steered unit's kind.</summary>
    private static void ShowUnitControls(Unit unit)
    {
        var hud = Hud.instance;
        if (hud)
        {
            hud.ActivateUnitControls(unit.type);
        }
    }

    /// <summary>The HUD's selected-unit marker shows exactly while a unit is steered.</summary>
    private static void ShowSelectedUnitMarker(Unit? unit)
    {
        var hud = Hud.instance;
        if (hud && hud.selectedUnit)
        {
            // Asked every physics step: the marker is switched only when it changes.
            var marker = hud.selectedUnit;
            bool shown = unit;
            if (marker.activeSelf != shown)
            {
                marker.SetActive(shown);
            }
        }
    }

    /// <summary>The shown panel's joystick knob moves a tenth of the way back to its origin.</summary>
    private static void SpringBackJoystick()
    {
        var hud = Hud.instance;
        if (!hud)
        {
            return;
        }
        var panel = hud.currentControls;
        if (!panel || !panel.joystick)
        {
            return;
        }
        var knob = panel.joystick.transform;
        knob.localPosition = Vector3.Lerp(knob.localPosition, panel.joystickOrigin, 0.1f);
    }

    /// <summary>The projectile the bow panel asks the camera to follow; none without the bow panel.</summary>
    private static GameObject? ArrowToFollow()
    {
        var hud = Hud.instance;
        return hud && hud.archerControls ? hud.archerControls.ArrowToFollow() : null;
    }
}
