namespace Kelvaro;

/// <summary>
/// The bridge to the publisher's payment-and-advertising SDK. No SDK is linked into this build, so the
/// bridge answers as it does on every platform but Android: nothing is shown and nothing changes.
/// </summary>
public class QvCallback : Behaviour
{
    /// <summary>Offer text of each shown ad or offer group, by group id.</summary>
    public static readonly Dictionary<int, string> QvdataMap = new();

    /// <summary>Set when the wallet's first read of an installation stamps its first day.</summary>
    public static bool IsFirstLogin;

    /// <summary>Battles started in this process.</summary>
    public static int DoGameTimes;

    /// <summary>Asks the SDK to close an ad group; nothing for a negative id or without the SDK.</summary>
    public static void CloseBanner(int groupId)
    {
    }

    /// <summary>Asks the SDK to show an ad or offer group; -1 (nothing shown) without the SDK.</summary>
    public static int ShowAdv(int showid, int showtype, int forcetype, int bannerplaceid, string paycodeinfo, int tipplaceid, int linkshowtype, int trigertype) => -1;

    /// <summary>Asks the SDK for a money purchase; nothing without the SDK.</summary>
    public static void ShowPurchase(int purchasetype, string paycode, int hittype, string attachstr)
    {
    }

    /// <summary>Publisher user-state bookkeeping at the start of each battle.</summary>
    public static void CheckUserIsMonitor()
    {
    }

    /// <summary>Raises the publisher free type by the finished levels; at each battle start and delayed win.</summary>
    public static void CheckUserForBattle()
    {
    }
}
