using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The skin shop, the hub's skin tab: one figure per kind in its current skin, the chosen kind's skins as
/// cards (cheapest first) with price, owned and equipped marks, and the side panel of the chosen skin. The
/// rules of owning, buying and equipping are the skin store's; the tab redraws from it on every showing
/// and after every equip or purchase.
/// </summary>
public class SkinShop : Behaviour
{
    /// <summary>The scene the back button leads to when no scene was left before, by name: the content lint looks it up.</summary>
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";

    /// <summary>Minimum seconds of the loader's overlay on the way back.</summary>
    public const float LOADING_TIME = 0.25f;

    /// <summary>The kind chosen each time the tab shows.</summary>
    public Skin.SkinableUnit selectedUnitToSkin = Skin.SkinableUnit.MINER;

    /// <summary>One image per kind, each named by the lower-case name of the kind's unit type.</summary>
    public GameObject? selectedImage;

    public Text? selectedUnitTitle;
    public SelectedSkinPanel? selectedSkinPanel;

    /// <summary>The player's statue, which wears the sash of a full set.</summary>
    public MainStatue? mainStatue;

    /// <summary>The kinds with a figure, in the order of the figures among the tab's children.</summary>
    public List<Skin.SkinableUnit> units = new()
    {
        Skin.SkinableUnit.MINER, Skin.SkinableUnit.ZAZEDAZAVO, Skin.SkinableUnit.ARCHER, Skin.SkinableUnit.RIDIZOZA, Skin.SkinableUnit.RAREVUDA,
    };

    /// <summary>Each kind's figure, filled when the tab shows.</summary>
    [NonSerialized]
    public Dictionary<Skin.SkinableUnit, UnitSkinDisplay> unitsToDisplays = new(EnumComparer<Skin.SkinableUnit>.Instance);

    protected override void OnEnable()
    {
        var displays = GetComponentsInChildren<UnitSkinDisplay>(true);
        for (var i = 0; i < units.Count && i < displays.Length; i++)
        {
            var unit = units[i];
            var display = displays[i];
            display.Init(SkinData.GetCurrentSkin(Skin.GetTypeFromSkinnableUnit(unit)));
            unitsToDisplays[unit] = display;
            var button = display.GetComponentInChildren<Button>(true);
            if (button)
            {
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => SelectUnit(unit));
            }
        }
        SelectUnit(selectedUnitToSkin);
    }

    /// <summary>Chooses a kind: its image, star and title, its cards cheapest first, its current skin in the panel.</summary>
    public void SelectUnit(Skin.SkinableUnit unit)
    {
        var kind = Skin.GetTypeFromSkinnableUnit(unit);
        var imageName = kind.ToString().ToLowerInvariant();
        if (selectedImage)
        {
            var images = selectedImage.transform;
            for (var i = 0; i < images.childCount; i++)
            {
                var image = images.GetChild(i).gameObject;
                image.SetActive(image.name == imageName);
            }
        }
        foreach (var display in unitsToDisplays.Values)
        {
            display.SetSelected(display.unitType == unit);
        }
        SetText(selectedUnitTitle, unit.ToString());
        var cards = GetComponentsInChildren<SkinCard>(true);
        foreach (var card in cards)
        {
            card.gameObject.SetActive(false);
        }
        var skins = SkinData.GetSkins(kind);
        if (skins != null)
        {
            SortByCost(skins);
            var current = SkinData.GetCurrentSkin(kind);
            for (var i = 0; i < skins.Count && i < cards.Length; i++)
            {
                ShowCard(cards[i], kind, skins[i], current);
            }
        }
        SelectSkin(SkinData.GetCurrentSkin(kind));
        SetDisplaysToDefaultSkins();
        if (mainStatue)
        {
            mainStatue.SetupSkinSash();
        }
    }

    /// <summary>Highlights the skin's card, fills the panel and previews the skin on its kind's figure.</summary>
    public void SelectSkin(Skin skin)
    {
        foreach (var card in GetComponentsInChildren<SkinCard>(true))
        {
            SetShown(card.glow, card.skin == skin);
        }
        if (selectedSkinPanel)
        {
            selectedSkinPanel.SelectSkin(skin);
        }
        DisplaySkin(skin);
    }

    /// <summary>Shows the skin on every figure of its kind, before it is bought or equipped.</summary>
    public void DisplaySkin(Skin skin)
    {
        foreach (var display in GetComponentsInChildren<UnitSkinDisplay>(true))
        {
            if (display.unitType == skin.unit)
            {
                display.Init(skin);
            }
        }
    }

    /// <summary>Every figure in its kind's current skin again.</summary>
    public void SetDisplaysToDefaultSkins()
    {
        var displays = GetComponentsInChildren<UnitSkinDisplay>(true);
        for (var i = 0; i < units.Count && i < displays.Length; i++)
        {
            displays[i].Init(SkinData.GetCurrentSkin(Skin.GetTypeFromSkinnableUnit(units[i])));
        }
    }

    /// <summary>
    /// The picture of a skin's main piece: the weapon of the miner and the sword, the spear unit's shield,
    /// the caster's hat, else the first piece list that has any; the list's last entry. None for an empty list.
    /// </summary>
    public static Sprite? GetSpriteForSkin(Unit.Type kind, Skin skin)
    {
        var list = kind switch
        {
            Unit.Type.ZAZEDAZAVO or Unit.Type.MINER => skin.weaponAttachments,
            Unit.Type.RIDIZOZA => skin.arrowAttachments,
            Unit.Type.RAREVUDA => skin.helmetAttachments,
            _ => FirstNonEmpty(skin.helmetAttachments, skin.bagAttachments, skin.weaponAttachments, skin.quiverAttachments),
        };
        if (list == null || list.Count == 0 || string.IsNullOrEmpty(list[^1]))
        {
            return null;
        }
        return AssetCache.GetWeaponAndArmorSprite(list[^1]);
    }

    /// <summary>The tab's back button: the scene left before, or the main menu.</summary>
    public void BackButton()
    {
        var scene = string.IsNullOrEmpty(LoadingScreen.previousLevel) ? mainMenuScene : LoadingScreen.previousLevel;
        StartCoroutine(LoadingScreen.LoadLevel(scene, false, LOADING_TIME));
    }

    /// <summary>
    /// Orders a kind's skins by cost, cheapest first, in the store's own list, so every later reader (a
    /// chest's catalogue too) sees the same order for the run. Stable: skins of one cost keep their order.
    /// </summary>
    internal static void SortByCost(List<Skin> skins)
    {
        for (var i = 1; i < skins.Count; i++)
        {
            var skin = skins[i];
            var j = i - 1;
            while (j >= 0 && skins[j].cost > skin.cost)
            {
                skins[j + 1] = skins[j];
                j--;
            }
            skins[j + 1] = skin;
        }
    }

    private void ShowCard(SkinCard card, Unit.Type kind, Skin skin, Skin current)
    {
        card.gameObject.SetActive(true);
        var sprite = GetSpriteForSkin(kind, skin);
        if (card.skinImage)
        {
            card.skinImage.sprite = sprite;
        }
        if (card.glow)
        {
            card.glow.sprite = sprite;
        }
        card.skin = skin;
        SetShown(card.costDisplay, !SkinData.IsPurchased(kind, skin.name));
        SetShown(card.checkBox, skin == current);
        if (card.gemCost)
        {
            card.gemCost.SetNumber(skin.cost);
        }
        var button = card.GetComponent<Button>();
        if (button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => SelectSkin(skin));
        }
    }

    private static List<string>? FirstNonEmpty(params List<string>[] lists)
    {
        foreach (var list in lists)
        {
            if (list.Count > 0)
            {
                return list;
            }
        }
        return null;
    }
}
