using System.Runtime.CompilerServices;

namespace Kelvaro;

/// <summary>
/// The bar a unit, statue or barricade shows over itself ("HealthBarCanvas"): a fill that its owner eases
/// toward the health ratio, and one status icon. The owner decides when the bar shows and which colour it
/// takes when it joins a side; the bar itself never changes colour.
/// </summary>
public class HealthBar : Behaviour
{
    /// <summary>The filled bar; its fill runs from 0 to 1.</summary>
    public Image? bar;

    /// <summary>The colour owners give the bar on the player's side.</summary>
    public Color goodColor = Color.green;

    /// <summary>The colour owners give the bar on the enemy's side (barricades always).</summary>
    public Color badColor = Color.red;

    /// <summary>The status icon; it shows one of the three pictures below, or is hidden.</summary>
    public Image? statusIndicator;

    /// <summary>The icon for a poisoned owner.</summary>
    public Sprite? poison;

    /// <summary>The icon for a slowed owner.</summary>
    public Sprite? slow;

    /// <summary>The icon for a burnt owner.</summary>
    public Sprite? burn;

    // What the indicator was last made to show, and on which indicator: nothing else shows or hides it or
    // changes its picture, so while the owner asks for the same icon every frame the indicator is left as
    // it is (a destroyed indicator is left alone either way). Until the first showing nothing matches a
    // present indicator; with no indicator there is nothing to show.
    [NonSerialized]
    private Image? shownOn;
    [NonSerialized]
    private Sprite? shownIcon;

    /// <summary>The unit whose bar came to rest while this object was down: showing the object wakes it.</summary>
    [NonSerialized]
    internal Unit? wakesOnShow;

    protected override void Start() => ShowStatus(null);

    /// <summary>Shown: a unit resting its bar on this object looks at it again.</summary>
    protected override void OnEnable()
    {
        var owner = wakesOnShow;
        if (owner)
        {
            owner.WakeHealthBar();
        }
        wakesOnShow = null;
    }

    /// <summary>
    /// Moves the fill from where it is toward <paramref name="r"/> by the factor <paramref name="l"/>
    /// (clamped to 0..1). Owners ease with 0.1 each update, so a full bar told 0 reads 0.9, then 0.81, and
    /// about 0.35 after ten calls; they pass 1 to jump to the ratio as the bar comes up.
    /// </summary>
    public void SetBarAmount(float r, float l)
    {
        if (!bar)
        {
            return;
        }
        bar.fillAmount = Mathf.Lerp(bar.fillAmount, r, l);
    }

    /// <summary>
    /// Shows exactly one icon by priority: slowed, else burnt, else poisoned; none of the three hides the
    /// indicator. A slowed and poisoned unit shows only the slow, and the poison once the slow ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void UpdateStatus(Unit unit)
    {
        if (!unit)
        {
            return;
        }
        // Asked for every frame: the common answer, the icon already shown, is found here without a call.
        var icon = unit.IsSlowed() ? slow : unit.IsBurnt() ? burn : unit.IsPoisoned() ? poison : null;
        if (!ReferenceEquals(shownOn, statusIndicator) || !ReferenceEquals(shownIcon, icon))
        {
            ShowStatus(icon);
        }
    }

    /// <summary>Puts the picture on the indicator and shows it, or hides the indicator for none.</summary>
    private void ShowStatus(Sprite? icon)
    {
        if (!statusIndicator)
        {
            return;
        }
        shownOn = statusIndicator;
        shownIcon = icon;
        var indicator = statusIndicator.gameObject;
        if (icon is null)
        {
            if (indicator.activeSelf)
            {
                indicator.SetActive(false);
            }
            return;
        }
        statusIndicator.sprite = icon;
        if (!indicator.activeSelf)
        {
            indicator.SetActive(true);
        }
    }
}
