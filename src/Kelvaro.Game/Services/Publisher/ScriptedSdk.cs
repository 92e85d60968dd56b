namespace Kelvaro;

/// <summary>
/// An SDK whose answers a test or tool sets (through <see cref="QvScript"/>): groups open by show id, the
/// user state, the video support, the channel and save configuration are given, and its callbacks go to
/// the bridge's receiving object as platform messages, delivered at the start of the next frame. Every
/// call it takes is kept in <see cref="Received"/>.
/// </summary>
public sealed class ScriptedSdk : SdkManager
{
    private readonly Dictionary<int, int> groupIdsByShowId = new();
    private readonly HashSet<int> groupsOver = new();
    private readonly Dictionary<int, string> saveConf = new();

    /// <summary>The calls the SDK took, in order, with their arguments.</summary>
    public List<QvCall> Received { get; } = new();

    /// <summary>Products bought earlier whose delivery did not finish: <see cref="RepairPurchase"/> sends each again.</summary>
    public List<string> UnfinishedPurchases { get; } = new();

    /// <summary>Whether a money purchase the game starts is bought at once (reported with count 1) or given up (count 0).</summary>
    public bool? PurchasesSucceed { get; set; }

    public int VideoSupportType { get; set; }

    public string UserState { get; set; } = "";

    public string ChannelName { get; set; } = "";

    public override bool IsPresent => true;

    /// <summary>Every later <c>ShowAdv</c> with this show id opens the group.</summary>
    public void Opens(int showid, int groupId) => groupIdsByShowId[showid] = groupId;

    /// <summary>The group is finished (<see cref="QvgroupHaveOver"/>) until it is opened again.</summary>
    public void Over(int groupId) => groupsOver.Add(groupId);

    public void SaveConf(int key, string answer) => saveConf[key] = answer;

    /// <summary>Sends one of the bridge's callbacks, as the SDK does, for the start of the next frame.</summary>
    public static void Send(string callback, string text) => PlatformMessages.Send(QvCallback.RECEIVER_NAME, callback, text);

    public override int ShowAdv(int showid, int showtype, int forcetype, int bannerplaceid, string paycodeinfo, int tipplaceid, int linkshowtype, int trigertype)
    {
        Received.Add(new QvCall(nameof(ShowAdv), showid, showtype, forcetype, bannerplaceid, paycodeinfo, tipplaceid, linkshowtype, trigertype));
        if (!groupIdsByShowId.TryGetValue(showid, out var groupId))
        {
            return -1;
        }
        groupsOver.Remove(groupId);
        return groupId;
    }

    public override int CloseAdv(int groupId, int closetype)
    {
        Received.Add(new QvCall(nameof(CloseAdv), groupId, closetype));
        return 0;
    }

    public override bool QvgroupHaveOver(int groupId) => groupsOver.Contains(groupId);

    public override int ShowPurchase(int purchasetype, string paycode, int hittype, string attachstr)
    {
        Received.Add(new QvCall(nameof(ShowPurchase), purchasetype, paycode, hittype, attachstr));
        if (PurchasesSucceed is bool bought)
        {
            Send(nameof(QvCallback.SavePurchaseData), "0#" + paycode + (bought ? "#1" : "#0"));
        }
        return 0;
    }

    public override int RepairPurchase()
    {
        Received.Add(new QvCall(nameof(RepairPurchase)));
        foreach (var sku in UnfinishedPurchases)
        {
            Send(nameof(QvCallback.SavePurchaseData), "0#" + sku + "#1");
        }
        UnfinishedPurchases.Clear();
        return 0;
    }

    public override int SetUserQvState(int billtype, int amusetype, int freetype, int consumetype)
    {
        Received.Add(new QvCall(nameof(SetUserQvState), billtype, amusetype, freetype, consumetype));
        return 0;
    }

    public override string GetUserQvStateStr()
    {
        Received.Add(new QvCall(nameof(GetUserQvStateStr)));
        return UserState;
    }

    public override int GetQvSupporttype() => VideoSupportType;

    public override string OpenNetwork()
    {
        Received.Add(new QvCall(nameof(OpenNetwork)));
        return "";
    }

    public override string GetChannel() => ChannelName;

    public override string GetSaveConf(int key) => saveConf.TryGetValue(key, out var answer) ? answer : "";

    public override int RecordData(string text)
    {
        Received.Add(new QvCall(nameof(RecordData), text));
        return 0;
    }

    public override int LoginFinish(int from)
    {
        Received.Add(new QvCall(nameof(LoginFinish), from));
        return 0;
    }
}
