/*
 * Checks the shop's gems, payments and inventory, and the record that keeps them in a plain and a
 * sealed copy. Most tests start a host, load the shop, change it through its static methods and
 * compare the statics with the saved text. Loading comes first where saving matters, because a
 * grant made before a load stays in memory. The rest covers prices, offers and the catalogue, with
 * Random scripted where a draw decides.
 */
namespace Kelvaro.Tests.Progress;

public class ShopDataTests
{
    private static string ProtectedName => ProtectedPlayerPrefs.StoredName(ShopData.RecordKey);

    [Fact]
    public void The_record_is_one_json_text_in_both_copies_and_reads_back_after_a_restart()
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        ShopData.Load();
        // 2^24 + 1, the first whole number a float cannot hold. It shows that the gems are saved
        // as an integer and do not pass through the float that is displayed.
        ShopData.GiveGems(16_777_217);
        ShopData.GiveItem(ShopData.Item.THE_ELITE, 2);
        // A grant of zero still makes an entry, and the expected text below keeps it.
        ShopData.GiveItem(ShopData.Item.MINER_GOLD_RUSH, 0);

        const string Expected = "{\"gems\":16777217,\"pays\":0,\"hasDisabledAds\":false,\"inventory\":{\"THE_ELITE\":2,\"MINER_GOLD_RUSH\":0}}";
        Assert.Equal(Expected, PlayerPrefs.GetString(ShopData.RecordKey));
        Assert.True(ProtectedPlayerPrefs.TryGetProtected(ShopData.RecordKey, out var text));
        Assert.Equal(Expected, text);

        BattleFixture.CreateHost(dataDirectory: data);
        // A new host begins with empty statics; the gems come back only with Load.
        Assert.Equal(0, ShopData.gems.Value);
        ShopData.Load();
        Assert.Equal((16_777_217, 16_777_217f, 2), (ShopData.gems.Value, ShopData.gemsToDisplay, ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE)));
    }

    [Fact]
    public void Absent_flag_and_inventory_keep_their_values_and_the_shown_count_follows_every_scene_load()
    {
        BattleFixture.CreateHost();
        // Set in memory before the load, to show that fields absent from the record leave the
        // present values alone. Only the gems are stored, so 7 is read while the flag and the 3
        // items stay.
        ShopData.hasDisabledAds = true;
        ShopData.GiveItem(ShopData.Item.ZAZARODU_RAIN, 3);
        PlayerPrefs.SetString(ShopData.RecordKey, "{\"gems\":7}");

        ShopData.Load();
        Assert.Equal((7, 0, true, 3), (ShopData.gems.Value, ShopData.havepaynum, ShopData.hasDisabledAds, ShopData.GetNumberOfItemInInventory(ShopData.Item.ZAZARODU_RAIN)));

        // A wrong displayed count that the scene load has to put back to the 7 gems really owned.
        ShopData.gemsToDisplay = 99f;
        SceneManager.LoadScene("Game");
        EngineHost.Current.RunFrame();
        Assert.Equal(7f, ShopData.gemsToDisplay);
    }

    /// <summary>
    /// The sealed copy holds 11 gems and the plain one 22, so the number read tells which copy won.
    /// The test picks its setup by the start and end of these texts, so rewording a row changes
    /// what is tested.
    /// </summary>
    public static TheoryData<string, int, bool> Copies => new()
    {
        // which copies are there, gems read, backups kept
        { "protected only", 11, false },
        { "plain only", 22, false },
        { "protected tampered, plain good", 22, false },
        { "protected good, plain garbage", 11, false },
        { "neither readable", 0, true },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_record_is_taken_from_the_first_copy_that_reads_and_none_is_written_over_unread(string copies, int gems, bool backedUp)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        ProtectedPlayerPrefs.SetProtected(ShopData.RecordKey, "{\"gems\":11}");
        var goodProtected = PlayerPrefs.GetString(ProtectedName);
        // Clears whatever is stored, so that each row puts back just the copies it names; the good
        // sealed text was saved in a variable first.
        PlayerPrefs.DeleteAll();
        if (copies.StartsWith("protected good") || copies == "protected only")
        {
            PlayerPrefs.SetString(ProtectedName, goodProtected);
        }
        if (copies.StartsWith("protected tampered") || copies == "neither readable")
        {
            // Still readable as Base64, but the end, where the mac stands, no longer matches.
            PlayerPrefs.SetString(ProtectedName, goodProtected[..^8] + "AAAAAAA=");
        }
        if (copies == "plain only" || copies.EndsWith("plain good"))
        {
            PlayerPrefs.SetString(ShopData.RecordKey, "{\"gems\":22}");
        }
        if (copies.EndsWith("plain garbage") || copies == "neither readable")
        {
            PlayerPrefs.SetString(ShopData.RecordKey, "{\"gems\":");
        }
        var oldProtected = PlayerPrefs.GetString(ProtectedName);
        var oldPlain = PlayerPrefs.GetString(ShopData.RecordKey);
        PlayerPrefs.Save();

        BattleFixture.CreateHost(dataDirectory: data);
        ShopData.Load();

        Assert.Equal(gems, ShopData.gems.Value);
        // Backups are made only when neither copy reads. Garbage in the plain copy alone is not
        // kept, since the sealed one still has the record.
        Assert.Equal(backedUp, PlayerPrefs.HasKey(ShopData.UnreadablePlainKey));
        if (backedUp)
        {
            Assert.Equal(oldPlain, PlayerPrefs.GetString(ShopData.UnreadablePlainKey));
            Assert.Equal(oldProtected, PlayerPrefs.GetString(ShopData.UnreadableProtectedKey));
            // Loading copies the unread text aside but does not replace it; that waits for the
            // next change.
            Assert.Equal(oldPlain, PlayerPrefs.GetString(ShopData.RecordKey));
        }
        // The next change writes both copies from what was taken.
        ShopData.GiveGems(1);
        // Where nothing could be read, this gives a record of 1 gem and defaults.
        Assert.Equal("{\"gems\":" + (gems + 1) + ",\"pays\":0,\"hasDisabledAds\":false,\"inventory\":{}}", ProtectedPlayerPrefs.GetString(ShopData.RecordKey));
        Assert.Equal(PlayerPrefs.GetString(ShopData.RecordKey), ProtectedPlayerPrefs.GetString(ShopData.RecordKey));
    }

    /// <summary>
    /// Each field differs from its default, so a field that falls back, or is lost along with
    /// another one, shows up.
    /// </summary>
    private const string SoundShopRecord = "{\"gems\":70,\"pays\":2,\"hasDisabledAds\":true,\"inventory\":{\"MINER_GOLD_RUSH\":3,\"THE_ELITE\":1}}";

    /// <summary>Each field the table checks, as the statics hold it after a load.</summary>
    private static Dictionary<string, double> ShopAsRead() => new()
    {
        ["gems"] = ShopData.gems,
        ["pays"] = ShopData.havepaynum,
        ["hasDisabledAds"] = ShopData.hasDisabledAds ? 1 : 0,
        ["inventory.MINER_GOLD_RUSH"] = ShopData.GetNumberOfItemInInventory(ShopData.Item.MINER_GOLD_RUSH),
        ["inventory.THE_ELITE"] = ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE),
    };

    /// <summary>
    /// 3e9 is a plain number but more than an int can hold (2,147,483,647), so it falls back like a
    /// negative one. A value of the wrong JSON type, such as the text "6", true for a count or 1
    /// for a flag, also has the record kept aside.
    /// </summary>
    [Theory]
    // field, the value stored, the value read (the field's default when outside its range), kept aside
    [InlineData("gems", "-500", 0, false)]
    [InlineData("gems", "1e400", 0, false)]
    [InlineData("gems", "3e9", 0, false)]
    [InlineData("gems", "6.0", 6, false)]
    [InlineData("gems", "\"6\"", 0, true)]
    [InlineData("pays", "-1", 0, false)]
    [InlineData("inventory.MINER_GOLD_RUSH", "-3", 0, false)]
    [InlineData("inventory.MINER_GOLD_RUSH", "2e0", 2, false)]
    [InlineData("inventory.MINER_GOLD_RUSH", "true", 0, true)]
    [InlineData("hasDisabledAds", "1", 0, true)]
    public void A_stored_value_outside_its_range_reads_as_the_default_and_the_rest_of_the_shop_record_stands(string field, string stored, double read, bool keptAside) =>
        RecordChecks.AssertReadsWithOneFieldOtherwise(ShopData.RecordKey, SoundShopRecord, field, stored, read, keptAside, ShopData.Load, ShopAsRead);

    [Fact]
    public void Grants_before_a_load_save_nothing_and_zero_gems_do_nothing_at_all()
    {
        BattleFixture.CreateHost();
        // Held in memory but not saved. The later load finds no record and leaves these 5 gems
        // standing, which the sum further down depends on.
        ShopData.GiveGems(5);
        Assert.False(PlayerPrefs.HasKey(ShopData.RecordKey));

        ShopData.Load();
        var saved = PlayerPrefs.GetString(ShopData.RecordKey);
        ShopData.gemsToDisplay = 0f;
        ShopData.GiveGems(0);
        Assert.Equal((saved, 0f), (PlayerPrefs.GetString(ShopData.RecordKey), ShopData.gemsToDisplay));

        ShopData.GiveGems(-8);
        // GiveGems does not stop at zero: 5 - 8 = -3. The displayed count had been set to 0 and so
        // stands at -8.
        Assert.Equal((-3, -8f), (ShopData.gems.Value, ShopData.gemsToDisplay));
        ShopData.SpendGems(50);
        // SpendGems does stop at zero, for the displayed count as well.
        Assert.Equal((0, 0f), (ShopData.gems.Value, ShopData.gemsToDisplay));
    }

    /// <summary>
    /// The normal rows fit 2 + 8r: 0 gives 2, 0.875 gives 9 and 1 gives 10. The endless slot pays
    /// less, 1 at the bottom and 4 at 0.99.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 10)]
    [InlineData(0.875f, false, 9)]
    [InlineData(0.99f, true, 4)]
    [InlineData(0f, false, 2)]
    [InlineData(0f, true, 1)]
    public void A_won_battle_draws_its_gems_and_saves_them(float r, bool endless, int expected)
    {
        BattleFixture.CreateHost();
        if (endless)
        {
            CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
        }
        Random.SetNextValues(r);

        Assert.Equal(expected, ShopData.GenerateGems(0, 0));
        Assert.Equal(expected, ShopData.gems.Value);
        Assert.Equal(expected, ShopRecordGems());
    }

    /// <summary>
    /// Gives -1 when no record can be read, so a missing record is not mistaken for one with 0
    /// gems.
    /// </summary>
    private static int ShopRecordGems() => ShopData.TryReadStored(out var gems, out _) ? gems : -1;

    /// <summary>
    /// 60 gems are just enough and 59 leave everything as it was. A free item needs no gems and
    /// takes none.
    /// </summary>
    [Theory]
    // item cost 60 (THE_ELITE): gems before, free, gems after, count after
    [InlineData(60, false, 0, 1)]
    [InlineData(59, false, 59, 0)]
    [InlineData(0, true, 0, 1)]
    public void Buying_an_item_takes_its_cost_unless_free(int before, bool free, int after, int count)
    {
        BattleFixture.CreateHost();
        ShopData.Load();
        ShopData.gems = before;
        // Set along with the gems because a purchase lowers both, and the displayed count is
        // compared at the end.
        ShopData.gemsToDisplay = before;
        ShopData.BuyItem(ShopData.Item.THE_ELITE, free);
        Assert.Equal((after, count), (ShopData.gems.Value, ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE)));
        Assert.Equal(after, ShopData.gemsToDisplay);
    }

    [Fact]
    public void The_count_an_item_card_asks_every_frame_allocates_nothing()
    {
        BattleFixture.CreateHost();
        ShopData.Load();
        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 3, false);
        // Asked once before measuring, so that anything allocated only on a first call is not
        // counted.
        ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0;
        for (var i = 0; i < 100; i++)
        {
            sum += ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX);
            // An item that is not in the inventory must not allocate either. It adds 0, so the sum
            // is 100 times 3.
            sum += ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, sum);
    }

    /// <summary>
    /// The upper end of each band belongs to it: up to 30 gems cost 1 card, 90 cost 2, 180 cost 3,
    /// 300 cost 4, 600 cost 6 and anything above costs 8. A negative cost falls into the first
    /// band.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(90, 2)]
    [InlineData(91, 3)]
    [InlineData(180, 3)]
    [InlineData(181, 4)]
    [InlineData(300, 4)]
    [InlineData(301, 6)]
    [InlineData(600, 6)]
    [InlineData(601, 8)]
    public void Skill_card_prices_follow_the_gem_cost(int cost, int cards) => Assert.Equal(cards, ShopData.GetExchangeCardnum(cost));

    [Fact]
    public void Buying_with_skill_cards_writes_the_cards_and_the_item_in_one_flush()
    {
        var files = new CountingPreferenceFiles();
        var data = BattleFixture.NewDataDirectory();
        Debug.Clear();
        _ = new EngineHost(BattleFixture.Options(dataDirectory: data, preferenceFiles: files));
        ShopData.Load();
        CampaignData.LoadgData();
        // Exactly the price of one item, so the second purchase below is refused and must not
        // write anything.
        CampaignData.SkillCard = 2;
        var writes = files.Writes;

        ShopData.BuyItemByCard(ShopData.Item.THE_ELITE); // 60 gems: 2 cards
        Assert.Equal(writes + 1, files.Writes);
        ShopData.BuyItemByCard(ShopData.Item.THE_ELITE);
        Assert.Equal(writes + 1, files.Writes);

        BattleFixture.CreateHost(dataDirectory: data);
        ShopData.Load();
        CampaignData.LoadgData();
        // Read by a new host, so the spent cards and the item were both in that single flush.
        Assert.Equal((0, 1), (CampaignData.SkillCard.Value, ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE)));
    }

    /// <summary>
    /// An item without an entry reports nothing, while one whose count is 0 reports the spend and
    /// then fails. The events alone therefore do not prove that an item was used.
    /// </summary>
    [Theory]
    // count placed (-1 none), result, events reported
    [InlineData(-1, false, "")]
    [InlineData(0, false, "Gems Spent,Summon The Elite")]
    [InlineData(2, true, "Gems Spent,Summon The Elite")]
    public void Consuming_reports_the_spend_before_it_tests_the_count(int placed, bool taken, string events)
    {
        BattleFixture.CreateHost();
        var analytics = new RecordingAnalytics();
        KelvaroAnalytics.Service = analytics;
        if (placed >= 0)
        {
            ShopData.GiveItem(ShopData.Item.THE_ELITE, placed);
        }
        Assert.Equal(taken, ShopData.ConsumeItem(ShopData.Item.THE_ELITE));
        Assert.Equal(events, string.Join(",", analytics.Events));
        // Math.Max turns the -1 that stands for no entry into a count of 0; with 2 placed, one is
        // taken and 1 is left.
        Assert.Equal(Math.Max(0, placed - (taken ? 1 : 0)), ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE));
    }

    /// <summary>
    /// The weights 1, 0 and 3 add up to 4. At 0.25 the draw is 1, already past the first offer, and
    /// the second has no width, so the third is taken. The top end, 1, must still give the last
    /// offer and not run off the list.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 2)]
    [InlineData(0.75f, 2)]
    [InlineData(1f, 2)]
    public void An_offer_is_picked_by_weight(float r, int expected)
    {
        BattleFixture.CreateHost();
        ShopData.Load();
        // Replaces the offers of the loaded catalogue, so Load has to come first.
        ShopData.data!.gemOffers = new[]
        {
            new ShopData.Offer { num = 10, chanceMultiplier = 1 },
            new ShopData.Offer { num = 20, chanceMultiplier = 0 },
            new ShopData.Offer { num = 30, chanceMultiplier = 3 },
        };
        Random.SetNextValues(r);
        ShopData.data.itemOffers = Array.Empty<ShopData.ItemOffer>();
        Assert.Same(ShopData.data.gemOffers[expected], ShopData.GetOffer(ShopData.OfferType.GEMS));
        // A kind with no offers gives null.
        Assert.Null(ShopData.GetOffer(ShopData.OfferType.ITEMS));
    }

    [Fact]
    public void The_catalogue_has_an_entry_for_every_item()
    {
        BattleFixture.CreateHost();
        // Goes through the enum itself, so an item added there without catalogue data fails here.
        Assert.All(Enum.GetValues<ShopData.Item>(), item => Assert.NotNull(ShopData.GetItemData(item)));
    }
}
