namespace Kelvaro;

/// <summary>
/// The cross-promotion popup for the sibling game: shown every frame exactly while the remote settings ask
/// for it (hidden while they have not started) and its store page may be opened. Its buttons report their
/// event and open the store page, a link set in the data.
/// <para>
/// The sibling-game links are configuration values, so beside the address check (https, no user name or
/// password, the default port) the store page's host must be one the machine allows for promotions: the
/// setting <see cref="PROMOTION_HOSTS_SETTING"/>, hosts separated by commas. Unset, the popup stays hidden.
/// </para>
/// </summary>
public class PopupAd : Behaviour
{
    /// <summary>The setting naming the hosts the sibling-game links may lead to ("promo.hosts", or KELVARO_PROMO_HOSTS).</summary>
    public const string PROMOTION_HOSTS_SETTING = "promo.hosts";

    /// <summary>The popup object.</summary>
    public GameObject? torvalenAd;

    /// <summary>The sibling game's page in the Android app store.</summary>
    [ContentKey(GameContentKeys.WebLink)]
    public string ANDROID_LINK = "https://play.google.com/store/apps/details?id=com.kelvaro.torvalen";

    /// <summary>A beta-test invitation for the sibling game; kept, not opened.</summary>
    [ContentKey(GameContentKeys.WebLink)]
    public string IOS_LINK = "https://testflight.apple.com/join/torvalen";

    // The store page as checked when the popup started (the link and the settings stay for the run), so the
    // per-frame step reads a flag; null when it may not be opened.
    private string? storePage;
    private string storeRefusal = "";
    private bool refusalLogged;

    protected override void Start() => storePage = StorePage(ANDROID_LINK, out storeRefusal);

    protected override void Update()
    {
        if (!torvalenAd)
        {
            return;
        }
        var tuning = RemoteTuningVariables.instance;
        var asked = tuning && tuning!.isShowingTorvalenPopupAd;
        if (asked && storePage is null && !refusalLogged)
        {
            refusalLogged = true;
            Debug.Log("Cross-promotion popup hidden: " + storeRefusal);
        }
        var shown = asked && storePage is not null;
        if (torvalenAd!.activeSelf != shown)
        {
            torvalenAd.SetActive(shown);
        }
    }

    public void TorvalenAdButton() => Open("Ad Torvalen Popup");

    public void TorvalenAdButtonFullScreen() => Open("Ad Torvalen Fullscreen");

    /// <summary>
    /// The address to open for a sibling-game link: it passes the address check on a host of
    /// <see cref="PROMOTION_HOSTS_SETTING"/>; null with the reason otherwise.
    /// </summary>
    public static string? StorePage(string? link, out string refusal) =>
        WebAddress.CheckOnHostSetting(link, PROMOTION_HOSTS_SETTING, out refusal);

    /// <summary>Reports the button's event and opens the store page as checked; a page that may not be opened hides the popup instead.</summary>
    private void Open(string eventName)
    {
        if (StorePage(ANDROID_LINK, out var refusal) is not { } address)
        {
            Debug.Log("Cross-promotion link refused: " + refusal);
            if (torvalenAd)
            {
                torvalenAd!.SetActive(false);
            }
            return;
        }
        KelvaroAnalytics.ReportEvent(eventName);
        Application.OpenURL(address);
    }
}
