using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// The host's player for the campaign's lessons on rails, acting only through the battle's input and
/// widgets as a player does: it presses the buttons and toggles the lesson points at, taps the miner to
/// take control of it and walks and swings it with the keys, or on a phone (which has none) with a finger
/// on the joystick and one on the attack button. Once the lesson hands the battle over to the player, it
/// reports that it is done and the host's commander takes the friendly side. The endless nights, on which
/// no commander acts, have a player of their own that plays them to their end (<see cref="EndlessPlayer"/>).
/// <code>
/// var lesson = LessonPlayer.For(Level.instance);
/// // before every frame:
/// if (lesson is not null &amp;&amp; lesson.Act()) { lesson = null; /* the commander plays on */ }
/// </code>
/// </summary>
internal abstract class LessonPlayer
{
    /// <summary>Frames a finger stays on a tapped unit.</summary>
    private const int TapFrames = 3;

    /// <summary>The keys the player walks and swings a unit with.</summary>
    private static readonly KeyCode[] ControlKeys = [KeyCode.A, KeyCode.D, KeyCode.W, KeyCode.S, KeyCode.Space];

    /// <summary>The fingers that hold the joystick and the attack button on a phone (0 taps).</summary>
    private const int StickFinger = 1;

    private const int ButtonFinger = 2;

    /// <summary>How far the stick finger pushes the knob from its rest, in pixels: past the knob's reach, so at full power.</summary>
    private const float StickPush = 60f;

    private Vector2 fingerAt;
    private int fingerFrames = -1;

    /// <summary>Where the knob rests on the screen while the stick finger is down; null while it is up.</summary>
    private Vector2? stickRest;

    private bool buttonHeld;

    /// <summary>The player for a level on rails or an endless night; none for every other level.</summary>
    public static LessonPlayer? For(Level? level) => level switch
    {
        Tutorial tutorial => new TutorialPlayer(tutorial),
        AmbushLevel ambush => new AmbushPlayer(ambush),
        EndlessNights => new EndlessPlayer(),
        _ => null,
    };

    /// <summary>Acts for the coming frame; true once the lesson has handed the battle to the player.</summary>
    public bool Act()
    {
        if (fingerFrames >= 0)
        {
            // A tap in progress: the finger stays down, then lifts.
            if (fingerFrames-- == 0)
            {
                InputFeed.TouchEnd(0);
            }
            else
            {
                InputFeed.TouchMove(0, fingerAt);
            }
            return false;
        }
        var game = Game.instance;
        if (!game || game.hasEnded)
        {
            ReleaseControls();
            return true;
        }
        // Without the HUD there is nothing left to press: the commander takes over.
        var hud = Hud.instance;
        return !hud || Step(hud!);
    }

    /// <summary>Acts on the lesson's current step through the HUD; true once the lesson is over for the player.</summary>
    protected abstract bool Step(Hud hud);

    /// <summary>Presses a button or toggle that takes presses; false when it does not.</summary>
    protected static bool Press(Component? widget) => widget && widget!.gameObject.activeInHierarchy && UiDriver.Press(widget.gameObject);

    protected static bool Press(GameObject? widget) => widget && widget!.activeInHierarchy && UiDriver.Press(widget);

    /// <summary>Puts a finger on a battlefield point for a few frames.</summary>
    protected void TapWorld(Vector3 world)
    {
        var camera = Camera.main;
        if (!camera)
        {
            return;
        }
        var screen = camera!.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));
        fingerAt = new Vector2(screen.x, screen.y);
        InputFeed.TouchBegin(0, fingerAt);
        fingerFrames = TapFrames;
    }

    /// <summary>
    /// Walks the unit under control toward a point (not along an axis within the tolerance of it) and swings
    /// while asked: with the keys, or on a phone with the shown panel's joystick and attack button.
    /// </summary>
    protected void Steer(Vector3 from, Vector3 to, float tolerance, bool swing)
    {
        if (!Application.isMobilePlatform)
        {
            HoldKey(KeyCode.D, to.x - from.x > tolerance);
            HoldKey(KeyCode.A, from.x - to.x > tolerance);
            HoldKey(KeyCode.W, to.y - from.y > tolerance);
            HoldKey(KeyCode.S, from.y - to.y > tolerance);
            HoldKey(KeyCode.Space, swing);
            return;
        }
        var hud = Hud.instance;
        var panel = hud ? hud!.currentControls : null;
        var camera = Camera.main;
        if (!panel || !panel!.joystick || !panel.attackButton || !camera)
        {
            ReleaseControls();
            return;
        }
        var along = new Vector3(Mathf.Abs(to.x - from.x) > tolerance ? to.x - from.x : 0f, Mathf.Abs(to.y - from.y) > tolerance ? to.y - from.y : 0f, 0f);
        if (along == Vector3.zero)
        {
            LiftStick();
        }
        else
        {
            if (stickRest is null)
            {
                stickRest = ScreenPointOf(panel.joystick);
                InputFeed.TouchBegin(StickFinger, stickRest.Value);
            }
            var toward = (Vector2)camera!.WorldToScreenPoint(from + along) - (Vector2)camera.WorldToScreenPoint(from);
            InputFeed.TouchMove(StickFinger, stickRest.Value + toward.normalized * StickPush);
        }
        if (swing != buttonHeld)
        {
            buttonHeld = swing;
            if (swing)
            {
                InputFeed.TouchBegin(ButtonFinger, ScreenPointOf(panel.attackButton));
            }
            else
            {
                InputFeed.TouchEnd(ButtonFinger);
            }
        }
    }

    /// <summary>Lets go of every key and lifts the fingers on the controls.</summary>
    protected void ReleaseControls()
    {
        ReleaseAllKeys();
        LiftStick();
        if (buttonHeld)
        {
            buttonHeld = false;
            InputFeed.TouchEnd(ButtonFinger);
        }
    }

    private void LiftStick()
    {
        if (stickRest is not null)
        {
            stickRest = null;
            InputFeed.TouchEnd(StickFinger);
        }
    }

    /// <summary>The middle of a widget's rectangle on the screen.</summary>
    private static Vector2 ScreenPointOf(GameObject widget)
    {
        var rect = widget.GetComponent<RectTransform>();
        return rect ? rect!.GetScreenRect().center : (Vector2)widget.transform.position;
    }

    private static void HoldKey(KeyCode key, bool held)
    {
        if (held)
        {
            InputFeed.PressKey(key);
        }
        else
        {
            InputFeed.ReleaseKey(key);
        }
    }

    private static void ReleaseAllKeys()
    {
        foreach (var key in ControlKeys)
        {
            InputFeed.ReleaseKey(key);
        }
    }

    /// <summary>Plays the first level's lesson up to the moment it opens every control.</summary>
    private sealed class TutorialPlayer : LessonPlayer
    {
        private readonly Tutorial tutorial;

        public TutorialPlayer(Tutorial tutorial)
        {
            this.tutorial = tutorial;
        }

        protected override bool Step(Hud hud)
        {
            var team = Game.instance!.friendlyTeam;
            if (team is null)
            {
                return true;
            }
            switch (tutorial.StateName)
            {
                case nameof(Tutorial.BuildMiner):
                    if (team.buildQueue.Count == 0)
                    {
                        Press(LessonHud.BuildButton(0));
                    }
                    break;
                case nameof(Tutorial.SelectMiner):
                    var miner = FirstOf(team, Unit.Type.MINER);
                    if (miner && !UserInterface.instance!.UnitSelected)
                    {
                        TapWorld(miner!.transform.position);
                    }
                    break;
                case nameof(Tutorial.MineGold):
                    Mine(tutorial.minerSelected as Miner);
                    break;
                case nameof(Tutorial.DeselectMiner):
                    ReleaseControls();
                    Press(hud.deselectButton);
                    break;
                case nameof(Tutorial.BuildTwoZazedazavo):
                    if (team.NumberOfUnitsOfType(Unit.Type.ZAZEDAZAVO) + team.buildQueue.Count < 2)
                    {
                        Press(LessonHud.BuildButton(1));
                    }
                    break;
                case nameof(Tutorial.Attack):
                    Press(hud.attackButton);
                    break;
                case nameof(Tutorial.SwipeToMoveScreenAndLookAtEnemyCastle):
                case nameof(Tutorial.KillTheStatue):
                case nameof(Tutorial.Begin):
                case "":
                    break;
                default:
                    // Every control is open: the lesson has handed the battle over.
                    return true;
            }
            return false;
        }

        /// <summary>Walks the miner into reach of its nearest mine and swings while it is there.</summary>
        private void Mine(Miner? miner)
        {
            var game = Game.instance!;
            if (!miner)
            {
                ReleaseControls();
                return;
            }
            Mine? nearest = null;
            var best = float.MaxValue;
            foreach (var mine in game.mines)
            {
                var distance = mine ? (mine.transform.position - miner!.transform.position).sqrMagnitude : float.MaxValue;
                if (distance < best)
                {
                    best = distance;
                    nearest = mine;
                }
            }
            if (!nearest)
            {
                return;
            }
            var canMine = miner!.CanMine(nearest);
            Steer(miner.transform.position, nearest!.transform.position, canMine ? float.MaxValue : 0.3f, canMine);
        }
    }

    /// <summary>Plays the ambush lesson: opens the spell panel, casts the miner rush, garrisons and comes out again.</summary>
    private sealed class AmbushPlayer : LessonPlayer
    {
        private readonly AmbushLevel level;

        public AmbushPlayer(AmbushLevel level)
        {
            this.level = level;
        }

        protected override bool Step(Hud hud)
        {
            var inventory = HudInventory.instance;
            switch (level.StateName)
            {
                case nameof(AmbushLevel.WhatIsTheInventory):
                    if (inventory && inventory!.toggle && !inventory.toggle.isOn)
                    {
                        Press(inventory.toggle);
                    }
                    break;
                case nameof(AmbushLevel.CastMinerHustleToGiveYourWorkersATemproraryBoost):
                    if (inventory && inventory!.itemToButtons.TryGetValue(AmbushLevel.LESSON_ITEM, out var card) && level.timeInState >= AmbushLevel.CAST_FULL_TIME)
                    {
                        Press(card.GetComponentInChildren<Button>());
                    }
                    break;
                case nameof(AmbushLevel.GarrisonYourTroops):
                    Press(hud.garrisonButton);
                    break;
                case nameof(AmbushLevel.WaitForArchersToKillTheOpponents):
                    Press(hud.defendButton);
                    break;
                case nameof(AmbushLevel.EnterAmbush):
                case nameof(AmbushLevel.Ambush):
                    return true;
            }
            return false;
        }
    }

    private static Unit? FirstOf(Team team, Unit.Type type)
    {
        foreach (var unit in team.units)
        {
            if (unit && unit.type == type && !unit.IsDead())
            {
                return unit;
            }
        }
        return null;
    }
}
