namespace Kelvaro;

/// <summary>
/// Keeps its object only on the platforms it names, as a phone build carries its own platform's game-services
/// buttons and no other's: elsewhere the object is taken out as it wakes, before any of its components start.
/// </summary>
public class PlatformOnly : Behaviour
{
    /// <summary>The platforms the object is kept on; none keeps it nowhere.</summary>
    public RuntimePlatform[] platforms = Array.Empty<RuntimePlatform>();

    protected override void Awake()
    {
        if (Array.IndexOf(platforms, Application.platform) < 0)
        {
            gameObject.SetActive(false);
        }
    }
}
