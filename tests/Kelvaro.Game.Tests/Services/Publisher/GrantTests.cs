/*
 * Checks what a purchase or a sign-in reward adds to the wallet, how the daily claims are counted,
 * and how the result is saved. Grants go in mainly through QvCallback.PurchaseSucc, by sku, and
 * QvCallback.PurchaseCardSucc, by paycode and amount; the tests then read the static stores
 * CampaignData, ShopData and SkinData. Most tests begin with Start and move the clock it returns
 * to step the days. Tests about stored records create a second host on the same folder, since that
 * shows what reached the disk rather than what is in memory.
 */
namespace Kelvaro.Tests.Services.Publisher;

/// <summary>
/// What products, packs and paycodes give, on a fresh installation (the fixture's clock shows day 73;
/// days are stepped by moving it).
/// </summary>
public class GrantTests
{
    /// <summary>
    /// The host comes first because the stores and the clock are read from it. The cast relies on
    /// the fixture installing a FixedClock, which the tests move by hand.
    /// </summary>
    private static FixedClock Start()
    {
        BattleFixture.CreateHost();
        CampaignData.LoadgData();
        ShopData.Load();
        return (FixedClock)Clock.Current;
    }

    /// <summary>
    /// The fields stand in the order of the columns in the theories below, so a row can be compared
    /// as one tuple and a card added to the wrong counter fails too.
    /// </summary>
    private static (int Gems, int Boxes, int Double, int Skill, int Lottery, int Tourna, int Hero, int Talent) Wallet() =>
        (ShopData.gems, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX), CampaignData.DoubleCard, CampaignData.SkillCard,
            CampaignData.LotteryCard, CampaignData.TournaCard, CampaignData.HeroCard, CampaignData.TalentCard);

    /// <summary>
    /// An unknown sku, "99" or an empty one, grants no goods but still takes the bill type from 0
    /// to 1.
    /// </summary>
    [Theory]
    // sku -> gems, loot boxes, double, skill, lottery, tournament, hero, talent cards; bill type after (from 0)
    [InlineData("0", 200, 0, 0, 0, 0, 0, 0, 0, 1)]
    [InlineData("2", 0, 3, 0, 0, 0, 0, 0, 0, 1)]
    [InlineData("5", 0, 15, 0, 0, 0, 0, 0, 0, 2)]
    [InlineData("7", 45000, 50, 0, 0, 0, 0, 0, 0, 3)]
    [InlineData("21", 100, 0, 2, 2, 2, 0, 2, 0, 1)]
    [InlineData("27", 6000, 0, 60, 60, 60, 0, 60, 0, 3)]
    [InlineData("28", 10000, 0, 0, 60, 60, 0, 60, 0, 3)]
    [InlineData("29", 300, 0, 8, 8, 8, 0, 8, 0, 2)]
    [InlineData("34", 0, 0, 0, 0, 0, 5, 0, 0, 1)]
    [InlineData("36", 0, 0, 0, 0, 0, 0, 0, 5, 1)]
    [InlineData("99", 0, 0, 0, 0, 0, 0, 0, 0, 1)]
    [InlineData("", 0, 0, 0, 0, 0, 0, 0, 0, 1)]
    public void A_product_grants_its_contents_once_sets_the_bill_type_and_reaches_the_saved_wallet(
        string sku, int gems, int boxes, int doubleCards, int skill, int lottery, int tourna, int hero, int talent, int billtype)
    {
        Start();

        QvCallback.PurchaseSucc(sku);

        Assert.Equal((gems, boxes, doubleCards, skill, lottery, tourna, hero, talent), Wallet());
        Assert.Equal(billtype, CampaignData.billtype.Value);
        // Of these products only pack 28 also brings the miner's sign-in skin.
        Assert.Equal(sku == "28", SkinData.IsPurchased(Unit.Type.MINER, QvCallback.SIGN_IN_SKIN));
        Assert.Contains("\"billtype\":" + billtype, PlayerPrefs.GetString(CampaignData.globalkey));
        // The list must match as a whole, so a product pushes its state once and not once for each
        // thing it gives.
        Assert.Equal(new[] { "SetUserQvState(" + billtype + ", -1, -1, -1, true)" },
            QvCallback.CallsOf("SetUserQvState").ConvertAll(call => call.ToString()));
    }

    [Fact]
    public void A_product_sets_its_own_bill_type_even_below_the_one_before_and_only_a_change_is_pushed()
    {
        Start();
        CampaignData.billtype = 3;

        // Sku 25 leaves the 3 in place and pushes nothing. Sku 24 lowers it to 2, the one change.
        // Sku 0 takes a fresh wallet from 0 to 1, as above, but leaves a 2 alone.
        QvCallback.PurchaseSucc("25");
        Assert.Equal(3, CampaignData.billtype.Value);
        QvCallback.PurchaseSucc("24");
        Assert.Equal(2, CampaignData.billtype.Value);
        QvCallback.PurchaseSucc("0");
        Assert.Equal(2, CampaignData.billtype.Value);

        Assert.Equal(new[] { "SetUserQvState(2, -1, -1, -1, true)" }, QvCallback.CallsOf("SetUserQvState").ConvertAll(call => call.ToString()));
    }

    [Fact]
    public void A_three_day_pack_is_claimed_once_a_day_until_its_days_are_used_and_a_new_purchase_starts_again()
    {
        var clock = Start();
        // State 0 means the pack is on sale, 1 that today's claim is due, and 2 that today's claim
        // is taken.
        var states = new List<int> { QvCallback.GetOffPaycodeState("23") };

        QvCallback.PurchaseSucc("23");
        states.Add(QvCallback.GetOffPaycodeState("23"));
        for (var day = 1; day <= 3; day++)
        {
            clock.Advance(TimeSpan.FromDays(1));
            states.Add(QvCallback.GetOffPaycodeState("23"));
            // The guard matters because the same call both claims and buys: on day 3 the state is
            // 0, and calling PurchaseSucc then would start a new pack.
            if (states[^1] == 1)
            {
                QvCallback.PurchaseSucc("23");
                states.Add(QvCallback.GetOffPaycodeState("23"));
            }
        }

        // Bought, two daily claims, then on sale again.
        Assert.Equal(new[] { 0, 2, 1, 2, 1, 0, 0 }, states);
        // Three grants, the purchase and two claims, of 1000 gems and 10 skill cards each.
        Assert.Equal((3000, 30, 3), (ShopData.gems.Value, CampaignData.SkillCard.Value, CampaignData.off3num.Value));
        // Buying again sets the count back to 1 instead of raising it to 4, and the purchase is
        // itself the first day's claim, hence state 2.
        QvCallback.PurchaseSucc("23");
        Assert.Equal((1, 2), (CampaignData.off3num.Value, QvCallback.GetOffPaycodeState("23")));
        clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, QvCallback.GetOffPaycodeState("23"));
    }

    [Fact]
    public void The_unlimited_pack_offers_a_claim_every_day_for_good()
    {
        var clock = Start();
        QvCallback.PurchaseSucc("28");

        for (var day = 1; day <= 40; day++)
        {
            clock.Advance(TimeSpan.FromDays(1));
            Assert.Equal(1, QvCallback.GetOffPaycodeState("28"));
            QvCallback.PurchaseSucc("28");
            Assert.Equal(2, QvCallback.GetOffPaycodeState("28"));
        }

        // The purchase counts as the first day, so 40 later claims make 41.
        Assert.Equal(41, CampaignData.offforevernum.Value);
        Assert.Equal(41 * 10000, ShopData.gems.Value);
    }

    /// <summary>
    /// Stamp 364 seen on day 2 is 362 days ahead and reads as last year's, so a claim is due, while
    /// 73 seen on day 70 is only 3 ahead and reads as claimed. A stamp of 9999 must not lock the
    /// pack. With a count of 3 all days are used, and with 0 none was bought; both read as on sale.
    /// </summary>
    [Theory]
    // pack stamp, count, today -> state: the clock set back a few days reads as claimed; the year's turn does not
    [InlineData(73, 1, 70, 2)]
    [InlineData(364, 1, 2, 1)]
    [InlineData(9999, 1, 73, 1)]
    [InlineData(72, 3, 73, 0)]
    [InlineData(-5, 0, 73, 0)]
    public void A_pack_stamp_after_today_waits_for_the_date_unless_the_year_has_turned(int stamp, int count, int today, int state)
    {
        var clock = Start();
        // The stamp and count are set directly, without a purchase, so no goods or bill type come
        // into it.
        CampaignData.off3day = stamp;
        CampaignData.off3num = count;
        // Day numbers start at 1 on 1 January, hence the minus one: day 70 becomes 11 March.
        clock.LocalNow = new DateTime(2027, 1, 1).AddDays(today - 1);

        Assert.Equal(state, QvCallback.GetOffPaycodeState("23"));
    }

    /// <summary>
    /// In these rows the numbers from 10 to 18 claim a calendar day and 0, 1, 4, 9 and 20 do not.
    /// The letter may be f or z, in either case. Code f18 grants no goods yet still uses the day,
    /// and a negative amount takes nothing away.
    /// </summary>
    [Theory]
    // paycode, amount -> gems, double, skill, lottery, tournament, hero, talent cards, sign-in days claimed after
    [InlineData("f10", 100, 100, 0, 0, 0, 0, 0, 0, 1)]
    [InlineData("F10", 100, 100, 0, 0, 0, 0, 0, 0, 1)]
    [InlineData("z20", 10, 10, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("z10", 50, 50, 0, 0, 0, 0, 0, 0, 1)]
    [InlineData("f1", 1, 0, 1, 0, 0, 0, 0, 0, 0)]
    [InlineData("z12", 4, 0, 0, 4, 0, 0, 0, 0, 1)]
    [InlineData("f13", 5, 0, 0, 0, 5, 0, 0, 0, 1)]
    [InlineData("f4", 2, 0, 0, 0, 0, 2, 0, 0, 0)]
    [InlineData("f15", 3, 0, 0, 0, 0, 0, 3, 0, 1)]
    [InlineData("z16", 2, 0, 0, 0, 0, 0, 0, 2, 1)]
    [InlineData("f18", 9, 0, 0, 0, 0, 0, 0, 0, 1)]
    [InlineData("z9", 9, 0, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("f1", -3, 0, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("f0", int.MaxValue, int.MaxValue, 0, 0, 0, 0, 0, 0, 0)]
    public void A_paycode_grants_its_amount_and_a_sign_in_paycode_advances_the_calendar(
        string paycode, int amount, int gems, int doubleCards, int skill, int lottery, int tourna, int hero, int talent, int claimed)
    {
        Start();

        QvCallback.PurchaseCardSucc(paycode, amount);

        // The fixed 0 is the loot boxes, which no paycode in the table gives.
        Assert.Equal((gems, 0, doubleCards, skill, lottery, tourna, hero, talent), Wallet());
        Assert.Equal(claimed, QvCallback.GetLoginBonusDayidx());
        // Only the f0 row gets here; with plain int arithmetic, adding 5 would give -2147483644.
        if (gems == int.MaxValue)
        {
            // The balance stops at the largest int instead of wrapping round to a negative one.
            QvCallback.PurchaseCardSucc(paycode, 5);
            Assert.Equal(int.MaxValue, ShopData.gems.Value);
        }
    }

    [Fact]
    public void The_skin_day_gives_the_miner_its_ice_skin_once()
    {
        Start();

        // The skin is given on two different days, since a second claim on the same day would be
        // refused before it reached the skin record. The name must be stored once, while both days
        // count in the calendar.
        QvCallback.PurchaseCardSucc("f17", 1);
        ((FixedClock)Clock.Current).Advance(TimeSpan.FromDays(1));
        QvCallback.PurchaseCardSucc("f17", 1);

        Assert.True(SkinData.IsPurchased(Unit.Type.MINER, QvCallback.SIGN_IN_SKIN));
        Assert.Equal(1, CountOf(PlayerPrefs.GetString(SkinData.RecordKey), QvCallback.SIGN_IN_SKIN));
        Assert.Equal(2, QvCallback.GetLoginBonusDayidx());
    }

    [Fact]
    public void A_second_sign_in_reward_on_the_same_day_grants_nothing_and_a_clock_set_back_opens_no_day()
    {
        var clock = Start();

        QvCallback.PurchaseCardSucc("f10", 100);
        QvCallback.PurchaseCardSucc("f15", 3);
        // The f15 reward came second on that day, so its 3 hero cards are missing and the calendar
        // stays at 1.
        Assert.Equal((100, 0, 1), (ShopData.gems.Value, CampaignData.HeroCard.Value, QvCallback.GetLoginBonusDayidx()));

        // Two days on, two claims go through on one day, the missed day and the current one, and
        // take the calendar from 1 to 3.
        clock.Advance(TimeSpan.FromDays(2));
        QvCallback.PurchaseCardSucc("f15", 3);
        QvCallback.PurchaseCardSucc("f12", 4);
        Assert.Equal(3, QvCallback.GetLoginBonusDayidx());

        // Back to the first day: the wrap would read almost a year gone and open the four days left.
        clock.Advance(TimeSpan.FromDays(-2));
        Assert.Equal(2, QvCallback.GetCurdayLoginBonusState());
        QvCallback.PurchaseCardSucc("f11", 5);
        Assert.Equal((0, 3), (CampaignData.DoubleCard.Value, QvCallback.GetLoginBonusDayidx()));
    }

    [Fact]
    public void A_grant_before_the_wallet_is_read_adds_to_the_stored_wallet_instead_of_saving_defaults_over_it()
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        CampaignData.LoadgData();
        CampaignData.SkillCard = 7;
        CampaignData.SavegData();
        // Writes the preferences out, so the next host on this folder finds the 7 skill cards.
        PlayerPrefs.Save();

        BattleFixture.CreateHost(dataDirectory: data);
        // The shop is read but the wallet is left unread on purpose. Sku 32 gives 5 skill cards,
        // so 12 shows that the stored 7 was read before the grant; a wallet of defaults would have
        // been saved with 5.
        ShopData.Load();
        QvCallback.PurchaseSucc("32");

        Assert.Equal(12, CampaignData.SkillCard.Value);
        Assert.Contains("\"skillcard\":12", PlayerPrefs.GetString(CampaignData.globalkey));
    }

    [Theory]
    // a stored wallet with stamps no clock gives: first login, last claim, the day pack's stamp and count
    [InlineData(5000, -40, 99999, -7)]
    [InlineData(-3, 9999, 400, 1000)]
    [InlineData(366, 366, 0, 0)]
    [InlineData(200, 195, 72, 2)]
    public void A_wallet_with_stamps_out_of_range_grants_at_most_a_week_of_sign_in_days_and_one_pack_claim_a_day(int login, int bonus, int packDay, int packCount)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        // Writes the record as raw text, because stamps like these do not come from claims made on
        // a real clock.
        PlayerPrefs.SetString(CampaignData.globalkey, "{\"logindays\":" + login + ",\"bonusdays\":" + bonus + ",\"day3\":" + packDay + ",\"day3num\":" + packCount + "}");
        PlayerPrefs.Save();
        BattleFixture.CreateHost(dataDirectory: data);
        var clock = (FixedClock)Clock.Current;
        CampaignData.LoadgData();
        ShopData.Load();

        var packClaims = 0;
        for (var day = 0; day < 20; day++)
        {
            // Ten presses a day for 20 days make 200 attempts, so a limit that fails on one day or
            // over many shows up as too many cards.
            for (var press = 0; press < 10; press++)
            {
                // Talent cards: the only sign-in reward the pack does not give too.
                QvCallback.PurchaseCardSucc("f16", 1);
                // Claims only when one is due. A call in state 0 would buy a new pack, and the
                // bound on claims would then mean nothing.
                if (QvCallback.GetOffPaycodeState("23") == 1)
                {
                    QvCallback.PurchaseSucc("23");
                    packClaims++;
                }
            }
            clock.Advance(TimeSpan.FromDays(1));
        }

        // Each press that is granted gives 1 card, so the card count is the number of sign-in days
        // paid, at most seven.
        Assert.InRange(CampaignData.TalentCard.Value, 0, 7);
        Assert.InRange(packClaims, 0, 3);
    }

    [Theory]
    // a grant that changes more than one record (wallet, shop, skins), the write failed or let through
    [InlineData("sku 7: gems, loot boxes and bill type", false)]
    [InlineData("sku 7: gems, loot boxes and bill type", true)]
    [InlineData("pack 28: gems, cards, every skin, its day and bill type", false)]
    [InlineData("pack 28: gems, cards, every skin, its day and bill type", true)]
    [InlineData("sign-in skin day: the skin and the day", false)]
    [InlineData("sign-in skin day: the skin and the day", true)]
    [InlineData("sign-in gem day: gems and the day", false)]
    [InlineData("sign-in gem day: gems and the day", true)]
    [InlineData("video stage: gems and the stage", false)]
    [InlineData("video stage: gems and the stage", true)]
    [InlineData("video watched: gems and the video count", false)]
    [InlineData("video watched: gems and the video count", true)]
    public void A_grant_reaches_the_disk_in_one_write_so_a_crash_keeps_every_record_or_none_of_its_changes(string grant, bool written)
    {
        var seed = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: seed);
        CampaignData.LoadgData();
        CampaignData.videonum = 2;
        CampaignData.SavegData();
        ShopData.Load();
        SkinData.Load();
        SkinData.Save();
        // All three records are saved before this snapshot, so the next host must read back
        // exactly this text.
        var before = Records();

        // A 0 makes the first write fail; null lets the writes through.
        var files = new CrashingPreferenceFiles(written ? null : 0);
        var host = new EngineHost(BattleFixture.Options(dataDirectory: seed, preferenceFiles: files));
        Assert.Equal(before, Records());
        // The words before the colon choose the grant; the rest of the text only describes the
        // row.
        switch (grant[..grant.IndexOf(':', StringComparison.Ordinal)])
        {
            case "sku 7":
                QvCallback.PurchaseSucc("7");
                break;
            case "pack 28":
                QvCallback.PurchaseSucc("28");
                break;
            case "sign-in skin day":
                QvCallback.PurchaseCardSucc("f17", 1);
                break;
            case "sign-in gem day":
                QvCallback.PurchaseCardSucc("f10", 100);
                break;
            case "video stage":
                loginbonus.AddedVideo(0);
                break;
            default:
                // The steps depend on their order: group 7 is set up for the coming request,
                // ShowAdv makes the request, GroupResult reports group 7, and a frame runs before
                // the records are read.
                QvScript.ShowAdvOpens(12, 7);
                QvCallback.ShowAdv(12, 2, 1, 5, "f0|30|1|看视频|0", 0, -1, -1);
                QvScript.GroupResult(7, 1, "f0");
                host.RunFrames(1);
                break;
        }
        var after = Records();
        // The records in memory change even when the write fails, so a grant that did nothing
        // cannot pass as a crash that kept everything out.
        Assert.NotEqual(before, after);
        // One write must carry all records. Saving the wallet and the shop separately would count
        // 2 here, and a crash between them could keep the gems without the bill type.
        Assert.Equal((written ? 1 : 0, !written), (files.Writes, files.Crashed));

        // A new host with the ordinary files reads the folder as the next start would: the full
        // grant, or the snapshot from before it.
        BattleFixture.CreateHost(dataDirectory: seed);
        Assert.Equal(written ? after : before, Records());
    }

    /// <summary>The wallet, shop and skin records as their stores hold them, read first when not yet.</summary>
    private static string Records()
    {
        CampaignData.LoadgData();
        ShopData.Load();
        SkinData.Load();
        // The text comes from the stores in memory, so it shows what is on disk only when a new
        // host has just been created.
        return CampaignData.WalletText() + "\n" + ShopData.RecordText() + "\n" + SkinData.RecordText();
    }

    /// <summary>
    /// Counts matches that do not overlap, moving on by the word's length each time: "aa" is found
    /// twice in "aaaa". The word needs at least one character, or the search would not move on.
    /// </summary>
    private static int CountOf(string text, string word)
    {
        var count = 0;
        for (var at = text.IndexOf(word, StringComparison.Ordinal); at >= 0; at = text.IndexOf(word, at + word.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }
}
