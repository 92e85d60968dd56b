namespace Kelvaro;

/// <summary>
/// The unit under direct control: its selection and star, whether the player or its team steers it, and
/// what the direct-control panel (<see cref="Controls"/>) asks of it: which buttons it shows, what each
/// button and key does, the cooldowns over the buttons and the special move. Rules the unit's
/// <see cref="type"/> decides hold for any class of that type and live here; what needs a kind's own
/// abilities is that kind's override, which keeps the type's condition too, so an instance of the class
/// with another type acts as the base.
/// </summary>
public partial class Unit
{
    /// <summary>The panel shows the block button; not for giants, giant leaders and healers.</summary>
    public virtual bool HasBlockButton() => type != Type.GIANT && type != Type.GIANT_LEADER && type != Type.VILOMERA;

    /// <summary>The panel's primary action sits on the block button: the miner's panel shows its pick there.</summary>
    public virtual bool HasPrimaryActionOnBlockButton() => type == Type.MINER;

    /// <summary>The held primary button's action: an attack.</summary>
    public virtual void PrimaryAction() => Attack();

    /// <summary>The held secondary button's action: the shield in the base.</summary>
    public virtual void SecondaryAction() => Block();

    /// <summary>The block button's key (Q): the miner attacks, every other kind takes its secondary action.</summary>
    public void BlockKeyAction()
    {
        if (HasPrimaryActionOnBlockButton())
        {
            Attack();
        }
        else
        {
            SecondaryAction();
        }
    }

    /// <summary>The attack key (Space): an attack in the base.</summary>
    public virtual void AttackKeyAction() => Attack();

    /// <summary>
    /// The shares 0 to 1 of the primary and secondary cooldowns that have passed, for the overlays over the
    /// buttons; false for a unit without cooldowns on the panel (the overlays are then left as they are).
    /// </summary>
    public virtual bool GetActionCooldowns(out float primary, out float secondary)
    {
        primary = 0f;
        secondary = 0f;
        return false;
    }

    /// <summary>The unit has a special move for the panel's gesture and the F key.</summary>
    public virtual bool HasSpecialMove() => false;

    /// <summary>Makes the special move; from the F key (<paramref name="byKey"/>) its achievement unlocks too.</summary>
    public virtual void SpecialMove(bool byKey)
    {
    }

    /// <summary>Whether the unit drives the player's interface itself; false in the base.</summary>
    public virtual bool UpdatePlayerInterface() => false;

    /// <summary>True when this unit is its own team's controlled unit (the player's, or a tournament opponent's).</summary>
    private bool IsItsTeamsControlledUnit() => team is not null && IsThisUnit(team.unitSelected);

    /// <summary>Whether this is the unit the player steers.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected bool IsControlledByPlayer()
    {
        var input = UserInterface.instance;
        return input && IsThisUnit(input.UnitSelected);
    }

    /// <summary>
    /// <c>other == this</c> as the engine's equality answers it (two absent objects are equal), asked by
    /// reference first: a live unit equals itself only, so the common answer costs one compare.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected bool IsThisUnit(Unit? other) => ReferenceEquals(other, this) || (!this && !other);

    /// <summary>
    /// The player's own unit hands the projectile it has just launched to the bow panel, whose arrow-camera
    /// button then lets the camera follow it.
    /// </summary>
    protected void HandToArrowCamera(GameObject projectile)
    {
        var hud = Hud.instance;
        if (IsControlledByPlayer() && hud && hud.archerControls)
        {
            hud.archerControls.arrow = projectile;
        }
    }

    /// <summary>Shows the selection star over the unit (the friendly or the enemy one), or hides it.</summary>
    public void SetStar(bool isSelected)
    {
        if (starSlot is null || !skeletonAnimation)
        {
            return;
        }
        if (!isSelected)
        {
            ClearStar();
            return;
        }
        var star = IsFriendlyTeam(team) ? "Starwdropshadow" : "StarEnemy";
        SetSlot(skeletonAnimation, starSlot.Name, star);
    }

    /// <summary>The player's feedback on choosing the unit: a sound, the selection ring, and a salute when standing.</summary>
    public void SelectedUnit()
    {
        SoundManager.PlayRandomSound("UnitSelected", Game.MainCameraPosition(), 1f, false, 128, SoundManager.MIXER_GROUP.DEFAULT);
        var ring = AssetCache.GetEffect(type == Type.GIANT_BOSS || type == Type.GIANT_LEADER ? "UnitSelectLarge" : "UnitSelect");
        if (ring)
        {
            ring.transform.position = transform.position;
            ring.transform.SetParent(transform, true);
        }
        if (!skeletonAnimation)
        {
            return;
        }
        var current = skeletonAnimation.state.GetCurrent(0);
        if (current is not null && Array.IndexOf(standAnimations, current.Animation.Name) >= 0)
        {
            var salute = skeletonAnimation.state.SetAnimation(0, unitSelectedAnimation, false);
            if (salute is not null)
            {
                salute.TimeScale = 1f;
            }
        }
    }

    private void ClearStar()
    {
        if (starSlot is not null && skeletonAnimation)
        {
            skeletonAnimation.skeleton.SetAttachment(starSlot.Name, null);
        }
    }
}
