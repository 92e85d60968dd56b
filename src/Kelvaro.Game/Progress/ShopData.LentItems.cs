namespace Kelvaro;

/// <summary>
/// Items lent for one battle (the ambush lesson's free miner rush): counted and cast as owned ones, spent
/// before them, and never written to the shop record, so a run killed or closed in that battle leaves
/// nothing of them on the disk and the next run finds the inventory the player had.
/// </summary>
public partial class ShopData
{
    // Keyed as the inventory is; kept apart from it so that no save can carry a lent item.
    private static readonly Dictionary<string, int> lent = new(StringComparer.Ordinal);

    /// <summary>Lends one of an item until <see cref="TakeBackLentItems"/>; loads first; nothing is saved.</summary>
    public static void LendItem(Item item)
    {
        Load();
        var key = InventoryKey(item);
        lent[key] = Counts.Add(lent.GetValueOrDefault(key), 1);
    }

    /// <summary>Takes back every lent one of an item not yet spent; the player's own stay.</summary>
    public static void TakeBackLentItems(Item item) => lent.Remove(InventoryKey(item));

    /// <summary>How many of an item are lent and not yet spent.</summary>
    private static int LentCount(Item item) => lent.TryGetValue(InventoryKey(item), out var count) ? count : 0;

    /// <summary>Spends one lent item, the spend reported as any item's; false when none of the item is lent.</summary>
    private static bool UseLentItem(Item item)
    {
        var key = InventoryKey(item);
        if (!lent.TryGetValue(key, out var count) || count <= 0)
        {
            return false;
        }
        UpdateGooglePlayConsumeEvent(item);
        lent[key] = count - 1;
        return true;
    }
}
