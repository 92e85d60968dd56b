/*
 * Fills one skin's card from what SkinData reports at the moment of the call. Init does this in a
 * single pass and nothing here refreshes it, so a later purchase or equip shows only once Init
 * runs again. SetSelected changes the selection mark alone and does not depend on Init.
 */
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>A self-contained card for one skin: the picture of its main piece, its price and the equipped mark.</summary>
public class SkinItemCard : Behaviour
{
    [NonSerialized]
    public Skin? skin;

    [NonSerialized]
    public Unit.Type unitType;

    public GameObject? priceArea;
    public Text? cost;
    public GameObject? selected;
    public GameObject? equipped;
    public Image? item;
    public SkeletonAnimation? skeleton;

    /// <summary>Fills the card for a kind's skin.</summary>
    public void Init(Unit.Type kind, Skin skin)
    {
        this.skin = skin;
        unitType = kind;
        var template = AssetCache.GetUnitPrefab(kind);
        var unit = template ? template.GetComponent<Unit>() : null;
        // Used only in the log line below; a missing prefab, unit or skeleton gives an empty name
        // and the filling goes on.
        var skinName = unit && unit.skeletonAnimation ? unit.skeletonAnimation.initialSkin : "";
        Debug.Log("Setup: " + kind);
        Debug.Log("Set the skin as: " + skinName);
        // Hidden even when no sprite is found, in which case the picture is hidden too.
        SetShown(skeleton, false);
        var sprite = SkinShop.GetSpriteForSkin(kind, skin);
        if (item)
        {
            if (sprite != null)
            {
                item.sprite = sprite;
                item.preserveAspect = true;
                // The whole piece shows: the frame's clipping and picture go.
                var frame = item.transform.parent;
                // One-way: a later Init with another skin does not enable the mask or the frame's
                // picture again.
                if (frame)
                {
                    var mask = frame.GetComponent<Mask>();
                    if (mask)
                    {
                        mask.enabled = false;
                    }
                    var picture = frame.GetComponent<Image>();
                    if (picture)
                    {
                        picture.enabled = false;
                    }
                }
            }
            item.gameObject.SetActive(sprite != null);
        }
        if (cost)
        {
            cost.SetNumber(skin.cost);
        }
        // Matched by name, and tested before ownership. An equipped skin shows the mark without a
        // price, an owned but unequipped one shows neither, and an unowned one shows only its
        // price.
        if (SkinData.GetCurrentSkin(kind).name == skin.name)
        {
            SetShown(priceArea, false);
            SetShown(equipped, true);
        }
        else
        {
            SetShown(equipped, false);
            var button = GetComponent<Button>();
            if (button)
            {
                button.enabled = true;
            }
            SetShown(priceArea, !SkinData.IsPurchased(kind, skin.name));
        }
    }

    /// <summary>Shows or hides the selection mark.</summary>
    public void SetSelected(bool isSelected) => SetShown(selected, isSelected);
}
