namespace Kelvaro;

/// <summary>
/// The unit's skin: which one's bonuses it has, and the slot attachments of its upgrades, skins and
/// level overrides on a skeleton.
/// </summary>
public partial class Unit
{
    /// <summary>The skin whose bonuses apply: the one readied with, else the one the player has equipped for the template's kind.</summary>
    public Skin GetCurrentSkin() => currentSkin ?? SkinData.GetCurrentSkin(prefabType);

    /// <summary>The player's units wear the equipped skin; the enemy's the empty one, with no bonuses.</summary>
    private void ChooseCurrentSkin(bool isFriendly) => currentSkin = isFriendly ? SkinData.GetCurrentSkin(type) : SkinData.None;

    private bool HasBuildCostDecrease() => GetCurrentSkin().hasBuildCostDecrease;

    /// <summary>The five template attachments into their slots.</summary>
    public virtual void SetSlots(SkeletonAnimation renderer)
    {
        SetSlot(renderer, SLOT_ARROW, slot_arrow1);
        SetSlot(renderer, SLOT_HELMET, slot_helm);
        SetSlot(renderer, SLOT_WEAPON, slot_weapon);
        SetSlot(renderer, SLOT_BAG, slot_bag);
        SetSlot(renderer, SLOT_QUIVER, slot_quiver);
    }

    /// <summary>Puts a skin's attachment for the slot at an upgrade level on the skeleton ("" when the skin maps none).</summary>
    protected void SetSkinSlot(SkeletonAnimation skeleton, Skin.SkinableUnit unit, string skinName, string slot, int level) =>
        SetSlot(skeleton, slot, SkinData.GetAttachment(unit, skinName, slot, level) ?? "");

    /// <summary>A skin's helmet and weapon attachments, each at its own upgrade level.</summary>
    protected void SetHelmetAndWeapon(SkeletonAnimation skeleton, Skin.SkinableUnit unit, string skinName, int helmetLevel, int weaponLevel)
    {
        SetSkinSlot(skeleton, unit, skinName, SLOT_HELMET, helmetLevel);
        SetSkinSlot(skeleton, unit, skinName, SLOT_WEAPON, weaponLevel);
    }

    /// <summary>
    /// One attachment into one slot. An empty attachment changes nothing; one the skeleton lacks is logged
    /// and the slot stays as it was.
    /// </summary>
    public virtual void SetSlot(SkeletonAnimation renderer, string slot, string attachment)
    {
        if (string.IsNullOrEmpty(attachment))
        {
            return;
        }
        try
        {
            renderer.skeleton.SetAttachment(slot, attachment);
        }
        catch (ArgumentException failure)
        {
            Debug.Log("Can't find skin: " + failure.Message);
        }
    }

    /// <summary>The kinds put their upgrade and skin attachments here; the base has none.</summary>
    public virtual void SetSlotsFromCampaignData(SkeletonAnimation renderer)
    {
    }

    /// <summary>The kinds put a skin's attachments at an upgrade level on a screen skeleton here; the base has none.</summary>
    public virtual void SetSlotsForSkinSelect(SkeletonAnimation graphic, Skin skin, int level)
    {
    }

    /// <summary>A level's attachments for this kind, in the same slot order as <see cref="SetSlots"/>.</summary>
    public void SetCustomSlots(SkeletonAnimation renderer, Level.UnitOverrides unitOverrides)
    {
        SetSlot(renderer, SLOT_ARROW, unitOverrides.slot_arrow);
        SetSlot(renderer, SLOT_HELMET, unitOverrides.slot_helm);
        SetSlot(renderer, SLOT_WEAPON, unitOverrides.slot_weapon);
        SetSlot(renderer, SLOT_BAG, unitOverrides.slot_bag);
        SetSlot(renderer, SLOT_QUIVER, unitOverrides.slot_quiver);
    }

    /// <summary>Empties the upgradeable slots; the bag stays.</summary>
    public void ResetUpgradeSlots()
    {
        slot_helm = "";
        slot_weapon = "";
        slot_arrow1 = "";
        slot_quiver = "";
    }
}
