using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The chest tab: the chests held and the star chests waiting, kept up every frame; its buttons open a
/// chest or a box paid with lottery cards (each passes its box kind) and collect the star chests.
/// </summary>
public class ChestMenu : Behaviour
{
    /// <summary>The chests in the inventory.</summary>
    public Text? lootBoxCount;

    public Text? numberOfbox;

    /// <summary>Shown while star chests wait to be collected.</summary>
    public GameObject? collectStarChestsPanel;

    /// <summary>The star chests waiting, as "2 x".</summary>
    public Text? numberOfStars;

    /// <summary>Opens a chest; usable only while chests are held.</summary>
    public Button? openNextLootBox;

    /// <summary>Shown only when no chest is held.</summary>
    public GameObject? buyChestsPanel;

    /// <summary>Bound to the open buttons: opens a box of the kind the button passes.</summary>
    public void OpenLootBox(int boxtype) => LootBoxData.OpenLootBox(boxtype);

    /// <summary>Bound to the collect button.</summary>
    public void CollectStarChests() => LootBoxData.CollectStarChests();

    protected override void Update()
    {
        var chests = ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX);
        var count = chests.ToString(CultureInfo.InvariantCulture);
        SetText(lootBoxCount, count);
        SetText(numberOfbox, count);
        var starChests = LootBoxData.GetNumberOfStarChestsToCollect();
        SetShown(collectStarChestsPanel, starChests > 0);
        SetText(numberOfStars, starChests.ToString(CultureInfo.InvariantCulture) + " x");
        if (openNextLootBox)
        {
            openNextLootBox!.interactable = chests > 0;
        }
        SetShown(buyChestsPanel, chests <= 0);
    }
}
