namespace Kelvaro;

/// <summary>
/// The remotely tuned values, on an object kept across scene loads; the first copy to start is
/// <see cref="instance"/>, reads the values at once and again on every update the remote-settings service
/// reports, and then tells the listeners. Later copies stay inert in their scenes. Readers check that the
/// instance exists and otherwise keep their own built-in behaviour.
/// </summary>
public class RemoteTuningVariables : Behaviour
{
    /// <summary>A listener to remote updates; it takes and returns nothing.</summary>
    public delegate void RemoveVariableUpdate();

    /// <summary>The live object; absent until one has started.</summary>
    public static RemoteTuningVariables? instance;

    /// <summary>Listeners in the order they were added; each update calls them all in that order.</summary>
    public static readonly List<RemoveVariableUpdate> listeners = new();

    /// <summary>The forced ads' frequency until the remote settings give another.</summary>
    public const int DEFAULT_AD_FREQUENCY = 2;

    /// <summary>Endless nights between forced ads (remote key spelt as the service knows it).</summary>
    public int endessNightsAdFrequency = DEFAULT_AD_FREQUENCY;

    /// <summary>Read and kept; nothing acts on it.</summary>
    public bool isChristmas;

    /// <summary>The main menu shows its night theme.</summary>
    public bool undeadThemeOnMainMenu;

    /// <summary>Read and kept; nothing acts on it.</summary>
    public bool isShowingTorvalenFullScreenAd;

    /// <summary>The cross-promotion popup shows.</summary>
    public bool isShowingTorvalenPopupAd;

    /// <summary>The armory's way to the campaign map leads through the shop first.</summary>
    public bool isForcingsUsersThroughShopInCampaign = true;

    /// <summary>The merchandise shop's link; "None" hides the gem panel's merchandise card.</summary>
    [PlainText]
    public string amazonLink = "None";

    private IRemoteSettings? subscribed;

    /// <summary>Appends a listener; it is first called at the next update.</summary>
    public static void AddListener(RemoveVariableUpdate callback)
    {
        listeners.Add(callback);
        Debug.Log("ADDED remote variable listener now we have " + listeners.Count + " listeners");
    }

    /// <summary>Removes the first listener equal to the callback (same object and operation).</summary>
    public static void RemoveListener(RemoveVariableUpdate callback)
    {
        listeners.Remove(callback);
        Debug.Log("REMOVED remote variable listener now we have " + listeners.Count + " listeners");
    }

    protected override void Start()
    {
        if (instance)
        {
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        subscribed = RemoteSettings.Service;
        if (subscribed != null)
        {
            subscribed.Updated += RemoteSettingsUpdated;
        }
        RemoteSettingsUpdated();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.Updated -= RemoteSettingsUpdated;
            subscribed = null;
        }
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Reads every value with its default, then calls the listeners in the order they were added. A listener
    /// that throws ends the pass: the ones after it wait for the next update.
    /// </summary>
    public void RemoteSettingsUpdated()
    {
        endessNightsAdFrequency = RemoteSettings.GetInt("endessNightsAdFrequency", DEFAULT_AD_FREQUENCY);
        isChristmas = RemoteSettings.GetBool("isChristmas", false);
        undeadThemeOnMainMenu = RemoteSettings.GetBool("undeadThemeOnMainMenu", false);
        isShowingTorvalenFullScreenAd = RemoteSettings.GetBool("isShowingTorvalenFullScreenAd", false);
        isShowingTorvalenPopupAd = RemoteSettings.GetBool("isShowingTorvalenPopupAd", false);
        isForcingsUsersThroughShopInCampaign = RemoteSettings.GetBool("isForcingsUsersThroughShopInCampaign", true);
        amazonLink = RemoteSettings.GetString("amazonLink", "None");
        // Over a copy: a listener may remove itself (its object destroyed) while it is told.
        foreach (var listener in listeners.ToArray())
        {
            listener();
        }
    }
}
