namespace Kelvaro.Tests.Battle;

public class ArcherControlsTests
{
    // Where the draw finger comes down in most cases: well inside the draw area.
    private static readonly Vector2 DrawStart = new(1400f, 500f);

    private static Archer ArcherOf(ControlsTests.SteeredBattle battle) => (Archer)battle.Unit;

    private static ArcherControls BowPanel => Hud.instance!.archerControls!;

    /// <summary>A finger comes down at the start, is dragged by the pull and held there for a second.</summary>
    private static void Drag(ControlsTests.SteeredBattle battle, int finger, Vector2 start, Vector2 pull)
    {
        InputFeed.TouchBegin(finger, start);
        battle.RunFrames(1);
        InputFeed.TouchMove(finger, start + pull);
        battle.RunFrames(60);
    }

    /// <summary>
    /// A whole shot by touch: the drag, the finger lifted, and the arrow followed until it stops. Returns where
    /// it stopped and the highest point of its flight, both from the unit's position at the release.
    /// </summary>
    private static (float Distance, float Peak) Shoot(ControlsTests.SteeredBattle battle, Vector2 pull)
    {
        var panel = BowPanel;
        panel.arrow = null;
        Drag(battle, 0, DrawStart, pull);
        InputFeed.TouchEnd(0);
        battle.RunFrames(2);
        Assert.True(ArcherOf(battle).hasReleased);
        var from = battle.Unit.transform.position;
        for (var i = 0; i < 120 && !panel.arrow; i++)
        {
            battle.RunFrames(1);
        }
        var arrow = panel.arrow!.GetComponent<Arrow>()!;
        var peak = arrow.transform.position.y;
        for (var i = 0; i < 600 && !arrow.HasStopped; i++)
        {
            battle.RunFrames(1);
            peak = Math.Max(peak, arrow.transform.position.y);
        }
        Assert.True(arrow.HasStopped);
        // Ready for the next draw: the release clip has run into the held bow.
        battle.RunSeconds(1f);
        return (arrow.transform.position.x - from.x, peak - from.y);
    }

    [Fact]
    public void A_drag_back_shoots_away_from_it_and_a_steeper_or_longer_drag_carries_the_arrow_farther()
    {
        using var battle = new ControlsTests.SteeredBattle(Unit.Type.ARCHER, true);
        Assert.Same(Hud.instance!.archerControls, Hud.instance.currentControls);
        Assert.True(BowPanel.gameObject.activeSelf);

        // Down and to the left is a shot up and to the right, like a slingshot.
        var steep = Shoot(battle, new Vector2(-300f, -300f));    // 45 degrees, full power
        var flat = Shoot(battle, new Vector2(-380f, -60f));      // about 9 degrees, full power
        var weak = Shoot(battle, new Vector2(-100f, -100f));     // 45 degrees, a third of the power
        // Down and to the right turns the unit round: the same steep shot lands as far on the left.
        var left = Shoot(battle, new Vector2(300f, -300f));

        // A full draw leaves at 15 units a second: 15² / 9.81 = 22.9 on level ground at 45 degrees, a little
        // more from the hand's height above the lane.
        Assert.InRange(steep.Distance, 21f, 28f);
        Assert.True(steep.Distance > flat.Distance + 3f, $"steep {steep.Distance}, flat {flat.Distance}");
        Assert.True(steep.Peak > flat.Peak + 1f, $"steep peak {steep.Peak}, flat peak {flat.Peak}");
        Assert.True(flat.Distance > weak.Distance + 3f, $"flat {flat.Distance}, weak {weak.Distance}");
        Assert.True(weak.Distance > 0f);
        Assert.Equal(-1f, battle.Unit.directionFacing);
        Assert.InRange(left.Distance, -steep.Distance * 1.3f, -steep.Distance * 0.7f);
    }

    [Theory]
    // where the finger comes down and how far it is dragged (pixels), then what the draw asks of the unit
    // a touch that comes down outside the draw area draws nothing, even once dragged into it
    [InlineData(671f, 700f, 300f, -100f, false, 1f, 0f, 0f)]       // left of the joystick's 35 %
    [InlineData(1400f, 974f, 300f, -100f, false, 1f, 0f, 0f)]      // in the top tenth
    [InlineData(1400f, 500f, 8f, -2f, true, 1f, 90f, 0.021f)]     // under 10 pixels: no turn, the aim held to straight up
    [InlineData(1400f, 500f, 12f, 0f, true, -1f, 0f, 0.031f)]     // just past 10 pixels to the right: turns left
    [InlineData(1400f, 500f, -384f, 0f, true, 1f, 0f, 1f)]        // a fifth of the screen width: full power
    [InlineData(1400f, 500f, -192f, 0f, true, 1f, 0f, 0.5f)]      // a tenth: half power
    [InlineData(1400f, 500f, -300f, -300f, true, 1f, 45f, 1f)]    // longer than a fifth: still full
    [InlineData(1400f, 500f, 300f, -300f, true, -1f, 45f, 1f)]    // facing left the aim is mirrored, still up
    [InlineData(1400f, 500f, 0f, -200f, true, 1f, 90f, 0.52f)]    // straight down: straight up, facing right
    public void A_drag_turns_aims_and_draws_by_its_start_length_and_angle(
        float x, float y, float dx, float dy, bool draws, float facing, float aim, float power)
    {
        using var battle = new ControlsTests.SteeredBattle(Unit.Type.ARCHER, true);
        var archer = ArcherOf(battle);

        Drag(battle, 0, new Vector2(x, y), new Vector2(dx, dy));

        Assert.Equal(draws, BowPanel.isABowDraw);
        Assert.Equal(draws, archer.IsDrawingBowBack());
        Assert.Equal(facing, archer.directionFacing);
        Assert.Equal(aim, archer.targetAim, 1);
        Assert.Equal(power, archer.drawPower, 2);
        Assert.Equal(draws, BowPanel.pullBackLine!.enabled);
        if (draws)
        {
            // The attack button sits under the finger while it draws.
            var button = BowPanel.attackButton!.transform.position;
            Assert.Equal(x + dx, button.x, 1);
            Assert.Equal(y + dy, button.y, 1);
        }
        InputFeed.TouchEnd(0);
        battle.RunFrames(3);
        Assert.False(BowPanel.isABowDraw);
        Assert.False(BowPanel.pullBackLine.enabled);

        // Hidden with control given back, the panel puts its attack button back at rest at once.
        UserInterface.instance!.DeselectUnit();
        battle.RunFrames(1);
        Assert.False(BowPanel.gameObject.activeSelf);
        Assert.Equal(BowPanel.attackButtonOrigin, BowPanel.attackButton!.transform.position);
    }

    [Fact]
    public void A_draw_dragged_into_the_joystick_share_is_released_there()
    {
        using var battle = new ControlsTests.SteeredBattle(Unit.Type.ARCHER, true);
        Drag(battle, 0, DrawStart, new Vector2(-300f, -300f));
        Assert.True(ArcherOf(battle).IsDrawingBowBack());

        InputFeed.TouchMove(0, new Vector2(600f, 200f));
        battle.RunFrames(1);

        Assert.False(BowPanel.isABowDraw);
        Assert.True(ArcherOf(battle).hasReleased);
        InputFeed.TouchEnd(0);
    }

    [Fact]
    public void While_the_camera_follows_the_last_arrow_a_lifted_draw_waits_and_is_released_when_the_button_is_let_go()
    {
        using var battle = new ControlsTests.SteeredBattle(Unit.Type.ARCHER, true);
        var panel = BowPanel;
        var archer = ArcherOf(battle);
        Drag(battle, 0, DrawStart, new Vector2(-300f, -300f));
        InputFeed.TouchEnd(0);
        battle.RunFrames(30);
        Assert.True(panel.arrow);
        Assert.True(panel.arrowCam!.gameObject.activeSelf);
        Assert.False(panel.ArrowToFollow());

        // A second draw while the first arrow flies, then a finger on the arrow-camera button.
        battle.RunSeconds(0.5f);
        Drag(battle, 1, DrawStart, new Vector2(-300f, -300f));
        Assert.True(archer.IsDrawingBowBack());
        var camera = Camera.main!;
        var cameraBefore = camera.transform.position.x;
        InputFeed.TouchBegin(2, panel.arrowCam.GetComponent<RectTransform>()!.GetScreenRect().center);
        battle.RunFrames(1);
        Assert.True(panel.arrowMouseDown);
        Assert.Same(panel.arrow, panel.ArrowToFollow());

        // The draw finger lifts: the release waits while the camera rides with the arrow.
        InputFeed.TouchEnd(1);
        battle.RunSeconds(1f);
        Assert.True(panel.isABowDraw);
        Assert.False(archer.hasReleased);
        Assert.True(camera.transform.position.x > cameraBefore + 2f);

        // A draw cannot start while the camera follows.
        InputFeed.TouchBegin(3, DrawStart);
        battle.RunFrames(1);
        InputFeed.TouchEnd(3);
        battle.RunFrames(1);
        Assert.False(archer.hasReleased);

        // Let go of the button: the release happens at once.
        InputFeed.TouchEnd(2);
        battle.RunFrames(2);
        Assert.False(panel.arrowMouseDown);
        Assert.False(panel.isABowDraw);
        Assert.True(archer.hasReleased);
    }

    [Theory]
    [InlineData(-3f, 2f)]
    [InlineData(4f, 3f)]
    [InlineData(5f, -1f)]
    public void Off_a_phone_the_mouse_turns_the_unit_to_the_cursor_aims_at_it_and_a_release_shoots(float dx, float dy)
    {
        using var battle = new ControlsTests.SteeredBattle(Unit.Type.ARCHER, false);
        var archer = ArcherOf(battle);
        var camera = Camera.main!;
        var position = archer.transform.position;
        InputFeed.SetMouseButton(0, true);
        // The cursor kept at the same battlefield point while the camera moves.
        for (var i = 0; i < 90; i++)
        {
            var cursor = camera.WorldToScreenPoint(new Vector3(position.x + dx, position.y + dy, position.z));
            InputFeed.SetMousePosition(new Vector2(cursor.x, cursor.y));
            battle.RunFrames(1);
        }

        Assert.Equal(Math.Sign(dx), (int)archer.directionFacing);
        var expected = Mathf.Atan2(dy, Math.Abs(dx)) * Mathf.Rad2Deg;
        // The aim is up or down as seen from the way the unit faces.
        Assert.Equal(expected, archer.targetAim, 0);
        Assert.True(archer.IsBowDrawn());

        InputFeed.SetMouseButton(0, false);
        battle.RunFrames(40);
        Assert.True(archer.hasShot);
        var arrow = BowPanel.arrow!;
        Assert.Equal(Math.Sign(dx), Math.Sign(arrow.transform.position.x - position.x));
        // The button up, the aim rests level.
        Assert.Equal(0f, archer.targetAim);
    }

    [Fact]
    public void A_mouse_click_too_short_to_draw_lets_go_of_the_bow_without_an_arrow()
    {
        using var battle = new ControlsTests.SteeredBattle(Unit.Type.ARCHER, false);
        InputFeed.ClickMouseButton(0);
        battle.RunFrames(3);
        battle.RunSeconds(1f);

        Assert.True(ArcherOf(battle).hasReleased);
        Assert.False(BowPanel.arrow);
    }

    /// <summary>
    /// Behind its own wall the unit is walked forward along x by its own step, so the tests read the height,
    /// which only the stick or the keys change. The knob rests at (220, 220) on the screen.
    /// </summary>
    [Theory]
    [InlineData(true, 100f, 60f, -1)]       // below and left of the knob: toward the near edge
    [InlineData(true, 220f, 500f, 1)]       // above it, still in the lower half: toward the far edge
    [InlineData(true, 660f, 60f, -1)]       // still left of the 35 % line
    [InlineData(true, 690f, 60f, 0)]        // just right of it: a draw, not the joystick
    [InlineData(true, 100f, 560f, 0)]       // above the lower half
    [InlineData(false, 0f, 0f, -1)]         // the S key off a phone
    public void The_archers_joystick_or_keys_run_it_even_behind_its_own_wall(bool phone, float x, float y, int heightChange)
    {
        using var battle = new ControlsTests.SteeredBattle(Unit.Type.ARCHER, phone, -2f);
        var before = battle.Unit.transform.position.y;

        if (phone)
        {
            InputFeed.TouchBegin(0, new Vector2(x, y));
        }
        else
        {
            InputFeed.PressKey(KeyCode.S);
        }
        battle.RunFrames(20);

        Assert.Equal(heightChange != 0 && phone, BowPanel.isTouchingJoystick);
        var moved = battle.Unit.transform.position.y - before;
        Assert.Equal(heightChange, Math.Abs(moved) < 0.05f ? 0 : Math.Sign(moved));
        InputFeed.TouchEnd(0);
        InputFeed.ReleaseKey(KeyCode.S);
    }

    [Fact]
    public void The_steered_spear_units_thrown_spear_goes_to_the_bow_panel_for_the_camera()
    {
        using var battle = new ControlsTests.SteeredBattle(Unit.Type.RIDIZOZA, false);
        var panel = Hud.instance!.archerControls!;
        Assert.False(panel.arrow);

        InputFeed.PressKey(KeyCode.F);
        battle.RunFrames(1);
        InputFeed.ReleaseKey(KeyCode.F);
        battle.RunSeconds(1f);

        Assert.True(panel.arrow);
        Assert.StartsWith("Spear", panel.arrow!.name);
    }
}
