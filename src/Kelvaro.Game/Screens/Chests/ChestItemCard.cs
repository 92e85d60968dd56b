using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// One prize card of the chest-opening screen. <see cref="Init"/> readies it hidden; the opening animation
/// reveals it by activating it, and the reveal grants the prize once. A skin the player owns already pays
/// its cost in gems a second (of scaled time) later; a card hidden while that grant waits grants at once.
/// </summary>
public class ChestItemCard : Behaviour
{
    /// <summary>The delay of an owned skin's gems, in scaled seconds.</summary>
    public const float ALREADY_OWNED_DELAY = 1f;

    /// <summary>The prize this card grants; none when it grants nothing.</summary>
    [NonSerialized]
    public LootBoxData.LootBoxItem? item;

    /// <summary>The prize has not been granted yet.</summary>
    [NonSerialized]
    public bool canGive;

    /// <summary>The card's position, 0 to 3.</summary>
    [NonSerialized]
    public int index;

    public Image? mainImage;

    public Text? amount;

    /// <summary>The panel of an item prize, with an opacity group.</summary>
    public GameObject? skinOrItemPanel;

    public Text? gemAmount;

    public GameObject? gemPanel;

    public GameObject? skinPanel;

    /// <summary>One skeleton graphic per skin kind, each named after its kind.</summary>
    public Transform? skinParentTransform;

    public Text? alreadyOwnedText;

    public Animator? animator;

    // An owned skin's gems wait to be granted.
    private bool delayedGrantPending;

    /// <summary>
    /// Readies the card, hidden, for a prize: a prize that is not rewardable leaves it empty; a skin dresses
    /// the graphic of its kind at upgrade level 10 (no kind template or an unbuilt skeleton: the card holds
    /// no prize). A prize prepared and not yet revealed is replaced unpaid.
    /// </summary>
    public void Init(LootBoxData.LootBoxItem? prize, int position)
    {
        // An owned skin's gems were won by a revealed card: they are granted before the card is reused.
        GrantDelayedNow();
        CancelInvoke();
        canGive = false;
        index = position;
        SetGroupAlpha(1f);
        SetShown(skinOrItemPanel, false);
        SetShown(skinPanel, false);
        SetShown(alreadyOwnedText, false);
        SetShown(gemPanel, false);
        gameObject.SetActive(false);
        item = null;
        if (prize == null || !prize.canreward)
        {
            return;
        }
        switch (prize.lootType)
        {
            case LootBoxData.LootBoxItem.LootType.SKIN:
                SetShown(skinPanel, true);
                if (!DressSkin(prize.skin))
                {
                    return;
                }
                break;
            case LootBoxData.LootBoxItem.LootType.ITEM:
                var data = ShopData.GetItemData(prize.itemType);
                if (mainImage)
                {
                    mainImage!.sprite = data == null ? null : data.image;
                }
                SetText(amount, "1");
                SetShown(skinOrItemPanel, true);
                break;
            default:
                SetText(gemAmount, prize.amount.ToString(CultureInfo.InvariantCulture));
                SetShown(gemPanel, true);
                break;
        }
        item = prize;
        canGive = true;
    }

    /// <summary>The delayed grant of an owned skin's gems: they fly from the card, which then shows them as already owned.</summary>
    public void DelayedAlreadyOwnedSkin()
    {
        delayedGrantPending = false;
        if (!this || item == null)
        {
            Debug.Log("Didn't get to give item to user");
            return;
        }
        item.GiveToUser(gameObject);
        var cost = item.skin == null ? 0 : item.skin.cost;
        SetText(gemAmount, cost.ToString(CultureInfo.InvariantCulture));
        SetShown(gemPanel, true);
        SetShown(alreadyOwnedText, true);
        SetGroupAlpha(0.7f);
    }

    /// <summary>Grants, once, a prize the card still holds unrevealed or still owes after its reveal (the screen is leaving).</summary>
    public void GrantHeldPrize()
    {
        if (GrantDelayedNow())
        {
            return;
        }
        if (canGive && item != null)
        {
            canGive = false;
            item.GiveToUser(this ? gameObject : null);
        }
    }

    // The reveal.
    protected override void OnEnable()
    {
        if (item == null || !canGive)
        {
            return;
        }
        if (index == 0)
        {
            OpenLootBoxScreen.PlaySound("Open_Chest_After_Open");
        }
        OpenLootBoxScreen.PlaySound("pop_sparkle");
        if (item.lootType == LootBoxData.LootBoxItem.LootType.SKIN && SkinData.IsPurchased(item.skin))
        {
            delayedGrantPending = true;
            Invoke(nameof(DelayedAlreadyOwnedSkin), ALREADY_OWNED_DELAY);
        }
        else
        {
            item.GiveToUser(gameObject);
        }
        canGive = false;
    }

    // Hidden: an owned skin's waiting gems come at once; a revealed card lets go of its prize, so the
    // scheduled step, should it still run, grants nothing. An unrevealed prize stays for its reveal.
    protected override void OnDisable()
    {
        GrantDelayedNow();
        if (!canGive)
        {
            item = null;
        }
    }

    // A card that goes with its screen (closed, or its scene left) grants what it still holds.
    protected override void OnDestroy() => GrantHeldPrize();

    // The owned skin's gems, now instead of after the delay; false when none were waiting.
    private bool GrantDelayedNow()
    {
        if (!delayedGrantPending)
        {
            return false;
        }
        delayedGrantPending = false;
        if (this)
        {
            CancelInvoke(nameof(DelayedAlreadyOwnedSkin));
        }
        if (item != null)
        {
            Debug.Log("Just give them the item cause something happened");
            item.GiveToUser(this ? gameObject : null);
        }
        return true;
    }

    // Shows the skin on the graphic of its kind and hides the others; false when it cannot be shown.
    private bool DressSkin(Skin? skin)
    {
        if (skin == null || !skinParentTransform)
        {
            return false;
        }
        var kind = skin.unit.ToString().ToLowerInvariant();
        var dressed = true;
        foreach (var graphic in skinParentTransform!.GetComponentsInChildren<SkeletonAnimation>(true))
        {
            var name = graphic.name.ToLowerInvariant();
            Debug.Log(name + " " + kind);
            if (name != kind)
            {
                graphic.gameObject.SetActive(false);
                continue;
            }
            graphic.gameObject.SetActive(true);
            dressed = Dress(graphic, skin);
        }
        return dressed;
    }

    private static bool Dress(SkeletonAnimation graphic, Skin skin)
    {
        var prefab = AssetCache.GetUnitPrefab(Skin.GetTypeFromSkinnableUnit(skin.unit));
        var template = prefab ? prefab!.GetComponent<Unit>() : null;
        if (!template)
        {
            Debug.Log("Couldn't load prefab for: " + skin);
            return false;
        }
        if (!graphic.valid)
        {
            Debug.Log("Skeleton is not ready");
            return false;
        }
        var templateSkeleton = template!.GetComponentInChildren<SkeletonAnimation>(true);
        graphic.skeleton.SetSkin(templateSkeleton ? templateSkeleton!.initialSkin : SkeletonData.DefaultSkin);
        template.SetSlotsForSkinSelect(graphic, skin, 10);
        if (template.StandAnimations.Length > 0)
        {
            graphic.state.SetAnimation(0, template.StandAnimations[0], true);
        }
        graphic.skeleton.UpdateWorldTransform();
        graphic.state.Update(0f);
        return true;
    }

    private void SetGroupAlpha(float alpha)
    {
        var group = skinOrItemPanel ? skinOrItemPanel!.GetComponent<CanvasGroup>() : null;
        if (group)
        {
            group!.alpha = alpha;
        }
    }
}
