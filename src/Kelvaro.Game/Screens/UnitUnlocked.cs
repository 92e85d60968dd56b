namespace Kelvaro;

/// <summary>The popup that shows newly opened unit kinds one at a time.</summary>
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

    /// <summary>Appends a kind to the popup's queue.</summary>
    public static void AddUnitToUnlock(UnitType type) => unitsToUnlock.Add(type);
}
