namespace Kelvaro;

/// <summary>
/// The popup that shows newly opened unit kinds one at a time; its close button moves to the next kind
/// and, after the last, leaves the battle as the win screen's continue button does.
/// </summary>
public class UnitUnlocked : Behaviour
{
    /// <summary>The kinds the popup can show.</summary>
    public enum UnitType
    {
        ARCHER = 0,
        CASTLE_ARCHER = 1,
        ZAZEDAZAVO = 2,
        RIDIZOZA = 3,
        RAREVUDA = 4,
        GIANT = 5,
    }

    /// <summary>The kinds waiting to be shown, in order.</summary>
    public static readonly List<UnitType> unitsToUnlock = new();

    /// <summary>The line that names the kind shown.</summary>
    public Text? unitName;

    /// <summary>Appends a kind to the popup's queue.</summary>
    public static void AddUnitToUnlock(UnitType type) => unitsToUnlock.Add(type);

    protected override void OnEnable() => ShowFirst();

    /// <summary>The close button: the next kind waiting, or, once all are shown, the way out of the battle.</summary>
    public void Close()
    {
        if (unitsToUnlock.Count > 0)
        {
            unitsToUnlock.RemoveAt(0);
        }
        if (unitsToUnlock.Count > 0)
        {
            ShowFirst();
            return;
        }
        gameObject.SetActive(false);
        var game = Game.instance;
        if (game)
        {
            game.Quit();
        }
    }

    private void ShowFirst()
    {
        if (unitName && unitsToUnlock.Count > 0)
        {
            unitName!.text = unitsToUnlock[0].ToString();
        }
    }
}
