using System.Collections.Immutable;
using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The publisher's sign-in layer over the main menu, with three tabs: the seven-day sign-in calendar, the
/// daily packs and the daily video challenge (four stages a day, each reached after a number of videos and
/// rewarded once). It redraws the open tab every frame, so every text follows the wallet at once; its
/// buttons claim only what the day's state allows.
/// </summary>
// The class keeps the lower-case name the sign-in layer's data and the publisher's screens call it by.
#pragma warning disable CS8981
public class loginbonus : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Stages of the daily video challenge.</summary>
    public const int VideoTargetTimes = CampaignData.VIDEO_CHALLENGE_STAGES;

    /// <summary>Days of the sign-in calendar.</summary>
    public const int CALENDAR_DAYS = 7;

    /// <summary>Rows of the daily-pack tab.</summary>
    public const int DAILY_ROWS = 5;

    /// <summary>Videos needed by each stage in a day.</summary>
    private static readonly ImmutableArray<int> VideoTargets = [2, 5, 8, 12];

    /// <summary>Gems each stage gives.</summary>
    private static readonly ImmutableArray<int> VideoGems = [100, 200, 300, 400];

    /// <summary>The gems all stages up to each one give, as the tip shows them.</summary>
    private static readonly ImmutableArray<string> VideoTotals = ["100钻", "300钻", "600钻", "1000钻"];

    /// <summary>The videos a stage outside the table would need: out of reach.</summary>
    private const int UNREACHABLE_TARGET = 100;

    /// <summary>Each calendar day's reward: the paycode's number after its "f", and the amount.</summary>
    private static readonly ImmutableArray<(string Code, int Amount)> CalendarDays =
        [("10", 100), ("15", 3), ("12", 4), ("17", 1), ("11", 5), ("13", 5), ("10", 500)];

    /// <summary>The free claim of any day, without a video: 50 gems.</summary>
    public const string FREE_PAYCODE = "z10";

    public const int FREE_AMOUNT = 50;

    /// <summary>The daily-pack list by index; the first five are the tab's rows.</summary>
    private static readonly ImmutableArray<string> DailyPaycodes = ["28", "23", "27", "26", "25", "24"];

    /// <summary>The show id of the calendar's claim through a video.</summary>
    public const int CLAIM_VIDEO_SHOWID = 61;

    public const int CONSUME_CLAIMED_FREE = 11;

    public const int CONSUME_CLAIMED_BY_VIDEO = 21;

    /// <summary>The open tab: 1 daily packs, 2 video challenge, any other value the calendar.</summary>
    public static int Choicelayerid;

    /// <summary>
    /// The group of the last claim through a video; -1 none. Today's day stays due until the video's result
    /// arrives, so while this group has neither a result nor an end a second press is refused: two videos
    /// both paid with a missed day pending would pay one day twice and move the calendar past the next. It
    /// is static, as the video outlives a visit of the menu.
    /// </summary>
    public static int ClaimGroupId = -1;

    /// <summary>The highlight of each calendar day, 0 to 6.</summary>
    public GameObject?[] board = [];

    /// <summary>The claimed mark of each calendar day, 0 to 6.</summary>
    public GameObject?[] choice = [];

    public Text? tipinfo;
    public Text? rewardinfo;
    public Text? freerewardinfo;

    /// <summary>The claim button without a video.</summary>
    public GameObject? FreeReward;

    /// <summary>The claim button through a video.</summary>
    public GameObject? QvReward;

    public GameObject? loginlayer;
    public GameObject? dailylayer;
    public GameObject? videolayer;

    /// <summary>Shown with the calendar tab.</summary>
    public GameObject? loginbtn;

    /// <summary>The "claimed" mark of each daily-pack row.</summary>
    public GameObject?[] dailyfinished = [];

    /// <summary>The button text of each daily-pack row.</summary>
    public Text?[] dailytip = [];

    public Text? title;
    public Text? videofinished;
    public Text? videotarget;
    public Text? videorewardtxt;
    public GameObject? videobtn;

    /// <summary>One mark per challenge stage, shown once the stage is rewarded.</summary>
    public GameObject?[] videofinishsign = [];

    /// <summary>The calendar day being looked at; -1 until the layer starts.</summary>
    public int ChoiceIdx = -1;

    // What the texts were last built from, so a frame that changes nothing builds no text.
    private int shownClaimed = -1;
    private int shownClaimState = -1;
    private int shownVideos = -1;
    private int shownStage = int.MinValue;
    private int shownVideoState = -1;

    /// <summary>The stage being worked on: one past the last stage rewarded today.</summary>
    public static int GetVideoIdx() => CampaignData.videoidx.Value + 1;

    /// <summary>Videos needed that day to reach the stage; 100 outside the table.</summary>
    public static int GetVideoTargetNum(int stage) => stage >= 0 && stage < VideoTargets.Length ? VideoTargets[stage] : UNREACHABLE_TARGET;

    /// <summary>2 every stage done, 1 the current stage is reached and its reward waits, 0 in progress.</summary>
    public static int GetVideoRewardType()
    {
        if (CampaignData.videoidx.Value >= VideoTargetTimes - 1)
        {
            return 2;
        }
        return CampaignData.videonum.Value >= GetVideoTargetNum(GetVideoIdx()) ? 1 : 0;
    }

    /// <summary>Gives the stage's gems (none outside the table), counts the stage rewarded and saves the wallet, in one write.</summary>
    public static void AddedVideo(int stage)
    {
        using var oneWrite = PlayerPrefs.HoldSaves();
        QvCallback.GrantGems(stage >= 0 && stage < VideoGems.Length ? VideoGems[stage] : 0);
        CampaignData.videoidx = CampaignData.videoidx.Value + 1;
        CampaignData.SavegData();
    }

    /// <summary>The paycode of a calendar day's claim ("f10" for day 0); free, "z10"; outside the calendar "f".</summary>
    public static string GetLoginbonusPaycode(int dayidx, bool free)
    {
        if (free)
        {
            return FREE_PAYCODE;
        }
        return dayidx >= 0 && dayidx < CalendarDays.Length ? "f" + CalendarDays[dayidx].Code : "f";
    }

    /// <summary>The amount of a calendar day's claim (100 for day 0); free, 50; outside the calendar 0.</summary>
    public static int GetLoginbonusAmount(int dayidx, bool free)
    {
        if (free)
        {
            return FREE_AMOUNT;
        }
        return dayidx >= 0 && dayidx < CalendarDays.Length ? CalendarDays[dayidx].Amount : 0;
    }

    /// <summary>The daily pack at the index ("28", "23", "27", "26", "25", "24"); "" outside the list.</summary>
    public static string GetDailyPaycodeOfIdx(int index) => index >= 0 && index < DailyPaycodes.Length ? DailyPaycodes[index] : "";

    /// <summary>The pack's state: 0 on sale, 1 today's claim waits, 2 claimed today.</summary>
    public static int GetDailyPaycodeState(string paycode) => QvCallback.GetOffPaycodeState(paycode);

    protected override void Start()
    {
        if (CampaignData.LoginDays.Value < 0)
        {
            CampaignData.LoadgData();
            ShopData.Load();
        }
        QvCallback.GetQvSupporttype();
        if (QvCallback.CanShowQv())
        {
            SetShown(videobtn, true);
            var paying = CampaignData.billtype.Value > 1;
            SetShown(QvReward, !paying);
            SetShown(FreeReward, paying);
        }
        else
        {
            SetShown(videobtn, false);
            SetShown(QvReward, false);
            SetShown(FreeReward, true);
        }
        ChoiceIdx = QvCallback.GetLoginBonusDayidx();
        Choicelayerid = QvCallback.GetCurdayLoginBonusState() == 1 ? 0 : 1;
        ShowLayer();
    }

    protected override void Update() => ShowLayer();

    /// <summary>Looks at a calendar day: its highlight and its tip.</summary>
    public void ChoiceDayidx(int day)
    {
        ChoiceIdx = day;
        ShowLayer();
    }

    /// <summary>Claims today's sign-in day without a video: the free 50 gems, reported as consume type 11, in one write.</summary>
    public void RewardFree()
    {
        if (QvCallback.GetCurdayLoginBonusState() != 1)
        {
            return;
        }
        using var oneWrite = PlayerPrefs.HoldSaves();
        var day = QvCallback.GetLoginBonusDayidx();
        QvCallback.PurchaseCardSucc(GetLoginbonusPaycode(day, true), GetLoginbonusAmount(day, true));
        QvCallback.SetUserQvState(-1, -1, -1, CONSUME_CLAIMED_FREE, true);
    }

    /// <summary>
    /// Claims today's sign-in day through a video: the menu's group closes first, then the video's group
    /// opens with the day's reward and is kept; the reward comes when the publisher reports the video's
    /// success. A press while the kept group plays opens nothing and reports nothing.
    /// </summary>
    public void RewardQv()
    {
        var menu = MainMenu.instance;
        if (menu)
        {
            menu!.CloseQv();
        }
        if (QvCallback.GetCurdayLoginBonusState() != 1 || ClaimVideoPlays())
        {
            return;
        }
        var day = QvCallback.GetLoginBonusDayidx();
        var offer = GetLoginbonusPaycode(day, false) + "|" + GetLoginbonusAmount(day, false).ToString(CultureInfo.InvariantCulture) + "|1|完成视频,即可奖励|0";
        ClaimGroupId = QvCallback.ShowAdv(CLAIM_VIDEO_SHOWID, 1, 1, 5, offer, 0, 2, 1);
        QvCallback.SetUserQvState(-1, -1, -1, CONSUME_CLAIMED_BY_VIDEO, true);
    }

    /// <summary>
    /// True while the last claim's video group has no result and is not over (the press is then refused,
    /// with a line); once it has either, the group is forgotten.
    /// </summary>
    private static bool ClaimVideoPlays()
    {
        if (ClaimGroupId < 0)
        {
            return false;
        }
        if (QvCallback.QvOverType(ClaimGroupId) != 0 || QvCallback.QvgroupHaveOver(ClaimGroupId))
        {
            ClaimGroupId = -1;
            return false;
        }
        Debug.Log("Sign-in claim refused: the video group " + ClaimGroupId.ToString(CultureInfo.InvariantCulture) + " of the last claim has no result yet");
        return true;
    }

    /// <summary>Claims today's sign-in day's own reward without a video.</summary>
    public void RewardNoQv()
    {
        if (QvCallback.GetCurdayLoginBonusState() != 1)
        {
            return;
        }
        var day = QvCallback.GetLoginBonusDayidx();
        QvCallback.PurchaseCardSucc(GetLoginbonusPaycode(day, false), GetLoginbonusAmount(day, false));
    }

    /// <summary>A daily-pack row's button: claims today's share, or leads to the shop while the pack is on sale.</summary>
    public void DoDailyDetail(string paycode)
    {
        switch (GetDailyPaycodeState(paycode))
        {
            case 1:
                QvCallback.PurchaseSucc(paycode);
                break;
            case 0:
                var menu = MainMenu.instance;
                if (menu)
                {
                    menu!.CloseBonusLayer();
                    menu.OpenShopMenu(0);
                }
                break;
        }
    }

    /// <summary>Gives the reward of the stage reached, once.</summary>
    public void DoVideoReward()
    {
        if (GetVideoRewardType() == 1)
        {
            AddedVideo(CampaignData.videoidx.Value + 1);
        }
    }

    /// <summary>Leads to the shop's card panel, where videos are watched.</summary>
    public void DoVideoLink()
    {
        var menu = MainMenu.instance;
        if (menu)
        {
            menu!.CloseBonusLayer();
            menu.OpenShopMenu(1);
        }
    }

    /// <summary>Opens a tab; the menu shows its sign-in group again for the new tab.</summary>
    public void ChoiceLayer(int tab)
    {
        if (tab == Choicelayerid)
        {
            return;
        }
        Choicelayerid = tab;
        var menu = MainMenu.instance;
        if (menu)
        {
            menu!.DoRepeatBonusQv();
        }
    }

    private void ShowLayer()
    {
        var tab = Choicelayerid == 1 || Choicelayerid == 2 ? Choicelayerid : 0;
        SetShown(loginlayer, tab == 0);
        SetShown(loginbtn, tab == 0);
        SetShown(dailylayer, tab == 1);
        SetShown(videolayer, tab == 2);
        switch (tab)
        {
            case 1:
                SetText(title, "每日领取");
                ShowDaily();
                break;
            case 2:
                SetText(title, "视频挑战");
                ShowVideo();
                break;
            default:
                SetText(title, "签到有奖");
                ShowCalendar();
                break;
        }
    }

    private void ShowCalendar()
    {
        var claimed = QvCallback.GetLoginBonusDayidx();
        for (var i = 0; i < CALENDAR_DAYS; i++)
        {
            SetShown(At(choice, i), i < claimed);
            SetShown(At(board, i), i == ChoiceIdx);
        }
        if (ChoiceIdx >= 0 && ChoiceIdx < CALENDAR_DAYS)
        {
            SetText(tipinfo, QvCallback.GetDayidxTip(ChoiceIdx));
        }
        var state = QvCallback.GetCurdayLoginBonusState();
        if (claimed == shownClaimed && state == shownClaimState)
        {
            return;
        }
        shownClaimed = claimed;
        shownClaimState = state;
        string claim;
        if (state == 1)
        {
            claim = "     领取第" + (claimed + 1).ToString(CultureInfo.InvariantCulture) + "天";
        }
        else if (state == 2 || claimed < CALENDAR_DAYS)
        {
            claim = "        今日已领,明日继续";
        }
        else
        {
            claim = "     已领完  ";
        }
        SetText(rewardinfo, claim);
        SetText(freerewardinfo, claim);
    }

    private void ShowDaily()
    {
        for (var i = 0; i < DAILY_ROWS; i++)
        {
            var mark = At(dailyfinished, i);
            SetShown(mark, false);
            var text = i < dailytip.Length ? dailytip[i] : null;
            switch (GetDailyPaycodeState(GetDailyPaycodeOfIdx(i)))
            {
                case 2:
                    SetText(text, "今日已领");
                    SetShown(mark, true);
                    break;
                case 1:
                    SetText(text, "    领取");
                    break;
                default:
                    SetText(text, "    详情");
                    break;
            }
        }
    }

    private void ShowVideo()
    {
        var videos = CampaignData.videonum.Value;
        var stage = GetVideoIdx();
        var state = GetVideoRewardType();
        for (var i = 0; i < videofinishsign.Length; i++)
        {
            SetShown(videofinishsign[i], CampaignData.videoidx.Value >= i);
        }
        if (videos == shownVideos && stage == shownStage && state == shownVideoState)
        {
            return;
        }
        shownVideos = videos;
        shownStage = stage;
        shownVideoState = state;
        SetText(videofinished, videos.ToString(CultureInfo.InvariantCulture));
        var target = GetVideoTargetNum(stage);
        string tip;
        if (stage == VideoTargetTimes)
        {
            tip = "已成功完成挑战";
        }
        else
        {
            tip = "累计到" + target.ToString(CultureInfo.InvariantCulture) + "次,奖励达:" + (stage >= 0 && stage < VideoTotals.Length ? VideoTotals[stage] : "");
        }
        SetText(videotarget, tip);
        SetText(videorewardtxt, state switch
        {
            2 => "挑战成功",
            1 => "兑换奖励",
            _ => "完成" + (Math.Max(videos, 0) * 100L / target).ToString(CultureInfo.InvariantCulture) + "%",
        });
    }

    private static GameObject? At(GameObject?[] objects, int index) => index < objects.Length ? objects[index] : null;
}
