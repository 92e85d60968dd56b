using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>Shows its content only while chests are held.</summary>
public class HideOrShowOpenChest : Behaviour
{
    public GameObject? contentToShow;

    protected override void Update() =>
        SetShown(contentToShow, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX) > 0);
}
