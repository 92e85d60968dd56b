namespace Kelvaro;

/// <summary>
/// A gold mine between the castles: a stock of gold that at most two miners dig out. It belongs to no
/// side; the battle start-up places the mines.
/// </summary>
public class Mine : Behaviour
{
    /// <summary>Miners that can work one mine at once.</summary>
    public const int MAX_MINERS_PER_MINE = 2;

    /// <summary>Distance of a mining spot from the mine's centre.</summary>
    public const float MINING_OFFSET = 1f;

    /// <summary>Gold left.</summary>
    public int gold = 2500;

    /// <summary>The gold when the mine started.</summary>
    [NonSerialized]
    public int startingGold;

    /// <summary>The x scale of the gold heap when the mine started.</summary>
    [NonSerialized]
    public float startingScale;

    public SpriteRenderer? rocksSprite;
    public SpriteRenderer? goldSprite;

    /// <summary>The gold heap, shrunk as gold is taken.</summary>
    public GameObject? goldToScale;

    protected override void Start()
    {
        startingGold = gold;
        if (goldToScale)
        {
            startingScale = goldToScale!.transform.localScale.x;
        }
    }
}
