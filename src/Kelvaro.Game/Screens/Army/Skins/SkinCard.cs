namespace Kelvaro;

/// <summary>One card of the skin shop: a skin's picture, its price and the equipped mark. The shop fills it.</summary>
public class SkinCard : Behaviour
{
    public Image? skinImage;

    /// <summary>The highlight of the selected card.</summary>
    public Image? glow;

    [NonSerialized]
    public Skin? skin;

    /// <summary>The equipped mark.</summary>
    public Image? checkBox;

    /// <summary>Shows the price while the skin is not owned.</summary>
    public GameObject? costDisplay;

    public Text? gemCost;
}
