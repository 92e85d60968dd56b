namespace Kelvaro;

/// <summary>
/// What the publisher side answers while no SDK is linked: by default nothing is shown and nothing is
/// supported, as on every platform but Android. Tests and tools set answers here to play a publisher that
/// opens groups and reports results; everything left unset keeps the neutral answer (-1, 0, false, "").
/// Every new run starts neutral again.
/// </summary>
public static class QvScript
{
    private static readonly Dictionary<int, int> groupIdsByShowId = new();
    private static readonly Dictionary<int, int> overTypes = new();
    private static readonly HashSet<int> groupsOver = new();

    /// <summary>The rewarded-video support type <see cref="QvCallback.GetQvSupporttype"/> reports; 0 none.</summary>
    public static int VideoSupportType { get; set; }

    /// <summary>When set, what <see cref="QvCallback.CanShowQv"/> answers whatever the support type.</summary>
    public static bool? CanShowQv { get; set; }

    /// <summary>The user-state text the SDK hands out ("bill#amuse#free#consume#successes#closes"); "" none.</summary>
    public static string UserState { get; set; } = "";

    /// <summary>Every later <c>ShowAdv</c> with this show id opens the group <paramref name="groupId"/>.</summary>
    public static void ShowAdvOpens(int showid, int groupId) => groupIdsByShowId[showid] = groupId;

    /// <summary>
    /// The group has a result: <see cref="QvCallback.QvOverType"/> reports it while the group is held, until
    /// the group is opened again.
    /// </summary>
    public static void GroupResult(int groupId, int overType) => overTypes[groupId] = overType;

    /// <summary>The SDK has finished the group (<see cref="QvCallback.QvgroupHaveOver"/>).</summary>
    public static void GroupOver(int groupId) => groupsOver.Add(groupId);

    /// <summary>Back to the neutral publisher.</summary>
    public static void Clear()
    {
        groupIdsByShowId.Clear();
        overTypes.Clear();
        groupsOver.Clear();
        VideoSupportType = 0;
        CanShowQv = null;
        UserState = "";
    }

    /// <summary>A group opened again starts without a result, as the SDK's new show does.</summary>
    internal static void Opened(int groupId)
    {
        overTypes.Remove(groupId);
        groupsOver.Remove(groupId);
    }

    internal static int GroupIdFor(int showid) => groupIdsByShowId.TryGetValue(showid, out var id) ? id : -1;

    internal static bool TryOverType(int groupId, out int overType) => overTypes.TryGetValue(groupId, out overType);

    internal static bool IsOver(int groupId) => groupsOver.Contains(groupId);
}
