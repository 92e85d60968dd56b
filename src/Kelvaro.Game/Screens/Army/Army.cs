using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The army hub, scene "Army": the hero roster, the skill tab, the skin shop and the armory. The scene that
/// opens it says which tab to show through the intent flags and where its back button leads through
/// <see cref="LinkSrcid"/>, which only <see cref="Return"/> consumes.
/// </summary>
public class Army : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string shopScene = "Shop";
    [ContentKey(ContentKeys.Scene)]
    public string mapScene = "Map";
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";
    [ContentKey(ContentKeys.Scene)]
    public string battleScene = "Game";

    /// <summary>Minimum seconds of the loader's overlay on every way out of the hub.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>The level the endless mode plays its nights on.</summary>
    public const string ENDLESS_LEVEL = "Endless Nights/EndlessNights";

    /// <summary>The army-tab video offer: a hero trial card.</summary>
    public const string ARMY_OFFER = "f5|1|1|看视频,免费赢英雄试用卡|0";

    /// <summary>The skill-tab video offer: one skill card.</summary>
    public const string SKILL_OFFER = "f2|1|1|看视频,免费赢技能卡1张|0";

    /// <summary>Gems above this show the skill hint.</summary>
    public const int SKILL_TIP_GEMS = 30;

    /// <summary>The open hub; cleared when it is destroyed.</summary>
    public static Army? instance;

    /// <summary>Open the army tab at start; read and cleared once when the hub starts.</summary>
    public static bool shouldOpenArmyShop;

    /// <summary>Open the skin tab at start; read and cleared once when the hub starts.</summary>
    public static bool shouldOpenSkinShop;

    /// <summary>Open the skill tab at start; read and cleared once when the hub starts.</summary>
    public static bool shouldOpenSkillShop;

    /// <summary>Open the armory at start; read and cleared once when the hub starts.</summary>
    public static bool shouldOpenTalentShop;

    /// <summary>Show the ready button (set by the campaign map's armory button); cleared when the hub goes.</summary>
    public static bool isBackButtonRedirectingToMap;

    /// <summary>
    /// Where <see cref="Return"/> leads: main menu 0, shop 1, map 3, tournament 4, endless 5, after a won
    /// night 6. Only <see cref="Return"/> reads it, and it sets it back to 0.
    /// </summary>
    public static int LinkSrcid;

    public GameObject? waitingForPurchase;
    public GameObject? skinMenu;
    public GameObject? SkillMenu;
    public GameObject? ArmyMenu;
    public GameObject? ArmyClickMenu;
    public GameObject? TalentMenu;
    public GameObject? TalentUpgradecanvas;
    public GameObject? TalentMaincanvas;
    public GameObject? TalentBtncanvas;
    public Button? skillButton;
    public Button? skinButton;
    public Button? armyButton;
    public Button? talentButton;
    public Button? skillButtonLocalized;
    public Button? skinButtonLocalized;
    public Button? armyButtonLocalized;
    public Button? talentButtonLocalized;

    /// <summary>Hint on the army tab, shown until campaign progress opens the giant.</summary>
    public GameObject? herotip;

    /// <summary>Hint on the skill tab.</summary>
    public GameObject? skilltip;

    /// <summary>The upgrade points.</summary>
    public Text? talnettext;

    /// <summary>An embedded chest screen, hidden when the hub wakes.</summary>
    public OpenLootBoxScreen? openLootBoxScreen;

    /// <summary>Leads to "Map"; shown only when the map opened the hub.</summary>
    public GameObject? readyButton;

    /// <summary>The open publisher ad group, -1 when none.</summary>
    [NonSerialized]
    public int curgroupserialid = -1;

    protected override void Awake()
    {
        AssetCache.Init(true);
        SetShown(waitingForPurchase, false);
        SetShown(openLootBoxScreen, false);
    }

    protected override void OnEnable()
    {
        SetShown(readyButton, isBackButtonRedirectingToMap);
    }

    protected override void Start()
    {
        instance = this;
        Debug.Log("Army hub started, back link " + LinkSrcid);
        SetShown(skinMenu, true);
        SetShown(SkillMenu, true);
        SetShown(ArmyMenu, true);
        SetShown(ArmyClickMenu, true);
        SetShown(TalentMenu, true);
        SetShown(skinMenu, false);
        SetShown(SkillMenu, false);
        SetArmoryCanvasState(false);
        SetShown(SkillMenu, true);

        if (shouldOpenArmyShop)
        {
            OpenArmydetail();
        }
        else if (shouldOpenSkinShop)
        {
            OpenSkins();
        }
        else if (shouldOpenSkillShop)
        {
            OpenSkill();
        }
        else if (shouldOpenTalentShop)
        {
            OpenTalent();
        }
        else
        {
            OpenArmydetail();
        }
        shouldOpenArmyShop = false;
        shouldOpenSkinShop = false;
        shouldOpenSkillShop = false;
        shouldOpenTalentShop = false;

        ShopData.Load();
        var camera = Camera.main;
        foreach (var canvas in GetComponentsInChildren<Canvas>(true))
        {
            canvas.worldCamera = camera;
        }
        LoadingScreen.HideLoadingScreen();
    }

    protected override void OnDestroy() => DestructionCleanUp();

    protected override void Update()
    {
        DeveloperKeys();
        SetTabButtons(armyButton, armyButtonLocalized, ArmyMenu);
        SetTabButtons(skinButton, skinButtonLocalized, skinMenu);
        SetTabButtons(skillButton, skillButtonLocalized, SkillMenu);
        SetTabButtons(talentButton, talentButtonLocalized, TalentMenu);
        SetShown(herotip, !CampaignData.CanUseGiantOfLevel());
        SetShown(skilltip, ShopData.gems > SKILL_TIP_GEMS || CampaignData.SkillCard >= 1);
        if (talnettext)
        {
            talnettext.SetNumber(CampaignData.upgradePoints);
        }
    }

    /// <summary>
    /// Leaves the hub by <see cref="LinkSrcid"/> and sets it back to 0. A link that no longer fits the
    /// active slot (a tournament link once its opponent is used, an endless link on another slot) leads to
    /// the main menu rather than into a battle that cannot be set up.
    /// </summary>
    public static void Return()
    {
        var hub = instance;
        if (hub)
        {
            hub.ClosePreFs();
            hub.SetArmoryCanvasState(false);
            SetShown(hub.ArmyClickMenu, false);
        }
        var link = LinkSrcid;
        LinkSrcid = 0;
        Debug.Log("Army Return, link " + link);
        switch (link)
        {
            case <= 0:
                Load(hub, static army => army.mainMenuScene);
                break;
            case 2:
                Load(hub, static army => army.shopScene);
                break;
            case 3:
                if (CampaignData.IsInEndlessNightsMode())
                {
                    LoadEndlessNight(hub);
                }
                else
                {
                    Load(hub, static army => CampaignData.IsInTournamentMode() ? army.battleScene : army.mapScene);
                }
                break;
            case 4:
                Load(hub, static army => CampaignData.IsInTournamentMode() && Game.personalityToLoad ? army.battleScene : army.mainMenuScene);
                break;
            case 5:
            case 6:
                if (CampaignData.IsInEndlessNightsMode())
                {
                    LoadEndlessNight(hub);
                }
                else
                {
                    Load(hub, static army => army.mainMenuScene);
                }
                break;
            default:
                ReturnToWhereEntered(hub);
                break;
        }
    }

    /// <summary>Link 1 and any unknown link: back into the battle the hub lies over, else to the scene left.</summary>
    private static void ReturnToWhereEntered(Army? hub)
    {
        if (SceneManager.GetActiveScene().name == "Game")
        {
            Game.ResumeUnderOverlay();
            if (hub)
            {
                hub.DestructionCleanUp();
            }
            return;
        }
        if (!string.IsNullOrEmpty(LoadingScreen.previousLevel))
        {
            Load(hub, static _ => LoadingScreen.previousLevel);
        }
    }

    private static void LoadEndlessNight(Army? hub)
    {
        Game.levelToLoad = ENDLESS_LEVEL;
        Load(hub, static army => army.battleScene);
    }

    /// <summary>Loads the scene the hub names (its fields are what the content lint checks); nothing without a hub.</summary>
    private static void Load(Army? hub, Func<Army, string> sceneOf)
    {
        if (!hub)
        {
            Debug.Log("Army Return: no hub to load a scene from");
            return;
        }
        var scene = sceneOf(hub!);
        hub.StartCoroutine(LoadingScreen.LoadLevel(scene, true, LOADING_TIME));
    }

    /// <summary>The army tab with its companion panel, and its video offer.</summary>
    public void OpenArmydetail()
    {
        SwitchTab(ArmyMenu);
        OpenOffer(14, ARMY_OFFER, 1);
    }

    /// <summary>The skill tab and its video offer.</summary>
    public void OpenSkill()
    {
        SwitchTab(SkillMenu);
        OpenOffer(13, SKILL_OFFER, 0);
    }

    /// <summary>The skin shop.</summary>
    public void OpenSkins() => SwitchTab(skinMenu);

    /// <summary>The armory's four objects.</summary>
    public void OpenTalent() => SwitchTab(TalentMenu);

    /// <summary>Closes the open ad group, if any.</summary>
    public void ClosePreFs()
    {
        QvCallback.CloseBanner(curgroupserialid);
        curgroupserialid = -1;
    }

    /// <summary>Shows or hides each of the armory's objects that the scene has.</summary>
    public void SetArmoryCanvasState(bool show)
    {
        SetShown(TalentMenu, show);
        SetShown(TalentUpgradecanvas, show);
        SetShown(TalentMaincanvas, show);
        SetShown(TalentBtncanvas, show);
    }

    /// <summary>To the shop, which comes back here (its link 1).</summary>
    public void OpenShopMenu()
    {
        SetArmoryCanvasState(false);
        SetShown(ArmyClickMenu, false);
        Shop.LinkSrcid = 1;
        var music = MenuMusic.instance;
        if (music)
        {
            Destroy(music.gameObject);
        }
        StartCoroutine(LoadingScreen.LoadLevel(shopScene, true, LOADING_TIME));
    }

    /// <summary>The ready button: on to the campaign map.</summary>
    public void ReadyButton() => StartCoroutine(LoadingScreen.LoadLevel(mapScene, true, LOADING_TIME));

    // One tab shown, the others hidden; the companion panel goes with the army tab, the armory's objects with the talent tab.
    private void SwitchTab(GameObject? tab)
    {
        ClosePreFs();
        SetShown(skinMenu, tab == skinMenu && tab);
        SetShown(SkillMenu, tab == SkillMenu && tab);
        SetShown(ArmyMenu, tab == ArmyMenu && tab);
        SetShown(ArmyClickMenu, tab == ArmyMenu && tab);
        SetArmoryCanvasState(tab == TalentMenu && tab);
    }

    private void OpenOffer(int bannerPlace, string offer, int tipPlace)
    {
        if (CampaignData.QvFreetype > 0)
        {
            curgroupserialid = QvCallback.ShowAdv(52, 3, 0, bannerPlace, offer, tipPlace, 2, -1);
        }
    }

    private void DestructionCleanUp()
    {
        isBackButtonRedirectingToMap = false;
        ClosePreFs();
        if (instance == this)
        {
            instance = null;
        }
    }

    // B and G grant gems and chests: developer setting only.
    private static void DeveloperKeys()
    {
        if (!Application.isDeveloperMode)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.B))
        {
            Debug.Log("Developer key B: 10000 gems");
            ShopData.GiveGems(10000, null, true);
        }
        if (Input.GetKeyDown(KeyCode.G))
        {
            Debug.Log("Developer key G: 10 basic chests");
            ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 10, true);
        }
    }

    private static void SetTabButtons(Button? plain, Button? localized, GameObject? tab)
    {
        var interactable = !(tab && tab.activeSelf);
        if (plain)
        {
            plain.interactable = interactable;
        }
        if (localized)
        {
            localized.interactable = interactable;
        }
    }
}
