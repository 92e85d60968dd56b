using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The gem panel's own parts: the ad-watch card with its limit of five watches an hour, and the
/// merchandise card. Watch times are kept under "AdWatch0" (the oldest of the last five) to "AdWatch4",
/// as seconds since 1970-01-01 00:00 counted on the local wall clock.
/// </summary>
public class GemShop : Behaviour
{
    /// <summary>Watches allowed in <see cref="AD_LIMIT_SECONDS"/>.</summary>
    public const int AD_WATCHES = 5;

    /// <summary>The window of the ad limit.</summary>
    public const int AD_LIMIT_SECONDS = 3600;

    /// <summary>The remote link value that means no merchandise shop.</summary>
    public const string NO_LINK = "None";

    /// <summary>
    /// The setting naming the hosts the merchandise link may lead to, separated by commas
    /// ("shop.merchandise-hosts", or KELVARO_SHOP_MERCHANDISE_HOSTS). Unset, no link is opened.
    /// </summary>
    public const string MERCHANDISE_HOSTS_SETTING = "shop.merchandise-hosts";

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);

    /// <summary>The ad-watch card's label.</summary>
    public Text? watchAdText;

    /// <summary>The merchandise card.</summary>
    public GameObject? amazonStore;

    private int shownSecondsLeft = int.MinValue;

    /// <summary>The key of one of the last five watches, 0 the oldest.</summary>
    public static string AdWatchKey(int index) => "AdWatch" + index;

    /// <summary>Whole seconds from 1970-01-01 00:00 to a local time.</summary>
    public static int SecondsSince1970(DateTime local) => (int)Math.Floor((local - Epoch).TotalSeconds);

    /// <summary>
    /// Whole seconds since the oldest of the last five watches, on the local clock; very large when it
    /// was never recorded, negative when the clock has gone back since.
    /// </summary>
    public static long SecondsSinceFifthLastAd() =>
        (long)SecondsSince1970(Clock.Current.LocalNow) - PlayerPrefs.GetInt(AdWatchKey(0));

    /// <summary>True while a watch is allowed: the oldest of the last five is over an hour old, or the clock went back.</summary>
    public static bool IsAdAvailable()
    {
        var elapsed = SecondsSinceFifthLastAd();
        return elapsed > AD_LIMIT_SECONDS || elapsed < 0;
    }

    /// <summary>Minutes for a minute or more ("1 minutes"), else seconds, with the translated unit.</summary>
    public static string FormatTime(int seconds) => seconds >= 60
        ? seconds / 60 + " " + Localization.GetTranslation("minutes")
        : seconds + " " + Localization.GetTranslation("seconds");

    protected override void OnEnable()
    {
        var tuning = RemoteTuningVariables.instance;
        if (tuning && amazonStore)
        {
            amazonStore.SetActive(MerchandiseAddress(tuning.amazonLink, log: true) is not null);
        }
    }

    protected override void Update()
    {
        if (!watchAdText)
        {
            return;
        }
        var elapsed = SecondsSinceFifthLastAd();
        var secondsLeft = elapsed > AD_LIMIT_SECONDS || elapsed < 0 ? -1 : (int)(AD_LIMIT_SECONDS - elapsed);
        if (secondsLeft == shownSecondsLeft)
        {
            return;
        }
        shownSecondsLeft = secondsLeft;
        watchAdText.text = secondsLeft < 0
            ? Localization.GetTranslation("Watch An Ad To Earn Gems")
            : Localization.GetTranslation("Next ad available in") + " " + FormatTime(secondsLeft);
    }

    /// <summary>The ad-watch button: records a watch while the limit allows one. It grants nothing itself.</summary>
    public void WatchAdToEarnGems()
    {
        if (IsAdAvailable())
        {
            RecordAdWatch();
        }
    }

    /// <summary>
    /// Shifts the last five watches by one and stores now as the newest. A watch never recorded reads as
    /// an hour ago, so after the first ever watch the next is allowed a second later.
    /// </summary>
    public static void RecordAdWatch()
    {
        var localNow = Clock.Current.LocalNow;
        var now = SecondsSince1970(localNow);
        var fallback = SecondsSince1970(localNow.AddHours(-1));
        for (var i = 0; i < AD_WATCHES - 1; i++)
        {
            PlayerPrefs.SetInt(AdWatchKey(i), PlayerPrefs.GetInt(AdWatchKey(i + 1), fallback));
        }
        PlayerPrefs.SetInt(AdWatchKey(AD_WATCHES - 1), now);
        PlayerPrefs.Save();
    }

    /// <summary>The merchandise card: opens the remote link as its check read it, only when it is allowed; else hides the card.</summary>
    public void OpenMerchandiseShop()
    {
        var tuning = RemoteTuningVariables.instance;
        var link = tuning ? tuning.amazonLink : NO_LINK;
        if (MerchandiseAddress(link, log: true) is not { } address)
        {
            SetShown(amazonStore, false);
            return;
        }
        KelvaroAnalytics.ReportEvent("Open Merchandise Shop");
        Debug.Log("Open amazon link: " + address);
        Application.OpenURL(address);
    }

    /// <summary>
    /// The merchandise link comes from the remote settings, so it is opened only when it passes the address
    /// check on one of the hosts the machine's settings allow (<see cref="MERCHANDISE_HOSTS_SETTING"/>, where a
    /// host may name its port); "None" or nothing means no card. The address to open, or null.
    /// </summary>
    public static string? MerchandiseAddress(string? link, bool log)
    {
        if (string.IsNullOrEmpty(link) || link == NO_LINK)
        {
            return null;
        }
        var address = WebAddress.CheckOnHostSetting(link, MERCHANDISE_HOSTS_SETTING, out var refusal);
        if (address is null && log)
        {
            Debug.Log("Merchandise link refused: " + refusal);
        }
        return address;
    }
}
