using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The bridge to the publisher's payment-and-advertising SDK. No SDK is linked into this build, so the
/// bridge answers as it does on every platform but Android: nothing is shown and nothing changes. Every
/// call is kept in <see cref="Calls"/> with its arguments, and <see cref="QvScript"/> can stand in for a
/// publisher that opens groups and reports results (tests and tools set it; unset answers stay neutral).
/// </summary>
public partial class QvCallback : Behaviour
{
    /// <summary>Offer text of each shown ad or offer group, by group id.</summary>
    public static readonly Dictionary<int, string> QvdataMap = new();

    /// <summary>
    /// The calls made to the publisher side in this run, in order, with their arguments: the newest
    /// <see cref="KeptCalls"/> at most, as some screens ask the publisher on every frame.
    /// </summary>
    public static readonly List<QvCall> Calls = new();

    /// <summary>The most calls kept; when the log is full its older half is dropped.</summary>
    public const int KeptCalls = 10_000;

    /// <summary>Set when the wallet's first read of an installation stamps its first day.</summary>
    public static bool IsFirstLogin;

    /// <summary>Battles started in this process.</summary>
    public static int DoGameTimes;

    /// <summary>The rewarded-video support type last reported; video offers are possible above 0.</summary>
    public static int QvSupporttype;

    /// <summary>Ad successes, fifth field of the last user-state text.</summary>
    public static int QvSuccTimes;

    /// <summary>Ad closes, sixth field of the last user-state text.</summary>
    public static int QvCloseTimes;

    /// <summary>Forgets the calls, the groups and the answers: a fresh run talks to a neutral publisher.</summary>
    public static void ResetForNewRun()
    {
        QvdataMap.Clear();
        Calls.Clear();
        QvScript.Clear();
        IsFirstLogin = false;
        DoGameTimes = 0;
        QvSupporttype = 0;
        QvSuccTimes = 0;
        QvCloseTimes = 0;
    }

    /// <summary>Keeps a call in <see cref="Calls"/>, dropping the older half of a full log first.</summary>
    internal static void Keep(QvCall call)
    {
        if (Calls.Count >= KeptCalls)
        {
            Calls.RemoveRange(0, KeptCalls / 2);
        }
        Calls.Add(call);
    }

    /// <summary>The calls of one operation, in order ("ShowAdv", "CloseBanner", "Record" ...).</summary>
    public static List<QvCall> CallsOf(string method) => Calls.FindAll(call => call.Method == method);

    /// <summary>Asks the SDK to close an ad group; nothing for a negative id or without the SDK.</summary>
    public static void CloseBanner(int groupId) => Keep(new QvCall(nameof(CloseBanner), groupId));

    /// <summary>
    /// Asks the SDK to show an ad or offer group: the group's id, or -1 (nothing shown) without the SDK.
    /// A group that opens keeps its offer text in <see cref="QvdataMap"/> until its watcher drops it.
    /// </summary>
    public static int ShowAdv(int showid, int showtype, int forcetype, int bannerplaceid, string paycodeinfo, int tipplaceid, int linkshowtype, int trigertype)
    {
        Keep(new QvCall(nameof(ShowAdv), showid, showtype, forcetype, bannerplaceid, paycodeinfo, tipplaceid, linkshowtype, trigertype));
        var groupId = QvScript.GroupIdFor(showid);
        if (groupId < 0)
        {
            return groupId;
        }
        QvScript.Opened(groupId);
        QvdataMap[groupId] = paycodeinfo;
        Debug.Log("qvb****showadv begin groupserialid=" + groupId.ToString(CultureInfo.InvariantCulture) + " paycodeinfo=" + paycodeinfo);
        return groupId;
    }

    /// <summary>Whether the SDK has finished the group; false without the SDK.</summary>
    public static bool QvgroupHaveOver(int groupId)
    {
        Keep(new QvCall(nameof(QvgroupHaveOver), groupId));
        return groupId >= 0 && QvScript.IsOver(groupId);
    }

    /// <summary>-1 for a negative id or one with no entry; 0 while no result is recorded; else the result.</summary>
    public static int QvOverType(int groupId)
    {
        Keep(new QvCall(nameof(QvOverType), groupId));
        if (groupId < 0 || !QvdataMap.ContainsKey(groupId))
        {
            return -1;
        }
        return QvScript.TryOverType(groupId, out var overType) ? overType : 0;
    }

    /// <summary>Starts a money purchase in the SDK; nothing without it.</summary>
    public static void ShowPurchase(int purchasetype, string paycode, int hittype, string attachstr) =>
        Keep(new QvCall(nameof(ShowPurchase), purchasetype, paycode, hittype, attachstr));

    /// <summary>Asks the SDK to deliver unfinished purchases again; -1 without it.</summary>
    public static int RepairPurchase()
    {
        Keep(new QvCall(nameof(RepairPurchase)));
        return -1;
    }

    /// <summary>
    /// Updates the publisher user state held in the wallet (each argument below 0 keeps its value) and,
    /// when asked, pushes it to the SDK; the wallet is saved at most once, only when something changed.
    /// </summary>
    public static int SetUserQvState(int billtype, int amusetype, int freetype, int consumetype, bool syntoclient)
    {
        Keep(new QvCall(nameof(SetUserQvState), billtype, amusetype, freetype, consumetype, syntoclient));
        var changed = false;
        if (billtype >= 0 && billtype != CampaignData.billtype)
        {
            CampaignData.billtype = billtype;
            changed = true;
        }
        if (amusetype >= 0 && amusetype != CampaignData.AmuseType)
        {
            CampaignData.AmuseType = amusetype;
            changed = true;
        }
        if (freetype >= 0 && freetype != CampaignData.QvFreetype)
        {
            CampaignData.QvFreetype = freetype;
            changed = true;
        }
        if (consumetype >= 0 && consumetype != CampaignData.ConsumeType)
        {
            CampaignData.ConsumeType = consumetype;
            changed = true;
        }
        if (changed)
        {
            CampaignData.SavegData();
        }
        return 0;
    }

    /// <summary>
    /// Pulls the user-state text from the SDK ("" without it) and takes it over: six numbers joined by "#";
    /// a text with fewer fields, or one that does not read as numbers, changes nothing.
    /// </summary>
    public static void GetUserQvState()
    {
        Keep(new QvCall(nameof(GetUserQvState)));
        var fields = QvScript.UserState.Split('#');
        if (fields.Length < 6)
        {
            return;
        }
        var numbers = new int[6];
        for (var i = 0; i < numbers.Length; i++)
        {
            if (!int.TryParse(fields[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                Debug.Log("qvb****GetUserQvState: not a user state: " + QvScript.UserState);
                return;
            }
        }
        SetUserQvState(numbers[0], numbers[1], numbers[2], numbers[3], false);
        QvSuccTimes = numbers[4];
        QvCloseTimes = numbers[5];
    }

    /// <summary>Asks the SDK for the rewarded-video support type and keeps it; 0 without the SDK.</summary>
    public static int GetQvSupporttype()
    {
        Keep(new QvCall(nameof(GetQvSupporttype)));
        QvSupporttype = QvScript.VideoSupportType;
        return QvSupporttype;
    }

    /// <summary>Whether rewarded video can be offered: the support type last reported is above 0.</summary>
    public static bool CanShowQv()
    {
        Keep(new QvCall(nameof(CanShowQv)));
        return QvScript.CanShowQv ?? QvSupporttype > 0;
    }

    /// <summary>Calls the SDK's network opening; nothing without it.</summary>
    public static void OpenNetwork() => Keep(new QvCall(nameof(OpenNetwork)));

    /// <summary>
    /// Classifies a new player for the publisher by ad history: no history on a device with video gets
    /// consume type 44, a heavy history 21. Called at menu visits after the first and at every battle start.
    /// </summary>
    public static void CheckUserIsMonitor()
    {
        Keep(new QvCall(nameof(CheckUserIsMonitor)));
        GetUserQvState();
        if (DoGameTimes > 1 || CampaignData.QvFreetype > 1)
        {
            return;
        }
        if (QvSuccTimes <= 2 && QvCloseTimes <= 10)
        {
            if (QvSuccTimes + QvCloseTimes == 0 && CanShowQv() && CampaignData.QvFreetype > 0)
            {
                SetUserQvState(-1, -1, -1, 44, true);
                OpenNetwork();
            }
            return;
        }
        SetUserQvState(-1, -1, -1, 21, true);
    }

    /// <summary>Raises the publisher free type by the finished levels; at each battle start and delayed win.</summary>
    public static void CheckUserForBattle() => Keep(new QvCall(nameof(CheckUserForBattle)));
}
