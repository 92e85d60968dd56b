using System.Diagnostics.CodeAnalysis;

namespace Kelvaro;

/// <summary>
/// The publisher's payment-and-advertising SDK as the game sees it: the methods it offers, by their own
/// names, argument orders and text formats. It lives outside the game, on the phone only; this base answers
/// as a platform without it does (nothing shown, nothing bought, empty texts, -1 or 0), and is what every
/// host uses unless one is installed in <see cref="Current"/>. An installed SDK answers by sending the
/// bridge's three callbacks to the object <see cref="QvCallback.RECEIVER_NAME"/> through
/// <see cref="PlatformMessages"/>, so they arrive on the main thread after the call that caused them.
/// An exception an SDK call raises reaches the bridge's caller.
/// </summary>
public class SdkManager
{
    /// <summary>The stand-in for a platform without the SDK; it holds nothing.</summary>
    private static readonly SdkManager neutral = new();

    private static SdkManager? installed;

    /// <summary>The SDK the bridge talks to; the neutral one until a host or a test installs another (null: back to it).</summary>
    [AllowNull]
    public static SdkManager Current
    {
        get => installed ?? neutral;
        set => installed = value;
    }

    /// <summary>False for the neutral stand-in: no SDK is there, so nothing it could send back is awaited.</summary>
    public virtual bool IsPresent => false;

    /// <summary>Shows a group; its id, below 0 when nothing is shown.</summary>
    public virtual int ShowAdv(int showid, int showtype, int forcetype, int bannerplaceid, string paycodeinfo, int tipplaceid, int linkshowtype, int trigertype) => -1;

    /// <summary>Closes a group (the bridge passes 3 as the second argument).</summary>
    public virtual int CloseAdv(int groupId, int closetype) => 0;

    /// <summary>Whether the group is finished.</summary>
    public virtual bool QvgroupHaveOver(int groupId) => false;

    /// <summary>Starts a money purchase; its outcome comes back through the purchase callback.</summary>
    public virtual int ShowPurchase(int purchasetype, string paycode, int hittype, string attachstr) => 0;

    /// <summary>Delivers unfinished purchases again through the purchase callback.</summary>
    public virtual int RepairPurchase() => -1;

    /// <summary>Takes the publisher user state (each value below 0: the SDK keeps its own).</summary>
    public virtual int SetUserQvState(int billtype, int amusetype, int freetype, int consumetype) => 0;

    /// <summary>The user-state text: bill, amuse, free and consume type, ad successes and closes, joined by "#".</summary>
    public virtual string GetUserQvStateStr() => "";

    /// <summary>Above 0 when rewarded video can be shown.</summary>
    public virtual int GetQvSupporttype() => 0;

    public virtual string OpenNetwork() => "";

    /// <summary>The distribution channel.</summary>
    public virtual string GetChannel() => "";

    /// <summary>For 0 a decimal number, for 1 the undo-code list.</summary>
    public virtual string GetSaveConf(int key) => "";

    /// <summary>Takes one event-record text.</summary>
    public virtual int RecordData(string text) => 0;

    /// <summary>The game has started: 1 from the scene loader, 2 from the boot scene.</summary>
    public virtual int LoginFinish(int from) => 0;
}
