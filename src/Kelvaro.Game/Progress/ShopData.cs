using System.Buffers;
using System.Collections.Immutable;
using System.Text;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// The gem wallet and the item inventory, with the item catalogue carried by the stored data template
/// "ShopData". The inventory is keyed by the item's enumeration name. Everything kept is one record, "items",
/// saved after every change in plain and through <see cref="ProtectedPlayerPrefs"/>; the protected copy is
/// read first.
/// </summary>
public partial class ShopData : Behaviour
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

    /// <summary>What an offer holds.</summary>
    public enum OfferType
    {
        GEMS = 0,
        ITEMS = 1,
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

    /// <summary>An offer of gems or items on the offer wall, picked by weight.</summary>
    public class Offer
    {
        public OfferType type;
        [Min(0)]
        public int num;
        [Min(0)]
        public int chanceMultiplier;
    }

    /// <summary>An offer of one item.</summary>
    public class ItemOffer : Offer
    {
        public Item item;
    }

    /// <summary>The pending reward redemption, kept as plain JSON under "brevantaItemToRedeem".</summary>
    public class BrevantaItemToRedeem
    {
        public string email { get; set; } = "";
        public string transactionId { get; set; } = "";
        public string itemId { get; set; } = "";
        public bool hasBeenRedeemed { get; set; }
    }

    /// <summary>The preference key of the shop record (plain, and the protected copy's key).</summary>
    public const string RecordKey = "items";

    /// <summary>The preference key of the pending redemption.</summary>
    public const string RedemptionKey = "brevantaItemToRedeem";

    /// <summary>Where the plain copy's text is kept when no copy of the record could be read.</summary>
    public const string UnreadablePlainKey = RecordKey + RecordReading.UnreadableSuffix;

    /// <summary>Where the protected copy's stored text is kept when no copy of the record could be read.</summary>
    public const string UnreadableProtectedKey = RecordKey + ProtectedCopySuffix + RecordReading.UnreadableSuffix;

    /// <summary>The largest gem balance, the end of the int range: gems given past it are held there, never wrapped round.</summary>
    public const int MAX_GEMS = int.MaxValue;

    /// <summary>Joined to the record's key to name the protected copy in log lines and in its kept-aside key.</summary>
    private const string ProtectedCopySuffix = ".protected";

    /// <summary>Gems the player holds; never below 0 after <see cref="SpendGems"/>.</summary>
    public static SecureInt gems;

    /// <summary>The count gem counters show: it trails <see cref="gems"/> while gem fly-ins play; every scene load sets it back.</summary>
    public static float gemsToDisplay;

    /// <summary>The purchase counter, read and written back with the record.</summary>
    public static int havepaynum;

    /// <summary>The ad-free flag; only ever set from the stored record.</summary>
    public static bool hasDisabledAds;

    /// <summary>The catalogue template, loaded once by <see cref="Load"/>.</summary>
    public static ShopData? data;

    /// <summary>The store has been read in this run.</summary>
    public static bool isLoaded;

    /// <summary>The pending reward redemption; none when nothing is pending.</summary>
    public static BrevantaItemToRedeem? brevantaItemToRedeem;

    /// <summary>The order in which the item shop lays out its cards.</summary>
    public static readonly ImmutableArray<Item> shopOrder = ImmutableArray.Create(
        Item.MINER_GOLD_RUSH, Item.ZAZEDAZAVO_RAGE, Item.ZAZARODU_RAIN, Item.RIDIZOZA_MADNESS, Item.STATUE_TURRET,
        Item.SPAWN_VILOMERA, Item.GOLDEN_RIDIZOZA, Item.THE_ELITE, Item.THE_ANCIENT_GIANT, Item.BASIC_LOOT_BOX);

    // Entries are only added or the map cleared, so it enumerates (and saves) in the order items were first given.
    private static readonly Dictionary<string, int> inventory = new(StringComparer.Ordinal);

    /// <summary>The catalogue.</summary>
    public ItemData[] items = Array.Empty<ItemData>();

    /// <summary>Offers of gems for the offer wall.</summary>
    public Offer[] gemOffers = Array.Empty<Offer>();

    /// <summary>Offers of items for the offer wall.</summary>
    public ItemOffer[] itemOffers = Array.Empty<ItemOffer>();

    /// <summary>Least gems a finished level gives.</summary>
    public int minGemsPerLevel = 2;

    /// <summary>Most gems a finished level gives.</summary>
    public int maxGemsPerFinishedLevel = 10;

    /// <summary>
    /// Reads the store once a run. The protected copy is tried first, then the plain one, and the first that
    /// is a record is taken, each field checked against its range (<see cref="ShopRecord"/>); a copy taken with
    /// a field that cannot be read is kept under its ".unreadable" key. Defaults are written only when neither
    /// copy exists; when copies exist and none is a record, each text is kept aside, and the run goes on with
    /// defaults that the next save writes. The store counts as loaded only once this has run through, so a
    /// fault on the way saves nothing.
    /// </summary>
    public static void Load()
    {
        if (isLoaded)
        {
            return;
        }
        data = Resources.Load<ShopData>("ShopData");
        if (PlayerPrefs.HasKey(RedemptionKey))
        {
            Debug.Log("A reward redemption is pending");
            var pendingText = PlayerPrefs.GetString(RedemptionKey);
            if (JsonRecords.TryFromJson<BrevantaItemToRedeem>(pendingText, out var pending))
            {
                brevantaItemToRedeem = pending;
            }
            else
            {
                // Said by the reader already; kept aside, since the next redemption writes its own over it.
                var reading = new RecordReading(nameof(ShopData), RedemptionKey);
                reading.WholeTextUnreadable("no pending redemption");
                reading.KeepAside(pendingText);
            }
        }
        var hasProtected = ProtectedPlayerPrefs.HasKey(RecordKey);
        var hasPlain = PlayerPrefs.HasKey(RecordKey);
        if (!hasProtected && !hasPlain)
        {
            MarkLoaded();
            Save();
            return;
        }
        var protectedCopy = new RecordReading(nameof(ShopData), RecordKey + ProtectedCopySuffix);
        var plainCopy = new RecordReading(nameof(ShopData), RecordKey);
        var record = hasProtected ? ReadProtected(protectedCopy) : null;
        var taken = protectedCopy;
        if (record == null && hasPlain)
        {
            record = ShopRecord.Read(PlayerPrefs.GetString(RecordKey), plainCopy);
            taken = plainCopy;
        }
        protectedCopy.Log();
        plainCopy.Log();
        if (record == null)
        {
            KeepUnreadable(hasProtected ? protectedCopy : null, hasPlain ? plainCopy : null);
        }
        else
        {
            Apply(record);
            taken.KeepAside(taken == protectedCopy ? PlayerPrefs.GetString(ProtectedPlayerPrefs.StoredName(RecordKey)) : PlayerPrefs.GetString(RecordKey));
        }
        gemsToDisplay = gems;
        MarkLoaded();
    }

    /// <summary>The protected copy's record; none when it does not open or is no record (noted in the reading).</summary>
    private static ShopRecord? ReadProtected(RecordReading reading)
    {
        if (ProtectedPlayerPrefs.TryGetProtected(RecordKey, out var text))
        {
            return ShopRecord.Read(text, reading);
        }
        reading.WholeTextUnreadable("it does not open with the secret in use", "the plain copy is read, if there is one");
        return null;
    }

    /// <summary>
    /// Writes the record (both copies) and the pending redemption in one flush; nothing before <see cref="Load"/>.
    /// Both copies change in the same write, so no crash leaves one newer than the other.
    /// </summary>
    public static void Save()
    {
        if (!isLoaded)
        {
            return;
        }
        var text = RecordText();
        ProtectedPlayerPrefs.SetProtected(RecordKey, text);
        PlayerPrefs.SetString(RecordKey, text);
        if (brevantaItemToRedeem != null)
        {
            PlayerPrefs.SetString(RedemptionKey, JsonRecords.ToJson(brevantaItemToRedeem));
        }
        PlayerPrefs.Save();
    }

    /// <summary>The record's text: "gems", "pays", "hasDisabledAds", then "inventory" in the map's order.</summary>
    public static string RecordText()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("gems", gems.Value);
            writer.WriteNumber("pays", havepaynum);
            writer.WriteBoolean("hasDisabledAds", hasDisabledAds);
            writer.WriteStartObject("inventory");
            foreach (var (name, count) in inventory)
            {
                writer.WriteNumber(name, count);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The stored record's gems and inventory as <see cref="Load"/> would take them (the protected copy, else
    /// the plain one), without loading or changing anything; false when no copy reads.
    /// </summary>
    public static bool TryReadStored(out int storedGems, out IReadOnlyList<KeyValuePair<string, int>> storedInventory)
    {
        storedGems = 0;
        storedInventory = Array.Empty<KeyValuePair<string, int>>();
        // Read only to look: what it finds is neither logged nor kept.
        var reading = new RecordReading(nameof(ShopData), RecordKey);
        var record = ProtectedPlayerPrefs.TryGetProtected(RecordKey, out var text) ? ShopRecord.Read(text, reading) : null;
        if (record == null && PlayerPrefs.HasKey(RecordKey))
        {
            record = ShopRecord.Read(PlayerPrefs.GetString(RecordKey), reading);
        }
        if (record == null)
        {
            return false;
        }
        storedGems = record.Gems;
        storedInventory = record.Inventory ?? new List<KeyValuePair<string, int>>();
        return true;
    }

    /// <summary>The catalogue record of an item; loads first; none when the catalogue lacks it.</summary>
    public static ItemData? GetItemData(Item item)
    {
        Load();
        if (!data)
        {
            return null;
        }
        foreach (var entry in data!.items)
        {
            if (entry.item == item)
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>How many of an item the player owns, with those lent for the battle; 0 when there are none. Does not load.</summary>
    public static int GetNumberOfItemInInventory(Item item) => Counts.Add(OwnedCount(item), LentCount(item));

    /// <summary>How many of an item the inventory holds; 0 when it has no entry for it.</summary>
    private static int OwnedCount(Item item) => inventory.TryGetValue(InventoryKey(item), out var count) ? count : 0;

    /// <summary>
    /// Adds gems and saves, the balance held at <see cref="MAX_GEMS"/>; 0 does nothing at all, a negative amount
    /// is added like any other. Animated, a gem fly-in from the balance before to the one after raises the shown
    /// count as its gems land; else the shown count rises at once. The texts are accepted for the callers' sake
    /// and not used. Does not load.
    /// </summary>
    public static void GiveGems(int amount, string? googlePlayEvent = null, bool hasAnimation = false, string? analyticsEventName = null, GameObject? origin = null)
    {
        if (amount == 0)
        {
            return;
        }
        var before = gems.Value;
        AddGems(amount);
        Save();
        if (hasAnimation)
        {
            ProgressNotices.GemsGranted(before, gems, origin);
        }
        else
        {
            gemsToDisplay += gems - before;
        }
    }

    /// <summary>
    /// <see cref="GiveGems"/> without the save or the shown count: the balance held at <see cref="MAX_GEMS"/>,
    /// for a caller that changes other records with it and writes them all at once.
    /// </summary>
    internal static void AddGems(int amount) => gems = Counts.Add(gems, amount, MAX_GEMS);

    /// <summary>
    /// Adds items to the inventory (the entry made at 0 first) and saves; animated, each item given flies in
    /// after 0.4 to 0.8 s. Does not load.
    /// </summary>
    public static void GiveItem(Item item, int count, bool hasAnimation = false)
    {
        AddItem(item, count, hasAnimation);
        Save();
    }

    /// <summary><see cref="GiveItem"/> without its save: the caller saves (a loot box's prize, which shows later). Does not load.</summary>
    internal static void AddItem(Item item, int count, bool hasAnimation)
    {
        inventory[InventoryKey(item)] = Counts.Add(OwnedCount(item), count);
        if (count > 0 && hasAnimation)
        {
            for (var i = 0; i < count; i++)
            {
                ProgressNotices.ItemGranted(item, Random.Range(ITEM_FLY_DELAY_MIN, ITEM_FLY_DELAY_MAX), false);
            }
        }
    }

    /// <summary>Buys one item for its catalogue cost, or free; too few gems change nothing.</summary>
    public static void BuyItem(Item item, bool isFree)
    {
        Load();
        var itemData = GetItemData(item);
        var cost = itemData == null ? 0 : itemData.cost;
        if (gems < cost && !isFree)
        {
            return;
        }
        if (!isFree)
        {
            gems = gems - cost;
            gemsToDisplay = gems;
        }
        inventory[InventoryKey(item)] = Counts.Add(OwnedCount(item), 1);
        if (!isFree)
        {
            ProgressNotices.ItemGranted(item, 0f, true);
        }
        Save();
    }

    /// <summary>
    /// Buys one item with skill cards. The cards and the item change together and both records reach the disk
    /// in one write, so a crash never takes the cards without giving the item.
    /// </summary>
    public static void BuyItemByCard(Item item)
    {
        Load();
        CampaignData.LoadgData();
        var itemData = GetItemData(item);
        var need = GetExchangeCardnum(itemData == null ? 0 : itemData.cost);
        Debug.Log("BuyItemByCard neednum=" + need + " SkillCard=" + CampaignData.SkillCard);
        if (CampaignData.SkillCard < need)
        {
            return;
        }
        CampaignData.SkillCard = CampaignData.SkillCard - need;
        inventory[InventoryKey(item)] = Counts.Add(OwnedCount(item), 1);
        ProgressNotices.ItemGranted(item, 0f, true);
        using var oneWrite = PlayerPrefs.HoldSaves();
        CampaignData.SavegData();
        Save();
    }

    /// <summary>The skill cards that pay for an item of a gem cost.</summary>
    public static int GetExchangeCardnum(int cost) => cost switch
    {
        <= 30 => 1,
        <= 90 => 2,
        <= 180 => 3,
        <= 300 => 4,
        <= 600 => 6,
        _ => 8,
    };

    /// <summary>
    /// Uses up one of an item, a lent one first (which changes nothing on the disk), else an owned one, and
    /// saves; false when there is none. The spend is reported first.
    /// </summary>
    public static bool ConsumeItem(Item item)
    {
        Load();
        if (UseLentItem(item))
        {
            return true;
        }
        if (!UseItem(item))
        {
            return false;
        }
        Save();
        return true;
    }

    /// <summary>One of an item taken from the inventory, the spend reported first; false when none could be taken.</summary>
    private static bool UseItem(Item item)
    {
        var key = InventoryKey(item);
        if (!inventory.TryGetValue(key, out var count))
        {
            return false;
        }
        // The spend is reported before the count is tested: an entry worn down to 0 still reports it.
        UpdateGooglePlayConsumeEvent(item);
        if (count <= 0)
        {
            return false;
        }
        inventory[key] = count - 1;
        return true;
    }

    /// <summary>Takes gems, never leaving a negative balance, and saves.</summary>
    public static void SpendGems(int amount)
    {
        Load();
        gems = Math.Max(0, gems - amount);
        gemsToDisplay = gems;
        Save();
    }

    /// <summary>A weighted random offer of a type; none when the list is empty or every weight is 0.</summary>
    public static Offer? GetOffer(OfferType offerType)
    {
        Load();
        Offer[] offers = !data ? Array.Empty<Offer>() : offerType == OfferType.ITEMS ? data!.itemOffers : data!.gemOffers;
        var total = 0;
        foreach (var offer in offers)
        {
            total += offer.chanceMultiplier;
        }
        // A whole number in [0, total) from one draw of value (which can be exactly 1, held to the last).
        var drawn = total == 0 ? 0 : Math.Min(total - 1, Mathf.FloorToInt(Random.value * total));
        var running = 0;
        foreach (var offer in offers)
        {
            running += offer.chanceMultiplier;
            if (drawn < running)
            {
                return offer;
            }
        }
        return null;
    }

    /// <summary>
    /// Draws a finished level's gem reward between the catalogue's minimum and maximum, halved (integer
    /// division) while the endless slot is active, grants it at once and starts the win screen's count-up
    /// from 0. Both arguments have no effect.
    /// </summary>
    public static int GenerateGems(int levelFinishTime, int difficulty)
    {
        Load();
        var min = data ? data!.minGemsPerLevel : DefaultMinGems;
        var max = data ? data!.maxGemsPerFinishedLevel : DefaultMaxGems;
        var reward = Mathf.Clamp(Mathf.FloorToInt(Random.value * (max - min) + min), min, max);
        if (CampaignData.IsInEndlessNightsMode())
        {
            reward /= 2;
        }
        GiveGems(reward);
        ProgressNotices.GemsGranted(0, reward, null);
        return reward;
    }

    /// <summary>Bound to a shop button: buys the item of that enumeration name; any other text does nothing.</summary>
    public void BuyItemButton(string itemName)
    {
        if (Enum.TryParse<Item>(itemName, false, out var item) && Enum.IsDefined(item) && item.ToString() == itemName)
        {
            BuyItem(item, false);
        }
    }

    /// <summary>Reports "Gems Spent" and, for items that have one, the item's own consumption event.</summary>
    private static void UpdateGooglePlayConsumeEvent(Item item)
    {
        var itemData = GetItemData(item);
        var cost = itemData == null ? 0 : itemData.cost;
        KelvaroAnalytics.ReportEvent("Gems Spent", null, cost);
        var name = ConsumptionEventName(item);
        if (name != null)
        {
            KelvaroAnalytics.ReportEvent(name, "consume_" + item.ToString().ToLowerInvariant(), cost);
        }
    }

    /// <summary>The item's own consumption event; none for the caster summon and the chest.</summary>
    internal static string? ConsumptionEventName(Item item) => item switch
    {
        Item.MINER_GOLD_RUSH => "Miner Gold Rush",
        Item.ZAZEDAZAVO_RAGE => "Zazedazavo Rage",
        Item.ZAZARODU_RAIN => "Zazarodu Rain",
        Item.RIDIZOZA_MADNESS => "Ridizoza Madness",
        Item.STATUE_TURRET => "Turret Power",
        Item.GOLDEN_RIDIZOZA => "Golden Ridizoza",
        Item.THE_ELITE => "Summon The Elite",
        Item.THE_ANCIENT_GIANT => "Vordagan The Great",
        _ => null,
    };

    // The item's name, as the inventory is keyed: the enumeration's own string, found without boxing the
    // value (the shop's cards ask every frame); a value outside the enumeration by its number, as ToString.
    private static string InventoryKey(Item item) => Enum.GetName(item) ?? item.ToString();

    private static void MarkLoaded()
    {
        isLoaded = true;
        SceneManager.sceneLoaded += (_, _) => gemsToDisplay = gems;
    }

    /// <summary>Takes a record into the statics.</summary>
    private static void Apply(ShopRecord record)
    {
        gems = record.Gems;
        havepaynum = record.Pays;
        if (record.HasDisabledAds is bool flag)
        {
            hasDisabledAds = flag;
        }
        if (record.Inventory != null)
        {
            inventory.Clear();
            foreach (var (name, count) in record.Inventory)
            {
                inventory[name] = count;
            }
        }
    }

    /// <summary>No copy was a record: each stored text is kept aside, and the run goes on with defaults.</summary>
    private static void KeepUnreadable(RecordReading? protectedCopy, RecordReading? plainCopy)
    {
        protectedCopy?.KeepAside(PlayerPrefs.GetString(ProtectedPlayerPrefs.StoredName(RecordKey)));
        plainCopy?.KeepAside(PlayerPrefs.GetString(RecordKey));
        Debug.LogWarning("ShopData: no copy of the shop record could be read; kept under \"" + UnreadablePlainKey + "\", going on with defaults");
    }

    /// <summary>Forgets the wallet, the inventory and the loaded mark (a fresh run).</summary>
    public static void ResetForNewRun()
    {
        gems = 0;
        gemsToDisplay = 0f;
        havepaynum = 0;
        hasDisabledAds = false;
        data = null;
        isLoaded = false;
        brevantaItemToRedeem = null;
        inventory.Clear();
        lent.Clear();
    }

    private const int DefaultMinGems = 2;
    private const int DefaultMaxGems = 10;
    private const float ITEM_FLY_DELAY_MIN = 0.4f;
    private const float ITEM_FLY_DELAY_MAX = 0.8f;
}
