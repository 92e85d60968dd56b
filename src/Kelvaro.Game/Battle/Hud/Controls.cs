namespace Kelvaro;

/// <summary>
/// The on-screen panel that steers the unit under direct control: a joystick in the lower left quarter of
/// the screen runs it, the attack and block buttons act, and a quick down-diagonal then sideways throw of
/// the knob with the attack button held makes a sword unit jump or a spear unit throw. Away from a phone
/// the same panel reads the keyboard. The HUD shows one panel at a time, for the controlled unit's kind.
/// </summary>
public class Controls : Behaviour
{
    // The knob is pulled back onto this circle around its origin (the parent's local units).
    private const float JOYSTICK_RADIUS = 75f;

    // Half the width of a joystick sector, in degrees.
    private const float SECTOR_HALF_WIDTH = 15f;

    // The whole gesture must follow the down-diagonal within this many seconds.
    private const float FIRE_BALL_TIME = 0.7f;

    // The keyboard's run force is this many times the run power, so it always runs at full power.
    private const float KEYBOARD_FORCE = 100f;

    // A button is held while its animator stands in this state.
    private const string PressedState = "Pressed";

    /// <summary>The joystick knob; its parent's local coordinates are the joystick's coordinates.</summary>
    public GameObject? joystick;

    /// <summary>The attack button; its animator's state tells whether it is held.</summary>
    public GameObject? attackButton;

    /// <summary>The block button; hidden for giants, giant leaders and healers.</summary>
    public GameObject? blockButton;

    /// <summary>The knob's rest position in its parent's local coordinates, taken when the panel starts.</summary>
    [NonSerialized]
    public Vector3 joystickOrigin;

    /// <summary>The primary action is held (the block button on the miner's panel, the attack button elsewhere).</summary>
    [NonSerialized]
    public bool primaryButtonIsDown;

    /// <summary>The secondary action is held.</summary>
    [NonSerialized]
    public bool secondaryButtonIsDown;

    /// <summary>Cooldown overlay over the attack button (the stun caster's stun).</summary>
    public Image? primaryCooldown;

    /// <summary>Cooldown overlay over the block button (the stun caster's summon).</summary>
    public Image? secondaryCooldown;

    /// <summary>Game time at which the knob last pointed down-right.</summary>
    [NonSerialized]
    public float lastJoystickDownRightTime;

    /// <summary>Game time at which the knob last pointed right.</summary>
    [NonSerialized]
    public float lastJoystickRightTime;

    /// <summary>Game time at which the knob last pointed down-left.</summary>
    [NonSerialized]
    public float lastJoystickDownLeftTime;

    /// <summary>Game time at which the knob last pointed left.</summary>
    [NonSerialized]
    public float lastJoystickLeftTime;

    /// <summary>A touch lay in the joystick area during the last frame.</summary>
    [NonSerialized]
    public bool isTouchingJoystick;

    protected override void Start()
    {
        if (joystick)
        {
            joystickOrigin = joystick.transform.localPosition;
        }
    }

    /// <summary>Clears both button flags and hides the block button for the kinds that cannot block.</summary>
    protected override void OnEnable()
    {
        primaryButtonIsDown = false;
        secondaryButtonIsDown = false;
        var unit = SelectedUnit(false);
        if (unit && blockButton)
        {
            blockButton.SetActive(unit.HasBlockButton());
        }
    }

    /// <summary>Does nothing: the button states are read from the buttons' animators.</summary>
    public void PrimaryButton(bool isDown)
    {
    }

    /// <summary>Does nothing: the button states are read from the buttons' animators.</summary>
    public void SecondaryButton(bool isDown)
    {
    }

    /// <summary>Reads the buttons, then runs the unit from the joystick or the keys.</summary>
    protected override void FixedUpdate()
    {
        var unit = SelectedUnit(true);
        if (!unit)
        {
            return;
        }
        var attackHeld = IsHeld(attackButton);
        var blockHeld = IsHeld(blockButton);
        var swapped = unit.HasPrimaryActionOnBlockButton();
        primaryButtonIsDown = swapped ? blockHeld : attackHeld;
        secondaryButtonIsDown = swapped ? attackHeld : blockHeld;

        if (!RunOffset(out var offset))
        {
            return;
        }
        if (!Application.isMobilePlatform)
        {
            KeyboardActions(unit);
        }

        var team = unit.team;
        if (team is not null && team.wall)
        {
            // A unit behind its own wall does not answer the stick; its own step walks it out first.
            var direction = team.direction;
            if (unit.transform.position.x * direction < team.wall.transform.position.x * direction)
            {
                return;
            }
        }
        unit.Run(offset.x * unit.runPower, offset.y * unit.runPower, true);
    }

    /// <summary>Updates the cooldown overlays and, on a phone, handles the frame's touches.</summary>
    protected override void Update()
    {
        if (Time.timeScale == 0f)
        {
            return;
        }
        var unit = SelectedUnit(true);
        var shown = ShownPanel();
        if (!unit || !this || !shown)
        {
            return;
        }
        if (unit.GetActionCooldowns(out var primaryPassed, out var secondaryPassed))
        {
            // The overlays empty as the cooldowns run out.
            if (primaryCooldown)
            {
                primaryCooldown.fillAmount = 1f - primaryPassed;
            }
            if (secondaryCooldown)
            {
                secondaryCooldown.fillAmount = 1f - secondaryPassed;
            }
        }
        if (!Application.isMobilePlatform)
        {
            return;
        }
        isTouchingJoystick = false;
        var knob = shown.joystick;
        // Every touch repeats the actions, a held button being one of the touches.
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (unit.HasSpecialMove() && IsFireBall())
            {
                unit.SpecialMove(false);
            }
            ButtonActions(unit);
            if (knob && IsInJoystickArea(touch.position))
            {
                MoveKnob(knob.transform, touch.position, shown.joystickOrigin);
            }
        }
    }

    /// <summary>
    /// The special-move gesture: with the primary button held, a down-right then a right (or a down-left
    /// then a left), the whole within 0.7 s of the diagonal. The pair's times are cleared when it holds,
    /// so the next gesture needs a fresh diagonal.
    /// </summary>
    public bool IsFireBall()
    {
        if (!primaryButtonIsDown)
        {
            return false;
        }
        var now = Time.time;
        if (lastJoystickDownRightTime < lastJoystickRightTime && now - lastJoystickDownRightTime < FIRE_BALL_TIME)
        {
            lastJoystickDownRightTime = 0f;
            lastJoystickRightTime = 0f;
            return true;
        }
        if (lastJoystickDownLeftTime < lastJoystickLeftTime && now - lastJoystickDownLeftTime < FIRE_BALL_TIME)
        {
            lastJoystickDownLeftTime = 0f;
            lastJoystickLeftTime = 0f;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Records when the knob points into one of four sectors, 15 degrees either side of down-right,
    /// down-left and left; the right sector covers only -15 to 0 degrees, so a knob pointing right and
    /// slightly up records nothing.
    /// </summary>
    public void DetectJoystickPositions(Vector3 dir)
    {
        var a = Mathf.Atan2(dir.y, dir.x) * Mathf.Rad2Deg;
        var now = Time.time;
        if (Near(a, -90f))
        {
            return;
        }
        if (Near(a, -45f))
        {
            lastJoystickDownRightTime = now;
        }
        else if (Near(a, -135f))
        {
            lastJoystickDownLeftTime = now;
        }
        else if (Near(a, -180f) || Near(a, 180f))
        {
            lastJoystickLeftTime = now;
        }
        else if (Near(a, 0f) && !Near(a, 15f) && !Near(a, 45f))
        {
            lastJoystickRightTime = now;
        }
    }

    /// <summary>
    /// This step's run offset. On a phone, while a touch holds the joystick, the shown panel's knob off its
    /// origin, shortened to length 1: any throw of a local unit or more runs at full power, only a smaller
    /// one is proportional. Elsewhere the movement keys times 100, so the keys always run at full power.
    /// False on a phone whose joystick no touch holds: the unit gets no run command.
    /// </summary>
    protected bool RunOffset(out Vector3 offset)
    {
        if (!Application.isMobilePlatform)
        {
            offset = KeyboardOffset() * KEYBOARD_FORCE;
            return true;
        }
        offset = Vector3.zero;
        var shown = ShownPanel();
        if (!isTouchingJoystick || !shown || !shown.joystick)
        {
            return false;
        }
        offset = shown.joystick.transform.localPosition - shown.joystickOrigin;
        if (offset.magnitude > 1f)
        {
            offset = offset.normalized;
        }
        return true;
    }

    private static bool Near(float angle, float target) => Mathf.Abs(angle - target) < SECTOR_HALF_WIDTH;

    /// <summary>The steered unit, or none; a dead one counts as none when <paramref name="alive"/> is asked.</summary>
    protected static Unit? SelectedUnit(bool alive)
    {
        var input = UserInterface.instance;
        if (!input)
        {
            return null;
        }
        var unit = input.UnitSelected;
        if (!unit || (alive && unit.IsDead()))
        {
            return null;
        }
        return unit;
    }

    /// <summary>The panel the HUD shows now, or none.</summary>
    protected static Controls? ShownPanel()
    {
        var hud = Hud.instance;
        if (!hud)
        {
            return null;
        }
        var shown = hud.currentControls;
        return shown ? shown : null;
    }

    private static bool IsHeld(GameObject? button)
    {
        if (!button)
        {
            return false;
        }
        var animator = button.GetComponent<Animator>();
        return animator && animator.GetCurrentAnimatorStateInfo(0).IsName(PressedState);
    }

    /// <summary>The movement keys' direction: A wins over D and S over W when both are held.</summary>
    private static Vector3 KeyboardOffset()
    {
        var offset = Vector3.zero;
        if (Input.GetKey(KeyCode.D))
        {
            offset.x = 1f;
        }
        if (Input.GetKey(KeyCode.A))
        {
            offset.x = -1f;
        }
        if (Input.GetKey(KeyCode.W))
        {
            offset.y = 1f;
        }
        if (Input.GetKey(KeyCode.S))
        {
            offset.y = -1f;
        }
        return offset.normalized;
    }

    /// <summary>The action keys, acting every step while held: Q is the block button's, Space the attack button's, F makes the special move.</summary>
    private static void KeyboardActions(Unit unit)
    {
        if (Input.GetKey(KeyCode.Q))
        {
            unit.BlockKeyAction();
        }
        if (Input.GetKey(KeyCode.Space))
        {
            unit.AttackKeyAction();
        }
        if (Input.GetKey(KeyCode.F) && unit.HasSpecialMove())
        {
            unit.SpecialMove(true);
        }
    }

    /// <summary>The held button's action: the primary one wins.</summary>
    private void ButtonActions(Unit unit)
    {
        if (primaryButtonIsDown)
        {
            unit.PrimaryAction();
        }
        else if (secondaryButtonIsDown)
        {
            unit.SecondaryAction();
        }
    }

    /// <summary>The lower left quarter of the screen, its halves in whole pixels rounded down.</summary>
    private static bool IsInJoystickArea(Vector2 position) =>
        position.x < Screen.width / 2 && position.y < Screen.height / 2;

    /// <summary>
    /// Places the knob under the finger, pulled back onto the 75-unit circle around its origin when it lies
    /// farther out; the gesture sectors see the offset before that pull-back. The touch is taken into the
    /// knob's parent's own space through the parent's canvas (on the HUD's screen canvas that is the pixel
    /// grid itself, not the battlefield camera), keeping the knob's depth at the origin's. Every panel that
    /// has a joystick places its knob here.
    /// </summary>
    protected void MoveKnob(Transform knob, Vector2 screenPosition, Vector3 origin)
    {
        var local = KnobParentPoint(knob, screenPosition);
        local.z = origin.z;
        var offset = local - origin;
        DetectJoystickPositions(offset);
        if (offset.magnitude > JOYSTICK_RADIUS)
        {
            local = origin + offset.normalized * JOYSTICK_RADIUS;
        }
        knob.localPosition = local;
        isTouchingJoystick = true;
    }

    /// <summary>A screen point in the local space of the knob's parent (the screen itself when the knob has none).</summary>
    private static Vector3 KnobParentPoint(Transform knob, Vector2 screenPosition)
    {
        var parent = knob.parent;
        if (!parent)
        {
            return screenPosition;
        }
        var rect = parent.GetComponent<RectTransform>();
        if (rect)
        {
            return rect.ScreenPointToLocalPoint(screenPosition);
        }
        return parent.InverseTransformPoint(new Vector3(screenPosition.x, screenPosition.y, parent.position.z));
    }
}
