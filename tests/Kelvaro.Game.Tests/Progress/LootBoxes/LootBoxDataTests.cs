/*
 * Checks the path from stars to prizes: awarded stars bank into chests, collected chests move into
 * the shop inventory, and a box paid with a chest or lottery cards draws four prizes and grants
 * them. The stores and the prize catalogue are static, so a test that touches them starts a host
 * first. Tests of saving count the writes of one operation, then start a second host on the same
 * folder and load again, which leaves only what was flushed. Tests of the draw seed or script
 * Random after the host is up, so their results repeat.
 */
using Item = Kelvaro.LootBoxData.LootBoxItem;

namespace Kelvaro.Tests.Progress.LootBoxes;

public class LootBoxDataTests
{
    /// <summary>
    /// The exact text the store writes, compared as a string, so field order and the absence of
    /// spaces count. Record(3, 1) gives {"lootBoxUnlockWithStars":3,"lootBoxesToCollect":1}.
    /// </summary>
    private static string Record(int stars, int chests) =>
        "{\"lootBoxUnlockWithStars\":" + stars + ",\"lootBoxesToCollect\":" + chests + "}";

    /// <summary>
    /// Starts a host on the given folder, or on a new one, and can plant a loot box record in its
    /// preferences. It does not load the store: a test that goes straight on to AwardStars relies
    /// on that first use to read the planted text.
    /// </summary>
    private static EngineHost Host(string? stored = null, string? data = null, CountingPreferenceFiles? files = null)
    {
        // Messages of an earlier test would otherwise satisfy a later Debug.Contains.
        Debug.Clear();
        var host = new EngineHost(BattleFixture.Options(dataDirectory: data ?? BattleFixture.NewDataDirectory(), preferenceFiles: files));
        if (stored != null)
        {
            // Planted only once the host exists, because the host's options decide which folder
            // and files stand behind PlayerPrefs.
            PlayerPrefs.SetString(LootBoxData.RecordKey, stored);
        }
        return host;
    }

    [Fact]
    public void A_first_start_saves_a_record_of_nothing()
    {
        // No save is called in this test: starting the host and asking for the stars must be
        // enough to leave a record of zeros.
        Host();
        Assert.Equal(0, LootBoxData.GetCurrentStars());
        Assert.Equal(Record(0, 0), PlayerPrefs.GetString(LootBoxData.RecordKey));
    }

    /// <summary>
    /// 18 and 3 make 21, which banks one chest and leaves 1 star. The threshold itself counts, so
    /// 17 and 3 make exactly 20 and leave 0, while 0 and 3 stay below it and bank nothing.
    /// </summary>
    [Theory]
    [InlineData(18, 3, 1, 1)]
    [InlineData(19, 1, 0, 1)]
    [InlineData(0, 3, 3, 0)]
    [InlineData(17, 3, 0, 1)]
    public void Twenty_stars_bank_one_chest_and_the_popup_is_told_the_stars_before(int before, int award, int stars, int chests)
    {
        Host(Record(before, 0));

        LootBoxData.AwardStars(award);

        Assert.Equal(stars, LootBoxData.GetCurrentStars());
        Assert.Equal(chests, LootBoxData.GetNumberOfStarChestsToCollect());
        Assert.Equal(Record(stars, chests), PlayerPrefs.GetString(LootBoxData.RecordKey));
        var popup = AwardStarsPopup.instance!;
        // The popup works with the sum before the twenty are taken off: for 18 and 3 it holds 18
        // and 21, although the store already holds 1.
        Assert.Equal(before, popup.currentStars);
        Assert.Equal(before + award, popup.totalAmount);
    }

    /// <summary>
    /// The first text is cut off and does not parse. The second is sound JSON but an array where an
    /// object is expected. Both have to end the same way.
    /// </summary>
    [Theory]
    [InlineData("{\"lootBoxUnlockWithStars\":")]
    [InlineData("[3]")]
    public void A_record_that_does_not_read_is_kept_aside_and_counting_starts_again(string stored)
    {
        Host(stored);

        LootBoxData.AwardStars(3);

        // The award saves a new record over the old key, so the unread text must have been copied
        // to its own key before that save.
        Assert.Equal(stored, PlayerPrefs.GetString(LootBoxData.UnreadableKey));
        Assert.Equal(Record(3, 0), PlayerPrefs.GetString(LootBoxData.RecordKey));
        Assert.True(Debug.Contains("LootBoxData: the record lootBoxSaveData is unreadable"));
    }

    /// <summary>
    /// The sound record holds 7 stars and 2 chests. Twenty stars are out of range because the
    /// twentieth turns into a chest, which leaves 0 to 19. A number out of range, or too large like
    /// 1e400, falls back without a backup, and 7.0 and 2e0 pass as whole numbers. Only the wrong
    /// JSON type, the text "2", has the record kept aside.
    /// </summary>
    [Theory]
    // field, the value stored, the value read (the field's default when outside its range), kept aside
    [InlineData("lootBoxUnlockWithStars", "20", 0, false)]
    [InlineData("lootBoxUnlockWithStars", "-1", 0, false)]
    [InlineData("lootBoxUnlockWithStars", "7.0", 7, false)]
    [InlineData("lootBoxesToCollect", "-3", 0, false)]
    [InlineData("lootBoxesToCollect", "1e400", 0, false)]
    [InlineData("lootBoxesToCollect", "2e0", 2, false)]
    [InlineData("lootBoxesToCollect", "\"2\"", 0, true)]
    public void A_stored_value_outside_its_range_reads_as_the_default_and_the_rest_of_the_record_stands(string field, string stored, double read, bool keptAside) =>
        RecordChecks.AssertReadsWithOneFieldOtherwise(LootBoxData.RecordKey, Record(7, 2), field, stored, read, keptAside, LootBoxData.Load, () => new Dictionary<string, double>
        {
            ["lootBoxUnlockWithStars"] = LootBoxData.GetCurrentStars(),
            ["lootBoxesToCollect"] = LootBoxData.GetNumberOfStarChestsToCollect(),
        });

    /// <summary>
    /// Chests leave one store and enter another, so both changes must reach the disk together. With
    /// two flushes, a stop between them could lose the chests or leave them to be collected twice.
    /// </summary>
    [Fact]
    public void Collecting_moves_the_star_chests_into_the_inventory_in_one_flush()
    {
        var files = new CountingPreferenceFiles();
        var data = BattleFixture.NewDataDirectory();
        Host(Record(4, 2), data, files);
        ShopData.Load();
        LootBoxData.Load();
        // Counted after both stores are loaded, so a save made by a first load is not taken for
        // one of the collection's.
        var writes = files.Writes;

        LootBoxData.CollectStarChests();

        Assert.Equal(writes + 1, files.Writes);
        Assert.Equal(2, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        // A new process on the same folder: the chests are in the inventory and not waiting any more.
        Host(data: data);
        ShopData.Load();
        Assert.Equal(2, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        Assert.Equal(0, LootBoxData.GetNumberOfStarChestsToCollect());
        // Collecting empties only the chests; the 4 stars towards the next one stay.
        Assert.Equal(4, LootBoxData.GetCurrentStars());
    }

    /// <summary>
    /// The rows on either side of a price fix it: box 0 costs 2 cards, box 1 costs 5 and box 2
    /// costs 100. The last number is how many of the four prizes can be won, and it is checked only
    /// when the box was paid for.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 1)]
    [InlineData(0, 2, true, 1)]
    [InlineData(1, 5, true, 2)]
    [InlineData(1, 4, false, 0)]
    [InlineData(3, 8, true, 4)]
    [InlineData(2, 99, false, 0)]
    [InlineData(2, 100, true, 4)]
    [InlineData(7, 100, true, 4)]
    public void A_box_paid_with_lottery_cards_shows_four_prizes_with_its_kinds_rewardable_cards(int boxtype, int cards, bool paid, int rewardable)
    {
        using var battle = BattleFixture.Start();
        CampaignData.LoadgData();
        CampaignData.LotteryCard = cards;

        Assert.Equal(paid, LootBoxData.OpenLootBox(boxtype));

        // The chosen kind is remembered even when the box is refused.
        Assert.Equal(boxtype, (int)LootBoxData.Boxtype);
        Assert.Equal(paid ? cards - LootBoxData.GetPrice(boxtype) : cards, (int)CampaignData.LotteryCard);
        var screen = EngineObject.FindObjectOfType<OpenLootBoxScreen>();
        // The engine object converts to a bool, so this compares whether a screen exists with
        // whether the box was paid for.
        Assert.Equal(paid, (bool)screen);
        if (paid)
        {
            var box = screen!.lootBox!;
            Assert.Equal(LootBoxData.LootBox.NUM_ITEMS, box.items.Count);
            Assert.Equal(rewardable, box.items.Count(item => item.canreward));
        }
    }

    [Fact]
    public void A_chest_box_takes_a_chest_from_the_inventory_and_without_one_takes_nothing()
    {
        using var battle = BattleFixture.Start();
        CampaignData.LoadgData();
        CampaignData.LotteryCard = 100;

        // The 100 cards are there to show that a chest box does not fall back to them: without a
        // chest it is refused and the cards stay.
        Assert.False(LootBoxData.OpenLootBox(LootBoxData.CHEST_BOX_TYPE));
        Assert.Equal(100, (int)CampaignData.LotteryCard);
        ShopData.Load();
        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 1);
        Assert.True(LootBoxData.OpenLootBox(LootBoxData.CHEST_BOX_TYPE));
        Assert.Equal(0, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        Assert.Equal(100, (int)CampaignData.LotteryCard);
        // A chest box makes all four prizes rewardable, as box kind 3 does.
        Assert.Equal(4, EngineObject.FindObjectOfType<OpenLootBoxScreen>()!.lootBox!.items.Count(item => item.canreward));
    }

    /// <summary>
    /// The player holds one chest and 8 cards, enough for either case, so each case also proves
    /// that the other currency is left alone.
    /// </summary>
    [Theory]
    [InlineData(LootBoxData.CHEST_BOX_TYPE)]
    [InlineData(3)]
    public void A_box_takes_its_price_and_grants_its_prizes_in_one_flush(int boxtype)
    {
        var files = new CountingPreferenceFiles();
        var data = BattleFixture.NewDataDirectory();
        Host(data: data, files: files);
        ShopData.Load();
        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 1);
        CampaignData.LoadgData();
        CampaignData.LotteryCard = 8;
        // Written out before the box is opened, so that the chest case, which spends no cards,
        // still finds 8 of them in the second host.
        CampaignData.SavegData();
        LootBoxData.Load();
        SkinData.Load();
        // Every store that opening a box may change has been loaded by now, so the one write
        // counted below is the opening itself.
        var writes = files.Writes;

        Assert.True(LootBoxData.OpenLootBox(boxtype));

        // Price and prizes share a flush, so a stop cannot leave a player who paid without prizes,
        // or one with prizes who did not pay.
        Assert.Equal(writes + 1, files.Writes);
        var prizes = EngineObject.FindObjectOfType<OpenLootBoxScreen>()!.lootBox!.items;
        // A new process on the same folder, the screen never shown: the price is paid and every prize is there.
        Host(data: data);
        ShopData.Load();
        CampaignData.LoadgData();
        // The pair is chests, then cards: a chest box leaves (0, 8), and box 3, at 8 cards, leaves
        // (1, 0).
        Assert.Equal(boxtype == LootBoxData.CHEST_BOX_TYPE ? (0, 8) : (1, 0), (ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX), (int)CampaignData.LotteryCard));
        // The folder was new, so the gems are exactly the sum of the gem prizes. Nothing is
        // filtered by canreward because both kinds of box make all four prizes rewardable.
        Assert.Equal(prizes.Sum(prize => prize.lootType == Item.LootType.GEM ? prize.amount : 0), (int)ShopData.gems);
        // One of each is right because a box does not show the same prize twice.
        Assert.All(prizes.Where(prize => prize.lootType == Item.LootType.ITEM), prize => Assert.Equal(1, ShopData.GetNumberOfItemInInventory(prize.itemType)));
        Assert.All(prizes.Where(prize => prize.lootType == Item.LootType.SKIN), prize => Assert.True(SkinData.IsPurchased(prize.skin)));
        BattleFixture.DeleteDataDirectory(data);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void Over_many_boxes_each_holds_four_different_prizes_and_its_kinds_rewardable_cards(int boxtype, int rewardable)
    {
        // A fixed seed makes the 300 boxes the same on each run, so a failure can be repeated.
        BattleFixture.CreateHost(seed: 11);
        // Set before a box is built, since the constructor takes no argument and reads the kind
        // from here.
        LootBoxData.Boxtype = boxtype;
        var positions = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var box = new LootBoxData.LootBox();
            Assert.Equal(rewardable, box.items.Count(item => item.canreward));
            for (var a = 0; a < box.items.Count; a++)
            {
                // Starting at a + 1 compares each pair once and no prize with itself.
                for (var b = a + 1; b < box.items.Count; b++)
                {
                    Assert.False(box.items[a].IsSameEntry(box.items[b]), "a prize shown twice");
                }
                if (box.items[a].canreward)
                {
                    positions.Add(a);
                }
            }
        }
        // Over 300 boxes a rewardable card has turned up in each of the four places, so the flags
        // are shuffled and not dealt to the first cards.
        Assert.Equal(4, positions.Count);
        // The flag belongs to the items of one box. Set on the shared catalogue entries, it would
        // carry over into later boxes.
        Assert.All(Item.items, entry => Assert.False(entry.canreward));
        Assert.True(Item.items.Count > 20, "the catalogue holds gems, the shop's items and the priced skins");
    }

    /// <summary>
    /// Redrawing until four prizes differ cannot end when only two exist, so the box has to give
    /// up, repeat a prize and log it.
    /// </summary>
    [Fact]
    public void A_catalogue_of_fewer_prizes_than_a_box_holds_repeats_them_instead_of_drawing_for_ever()
    {
        BattleFixture.CreateHost(seed: 3);
        Debug.Clear();
        Item.Init();
        // Only the 10 and 20 gems left.
        Item.items.RemoveRange(2, Item.items.Count - 2);
        // The total must follow the shortened list, here 300 + 150 = 450. With the old total a
        // draw could land past the last remaining entry.
        Item.totalRarity = Item.items.Sum(item => item.rarity);

        var box = new LootBoxData.LootBox();

        Assert.Equal(LootBoxData.LootBox.NUM_ITEMS, box.items.Count);
        Assert.False(box.items[0].IsSameEntry(box.items[1]), "the first two prizes still differ");
        Assert.All(box.items, item => Assert.Contains(item.amount, new[] { 10, 20 }));
        Assert.True(Debug.Contains("a box repeats them"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_redraw_keeps_each_cards_own_flag(int boxtype)
    {
        BattleFixture.CreateHost();
        LootBoxData.Boxtype = boxtype;
        Item.Init();
        // Seeded twice with the same number: the first run shows which flags the seed gives, and
        // the second lets the constructor arrive at the same ones.
        Random.InitState(5);
        var flags = LootBoxData.GetCanRewardIdx();
        Random.InitState(5);
        // Draws: 10 gems, 10 gems again (drawn anew), 20 gems, 100 gems, the first shop item.
        var total = (float)Item.totalRarity;
        // Five values serve four cards, because the second 10 gems repeats the first and is thrown
        // away. Each value is a place in the running sum divided by the total: 320 lies in the 20
        // gems' stretch (300 to 449), 460 in the 100 gems' (450 to 479), and 481 just after them.
        Random.SetNextValues(0f, 0f, 320f / total, 460f / total, 481f / total);

        var box = new LootBoxData.LootBox();

        Assert.Equal(new[] { 10, 20, 100 }, box.items.Take(3).Select(item => item.amount));
        Assert.Equal(Item.LootType.ITEM, box.items[3].lootType);
        // Flags go by the card's place, not by the number of draws. If the rejected draw used one
        // up, the later flags would shift by one card.
        Assert.Equal(flags.Select(flag => flag == 1), box.items.Select(item => item.canreward));
    }

    /// <summary>
    /// The gem prizes weigh 300, 150 and 30, so the running sums are 300, 450 and 480. An entry is
    /// taken while r is below its sum: 299 is still 10 gems, and 300 is already 20.
    /// </summary>
    [Theory]
    [InlineData(299, Item.LootType.GEM, 10)]
    [InlineData(300, Item.LootType.GEM, 20)]
    [InlineData(449, Item.LootType.GEM, 20)]
    [InlineData(450, Item.LootType.GEM, 100)]
    [InlineData(479, Item.LootType.GEM, 100)]
    [InlineData(480, Item.LootType.ITEM, 1)]
    public void The_draw_walks_the_running_sum_of_rarities(int r, Item.LootType type, int amount)
    {
        BattleFixture.CreateHost();
        Item.Init();

        var drawn = Item.Walk(r);

        Assert.Equal(type, drawn.lootType);
        Assert.Equal(amount, drawn.amount);
        Assert.Equal(Item.items[3], Item.Walk(480));
    }

    /// <summary>
    /// 3000 / 6000 is 0.5 and rounds to the even 0, so such a prize takes up no room in the draw. A
    /// cost of 0 also gives 0 and must not divide by zero.
    /// </summary>
    [Theory]
    [InlineData(10, 300)]
    [InlineData(20, 150)]
    [InlineData(100, 30)]
    [InlineData(1200, 2)] // 2.5 rounds to the even 2
    [InlineData(400, 8)] // 7.5 rounds to the even 8
    [InlineData(6000, 0)]
    [InlineData(0, 0)]
    public void A_prizes_rarity_is_3000_over_its_gem_cost_rounded_half_to_even(int cost, int rarity) =>
        Assert.Equal(rarity, Item.GemCostToRarity(cost));

    /// <summary>
    /// An item without a gem cost would get a rarity of 0 and could not be drawn from a box.
    /// </summary>
    [Fact]
    public void Every_shop_item_in_the_catalogue_costs_gems()
    {
        BattleFixture.CreateHost();
        ShopData.Load();
        Assert.All(ShopData.data!.items, entry => Assert.True(entry.cost > 0, entry.item + " costs no gems"));
    }

    /// <summary>
    /// The situations a prize can be granted in. NewSkin and OwnedSkin use the same skin and differ
    /// only in whether it was bought beforehand.
    /// </summary>
    public enum Prize
    {
        Gems,
        Item,
        NewSkin,
        OwnedSkin,
        NotRewardable,
    }

    /// <summary>
    /// An owned skin is the odd row: GiveToUser answers false, yet 500 gems are paid in its place.
    /// A prize that is not rewardable also answers false and gives nothing.
    /// </summary>
    [Theory]
    [InlineData(Prize.Gems, true, 20, 0)]
    [InlineData(Prize.Item, true, 0, 1)]
    [InlineData(Prize.NewSkin, true, 0, 0)]
    [InlineData(Prize.OwnedSkin, false, 500, 0)]
    [InlineData(Prize.NotRewardable, false, 0, 0)]
    public void A_prize_grants_what_it_shows(Prize prize, bool granted, int gems, int items)
    {
        BattleFixture.CreateHost();
        var skin = SkinData.GetSkinFromName(SkinData.GetSkins(Unit.Type.MINER), "minerIce");
        if (prize == Prize.OwnedSkin)
        {
            SkinData.Purchase(skin, true);
        }
        var item = prize switch
        {
            Prize.Gems => new Item { lootType = Item.LootType.GEM, amount = 20, canreward = true },
            Prize.Item or Prize.NotRewardable => new Item { lootType = Item.LootType.ITEM, amount = 1, itemType = ShopData.Item.THE_ELITE, canreward = prize == Prize.Item },
            _ => new Item { lootType = Item.LootType.SKIN, amount = 1, skin = skin, canreward = true },
        };

        Assert.Equal(granted, item.GiveToUser(null));

        Assert.Equal(gems, (int)ShopData.gems);
        Assert.Equal(prize == Prize.OwnedSkin ? 0f : gems, ShopData.gemsToDisplay); // an owned skin's gems fly in
        Assert.Equal(items, ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE));
        // True for the owned skin as well, because the test bought it before the prize was given.
        Assert.Equal(prize is Prize.NewSkin or Prize.OwnedSkin, SkinData.IsPurchased(skin));
        if (prize != Prize.NotRewardable)
        {
            // This test does not load the shop itself, and TryReadStored looks at the saved
            // record, not the statics. Granting a prize must therefore have left a record, even
            // where it holds 0 gems.
            Assert.True(ShopData.TryReadStored(out var stored, out _));
            Assert.Equal(gems, stored);
        }
    }
}
