namespace Kelvaro.Tests.Services.Records;

/// <summary>The event records the game hands to the publisher SDK, in the texts the SDK reads.</summary>
public class RecordDataTests
{
    [Fact]
    public void Records_reach_the_sdk_in_order_and_the_login_only_once_a_process()
    {
        BattleFixture.CreateHost();
        var sdk = QvScript.Sdk;
        CampaignData.level = 4;
        CampaignData.difficulty = 2;
        RecordData.PlayMode = "B";

        RecordData.RecordLogin("main");
        RecordData.RecordLogin("main");
        RecordData.RecordStory("skip");
        RecordData.RecordPlay("win");
        RecordData.RecordBuy("23", "ok");

        Assert.True(RecordData.islogin);
        Assert.Equal(
            new[] { "login_main", "story_skip", "play_B_4_2_win", "buy_23_ok" },
            sdk.Received.FindAll(call => call.Method == "RecordData").ConvertAll(call => call.TextAt(0)));
    }

    [Fact]
    public void Without_the_sdk_nothing_is_sent_and_the_login_flag_still_changes()
    {
        BattleFixture.CreateHost();

        RecordData.RecordLogin("main");
        RecordData.RecordLogin("main");

        Assert.True(RecordData.islogin);
        Assert.Equal(new[] { "Record(\"login_main\")" }, QvCallback.CallsOf("Record").ConvertAll(call => call.ToString()));
    }
}
