namespace Kelvaro;

/// <summary>The battle controller of the scene "Game". (Outline: the battle set-up fills it in.)</summary>
public class Game : Behaviour
{
    public const int POPULATION_LIMIT = 40;
    public const int STARTING_GOLD = 500;
    public const float BATTLEFIELD_TOP = -2.2807f;
    public const float BATTLEFIELD_BOTTOM = -4.773f;
    public const float TOP_SCALE = 0.76f;
    public const float BOTTOM_SCALE = 1.14f;

    public static Game? instance;
    public static string levelToLoad = "Level1";

    [NonSerialized]
    public Team? friendlyTeam;

    [NonSerialized]
    public Team? enemyTeam;

    [NonSerialized]
    public Team? winningTeam;

    [NonSerialized]
    public int unitId;
}
