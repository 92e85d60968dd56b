using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// A team's stance and formation layout. The team never moves a unit itself: from its stance it hands each
/// unit a place (the waypoint) and its formation relations, and the unit's decision-making walks there.
/// </summary>
public partial class Team
{
    /// <summary>How far ahead of its castle a team defends, and where giants wait while the rest garrisons.</summary>
    public const float DEFEND_DISTANCE = 15f;

    /// <summary>On a gold-rush level the defence line lies this far short of the middle between the statues.</summary>
    public const float GOLD_RUSH_DEFEND_SHORTFALL = 10f;

    /// <summary>A goal that moved further than this since the last layout lays the formation out again at once.</summary>
    public const float FORMATION_GOAL_TOLERANCE = 2f;

    /// <summary>Every unit laid out after the first general stands this much further back.</summary>
    public const float GENERAL_SPACING = 2f;

    /// <summary>
    /// The x this team's statue had when the level was loaded. A DEFENCE level destroys the enemy statue
    /// before the battle, but the gold-rush defence line is still measured between the two statues' places.
    /// </summary>
    public float statueXAtLoad;

    /// <summary>
    /// In DEFEND and ATTACK the layout follows its goal: again every 1 to 6 s, and at once when the goal has
    /// moved by more than 2. In GARRISON only stance changes, builds and removals lay it out.
    /// </summary>
    public void RefreshFormationWhenDue()
    {
        if (stance != Stance.DEFEND && stance != Stance.ATTACK)
        {
            return;
        }
        var goal = GetFormationPositionX();
        if (Time.time - lastFormationUpdate > nextFormationUpdateDelay
            || Mathf.Abs(lastAttackX - goal) > FORMATION_GOAL_TOLERANCE)
        {
            UpdateFormation();
            nextFormationUpdateDelay = 1f + 5f * Random.value;
        }
    }

    /// <summary>
    /// While the battle has no winner, every listed unit thinks, except the one the player steers and those
    /// the level holds still or cheering; all of them count for the most forward unit (on a tie the earlier
    /// one stays). The statue takes part; its decision-making is empty.
    /// </summary>
    public void UpdateUnitDecisions()
    {
        mostForwardUnit = null;
        var game = Game.instance;
        if (!game || game.winningTeam is not null)
        {
            return;
        }
        var playerUnit = PlayerControlledUnit();
        var level = Level.instance;
        // Nobody has won yet: the level's cheer and stand-still rules can say yes only on a level that holds
        // units before a win, or once a unit's step has decided the battle.
        var mayHoldForTheEnd = level && level.MayHoldUnitsForTheEnd();
        var mostForwardness = 0f;
        // The pick is kept here and stored once after the pass: a unit's step reads the enemy's most forward
        // unit, never its own side's, so the field may stay as it was set above until then.
        Unit? mostForward = null;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit)
            {
                continue;
            }
            // The unit is live here, so it is the player's unit exactly when it is the same object.
            var skip = ReferenceEquals(unit, playerUnit)
                || (level && (mayHoldForTheEnd || game.winningTeam is not null)
                    && (level.ShouldUnitCheer(unit) || level.ShouldUnitStandStill(unit)));
            if (!skip && unit.ai is not null)
            {
                unit.ai.Step();
            }
            // The unit left the list: the one now at its place has not had its turn yet.
            if (i >= units.Count || (!ReferenceEquals(units[i], unit) && units[i] != unit))
            {
                i--;
                continue;
            }
            // A step moves no unit but its own summons, placed as they are made: the most forward unit's
            // forwardness is read when it is picked, not again for every unit after it.
            var forwardness = unit.transform.position.x * direction;
            // Every pick is live (the pass skips the others) and nothing is destroyed during it.
            if (ReferenceEquals(mostForward, null) || mostForwardness < forwardness)
            {
                mostForward = unit;
                mostForwardness = forwardness;
            }
        }
        mostForwardUnit = mostForward;
    }

    /// <summary>Switches to ATTACK; false when the team already attacks.</summary>
    public bool Attack() => ChangeStance(Stance.ATTACK);

    /// <summary>Switches to DEFEND; false when the team already defends.</summary>
    public bool Defend() => ChangeStance(Stance.DEFEND);

    /// <summary>Switches to GARRISON; false when the team already garrisons.</summary>
    public bool Garrison() => ChangeStance(Stance.GARRISON);

    private bool ChangeStance(Stance requested)
    {
        if (stance == requested)
        {
            return false;
        }
        timeOfStanceChange = Time.time;
        stance = requested;
        UpdateFormation();
        return true;
    }

    /// <summary>
    /// Lays the formation out for the current stance now: at the formation goal in DEFEND and ATTACK, one
    /// unit behind the castle in GARRISON.
    /// </summary>
    public void UpdateFormation()
    {
        if (stance == Stance.GARRISON)
        {
            MoveInFormation(castle.transform.position.x - direction, true);
        }
        else
        {
            var goal = GetFormationPositionX();
            MoveInFormation(goal, false);
            lastAttackX = goal;
        }
        lastFormationUpdate = Time.time;
    }

    /// <summary>The formation goal x: the enemy army's average position in ATTACK, else the defence line.</summary>
    public float GetFormationPositionX()
    {
        if (stance == Stance.ATTACK && enemyTeam is not null)
        {
            return enemyTeam.AverageMilitaryPositionX;
        }
        return GetDefendPositionX();
    }

    /// <summary>
    /// The defence line: 15 ahead of the castle, or on a gold-rush level 10 short of the middle between the
    /// two statues, on this team's side. A statue that is gone (a DEFENCE level destroys the enemy's) counts
    /// at the place it had when the level was loaded.
    /// </summary>
    public float GetDefendPositionX()
    {
        var level = Level.instance;
        if (level && level.goldDistrubtionType == Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH)
        {
            var enemyX = enemyTeam is null ? StatueX() : enemyTeam.StatueX();
            return (StatueX() + enemyX) / 2f - GOLD_RUSH_DEFEND_SHORTFALL * direction;
        }
        return castle.transform.position.x + DEFEND_DISTANCE * direction;
    }

    // The statue's x while it exists, else the x it had at load.
    private float StatueX() => statue ? statue.transform.position.x : statueXAtLoad;

    /// <summary>
    /// Lays every group out from <paramref name="goalX"/> backwards in <see cref="Formation.formationOrder"/>:
    /// a block of columns 1 apart per group, 4 lanes per column spread over the whole depth band, the far
    /// lanes up to 1 further forward, and 0.9 per column of a block between it and the next. Writes each
    /// unit's place and formation relations into its decision-making.
    /// </summary>
    public void MoveInFormation(float goalX, bool garrison)
    {
        const float top = Game.BATTLEFIELD_TOP;
        const float bottom = Game.BATTLEFIELD_BOTTOM;
        for (var r = 0; r < rowLeaders.Length; r++)
        {
            rowLeaders[r] = null;
        }
        var columnsBefore = 0;
        Unit? stayBehind = null;
        var afterGeneral = false;
        foreach (var formation in formationsInOrder)
        {
            var cols = formation.FormationCols();
            var count = formation.units.Count;
            Unit? lastInFormation = null;
            for (var j = 0; j < count; j++)
            {
                var unit = formation.units[j];
                unit.isGarrisoned = garrison && unit.formationGroup != Formation.Group.GIANTS;
                var row = j % Formation.UNITS_PER_COLUMN;
                var col = j / Formation.UNITS_PER_COLUMN;
                var ai = unit.ai;
                if (ai is not null && ai.IsInTheFormation())
                {
                    lastInFormation = unit;
                }
                var unitsInColumn = Formation.UNITS_PER_COLUMN;
                if (col == cols - 1 && count % Formation.UNITS_PER_COLUMN != 0)
                {
                    unitsInColumn = count % Formation.UNITS_PER_COLUMN;
                }
                var y = GetYPositionFromRow(row, unitsInColumn);
                var slant = (y - bottom) / (bottom - top);
                // Giants never garrison: they wait at the defence line while the rest goes behind the castle.
                var blockX = garrison && unit.formationGroup == Formation.Group.GIANTS
                    ? castle.transform.position.x + DEFEND_DISTANCE * direction
                    : goalX;
                var x = blockX - col * direction - slant * Formation.BOTTOM_X_OFFSET * direction;
                if (afterGeneral)
                {
                    x -= GENERAL_SPACING * direction;
                }
                if (ai is not null)
                {
                    ai.unitToFollowInFormation = col > 0 ? formation.units[j - Formation.UNITS_PER_COLUMN] : null;
                    ai.rowInFormation = row;
                    ai.colInFormation = col + columnsBefore;
                    ai.unitsInColumn = unitsInColumn;
                    ai.formationY = y;
                    ai.isAtFrontOfFormation = !rowLeaders[row];
                    // Through SetWaypoint, so a miner that reached an older place walks to the new one.
                    ai.SetWaypoint(new Vector2(x, y));
                    ai.unitToStayBehind = stayBehind;
                }
                rowLeaders[row] = unit;
                if (unit.formationGroup == Formation.Group.GENERALS)
                {
                    afterGeneral = true;
                }
            }
            stayBehind = lastInFormation;
            columnsBefore += cols;
            goalX -= Formation.ROW_GAP * cols * direction;
        }
    }

    /// <summary>
    /// The slant offset for a height: 0 at the near edge of the band, <see cref="direction"/> × 1 at the far
    /// edge, so far lanes stand ahead. <paramref name="x"/> is not used.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float GetXOffsetFromY(float x, float y)
    {
        const float top = Game.BATTLEFIELD_TOP;
        const float bottom = Game.BATTLEFIELD_BOTTOM;
        return (y - bottom) / (bottom - top) * -Formation.BOTTOM_X_OFFSET * direction;
    }

    /// <summary>The lane height of a row in a column of <paramref name="unitsInColumn"/>; row 0 is the far lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float GetYPositionFromRow(int row, int unitsInColumn) =>
        Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * (row + 0.5f) / unitsInColumn;

    // The unit the player steers directly, or none.
    private static Unit? PlayerControlledUnit()
    {
        var input = UserInterface.instance;
        return input ? input.UnitSelected : null;
    }
}
