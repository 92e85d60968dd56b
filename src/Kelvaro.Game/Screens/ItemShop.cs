namespace Kelvaro;

/// <summary>The shop's item tab: one card per item, where a bought item's fly-in lands.</summary>
public class ItemShop : Behaviour
{
    /// <summary>The item tab now open; none when it is not.</summary>
    public static ItemShop? instance;

    /// <summary>The card of each item shown.</summary>
    public Dictionary<ShopData.Item, GameObject> itemToButtons = new(EnumComparer<ShopData.Item>.Instance);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
