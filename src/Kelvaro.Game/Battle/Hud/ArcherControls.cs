namespace Kelvaro;

/// <summary>
/// The panel shown while the player steers a bow unit. The joystick keeps to the left
/// <see cref="SCREEN_DIVIDE_RATIO"/> of the screen; to its right a drag draws the bow like a slingshot: the
/// unit turns to shoot away from the drag, the drag's length sets the power (a fifth of the screen width is
/// a full draw), its angle the aim, and lifting the finger shoots. A line shows the drag. After a shot the
/// arrow-camera button, while held, keeps the camera on the flying projectile. Away from a phone the mouse
/// aims and draws instead, and the keys move the unit.
/// </summary>
public class ArcherControls : Controls
{
    /// <summary>The share of the screen width, from the left, that belongs to the joystick; the draw area lies to its right.</summary>
    public const float SCREEN_DIVIDE_RATIO = 0.35f;

    // No draw starts or goes on in the top tenth of the screen, where the HUD's top buttons sit.
    private const float DRAW_AREA_TOP = 0.9f;

    // The archer's joystick keeps to the lower half of its share of the screen.
    private const float JOYSTICK_AREA_TOP = 0.5f;

    // A drag shorter than this (pixels) draws and aims without turning the unit.
    private const float TURN_THRESHOLD = 10f;

    // A drag of a fifth of the screen width asks for a full draw.
    private const float FULL_POWER_SHARE = 5f;

    // The drag line is drawn this far in front of the battlefield.
    private const float LINE_DEPTH = -5f;

    /// <summary>The drawn drag line, two points.</summary>
    public LineRenderer? pullBackLine;

    /// <summary>The attack button's rest position (world coordinates), taken when the panel starts.</summary>
    [NonSerialized]
    public Vector3 attackButtonOrigin;

    /// <summary>Screen position where the current draw began.</summary>
    [NonSerialized]
    public Vector2 startDrawPosition;

    /// <summary>The arrow-camera button.</summary>
    public Button? arrowCam;

    /// <summary>The projectile the steered unit launched last; the bow and spear units hand it over.</summary>
    [NonSerialized]
    public GameObject? arrow;

    /// <summary>The arrow-camera button is held.</summary>
    [NonSerialized]
    public bool arrowMouseDown;

    /// <summary>A draw gesture is in progress.</summary>
    [NonSerialized]
    public bool isABowDraw;

    [NonSerialized]
    private bool hasAttackButtonOrigin;

    protected override void Start()
    {
        base.Start();
        if (attackButton)
        {
            attackButtonOrigin = attackButton.transform.position;
            hasAttackButtonOrigin = true;
            attackButton.SetActive(false);
        }
        HidePullBackLine();
        arrowMouseDown = false;
    }

    /// <summary>Bound to the arrow-camera button's press.</summary>
    public void OnPointerDown() => arrowMouseDown = true;

    /// <summary>Bound to the arrow-camera button's release.</summary>
    public void OnPointerUp() => arrowMouseDown = false;

    /// <summary>The projectile the camera follows: the last launched one while the arrow-camera button is held.</summary>
    public GameObject? ArrowToFollow() => arrow && arrowMouseDown ? arrow : null;

    /// <summary>Each showing starts with no line and the camera on the unit; the block button keeps its state.</summary>
    protected override void OnEnable()
    {
        HidePullBackLine();
        arrowMouseDown = false;
        if (arrowCam)
        {
            var image = arrowCam.GetComponent<Image>();
            if (image)
            {
                image.enabled = true;
            }
            arrowCam.gameObject.SetActive(false);
        }
    }

    /// <summary>Hiding the panel takes the line away and puts the attack button back at once.</summary>
    protected override void OnDisable()
    {
        HidePullBackLine();
        if (attackButton && hasAttackButtonOrigin)
        {
            attackButton.transform.position = attackButtonOrigin;
        }
    }

    /// <summary>The arrow-camera button, the line's reset once the shot is away, and the unit's movement.</summary>
    protected override void FixedUpdate()
    {
        var archer = SteeredArcher();
        if (!archer)
        {
            return;
        }
        if (arrow)
        {
            SetArrowCamShown(true);
            // A projectile back in its pool is no longer one to follow.
            if (!arrow.activeInHierarchy)
            {
                arrow = null;
            }
        }
        else
        {
            SetArrowCamShown(false);
            arrowMouseDown = false;
        }
        if (archer.hasReleased || !archer.IsAttacking(false))
        {
            HidePullBackLine();
            if (attackButton && hasAttackButtonOrigin)
            {
                var button = attackButton.transform;
                button.position = Vector3.Lerp(button.position, attackButtonOrigin, 0.1f);
            }
        }
        // Unlike the other panels, the joystick moves the archer behind its own wall too.
        if (RunOffset(out var offset))
        {
            archer.Run(offset.x * archer.runPower, offset.y * archer.runPower, true);
        }
    }

    /// <summary>The frame's draw gesture and joystick on a phone; the mouse elsewhere.</summary>
    protected override void Update()
    {
        if (Time.timeScale == 0f || !UserInterface.instance)
        {
            return;
        }
        var archer = SteeredArcher();
        if (!archer)
        {
            return;
        }
        if (Application.isMobilePlatform)
        {
            TouchUpdate(archer);
        }
        else
        {
            MouseUpdate(archer);
        }
    }

    /// <summary>
    /// Draws the drag line from the draw's start to the finger, in front of the battlefield, and moves the
    /// attack button under the finger (the HUD's canvas is in screen pixels).
    /// </summary>
    public void UpdatePullBack(Vector2 startPosition, Vector2 position)
    {
        var camera = Camera.main;
        if (pullBackLine && camera)
        {
            if (!pullBackLine.enabled)
            {
                pullBackLine.enabled = true;
            }
            if (pullBackLine.positionCount < 2)
            {
                pullBackLine.positionCount = 2;
            }
            pullBackLine.SetPosition(0, LinePoint(camera, startPosition));
            pullBackLine.SetPosition(1, LinePoint(camera, position));
        }
        if (attackButton)
        {
            attackButton.transform.position = new Vector3(position.x, position.y, attackButtonOrigin.z);
        }
    }

    /// <summary>
    /// The touches of a frame, in order: a touch that comes down in the draw area starts a draw, one that goes
    /// on there continues it, and one in the lower left of the joystick's share moves the knob. A draw no touch
    /// continued this frame is released, unless the camera follows a projectile: then the release waits.
    /// </summary>
    private void TouchUpdate(Archer archer)
    {
        isTouchingJoystick = false;
        var drawTouched = false;
        var shown = ShownPanel();
        var knob = shown ? shown.joystick : null;
        var following = ArrowToFollow();
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var position = touch.position;
            if (touch.phase == TouchPhase.Began && IsInDrawArea(position) && !following)
            {
                drawTouched = true;
                isABowDraw = true;
                startDrawPosition = position;
            }
            else if (isABowDraw && touch.phase != TouchPhase.Began && IsInDrawArea(position) && !following)
            {
                ContinueDraw(archer, position, shown);
                drawTouched = true;
            }
            if (shown && knob && IsInJoystickArea(position))
            {
                MoveKnob(knob.transform, position, shown.joystickOrigin);
            }
        }
        if (isABowDraw && !drawTouched && !following)
        {
            archer.ReleaseAttack();
            isABowDraw = false;
        }
        if (!isABowDraw && !drawTouched)
        {
            archer.targetAim = 0f;
        }
    }

    /// <summary>
    /// One frame of a drag: the unit turns away from the pull (once it is longer than 10 pixels), the pull's
    /// length over a fifth of the screen width is the power, and its angle, seen from the way the unit faces,
    /// the aim. A drag down and to the left makes a unit face right and aim up.
    /// </summary>
    private void ContinueDraw(Archer archer, Vector2 position, Controls? shown)
    {
        var pull = position - startDrawPosition;
        if (pull.magnitude > TURN_THRESHOLD)
        {
            archer.directionFacing = Mathf.Sign(-pull.x);
        }
        var facingRight = archer.directionFacing == 1f;
        if (facingRight)
        {
            pull = -pull;
        }
        var power = Mathf.Clamp(pull.magnitude * FULL_POWER_SHARE / Screen.width, 0f, 1f);
        var aim = AimAngle(pull);
        archer.targetAim = facingRight ? aim : -aim;
        archer.DrawBow(power);
        if (shown is ArcherControls panel)
        {
            panel.UpdatePullBack(startDrawPosition, position);
        }
    }

    /// <summary>
    /// The mouse: held, the bow draws gradually toward a full draw and the unit faces and aims at the cursor;
    /// every release lets go, drawn or not; otherwise the aim rests level.
    /// </summary>
    private static void MouseUpdate(Archer archer)
    {
        if (Input.GetMouseButtonUp(0))
        {
            archer.ReleaseAttack();
            return;
        }
        if (!Input.GetMouseButton(0))
        {
            archer.targetAim = 0f;
            return;
        }
        archer.DrawBowGradually(1f);
        var camera = Camera.main;
        if (!camera)
        {
            return;
        }
        var cursor = camera.ScreenToWorldPoint(Input.mousePosition);
        var position = archer.transform.position;
        var toCursor = new Vector2(cursor.x - position.x, cursor.y - position.y);
        archer.directionFacing = Mathf.Sign(toCursor.x);
        var facingRight = archer.directionFacing == 1f;
        if (!facingRight)
        {
            toCursor = -toCursor;
        }
        var aim = AimAngle(toCursor);
        archer.targetAim = facingRight ? aim : -aim;
    }

    /// <summary>The direction's angle in degrees, held to straight up and straight down.</summary>
    private static float AimAngle(Vector2 direction)
    {
        var normal = direction.normalized;
        return Mathf.Clamp(Mathf.Atan2(normal.y, normal.x) * Mathf.Rad2Deg, -90f, 90f);
    }

    /// <summary>The steered unit when it is a live bow unit (of the bow type), else none.</summary>
    private static Archer? SteeredArcher()
    {
        var unit = SelectedUnit(true);
        return unit && unit.type == Unit.Type.ARCHER && unit is Archer archer ? archer : null;
    }

    /// <summary>Right of the joystick's share and below the top tenth of the screen.</summary>
    private static bool IsInDrawArea(Vector2 position) =>
        position.x > SCREEN_DIVIDE_RATIO * Screen.width && position.y < DRAW_AREA_TOP * Screen.height;

    /// <summary>The lower half of the joystick's share of the screen.</summary>
    private static bool IsInJoystickArea(Vector2 position) =>
        position.x < SCREEN_DIVIDE_RATIO * Screen.width && position.y < JOYSTICK_AREA_TOP * Screen.height;

    private static Vector3 LinePoint(Camera camera, Vector2 screen)
    {
        var world = camera.ScreenToWorldPoint(screen);
        world.z = LINE_DEPTH;
        return world;
    }

    private void HidePullBackLine()
    {
        if (pullBackLine && pullBackLine.enabled)
        {
            pullBackLine.enabled = false;
        }
    }

    private void SetArrowCamShown(bool shown)
    {
        if (arrowCam && arrowCam.gameObject.activeSelf != shown)
        {
            arrowCam.gameObject.SetActive(shown);
        }
    }
}
