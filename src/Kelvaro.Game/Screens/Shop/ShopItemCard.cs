using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// One item's card in the items tab. It follows the catalogue and the inventory every frame, so grants,
/// purchases, uses and fly-ins show on it without a call from the store; a changed count plays
/// "BoughtItem".
/// </summary>
public class ShopItemCard : Behaviour
{
    /// <summary>The catalogue's title as it stands, untranslated: a readable text that is also its term.</summary>
    public Text? title;

    /// <summary>The item's gem price.</summary>
    public Text? gems;

    /// <summary>How many the player owns.</summary>
    public Text? numberInInventory;

    public Image? itemImage;

    /// <summary>Shown while the card is selected.</summary>
    public Image? selectedImage;

    /// <summary>Gets the trigger "BoughtItem" when the owned count changes.</summary>
    public Animator? boughtItemAnimator;

    public ShopData.Item item = ShopData.Item.ZAZARODU_RAIN;

    /// <summary>The count last shown.</summary>
    public int numItems;

    private int shownCost = int.MinValue;

    /// <summary>Gives the card an item: its picture and its owned count.</summary>
    public void SetItem(ShopData.Item item)
    {
        this.item = item;
        var data = ShopData.GetItemData(item);
        if (itemImage && data != null)
        {
            itemImage.sprite = data.image;
        }
        RefreshCount();
    }

    /// <summary>Shows or hides the selection mark.</summary>
    public void SetSelected(bool value)
    {
        SetShown(selectedImage, value);
    }

    // A card given no item (the chest's) starts from what is owned, so opening the shop plays nothing.
    protected override void Start() => RefreshCount();

    protected override void Update()
    {
        var data = ShopData.GetItemData(item);
        if (data != null)
        {
            if (data.cost != shownCost && gems)
            {
                shownCost = data.cost;
                gems.text = data.cost.ToString(CultureInfo.InvariantCulture);
            }
            if (title && title.text != data.title)
            {
                title.text = data.title;
            }
        }
        if (ShopData.GetNumberOfItemInInventory(item) != numItems)
        {
            RefreshCount();
            if (boughtItemAnimator)
            {
                boughtItemAnimator.SetTrigger("BoughtItem");
            }
        }
    }

    private void RefreshCount()
    {
        numItems = ShopData.GetNumberOfItemInInventory(item);
        SetText(numberInInventory, numItems.ToString(CultureInfo.InvariantCulture));
    }
}
