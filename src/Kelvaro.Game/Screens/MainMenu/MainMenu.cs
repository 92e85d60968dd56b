using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The main menu, scene "MainMenu": the hub every mode returns to. As it starts it prepares the shared
/// services (loading overlay, wallet and shop, game services, sound, frame rate), hands a long-standing
/// player a one-time chest and greets the player with the publisher's sign-in layer or an offer. Its
/// buttons set the intent flags the next scene reads and load it through the loader.
/// </summary>
public class MainMenu : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string debugScene = "Debug";
    [ContentKey(ContentKeys.Scene)]
    public string campaignMenuScene = "CampaignMenu";
    [ContentKey(ContentKeys.Scene)]
    public string playMenuScene = "PlayMenu";
    [ContentKey(ContentKeys.Scene)]
    public string tournamentScene = "Tournament";
    [ContentKey(ContentKeys.Scene)]
    public string shopScene = "Shop";
    [ContentKey(ContentKeys.Scene)]
    public string armyScene = "Army";
    [ContentKey(ContentKeys.Scene)]
    public string achievementsScene = "Achievements";
    [ContentKey(ContentKeys.Scene)]
    public string gameGuideScene = "GameGuide";
    [ContentKey(ContentKeys.Scene)]
    public string creditsScene = "Credits";

    /// <summary>Minimum seconds of every load the menus start.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>Greetings by the sign-in layer a run gives before offers take over.</summary>
    public const int LAYER_VISITS = 6;

    /// <summary>Counted visits after which the offer is always a card offer.</summary>
    public const int CARD_OFFER_AFTER_VISITS = 7;

    /// <summary>Opens of the application above which a player counts as long-standing.</summary>
    public const int LONG_TERM_OPENS = 2;

    /// <summary>Stars the editor's S key awards.</summary>
    public const int EDITOR_STARS = 3;

    public const string FREE_CHEST_KEY = "HasAttemptedToGiveLongTermUserFreeChest";

    public const string TIMES_OPENED_KEY = "NumberTimesOpenedApp";

    /// <summary>The menu while it exists; the sign-in screens call it.</summary>
    public static MainMenu? instance;

    /// <summary>The menu has not started yet in this run.</summary>
    public static bool isfirst = true;

    /// <summary>Menu starts that counted toward the greeting.</summary>
    public static int haveshowtimes;

    /// <summary>The publisher group the menu has open; -1 none.</summary>
    public int curgroupserialid = -1;

    /// <summary>The publisher's sign-in layer (a plain panel whose close button calls <see cref="CloseBonusLayer"/>).</summary>
    public GameObject? bonuslayer;

    public Toggle? musicToggle;

    public RateMenu? rateMenu;

    /// <summary>The tournament confirmation panel, shown instead of the tournament while the tutorial is unseen.</summary>
    public GameObject? areYouSureForTournamentMenu;

    /// <summary>Badge shown while an achievement's reward waits.</summary>
    public GameObject? achievementtip;

    /// <summary>The language panel; it builds its cards as the menu starts.</summary>
    public LanguageSelectMenu? languageSelectMenu;

    /// <summary>The analytics object's template, made when none runs yet.</summary>
    public GameObject? googleAnalyticsPrefab;

    /// <summary>Back to a fresh run: the next menu start is the run's first and no visit has counted.</summary>
    public static void ResetForNewRun()
    {
        instance = null;
        isfirst = true;
        haveshowtimes = 0;
    }

    /// <summary>
    /// The menu's start, step by step. A publisher call that throws ends the start where it is (the
    /// engine logs it); the buttons keep working.
    /// </summary>
    protected override void Start()
    {
        instance = this;
        if (languageSelectMenu)
        {
            languageSelectMenu!.Load();
        }
        LoadingScreen.Init();
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        if (CampaignData.LoginDays.Value < 0)
        {
            CampaignData.LoadgData();
            ShopData.Load();
        }
        GooglePlayManager.Init();
        SoundManager.Init();
        SetShown(areYouSureForTournamentMenu, false);
        SetShown(rateMenu, false);
        Application.targetFrameRate = 60;
        Time.timeScale = 1f;
        if (!GoogleAnalyticsKelvaro.instance && googleAnalyticsPrefab)
        {
            Instantiate(googleAnalyticsPrefab!);
        }
        if (musicToggle)
        {
            musicToggle!.SetIsOnWithoutNotify(SoundSettingsData.IsMusicEnabled);
        }
        else
        {
            _ = SoundSettingsData.IsMusicEnabled;
        }
        GiveLongTermUserFreeChest();
        RecordData.RecordLogin("main");
        if (Application.platform == RuntimePlatform.Android)
        {
            _ = QvCallback.GetSaveConf(0);
            RecordData.UndoQvcode = QvCallback.GetSaveConf(1);
        }
        QvCallback.GetQvSupporttype();
        if (isfirst)
        {
            isfirst = false;
        }
        else
        {
            QvCallback.CheckUserIsMonitor();
        }
        if (Greet())
        {
            haveshowtimes++;
        }
    }

    /// <summary>
    /// Once per installation: the flag is written, and a player who has opened the game more than twice
    /// gets a basic chest; the flag and the chest reach the disk in one write, so a crash never keeps the
    /// flag without the chest.
    /// </summary>
    private static void GiveLongTermUserFreeChest()
    {
        if (PlayerPrefs.HasKey(FREE_CHEST_KEY))
        {
            return;
        }
        using var oneWrite = PlayerPrefs.HoldSaves();
        PlayerPrefs.SetInt(FREE_CHEST_KEY, 1);
        PlayerPrefs.Save();
        if (PlayerPrefs.GetInt(TIMES_OPENED_KEY, 0) > LONG_TERM_OPENS)
        {
            ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 1, false);
            Debug.Log("Give longer term users a free chest");
        }
    }

    /// <summary>
    /// The sign-in layer while a sign-in day or a video reward waits (not counted) or during the run's
    /// first six counted visits; else an offer banner. True when the visit counts.
    /// </summary>
    private bool Greet()
    {
        var dayidx = QvCallback.GetLoginBonusDayidx();
        var state = QvCallback.GetCurdayLoginBonusState();
        var video = loginbonus.GetVideoRewardType();
        if (state == 1 || video == 1 || haveshowtimes < LAYER_VISITS)
        {
            loginbonus.Choicelayerid = state == 1 ? 0 : 1;
            SetShown(bonuslayer, true);
            DoRepeatBonusQv();
            return state != 1 && video != 1;
        }
        SetShown(bonuslayer, false);
        string offer;
        int link;
        if (dayidx > 6 || haveshowtimes > CARD_OFFER_AFTER_VISITS)
        {
            // 1 to 5; 6 only when the random value is exactly 1.
            var card = (int)MathF.Floor(Random.value * 5f) + 1;
            offer = "f" + card.ToString(CultureInfo.InvariantCulture) + "| 1|1|" + ("赢取" + QvCallback.GetCardName(card) + ", 不限次数 ") + "|0";
            link = 2;
        }
        else
        {
            offer = "-1|0|1|" + ("明日可领 " + QvCallback.GetDayidxTip(dayidx)) + "|0";
            link = -1;
        }
        curgroupserialid = QvCallback.ShowAdv(1, 3, 0, 1, offer, 0, link, -1);
        return true;
    }

    protected override void Update()
    {
        if (curgroupserialid >= 0 && QvCallback.QvdataMap.ContainsKey(curgroupserialid) && QvCallback.QvOverType(curgroupserialid) != 0)
        {
            QvCallback.QvdataMap.Remove(curgroupserialid);
            curgroupserialid = -1;
        }
        if (achievementtip)
        {
            var waiting = AchievementsData.HasUnRewarded();
            if (achievementtip!.activeSelf != waiting)
            {
                achievementtip.SetActive(waiting);
            }
        }
        if (!Application.isEditor)
        {
            return;
        }
        // The stars are progress: like every key that grants some, S needs the developer setting as well.
        if (Application.isDeveloperMode && Input.GetKeyDown(KeyCode.S))
        {
            LootBoxData.AwardStars(EDITOR_STARS);
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SceneManager.LoadScene(debugScene);
        }
        if (Input.GetKeyDown(KeyCode.Space))
        {
            AwardedChestPopup.AwardedChest(false);
        }
    }

    protected override void OnDestroy()
    {
        CloseQv();
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The campaign: records "login_beb" on the run's first press, then the campaign menu.</summary>
    public void PlayButton()
    {
        RecordData.PlayMode = "A";
        if (!RecordData.isbeginbattle)
        {
            RecordData.isbeginbattle = true;
            RecordData.Record("login_beb");
        }
        Load(campaignMenuScene);
    }

    /// <summary>The mode select.</summary>
    public void PlayMenuButton()
    {
        QvCallback.CheckUserIsMonitor();
        Load(playMenuScene);
    }

    /// <summary>The tournament, or its confirmation panel while the tutorial is unseen; the music plays on.</summary>
    public void PlayTournamentButton()
    {
        RecordData.PlayMode = "B";
        if (CampaignData.HasSeenTutorial())
        {
            Load(tournamentScene);
        }
        else
        {
            SetShown(areYouSureForTournamentMenu, true);
        }
    }

    public void StoreButton()
    {
        StopMenuMusic();
        Load(shopScene);
    }

    /// <summary>The shop on its gem tab.</summary>
    public void DiamButton()
    {
        StopMenuMusic();
        Shop.shouldOpenGemShop = true;
        Load(shopScene);
    }

    public void EncylopediaButton() => DiamButton();

    /// <summary>The army hub on its skin tab.</summary>
    public void SkinButton()
    {
        StopMenuMusic();
        Army.shouldOpenSkinShop = true;
        Load(armyScene);
    }

    public void AchievementsButton() => Load(achievementsScene);

    /// <summary>The help scene, after an ad group that nobody watches.</summary>
    public void GameGuideButton()
    {
        QvCallback.ShowAdv(71, 2, 1, 5, "", 0, -1, -1);
        Load(gameGuideScene);
    }

    public void CreditsButton() => Load(creditsScene);

    /// <summary>
    /// The game services' leaderboard screen, wherever the platform's services are active (nothing where they
    /// are not). It does not wait for a sign-in, which on Android never completes.
    /// </summary>
    public void LeaderboardsButton() => GooglePlayManager.ShowLeaderboards();

    /// <summary>The music toggle's change: every sound on or off.</summary>
    public void MusicToggle()
    {
        if (musicToggle)
        {
            SoundSettingsData.SetMusicEnabled(musicToggle!.isOn);
        }
    }

    public void SetQuality()
    {
    }

    /// <summary>The shop from the sign-in screens: 3 gems, 2 chests, 1 cards, any other the items tab.</summary>
    public void OpenShopMenu(int typeidx)
    {
        Shop.LinkSrcid = 0;
        StopMenuMusic();
        switch (typeidx)
        {
            case 3:
                Shop.shouldOpenGemShop = true;
                break;
            case 2:
                Shop.shouldOpenChestsShop = true;
                break;
            case 1:
                Shop.shouldOpenCardShop = true;
                break;
        }
        Load(shopScene);
    }

    /// <summary>The army hub from the sign-in screens: 2 skins, 1 skills, 0 army, any other no tab.</summary>
    public void OpenArmyMenu(int typeidx)
    {
        Army.LinkSrcid = 0;
        StopMenuMusic();
        switch (typeidx)
        {
            case 2:
                Army.shouldOpenSkinShop = true;
                break;
            case 1:
                Army.shouldOpenSkillShop = true;
                break;
            case 0:
                Army.shouldOpenArmyShop = true;
                break;
        }
        Load(armyScene);
    }

    /// <summary>
    /// Closes the sign-in layer; leaving today's reward unclaimed is reported (consume type 31) unless a
    /// code of 40 or more stands.
    /// </summary>
    public void CloseBonusLayer()
    {
        if (QvCallback.GetCurdayLoginBonusState() == 1 && CampaignData.ConsumeType < 40)
        {
            QvCallback.SetUserQvState(-1, -1, -1, 31, true);
        }
        SetShown(bonuslayer, false);
        CloseQv();
    }

    /// <summary>Opens ad group 1 again (the layer shown or its tab changed) and keeps its id.</summary>
    public void DoRepeatBonusQv()
    {
        CloseQv();
        curgroupserialid = QvCallback.ShowAdv(1, 3, 0, 1, "", 0, -1, -1);
    }

    public void CloseQv()
    {
        QvCallback.CloseBanner(curgroupserialid);
        curgroupserialid = -1;
    }

    /// <summary>Stops the menu music at once: its object goes.</summary>
    public static void StopMenuMusic()
    {
        var music = MenuMusic.instance;
        if (music)
        {
            DestroyImmediate(music!.gameObject);
        }
    }

    private void Load(string scene) => StartCoroutine(LoadingScreen.LoadLevel(scene, true, LOADING_TIME));
}
