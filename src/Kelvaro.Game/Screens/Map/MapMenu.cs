using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The campaign map's screen: the gem and upgrade-point counts with their hint markers, and the ways to
/// the army hub, the shop and back to the main menu.
/// </summary>
public class MapMenu : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string armyScene = "Army";
    [ContentKey(ContentKeys.Scene)]
    public string shopScene = "Shop";
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";

    /// <summary>Minimum seconds of the loader's overlay on the way out.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>Gems from which the gems' hint marker shows.</summary>
    public const int GEMS_TO_SPEND = 20;

    /// <summary>What the army hub's back button leads to when it was opened from the map.</summary>
    public const int ARMY_LINK_MAP = 3;

    public Text? gemsText;

    public Text? upgradePointsText;

    /// <summary>Shown while there are gems to spend.</summary>
    public GameObject? gemsToSpendNotification;

    /// <summary>Shown while there are upgrade points to spend.</summary>
    public GameObject? upgradePointsToSpendNotification;

    /// <summary>Shown while anything is there to spend before a battle.</summary>
    public GameObject? useimag;

    /// <summary>Loads the shop and pays a finished campaign's reward still owed, before the gems are shown.</summary>
    protected override void Start()
    {
        ShopData.Load();
        FinishedCampaignGemReward.PayOwed();
    }

    protected override void FixedUpdate()
    {
        if (gemsText)
        {
            gemsText!.SetNumber(ShopData.gems);
        }
        if (upgradePointsText)
        {
            upgradePointsText!.SetNumber(CampaignData.upgradePoints);
        }
        SetShown(gemsToSpendNotification, ShopData.gems >= GEMS_TO_SPEND);
        SetShown(upgradePointsToSpendNotification, CampaignData.upgradePoints > 0);
        SetShown(useimag, CampaignData.HaveResForBattle());
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Back();
        }
    }

    /// <summary>The armory button: the army hub, whose back button then leads to the map.</summary>
    public void LoadArmory()
    {
        Army.isBackButtonRedirectingToMap = true;
        Army.LinkSrcid = ARMY_LINK_MAP;
        Load(armyScene);
    }

    public void LoadShop() => Load(shopScene);

    public void Back() => Load(mainMenuScene);

    private void Load(string scene) => StartCoroutine(LoadingScreen.LoadLevel(scene, true, LOADING_TIME));
}
