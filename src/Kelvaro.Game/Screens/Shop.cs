namespace Kelvaro;

/// <summary>The shop: its own scene, or the overlay "Shop" over a running battle.</summary>
public class Shop : Behaviour
{
    /// <summary>The open shop; absent when no shop exists. The battle refuses the back key while it is present.</summary>
    public static Shop? instance;

    /// <summary>Where the back button leads.</summary>
    public static int LinkSrcid;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
