using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The overlay on which a paid loot box opens: the chest shakes and opens while the opening animation
/// reveals the four prize cards one after another, and each card shows its prize as it is revealed (the
/// prizes were granted with the box's price, <see cref="LootBoxData.GrantAndShow"/>). Made from the stored
/// template "OpenLootBox" when no screen is showing; shown without a box it shows its chest menu, whose
/// close button leads back. The animation and the chest run on unscaled time, as the screen also opens over
/// a paused battle.
/// </summary>
public class OpenLootBoxScreen : Behaviour
{
    /// <summary>The stored template of the screen.</summary>
    public const string TEMPLATE = "OpenLootBox";

    /// <summary>The box being shown.</summary>
    [NonSerialized]
    public LootBoxData.LootBox? lootBox;

    /// <summary>Open another box of the kind opened last; shown only while chests are held.</summary>
    public Button? openNext;

    public Button? openNextOnOpenScreen;

    public Button? buyMore;

    public GameObject? items;

    /// <summary>The chests in the inventory.</summary>
    public Text? inventoryCount;

    public Text? inventoryCountOnMainLootBoxMenu;

    /// <summary>The opening animation: "open" reveals the cards and starts the chest.</summary>
    public Animator? openChestAnimator;

    /// <summary>The part of the screen that shows an opening box.</summary>
    public GameObject? openMenu;

    /// <summary>The chest, with the clips "stand", "shake" and "opening2".</summary>
    public SkeletonAnimation? chestAnimator;

    /// <summary>Whether a chest-opening screen is showing (an active one exists in the scene).</summary>
    public static bool IsShowing() => FindShowing();

    /// <summary>Shows the chest screen without opening a box, unless one is showing already; the argument changes nothing.</summary>
    public static void Show(bool openBox)
    {
        Debug.Log("Show");
        if (!FindShowing())
        {
            Create();
        }
    }

    /// <summary>
    /// Shows a granted box on the showing screen (made when none shows): the key-turn sound, the box on the
    /// cards, the opening animation started, the closed chest standing at once.
    /// </summary>
    public static void OpenLootBox(LootBoxData.LootBox lootBox)
    {
        var screen = FindShowing();
        if (!screen)
        {
            screen = Create();
        }
        if (!screen)
        {
            Debug.Log("OpenLootBoxScreen: no screen to open a box on");
            return;
        }
        PlaySound("Open_Chest_key_turn");
        screen!.lootBox = lootBox;
        screen.gameObject.SetActive(true);
        SetShown(screen.openMenu, true);
        var cards = screen.GetComponentsInChildren<ChestItemCard>(true);
        for (var i = 0; i < cards.Length && i < lootBox.items.Count; i++)
        {
            cards[i].Init(lootBox.items[i], i);
        }
        if (screen.openChestAnimator)
        {
            screen.openChestAnimator!.SetTrigger("open");
        }
        var chest = screen.chestAnimator;
        if (chest)
        {
            chest!.skeleton.SetToSetupPose();
            chest.state.ClearTrack(0);
            chest.state.AddAnimation(0, "stand", true, 0f);
            chest.state.Update(0f);
            chest.skeleton.UpdateWorldTransform();
        }
    }

    /// <summary>Bound to the open-next buttons: another box of the kind opened last.</summary>
    public void OpenLootBox() => LootBoxData.OpenLootBox(LootBoxData.Boxtype);

    /// <summary>Called by the opening animation: the chest shakes, then opens a second later; nothing without a chest.</summary>
    public void StartChestAnimation()
    {
        if (!chestAnimator)
        {
            return;
        }
        var state = chestAnimator!.state;
        state.AddAnimation(0, "shake", false, 0f);
        state.AddAnimation(0, "opening2", false, 1f);
    }

    /// <summary>Bound to the close buttons: the press sound, then the screen goes (its cards show at once what they still hold).</summary>
    public void Close()
    {
        PlaySound("BUTTON_Spring_Press_mono");
        Destroy(gameObject);
    }

    /// <summary>
    /// Ten chests with their fly-ins, for the developer only: nothing in the game calls it, and without the
    /// developer setting it gives nothing.
    /// </summary>
    public void BuyLootBoxes()
    {
        if (!Application.isDeveloperMode)
        {
            Debug.Log("BuyLootBoxes: developer setting is off");
            return;
        }
        ShopData.Load();
        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 10, true);
    }

    protected override void OnEnable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas && Camera.main)
        {
            canvas!.worldCamera = Camera.main;
        }
        SetShown(openMenu, false);
    }

    protected override void Update()
    {
        var chests = ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX);
        var any = chests > 0;
        SetShown(openNext, any);
        SetShown(openNextOnOpenScreen, any);
        var text = chests.ToString(CultureInfo.InvariantCulture);
        SetText(inventoryCount, text);
        SetText(inventoryCountOnMainLootBoxMenu, text);
    }

    /// <summary>The sounds of the screen: heard everywhere, at the usual priority.</summary>
    internal static void PlaySound(string sound) =>
        SoundManager.PlayRandomSound(sound, Vector3.zero, 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);

    private static OpenLootBoxScreen? FindShowing() => FindObjectOfType<OpenLootBoxScreen>();

    private static OpenLootBoxScreen? Create()
    {
        var template = Resources.Load<GameObject>(TEMPLATE);
        if (!template)
        {
            return null;
        }
        var screen = Instantiate(template!).GetComponent<OpenLootBoxScreen>();
        if (screen)
        {
            screen!.gameObject.SetActive(true);
        }
        return screen;
    }
}
