using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>The store card of the ad-free product: it shows whether the ad-free flag is set; its press only logs.</summary>
public class DisableAdsCard : Behaviour
{
    public Text? transactionName;

    /// <summary>The card's title, set in the layout; the name shown is taken from it.</summary>
    public Text? title;

    [PlainText]
    public string sku = "";

    /// <summary>Shown while the flag is set.</summary>
    public GameObject? puchased;

    /// <summary>Shown while it is not.</summary>
    public GameObject? unpurchased;

    protected override void Start()
    {
        var text = title ? title.text : "";
        SetText(transactionName, text);
        Debug.Log("Disable ads card: " + text);
    }

    protected override void Update()
    {
        SetShown(puchased, ShopData.hasDisabledAds);
        SetShown(unpurchased, !ShopData.hasDisabledAds);
    }

    public void Purchase() => Debug.Log("Purchase: " + sku);
}
