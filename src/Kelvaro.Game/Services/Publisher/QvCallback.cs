using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The one place where the game talks to the publisher's SDK (<see cref="SdkManager.Current"/>). Its static
/// face is what screens call: open and close ad and offer groups, ask whether a group is over and with what
/// result, start a money purchase, have unfinished purchases delivered again, push and pull the publisher
/// user state, and classify the player. As a component, on the object <see cref="RECEIVER_NAME"/> kept
/// across scene loads, it takes the SDK's three callbacks by name, each with one text.
/// <para>
/// Without an SDK every call answers neutrally (-1, false, 0, "") and nothing is stored. Every call is also
/// kept in <see cref="Calls"/> with its arguments, so tests and tools can see what the game asked; tests and
/// the host play the SDK's side with a fake of their own, installed in <see cref="SdkManager.Current"/>.
/// </para>
/// </summary>
public partial class QvCallback : Behaviour
{
    /// <summary>The object the SDK sends its callbacks to.</summary>
    public const string RECEIVER_NAME = "QvCallback";

    /// <summary>The only show id whose paycode table the SDK may replace.</summary>
    public const int SecondShowid = 99999999;

    /// <summary>
    /// One entry per open group id: its paycode table and, once reported, its result. Entries go when a
    /// watching screen drops them or the same id is stored again.
    /// </summary>
    public static readonly Dictionary<int, QvData> QvdataMap = new();

    /// <summary>
    /// The calls made to the publisher side in this run, in order, with their arguments: the newest
    /// <see cref="KeptCalls"/> at most, as some screens ask the publisher on every frame.
    /// </summary>
    public static readonly List<QvCall> Calls = new();

    /// <summary>The most calls kept; when the log is full its older half is dropped.</summary>
    public const int KeptCalls = 10_000;

    /// <summary>Set when the wallet's first read of an installation stamps its first day.</summary>
    public static bool IsFirstLogin;

    /// <summary>Battles started in this process; the battle controller counts each after its two checks.</summary>
    public static int DoGameTimes;

    /// <summary>The rewarded-video support type last reported; video offers are possible above 0.</summary>
    public static int QvSupporttype;

    /// <summary>Ad successes, fifth field of the last user-state text.</summary>
    public static int QvSuccTimes;

    /// <summary>Ad closes, sixth field of the last user-state text.</summary>
    public static int QvCloseTimes;

    /// <summary>The distribution channel, filled by <see cref="GetChannel"/>.</summary>
    public static string Channel = "";

    /// <summary>The receiving object, made when an SDK is first asked for something it may answer.</summary>
    private static QvCallback? receiver;

    /// <summary>Forgets the calls, the groups and the answers: a fresh run talks to a neutral publisher.</summary>
    public static void ResetForNewRun()
    {
        QvdataMap.Clear();
        Calls.Clear();
        SdkManager.Current = null;
        receiver = null;
        IsFirstLogin = false;
        DoGameTimes = 0;
        QvSupporttype = 0;
        QvSuccTimes = 0;
        QvCloseTimes = 0;
        Channel = "";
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

    /// <summary>
    /// Makes sure the object the SDK answers to is there (kept across scene loads); nothing without an SDK.
    /// The boot scene calls it first, and so does every call whose answer comes back through a callback.
    /// </summary>
    public static void MakeReceiver()
    {
        if (receiver || !SdkManager.Current.IsPresent)
        {
            return;
        }
        var made = new GameObject(RECEIVER_NAME);
        DontDestroyOnLoad(made);
        receiver = made.AddComponent<QvCallback>();
    }

    /// <summary>
    /// Asks the SDK to show an ad or offer group and returns its id, below 0 when none was shown (always
    /// without the SDK). A group that opens keeps its paycode table in <see cref="QvdataMap"/>, replacing
    /// any entry of the same id.
    /// </summary>
    public static int ShowAdv(int showid, int showtype, int forcetype, int bannerplaceid, string paycodeinfo, int tipplaceid, int linkshowtype, int trigertype)
    {
        Keep(new QvCall(nameof(ShowAdv), showid, showtype, forcetype, bannerplaceid, paycodeinfo, tipplaceid, linkshowtype, trigertype));
        var table = ReadPaycodeTable(paycodeinfo.Split('#'), 0);
        MakeReceiver();
        var groupId = SdkManager.Current.ShowAdv(showid, showtype, forcetype, bannerplaceid, paycodeinfo, tipplaceid, linkshowtype, trigertype);
        if (groupId < 0)
        {
            return groupId;
        }
        QvdataMap[groupId] = table;
        Debug.Log("qvb****showadv begin groupserialid=" + Number(groupId) + " paycodeinfo=" + paycodeinfo);
        return groupId;
    }

    /// <summary>Asks the SDK to close a group; nothing for an id below 0.</summary>
    public static void CloseBanner(int groupId)
    {
        Keep(new QvCall(nameof(CloseBanner), groupId));
        if (groupId < 0)
        {
            return;
        }
        SdkManager.Current.CloseAdv(groupId, 3);
    }

    /// <summary>Whether the SDK has finished the group; false without the SDK.</summary>
    public static bool QvgroupHaveOver(int groupId)
    {
        Keep(new QvCall(nameof(QvgroupHaveOver), groupId));
        return groupId >= 0 && SdkManager.Current.QvgroupHaveOver(groupId);
    }

    /// <summary>-1 for an id below 0 or one with no entry; 0 while no result is recorded; else the first result.</summary>
    public static int QvOverType(int groupId)
    {
        Keep(new QvCall(nameof(QvOverType), groupId));
        if (groupId < 0 || !QvdataMap.TryGetValue(groupId, out var entry))
        {
            return -1;
        }
        return entry.TryGetInt("succ", out var result) ? result : 0;
    }

    /// <summary>The amount the group's table holds for the paycode; 0 when the id, its entry or the paycode is missing.</summary>
    public static int GetAmount(int groupId, string paycode)
    {
        if (groupId < 0 || !QvdataMap.TryGetValue(groupId, out var entry))
        {
            return 0;
        }
        return entry.TryGetInt(paycode, out var amount) ? amount : 0;
    }

    /// <summary>The paycode the group's first callback reported; "" before one.</summary>
    public static string GetPaycode(int groupId) =>
        groupId >= 0 && QvdataMap.TryGetValue(groupId, out var entry) ? entry.GetText("paycode") : "";

    /// <summary>Starts a money purchase in the SDK; the product arrives through <see cref="SavePurchaseData"/>.</summary>
    public static void ShowPurchase(int purchasetype, string paycode, int hittype, string attachstr)
    {
        Keep(new QvCall(nameof(ShowPurchase), purchasetype, paycode, hittype, attachstr));
        MakeReceiver();
        SdkManager.Current.ShowPurchase(purchasetype, paycode, hittype, attachstr);
    }

    /// <summary>Asks the SDK to deliver unfinished purchases again (through <see cref="SavePurchaseData"/>); -1 without it.</summary>
    public static int RepairPurchase()
    {
        Keep(new QvCall(nameof(RepairPurchase)));
        MakeReceiver();
        return SdkManager.Current.RepairPurchase();
    }

    /// <summary>
    /// Updates the publisher user state held in the wallet (each argument below 0 keeps its value) and,
    /// when asked, pushes the four arguments as given to the SDK. The wallet is saved at most once, and only
    /// when something changed. Always 0.
    /// </summary>
    public static int SetUserQvState(int billtype, int amusetype, int freetype, int consumetype, bool syntoclient)
    {
        Keep(new QvCall(nameof(SetUserQvState), billtype, amusetype, freetype, consumetype, syntoclient));
        if (billtype >= 0 || amusetype >= 0 || freetype >= 0 || consumetype >= 0)
        {
            // A value is compared with, and saved into, the stored wallet, never the unread defaults.
            CampaignData.LoadgData();
        }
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
        if (syntoclient)
        {
            SdkManager.Current.SetUserQvState(billtype, amusetype, freetype, consumetype);
        }
        return 0;
    }

    /// <summary>
    /// Pulls the user-state text from the SDK ("" without it) and takes it over: six numbers joined by "#".
    /// A text with fewer fields, or one whose fields do not all read as numbers, changes nothing.
    /// </summary>
    public static void GetUserQvState()
    {
        Keep(new QvCall(nameof(GetUserQvState)));
        var text = SdkManager.Current.GetUserQvStateStr() ?? "";
        var fields = text.Split('#');
        if (fields.Length < 6)
        {
            // A platform without the SDK has no state to give; an SDK that gives a short one is logged.
            if (text.Length > 0 || SdkManager.Current.IsPresent)
            {
                Debug.Log("qvb****GetUserQvState: " + Number(fields.Length) + " fields, 6 wanted; user state kept: " + text);
            }
            return;
        }
        Span<int> numbers = stackalloc int[6];
        for (var i = 0; i < numbers.Length; i++)
        {
            if (!TryNumber(fields[i], out numbers[i]))
            {
                Debug.Log("qvb****GetUserQvState: field " + Number(i + 1) + " is not a number; user state kept");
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
        QvSupporttype = SdkManager.Current.GetQvSupporttype();
        return QvSupporttype;
    }

    /// <summary>Whether rewarded video can be offered: the support type last reported is above 0.</summary>
    public static bool CanShowQv()
    {
        Keep(new QvCall(nameof(CanShowQv)));
        return QvSupporttype > 0;
    }

    /// <summary>Calls the SDK's network opening; its answer is not used.</summary>
    public static void OpenNetwork()
    {
        Keep(new QvCall(nameof(OpenNetwork)));
        SdkManager.Current.OpenNetwork();
    }

    /// <summary>Keeps the SDK's distribution channel in <see cref="Channel"/>.</summary>
    public static void GetChannel()
    {
        Keep(new QvCall(nameof(GetChannel)));
        Channel = SdkManager.Current.GetChannel() ?? "";
    }

    /// <summary>The SDK's save-configuration answer for the key (0 a number, 1 the undo-code list); "" without the SDK.</summary>
    public static string GetSaveConf(int key)
    {
        Keep(new QvCall(nameof(GetSaveConf), key));
        return SdkManager.Current.GetSaveConf(key) ?? "";
    }

    /// <summary>
    /// Classifies a new player for the publisher by ad history: no history on a device with video gets
    /// consume type 44, a heavy history (more than 2 successes or 10 closes) 21. Nothing once the process
    /// has started more than one battle or the free type is above 1. Called at menu visits after the first
    /// and at every battle start, before the battle is counted.
    /// </summary>
    public static void CheckUserIsMonitor()
    {
        Keep(new QvCall(nameof(CheckUserIsMonitor)));
        CampaignData.LoadgData();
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

    /// <summary>
    /// Raises the publisher free type by campaign progress: 3 or 4 finished levels give 2, 5 or 6 give 3,
    /// 7 or more give 4; fewer than 3 nothing. The free type is never lowered here.
    /// </summary>
    public static void CheckUserForBattle()
    {
        Keep(new QvCall(nameof(CheckUserForBattle)));
        CampaignData.LoadgData();
        int finished = CampaignData.GetTotalFinishedLevels();
        var freetype = finished >= 7 ? 4 : finished >= 5 ? 3 : finished >= 3 ? 2 : 0;
        if (freetype > 0 && CampaignData.QvFreetype < freetype)
        {
            SetUserQvState(-1, -1, freetype, -1, true);
        }
    }

    /// <summary>
    /// The SDK's report of a group's result, "any number#group id#paycode#result". A success (a result above
    /// 0) with a paycode grants it only when the group's table offers it, compared in lower case
    /// (<see cref="PurchaseCardSucc"/> with the table's amount); a video ("f" paycodes) counts one more video of
    /// the day even when its paycode was not offered. The result and paycode are then appended to the group's
    /// entry. A group grants once: a callback delivered again for a group that already holds a success grants
    /// and counts nothing. Returns the group id, or -1 for a text that does not read or a group that is not open.
    /// </summary>
    public int DoQvCallBack(string callbackstr)
    {
        callbackstr ??= "";
        Keep(new QvCall(nameof(DoQvCallBack), callbackstr));
        var fields = callbackstr.Split('#');
        if (fields.Length < 4)
        {
            Debug.Log("qvb****DoQvCallBack_err_short " + Number(fields.Length) + " fields, 4 wanted callbackstr=" + callbackstr);
            return -1;
        }
        if (!TryNumber(fields[0], out _) || !TryNumber(fields[1], out var groupId) || !TryNumber(fields[3], out var result))
        {
            Debug.Log("qvb****DoQvCallBack_err_not a callback");
            return -1;
        }
        if (groupId < 0)
        {
            return -1;
        }
        if (!QvdataMap.TryGetValue(groupId, out var entry))
        {
            Debug.Log("qvb****DoQvCallBack_err_not exist map  groupserialid=" + Number(groupId) + " callbackstr=" + callbackstr);
            return -1;
        }
        var paycode = fields[2];
        if (result > 0 && paycode.Length > 0)
        {
            if (entry.TryGetInt("succ", out var earlier) && earlier > 0)
            {
                Debug.Log("qvb****DoQvCallBack already granted groupserialid=" + Number(groupId));
            }
            else
            {
                // The grant and the video it counts are one write.
                using var oneWrite = PlayerPrefs.HoldSaves();
                if (entry.TryGetOffered(paycode, out var amount))
                {
                    PurchaseCardSucc(paycode, amount);
                }
                else
                {
                    Debug.Log("qvb****DoQvCallBack paycode not offered groupserialid=" + Number(groupId) + " paycode=" + paycode);
                }
                if (char.ToLowerInvariant(paycode[0]) == 'f')
                {
                    CampaignData.AddVideonum();
                }
            }
        }
        entry.Append("succ", result);
        entry.Append("paycode", paycode);
        return groupId;
    }

    /// <summary>
    /// The SDK's own paycode table for a group, "show id#group id#paycode|amount...#...": accepted only for
    /// <see cref="SecondShowid"/>; the new table replaces the group's entry, a recorded result with it.
    /// 1 when taken, -1 otherwise.
    /// </summary>
    public int RegisterSecondAdv(string paycodeinfo)
    {
        paycodeinfo ??= "";
        Keep(new QvCall(nameof(RegisterSecondAdv), paycodeinfo));
        Debug.Log("qvb****RegisterSecondAdv paycodeinfo=" + paycodeinfo);
        if (paycodeinfo.Length <= 2)
        {
            return -1;
        }
        var fields = paycodeinfo.Split('#');
        if (!TryNumber(fields[0], out var showid) || showid != SecondShowid || fields.Length < 2 || !TryNumber(fields[1], out var groupId))
        {
            return -1;
        }
        var table = ReadPaycodeTable(fields, 2);
        QvdataMap[groupId] = table;
        return 1;
    }

    /// <summary>
    /// The SDK's report of a bought product, "any#sku#count": a count above 0 grants the sku
    /// (<see cref="PurchaseSucc"/>); anything else, or a text that does not read, grants nothing.
    /// </summary>
    public void SavePurchaseData(string purchasestr)
    {
        purchasestr ??= "";
        Keep(new QvCall(nameof(SavePurchaseData), purchasestr));
        var fields = purchasestr.Split('#');
        if (fields.Length < 3)
        {
            Debug.Log("qvb****SavePurchaseData_err_short " + Number(fields.Length) + " fields, 3 wanted purchasestr=" + purchasestr);
            return;
        }
        if (!TryNumber(fields[2], out var count))
        {
            Debug.Log("qvb****SavePurchaseData count is not a number");
            return;
        }
        if (count > 0)
        {
            PurchaseSucc(fields[1]);
        }
    }

    protected override void OnDestroy()
    {
        if (receiver == this)
        {
            receiver = null;
        }
    }

    /// <summary>
    /// A paycode table from offer entries "paycode|amount|count|tip|flag", from the given field on. Entries
    /// with fewer than two parts, an empty paycode or "-1" (a tip) reward nothing and are skipped, as is one
    /// whose amount is not a number.
    /// </summary>
    private static QvData ReadPaycodeTable(string[] entries, int first)
    {
        var table = new QvData();
        for (var i = first; i < entries.Length; i++)
        {
            var parts = entries[i].Split('|');
            if (parts.Length < 2 || parts[0].Length == 0 || parts[0] == "-1")
            {
                continue;
            }
            if (!TryNumber(parts[1], out var amount))
            {
                Debug.Log("qvb****offer entry skipped, amount is not a number: " + parts[0]);
                continue;
            }
            table.AppendOffer(parts[0], amount);
        }
        return table;
    }

    /// <summary>A decimal integer, blanks around it allowed (" 1" is 1).</summary>
    private static bool TryNumber(string field, out int number) =>
        int.TryParse(field, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
