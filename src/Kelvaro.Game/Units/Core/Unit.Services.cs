namespace Kelvaro;

/// <summary>What the unit model reads of the saved progress, the tournament and the battlefield input.</summary>
public partial class Unit
{
    /// <summary>
    /// The bar is wanted while health is off full by at least 1 and changed less than
    /// <see cref="healthBarShowTimeAfterChange"/> ago; a bar that comes up starts at the health ratio and
    /// then eases toward it by a tenth of the gap per frame.
    /// </summary>
    public virtual void UpdateHealthBar()
    {
        if (!UserInterface.instance || !healthBar)
        {
            return;
        }
        UpdateHealthBarStatus();
        ShowHealthBarWhile(MathF.Abs(health - maxHealth) >= 1f && Time.time - lastHealthChange < healthBarShowTimeAfterChange);
    }

    /// <summary>
    /// Hides the bar unless it is wanted. A bar that comes up starts at the health ratio; while up it eases
    /// toward the ratio by a tenth of the gap per frame and takes the unit's depth.
    /// </summary>
    protected void ShowHealthBarWhile(bool wanted)
    {
        var barObject = healthBar!.gameObject;
        if (!wanted)
        {
            if (barObject.activeSelf)
            {
                barObject.SetActive(false);
            }
            return;
        }
        if (!barObject.activeSelf)
        {
            barObject.SetActive(true);
            SetHealthBarAmount(health / maxHealth, 1f);
        }
        SetHealthBarAmount(health / maxHealth, 0.1f);
        Game.SetRenderLayer(barObject, gameObject);
    }

    /// <summary>The skin whose bonuses apply: the one readied with, else the one the player has equipped for the template's kind.</summary>
    public Skin GetCurrentSkin() => currentSkin ?? SkinData.GetCurrentSkin(prefabType);

    /// <summary>Whether a tournament is running with that avatar; its perks go to the player's side only.</summary>
    internal static bool HasTournamentAvatar(TournamentData.AvatarType avatar) =>
        CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == avatar;

    /// <summary>The player's units wear the equipped skin; the enemy's the empty one, with no bonuses.</summary>
    private void ChooseCurrentSkin(bool isFriendly) => currentSkin = isFriendly ? SkinData.GetCurrentSkin(type) : SkinData.None;

    private bool HasBuildCostDecrease() => GetCurrentSkin().hasBuildCostDecrease;

    /// <summary>Whether this is the unit the player steers.</summary>
    protected bool IsControlledByPlayer()
    {
        var input = UserInterface.instance;
        return input && input.UnitSelected == this;
    }

    /// <summary>The health bar component among the unit's children, hidden ones included.</summary>
    protected HealthBar? FindHealthBar() => GetComponentInChildren<HealthBar>(true);

    /// <summary>The bar's colour: good on the player's side, bad on the other.</summary>
    protected void ColourHealthBar(bool isFriendly)
    {
        if (healthBar && healthBar.bar)
        {
            healthBar.bar.color = isFriendly ? healthBar.goodColor : healthBar.badColor;
        }
    }

    /// <summary>Eases the fill toward the ratio by the factor (1 sets it at once).</summary>
    protected void SetHealthBarAmount(float ratio, float ease)
    {
        if (healthBar)
        {
            healthBar.SetBarAmount(ratio, ease);
        }
    }

    /// <summary>The bar's status icons from the unit's effects.</summary>
    protected void UpdateHealthBarStatus()
    {
        if (healthBar)
        {
            healthBar.UpdateStatus(this);
        }
    }

    /// <summary>Where thrown and shot projectiles leave: the hand bone "minerarm4" in the world, its skeleton place scaled by the skeleton object, mirrored with the unit.</summary>
    protected Vector3 HandPoint()
    {
        var position = transform.position;
        var origin = new Vector3(position.x, position.y, 0f);
        if (!skeletonAnimation)
        {
            return origin;
        }
        var skeleton = skeletonAnimation.skeleton;
        var hand = skeleton.FindBone("minerarm4");
        if (hand is null)
        {
            return origin;
        }
        skeleton.UpdateWorldTransform();
        var scale = skeletonAnimation.transform.localScale.x;
        var side = Mathf.Sign(transform.localScale.x);
        return origin + new Vector3(hand.WorldX * scale * side, hand.WorldY * scale, 0f);
    }
}
