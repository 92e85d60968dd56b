namespace Kelvaro;

/// <summary>
/// The remotely tuned values, on an object kept across scene loads; the first copy to start is
/// <see cref="instance"/> and later copies stay inert in their scenes. Until the remote settings are read
/// the values keep their built-in defaults. Readers check that the instance exists and otherwise keep
/// their own built-in behaviour.
/// </summary>
public class RemoteTuningVariables : Behaviour
{
    /// <summary>The live object; absent until one has started.</summary>
    public static RemoteTuningVariables? instance;

    /// <summary>The merchandise shop's link; "None" hides the gem panel's merchandise card.</summary>
    public string amazonLink = "None";

    /// <summary>The armory's way to the campaign map leads through the shop first; off by default.</summary>
    public bool isForcingsUsersThroughShopInCampaign;

    protected override void Start()
    {
        if (instance)
        {
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }
}
