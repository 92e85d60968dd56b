namespace Kelvaro.Tests.Battle;

public class ControlsTests
{
    /// <summary>A started battle with one friendly unit taken under direct control, by default well in front of its wall.</summary>
    internal sealed class SteeredBattle : IDisposable
    {
        private readonly BattleFixture battle;

        public SteeredBattle(Unit.Type type, bool phone, float distanceFromWall = 8f)
        {
            battle = BattleFixture.Start(platform: phone ? RuntimePlatform.Android : RuntimePlatform.LinuxPlayer);
            battle.PressScrollButton();
            battle.RunSeconds(1f);
            var team = battle.Game.friendlyTeam!;
            Unit = team.BuildUnit(type, true)!;
            var x = team.wall.transform.position.x + team.direction * distanceFromWall;
            var y = Game.BandHeight(0.5f);
            Unit.transform.position = new Vector3(x, y, y);
            UserInterface.instance!.UnitSelected = Unit;
            Unit.SelectedUnit();
            battle.RunFrames(2);
        }

        public Unit Unit { get; }

        public Controls Panel => Hud.instance!.currentControls!;

        /// <summary>Where a widget lies on the screen: the middle of its rectangle.</summary>
        public static Vector2 ScreenPointOf(GameObject widget) => widget.GetComponent<RectTransform>()!.GetScreenRect().center;

        /// <summary>Puts a panel button's animator into its held state, as a finger on it does.</summary>
        public void Hold(GameObject? button) => button!.GetComponent<Animator>()!.Play("Pressed");

        public void RunFrames(int count) => battle.RunFrames(count);

        public void RunSeconds(float seconds) => battle.RunSeconds(seconds);

        public void Dispose() => battle.Dispose();
    }

    [Theory]
    [InlineData(KeyCode.D, 1f)]
    [InlineData(KeyCode.A, -1f)]
    public void The_movement_keys_run_the_steered_unit_their_way(KeyCode key, float sign)
    {
        using var battle = new SteeredBattle(Unit.Type.ZAZEDAZAVO, false);
        Assert.Same(Hud.instance!.zazedazavoControls, battle.Panel);
        var start = battle.Unit.transform.position.x;

        InputFeed.PressKey(key);
        battle.RunSeconds(1f);
        InputFeed.ReleaseKey(key);

        Assert.True((battle.Unit.transform.position.x - start) * sign > 1f);
    }

    [Theory]
    [InlineData(Unit.Type.ZAZEDAZAVO, true, "attack")]
    [InlineData(Unit.Type.RIDIZOZA, true, "attack")]
    [InlineData(Unit.Type.RIDIZOZA, false, "block")]
    [InlineData(Unit.Type.MINER, false, "attack")]  // the miner's buttons swap: its block button attacks
    public void A_held_panel_button_acts_once_per_touch(Unit.Type type, bool attackButton, string expected)
    {
        using var battle = new SteeredBattle(type, true);
        var panel = battle.Panel;
        var button = attackButton ? panel.attackButton! : panel.blockButton!;

        // A finger held on the button puts its animator into the held state.
        InputFeed.TouchBegin(0, SteeredBattle.ScreenPointOf(button));
        battle.RunFrames(3);

        Assert.True(button.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Pressed"));
        Assert.Equal(expected == "attack", battle.Unit.IsAttacking(false));
        Assert.Equal(expected == "block", battle.Unit.IsBlocking());

        // Lifted, the button is let go.
        InputFeed.TouchEnd(0);
        battle.RunFrames(2);
        Assert.False(panel.primaryButtonIsDown || panel.secondaryButtonIsDown);
    }

    [Theory]
    // the touch's offset from the joystick's middle in pixels, then the knob's direction and throw
    [InlineData(50f, 0f, 0f, 50f)]
    [InlineData(0f, 60f, 90f, 60f)]
    [InlineData(-40f, -30f, -143.13f, 50f)]
    [InlineData(200f, 0f, 0f, 75f)]        // farther out than the circle: pulled back onto it
    [InlineData(-150f, 150f, 135f, 75f)]
    [InlineData(120f, -90f, -36.87f, 75f)]
    public void A_touch_near_the_joystick_throws_the_knob_toward_the_finger_and_runs_the_unit_that_way(float dx, float dy, float degrees, float length)
    {
        using var battle = new SteeredBattle(Unit.Type.ZAZEDAZAVO, true);
        var panel = battle.Panel;
        var knob = panel.joystick!.transform;
        var middle = SteeredBattle.ScreenPointOf(knob.parent!.gameObject);
        var start = battle.Unit.transform.position;

        InputFeed.TouchBegin(0, middle + new Vector2(dx, dy));
        battle.RunFrames(20);

        var throwOffset = knob.localPosition - panel.joystickOrigin;
        Assert.Equal(degrees, Mathf.Atan2(throwOffset.y, throwOffset.x) * Mathf.Rad2Deg, 1);
        // The battlefield input eases a knob a tenth back toward rest after the panel placed it, each frame.
        Assert.InRange(throwOffset.magnitude, 0.9f * length - 0.01f, length + 0.01f);
        var moved = battle.Unit.transform.position - start;
        Assert.Equal(Along(dx), Along(moved.x * 100f));
        Assert.Equal(Along(dy), Along(moved.y * 100f));
        InputFeed.TouchEnd(0);
    }

    [Fact]
    public void A_touch_in_the_lower_left_quarter_throws_the_knob_at_most_75_out_and_runs_the_unit()
    {
        using var battle = new SteeredBattle(Unit.Type.ZAZEDAZAVO, true);
        var panel = battle.Panel;
        var knob = panel.joystick!.transform;
        var start = battle.Unit.transform.position;

        // Outside the quarter (right half) the knob stays at rest and the unit gets no run command.
        InputFeed.TouchBegin(0, new Vector2(Screen.width / 2 + 10f, 100f));
        battle.RunFrames(30);
        Assert.False(panel.isTouchingJoystick);
        Assert.True(Vector3.Distance(knob.localPosition, panel.joystickOrigin) < 0.01f);
        InputFeed.TouchEnd(0);
        battle.RunFrames(1);

        InputFeed.TouchBegin(0, new Vector2(40f, 40f));
        battle.RunSeconds(0.5f);
        Assert.True(panel.isTouchingJoystick);
        var throwLength = Vector3.Distance(knob.localPosition, panel.joystickOrigin);
        Assert.True(throwLength > 0f && throwLength <= 75.001f);
        Assert.True(Vector3.Distance(battle.Unit.transform.position, start) > 0.5f);

        // Released, the knob springs back to rest.
        InputFeed.TouchEnd(0);
        battle.RunFrames(90);
        Assert.False(panel.isTouchingJoystick);
        Assert.True(Vector3.Distance(knob.localPosition, panel.joystickOrigin) < 0.1f);
    }

    [Fact]
    public void The_stun_casters_q_key_summons_and_its_overlays_show_what_is_cooling_down()
    {
        using var battle = new SteeredBattle(Unit.Type.RAREVUDA, false);
        var caster = (Rarevuda)battle.Unit;
        caster.lastStunCast = caster.lastSummonCast = -1000f;
        var panel = battle.Panel;
        Assert.Same(Hud.instance!.rarevudaControls, panel);

        InputFeed.PressKey(KeyCode.Q);
        battle.RunFrames(3);
        InputFeed.ReleaseKey(KeyCode.Q);

        Assert.True(Time.time - caster.lastSummonCast < 0.1f);
        Assert.True(panel.secondaryCooldown!.fillAmount > 0.9f);
        Assert.Equal(0f, panel.primaryCooldown!.fillAmount);
    }

    [Theory]
    [InlineData(Unit.Type.GIANT, false)]
    [InlineData(Unit.Type.ZAZEDAZAVO, true)]
    public void Kinds_that_cannot_block_get_no_block_button(Unit.Type type, bool shown)
    {
        using var battle = new SteeredBattle(type, true);

        Assert.Equal(shown, battle.Panel.blockButton!.activeSelf);
    }

    [Theory]
    [InlineData(-45f, 0f, true)]      // down-right, then right
    [InlineData(-135f, 180f, true)]   // down-left, then left
    [InlineData(-45f, 10f, false)]    // right but slightly up never completes the gesture
    [InlineData(-135f, 170f, true)]   // left and slightly up still does
    public void A_diagonal_then_sideways_throw_with_attack_held_is_the_special_move(float first, float second, bool fires)
    {
        using var battle = new SteeredBattle(Unit.Type.ZAZEDAZAVO, true);
        var panel = battle.Panel;
        battle.Hold(panel.attackButton);
        battle.RunFrames(2);
        Assert.True(panel.primaryButtonIsDown);

        panel.DetectJoystickPositions(Toward(first));
        battle.RunFrames(6);
        panel.DetectJoystickPositions(Toward(second));

        Assert.Equal(fires, panel.IsFireBall());
        // A gesture fires once; the next needs a fresh diagonal.
        Assert.False(panel.IsFireBall());
    }

    [Theory]
    [InlineData(Unit.Type.ZAZEDAZAVO, false)]
    [InlineData(Unit.Type.ZAZEDAZAVO, true)]
    [InlineData(Unit.Type.RIDIZOZA, false)]
    [InlineData(Unit.Type.RIDIZOZA, true)]
    public void The_special_move_from_the_gesture_or_the_f_key_makes_a_sword_leap_and_a_spear_fly(Unit.Type type, bool phone)
    {
        using var battle = new SteeredBattle(type, phone);
        var panel = battle.Panel;
        if (phone)
        {
            battle.Hold(panel.attackButton);
            battle.RunFrames(2);
            panel.DetectJoystickPositions(Toward(-45f));
            battle.RunFrames(3);
            panel.DetectJoystickPositions(Toward(0f));
            // A finger on the held attack button makes the frame look at the gesture.
            InputFeed.TouchBegin(0, new Vector2(Screen.width - 100f, 150f));
            battle.RunFrames(1);
            InputFeed.TouchEnd(0);
        }
        else
        {
            InputFeed.PressKey(KeyCode.F);
            battle.RunFrames(1);
            InputFeed.ReleaseKey(KeyCode.F);
        }

        if (type == Unit.Type.ZAZEDAZAVO)
        {
            Assert.True(((Zazedazavo)battle.Unit).IsInJumpAttack());
            Assert.True(AchievementsData.IsUnlocked(AchievementsData.AchievementType.SWORD_JUMP));
        }
        else
        {
            Assert.True(((Ridizoza)battle.Unit).IsThrowingSpear());
            Assert.True(AchievementsData.IsUnlocked(AchievementsData.AchievementType.THROW_A_SPEAR));
        }
    }

    /// <summary>
    /// The kinds' panel actions follow the type as well as the class: a spear or sword of another type
    /// makes no special move, and a stun caster of another type does not summon on Q and leaves the
    /// overlays alone.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.RIDIZOZA, Unit.Type.RIDIZOZA_GOLD, KeyCode.F)]
    [InlineData(Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO_GENERAL, KeyCode.F)]
    [InlineData(Unit.Type.RAREVUDA, Unit.Type.MINION, KeyCode.Q)]
    public void A_kind_of_another_type_acts_on_the_panel_as_the_base(Unit.Type built, Unit.Type type, KeyCode key)
    {
        using var battle = new SteeredBattle(built, false);
        var unit = battle.Unit;
        var overlay = battle.Panel.secondaryCooldown;
        var overlayBefore = overlay ? overlay.fillAmount : 0f;
        if (unit is Rarevuda caster)
        {
            caster.lastStunCast = caster.lastSummonCast = -1000f;
        }
        unit.type = type;

        InputFeed.PressKey(key);
        battle.RunFrames(3);
        InputFeed.ReleaseKey(key);

        Assert.False(unit is Ridizoza spear && spear.IsThrowingSpear());
        Assert.False(unit is Zazedazavo sword && sword.IsInJumpAttack());
        Assert.False(unit is Rarevuda summoner && summoner.lastSummonCast > 0f);
        Assert.Equal(overlayBefore, overlay ? overlay.fillAmount : 0f);
    }

    [Fact]
    public void A_throw_slower_than_the_gesture_time_does_nothing_special()
    {
        using var battle = new SteeredBattle(Unit.Type.ZAZEDAZAVO, true);
        var panel = battle.Panel;
        battle.Hold(panel.attackButton);
        battle.RunFrames(2);

        panel.DetectJoystickPositions(Toward(-45f));
        battle.RunSeconds(0.8f);
        panel.DetectJoystickPositions(Toward(0f));

        Assert.False(panel.IsFireBall());
    }

    /// <summary>-1, 0 or 1 along an axis, a few hundredths counting as standing still.</summary>
    private static int Along(float value) => Mathf.Abs(value) < 5f ? 0 : Math.Sign(value);

    private static Vector3 Toward(float degrees)
    {
        var radians = degrees * Mathf.Deg2Rad;
        return new Vector3(Mathf.Cos(radians) * 50f, Mathf.Sin(radians) * 50f, 0f);
    }
}
