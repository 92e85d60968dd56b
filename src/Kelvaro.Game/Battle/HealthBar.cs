namespace Kelvaro;

/// <summary>A unit's or statue's health bar ("HealthBarCanvas"), with the status icons.</summary>
public class HealthBar : Behaviour
{
    /// <summary>The filled bar.</summary>
    public Image? bar;

    /// <summary>The bar's colour at full health.</summary>
    public Color goodColor = Color.green;

    /// <summary>The bar's colour near death.</summary>
    public Color badColor = Color.red;

    /// <summary>The row of status icons.</summary>
    public GameObject? statusIndicator;

    public GameObject? poison;
    public GameObject? slow;
    public GameObject? burn;
}
