using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The shop: its own scene "Shop", or the stored template "Shop" opened over a running battle with time
/// stopped. It owns two base tabs (items and chests) and two panels that open over them (gems and cards),
/// a smoothed gem counter, the ways back and two developer keys. The scene that opens it chooses the
/// first tab through the open-tab flags and where it goes back to through <see cref="LinkSrcid"/>; the
/// shop reads the flags once when it starts and <see cref="Return"/> consumes the link.
/// </summary>
public class Shop : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string mapScene = "Map";
    [ContentKey(ContentKeys.Scene)]
    public string armyScene = "Army";
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";
    [ContentKey(ContentKeys.Scene)]
    public string tournamentScene = "Tournament";

    /// <summary>The battle scene, over which the shop is an overlay.</summary>
    public const string BATTLE_SCENE = "Game";

    /// <summary>Seconds the counter takes to catch up with the shown gems.</summary>
    public const float GEM_SMOOTH_TIME = 0.5f;

    /// <summary>The counter runs at most this many gems a second.</summary>
    public const float GEM_MAX_SPEED = 400f;

    /// <summary>Minimum seconds of the loader's overlay when leaving.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>What the developer key B grants.</summary>
    public const int DEVELOPER_GEMS = 10000;

    /// <summary>What the developer key G grants.</summary>
    public const int DEVELOPER_CHESTS = 10;

    /// <summary>The gem counter.</summary>
    public Text? gemsText;

    /// <summary>The count the counter shows, smoothed toward the shown gems; landing gems of a fly-in add to it.</summary>
    public float gems;

    /// <summary>The smoothing's velocity.</summary>
    public float gemVelocity;

    /// <summary>The "waiting" cover of a purchase; hidden when the shop wakes.</summary>
    public GameObject? waitingForPurchase;

    /// <summary>The items tab.</summary>
    public GameObject? itemMenu;

    /// <summary>The chests tab.</summary>
    public GameObject? chestsMenu;

    /// <summary>The gem panel, shown over a base tab.</summary>
    public GameObject? gemShop;

    /// <summary>The card panel, shown over a base tab.</summary>
    public GameObject? CardShop;

    public Button? shopButton;
    public Button? shopButtonLocalized;
    public Button? chestsButton;
    public Button? chestButtonLocalized;
    public Button? gemButton;
    public Button? gemButtonLocalized;
    public Button? CardButton;
    public Button? CardButtonLocalized;

    /// <summary>A chest screen embedded in the shop; hidden when the shop wakes.</summary>
    public OpenLootBoxScreen? openLootBoxScreen;

    /// <summary>The open shop (scene or overlay); cleared when it is destroyed.</summary>
    public static Shop? instance;

    /// <summary>Open the gem panel at start; cleared at start.</summary>
    public static bool shouldOpenGemShop;

    /// <summary>Open the chests tab at start; cleared at start.</summary>
    public static bool shouldOpenChestsShop;

    /// <summary>Open the card panel at start; cleared at start.</summary>
    public static bool shouldOpenCardShop;

    /// <summary>The back button goes to the map; cleared when used and when the shop is destroyed.</summary>
    public static bool isBackButtonRedirectingToMap;

    /// <summary>Where <see cref="Return"/> goes: 0 the main menu, 1 the army hub, 3 the map, 4 the tournament.</summary>
    public static int LinkSrcid;

    private int shownGems = int.MinValue;

    protected override void Awake()
    {
        AssetCache.Init(true);
        SetShown(waitingForPurchase, false);
        SetShown(openLootBoxScreen, false);
    }

    protected override void Start()
    {
        instance = this;
        // Every panel wakes once, so each tab's own set-up has run before the first is chosen.
        SetShown(gemShop, true);
        SetShown(chestsMenu, true);
        SetShown(itemMenu, true);
        SetShown(gemShop, false);
        SetShown(chestsMenu, false);
        SetShown(CardShop, false);
        SetShown(itemMenu, true);

        if (shouldOpenGemShop)
        {
            SetShown(gemShop, true);
        }
        else if (shouldOpenChestsShop)
        {
            OpenChests();
        }
        else if (shouldOpenCardShop)
        {
            SetShown(CardShop, true);
        }
        else
        {
            OpenItems();
        }
        shouldOpenGemShop = false;
        shouldOpenChestsShop = false;
        shouldOpenCardShop = false;

        ShopData.Load();
        gems = ShopData.gemsToDisplay;
        ShowGems();

        var camera = Camera.main;
        foreach (var canvas in GetComponentsInChildren<Canvas>(true))
        {
            canvas.worldCamera = camera;
        }
        LoadingScreen.HideLoadingScreen();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            BackButton();
        }
        DeveloperKeys();

        gems = Mathf.SmoothDamp(gems, ShopData.gemsToDisplay, ref gemVelocity, GEM_SMOOTH_TIME, GEM_MAX_SPEED, Time.deltaTime);
        ShowGems();

        var overlayOpen = IsShown(CardShop) || IsShown(gemShop);
        SetInteractable(shopButton, shopButtonLocalized, overlayOpen || !IsShown(itemMenu));
        SetInteractable(chestsButton, chestButtonLocalized, overlayOpen || !IsShown(chestsMenu));
        SetInteractable(gemButton, gemButtonLocalized, !IsShown(gemShop));
        SetInteractable(CardButton, CardButtonLocalized, !IsShown(CardShop));
    }

    /// <summary>B grants gems and G chests, each with its fly-in; only while the developer setting is on.</summary>
    private static void DeveloperKeys()
    {
        if (!Application.isDeveloperMode)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.B))
        {
            Debug.Log("Developer key B: " + DEVELOPER_GEMS + " gems");
            ShopData.GiveGems(DEVELOPER_GEMS, hasAnimation: true);
        }
        if (Input.GetKeyDown(KeyCode.G))
        {
            Debug.Log("Developer key G: " + DEVELOPER_CHESTS + " chests");
            ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, DEVELOPER_CHESTS, true);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
        isBackButtonRedirectingToMap = false;
    }

    /// <summary>
    /// The way back by <see cref="LinkSrcid"/>, then the link is 0 again; the currency bar's back button
    /// calls it. The gem panel closes first. Inside the battle it always closes the overlay and resumes the
    /// battle, whatever the link says: leaving would abandon the running battle. Elsewhere 0 or less goes
    /// to the main menu, 1 the army hub, 3 the map, 4 the tournament, and any other value to the scene
    /// left before, or nowhere when none was.
    /// </summary>
    public static void Return()
    {
        var shop = instance;
        if (shop)
        {
            SetShown(shop.gemShop, false);
        }
        var link = LinkSrcid;
        LinkSrcid = 0;
        if (IsOverBattle())
        {
            // Without an overlay to close there is nothing to resume: a paused battle stays paused.
            if (shop)
            {
                CloseOverBattle(shop);
            }
            return;
        }
        if (!shop)
        {
            Debug.Log("Shop: no open shop to leave from for link " + link);
            return;
        }
        var destination = link switch
        {
            <= 0 => shop!.mainMenuScene,
            1 => shop!.armyScene,
            3 => shop!.mapScene,
            4 => shop!.tournamentScene,
            _ => LoadingScreen.previousLevel,
        };
        if (destination.Length == 0)
        {
            Debug.Log("Shop: no scene to go back to for link " + link);
            return;
        }
        shop!.Leave(destination);
    }

    /// <summary>
    /// The back key and the overlay's back button. Ignored while a chest is being opened. Sent back to the
    /// map, it goes there (even from the battle); inside the battle it closes the overlay and resumes the
    /// battle; else it goes to the scene left before, or the main menu.
    /// </summary>
    public void BackButton()
    {
        if (OpenLootBoxScreen.IsShowing())
        {
            return;
        }
        if (isBackButtonRedirectingToMap)
        {
            isBackButtonRedirectingToMap = false;
            Leave(mapScene);
        }
        else if (IsOverBattle())
        {
            CloseOverBattle(this);
        }
        else
        {
            Leave(LoadingScreen.previousLevel.Length > 0 ? LoadingScreen.previousLevel : mainMenuScene);
        }
    }

    /// <summary>Shows the items tab and hides the chests tab.</summary>
    public void OpenItems()
    {
        SetShown(itemMenu, true);
        SetShown(chestsMenu, false);
    }

    /// <summary>Shows the chests tab and hides the items tab.</summary>
    public void OpenChests()
    {
        SetShown(itemMenu, false);
        SetShown(chestsMenu, true);
    }

    /// <summary>Shows the card panel over the base tab.</summary>
    public void OpenCard() => SetShown(CardShop, true);

    /// <summary>Hides the card panel.</summary>
    public void CloseCard() => SetShown(CardShop, false);

    /// <summary>Leaves for the army hub, which is told to come back to the shop; the menu music stops.</summary>
    public void OpenArmyMenu()
    {
        SetShown(gemShop, false);
        Army.LinkSrcid = 1;
        var music = MenuMusic.instance;
        if (music)
        {
            Destroy(music.gameObject);
        }
        Leave(armyScene);
    }

    /// <summary>Leaves for the campaign map.</summary>
    public void ReadyButton() => Leave(mapScene);

    private void Leave(string scene) => StartCoroutine(LoadingScreen.LoadLevel(scene, true, LOADING_TIME));

    private static bool IsOverBattle() => SceneManager.GetActiveScene().name == BATTLE_SCENE;

    /// <summary>The HUD's item panel shows what was bought, the battle runs again and the overlay goes.</summary>
    private static void CloseOverBattle(Shop shop)
    {
        Game.ResumeUnderOverlay();
        isBackButtonRedirectingToMap = false;
        if (instance == shop)
        {
            instance = null;
        }
        Destroy(shop.gameObject);
    }

    private void ShowGems()
    {
        var rounded = Mathf.RoundToInt(gems);
        if (rounded != shownGems && gemsText)
        {
            shownGems = rounded;
            gemsText.text = rounded.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static bool IsShown(GameObject? panel) => panel && panel.activeSelf;

    /// <summary>A tab keeps a plain and a localised button, set alike.</summary>
    private static void SetInteractable(Button? plain, Button? localized, bool interactable)
    {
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
