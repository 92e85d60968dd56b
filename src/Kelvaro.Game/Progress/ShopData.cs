namespace Kelvaro;

/// <summary>
/// The gem wallet and the item inventory, with the item catalogue carried by the stored data template
/// "ShopData". The inventory is keyed by the item's enumeration name. Held in memory for the run: a
/// fresh run owns no gems and no items.
/// </summary>
public class ShopData : Behaviour
{
    /// <summary>The shop items: the nine in-battle spells, then the chest (which has no spell).</summary>
    public enum Item
    {
        MINER_GOLD_RUSH = 0,
        ZAZEDAZAVO_RAGE = 1,
        ZAZARODU_RAIN = 2,
        RIDIZOZA_MADNESS = 3,
        SPAWN_VILOMERA = 4,
        STATUE_TURRET = 5,
        GOLDEN_RIDIZOZA = 6,
        THE_ELITE = 7,
        THE_ANCIENT_GIANT = 8,
        BASIC_LOOT_BOX = 9,
    }

    /// <summary>One item's catalogue record.</summary>
    public class ItemData
    {
        public Item item;
        [Min(0)]
        public int cost;
        [ContentKey(ContentKeys.Term)]
        public string title = "";
        [ContentKey(ContentKeys.Term)]
        public string description = "";

        /// <summary>The item's picture.</summary>
        public Sprite? image;

        /// <summary>Its card shows even at a count of 0.</summary>
        public bool showEvenIfHaveNone;

        /// <summary>The item is cast in battle (false for the chest).</summary>
        public bool isInGameSpell = true;
    }

    /// <summary>Gems the player holds.</summary>
    public static int gems;

    private static readonly Dictionary<string, int> inventory = new(StringComparer.Ordinal);

    /// <summary>The catalogue.</summary>
    public ItemData[] items = Array.Empty<ItemData>();

    /// <summary>Least gems a finished level gives.</summary>
    public int minGemsPerLevel = 2;

    /// <summary>Most gems a finished level gives.</summary>
    public int maxGemsPerFinishedLevel = 10;

    /// <summary>The catalogue record of an item; none when the catalogue lacks it.</summary>
    public static ItemData? GetItemData(Item item)
    {
        var data = Resources.Load<ShopData>("ShopData");
        if (!data)
        {
            return null;
        }
        foreach (var entry in data.items)
        {
            if (entry.item == item)
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>How many of an item the player owns; 0 when the inventory has no entry for it.</summary>
    public static int GetNumberOfItemInInventory(Item item) => inventory.TryGetValue(item.ToString(), out var count) ? count : 0;

    /// <summary>Adds items to the inventory.</summary>
    public static void GiveItem(Item item, int count)
    {
        inventory[item.ToString()] = GetNumberOfItemInInventory(item) + count;
    }

    /// <summary>Uses up one of an item; false when none is owned.</summary>
    public static bool ConsumeItem(Item item)
    {
        var key = item.ToString();
        if (!inventory.TryGetValue(key, out var count))
        {
            return false;
        }
        // The spend is reported before the count is tested: an entry worn down to 0 still reports it.
        var itemData = GetItemData(item);
        KelvaroAnalytics.ReportEvent("Gems Spent", null, itemData is null ? 0 : itemData.cost);
        if (count <= 0)
        {
            return false;
        }
        inventory[key] = count - 1;
        return true;
    }

    /// <summary>
    /// Draws a finished level's gem reward between the catalogue's minimum and maximum, halved (integer
    /// division) while the endless slot is active, and adds it to the wallet. Both arguments have no effect.
    /// </summary>
    public static int GenerateGems(int levelFinishTime, int difficulty)
    {
        var data = Resources.Load<ShopData>("ShopData");
        var min = data ? data.minGemsPerLevel : DefaultMinGems;
        var max = data ? data.maxGemsPerFinishedLevel : DefaultMaxGems;
        var reward = Mathf.Clamp(Mathf.FloorToInt(Random.value * (max - min) + min), min, max);
        if (CampaignData.IsInEndlessNightsMode())
        {
            reward /= 2;
        }
        gems += reward;
        return reward;
    }

    /// <summary>Forgets the wallet and the inventory (a fresh run).</summary>
    public static void ResetForNewRun()
    {
        gems = 0;
        inventory.Clear();
    }

    private const int DefaultMinGems = 2;
    private const int DefaultMaxGems = 10;
}
