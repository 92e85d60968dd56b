/*
 * Drives the static QvCallback bridge from both sides: the game's calls go in, and texts shaped
 * like the SDK's answers come back. BattleFixture.CreateHost has to come first, because it clears
 * the bridge, the SDK and the call log that would otherwise leak between tests; QvScript then
 * scripts the SDK's answers. Results sent through QvScript or ScriptedSdk wait until
 * host.RunFrames, whereas tests that need a callback's return value call the receiver component
 * directly. Outcomes are read from QvdataMap, CampaignData, the saved "gdata" text, the bridge's
 * own Calls and the SDK's Received list.
 */
namespace Kelvaro.Tests.Services.Publisher;

/// <summary>
/// The publisher bridge: neutral without an SDK; with a scripted one, groups open, the SDK's callbacks
/// arrive at the start of the next frame, results are recorded and rewards granted once.
/// </summary>
public class QvCallbackTests
{
    [Fact]
    public void Without_an_sdk_the_bridge_answers_neutrally_stores_nothing_and_keeps_every_call_with_its_arguments()
    {
        var host = BattleFixture.CreateHost();

        Assert.Equal(-1, QvCallback.ShowAdv(71, 2, 1, 5, "f1|1|1|tip|0", 0, -1, -1));
        Assert.False(QvCallback.QvgroupHaveOver(3));
        Assert.Equal(-1, QvCallback.QvOverType(3));
        Assert.Equal(0, QvCallback.GetQvSupporttype());
        Assert.False(QvCallback.CanShowQv());
        Assert.Equal(-1, QvCallback.RepairPurchase());
        QvCallback.GetUserQvState();
        QvCallback.CloseBanner(-1);
        RecordData.Record("login_main");
        host.RunFrames(2);

        Assert.Empty(QvCallback.QvdataMap);
        Assert.Equal(-1, CampaignData.QvFreetype);
        Assert.False(GameObject.Find(QvCallback.RECEIVER_NAME));
        // RecordData.Record writes to the same log as the bridge, so the whole sequence is
        // compared in call order, with text arguments quoted.
        Assert.Equal(
            new[] { "ShowAdv(71, 2, 1, 5, \"f1|1|1|tip|0\", 0, -1, -1)", "QvgroupHaveOver(3)", "QvOverType(3)", "GetQvSupporttype()", "CanShowQv()", "RepairPurchase()", "GetUserQvState()", "CloseBanner(-1)", "Record(\"login_main\")" },
            QvCallback.Calls.ConvertAll(call => call.ToString()));
    }

    /// <summary>
    /// Entries are split at # and their fields at |, the first two being paycode and amount. An
    /// entry is dropped when its paycode is empty or its amount is missing or not a number, so of
    /// "|4|1|a|0#f3#f4|many|1|b|0#f5|2" only f5 survives. Blanks around a number are accepted, and
    /// two fields are enough, as "z10|50" shows.
    /// </summary>
    [Theory]
    // offer text -> the group's paycode table
    [InlineData("-1|0|1|难度越大,奖励越多|0", "{}")]
    [InlineData("f1| 1|1|赢取, 不限次数 |0", "{\"f1\":1}")]
    [InlineData("21|1|1|免广告+100钻 只要3元|0", "{\"21\":1}")]
    [InlineData("f2|3|1|a|0#f2|9|1|b|0#z10|50", "{\"f2\":3,\"f2\":9,\"z10\":50}")]
    [InlineData("|4|1|a|0#f3#f4|many|1|b|0#f5|2", "{\"f5\":2}")]
    [InlineData("", "{}")]
    public void An_opened_group_keeps_the_rewarding_entries_of_its_offer_the_first_of_a_repeated_paycode_counting(string offer, string table)
    {
        BattleFixture.CreateHost();
        QvScript.ShowAdvOpens(61, 9);

        Assert.Equal(9, QvCallback.ShowAdv(61, 1, 1, 5, offer, 0, -1, -1));

        Assert.Equal(table, QvCallback.QvdataMap[9].ToString());
        Assert.Equal(0, QvCallback.QvOverType(9));
        // The table keeps both f2 entries, but a lookup stops at the first, giving 3 and not 9.
        // Rows without f2 give 0.
        Assert.Equal(offer.StartsWith("f2", StringComparison.Ordinal) ? 3 : 0, QvCallback.GetAmount(9, "f2"));
        Assert.Equal(new[] { "ShowAdv(61, 1, 1, 5, \"" + offer + "\", 0, -1, -1)" }, QvScript.Sdk.Received.ConvertAll(call => call.ToString()));
    }

    [Fact]
    public void A_video_result_grants_its_offer_once_counts_the_video_and_keeps_reporting_the_first_result()
    {
        var host = BattleFixture.CreateHost();
        CampaignData.LoadgData();
        QvScript.ShowAdvOpens(12, 77);
        QvCallback.ShowAdv(12, 2, 1, 5, "f1|1|1|看视频,1张翻倍卡|0", 0, -1, -1);

        QvScript.GroupResult(77, 1, "f1");
        // The result is only queued here. The group still reads as unfinished until the next frame
        // delivers it.
        Assert.Equal(0, QvCallback.QvOverType(77));
        host.RunFrames(1);

        Assert.Equal((1, 1, 1), (CampaignData.DoubleCard.Value, CampaignData.videonum.Value, QvCallback.QvOverType(77)));
        Assert.Equal("f1", QvCallback.GetPaycode(77));
        Assert.Contains("\"doublecard\":1", PlayerPrefs.GetString("gdata"));

        // The SDK delivers the same group's success again, then a failure: nothing more is granted.
        QvScript.GroupResult(77, 1, "f1");
        // A different paycode and a failing result make it visible if a later callback were to
        // overwrite the first one.
        QvScript.GroupResult(77, -2, "f2");
        host.RunFrames(1);

        Assert.Equal((1, 1, 1, "f1"), (CampaignData.DoubleCard.Value, CampaignData.videonum.Value, QvCallback.QvOverType(77), QvCallback.GetPaycode(77)));
        // Results are appended to the table and never replace earlier keys, which is why the
        // offer's f1 is followed by three succ and paycode pairs. Readers take the first match, so
        // this order is what keeps QvOverType at 1 and GetPaycode at "f1".
        Assert.Equal("{\"f1\":1,\"succ\":1,\"paycode\":\"f1\",\"succ\":1,\"paycode\":\"f1\",\"succ\":-2,\"paycode\":\"f2\"}", QvCallback.QvdataMap[77].ToString());
    }

    /// <summary>
    /// The fields are a leading number, the group, the paycode and the result. Recording, counting
    /// and granting are separate steps: a success for f2, which was not offered, is recorded and
    /// counted as a video but grants nothing, while z3 is recorded only. Paycodes match regardless
    /// of case, so F1 takes f1's offer. A known group answers with its own number, and an unknown
    /// group or unreadable text answers -1.
    /// </summary>
    [Theory]
    // callback text for the open group 5 (offering "f1") -> bridge's answer, result recorded, granted, videos
    // counted, the line it logs ("" none)
    [InlineData("0#5##1", 5, 1, false, 0, "")]
    [InlineData("0#5#f1#0", 5, 0, false, 0, "")]
    [InlineData("0#5#f2#1", 5, 1, false, 1, "qvb****DoQvCallBack paycode not offered groupserialid=5 paycode=f2")]
    [InlineData("0#5#z3#1", 5, 1, false, 0, "qvb****DoQvCallBack paycode not offered groupserialid=5 paycode=z3")]
    [InlineData("3#5#f1#1", 5, 1, true, 1, "")]
    [InlineData("0#5#F1#1", 5, 1, true, 1, "")]
    [InlineData("0#6#f1#1", -1, 0, false, 0, "qvb****DoQvCallBack_err_not exist map  groupserialid=6 callbackstr=0#6#f1#1")]
    [InlineData("0#-1#f1#1", -1, 0, false, 0, "")]
    [InlineData("0#5#f1", -1, 0, false, 0, "qvb****DoQvCallBack_err_short 3 fields, 4 wanted callbackstr=0#5#f1")]
    [InlineData("x#5#f1#1", -1, 0, false, 0, "qvb****DoQvCallBack_err_not a callback")]
    [InlineData("0#five#f1#1", -1, 0, false, 0, "qvb****DoQvCallBack_err_not a callback")]
    [InlineData("0#5#f1#yes", -1, 0, false, 0, "qvb****DoQvCallBack_err_not a callback")]
    [InlineData("", -1, 0, false, 0, "qvb****DoQvCallBack_err_short 1 fields, 4 wanted callbackstr=")]
    public void Only_a_success_with_an_offered_paycode_for_an_open_group_grants_and_no_text_breaks_the_bridge(string text, int answer, int recorded, bool granted, int videos, string line)
    {
        BattleFixture.CreateHost();
        CampaignData.LoadgData();
        QvScript.ShowAdvOpens(1, 5);
        // The offer's amount is 2, so a grant must leave two double cards; a grant that ignored
        // the amount would leave one and fail.
        QvCallback.ShowAdv(1, 3, 0, 1, "f1|2|1|tip|0", 0, 2, -1);
        QvCallback.MakeReceiver();
        var receiver = GameObject.Find(QvCallback.RECEIVER_NAME)!.GetComponent<QvCallback>()!;

        Assert.Equal(answer, receiver.DoQvCallBack(text));

        Assert.Equal(recorded, QvCallback.QvOverType(5));
        Assert.Equal(granted ? 2 : 0, CampaignData.DoubleCard.Value);
        Assert.Equal(videos, CampaignData.videonum.Value);
        // Counting by prefix catches a second or unexpected bridge line, which looking for the
        // expected text alone would miss.
        Assert.Equal(line.Length == 0 ? 0 : 1, Debug.Entries.Count(entry => entry.Message.StartsWith("qvb****DoQvCallBack", StringComparison.Ordinal)));
        Assert.True(line.Length == 0 || Debug.Contains(line), line);
    }

    /// <summary>
    /// Only the first two # signs separate fields, and the rest is the offer with its own # signs,
    /// so "99999999#5#f3|4|1|tip|0#z10|50" yields two entries. With no third field the group gets
    /// an empty table and the answer is still 1. Any refusal answers -1 and leaves the old table
    /// with its recorded result intact.
    /// </summary>
    [Theory]
    // text -> answer, the group's table afterwards
    [InlineData("12345#5#f3|4", -1, "{\"f1\":2,\"succ\":1,\"paycode\":\"f1\"}")]
    [InlineData("99999999#5#f3|4|1|tip|0#z10|50", 1, "{\"f3\":4,\"z10\":50}")]
    [InlineData("99999999#5", 1, "{}")]
    [InlineData("99999999", -1, "{\"f1\":2,\"succ\":1,\"paycode\":\"f1\"}")]
    [InlineData("99999999#x#f3|4", -1, "{\"f1\":2,\"succ\":1,\"paycode\":\"f1\"}")]
    [InlineData("99", -1, "{\"f1\":2,\"succ\":1,\"paycode\":\"f1\"}")]
    public void The_sdk_replaces_a_groups_table_only_under_its_own_show_id_and_a_new_table_may_grant_again(string text, int answer, string table)
    {
        var host = BattleFixture.CreateHost();
        CampaignData.LoadgData();
        QvScript.ShowAdvOpens(1, 5);
        QvCallback.ShowAdv(1, 3, 0, 1, "f1|2|1|tip|0", 0, 2, -1);
        QvScript.GroupResult(5, 1, "f1");
        host.RunFrames(1);
        var receiver = GameObject.Find(QvCallback.RECEIVER_NAME)!.GetComponent<QvCallback>()!;

        Assert.Equal(answer, receiver.RegisterSecondAdv(text));

        Assert.Equal(table, QvCallback.QvdataMap[5].ToString());
        Assert.True(Debug.Contains("qvb****RegisterSecondAdv paycodeinfo=" + text));
        if (table.Contains("f3", StringComparison.Ordinal))
        {
            // The replaced table dropped the result: the SDK's next success grants its own offer.
            QvScript.GroupResult(5, 1, "f3");
            host.RunFrames(1);
            Assert.Equal("PurchaseCardSucc(\"f3\", 4)", QvCallback.CallsOf(nameof(QvCallback.PurchaseCardSucc))[^1].ToString());
            // One video was counted for f1 before the replacement and one for f3 after it. A
            // result surviving from the old table would have blocked the second.
            Assert.Equal(2, CampaignData.videonum.Value);
        }
    }

    /// <summary>
    /// The middle field names the product and the last is the count. A count of 0 or -1 reads
    /// correctly, so it grants nothing and logs nothing; a missing or non-numeric count is what
    /// gets logged.
    /// </summary>
    [Theory]
    // purchase text -> product granted, a line logged
    [InlineData("0#7#1", "7", false)]
    [InlineData("123#21#2", "21", false)]
    [InlineData("0#7#0", null, false)]
    [InlineData("0#7#-1", null, false)]
    [InlineData("0#7", null, true)]
    [InlineData("0#7#one", null, true)]
    [InlineData("", null, true)]
    public void A_bought_product_is_granted_when_its_count_is_above_0_and_a_text_that_does_not_read_is_logged(string text, string? sku, bool logged)
    {
        var host = BattleFixture.CreateHost();
        _ = QvScript.Sdk;
        QvCallback.MakeReceiver();

        ScriptedSdk.Send(nameof(QvCallback.SavePurchaseData), text);
        host.RunFrames(1);

        Assert.Equal(sku == null ? Array.Empty<string>() : new[] { sku }, QvCallback.CallsOf(nameof(QvCallback.PurchaseSucc)).ConvertAll(call => call.TextAt(0)));
        // The bill type after a purchase can be above 1, so it is capped to ask only whether it
        // was raised at all.
        Assert.Equal(sku == null ? 0 : 1, Math.Min(1, CampaignData.billtype.Value));
        Assert.Equal(logged, Debug.Entries.Any(entry => entry.Message.StartsWith("qvb****SavePurchaseData", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_purchase_the_game_starts_comes_back_through_the_purchase_callback_on_the_next_frame()
    {
        var host = BattleFixture.CreateHost();
        QvScript.Sdk.PurchasesSucceed = true;

        QvCallback.ShowPurchase(20, "23", -1, "");
        // ShowPurchase must return before anything is granted, so callers cannot rely on the
        // product being there in the same frame.
        Assert.Empty(QvCallback.CallsOf(nameof(QvCallback.PurchaseSucc)));
        host.RunFrames(1);

        Assert.Equal("PurchaseSucc(\"23\")", QvCallback.CallsOf(nameof(QvCallback.PurchaseSucc)).Single().ToString());
    }

    [Fact]
    public void Setting_the_user_state_to_keep_everything_saves_nothing_but_still_tells_the_sdk()
    {
        BattleFixture.CreateHost();
        var sdk = QvScript.Sdk;

        Assert.Equal(0, QvCallback.SetUserQvState(-1, -1, -1, -1, true));
        Assert.False(PlayerPrefs.HasKey("gdata"));

        QvCallback.SetUserQvState(2, -1, 3, 31, false);
        Assert.Contains("\"billtype\":2", PlayerPrefs.GetString("gdata"));
        Assert.Contains("\"consumetype\":31", PlayerPrefs.GetString("gdata"));

        // Passing -1 keeps a value. The second call saved its values but passed false as the last
        // argument, so the SDK has heard only the first call.
        Assert.Equal(new[] { "SetUserQvState(-1, -1, -1, -1)" }, sdk.Received.ConvertAll(call => call.ToString()));
    }

    /// <summary>
    /// Finishing 3 levels gives type 2, 6 gives 3 and 7 gives 4, and the higher of that and the
    /// stored type wins: 6 levels with a stored 4 stay at 4.
    /// </summary>
    [Theory]
    // levels finished in slot 0, stored free type -> free type after the battle check
    [InlineData(2, -1, -1)]
    [InlineData(3, -1, 2)]
    [InlineData(4, 3, 3)]
    [InlineData(6, 1, 3)]
    [InlineData(6, 4, 4)]
    [InlineData(7, 2, 4)]
    public void The_battle_check_raises_the_free_type_by_finished_levels_and_never_lowers_it(int finished, int freetype, int after)
    {
        BattleFixture.CreateHost();
        var sdk = QvScript.Sdk;
        CampaignData.SetSaveSlot(0);
        // The level is the one to play next, so three finished levels are stored as 4.
        CampaignData.level = finished + 1;
        CampaignData.Save();
        CampaignData.QvFreetype = freetype;

        QvCallback.CheckUserForBattle();

        Assert.Equal(after, CampaignData.QvFreetype);
        // The SDK is told only when the type changes, with -1 in the other positions so that they
        // stay as they are.
        Assert.Equal(after == freetype ? Array.Empty<string>() : new[] { $"SetUserQvState(-1, -1, {after}, -1)" }, sdk.Received.ConvertAll(call => call.ToString()));
    }

    /// <summary>
    /// Type 44 needs no battles, free type 1, no successes and video support; dropping support or
    /// changing the free type gives 0. Type 21 comes from heavy ad history instead, 3 successes or
    /// 11 closes, and does not need support. By the second battle neither is reported, even with 3
    /// successes.
    /// </summary>
    [Theory]
    // battles so far, free type, ad successes, ad closes, video support -> consume type reported (0 none)
    [InlineData(0, 1, 0, 0, 1, 44)]
    [InlineData(0, 1, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 1, 0)]
    [InlineData(1, 1, 1, 0, 1, 0)]
    [InlineData(0, 1, 3, 0, 1, 21)]
    [InlineData(1, 0, 0, 11, 0, 21)]
    [InlineData(2, 1, 3, 0, 1, 0)]
    [InlineData(0, 2, 0, 0, 1, 0)]
    public void A_new_player_is_classified_by_ad_history(int battles, int freetype, int successes, int closes, int support, int consume)
    {
        BattleFixture.CreateHost();
        CampaignData.LoadgData();
        QvScript.UserState = $"0#0#{freetype}#0#{successes}#{closes}";
        QvScript.VideoSupportType = support;
        // The bridge learns of video support only by asking, so this call must come before the
        // check or the support value would not count.
        QvCallback.GetQvSupporttype();
        QvCallback.DoGameTimes = battles;

        QvCallback.CheckUserIsMonitor();

        Assert.Equal(consume, CampaignData.ConsumeType);
        Assert.Equal(consume == 44, QvScript.Sdk.Received.Exists(call => call.Method == "OpenNetwork"));
        Assert.Equal(consume == 0 ? 0 : 1, QvScript.Sdk.Received.Count(call => call.ToString() == $"SetUserQvState(-1, -1, -1, {consume})"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Video_can_be_offered_once_the_sdk_reports_support(int supportType, bool canShow)
    {
        BattleFixture.CreateHost();
        QvScript.VideoSupportType = supportType;
        // The SDK already supports video here, yet the answer is false until GetQvSupporttype has
        // fetched and kept the type.
        Assert.False(QvCallback.CanShowQv());

        Assert.Equal(supportType, QvCallback.GetQvSupporttype());
        Assert.Equal(canShow, QvCallback.CanShowQv());
    }

    /// <summary>
    /// Six numbers are required, extra fields are ignored and blanks are tolerated. A -1 leaves the
    /// current value, so the second row keeps bill type 0 and consume type 0. In "1#0#3#21#x#12"
    /// the fields before the x read well but are still not applied.
    /// </summary>
    [Theory]
    [InlineData("1#0#3#21#4#12", 1, 3, 21, 4, 12)]
    [InlineData("-1#-1#2#-1#0#0", 0, 2, 0, 0, 0)]
    [InlineData(" 1#0# 3#21#4#12#9", 1, 3, 21, 4, 12)]
    [InlineData("1#0#3#21#4", 0, -1, 0, 0, 0)]
    [InlineData("1#x#3#21#4#12", 0, -1, 0, 0, 0)]
    [InlineData("1#0#3#21#x#12", 0, -1, 0, 0, 0)]
    [InlineData("", 0, -1, 0, 0, 0)]
    public void The_user_state_text_is_taken_over_whole_or_not_at_all_and_one_that_does_not_read_is_logged(string text, int bill, int free, int consume, int successes, int closes)
    {
        BattleFixture.CreateHost();
        CampaignData.LoadgData();
        QvScript.UserState = text;

        QvCallback.GetUserQvState();

        Assert.Equal((bill, free, consume, successes, closes), (CampaignData.billtype.Value, CampaignData.QvFreetype, CampaignData.ConsumeType, QvCallback.QvSuccTimes, QvCallback.QvCloseTimes));
        // A change reaches the saved wallet; the stored text is what the next run reads. Nothing is pushed back.
        Assert.Contains($"\"qvfreetype\":{free}", PlayerPrefs.GetString("gdata"));
        Assert.DoesNotContain(QvScript.Sdk.Received, call => call.Method == "SetUserQvState");
        // Readable rows here end with free type 2 or 3, so a free type still at -1 marks the rows
        // whose text was refused.
        Assert.Equal(free < 0, Debug.Entries.Any(entry => entry.Message.StartsWith("qvb****GetUserQvState", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_screen_asking_on_every_frame_does_not_grow_the_call_log_for_ever()
    {
        BattleFixture.CreateHost();
        RecordData.Record("first");

        for (var i = 0; i < 3 * QvCallback.KeptCalls; i++)
        {
            QvCallback.CanShowQv();
        }
        QvCallback.CloseBanner(4);

        // The range leaves open how the log is trimmed, one call at a time or down to half at
        // once, as long as the oldest calls go and the newest stays last.
        Assert.InRange(QvCallback.Calls.Count, QvCallback.KeptCalls / 2, QvCallback.KeptCalls);
        Assert.Empty(QvCallback.CallsOf("Record"));
        Assert.Equal("CloseBanner(4)", QvCallback.Calls[^1].ToString());
    }

    [Fact]
    public void A_new_run_starts_without_the_sdk_its_groups_or_its_receiver()
    {
        var host = BattleFixture.CreateHost();
        QvScript.ShowAdvOpens(1, 7);
        QvCallback.ShowAdv(1, 3, 0, 1, "", 0, -1, -1);
        QvScript.GroupOver(7);
        Assert.True(QvCallback.QvgroupHaveOver(7));
        host.RunFrames(1);
        Assert.True(GameObject.Find(QvCallback.RECEIVER_NAME));
        QvCallback.CloseBanner(7);
        // Closing a group reaches the SDK as CloseAdv, and the 3 matches the second argument the
        // group was opened with.
        Assert.Equal("CloseAdv(7, 3)", QvScript.Sdk.Received[^1].ToString());

        BattleFixture.CreateHost();

        Assert.False(SdkManager.Current.IsPresent);
        Assert.Equal(-1, QvCallback.ShowAdv(1, 3, 0, 1, "", 0, -1, -1));
        Assert.False(QvCallback.QvgroupHaveOver(7));
        Assert.Empty(QvCallback.QvdataMap);
        // Only the ShowAdv and QvgroupHaveOver calls made since the second CreateHost remain,
        // which shows that the log restarts too.
        Assert.Equal(2, QvCallback.Calls.Count);
    }
}
