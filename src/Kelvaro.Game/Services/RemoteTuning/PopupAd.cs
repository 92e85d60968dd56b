namespace Kelvaro;

/// <summary>
/// The cross-promotion popup for the sibling game: shown every frame exactly while the remote settings ask
/// for it (hidden while they have not started). Its buttons report their event and open the store page,
/// a link set in the data.
/// </summary>
public class PopupAd : Behaviour
{
    /// <summary>The popup object.</summary>
    public GameObject? torvalenAd;

    /// <summary>The sibling game's page in the Android app store.</summary>
    [ContentKey(GameContentKeys.WebLink)]
    public string ANDROID_LINK = "https://play.google.com/store/apps/details?id=com.kelvaro.torvalen";

    /// <summary>A beta-test invitation for the sibling game; kept, not opened.</summary>
    [ContentKey(GameContentKeys.WebLink)]
    public string IOS_LINK = "https://testflight.apple.com/join/torvalen";

    protected override void Update()
    {
        if (!torvalenAd)
        {
            return;
        }
        var tuning = RemoteTuningVariables.instance;
        var shown = tuning && tuning!.isShowingTorvalenPopupAd;
        if (torvalenAd!.activeSelf != shown)
        {
            torvalenAd.SetActive(shown);
        }
    }

    public void TorvalenAdButton()
    {
        KelvaroAnalytics.ReportEvent("Ad Torvalen Popup");
        OpenUrl.Open(ANDROID_LINK);
    }

    public void TorvalenAdButtonFullScreen()
    {
        KelvaroAnalytics.ReportEvent("Ad Torvalen Fullscreen");
        OpenUrl.Open(ANDROID_LINK);
    }
}
