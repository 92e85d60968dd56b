namespace Kelvaro.Tests.Screens.Boot;

/// <summary>
/// The game's first scene, run through the engine loop on a throw-away data folder: it loads the saved
/// data, lines up the publisher user state with the (scripted) SDK, lets unfinished purchases arrive, and
/// opens the main menu on its 30th frame.
/// </summary>
public class BootSceneTests
{
    /// <summary>Frames from the request to load the boot scene to its 30th frame: the load, then 30 updates.</summary>
    private const int ThirtiethFrame = 31;

    [Fact]
    public void A_first_run_loads_the_wallet_pushes_and_pulls_the_user_state_and_takes_an_unfinished_purchase()
    {
        var host = BattleFixture.CreateHost();
        var sdk = QvScript.Sdk;
        sdk.UserState = "0#0#2#0#1#0";
        sdk.UnfinishedPurchases.Add("7");

        SceneManager.LoadScene(loginscene.SCENE_NAME);
        host.RunFrames(2);

        // The order of the start: the SDK hears of the start, then the stored (first-run default) state goes to it and is pulled back.
        Assert.Equal(
            new[] { "LoginFinish(2)", "RepairPurchase()", "SetUserQvState(0, 0, -1, 0)", "GetUserQvStateStr()" },
            sdk.Received.ConvertAll(call => call.ToString()));
        Assert.True(CampaignData.loadedgdata);
        Assert.True(ShopData.isLoaded);
        Assert.True(QvCallback.IsFirstLogin);
        Assert.Equal((2, 1), (CampaignData.QvFreetype, QvCallback.QvSuccTimes));
        Assert.Contains("\"qvfreetype\":2", PlayerPrefs.GetString("gdata"));
        // The purchase delivered again arrives on the frame after the start and is granted.
        Assert.Empty(QvCallback.CallsOf(nameof(QvCallback.PurchaseSucc)));
        host.RunFrames(1);
        Assert.Equal("PurchaseSucc(\"7\")", QvCallback.CallsOf(nameof(QvCallback.PurchaseSucc)).Single().ToString());
        Assert.True(CampaignData.billtype >= 1);

        host.RunFrames(ThirtiethFrame - 4);
        Assert.Null(LoadingScreen.loadingAsyncOperation);
        host.RunFrames(1);
        Assert.NotNull(LoadingScreen.loadingAsyncOperation);
        Assert.Equal(loginscene.SCENE_NAME, LoadingScreen.previousLevel);
        host.RunFrames(MainMenu.MenuVisits.LoadFrames);

        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.True(Kelvaro.MainMenu.instance);
        // The receiver of the SDK's callbacks outlives the boot scene.
        Assert.True(GameObject.Find(QvCallback.RECEIVER_NAME));
    }

    [Fact]
    public void A_later_run_pushes_the_stored_user_state_and_pulls_nothing_once_the_free_type_is_known()
    {
        var data = BattleFixture.NewDataDirectory();
        var host = BattleFixture.CreateHost(dataDirectory: data);
        // An earlier run learnt the state from the SDK (which stores what the game pushes back).
        QvScript.UserState = "1#4#3#21#0#0";
        CampaignData.LoadgData();
        QvCallback.GetUserQvState();
        Boot(host);

        host = BattleFixture.CreateHost(dataDirectory: data);
        var sdk = QvScript.Sdk;
        Boot(host);

        Assert.False(QvCallback.IsFirstLogin);
        Assert.Equal(new[] { "LoginFinish(2)", "RepairPurchase()", "SetUserQvState(1, 4, 3, 21)" }, sdk.Received.Take(3).Select(call => call.ToString()));
        Assert.DoesNotContain(sdk.Received, call => call.Method == "GetUserQvStateStr");
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Without_the_sdk_the_boot_still_loads_the_data_and_reaches_the_main_menu()
    {
        var host = BattleFixture.CreateHost();

        Boot(host);

        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.True(CampaignData.LoginDays.Value > 0);
        Assert.Equal(-1, CampaignData.QvFreetype);
        Assert.False(GameObject.Find(QvCallback.RECEIVER_NAME));
        Assert.Single(QvCallback.CallsOf("RepairPurchase"));
        Assert.Equal("SetUserQvState(0, 0, -1, 0, true)", QvCallback.CallsOf("SetUserQvState").First().ToString());
    }

    [Theory]
    // the SDK call that throws -> the wallet loaded before it
    [InlineData("LoginFinish", false)]
    [InlineData("RepairPurchase", true)]
    public void An_sdk_that_fails_at_the_start_ends_the_start_there_and_the_boot_still_moves_on(string failing, bool walletLoaded)
    {
        var host = BattleFixture.CreateHost();
        QvScript.Sdk.FailingCall = failing;

        SceneManager.LoadScene(loginscene.SCENE_NAME);
        host.RunFrames(2);
        Assert.True(Debug.Contains("fake sdk: " + failing + " fails"));
        Assert.Equal(walletLoaded, CampaignData.loadedgdata);
        // The steps after the failing one were skipped: the user state was neither pushed nor pulled.
        Assert.Equal(failing, QvScript.Sdk.Received[^1].Method);

        host.RunFrames(ThirtiethFrame + MainMenu.MenuVisits.LoadFrames);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        // The main menu loads the wallet the boot could not.
        Assert.True(CampaignData.loadedgdata);
    }

    [Fact]
    public void A_group_the_main_menu_opens_after_the_boot_reaches_its_grant_through_the_sdks_callbacks()
    {
        var host = BattleFixture.CreateHost();
        QvScript.ShowAdvOpens(1, 5);
        Boot(host);
        var menu = Kelvaro.MainMenu.instance!;
        Assert.Equal(5, menu.curgroupserialid);

        // The SDK sets its own offer for the group, then reports the video watched.
        ScriptedSdk.Send(nameof(QvCallback.RegisterSecondAdv), "99999999#5#f1|3|1|看视频|0");
        host.RunFrames(1);
        Assert.Equal(5, menu.curgroupserialid);
        QvScript.GroupResult(5, 1, "f1");
        host.RunFrames(1);

        Assert.Equal((3, 1), (CampaignData.DoubleCard.Value, CampaignData.videonum.Value));
        // The menu saw the result in the same frame and let the group go; a late copy of the callback grants nothing.
        Assert.Equal(-1, menu.curgroupserialid);
        Assert.False(QvCallback.QvdataMap.ContainsKey(5));
        QvScript.GroupResult(5, 1, "f1");
        host.RunFrames(1);
        Assert.Equal(3, CampaignData.DoubleCard.Value);
        Assert.True(Debug.Contains("qvb****DoQvCallBack_err_not exist map  groupserialid=5"));
    }

    private static void Boot(EngineHost host)
    {
        SceneManager.LoadScene(loginscene.SCENE_NAME);
        host.RunFrames(ThirtiethFrame + MainMenu.MenuVisits.LoadFrames);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
    }
}
