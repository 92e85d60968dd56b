namespace Kelvaro;

/// <summary>
/// A screen that opens publisher groups while it is shown: one offer group when it shows, one banner group
/// once that first group has finished while the publisher free type is above 0, and both closed when the
/// screen's object is destroyed. Without the publisher's SDK every group id is -1, so no banner follows.
/// </summary>
public abstract class OfferScreen : Behaviour
{
    /// <summary>The offer group opened when the screen showed; -1 when none.</summary>
    [NonSerialized]
    public int begingroupserialid = -1;

    /// <summary>The banner (or video) group; -1 when none.</summary>
    [NonSerialized]
    public int curgroupserialid = -1;

    /// <summary>Set once the banner group has been opened (or is not to be).</summary>
    [NonSerialized]
    public bool haveshowbanner;

    /// <summary>Takes the publisher's user state and opens the screen's offer group.</summary>
    protected void OpenOfferGroup(int showid, int showtype, int forcetype, int bannerplaceid, string paycodeinfo, int tipplaceid, int linkshowtype, int trigertype)
    {
        QvCallback.GetUserQvState();
        begingroupserialid = QvCallback.ShowAdv(showid, showtype, forcetype, bannerplaceid, paycodeinfo, tipplaceid, linkshowtype, trigertype);
    }

    /// <summary>True, once, when the banner may open now: the offer group is over and the free type is above 0.</summary>
    protected bool BannerIsDue()
    {
        if (haveshowbanner || CampaignData.QvFreetype <= 0 || !QvCallback.QvgroupHaveOver(begingroupserialid))
        {
            return false;
        }
        haveshowbanner = true;
        return true;
    }

    protected override void OnDestroy()
    {
        QvCallback.CloseBanner(begingroupserialid);
        QvCallback.CloseBanner(curgroupserialid);
        curgroupserialid = -1;
    }
}
