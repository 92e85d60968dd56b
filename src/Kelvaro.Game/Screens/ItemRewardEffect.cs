namespace Kelvaro;

/// <summary>
/// One item's picture flying to its card in the open item shop, or else to the gem counter, on unscaled time.
/// It changes no count. Made from the stored template "Effects/ItemRewardEffect".
/// </summary>
public class ItemRewardEffect : Behaviour
{
    public const string TEMPLATE = "Effects/ItemRewardEffect";

    /// <summary>Where it lands, in screen points.</summary>
    public Vector3 itemsLandingPad;

    public Image? image;

    private FlyIn flight;
    private bool isForItemBuy;

    /// <summary>Makes and starts one item fly-in; nothing when the template is missing.</summary>
    public static ItemRewardEffect? Create(ShopData.Item item, float delay, bool isForItemBuy)
    {
        var template = Resources.Load<GameObject>(TEMPLATE);
        if (!template)
        {
            return null;
        }
        var made = Instantiate(template!);
        var effect = made.GetComponent<ItemRewardEffect>();
        if (effect == null)
        {
            return null;
        }
        effect.Init(item, delay, isForItemBuy);
        return effect;
    }

    /// <summary>Shows the item's picture and launches it from where the effect stands.</summary>
    public void Init(ShopData.Item item, float delay, bool isForItemBuy)
    {
        Debug.Log("Init item");
        this.isForItemBuy = isForItemBuy;
        var itemData = ShopData.GetItemData(item);
        if (image && itemData != null)
        {
            image!.sprite = itemData.image;
        }
        itemsLandingPad = FlyIn.TaggedScreenPoint(GemRewardEffect.LANDING_PAD_TAG);
        if (Shop.instance && ItemShop.instance && ItemShop.instance!.itemToButtons.TryGetValue(item, out var card) && card)
        {
            itemsLandingPad = card.transform.position;
        }
        flight = FlyIn.Launch(transform.position, 4f, 5f, delay);
        SetShown(false);
    }

    protected override void Update()
    {
        var step = flight.Step(Time.unscaledDeltaTime, isForItemBuy ? 2f : 1f, itemsLandingPad, out var shows, out var position);
        if (shows)
        {
            SetShown(true);
        }
        if (step == FlyIn.Progress.Waiting)
        {
            return;
        }
        transform.position = position;
        if (step == FlyIn.Progress.Landed)
        {
            SoundManager.PlayRandomSound("GemDestroy", position, 1f, false, 200, SoundManager.MIXER_GROUP.DUCK1);
            Destroy(gameObject);
        }
    }

    private void SetShown(bool shown)
    {
        if (image)
        {
            image!.enabled = shown;
        }
    }
}
