using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>The chests held, and a part shown only while there are any.</summary>
public class ChestInventoryCount : Behaviour
{
    public GameObject? partToHide;

    public Text? inventory;

    protected override void Update()
    {
        var chests = ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX);
        SetShown(partToHide, chests > 0);
        SetText(inventory, chests.ToString(CultureInfo.InvariantCulture));
    }
}
