namespace Kelvaro;

/// <summary>
/// The boot scene's controller, the first scene of the game: it tells the publisher SDK the game has
/// started, loads the saved data the publisher side needs (wallet and shop), pays a campaign's finishing reward
/// that its closing scene did not get to pay (the process ended first), lets the SDK deliver purchases
/// that did not finish, brings the publisher user state in line on both sides, and on its 30th frame moves
/// on to the main menu without the loading overlay.
/// <para>
/// An exception from the SDK while starting ends the start there (the engine logs it); the frame count
/// still leads on to the main menu.
/// </para>
/// </summary>
// The controller keeps the lower-case name the boot scene's data calls it by.
#pragma warning disable CS8981
public class loginscene : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The scene this controller runs in.</summary>
    public const string SCENE_NAME = "Boot";

    /// <summary>The scene the boot moves on to.</summary>
    public const string NEXT_SCENE = "MainMenu";

    /// <summary>Frames counted before the main menu is loaded: on the 30th frame of the scene.</summary>
    public const int FRAMES_BEFORE_MENU = 29;

    /// <summary>The scene the boot moves on to, by name: the content lint looks it up.</summary>
    [ContentKey(ContentKeys.Scene)]
    public string nextScene = NEXT_SCENE;

    /// <summary>Frames counted since the scene started.</summary>
    public int counter;

    protected override void Start()
    {
        AssetCache.InitWeaponsAndArmorSprites();
        QvCallback.MakeReceiver();
        beginShow();
        // What the start writes (a first run's records, the day's stamp, the user state, a finishing reward
        // still owed) is one write.
        using var oneWrite = PlayerPrefs.HoldSaves();
        CampaignData.LoadgData();
        ShopData.Load();
        FinishedCampaignGemReward.PayOwed();
        QvCallback.RepairPurchase();
        QvCallback.SetUserQvState(CampaignData.billtype, CampaignData.AmuseType, CampaignData.QvFreetype, CampaignData.ConsumeType, true);
        if (CampaignData.QvFreetype < 0)
        {
            QvCallback.GetUserQvState();
        }
    }

    protected override void Update()
    {
        if (counter++ == FRAMES_BEFORE_MENU)
        {
            StartCoroutine(LoadingScreen.LoadLevel(nextScene, false, LoadingScreen.NO_OVERLAY_REQUEST));
        }
    }

    /// <summary>Tells the publisher SDK, when there is one, that the game has started (login-finished with 2).</summary>
    public static void beginShow() => SdkManager.Current.LoginFinish(2);
}
