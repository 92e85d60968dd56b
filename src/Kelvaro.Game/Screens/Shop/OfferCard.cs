using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>One card of the offer wall, hidden until revealed; revealed it shows the offer's count and, for an item, its picture.</summary>
public class OfferCard : Behaviour
{
    public GameObject? preReveal;
    public GameObject? postReveal;
    public Image? itemPreview;
    public Text? description;

    /// <summary>The card's offer; none until the wall gives one.</summary>
    [NonSerialized]
    public ShopData.Offer? offer;

    protected override void Start()
    {
        SetShown(preReveal, true);
        SetShown(postReveal, false);
    }

    /// <summary>Turns the card over; a card without an offer does nothing.</summary>
    public void Reveal()
    {
        if (offer == null)
        {
            return;
        }
        SetText(description, offer.num + "x");
        if (offer is ShopData.ItemOffer itemOffer && itemPreview)
        {
            var data = ShopData.GetItemData(itemOffer.item);
            itemPreview.sprite = data == null ? null : data.image;
        }
        SetShown(preReveal, false);
        SetShown(postReveal, true);
    }}
