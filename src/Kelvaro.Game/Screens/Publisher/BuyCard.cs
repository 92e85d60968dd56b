using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The card shop: one card of a chosen kind (1 double to 5 hero) for a video, or five for money. It holds
/// at most one video group at a time and drops it once the publisher has reported its result.
/// </summary>
public class BuyCard : Behaviour
{
    public GameObject? Choiceimage0;
    public GameObject? Choiceimage1;
    public GameObject? Choiceimage2;
    public GameObject? Choiceimage3;
    public GameObject? Choiceimage4;

    public Text? ownertext0;
    public Text? ownertext1;
    public Text? ownertext2;
    public Text? ownertext3;
    public Text? ownertext4;

    public Text? actiontip;

    /// <summary>The video button, shown only where videos can be offered.</summary>
    public GameObject? freebtn;

    /// <summary>The chosen card kind, 1 double to 5 hero.</summary>
    public int Cardidx = 1;

    /// <summary>The open video group; -1 none.</summary>
    public int curgroupserialid = -1;

    /// <summary>The show id of a card for a video.</summary>
    public const int VIDEO_SHOWID = 51;

    /// <summary>The purchase type of five cards for money.</summary>
    public const int PURCHASE_TYPE = 12;

    public const int CONSUME_CARD_BY_VIDEO = 22;

    public const string REWARD_WAITS_TIP = "看,看,看挑战 目标达成,快去领取奖励!!";

    public const string WATCH_MORE_TIP = "每看一次，都会加成“看,看,看”挑战，轻松翻倍！！";

    private static readonly Color RewardWaitsColour = new(1f, 0f, 0f, 1f);
    private static readonly Color WatchMoreColour = new(17f / 255f, 236f / 255f, 97f / 255f, 1f);

    protected override void Start()
    {
        SetShown(freebtn, QvCallback.CanShowQv());
        curgroupserialid = -1;
        ChoiceCard(0);
    }

    protected override void Update()
    {
        if (curgroupserialid >= 0 && QvCallback.QvdataMap.ContainsKey(curgroupserialid) && QvCallback.QvOverType(curgroupserialid) != 0)
        {
            QvCallback.QvdataMap.Remove(curgroupserialid);
            curgroupserialid = -1;
        }
        SetCount(ownertext0, CampaignData.DoubleCard);
        SetCount(ownertext1, CampaignData.SkillCard);
        SetCount(ownertext2, CampaignData.LotteryCard);
        SetCount(ownertext3, CampaignData.TournaCard);
        SetCount(ownertext4, CampaignData.HeroCard);
        if (actiontip)
        {
            var waits = loginbonus.GetVideoRewardType() == 1;
            actiontip!.text = waits ? REWARD_WAITS_TIP : WATCH_MORE_TIP;
            actiontip.color = waits ? RewardWaitsColour : WatchMoreColour;
        }
    }

    protected override void OnDestroy() => QvCallback.CloseBanner(curgroupserialid);

    /// <summary>Chooses the card kind index + 1 and marks it; an index outside 0 to 4 marks none.</summary>
    public void ChoiceCard(int index)
    {
        Cardidx = index + 1;
        SetShown(Choiceimage0, index == 0);
        SetShown(Choiceimage1, index == 1);
        SetShown(Choiceimage2, index == 2);
        SetShown(Choiceimage3, index == 3);
        SetShown(Choiceimage4, index == 4);
    }

    /// <summary>One card of the chosen kind for a video; nothing while a video group is open.</summary>
    public void DoBuy()
    {
        if (curgroupserialid >= 0)
        {
            return;
        }
        QvCallback.SetUserQvState(-1, -1, -1, CONSUME_CARD_BY_VIDEO, true);
        var offer = "f" + Cardidx.ToString(CultureInfo.InvariantCulture) + "|" + 1.ToString(CultureInfo.InvariantCulture) + "|1|" + "可获1张免费卡,同时加成看,看,看挑战" + "|0";
        curgroupserialid = QvCallback.ShowAdv(VIDEO_SHOWID, 1, 1, 5, offer, 2, 2, 1);
    }

    /// <summary>Five cards of the chosen kind for money ("31" to "35").</summary>
    public void DoBuyMoney() => QvCallback.ShowPurchase(PURCHASE_TYPE, "3" + Cardidx.ToString(CultureInfo.InvariantCulture), -1, "");

    private static void SetCount(Text? text, int count)
    {
        if (text)
        {
            text!.SetNumber(count);
        }
    }
}
