namespace Kelvaro.Tests.Battle;

public class BattlefieldInputTests
{
    /// <summary>A started battle with frozen friendly units placed by hand, tapped through fed touches.</summary>
    private sealed class InputBattle : IDisposable
    {
        private readonly BattleFixture battle;

        public InputBattle()
        {
            battle = BattleFixture.Start();
            battle.PressScrollButton();
            battle.RunSeconds(1f);
        }

        public Game Game => battle.Game;

        public UserInterface Input => UserInterface.instance!;

        public static float Band => Game.BandHeight(0.5f);

        /// <summary>Where the camera stands now, plus an offset along x.</summary>
        public static float AtCamera(float dx) => Camera.main!.transform.position.x + dx;

        /// <summary>A friendly unit held still at a point, so that only the input decides what happens.</summary>
        public Unit Place(float x, Unit.Type type = Unit.Type.ZAZEDAZAVO, Team? team = null)
        {
            var unit = (team ?? Game.friendlyTeam!).BuildUnit(type, true)!;
            Hold(unit, x);
            return unit;
        }

        public static void Hold(Unit unit, float x)
        {
            unit.rigidbody2d!.isKinematic = true;
            unit.rigidbody2d.velocity = Vector2.zero;
            unit.transform.position = new Vector3(x, Band, Band);
        }

        public static Vector2 ScreenOf(float x, float y) => Camera.main!.WorldToScreenPoint(new Vector3(x, y, 0f));

        /// <summary>A finger down at a battlefield point for some frames (the first its Began frame), then lifted.</summary>
        public void Tap(float x, float y, int heldFrames = 3)
        {
            InputFeed.TouchBegin(0, ScreenOf(x, y));
            RunFrames(heldFrames);
            InputFeed.TouchEnd(0);
            RunFrames(1);
        }

        /// <summary>Takes the pointer tests off the background scroll view, so that nothing lies under a finger.</summary>
        public void MakeScrollViewDeaf() => Game.backgroundScrollRect!.GetComponent<GraphicRaycaster>()!.enabled = false;

        public void RunFrames(int count) => battle.RunFrames(count);

        public void RunSeconds(float seconds) => battle.RunSeconds(seconds);

        public void Dispose() => battle.Dispose();
    }

    [Theory]
    [InlineData(3f, 0.3f, true, true, "A")]
    [InlineData(3f, 2.7f, true, true, "B")]
    [InlineData(0f, 0.3f, true, true, "A")]    // both at the same distance: the earlier in the list
    [InlineData(3f, -2.1f, true, true, "")]    // farther than 2 from every unit
    [InlineData(3f, 0.3f, false, true, "")]    // selection disabled
    [InlineData(3f, 0.3f, true, false, "")]    // camera movement disabled
    public void A_tap_selects_the_nearest_friendly_unit_within_two(float bOffset, float tapOffset, bool selection, bool cameraMovement, string expected)
    {
        using var battle = new InputBattle();
        var x = InputBattle.AtCamera(2f);
        var a = battle.Place(x);
        var b = battle.Place(x + bOffset);
        battle.Input.isUnitSelectionEnabled = selection;
        battle.Input.isCameraMovementEnabled = cameraMovement;

        battle.Tap(x + tapOffset, InputBattle.Band);

        var selected = battle.Input.UnitSelected;
        Assert.Equal(expected == "A" ? a : expected == "B" ? b : null, selected);
        // Taking control hands the friendly team the same unit.
        Assert.Equal(selected, battle.Game.friendlyTeam!.UnitSelected);
    }

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 1, false)]   // began over a widget and let go at once: a press on the widget
    [InlineData(true, 2, true)]    // held on past its first frame: a battlefield touch after all
    public void A_touch_that_begins_over_a_widget_selects_only_when_held(bool overWidget, int heldFrames, bool selected)
    {
        using var battle = new InputBattle();
        var x = InputBattle.AtCamera(1f);
        var unit = battle.Place(x);
        // The battlefield lies under the background scroll view, itself a widget.
        if (!overWidget)
        {
            battle.MakeScrollViewDeaf();
        }

        battle.Tap(x, InputBattle.Band, heldFrames);

        Assert.Equal(selected ? unit : null, battle.Input.UnitSelected);
    }

    [Fact]
    public void The_input_steps_of_a_frame_with_steered_units_allocate_nothing()
    {
        using var battle = new InputBattle();
        var unit = battle.Place(InputBattle.AtCamera(3f));
        battle.Input.UnitSelected = unit;
        battle.Game.enemyTeam!.UnitSelected = battle.Place(InputBattle.AtCamera(5f), Unit.Type.ZAZEDAZAVO, battle.Game.enemyTeam);
        battle.RunFrames(30);

        // The camera's own step is left out: its scroll reaches the controller through the scroll view's
        // bound message, which carries the position boxed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            battle.Input.UpdateStar(battle.Game.star, battle.Game.friendlyTeam);
            battle.Input.UpdateStar(battle.Game.enemyStar, battle.Game.enemyTeam);
            battle.Input.UnitSelectedControlUpdates();
            battle.Input.UnitNotSelectedControlUpdates();
            battle.Input.DebugControls();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_friendly_statue_is_never_selected()
    {
        using var battle = new InputBattle();
        var statue = battle.Game.friendlyStatue!.transform.position;
        Camera.main!.transform.position = new Vector3(statue.x, Camera.main.transform.position.y, Camera.main.transform.position.z);

        battle.Tap(statue.x, statue.y);

        Assert.Contains(battle.Game.friendlyStatue, battle.Game.friendlyTeam!.units);
        Assert.Null(battle.Input.UnitSelected);
    }

    [Theory]
    [InlineData(2f, true)]     // 2 px a frame: 1 battlefield unit a second
    [InlineData(40f, false)]   // 40 px a frame: 20 battlefield units a second
    public void A_fast_swipe_never_ends_in_a_selection(float pixelsPerFrame, bool selected)
    {
        using var battle = new InputBattle();
        var x = InputBattle.AtCamera(1f);
        var unit = battle.Place(x);
        var start = InputBattle.ScreenOf(x, InputBattle.Band);

        // Out and back, so that the finger ends where it began, over the unit.
        InputFeed.TouchBegin(0, start);
        battle.RunFrames(1);
        for (var i = 1; i <= 6; i++)
        {
            InputFeed.TouchMove(0, start + new Vector2(pixelsPerFrame * (i <= 3 ? i : 6 - i), 0f));
            battle.RunFrames(1);
        }
        var end = Camera.main!.ScreenToWorldPoint(start);
        InputFeed.TouchEnd(0);
        battle.RunFrames(1);

        Assert.True(Vector2.Distance(end, unit.transform.position) < 2f);
        Assert.Equal(selected ? unit : null, battle.Input.UnitSelected);
        // A touch that ends starts the next gesture afresh.
        Assert.False(battle.Input.isScreenMoveSwipe);
    }

    [Theory]
    [InlineData(0.2f, "B")]
    [InlineData(0.2f, "")]
    [InlineData(1f, "A")]   // too slow for a double tap: nothing changes
    public void A_quick_second_release_hands_control_to_the_unit_under_the_finger(float gap, string expected)
    {
        using var battle = new InputBattle();
        var x = InputBattle.AtCamera(0f);
        var a = battle.Place(x - 3f);
        var b = battle.Place(x + 3f);
        battle.Input.UnitSelected = a;
        var target = expected == "" ? x : x + 3f;

        battle.Tap(target, InputBattle.Band, 1);
        InputBattle.Hold(a, x - 3f);
        InputBattle.Hold(b, x + 3f);
        battle.RunSeconds(gap);
        battle.Tap(target, InputBattle.Band, 1);

        Assert.Equal(expected == "A" ? a : expected == "B" ? b : null, battle.Input.UnitSelected);
    }

    [Fact]
    public void A_swipe_on_the_battlefield_drags_the_camera_along_and_a_tap_then_double_tap_hands_control_over()
    {
        using var battle = new InputBattle();
        var camera = Camera.main!.transform;
        var before = camera.position.x;
        var unitsPerPixel = 2f * Camera.main.orthographicSize / Screen.height;

        // 300 px to the left in ten frames, well away from the HUD's widgets: the battlefield follows the
        // finger, so the camera looks 300 px further right.
        var start = new Vector2(1200f, 700f);
        InputFeed.TouchBegin(0, start);
        battle.RunFrames(1);
        for (var i = 1; i <= 10; i++)
        {
            InputFeed.TouchMove(0, start - new Vector2(30f * i, 0f));
            battle.RunFrames(1);
        }
        Assert.Equal(before + 300f * unitsPerPixel, camera.position.x, 2);
        InputFeed.TouchEnd(0);
        battle.RunFrames(1);
        Assert.Null(battle.Input.UnitSelected);

        // A tap takes control of the unit under it; a quick second tap on another hands control to that
        // one (both kept clear of the panel's buttons, which the camera brings over B as it follows A).
        var x = InputBattle.AtCamera(0f);
        var a = battle.Place(x - 2f);
        var b = battle.Place(x + 1f);
        battle.Tap(x - 2f, InputBattle.Band);
        Assert.Same(a, battle.Input.UnitSelected);
        battle.Tap(x + 1f, InputBattle.Band, 1);
        battle.RunSeconds(0.2f);
        InputBattle.Hold(a, x - 2f);
        InputBattle.Hold(b, x + 1f);
        battle.Tap(x + 1f, InputBattle.Band, 1);
        Assert.Same(b, battle.Input.UnitSelected);
    }

    [Fact]
    public void Control_ends_when_the_unit_dies_or_the_battle_has_a_winner()
    {
        using var battle = new InputBattle();
        var unit = battle.Place(InputBattle.AtCamera(0f));
        battle.Input.UnitSelected = unit;
        battle.RunFrames(2);
        Assert.Equal(unit, battle.Input.UnitSelected);

        unit.health = 0f;
        battle.RunFrames(2);
        Assert.Null(battle.Input.UnitSelected);

        var other = battle.Place(InputBattle.AtCamera(1f));
        battle.Input.UnitSelected = other;
        battle.Game.winningTeam = battle.Game.friendlyTeam;
        battle.RunFrames(1);
        Assert.Null(battle.Input.UnitSelected);
        Assert.Null(battle.Game.friendlyTeam!.UnitSelected);
    }

    [Theory]
    [InlineData(Unit.Type.ZAZEDAZAVO, 1f, 0f)]
    [InlineData(Unit.Type.ARCHER, 1f, 2.2f)]
    [InlineData(Unit.Type.ARCHER, -1f, 0f)]
    public void The_camera_covers_six_percent_of_the_way_to_the_steered_unit_each_frame(Unit.Type type, float facing, float ahead)
    {
        using var battle = new InputBattle();
        var bounds = battle.Game.cameraBounds;
        var unit = battle.Place(bounds.center.x, type);
        unit.directionFacing = facing;
        battle.Input.UnitSelected = unit;
        var before = Camera.main!.transform.position;

        battle.RunFrames(1);

        Assert.Equal(facing, unit.directionFacing);
        var goal = unit.transform.position.x + ahead;
        Assert.Equal(before.x + 0.06f * (goal - before.x), Camera.main.transform.position.x, 3);
        Assert.Equal(before.y, Camera.main.transform.position.y);
    }

    [Fact]
    public void The_stars_hang_over_the_steered_units_of_both_teams_and_hide_without_one()
    {
        using var battle = new InputBattle();
        var game = battle.Game;
        var friendly = battle.Place(InputBattle.AtCamera(0f));
        var enemy = battle.Place(InputBattle.AtCamera(4f), Unit.Type.ZAZEDAZAVO, game.enemyTeam);
        battle.Input.UnitSelected = friendly;
        game.enemyTeam!.UnitSelected = enemy;

        battle.RunFrames(20);

        foreach (var (star, unit) in new[] { (game.star!, friendly), (game.enemyStar!, enemy) })
        {
            Assert.True(star.activeSelf);
            var position = unit.transform.position;
            var over = unit.healthBar ? unit.healthBar!.transform.position.y + 0.5f : position.y + 1.9f;
            Assert.Equal(position.x, star.transform.position.x, 2);
            Assert.Equal(over, star.transform.position.y, 2);
            Assert.Equal(position.y, star.transform.position.z, 2);
            Assert.Equal(Game.layerOrder(position.y), star.GetComponent<Renderer>()!.sortingOrder);
        }

        battle.Input.DeselectUnit();
        battle.RunFrames(1);
        Assert.False(game.star!.activeSelf);
        Assert.Equal(new Vector3(0f, 10f, 0f), game.star.transform.position);
        Assert.True(game.enemyStar!.activeSelf);
    }

    [Fact]
    public void A_held_developer_key_acts_once_until_every_key_is_released()
    {
        using var battle = new InputBattle();
        Application.isDeveloperMode = true;
        var friendly = battle.Game.friendlyTeam!;
        var start = friendly.gold;

        // Held for a third of a second: one grant of 500 (the rest is the statue's and mines' trickle).
        InputFeed.PressKey(KeyCode.G);
        battle.RunFrames(20);
        Assert.InRange(friendly.gold - start, 500, 520);

        InputFeed.ReleaseKey(KeyCode.G);
        battle.RunFrames(3);
        InputFeed.PressKey(KeyCode.G);
        battle.RunFrames(3);
        InputFeed.ReleaseKey(KeyCode.G);
        Assert.InRange(friendly.gold - start, 1000, 1040);
    }

    [Theory]
    [InlineData(KeyCode.K, true)]
    [InlineData(KeyCode.L, false)]
    public void The_kill_key_empties_a_team_s_queue_and_kills_all_but_its_statue(KeyCode key, bool friendlySide)
    {
        using var battle = new InputBattle();
        Application.isDeveloperMode = true;
        var team = friendlySide ? battle.Game.friendlyTeam! : battle.Game.enemyTeam!;
        battle.Place(InputBattle.AtCamera(0f), Unit.Type.ZAZEDAZAVO, team);
        battle.Place(InputBattle.AtCamera(1f), Unit.Type.ZAZEDAZAVO, team);
        team.gold = 5000;
        team.QueueUnit(Unit.Type.ZAZEDAZAVO);

        InputFeed.PressKey(key);
        battle.RunFrames(3);
        InputFeed.ReleaseKey(key);

        Assert.Empty(team.buildQueue);
        Assert.Equal(0, team.numberOfUnitsInBuildQueues[Unit.Type.ZAZEDAZAVO]);
        foreach (var unit in team.units)
        {
            Assert.Equal(unit.type != Unit.Type.STATUE, unit.IsDead());
        }
        Assert.Contains(team.statue, team.units);
        Assert.False(team.statue!.IsDead());
    }

    [Theory]
    [InlineData(KeyCode.G)]
    [InlineData(KeyCode.N)]
    [InlineData(KeyCode.L)]
    public void Without_the_developer_setting_the_developer_keys_do_nothing(KeyCode key)
    {
        using var battle = new InputBattle();
        var game = battle.Game;
        var gold = game.friendlyTeam!.gold;
        var enemies = game.enemyTeam!.units.Count;

        InputFeed.PressKey(key);
        battle.RunFrames(3);
        InputFeed.ReleaseKey(key);
        battle.RunFrames(1);

        Assert.False(Application.isDeveloperMode);
        Assert.InRange(game.friendlyTeam.gold - gold, 0, 20);
        Assert.Null(game.winningTeam);
        Assert.Equal(enemies, game.enemyTeam.units.Count);
    }
}
