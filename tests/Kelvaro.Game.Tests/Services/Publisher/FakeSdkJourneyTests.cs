using Kelvaro.Tests.Host;
using Kelvaro.Tests.Journeys;

namespace Kelvaro.Tests.Services.Publisher;

/// <summary>
/// The game on a phone with the fake publisher SDK behind the bridge, as <c>--fake-sdk</c> runs it: the
/// boot's calls, a purchase the game was gone before it took, a video the fake reports well or badly, and
/// the first lesson played with fingers, as a phone has no keys.
/// </summary>
public class FakeSdkJourneyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_boot_scene_reaches_the_main_menu_and_with_the_fake_sdk_logs_its_sdk_calls_in_order(bool fakeSdk)
    {
        var data = BattleFixture.NewDataDirectory();
        var args = new[] { "scene", "Boot", "--frames", "90", "--data", data };

        var (code, output, error) = BattleCommandTests.RunHost(fakeSdk ? args.Append("--fake-sdk").ToArray() : args);

        Assert.True(code == 0, error);
        Assert.Contains("ran 90 frames of scene MainMenu", output);
        var calls = output.Split('\n').Where(line => line.Contains("fake sdk: ", StringComparison.Ordinal)).Select(line => line[(line.IndexOf("fake sdk: ", StringComparison.Ordinal) + 10)..].TrimEnd()).ToList();
        if (!fakeSdk)
        {
            Assert.Empty(calls);
            return;
        }
        // The boot's start in its order (the login, the repair, the state pushed, then pulled while the free type is
        // unknown); the main menu's own calls follow.
        Assert.Equal(new[] { "LoginFinish(2)", "RepairPurchase()", "SetUserQvState(0, 0, -1, 0)", "GetUserQvStateStr()" }, calls.Take(4));
        Assert.Contains("RecordData(\"login_main\")", calls);
    }

    [Fact]
    public void A_purchase_the_game_was_gone_before_it_took_is_delivered_once_by_the_next_boots_repair()
    {
        // A payment that takes a minute: the player closes the game before the SDK reports it.
        var sdk = new ScriptedSdk { PurchasesSucceed = true, PurchaseFrames = 3600, UserState = "0#0#1#0#0#0" };
        using var journey = new Journey(autopilot: false, sdk: sdk);
        journey.Press("CloseBonusLayer", "Gems", "StoreCard7");
        Assert.Equal("ShowPurchase(121, \"7\", -1, \"\")", sdk.Received.Single(call => call.Method == "ShowPurchase").ToString());
        Assert.Equal((0, 0), (ShopData.gems.Value, CampaignData.billtype.Value));

        journey.Restart();

        Assert.Equal((45000, 50, 3), Wallet());
        Assert.Equal("PurchaseSucc(\"7\")", QvCallback.CallsOf(nameof(QvCallback.PurchaseSucc)).Single().ToString());
        // The new bill type went to the SDK, which keeps it.
        Assert.StartsWith("3#", sdk.UserState, StringComparison.Ordinal);

        // Taken once, it is finished: the boot after asks for repairs and gets nothing.
        journey.Restart();

        Assert.Equal((45000, 50, 3), Wallet());
        Assert.Empty(QvCallback.CallsOf(nameof(QvCallback.PurchaseSucc)));
        Assert.Equal(3, sdk.Received.Count(call => call.Method == "RepairPurchase"));
    }

    [Theory]
    // how the fake misbehaves -> gems, sign-in days claimed, videos counted, the bridge's line
    [InlineData("", 100, 1, 1, "")]
    [InlineData("repeats", 100, 1, 1, "qvb****DoQvCallBack already granted groupserialid=")]
    [InlineData("cut short", 0, 0, 0, "qvb****DoQvCallBack_err_short 3 fields, 4 wanted callbackstr=0#")]
    [InlineData("unknown group", 0, 0, 0, "qvb****DoQvCallBack_err_not exist map  groupserialid=100000")]
    [InlineData("given up", 0, 0, 0, "")]
    public void A_sign_in_video_the_fake_reports_pays_its_day_once_and_a_report_that_does_not_read_pays_nothing(string misbehaviour, int gems, int days, int videos, string line)
    {
        var sdk = ScriptedSdk.ForHost();
        sdk.GroupFrames = 10;
        sdk.CallbackRepeats = misbehaviour == "repeats" ? 2 : 0;
        sdk.CallbacksCutShort = misbehaviour == "cut short";
        sdk.ReportsUnknownGroups = misbehaviour == "unknown group";
        sdk.GroupResult = misbehaviour == "given up" ? 0 : 1;
        using var journey = new Journey(autopilot: false, sdk: sdk);

        journey.Press("QvReward");

        Assert.Equal((gems, days, videos), (ShopData.gems.Value, QvCallback.GetLoginBonusDayidx(), CampaignData.videonum.Value));
        Assert.Contains("ShowAdv(61, 1, 1, 5, \"f10|100|", sdk.Received.Find(call => call.Method == "ShowAdv" && call.IntAt(0) == 61)!.ToString());
        Assert.True(line.Length == 0 || Debug.Entries.Any(entry => entry.Message.StartsWith(line, StringComparison.Ordinal)), line);
        Assert.DoesNotContain(" error ", journey.Errors);
        Assert.Equal(new[] { "login_main" }, sdk.Records);
    }

    [Fact]
    public void On_the_fake_phone_the_host_plays_the_first_lesson_with_its_fingers_and_wins()
    {
        var (code, output, error) = BattleCommandTests.RunHost("battle", "--level", "Level1", "--fake-sdk");

        Assert.True(code == 0, error);
        Assert.Contains("winner     friendly", output);
    }

    [Fact]
    public void The_game_knows_nothing_of_the_fake()
    {
        Assert.DoesNotContain(GameAssembly.Assembly.GetReferencedAssemblies(), name => name.Name == typeof(ScriptedSdk).Assembly.GetName().Name);
    }

    private static (int Gems, int Boxes, int Billtype) Wallet() =>
        (ShopData.gems.Value, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX), CampaignData.billtype.Value);
}
