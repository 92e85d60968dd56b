namespace Kelvaro;

/// <summary>The shop: its own scene, or the overlay "Shop" over a running battle.</summary>
public class Shop : Behaviour
{
    /// <summary>The open shop; absent when no shop exists. The battle refuses the back key while it is present.</summary>
    public static Shop? instance;

    /// <summary>Where the back button leads.</summary>
    public static int LinkSrcid;

    /// <summary>The next shop opens on its gem tab; the menus set it before loading "Shop".</summary>
    public static bool shouldOpenGemShop;

    /// <summary>The next shop opens on its chest tab.</summary>
    public static bool shouldOpenChestsShop;

    /// <summary>The next shop opens on its card tab.</summary>
    public static bool shouldOpenCardShop;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
