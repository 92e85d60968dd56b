namespace Kelvaro;

/// <summary>One side of a battle. (Outline: the team economy fills it in.)</summary>
public class Team
{
    public enum Stance
    {
        GARRISON = 0,
        DEFEND = 1,
        ATTACK = 2,
    }

    public GameObject castle;
    public GameObject wall;
    public int direction;
    public Statue? statue;
    public Level.TeamVariables teamVariables;
    public Team? enemyTeam;
    public int gold = Game.STARTING_GOLD;
    public List<Unit> units = new();
    public Stance stance = Stance.DEFEND;

    public Team(GameObject castle, GameObject wall, int direction, Statue? statue, Level.TeamVariables teamVariables)
    {
        this.castle = castle;
        this.wall = wall;
        this.direction = direction;
        this.statue = statue;
        this.teamVariables = teamVariables;
    }

    public void SetEnemy(Team enemy) => enemyTeam = enemy;

    /// <summary>One physics step of the team.</summary>
    public void Update()
    {
    }

    /// <summary>Builds a unit of the kind behind the castle at once.</summary>
    public Unit? BuildUnit(Unit.Type type, bool includePopulation) => null;

    public void Attack() => stance = Stance.ATTACK;

    /// <summary>The team's horizontal slant for a height.</summary>
    public float GetXOffsetFromY(float x, float y) => 0f;
}
