namespace Kelvaro.Tests.Services.Publisher;

/// <summary>The publisher bridge without an SDK: neutral answers, every call kept, answers a test scripts.</summary>
public class QvCallbackTests
{
    [Fact]
    public void Unscripted_the_bridge_answers_neutrally_and_keeps_every_call_with_its_arguments()
    {
        BattleFixture.CreateHost();

        Assert.Equal(-1, QvCallback.ShowAdv(71, 2, 1, 5, "", 0, -1, -1));
        Assert.False(QvCallback.QvgroupHaveOver(3));
        Assert.Equal(-1, QvCallback.QvOverType(3));
        Assert.Equal(0, QvCallback.GetQvSupporttype());
        Assert.False(QvCallback.CanShowQv());
        Assert.Equal(-1, QvCallback.RepairPurchase());
        QvCallback.GetUserQvState();
        QvCallback.CloseBanner(-1);
        RecordData.Record("login_main");

        Assert.Empty(QvCallback.QvdataMap);
        Assert.Equal(-1, CampaignData.QvFreetype);
        Assert.Equal(
            new[] { "ShowAdv(71, 2, 1, 5, \"\", 0, -1, -1)", "QvgroupHaveOver(3)", "QvOverType(3)", "GetQvSupporttype()", "CanShowQv()", "RepairPurchase()", "GetUserQvState()", "CloseBanner(-1)", "Record(\"login_main\")" },
            QvCallback.Calls.ConvertAll(call => call.ToString()));
    }

    [Fact]
    public void A_scripted_group_opens_holds_its_offer_and_reports_its_result_until_a_new_run()
    {
        BattleFixture.CreateHost();
        QvScript.ShowAdvOpens(1, 7);

        Assert.Equal(-1, QvCallback.ShowAdv(12, 1, 1, 5, "", 0, -1, -1));
        Assert.Equal(7, QvCallback.ShowAdv(1, 3, 0, 1, "-1|0|1|tip|0", 0, -1, -1));
        Assert.Equal("-1|0|1|tip|0", QvCallback.QvdataMap[7]);
        Assert.Equal(0, QvCallback.QvOverType(7));
        QvScript.GroupResult(7, 1);
        QvScript.GroupOver(7);
        Assert.Equal((1, true), (QvCallback.QvOverType(7), QvCallback.QvgroupHaveOver(7)));
        // A result counts only while the group is held: the watcher that drops it sees -1 from then on.
        QvCallback.QvdataMap.Remove(7);
        Assert.Equal(-1, QvCallback.QvOverType(7));

        BattleFixture.CreateHost();
        Assert.Equal(-1, QvCallback.ShowAdv(1, 3, 0, 1, "", 0, -1, -1));
        Assert.Single(QvCallback.Calls);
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

        Assert.InRange(QvCallback.Calls.Count, QvCallback.KeptCalls / 2, QvCallback.KeptCalls);
        Assert.Empty(QvCallback.CallsOf("Record"));
        Assert.Equal("CloseBanner(4)", QvCallback.Calls[^1].ToString());
    }

    [Theory]
    [InlineData(0, null, false)]
    [InlineData(2, null, true)]
    [InlineData(2, false, false)]
    [InlineData(0, true, true)]
    public void Video_can_be_offered_by_the_reported_support_type_unless_the_answer_is_scripted(int supportType, bool? scripted, bool canShow)
    {
        BattleFixture.CreateHost();
        QvScript.VideoSupportType = supportType;
        QvScript.CanShowQv = scripted;

        Assert.Equal(supportType, QvCallback.GetQvSupporttype());
        Assert.Equal(canShow, QvCallback.CanShowQv());
    }

    [Theory]
    [InlineData("1#0#3#21#4#12", 1, 3, 21, 4, 12)]
    [InlineData("-1#-1#2#-1#0#0", 0, 2, 0, 0, 0)]
    [InlineData("1#0#3#21#4", 0, -1, 0, 0, 0)]
    [InlineData("1#x#3#21#4#12", 0, -1, 0, 0, 0)]
    [InlineData("", 0, -1, 0, 0, 0)]
    public void The_user_state_text_is_taken_over_whole_or_not_at_all(string text, int bill, int free, int consume, int successes, int closes)
    {
        BattleFixture.CreateHost();
        CampaignData.LoadgData();
        QvScript.UserState = text;

        QvCallback.GetUserQvState();

        Assert.Equal((bill, free, consume, successes, closes), (CampaignData.billtype.Value, CampaignData.QvFreetype, CampaignData.ConsumeType, QvCallback.QvSuccTimes, QvCallback.QvCloseTimes));
        // A change reaches the saved wallet; the stored text is what the next run reads.
        Assert.Contains($"\"qvfreetype\":{free}", PlayerPrefs.GetString("gdata"));
    }
}
