using System.Globalization;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// The chest economy: stars won in battles (every 20 bank one star chest to collect), kept in
/// "lootBoxSaveData", and the opening of loot boxes, paid with a chest from the inventory or with lottery
/// cards, each a draw of four different prizes from a weighted catalogue, granted with its price and shown on
/// the chest-opening screen. Loaded on first use; every change is saved at once.
/// </summary>
public static class LootBoxData
{
    /// <summary>Stars that make one chest.</summary>
    public const int CHEST_UNLOCK_WITH_STARS_AMOUNT = 20;

    /// <summary>Stars for a won campaign battle.</summary>
    public const int STARS_FOR_CAMPAIGN = 3;

    /// <summary>Stars for finishing the campaign.</summary>
    public const int STARS_FOR_COMPLETING_CAMPAIGN = 5;

    /// <summary>Stars for a survived endless night.</summary>
    public const int STARS_FOR_ENDLESS_NIGHTS = 1;

    /// <summary>Stars for a won tournament round.</summary>
    public const int STARS_FOR_TOURNAMNET = 3;

    /// <summary>Stars for winning a tournament.</summary>
    public const int STARS_FOR_WINNING_TOURNAMNET = 5;

    /// <summary>The preference holding the record.</summary>
    public const string RecordKey = "lootBoxSaveData";

    /// <summary>Where a record that does not read is kept before anything is written over it.</summary>
    public const string UnreadableKey = RecordKey + RecordReading.UnreadableSuffix;

    /// <summary>The box kind paid with a chest from the inventory.</summary>
    public const int CHEST_BOX_TYPE = 4;

    /// <summary>The saved record: stars toward the next chest (0 to 19 between calls) and chests to collect.</summary>
    public class LootBoxSaveData
    {
        public int lootBoxUnlockWithStars;
        public int lootBoxesToCollect;
    }

    /// <summary>
    /// One prize: a catalogue entry, or a box's copy of one that carries its own card's flag (the catalogue's
    /// entries are shared by every box, so a flag is never kept on them).
    /// </summary>
    public class LootBoxItem
    {
        public enum LootType
        {
            GEM = 0,
            ITEM = 1,
            SKIN = 2,
        }

        /// <summary>The catalogue, in draw order, built on the first draw of a run.</summary>
        public static readonly List<LootBoxItem> items = new();

        /// <summary>The sum of the catalogue's rarities.</summary>
        public static int totalRarity;

        /// <summary>The catalogue has been built.</summary>
        public static bool isInit;

        public LootType lootType;

        /// <summary>Gems for a gem prize; 1 for the others.</summary>
        public int amount;

        /// <summary>The weight of the prize in the draw.</summary>
        public int rarity = 1;

        public ShopData.Item itemType;

        public Skin? skin;

        /// <summary>Whether the card showing this prize grants it.</summary>
        public bool canreward;

        /// <summary>The prize was a skin already owned, granted as its cost in gems.</summary>
        public bool paidInGems;

        // The position of the entry in the catalogue: a box's copies of one entry share it.
        private int catalogueIndex = -1;

        /// <summary>One weighted draw from the catalogue (built first if needed), as a copy carrying the flag.</summary>
        public static LootBoxItem GenerateItem(bool canreward)
        {
            if (!isInit)
            {
                Init();
            }
            // value can be exactly 1: the draw is held to the last entry.
            var r = Math.Min(totalRarity - 1, (int)MathF.Floor(Random.value * totalRarity));
            var drawn = (LootBoxItem)Walk(r).MemberwiseClone();
            drawn.canreward = canreward;
            return drawn;
        }

        /// <summary>The catalogue's entries (built first if needed) that a draw can give: those of a rarity above 0.</summary>
        internal static int CountDrawable()
        {
            if (!isInit)
            {
                Init();
            }
            var count = 0;
            foreach (var item in items)
            {
                if (item.rarity > 0)
                {
                    count++;
                }
            }
            return count;
        }

        /// <summary>The entry at r of the running sum of rarities: the first whose sum exceeds r.</summary>
        internal static LootBoxItem Walk(int r)
        {
            var sum = 0;
            foreach (var item in items)
            {
                sum += item.rarity;
                if (sum > r)
                {
                    return item;
                }
            }
            return items[^1];
        }

        /// <summary>
        /// Builds the catalogue: gems 10, 20 and 100; every shop item but the chest; every priced skin of
        /// every kind, in kind order. Kept for the run: skins and items added later are drawn after a restart.
        /// </summary>
        public static void Init()
        {
            items.Clear();
            Add(new LootBoxItem { lootType = LootType.GEM, amount = 10, rarity = GemCostToRarity(10) });
            Add(new LootBoxItem { lootType = LootType.GEM, amount = 20, rarity = GemCostToRarity(20) });
            Add(new LootBoxItem { lootType = LootType.GEM, amount = 100, rarity = GemCostToRarity(100) });
            ShopData.Load();
            if (ShopData.data)
            {
                foreach (var entry in ShopData.data!.items)
                {
                    if (entry.item != ShopData.Item.BASIC_LOOT_BOX)
                    {
                        Add(new LootBoxItem { lootType = LootType.ITEM, amount = 1, itemType = entry.item, rarity = GemCostToRarity(entry.cost) });
                    }
                }
            }
            foreach (var unit in Enum.GetValues<Skin.SkinableUnit>())
            {
                var skins = SkinData.GetSkins(unit);
                if (skins == null)
                {
                    continue;
                }
                foreach (var skin in skins)
                {
                    if (skin.cost != 0)
                    {
                        Add(new LootBoxItem { lootType = LootType.SKIN, amount = 1, skin = skin, rarity = GemCostToRarity(skin.cost) });
                    }
                }
            }
            totalRarity = 0;
            foreach (var item in items)
            {
                totalRarity += item.rarity;
            }
            isInit = true;
        }

        /// <summary>
        /// round(3000 / gem cost) in single precision, halves to even (1200 gives 2, 400 gives 8). A cost of 0
        /// or below gives 0: such an entry is never drawn.
        /// </summary>
        public static int GemCostToRarity(int gemCost) =>
            gemCost <= 0 ? 0 : (int)MathF.Round(3000f / gemCost, MidpointRounding.ToEven);

        /// <summary>Whether this and the other prize are the same catalogue entry.</summary>
        public bool IsSameEntry(LootBoxItem other) => catalogueIndex == other.catalogueIndex;

        /// <summary>
        /// Grants the prize and saves; false and nothing for one that is not rewardable. Gems and items come
        /// without a fly-in; a skin not owned is added free; an owned one pays its cost in gems flying from the
        /// origin and answers false.
        /// </summary>
        public bool GiveToUser(GameObject? origin)
        {
            if (!canreward)
            {
                return false;
            }
            // The shop record is written by each grant: it must hold the stored wallet, not the empty one.
            ShopData.Load();
            SkinData.Load();
            var granted = Grant();
            using (PlayerPrefs.HoldSaves())
            {
                ShopData.Save();
                SkinData.Save();
            }
            ShowGranted(origin, true);
            return granted;
        }

        /// <summary>
        /// <see cref="GiveToUser"/> in memory alone, with the same answer: no save and nothing shown, so a caller
        /// saves the prizes with whatever else changes in the same action, and shows them later with
        /// <see cref="ShowGranted"/>. The shop and skin stores must be loaded.
        /// </summary>
        internal bool Grant()
        {
            paidInGems = false;
            if (!canreward)
            {
                return false;
            }
            switch (lootType)
            {
                case LootType.GEM:
                    ShopData.AddGems(amount);
                    return true;
                case LootType.ITEM:
                    ShopData.AddItem(itemType, 1, false);
                    return true;
                default:
                    if (skin == null)
                    {
                        return false;
                    }
                    var kind = Skin.GetTypeFromSkinnableUnit(skin.unit);
                    if (SkinData.IsPurchased(kind, skin.name))
                    {
                        ShopData.AddGems(skin.cost);
                        paidInGems = true;
                        return false;
                    }
                    SkinData.AddOwned(kind, skin.name);
                    return true;
            }
        }

        /// <summary>
        /// Shows a granted prize on the gem counters: its gems at once, an owned skin's gems as a fly-in from the
        /// origin (at once without <paramref name="flyIn"/>). Items and skins show in their own screens' counts.
        /// </summary>
        public void ShowGranted(GameObject? origin, bool flyIn)
        {
            var gems = paidInGems && skin != null ? skin.cost : lootType == LootType.GEM && canreward ? amount : 0;
            if (gems == 0)
            {
                return;
            }
            if (paidInGems && flyIn)
            {
                ProgressNotices.GemsGranted(ShopData.gems - gems, ShopData.gems, origin);
            }
            else
            {
                // Never past the balance: a counter brought up to it by a scene load is not raised again.
                ShopData.gemsToDisplay = Math.Min(ShopData.gemsToDisplay + gems, ShopData.gems);
            }
        }

        /// <summary>The rarity, then " - Gems: ", " - Item: " or " - Skin: " and what is won.</summary>
        public override string ToString() => lootType switch
        {
            LootType.GEM => rarity.ToString(CultureInfo.InvariantCulture) + " - Gems: " + amount.ToString(CultureInfo.InvariantCulture),
            LootType.ITEM => rarity.ToString(CultureInfo.InvariantCulture) + " - Item: " + itemType,
            LootType.SKIN => rarity.ToString(CultureInfo.InvariantCulture) + " - Skin: " + (skin == null ? "" : skin.name),
            _ => "",
        };

        /// <summary>A developer's look at the odds: 100 boxes drawn, one line per prize drawn with its count. Nothing calls it.</summary>
        public static void TestLootBoxes()
        {
            Init();
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            var order = new List<string>();
            for (var i = 0; i < 100; i++)
            {
                foreach (var item in new LootBox().items)
                {
                    var name = item.ToString();
                    if (!counts.TryGetValue(name, out var count))
                    {
                        order.Add(name);
                    }
                    counts[name] = count + 1;
                }
            }
            foreach (var name in order)
            {
                Debug.Log(name + " " + counts[name].ToString(CultureInfo.InvariantCulture));
            }
        }

        private static void Add(LootBoxItem item)
        {
            item.catalogueIndex = items.Count;
            items.Add(item);
        }
    }

    /// <summary>A generated box: four different prizes in card order, each with its own card's flag.</summary>
    public class LootBox
    {
        public const int NUM_ITEMS = 4;

        public readonly List<LootBoxItem> items = new(NUM_ITEMS);

        /// <summary>
        /// Draws the four prizes for the flags of the current <see cref="Boxtype"/>. A catalogue with fewer
        /// prizes that can be drawn than a box holds repeats them once each has been drawn, rather than
        /// drawing for ever.
        /// </summary>
        public LootBox()
        {
            var flags = GetCanRewardIdx();
            var drawable = LootBoxItem.CountDrawable();
            if (drawable < NUM_ITEMS)
            {
                Debug.LogWarning("LootBoxData: the catalogue holds " + drawable.ToString(CultureInfo.InvariantCulture) + " prizes that can be drawn; a box repeats them");
            }
            for (var i = 0; i < NUM_ITEMS; i++)
            {
                LootBoxItem drawn;
                do
                {
                    drawn = LootBoxItem.GenerateItem(flags[i] == 1);
                }
                while (items.Count < drawable && Holds(drawn));
                items.Add(drawn);
            }
        }

        private bool Holds(LootBoxItem drawn)
        {
            foreach (var item in items)
            {
                if (item.IsSameEntry(drawn))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The record, as loaded; none before the first load of a run.</summary>
    public static LootBoxSaveData? lootBoxSaveData;

    /// <summary>The record has been loaded in this run.</summary>
    public static bool isLoaded;

    /// <summary>The kind of the box opened last (set even when the payment fails); 0 after a start.</summary>
    public static SecureInt Boxtype = 0;

    /// <summary>
    /// Loads the record once a run; with none, a new one is saved. Each field is checked as it is read: the
    /// stars toward a chest 0 to 19, the chests to collect not negative, a value outside reading as 0. A record
    /// that does not read, or a field that does not, is kept under <see cref="UnreadableKey"/>, and the store goes
    /// on with what did read (0 stars and no chest for the rest).
    /// </summary>
    public static void Load()
    {
        if (isLoaded)
        {
            return;
        }
        isLoaded = true;
        if (!PlayerPrefs.HasKey(RecordKey))
        {
            lootBoxSaveData = new LootBoxSaveData();
            Save();
            return;
        }
        var text = PlayerPrefs.GetString(RecordKey);
        var reading = new RecordReading(nameof(LootBoxData), RecordKey);
        lootBoxSaveData = Read(text, reading);
        reading.Log();
        reading.KeepAside(text);
    }

    private static readonly WholeRange StarsTowardAChest = new(0, CHEST_UNLOCK_WITH_STARS_AMOUNT - 1, 0);

    /// <summary>The record a text holds, field by field; a new one for a text that is no record.</summary>
    private static LootBoxSaveData Read(string text, RecordReading reading)
    {
        var record = new LootBoxSaveData();
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reading.WholeTextUnreadable("the text is no JSON object");
                return record;
            }
            if (root.TryGetProperty(nameof(LootBoxSaveData.lootBoxUnlockWithStars), out var stars))
            {
                record.lootBoxUnlockWithStars = reading.Whole(nameof(LootBoxSaveData.lootBoxUnlockWithStars), stars, StarsTowardAChest) ?? 0;
            }
            if (root.TryGetProperty(nameof(LootBoxSaveData.lootBoxesToCollect), out var chests))
            {
                record.lootBoxesToCollect = reading.Whole(nameof(LootBoxSaveData.lootBoxesToCollect), chests, WholeRange.Count()) ?? 0;
            }
        }
        catch (JsonException exception)
        {
            reading.WholeTextUnreadable(JsonText.Reason(exception));
        }
        return record;
    }

    /// <summary>Writes the record and flushes the preferences; the record is read first.</summary>
    public static void Save()
    {
        Load();
        PlayerPrefs.SetString(RecordKey, JsonRecords.ToJson(Record, LootBoxRecords.Default.LootBoxSaveData));
        PlayerPrefs.Save();
    }

    /// <summary>Stars held toward the next chest.</summary>
    public static int GetCurrentStars()
    {
        Load();
        return Record.lootBoxUnlockWithStars;
    }

    /// <summary>Chests earned with stars and not yet collected.</summary>
    public static int GetNumberOfStarChestsToCollect()
    {
        Load();
        return Record.lootBoxesToCollect;
    }

    /// <summary>
    /// Awards stars: the stars-earned popup is told the stars before and the amount, "Award Stars" is
    /// reported, and 20 stars bank one chest (one at most per award), then saves.
    /// </summary>
    public static void AwardStars(int amount)
    {
        Load();
        ProgressNotices.StarsAwarded(GetCurrentStars(), amount);
        Record.lootBoxUnlockWithStars = Counts.Add(Record.lootBoxUnlockWithStars, amount);
        KelvaroAnalytics.ReportEvent("Award Stars", new Dictionary<string, object> { ["stars"] = amount }, null);
        if (Record.lootBoxUnlockWithStars >= CHEST_UNLOCK_WITH_STARS_AMOUNT)
        {
            Record.lootBoxUnlockWithStars -= CHEST_UNLOCK_WITH_STARS_AMOUNT;
            Record.lootBoxesToCollect = Counts.Add(Record.lootBoxesToCollect, 1);
        }
        Save();
    }

    /// <summary>
    /// Moves the star chests into the inventory with their fly-ins and plays "Get_a_Star" (also with none
    /// waiting). The inventory and this record reach the disk in one flush, so a crash neither loses the
    /// chests nor grants them twice.
    /// </summary>
    public static void CollectStarChests()
    {
        Load();
        ShopData.Load();
        using var oneWrite = PlayerPrefs.HoldSaves();
        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, Record.lootBoxesToCollect, true);
        Record.lootBoxesToCollect = 0;
        SoundManager.PlayRandomSound("Get_a_Star", Vector3.zero, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        Save();
    }

    /// <summary>
    /// Pays for a box of the kind and shows it: kind 4 takes a chest from the inventory, the others lottery
    /// cards by <see cref="GetPrice"/>. False, with nothing paid or shown, when the price cannot be paid;
    /// <see cref="Boxtype"/> is set first either way. The price and the prizes reach the disk in one write.
    /// </summary>
    public static bool OpenLootBox(int boxtype)
    {
        Boxtype = boxtype;
        LoadStoresOfABox();
        CampaignData.LoadgData();
        using var oneWrite = PlayerPrefs.HoldSaves();
        if (boxtype == CHEST_BOX_TYPE)
        {
            if (ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX) <= 0 || !ShopData.ConsumeItem(ShopData.Item.BASIC_LOOT_BOX))
            {
                return false;
            }
        }
        else
        {
            var price = GetPrice(boxtype);
            if (CampaignData.LotteryCard < price)
            {
                return false;
            }
            CampaignData.LotteryCard = CampaignData.LotteryCard - price;
            CampaignData.SavegData();
        }
        GenerateAndDisplayOpeningLootBox();
        return true;
    }

    // Every store a box writes is read before anything changes: a first load with no record saves a new one,
    // which is no part of the box's own write. The catalogue is built here too, as it reads the shop and the skins.
    private static void LoadStoresOfABox()
    {
        Load();
        ShopData.Load();
        SkinData.Load();
        if (!LootBoxItem.isInit)
        {
            LootBoxItem.Init();
        }
    }

    /// <summary>The lottery cards a box kind costs: 2, 5 and 8 for kinds 0, 1 and 3, 100 for any other.</summary>
    public static int GetPrice(int boxtype) => boxtype switch
    {
        0 => 2,
        1 => 5,
        3 => 8,
        _ => 100,
    };

    /// <summary>A new box, granted and handed to the chest-opening screen (<see cref="GrantAndShow"/>).</summary>
    public static void GenerateAndDisplayOpeningLootBox() => GrantAndShow(new LootBox());

    /// <summary>
    /// Grants the box's prizes and saves them, with this record and the price saved just before it (a chest
    /// taken from the inventory, the wallet's lottery cards), in one write; then hands the box to the
    /// chest-opening screen, whose cards show each prize as they are revealed. The prizes are the player's
    /// from here on: a screen closed, a scene left or a game stopped before the reveal takes nothing from them,
    /// and a crash finds the price and the prizes both written or neither.
    /// </summary>
    internal static void GrantAndShow(LootBox box)
    {
        LoadStoresOfABox();
        using (PlayerPrefs.HoldSaves())
        {
            foreach (var prize in box.items)
            {
                prize.Grant();
            }
            ShopData.Save();
            SkinData.Save();
            Save();
        }
        ProgressNotices.LootBoxOpened(box);
    }

    /// <summary>
    /// The rewardable flags of the four cards for <see cref="Boxtype"/>: two positions a and b are drawn for
    /// every kind; kind 0 keeps a, kind 1 keeps a and b (the position after a when b is a), the others all four.
    /// </summary>
    public static int[] GetCanRewardIdx()
    {
        var flags = new[] { 1, 1, 1, 1 };
        var a = Random.Range(0, LootBox.NUM_ITEMS);
        var b = Random.Range(0, LootBox.NUM_ITEMS);
        if (Boxtype == 0)
        {
            Array.Fill(flags, 0);
            flags[a] = 1;
        }
        else if (Boxtype == 1)
        {
            Array.Fill(flags, 0);
            flags[a] = 1;
            flags[b != a ? b : (a + 1) % LootBox.NUM_ITEMS] = 1;
        }
        return flags;
    }

    /// <summary>Forgets the record, the loaded mark, the catalogue and the last box kind (a fresh run).</summary>
    public static void ResetForNewRun()
    {
        lootBoxSaveData = null;
        isLoaded = false;
        Boxtype = 0;
        LootBoxItem.items.Clear();
        LootBoxItem.totalRarity = 0;
        LootBoxItem.isInit = false;
    }

    // The loaded record (callers load first).
    private static LootBoxSaveData Record => lootBoxSaveData ??= new LootBoxSaveData();
}
