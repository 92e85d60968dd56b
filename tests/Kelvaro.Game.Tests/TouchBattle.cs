namespace Kelvaro.Tests;

/// <summary>
/// A battle of the shipped scene "Game" on a phone, played the way a player plays it: only fingers on
/// the screen. A widget is touched at the middle of its screen rectangle, a battlefield point through the
/// main camera, and every step of the battle notes what the game did in a readable log: units trained
/// on either side, the unit under control, and whatever the test itself notes.
/// <code>
/// using var battle = TouchBattle.Start("Level3", 3);
/// battle.Touch("BuildButtons/Miner");
/// battle.RunSeconds(7f);
/// Assert.Contains(battle.Log, line => line.Contains("trained friendly MINER"));
/// </code>
/// </summary>
internal sealed class TouchBattle : IDisposable
{
    private readonly BattleFixture battle;
    private readonly List<string> log = new();
    private readonly HashSet<int> known = new();
    private Unit? steered;
    private bool started;

    private TouchBattle(BattleFixture battle)
    {
        this.battle = battle;
    }

    public Game Game => battle.Game;

    public Team Friendly => battle.Game.friendlyTeam!;

    public Team Enemy => battle.Game.enemyTeam!;

    /// <summary>The battlefield input: the unit under control and the camera's steps.</summary>
    public UserInterface Input => UserInterface.instance!;

    /// <summary>What happened so far, a line per event with the game time it happened at.</summary>
    public IReadOnlyList<string> Log => log;

    /// <summary>The friendly units trained so far, by kind (the starting units count as already there).</summary>
    public Dictionary<Unit.Type, int> Trained { get; } = new();

    /// <summary>
    /// Loads the level's battle on a phone, as the battle host does, for a player whose campaign stands at
    /// that level (the levels before it finished, so the kinds they opened can be built), and closes the
    /// briefing scroll by touching its button, which starts the battle.
    /// </summary>
    public static TouchBattle Start(string level, int campaignLevel, int seed = 7)
    {
        // The control panels read touches only on a phone.
        var fixture = BattleFixture.Start(level, () =>
        {
            CampaignData.level = campaignLevel;
            CampaignData.Save();
        }, seed, platform: RuntimePlatform.Android);
        var battle = new TouchBattle(fixture);
        battle.Touch("StartOfGameScroll/StartButton");
        if (Time.timeScale == 0f)
        {
            throw new InvalidOperationException("The briefing scroll did not close at its button's touch");
        }
        battle.Note("battle started on " + Application.platform);
        battle.started = true;
        return battle;
    }

    /// <summary>The active widget at the end of the path (its object name, or a path ending in it).</summary>
    public static GameObject Widget(string path)
    {
        var rect = UiDriver.Find<RectTransform>(path);
        return rect ? rect.gameObject : throw new InvalidOperationException("No active widget " + path);
    }

    /// <summary>Where a widget lies on the screen: the middle of its rectangle.</summary>
    public static Vector2 ScreenPointOf(string path) => ScreenPointOf(Widget(path));

    public static Vector2 ScreenPointOf(GameObject widget) => widget.GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>Where a battlefield point lies on the screen, through the main camera.</summary>
    public static Vector2 ScreenPointOf(Vector3 world) => Camera.main!.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));

    /// <summary>A finger on a widget's middle for some frames (the first its Began frame), then lifted; a frame passes after.</summary>
    public void Touch(string path, int heldFrames = 3) => Tap(ScreenPointOf(path), heldFrames);

    /// <summary>A finger on a battlefield point for some frames, then lifted.</summary>
    public void TapWorld(Vector3 world, int heldFrames = 3) => Tap(ScreenPointOf(world), heldFrames);

    /// <summary>A finger down at a screen point for some frames, then lifted; a frame passes after the lift.</summary>
    public void Tap(Vector2 screenPoint, int heldFrames = 3, int finger = 0)
    {
        Press(finger, screenPoint);
        RunFrames(heldFrames);
        Release(finger);
        RunFrames(1);
    }

    /// <summary>A finger put down at A, moved in equal steps to B over the frames, then lifted there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        DragAndHold(from, to, frames, finger);
        Release(finger);
        RunFrames(1);
    }

    /// <summary>A finger put down at A and moved in equal steps to B over the frames; it stays down there until <see cref="Release"/>.</summary>
    public void DragAndHold(Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        Press(finger, from);
        RunFrames(1);
        for (var i = 1; i <= frames; i++)
        {
            Move(finger, Vector2.Lerp(from, to, (float)i / frames));
            RunFrames(1);
        }
    }

    /// <summary>Puts a finger down; it stays until <see cref="Release"/>, so that several can be held at once.</summary>
    public static void Press(int finger, Vector2 screenPoint) => InputFeed.TouchBegin(finger, screenPoint);

    public static void Move(int finger, Vector2 screenPoint) => InputFeed.TouchMove(finger, screenPoint);

    public static void Release(int finger) => InputFeed.TouchEnd(finger);

    /// <summary>Adds a line to the log, stamped with the game time.</summary>
    public void Note(string what) => log.Add($"{Time.timeSinceLevelLoad,6:0.00}s  {what}");

    /// <summary>Notes where both sides stand: gold, population and statue health.</summary>
    public void NoteStanding() =>
        Note($"friendly gold {Friendly.gold}, population {Friendly.population}, statue {StatueHealth(Friendly):0}"
            + $" | enemy gold {Enemy.gold}, population {Enemy.population}, statue {StatueHealth(Enemy):0}");

    private static float StatueHealth(Team team) => team.statue ? team.statue.health : 0f;

    /// <summary>Runs frames of 1/60 s, noting the units that came and a change of the unit under control after each.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            battle.RunFrames(1);
            NoteUnits();
        }
    }

    public void RunSeconds(float seconds) => RunFrames(Mathf.RoundToInt(seconds * 60f));

    /// <summary>Runs frames until the condition holds or the seconds have passed; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (var frame = Mathf.RoundToInt(seconds * 60f); frame > 0; frame--)
        {
            if (condition())
            {
                return true;
            }
            RunFrames(1);
        }
        return condition();
    }

    /// <summary>The first living friendly unit of a kind, if one stands on the field.</summary>
    public Unit? FriendlyOf(Unit.Type type)
    {
        foreach (var unit in Friendly.units)
        {
            if (unit && unit.type == type && !unit.IsDead())
            {
                return unit;
            }
        }
        return null;
    }

    /// <summary>The log, a line each, for a failure message or the test output.</summary>
    public override string ToString() => string.Join(Environment.NewLine, log);

    public void Dispose() => battle.Dispose();

    private void NoteUnits()
    {
        if (!Game.instance || Game.instance.friendlyTeam is null || Game.instance.enemyTeam is null)
        {
            return;
        }
        NoteUnits(Friendly, "friendly");
        NoteUnits(Enemy, "enemy");
        var selected = UserInterface.instance ? UserInterface.instance.UnitSelected : null;
        if (selected != steered)
        {
            steered = selected;
            Note(selected ? "under control: " + Describe(selected) : "control given up");
        }
    }

    private void NoteUnits(Team team, string side)
    {
        foreach (var unit in team.units)
        {
            if (!unit || unit.type == Unit.Type.STATUE || !known.Add(unit.id))
            {
                continue;
            }
            // The level's starting units come with the scene, before the briefing scroll closes.
            if (!started)
            {
                Note($"starting {side} {Describe(unit)}");
                continue;
            }
            if (IsSummoned(team, unit.type))
            {
                Note($"summoned {side} {Describe(unit)}");
                continue;
            }
            Note($"trained {side} {Describe(unit)}");
            if (team == Friendly)
            {
                Trained[unit.type] = Trained.TryGetValue(unit.type, out var count) ? count + 1 : 1;
            }
        }
    }

    /// <summary>True when one of the team's running spells summons the kind (a unit it brings is not trained).</summary>
    private static bool IsSummoned(Team team, Unit.Type type)
    {
        foreach (var spell in team.spells.Values)
        {
            if (spell && spell.Summons.Contains(type))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A unit as the log names it: kind, id and where it stands.</summary>
    public static string Describe(Unit unit) => $"{unit.type} #{unit.id} at x {unit.transform.position.x:0.0}";
}
