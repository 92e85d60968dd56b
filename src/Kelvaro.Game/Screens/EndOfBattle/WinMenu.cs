using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The win screen on the HUD's win overlay. The battle's win handler fills its figures; the screen adds the
/// double-card bonus (double cards spent for a multiple of the battle's gem reward, or a video that earns a
/// card) and the publisher's offers.
/// </summary>
public class WinMenu : OfferScreen, IWinScreen
{
    public Text? titleText;

    /// <summary>The opponents' profile pictures, shown after a tournament win.</summary>
    public GameObject? tournamentModeProfiles;

    /// <summary>The backdrop of a won endless night.</summary>
    public GameObject? endlessBackground;

    public GameObject? standardBackground;

    public Text? gemsText;
    public Text? gemsEndlessText;
    public Text? timeText;
    public Text? winMessageText;

    /// <summary>Where the gem fly-in lands.</summary>
    public GameObject? gemLandingPad;

    /// <summary>Where the gem fly-in lands after a tournament win.</summary>
    public GameObject? gemLandingPadTournament;

    /// <summary>The double-card bonus's panel; hidden while there is no base reward to multiply.</summary>
    public GameObject? doubleCardPanel;

    /// <summary>Spends double cards for the next multiple.</summary>
    public Button? buybtn;

    /// <summary>Watches a video for a double card.</summary>
    public Button? videobtn;

    /// <summary>The double cards owned.</summary>
    public Text? cardremain;

    /// <summary>The next press's price and multiple.</summary>
    public Text? doubletip;

    /// <summary>The multiple reached so far.</summary>
    public Text? doubleresult;

    /// <summary>Bonus presses so far.</summary>
    [NonSerialized]
    public int haveaddednum;

    /// <summary>The sum of the multiples granted so far.</summary>
    [NonSerialized]
    public int havebonusnumnum;

    /// <summary>The battle's base gem reward; 0 until set (tournament and endless wins leave it so).</summary>
    [NonSerialized]
    public SecureInt baserewardnums;

    /// <summary>Win screens shown in this process.</summary>
    public static int countnum;

    // The figures the texts were last written for, so a frame that changes nothing writes no text.
    [NonSerialized]
    private (int added, int bonus, int cards) shown = (-1, -1, -1);

    /// <summary>Stores the battle's base gem reward, the unit of the double-card bonus.</summary>
    public void SetGemsBasenum(int rewardgemnums) => baserewardnums = rewardgemnums;

    Text? IWinScreen.TitleText => titleText;
    GameObject? IWinScreen.TournamentModeProfiles => tournamentModeProfiles;
    GameObject? IWinScreen.EndlessBackground => endlessBackground;
    Text? IWinScreen.GemsText => gemsText;
    Text? IWinScreen.GemsEndlessText => gemsEndlessText;
    Text? IWinScreen.TimeText => timeText;
    Text? IWinScreen.WinMessageText => winMessageText;
    GameObject? IWinScreen.GemLandingPad => gemLandingPad;
    GameObject? IWinScreen.GemLandingPadTournament => gemLandingPadTournament;

    /// <summary>Double cards one press uses, by the presses made before it: 1, 1, 1, then 4.</summary>
    public static int GetUseCardnum(int presses, int difficulty) => presses >= 3 ? 4 : 1;

    /// <summary>The multiple of the base reward one press grants, by the presses made before it: 1, 2, 2, then 4.</summary>
    public static int GetBonusCardnum(int presses, int difficulty) => presses switch
    {
        0 => 1,
        1 or 2 => 2,
        _ => 4,
    };

    protected override void Start()
    {
        UpdateWinInfo();
        if (countnum == 0 && QvCallback.IsFirstLogin)
        {
            OpenOfferGroup(14, 1, 1, 5, "-1|1|1|使用翻倍卡,结算最多可翻5倍|0", 0, -1, -1);
        }
        else if (CampaignData.ConsumeType > 30 && countnum <= 1)
        {
            OpenOfferGroup(14, 1, 1, 5, "21|1|1|免广告+100钻 只要3元|0", 0, -1, -1);
        }
        else
        {
            OpenOfferGroup(14, 2, 1, 5, "", 0, -1, -1);
        }
        countnum++;
    }

    protected override void Update()
    {
        if (curgroupserialid < 0 && BannerIsDue())
        {
            curgroupserialid = QvCallback.ShowAdv(14, 3, 0, 8, "", 0, -1, -1);
        }
        UpdateWinInfo();
    }

    /// <summary>Writes the bonus texts for the next press and chooses its button.</summary>
    public void UpdateWinInfo()
    {
        if (doubleCardPanel)
        {
            var hasBase = baserewardnums > 0;
            if (doubleCardPanel!.activeSelf != hasBase)
            {
                doubleCardPanel.SetActive(hasBase);
            }
        }
        var cards = CampaignData.DoubleCard.Value;
        if (shown != (haveaddednum, havebonusnumnum, cards))
        {
            shown = (haveaddednum, havebonusnumnum, cards);
            var use = GetUseCardnum(haveaddednum, CampaignData.difficulty);
            var multiple = GetBonusCardnum(haveaddednum, CampaignData.difficulty);
            SetText(doubleresult, "已翻" + havebonusnumnum.ToString(CultureInfo.InvariantCulture) + "倍");
            SetText(doubletip, "只需" + use.ToString(CultureInfo.InvariantCulture) + "张卡,钻石再翻" + multiple.ToString(CultureInfo.InvariantCulture) + "倍");
            SetText(cardremain, cards.ToString(CultureInfo.InvariantCulture));
        }
        ShowBtn();
    }

    /// <summary>The video button while videos can show and the cards owned do not pay the next press; else the buy button.</summary>
    public void ShowBtn()
    {
        var video = QvCallback.CanShowQv() && CampaignData.DoubleCard < GetUseCardnum(haveaddednum, CampaignData.difficulty);
        SetShown(videobtn, video);
        SetShown(buybtn, !video);
    }

    /// <summary>
    /// The buy button: spends the next press's cards for its multiple of the base reward. The cards and the
    /// gems change together and reach the disk in one write before the fly-in starts. Without a base reward
    /// it does nothing, so no card is spent for no gems.
    /// </summary>
    public void AddDoubleCard()
    {
        CampaignData.LoadgData();
        var use = GetUseCardnum(haveaddednum, CampaignData.difficulty);
        if (baserewardnums <= 0 || CampaignData.DoubleCard < use)
        {
            return;
        }
        var multiple = GetBonusCardnum(haveaddednum, CampaignData.difficulty);
        ShopData.Load();
        var before = ShopData.gems.Value;
        CampaignData.DoubleCard = CampaignData.DoubleCard - use;
        ShopData.AddGems(baserewardnums * multiple);
        using (PlayerPrefs.HoldSaves())
        {
            CampaignData.SavegData();
            ShopData.Save();
        }
        haveaddednum++;
        havebonusnumnum += multiple;
        GemRewardEffect.Create(before, ShopData.gems, null);
    }

    /// <summary>The video button: the banner is given up and the video group opens in its place.</summary>
    public void BuyVideo()
    {
        QvCallback.CloseBanner(curgroupserialid);
        haveshowbanner = true;
        curgroupserialid = QvCallback.ShowAdv(12, 2, 1, 5, "f1|1|1|看视频,1张翻倍卡|0", 0, -1, -1);
    }
}
