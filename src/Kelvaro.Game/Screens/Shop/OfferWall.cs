using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// A wall of offer cards: the first three each draw an item offer, then one card drawn among all takes a
/// gem offer in place of its own. The wall grants nothing; its panel starts hidden.
/// </summary>
public class OfferWall : Behaviour
{
    /// <summary>The cards drawing item offers.</summary>
    public const int ITEM_OFFER_CARDS = 3;

    public OfferCard[] offerCards = Array.Empty<OfferCard>();

    public GameObject? offerPanel;

    protected override void Start()
    {
        SetShown(offerPanel, false);
        for (var i = 0; i < ITEM_OFFER_CARDS && i < offerCards.Length; i++)
        {
            SetOffer(offerCards[i], ShopData.GetOffer(ShopData.OfferType.ITEMS));
        }
        if (offerCards.Length > 0)
        {
            SetOffer(offerCards[Random.Range(0, offerCards.Length)], ShopData.GetOffer(ShopData.OfferType.GEMS));
        }
    }

    /// <summary>The close button: the wall goes at once.</summary>
    public void Close() => DestroyImmediate(gameObject);

    private static void SetOffer(OfferCard? card, ShopData.Offer? offer)
    {
        if (card)
        {
            card.offer = offer;
        }
    }
}
