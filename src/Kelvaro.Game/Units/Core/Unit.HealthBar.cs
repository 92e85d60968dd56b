using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// The unit's health bar: made and placed at readying, coloured by side, shown while health changes.
/// </summary>
public partial class Unit
{

    int IPoolReserve.GrowthReserve => poolGrowthReserve;

    float IPoolReserve.ReservePerFighter => poolReservePerFighter;

    /// <summary>How many projectiles may stick in this unit at one time without its transform growing.</summary>
    protected virtual int ProjectilesStuckAtOnce => 16;

    /// <summary>
    /// Does ahead, on an instance not yet readied (pooled, or a copy waiting to join), what its first readying
    /// and its first death would otherwise copy or look up during the battle: the health bar and the calls a
    /// death books, the arms-only run clip its first start would build from the skeleton's data, the
    /// decision-making and animation-event handler its first readying would make, the clip entries its kind
    /// asks for (<see cref="reservedTrackEntries"/>) and the room for stuck projectiles.
    /// </summary>
    public virtual void PrepareAhead()
    {
        PrepareHealthBar();
        plainAi ??= new Ai(this);
        PrepareOwnAi();
        animationEventHandler ??= HandleAnimationEvent;
        if (skeletonAnimation && skeletonAnimation.valid)
        {
            skeletonAnimation.state.ReserveEntries(reservedTrackEntries);
        }
        if (skeletonAnimation && skeletonAnimation.valid && basicRunWithOnlyArms is null)
        {
            BuildArmsOnlyRun();
        }
        PrepareInvoke(nameof(RemoveTheSwoosh));
        PrepareInvoke(nameof(Remove));
        MakeRoomForStuckProjectiles();
    }

    /// <summary>Projectiles stick into a unit as children of its transform: room for them is made ahead.</summary>
    public void MakeRoomForStuckProjectiles()
    {
        transform.ReserveChildren(transform.childCount + ProjectilesStuckAtOnce);
    }

    /// <summary>Makes ahead the decision-making of the unit's own kind, for a kind that has one.</summary>
    protected virtual void PrepareOwnAi()
    {
    }

    /// <summary>
    /// Copies the bar's template now, so the first readying takes the bar into the scene without copying it;
    /// the bar is then made, placed and numbered as one copied at that moment would be.
    /// </summary>
    public void PrepareHealthBar()
    {
        if (hasInited || preparedHealthBar is not null)
        {
            return;
        }
        var template = Resources.Load("HealthBarCanvas");
        if (template)
        {
            preparedHealthBar = Prepare(template);
        }
    }

    /// <summary>Makes the floating health bar over the hit box, hidden until the unit is hurt.</summary>
    public virtual void CreateHealthBar()
    {
        var box = boxCollider2d ? boxCollider2d.bounds : new Bounds(transform.position, Vector3.zero);
        AttachHealthBar(new Vector3(box.center.x, box.max.y + healthBarHeadOffset, 0f), 0.37f);
    }

    /// <summary>
    /// Makes a "HealthBarCanvas" child at a world position, scaled by the factor, keeps its bar as
    /// <see cref="healthBar"/> and hides it. Without the template the unit simply has no bar.
    /// </summary>
    protected void AttachHealthBar(Vector3 position, float scale)
    {
        GameObject bar;
        if (preparedHealthBar is not null)
        {
            bar = InstantiatePrepared(preparedHealthBar);
            preparedHealthBar = null;
        }
        else
        {
            var template = Resources.Load("HealthBarCanvas");
            if (!template)
            {
                return;
            }
            bar = Instantiate(template);
        }
        bar.transform.SetParent(transform, true);
        bar.transform.position = position;
        bar.transform.localScale *= scale;
        healthBar = FindHealthBar();
        healthBarAtRest = false;
        if (healthBar)
        {
            healthBar.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The bar is wanted while health is off full by at least 1 and changed less than
    /// <see cref="healthBarShowTimeAfterChange"/> ago; a bar that comes up starts at the health ratio and
    /// then eases toward it by a tenth of the gap per frame.
    /// </summary>
    public virtual void UpdateHealthBar()
    {
        // A bar at rest stays down with no icon until one of the values it rests on is written; anything
        // that shows its object wakes it too (the bar's OnEnable).
        if (healthBarAtRest)
        {
            return;
        }
        var bar = healthBar;
        if (!UserInterface.instance || !bar)
        {
            return;
        }
        bar.UpdateStatus(this);
        var now = Time.time;
        var changeLapsed = !(now - lastHealthChange < healthBarShowTimeAfterChange);
        ShowHealthBarWhile(MathF.Abs(health - maxHealth) >= 1f && !changeLapsed);
        // The clock only goes on: a change that has lapsed and a burn that has ended stay so, so the bar wants
        // nothing more until the last change, the slow, the burn or the poison is written again.
        var barObject = bar.gameObject;
        if (changeLapsed && !IsSlowed() && !IsBurnt() && !IsPoisoned() && !barObject.activeSelf)
        {
            bar.wakesOnShow = this;
            healthBarAtRest = true;
        }
    }

    /// <summary>
    /// <see cref="UpdateHealthBar"/> as a frame calls it, with the test of a bar at rest made here so that the
    /// usual frame (nearly every unit's bar is at rest) makes no call. Only the base step puts a bar to rest,
    /// so a kind whose own step never does (the giant's) always makes the call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void UpdateHealthBarUnlessAtRest()
    {
        if (!healthBarAtRest)
        {
            UpdateHealthBar();
        }
    }

    /// <summary>
    /// Hides the bar unless it is wanted. A bar that comes up starts at the health ratio; while up it eases
    /// toward the ratio by a tenth of the gap per frame and takes the unit's depth.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
        KeepHealthBarUp(barObject);
    }

    /// <summary>The bar wanted: up at the health ratio if it was down, eased toward the ratio, at the unit's depth.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void KeepHealthBarUp(GameObject barObject)
    {
        if (!barObject.activeSelf)
        {
            barObject.SetActive(true);
            SetHealthBarAmount(health / maxHealth, 1f);
        }
        SetHealthBarAmount(health / maxHealth, 0.1f);
        KeepHealthBarDepth(barObject);
    }

    // The bar takes the unit's depth every frame it is up, worked out from the bar's local place and the
    // unit's placement. While the bar sits right under the unit, itself a root, and neither one's placement
    // has changed since the depth was last written (their change stamps), the same depth would be written
    // again over itself: the write is left out. A fighter standing at its work keeps its bar up for seconds.
    [NonSerialized]
    private Transform? depthBar;
    [NonSerialized]
    private long depthBarStamp;
    [NonSerialized]
    private long depthUnitStamp;

    /// <summary>The bar at the unit's depth; see above.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void KeepHealthBarDepth(GameObject barObject)
    {
        var bar = barObject.transform;
        var unit = OwnTransform;
        if (ReferenceEquals(bar, depthBar) && bar.LocalChangeStamp == depthBarStamp && unit.LocalChangeStamp == depthUnitStamp)
        {
            return;
        }
        Game.SetRenderLayer(barObject, gameObject);
        if (ReferenceEquals(bar.parent, unit) && ReferenceEquals(unit.parent, null))
        {
            if (!ReferenceEquals(depthBar, bar))
            {
                depthBar = bar;
            }
            depthBarStamp = bar.LocalChangeStamp;
            depthUnitStamp = unit.LocalChangeStamp;
        }
        else
        {
            depthBar = null;
        }
    }

    /// <summary>The bar's object was shown: the bar is no longer at rest.</summary>
    internal void WakeHealthBar() => healthBarAtRest = false;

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
}
