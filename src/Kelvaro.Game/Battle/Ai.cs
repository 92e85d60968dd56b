namespace Kelvaro;

/// <summary>
/// A unit's decision-making: a plain object owned by one unit for one spawn. <see cref="Unit.Init"/> makes a
/// base one at every readying and a kind replaces it with its own. The owning team runs <see cref="Update"/>
/// once per physics step; the team's formation layout writes the rows, columns, references and waypoint.
/// </summary>
public class Ai
{
    /// <summary>Distance within which a unit goes for a target.</summary>
    public static float AGRO_RANGE = 5f;

    /// <summary>Shortest time in seconds between two turns.</summary>
    public const float DIRECTION_CHANGE_FREQUENCY = 1f;

    /// <summary>The owner; never changes.</summary>
    public Unit unit;

    /// <summary>The current target: an enemy unit, the enemy statue or a barricade.</summary>
    public Unit? target;

    /// <summary>Where the unit goes when it has no formation reference.</summary>
    public Vector2 waypoint;

    /// <summary>True until a waypoint is set; the miner's decision-making sets and reads it.</summary>
    public bool reachedWaypoint = true;

    /// <summary>The unit one column ahead in the same row of the same group; none in a group's front column.</summary>
    public Unit? unitToFollowInFormation;

    public int rowInFormation;
    public int colInFormation;
    public int unitsInColumn;

    /// <summary>The last unit of the groups laid out before this one that had reached its place.</summary>
    public Unit? unitToStayBehind;

    public float formationY;
    public bool isAtFrontOfFormation;

    /// <summary>Widens the threat radius; drawn once per spawn.</summary>
    public float safetyOffset;

    public bool hasMadeItToFormationAfterSpawn;
    public bool neededToRunAway;
    public float lastDirectionChangeTime;
    public float lastFollowUpdate;
    public float personalityControlledY;
    public float personalityNextYControlShift;

    public Ai(Unit unit)
    {
        this.unit = unit;
        safetyOffset = 3f * Random.value;
    }

    /// <summary>One decision step. The base step comes with the decision-making rules; until then it holds still.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Stores the waypoint; the unit has not reached it yet.</summary>
    public void SetWaypoint(Vector2 point)
    {
        waypoint = point;
        reachedWaypoint = false;
    }

    /// <summary>Whether the unit has reached its place since it spawned; the layout picks the unit to stay behind by it.</summary>
    public bool IsInTheFormation() => hasMadeItToFormationAfterSpawn;

    /// <summary>True when the unit is closer than 0.1 to the point.</summary>
    public static bool AtWaypoint(Unit unit, Vector2 point)
    {
        var position = unit.transform.position;
        return (new Vector2(position.x, position.y) - point).magnitude < 0.1f;
    }
}
