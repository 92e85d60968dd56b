using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// A store card of one money product, labelled by its product code. Its press asks the publisher for the
/// purchase on Android; what the product grants comes back through the publisher's purchase callback.
/// </summary>
public class PurchaseGemsCard : Behaviour
{
    /// <summary>The purchase type of a product card.</summary>
    public const int PURCHASE_TYPE = 121;

    public Text? price;
    public Text? transactionName;
    public Text? gemsRewardText;

    /// <summary>The product code, set per card.</summary>
    [PlainText]
    public string sku = "";

    /// <summary>A product code's name, reward and price; an empty reward leaves the card's own text; none for other codes.</summary>
    public static (string Name, string Reward, string Price)? LabelOf(string sku) => sku switch
    {
        "0" => ("新手宝石", "200", "2"),
        "1" => ("一袋宝石", "1000", "8"),
        "2" => ("3个宝箱", "3", "8"),
        "3" => ("一包宝石", "4500", "30"),
        "4" => ("一桶宝石", "4500", "30"),
        "5" => ("至尊宝箱", "15", "30"),
        "6" => ("超级宝石", "20000", "98"),
        "7" => ("宝石之山", "", "298"),
        _ => null,
    };

    protected override void Start()
    {
        if (LabelOf(sku) is not { } label)
        {
            return;
        }
        if (label.Reward.Length > 0 && gemsRewardText)
        {
            gemsRewardText.text = label.Reward;
        }
        SetText(transactionName, label.Name);
        SetText(price, label.Price);
    }

    /// <summary>Asks the publisher for the product's purchase; nothing off Android.</summary>
    public void Purchase()
    {
        if (Application.platform != RuntimePlatform.Android)
        {
            return;
        }
        QvCallback.ShowPurchase(PURCHASE_TYPE, sku, -1, "");
    }
}
