using System.Globalization;
using Kelvaro.Engine;

namespace Kelvaro.Fakes;

/// <summary>
/// A publisher SDK for tests and the host (<c>--fake-sdk</c>), set up by the caller: which groups open, when
/// they end and with what result, whether money purchases are bought and how long they take, the user state,
/// the video support, the channel and the save configuration. It answers as the real one does: by sending the
/// bridge's callbacks to the object <see cref="QvCallback.RECEIVER_NAME"/> as platform messages, handed out at
/// the start of a later frame, never inside the call that caused them. It keeps what a phone's SDK keeps
/// across starts of the game (the user state, the event records, the purchases whose report no receiver took)
/// for as long as the object lives, so a test or the host can restart the game on the same one.
/// <para>
/// Every call it takes is kept in <see cref="Received"/> (but the per-frame question whether a group is over)
/// and, with <see cref="LogsCalls"/>, logged. Misbehaviour on request: callbacks sent more than once or cut
/// short, results for groups it never opened, a call that throws; <see cref="Send"/> sends any text at all.
/// </para>
/// </summary>
public sealed class ScriptedSdk : SdkManager
{
    /// <summary>Added to a group's id when <see cref="ReportsUnknownGroups"/>: an id the SDK never handed out.</summary>
    public const int UnknownGroupOffset = 1_000_000;

    private readonly Dictionary<int, int> groupIdsByShowId = new();
    private readonly HashSet<int> groupsOver = new();
    private readonly Dictionary<int, int> groupEndFrames = new();
    private readonly Dictionary<int, string> saveConf = new();
    private readonly List<(string Sku, PlatformMessage Report)> purchases = new();
    private int nextGroupId = -1;

    /// <summary>The calls the SDK took, in order, with their arguments (not the per-frame <see cref="QvgroupHaveOver"/>).</summary>
    public List<QvCall> Received { get; } = new();

    /// <summary>The event-record texts it took, in order.</summary>
    public List<string> Records { get; } = new();

    /// <summary>Products bought before this SDK was made whose delivery did not finish: the next <see cref="RepairPurchase"/> reports each.</summary>
    public List<string> UnfinishedPurchases { get; } = new();

    /// <summary>Whether a money purchase the game starts is bought (reported with count 1) or given up (count 0); null: never reported.</summary>
    public bool? PurchasesSucceed { get; set; }

    /// <summary>Frames from a purchase's start to its report (1, the next frame); a slow payment waits longer.</summary>
    public int PurchaseFrames { get; set; } = 1;

    /// <summary>Frames after which a group ends by itself and reports <see cref="GroupResult"/>; null: a group ends only when told (<see cref="Over"/>).</summary>
    public int? GroupFrames { get; set; }

    /// <summary>The result a group that ends by itself reports: above 0 a success (the video watched), else given up.</summary>
    public int GroupResult { get; set; } = 1;

    public int VideoSupportType { get; set; }

    /// <summary>
    /// The stored user state, "bill#amuse#free#consume#ad successes#ad closes", handed out as it stands; a pushed
    /// state replaces each value given (0 or more) while the text reads as six numbers. "" none.
    /// </summary>
    public string UserState { get; set; } = "";

    public string ChannelName { get; set; } = "";

    /// <summary>Logs every call it takes as "fake sdk: " and the call, in the game's log.</summary>
    public bool LogsCalls { get; set; }

    /// <summary>Misbehaviour: every callback the SDK sends is sent this many times more.</summary>
    public int CallbackRepeats { get; set; }

    /// <summary>Misbehaviour: every callback the SDK sends loses its last field ("0#5#f1#1" goes as "0#5#f1").</summary>
    public bool CallbacksCutShort { get; set; }

    /// <summary>Misbehaviour: a group that ends by itself reports under an id it never handed out (its own + <see cref="UnknownGroupOffset"/>).</summary>
    public bool ReportsUnknownGroups { get; set; }

    /// <summary>Misbehaviour: the call of this name ("LoginFinish", "RepairPurchase" ...) throws.</summary>
    public string? FailingCall { get; set; }

    public override bool IsPresent => true;

    /// <summary>
    /// The SDK as the host's <c>--fake-sdk</c> plays it, a phone where the player watches every video: any show
    /// opens the next group id, every group is over after a second with its offer's first video or gift
    /// paycode, purchases are bought at once, rewarded video is supported, a new player's user state (free
    /// type 1, no ad history) is stored and every call is logged.
    /// </summary>
    public static ScriptedSdk ForHost()
    {
        var sdk = new ScriptedSdk
        {
            LogsCalls = true,
            GroupFrames = 60,
            PurchasesSucceed = true,
            VideoSupportType = 1,
            UserState = "0#0#1#0#0#0",
            ChannelName = "fake",
        };
        sdk.OpensEveryShow();
        sdk.SaveConf(0, "0");
        return sdk;
    }

    /// <summary>Every later <c>ShowAdv</c> with this show id opens the group.</summary>
    public void Opens(int showid, int groupId) => groupIdsByShowId[showid] = groupId;

    /// <summary>Every later <c>ShowAdv</c> of a show id not named by <see cref="Opens"/> opens a new group, ids counting up from the first.</summary>
    public void OpensEveryShow(int firstGroupId = 1) => nextGroupId = firstGroupId;

    /// <summary>The group is finished (<see cref="QvgroupHaveOver"/>) until it is opened again.</summary>
    public void Over(int groupId) => groupsOver.Add(groupId);

    public void SaveConf(int key, string answer) => saveConf[key] = answer;

    /// <summary>Sends one of the bridge's callbacks, any text at all, for the start of a later frame (the next by default).</summary>
    public static PlatformMessage Send(string callback, string text, int frames = 1) => PlatformMessages.Send(QvCallback.RECEIVER_NAME, callback, text, frames);

    public override int ShowAdv(int showid, int showtype, int forcetype, int bannerplaceid, string paycodeinfo, int tipplaceid, int linkshowtype, int trigertype)
    {
        Take(new QvCall(nameof(ShowAdv), showid, showtype, forcetype, bannerplaceid, paycodeinfo, tipplaceid, linkshowtype, trigertype));
        if (!groupIdsByShowId.TryGetValue(showid, out var groupId))
        {
            if (nextGroupId < 0)
            {
                return -1;
            }
            groupId = nextGroupId++;
        }
        groupsOver.Remove(groupId);
        groupEndFrames.Remove(groupId);
        if (GroupFrames is int frames)
        {
            groupEndFrames[groupId] = Time.frameCount + Math.Max(frames, 1);
            var reported = ReportsUnknownGroups ? groupId + UnknownGroupOffset : groupId;
            Report(nameof(QvCallback.DoQvCallBack), "0#" + Number(reported) + "#" + FirstRewardingPaycode(paycodeinfo) + "#" + Number(GroupResult), frames);
        }
        return groupId;
    }

    public override int CloseAdv(int groupId, int closetype)
    {
        Take(new QvCall(nameof(CloseAdv), groupId, closetype));
        return 0;
    }

    public override bool QvgroupHaveOver(int groupId)
    {
        Fail(nameof(QvgroupHaveOver));
        return groupsOver.Contains(groupId) || (groupEndFrames.TryGetValue(groupId, out var end) && Time.frameCount >= end);
    }

    public override int ShowPurchase(int purchasetype, string paycode, int hittype, string attachstr)
    {
        Take(new QvCall(nameof(ShowPurchase), purchasetype, paycode, hittype, attachstr));
        if (PurchasesSucceed == true)
        {
            purchases.Add((paycode, ReportPurchase(paycode, PurchaseFrames)));
        }
        else if (PurchasesSucceed == false)
        {
            Report(nameof(QvCallback.SavePurchaseData), "0#" + paycode + "#0", PurchaseFrames);
        }
        return 0;
    }

    /// <summary>
    /// Reports again every bought product whose report no receiver took (the game was gone, or had no
    /// receiver yet), and those of <see cref="UnfinishedPurchases"/>; one a receiver took is finished.
    /// </summary>
    public override int RepairPurchase()
    {
        Take(new QvCall(nameof(RepairPurchase)));
        purchases.RemoveAll(purchase => purchase.Report.Delivery == MessageDelivery.Taken);
        for (var i = 0; i < purchases.Count; i++)
        {
            if (purchases[i].Report.Delivery == MessageDelivery.NotTaken)
            {
                purchases[i] = (purchases[i].Sku, ReportPurchase(purchases[i].Sku, 1));
            }
        }
        foreach (var sku in UnfinishedPurchases)
        {
            purchases.Add((sku, ReportPurchase(sku, 1)));
        }
        UnfinishedPurchases.Clear();
        return 0;
    }

    public override int SetUserQvState(int billtype, int amusetype, int freetype, int consumetype)
    {
        Take(new QvCall(nameof(SetUserQvState), billtype, amusetype, freetype, consumetype));
        var fields = UserState.Split('#');
        if (fields.Length < 6 || !Array.TrueForAll(fields, field => int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
        {
            return 0;
        }
        ReadOnlySpan<int> given = [billtype, amusetype, freetype, consumetype];
        for (var i = 0; i < given.Length; i++)
        {
            if (given[i] >= 0)
            {
                fields[i] = Number(given[i]);
            }
        }
        UserState = string.Join('#', fields);
        return 0;
    }

    public override string GetUserQvStateStr()
    {
        Take(new QvCall(nameof(GetUserQvStateStr)));
        return UserState;
    }

    public override int GetQvSupporttype()
    {
        Take(new QvCall(nameof(GetQvSupporttype)));
        return VideoSupportType;
    }

    public override string OpenNetwork()
    {
        Take(new QvCall(nameof(OpenNetwork)));
        return "";
    }

    public override string GetChannel()
    {
        Take(new QvCall(nameof(GetChannel)));
        return ChannelName;
    }

    public override string GetSaveConf(int key)
    {
        Take(new QvCall(nameof(GetSaveConf), key));
        return saveConf.TryGetValue(key, out var answer) ? answer : "";
    }

    public override int RecordData(string text)
    {
        Take(new QvCall(nameof(RecordData), text));
        Records.Add(text);
        return 0;
    }

    public override int LoginFinish(int from)
    {
        Take(new QvCall(nameof(LoginFinish), from));
        return 0;
    }

    /// <summary>Keeps and logs a call, then throws when it is the failing one.</summary>
    private void Take(QvCall call)
    {
        Received.Add(call);
        if (LogsCalls)
        {
            Debug.Log("fake sdk: " + call);
        }
        Fail(call.Method);
    }

    private void Fail(string method)
    {
        if (method == FailingCall)
        {
            throw new InvalidOperationException("fake sdk: " + method + " fails");
        }
    }

    /// <summary>A bought product's report; the first copy's delivery report tells whether the game took it.</summary>
    private PlatformMessage ReportPurchase(string sku, int frames) => Report(nameof(QvCallback.SavePurchaseData), "0#" + sku + "#1", frames);

    /// <summary>Sends a callback as this SDK sends it, misbehaviour included; the first copy.</summary>
    private PlatformMessage Report(string callback, string text, int frames)
    {
        if (CallbacksCutShort)
        {
            text = text[..Math.Max(text.LastIndexOf('#'), 0)];
        }
        var first = Send(callback, text, frames);
        for (var i = 0; i < CallbackRepeats; i++)
        {
            Send(callback, text, frames);
        }
        return first;
    }

    /// <summary>The first video or gift paycode ("f" or "z" and a number) of an offer text; "" when it has none.</summary>
    private static string FirstRewardingPaycode(string paycodeinfo)
    {
        foreach (var entry in paycodeinfo.Split('#'))
        {
            var paycode = entry.Split('|')[0].Trim();
            if (paycode.Length > 1 && (paycode[0] == 'f' || paycode[0] == 'z'))
            {
                return paycode;
            }
        }
        return "";
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
