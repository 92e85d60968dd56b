using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// One prize card of the chest-opening screen. <see cref="Init"/> readies it hidden; the opening animation
/// reveals it by activating it, and the reveal shows the prize once. The prize itself was granted with its
/// box (<see cref="LootBoxData.GrantAndShow"/>), so the card only shows it: a gem prize raises the gem
/// counters as the card shows, and a skin the player owned already flies its cost in gems from the card a
/// second (of scaled time) later. A card hidden, replaced or destroyed before it has shown its prize brings
/// the counters up to it at once.
/// </summary>
public class ChestItemCard : Behaviour
{
    /// <summary>The delay of an owned skin's gems, in scaled seconds.</summary>
    public const float ALREADY_OWNED_DELAY = 1f;

    /// <summary>The prize this card shows; none when it shows nothing.</summary>
    [NonSerialized]
    public LootBoxData.LootBoxItem? item;

    /// <summary>The prize has not been shown yet.</summary>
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

    // An owned skin's gems wait to fly in.
    private bool delayedShowPending;

    /// <summary>
    /// Readies the card, hidden, for a granted prize: a prize that is not rewardable leaves it empty; a skin
    /// dresses the graphic of its kind at upgrade level 10 (no kind template or an unbuilt skeleton: the card
    /// shows no prize, and the counters take it at once). A prize prepared and not yet shown is shown at once
    /// before the card takes the next one.
    /// </summary>
    public void Init(LootBoxData.LootBoxItem? prize, int position)
    {
        ShowHeldPrize();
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
                    prize.ShowGranted(null, false);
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

    /// <summary>The delayed show of an owned skin's gems: they fly from the card, which then shows them as already owned.</summary>
    public void DelayedAlreadyOwnedSkin()
    {
        delayedShowPending = false;
        if (!this || item == null)
        {
            Debug.Log("Didn't get to give item to user");
            return;
        }
        item.ShowGranted(gameObject, true);
        var cost = item.skin == null ? 0 : item.skin.cost;
        SetText(gemAmount, cost.ToString(CultureInfo.InvariantCulture));
        SetShown(gemPanel, true);
        SetShown(alreadyOwnedText, true);
        SetGroupAlpha(0.7f);
    }

    /// <summary>Shows at once, and once, a prize the card still holds unrevealed or whose gems still wait to fly in.</summary>
    public void ShowHeldPrize()
    {
        if (ShowDelayedNow())
        {
            return;
        }
        if (canGive && item != null)
        {
            canGive = false;
            item.ShowGranted(null, false);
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
        // Whether the skin was owned was settled when the box granted it: a skin won by this box is owned now too.
        if (item.paidInGems)
        {
            delayedShowPending = true;
            Invoke(nameof(DelayedAlreadyOwnedSkin), ALREADY_OWNED_DELAY);
        }
        else
        {
            item.ShowGranted(gameObject, false);
        }
        canGive = false;
    }

    // Hidden: an owned skin's waiting gems show at once; a revealed card lets go of its prize, so the
    // scheduled step, should it still run, shows nothing. An unrevealed prize stays for its reveal.
    protected override void OnDisable()
    {
        ShowDelayedNow();
        if (!canGive)
        {
            item = null;
        }
    }

    // A card that goes with its screen (closed, or its scene left) shows what it still holds.
    protected override void OnDestroy() => ShowHeldPrize();

    // The owned skin's gems, now instead of after the delay; false when none were waiting.
    private bool ShowDelayedNow()
    {
        if (!delayedShowPending)
        {
            return false;
        }
        delayedShowPending = false;
        if (this)
        {
            CancelInvoke(nameof(DelayedAlreadyOwnedSkin));
        }
        if (item != null)
        {
            Debug.Log("Just give them the item cause something happened");
            item.ShowGranted(null, false);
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
