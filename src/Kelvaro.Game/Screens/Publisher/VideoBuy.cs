namespace Kelvaro;

/// <summary>A placeholder card of a video purchase: its button only logs the card's sku.</summary>
public class VideoBuy : Behaviour
{
    public int sku;

    public Text? title;

    public void BuyCard() => Debug.Log("sku=" + sku.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
