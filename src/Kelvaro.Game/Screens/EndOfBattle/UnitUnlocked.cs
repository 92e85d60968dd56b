namespace Kelvaro;

/// <summary>
/// The popup that announces newly opened unit kinds after a campaign win, one kind per showing. Its close
/// button shows the next kind waiting or, once none waits, leaves the battle.
/// </summary>
public class UnitUnlocked : Behaviour
{
    /// <summary>The kinds the popup can announce.</summary>
    public enum UnitType
    {
        ARCHER = 0,
        CASTLE_ARCHER = 1,
        ZAZEDAZAVO = 2,
        RIDIZOZA = 3,
        RAREVUDA = 4,
        GIANT = 5,
    }

    /// <summary>The kinds waiting to be shown, in order; kept for the whole process.</summary>
    public static readonly List<UnitType> unitsToUnlock = new();

    public List<GameObject> unlockedArcherStuff = new();
    public List<GameObject> unlockedRidizozaStuff = new();
    public List<GameObject> unlockedRarevudaStuff = new();
    public List<GameObject> unlockedGiantStuff = new();
    public List<GameObject> unlockedZazedazavoStuff = new();
    public List<GameObject> unlockedCastleArcherStuff = new();

    /// <summary>Appends a kind to the queue.</summary>
    public static void AddUnitToUnlock(UnitType unit)
    {
        unitsToUnlock.Add(unit);
        Debug.Log("Unlock unit: " + unit);
    }

    /// <summary>
    /// Queues the kinds a campaign win opens, by the level reached after it (the win screen's continue asks):
    /// 2 the archer and the castle archers, 4 Zazedazavo, 5 Ridizoza, 7 Rarevuda, 10 the giant. False, with
    /// nothing queued, at any other level.
    /// </summary>
    public static bool QueueUnitsOpenedAt(int level)
    {
        switch (level)
        {
            case 2:
                AddUnitToUnlock(UnitType.ARCHER);
                AddUnitToUnlock(UnitType.CASTLE_ARCHER);
                return true;
            case 4:
                AddUnitToUnlock(UnitType.ZAZEDAZAVO);
                return true;
            case 5:
                AddUnitToUnlock(UnitType.RIDIZOZA);
                return true;
            case 7:
                AddUnitToUnlock(UnitType.RAREVUDA);
                return true;
            case 10:
                AddUnitToUnlock(UnitType.GIANT);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Shows the kind at the head of the queue and takes it off; with none waiting the popup hides.</summary>
    protected override void OnEnable()
    {
        if (unitsToUnlock.Count == 0)
        {
            var hud = Hud.instance;
            if (hud && hud!.unitUnlockedMenu)
            {
                hud.unitUnlockedMenu!.SetActive(false);
            }
            Debug.Log("Nothing to unlock so disable");
            return;
        }
        foreach (var kind in Enum.GetValues<UnitType>())
        {
            SetShown(StuffOf(kind), false);
        }
        SetShown(StuffOf(unitsToUnlock[0]), true);
        unitsToUnlock.RemoveAt(0);
    }

    /// <summary>The close button: the next kind, or, with none left, out of the battle.</summary>
    public void Close()
    {
        Debug.Log("Check for more to unlock");
        if (unitsToUnlock.Count == 0)
        {
            var game = Game.instance;
            if (game)
            {
                game!.Quit();
            }
            return;
        }
        var hud = Hud.instance;
        if (hud && hud!.unitUnlockedMenu)
        {
            hud.unitUnlockedMenu!.SetActive(false);
            hud.unitUnlockedMenu.SetActive(true);
        }
    }

    private List<GameObject> StuffOf(UnitType kind) => kind switch
    {
        UnitType.ARCHER => unlockedArcherStuff,
        UnitType.CASTLE_ARCHER => unlockedCastleArcherStuff,
        UnitType.ZAZEDAZAVO => unlockedZazedazavoStuff,
        UnitType.RIDIZOZA => unlockedRidizozaStuff,
        UnitType.RAREVUDA => unlockedRarevudaStuff,
        _ => unlockedGiantStuff,
    };

    private static void SetShown(List<GameObject> objects, bool shown)
    {
        foreach (var target in objects)
        {
            if (target)
            {
                target.SetActive(shown);
            }
        }
    }
}
