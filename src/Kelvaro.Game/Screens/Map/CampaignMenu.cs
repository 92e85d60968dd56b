using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The campaign start screen: the three save slots and, for a new campaign, the three difficulties. A new
/// campaign plays the intro and then the first level. The menu offers the publisher's difficulty tip as an
/// ad group while it is shown.
/// </summary>
public class CampaignMenu : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";
    [ContentKey(ContentKeys.Scene)]
    public string introScene = "Intro";

    /// <summary>Minimum seconds of the loader's overlay on the way out.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>The publisher ad group the menu opens.</summary>
    public const int AD_GROUP = 12;

    /// <summary>One entry with no paycode and the tip that a higher difficulty gives more rewards.</summary>
    public const string AD_OFFER = "-1|0|1|难度越大,奖励越多|0";

    /// <summary>The menu while it runs; the slot buttons call it.</summary>
    public static CampaignMenu? instance;

    /// <summary>Starts of the menu in this run.</summary>
    public static int countnum;

    /// <summary>The ad group the menu has open; -1 none.</summary>
    public int curgroupserialid = -1;

    /// <summary>The panel with the three slot buttons.</summary>
    public GameObject? pickSaveSlotsScreen;

    /// <summary>The panel with the three difficulty buttons.</summary>
    public GameObject? startNewGameScreen;

    public Button? backButton;

    public Button? backToMainMenuButton;

    protected override void Start()
    {
        instance = this;
        SetShown(startNewGameScreen, false);
        SetShown(pickSaveSlotsScreen, true);
        if (!CampaignData.DoesACampaignSaveExist())
        {
            StartNewCampaignButton();
            CampaignData.SetSaveSlot(0);
        }
        // A new installation's free players are spared the offer on their first visits.
        var spared = QvCallback.IsFirstLogin && CampaignData.QvFreetype == 1 && (CampaignData.ConsumeType <= 30 || countnum < 4);
        if (!spared)
        {
            curgroupserialid = QvCallback.ShowAdv(AD_GROUP, 1, 1, 5, AD_OFFER, 0, -1, -1);
        }
        countnum++;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            BackToMainMenuButton();
        }
    }

    protected override void OnDestroy()
    {
        QvCallback.CloseBanner(curgroupserialid);
        curgroupserialid = -1;
    }

    /// <summary>The difficulty choice (also an empty slot's button).</summary>
    public void StartNewCampaignButton()
    {
        SetShown(startNewGameScreen, true);
        SetShown(pickSaveSlotsScreen, false);
    }

    /// <summary>Back from the difficulty choice to the slots.</summary>
    public void BackButton()
    {
        SetShown(startNewGameScreen, false);
        SetShown(pickSaveSlotsScreen, true);
    }

    public void BackToMainMenuButton() => StartCoroutine(LoadingScreen.LoadLevel(mainMenuScene, true, LOADING_TIME));

    /// <summary>
    /// A difficulty button (0, 1, 2): the chosen slot gets a fresh record at that difficulty with the total
    /// play time tracked, and the intro plays before its first level.
    /// </summary>
    public void StartNewCampaignWithDifficulty(int difficulty)
    {
        MainMenu.StopMenuMusic();
        // The fresh record the load makes and the tracked one after it are one write.
        using var oneWrite = PlayerPrefs.HoldSaves();
        CampaignData.SetDifficulty(difficulty);
        CampaignData.Load();
        CampaignData.isTrackingTotalPlayTime = true;
        CampaignData.Save();
        Game.levelToLoad = "Level" + CampaignData.level;
        StartCoroutine(LoadingScreen.LoadLevel(introScene, true, LOADING_TIME));
    }
}
