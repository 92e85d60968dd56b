namespace Kelvaro;

/// <summary>
/// The team's physics step for its units' decision-making, and the formation lines that decision-making
/// reads. TEMPORARY (to be dropped at merge in favour of the formation layout's own members): the bodies of
/// <see cref="GetYPositionFromRow"/>, <see cref="GetDefendPositionX"/> and <see cref="UpdateUnitDecisions"/>
/// stand in until the stance and formation rules land with theirs.
/// </summary>
public partial class Team
{
    /// <summary>Lane height of a row: row 0 is the far lane; the band is shared evenly by the rows of the column.</summary>
    public static float GetYPositionFromRow(int row, int unitsInColumn) =>
        Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * (row + 0.5f) / unitsInColumn;

    /// <summary>Where the army stands in defend stance: 15 ahead of the castle (10 short of mid-field on a gold-rush level).</summary>
    public float GetDefendPositionX()
    {
        var level = Level.instance;
        var game = Game.instance;
        if (level && game && level!.goldDistrubtionType == Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH
            && game!.friendlyStatue && game.enemyStatue)
        {
            return (game.friendlyStatue!.transform.position.x + game.enemyStatue!.transform.position.x) / 2f - 10f * direction;
        }
        return castle.transform.position.x + 15f * direction;
    }

    /// <summary>
    /// While the battle has no winner, each unit's decision-making, except the unit the player steers and
    /// the units the level tells to cheer or stand still; then the unit furthest toward the enemy becomes
    /// <see cref="mostForwardUnit"/> (on a tie the earlier unit stays).
    /// </summary>
    public void UpdateUnitDecisions()
    {
        mostForwardUnit = null;
        var game = Game.instance;
        if (!game || game!.winningTeam is not null)
        {
            return;
        }
        var input = UserInterface.instance;
        var playerUnit = input ? input!.UnitSelected : null;
        var level = Level.instance;
        // Indexed, and re-read each turn: a decision may take a unit out of the list.
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit)
            {
                continue;
            }
            var skip = unit == playerUnit || (level && (level!.ShouldUnitCheer(unit) || level.ShouldUnitStandStill(unit)));
            if (!skip && unit.ai is not null)
            {
                unit.ai.Update();
            }
            if (i >= units.Count || units[i] != unit)
            {
                // The unit left the list: the one now at its place has not had its turn.
                i--;
                continue;
            }
            if (!mostForwardUnit || mostForwardUnit!.transform.position.x * direction < unit.transform.position.x * direction)
            {
                mostForwardUnit = unit;
            }
        }
    }
}
