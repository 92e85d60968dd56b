using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The shop's items tab: one card per in-battle spell item in the shop order, and the chest's card; the
/// selected item's translated name and description, its gem and skill-card prices, and the buttons that
/// buy it. An item's fly-in lands on its card here (<see cref="itemToButtons"/>).
/// </summary>
public class ItemShop : Behaviour
{
    /// <summary>The items tab that is awake; cleared when it is destroyed.</summary>
    public static ItemShop? instance;

    /// <summary>The selected item.</summary>
    public ShopData.Item selectedItem = ShopData.Item.MINER_GOLD_RUSH;

    public Text? selectedTitleText;
    public Text? selectedDescriptionText;

    /// <summary>Buys the selected item with gems.</summary>
    public Button? selectedBuyButton;

    /// <summary>The selected item's gem price.</summary>
    public Text? selectedGemCostText;

    /// <summary>The selected item's skill-card price.</summary>
    public Text? selectedGemExchangeText;

    /// <summary>The skill cards the player owns.</summary>
    public Text? OwnerCardText;

    /// <summary>Buys the selected item with skill cards.</summary>
    public Button? selectedExchangeButton;

    /// <summary>The card of each item shown, and the chest's card under the chest item.</summary>
    [NonSerialized]
    public Dictionary<ShopData.Item, ShopItemCard> itemToButtons = new(EnumComparer<ShopData.Item>.Instance);

    /// <summary>The panel holding the item cards.</summary>
    public GameObject? itemCardsPanel;

    /// <summary>The chest's card.</summary>
    public ShopItemCard? chestItemButton;

    private int shownCards = int.MinValue;

    /// <summary>
    /// Deals the in-battle spell items, in the shop order, to the cards under the tab in hierarchy order
    /// (the chest's own card aside), each card's button then selecting its item; selects the item
    /// selected before.
    /// </summary>
    protected override void Awake()
    {
        SetShown(itemCardsPanel, true);
        var cards = GetComponentsInChildren<ShopItemCard>(true);
        var next = 0;
        foreach (var item in ShopData.shopOrder)
        {
            var data = ShopData.GetItemData(item);
            if (data == null || !data.isInGameSpell)
            {
                continue;
            }
            while (next < cards.Length && cards[next] == chestItemButton)
            {
                next++;
            }
            if (next >= cards.Length)
            {
                Debug.Log("ItemShop: no card left for " + item);
                break;
            }
            var card = cards[next++];
            card.SetItem(item);
            itemToButtons[item] = card;
            var button = card.GetComponent<Button>();
            if (button)
            {
                var name = item.ToString();
                button.onClick = new UIEvent();
                button.onClick.AddListener(() => SelectItem(name));
            }
        }
        if (chestItemButton)
        {
            itemToButtons[ShopData.Item.BASIC_LOOT_BOX] = chestItemButton;
        }
        SelectItem(selectedItem.ToString());
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        int owned = CampaignData.SkillCard;
        if (owned != shownCards && OwnerCardText)
        {
            shownCards = owned;
            OwnerCardText.text = owned.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Selects an item by its name and shows its details. The chest's name opens the chest screen
    /// instead and keeps the selection; a name the catalogue lacks leaves the texts and clears the marks.
    /// </summary>
    public void SelectItem(string itemName)
    {
        if (itemName == nameof(ShopData.Item.BASIC_LOOT_BOX))
        {
            OpenLootBoxScreen.Show(false);
            return;
        }
        SetShown(selectedBuyButton, true);
        ShopData.Load();
        var catalogue = ShopData.data;
        if (catalogue)
        {
            foreach (var entry in catalogue.items)
            {
                if (entry.item.ToString() != itemName)
                {
                    continue;
                }
                selectedItem = entry.item;
                SetTermOrItself(selectedTitleText, entry.title);
                SetTermOrItself(selectedDescriptionText, entry.description);
                SetText(selectedGemCostText, entry.cost.ToString(CultureInfo.InvariantCulture));
                SetText(selectedGemExchangeText, ShopData.GetExchangeCardnum(entry.cost).ToString(CultureInfo.InvariantCulture));
            }
        }
        foreach (var card in GetComponentsInChildren<ShopItemCard>())
        {
            card.SetSelected(card.item.ToString() == itemName);
        }
    }

    /// <summary>Buys the selected item with gems.</summary>
    public void BuyItem() => ShopData.BuyItem(selectedItem, false);

    /// <summary>Buys the selected item with skill cards.</summary>
    public void BuyItemByCard() => ShopData.BuyItemByCard(selectedItem);

    /// <summary>Opens the chest screen without opening a chest.</summary>
    public void OpenLootBox() => OpenLootBoxScreen.Show(false);

    // A term's translation, kept for a later language choice, or the term itself where the table has no text for it.
    private static void SetTermOrItself(Text? target, string term)
    {
        if (Localization.GetTranslation(term).Length == 0)
        {
            SetText(target, term);
        }
        else
        {
            SetTerm(target, term);
        }
    }
}
