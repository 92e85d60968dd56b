/*
 * Plays the sign-in layer through its buttons: the calendar, the claim by video, the daily packs
 * and the video challenge. The claimed days are not stored as a number but follow from two days of
 * the year, LoginDays for the first login and BonusDays for the last day claimed, as BonusDays -
 * LoginDays + 1. Tests set these in the arrange step or move the clock, then visit the menu and
 * compare labels, marks and wallet. Video claims also depend on the publisher group the layer
 * holds, whose end and result are scripted separately.
 */
using Kelvaro.Tests.Screens.MainMenu;

namespace Kelvaro.Tests.Screens.Publisher;

/// <summary>
/// The sign-in layer over the main menu, pressed as the player does: the calendar over stepped days, the
/// claim through a video, the daily packs and the video challenge (the fixture's clock starts on day 73).
/// </summary>
public class SignInLayerTests
{
    /// <summary>
    /// The layer is looked up on each use because every visit builds a new one. A layer that is not
    /// shown throws here with a clear message, not later on a null.
    /// </summary>
    private static loginbonus Layer
    {
        get
        {
            var layer = UiDriver.Find<loginbonus>("BonusLayer");
            return layer ? layer! : throw new InvalidOperationException("The sign-in layer is not shown");
        }
    }

    private static string Shown(string path)
    {
        var text = UiDriver.Find<Text>(path);
        return text ? text!.text : "(hidden)";
    }

    /// <summary>
    /// Only the clock moves. No frame runs, so the layer shows the new day after the next visit.
    /// </summary>
    private static void NextDay() => ((FixedClock)Clock.Current).Advance(TimeSpan.FromDays(1));

    [Fact]
    public void Seven_days_are_claimed_one_a_day_through_the_calendar_and_a_second_press_on_a_day_gives_nothing()
    {
        var menus = MenuVisits.Start();
        for (var day = 0; day < loginbonus.CALENDAR_DAYS; day++)
        {
            Assert.Equal("     领取第" + (day + 1) + "天", Shown("LoginBtn/FreeReward/FreeRewardInfo"));
            // ChoiceIdx counts from zero, so it equals the number of days already claimed and
            // points at the day due next.
            Assert.Equal(day, Layer.ChoiceIdx);
            menus.PressOnly("FreeReward");
            // This press comes before any frame has run and must not pay again, which is why the
            // gems grow by exactly 50 per round.
            menus.PressOnly("FreeReward");
            menus.Host.RunFrames(1);
            Assert.Equal(50 * (day + 1), ShopData.gems.Value);
            Assert.Equal(day + 1, QvCallback.GetLoginBonusDayidx());
            // Index 6 is the seventh and last day, after which the text no longer promises a next
            // one.
            Assert.Equal(day < 6 ? "        今日已领,明日继续" : "     已领完  ", Shown("LoginBtn/FreeReward/FreeRewardInfo"));
            NextDay();
            menus.Visit();
        }

        // Everything claimed: the layer still greets, on the daily-pack tab; the calendar shows seven marks.
        Assert.Equal(1, loginbonus.Choicelayerid);
        menus.PressOnly("CalendarTab");
        menus.Host.RunFrames(1);
        Assert.Equal(7, Layer.choice.Count(mark => mark!.activeSelf));
        Assert.Equal("     已领完  ", Shown("LoginBtn/FreeReward/FreeRewardInfo"));
        menus.PressOnly("FreeReward");
        Assert.Equal(350, ShopData.gems.Value);
        // Distinct reduces the reports to one, so this checks that they are all alike and not how
        // many were sent.
        Assert.Equal(new[] { "SetUserQvState(-1, -1, -1, 11, true)" }, QvCallback.CallsOf("SetUserQvState").ConvertAll(call => call.ToString()).Distinct());
        // The first login was on day 73 and seven days are claimed, so the last claimed day is 73
        // + 6 = 79.
        Assert.Contains("\"bonusdays\":79", PlayerPrefs.GetString(CampaignData.globalkey));
    }

    [Fact]
    public void Days_missed_are_claimed_one_after_another_and_looking_at_a_day_shows_its_tip()
    {
        var menus = MenuVisits.Start();
        menus.PressOnly("FreeReward");
        // Day one is claimed on day 73 and the clock then moves to day 77 without a visit, which
        // leaves four days to catch up on.
        for (var day = 0; day < 4; day++)
        {
            NextDay();
        }
        menus.Visit();

        // All four missed days can be claimed on one day, each press taking the next one. Then
        // five days are claimed, from 73 to 77, and none is due.
        for (var claim = 2; claim <= 5; claim++)
        {
            Assert.True(menus.PressOnly("FreeReward"));
            menus.Host.RunFrames(1);
        }
        Assert.Equal((5, 0), (QvCallback.GetLoginBonusDayidx(), QvCallback.GetCurdayLoginBonusState()));

        // Buttons count from zero, so this looks at the fourth day. Looking moves the highlight
        // but leaves the claimed marks as they are.
        menus.PressOnly("Day3");
        menus.Host.RunFrames(1);
        Assert.Equal("尊享皮肤X1", Shown("LoginLayer/TipInfo"));
        Assert.Equal(new[] { false, false, false, true, false, false, false }, Layer.board.Select(highlight => highlight!.activeSelf));
        Assert.Equal(new[] { true, true, true, true, true, false, false }, Layer.choice.Select(mark => mark!.activeSelf));
    }

    /// <summary>
    /// The claim goes through a video only with video support and bill type 1 together. The link to
    /// the video challenge depends on the support alone.
    /// </summary>
    [Theory]
    // video supported, bill type -> free claim shown, video claim shown, video link shown
    [InlineData(true, 2, true, false, true)]
    [InlineData(true, 1, false, true, true)]
    [InlineData(false, 1, true, false, false)]
    [InlineData(false, 3, true, false, false)]
    public void The_claim_button_follows_the_devices_video_support_and_the_bill_type(bool video, int billtype, bool free, bool byVideo, bool link)
    {
        MenuVisits.Start(() =>
        {
            QvScript.VideoSupportType = video ? 1 : 0;
            CampaignData.LoadgData();
            CampaignData.billtype = billtype;
        });

        Assert.Equal((free, byVideo), (Layer.FreeReward!.activeSelf, Layer.QvReward!.activeSelf));
        Assert.Equal(link, Layer.videobtn!.activeSelf);
    }

    /// <summary>
    /// With today as day 73, the fourth row has first login 73 and last claim 75, so 75 - 73 + 1 =
    /// 3 days are claimed. The sixth has 69 and 63, which gives 7. A day is due while fewer than
    /// seven are claimed and the last claim lies before today.
    /// </summary>
    [Theory]
    // claimed days, first login (days ago), last claim (days ago; below the first login: ahead of today)
    //   -> the calendar opens with its claim buttons, the claim text, the day highlighted, its tip
    [InlineData(0, 0, 0, true, "     领取第1天", 0, "钻石X100")]
    [InlineData(1, 0, 0, false, "        今日已领,明日继续", 1, "英雄试用卡X3")]
    [InlineData(1, 3, 3, true, "     领取第2天", 1, "英雄试用卡X3")]
    [InlineData(3, 0, -2, false, "        今日已领,明日继续", 3, "尊享皮肤X1")]
    [InlineData(6, 6, 1, true, "     领取第7天", 6, "钻石X500")]
    [InlineData(7, 10, 4, false, "     已领完  ", -1, "")]
    public void The_calendar_shows_the_claimed_days_the_day_looked_at_and_the_claim_by_todays_state(
        int claimed, int firstLoginDaysAgo, int lastClaimDaysAgo, bool opensOnCalendar, string claim, int highlighted, string tip)
    {
        var menus = MenuVisits.Start(() =>
        {
            CampaignData.LoadgData();
            CampaignData.LoginDays = MenuVisits.Today - firstLoginDaysAgo;
            // The value -1 stands for no claim yet, so the first row ignores its last-claim
            // column.
            CampaignData.BonusDays = claimed == 0 ? -1 : MenuVisits.Today - lastClaimDaysAgo;
        });

        // The claim buttons exist only on the calendar tab, so finding them tells which tab the
        // layer opened on.
        Assert.Equal(opensOnCalendar, UiDriver.Find<RectTransform>("BonusLayer/LoginBtn") != null);
        Assert.Equal(opensOnCalendar ? "签到有奖" : "每日领取", Shown("BonusLayer/Title"));
        // The rows that open on the daily packs switch over first, so the checks below read the
        // same tab in each case.
        menus.PressOnly("CalendarTab");
        menus.Host.RunFrames(1);

        Assert.Equal(Enumerable.Range(0, 7).Select(day => day < claimed), Layer.choice.Select(mark => mark!.activeSelf));
        // A highlighted value of -1 matches no index, so with everything claimed no day may be
        // highlighted.
        Assert.Equal(Enumerable.Range(0, 7).Select(day => day == highlighted), Layer.board.Select(highlight => highlight!.activeSelf));
        Assert.Equal((claim, claim, tip), (Layer.rewardinfo!.text, Layer.freerewardinfo!.text, Shown("LoginLayer/TipInfo")));
        // Only a day that is due pays.
        menus.PressOnly("FreeReward");
        // The layer opens on the calendar exactly in the rows where a day is due, so the same flag
        // tells whether the press pays its 50 gems.
        Assert.Equal(opensOnCalendar ? 50 : 0, ShopData.gems.Value);
    }

    [Fact]
    public void A_claim_through_a_video_keeps_its_group_so_a_second_press_opens_none_until_it_ends_and_two_videos_pay_once()
    {
        var menus = MenuVisits.Start(() => QvScript.VideoSupportType = 1);
        QvScript.ShowAdvOpens(loginbonus.CLAIM_VIDEO_SHOWID, 9);
        menus.PressOnly("QvReward");
        // Group 9 is still held, so this press opens nothing and the list below has a single
        // entry.
        menus.PressOnly("QvReward");
        Assert.Equal(new[] { "ShowAdv(61, 1, 1, 5, \"f10|100|1|完成视频,即可奖励|0\", 0, 2, 1)" },
            QvCallback.CallsOf("ShowAdv").FindAll(call => call.IntAt(0) == 61).ConvertAll(call => call.ToString()));

        // The first video ends with its result still on the way: a press opens a second group.
        QvScript.GroupOver(9);
        QvScript.ShowAdvOpens(loginbonus.CLAIM_VIDEO_SHOWID, 10);
        menus.PressOnly("QvReward");
        Assert.Equal(2, QvCallback.CallsOf("ShowAdv").FindAll(call => call.IntAt(0) == 61).Count);
        // Both results are in before a frame runs. The first claims the only day due for 100 gems,
        // the second finds none due, yet both count as watched videos.
        QvScript.GroupResult(9, 1, "f10");
        QvScript.GroupResult(10, 1, "f10");
        menus.Host.RunFrames(2);

        Assert.Equal((100, 1, 2), (ShopData.gems.Value, QvCallback.GetLoginBonusDayidx(), CampaignData.videonum.Value));
        Assert.Equal(21, CampaignData.ConsumeType);
        // With today claimed, a press must open no third group.
        menus.PressOnly("QvReward");
        Assert.Equal(2, QvCallback.CallsOf("ShowAdv").FindAll(call => call.IntAt(0) == 61).Count);
    }

    [Fact]
    public void With_a_missed_day_pending_a_press_before_the_videos_result_is_refused_so_each_day_is_paid_once()
    {
        var menus = MenuVisits.Start(() =>
        {
            QvScript.VideoSupportType = 1;
            CampaignData.LoadgData();
            // A first login yesterday with nothing claimed leaves two days due. The second press
            // would therefore have a day to claim if it were not refused.
            CampaignData.LoginDays = MenuVisits.Today - 1;
        });
        // Serial 5 is for the main menu's own group and 9 for the claim video, so the test can
        // tell which of the two was closed.
        QvScript.ShowAdvOpens(1, 5);
        QvScript.ShowAdvOpens(loginbonus.CLAIM_VIDEO_SHOWID, 9);
        // Counts the claim reports by their full text, so reports with other states are left out.
        static int ClaimsReported() => QvCallback.CallsOf("SetUserQvState").FindAll(call => call.ToString() == "SetUserQvState(-1, -1, -1, 21, true)").Count;

        menus.PressOnly("QvReward");
        // The menu shows its group again (a tab there and back); the refused press still closes it.
        menus.PressOnly("DailyTab");
        menus.PressOnly("CalendarTab");
        Assert.Equal(5, menus.Menu.curgroupserialid);
        menus.PressOnly("QvReward");

        Assert.Equal(-1, menus.Menu.curgroupserialid);
        Assert.Equal(new[] { "f10|100|1|完成视频,即可奖励|0" }, MenuVisits.ShowAdvOffers(loginbonus.CLAIM_VIDEO_SHOWID));
        Assert.Equal(1, ClaimsReported());
        Assert.True(Debug.Contains("Sign-in claim refused: the video group 9 of the last claim has no result yet"));

        QvScript.GroupResult(9, 1, "f10");
        menus.Host.RunFrames(2);
        // The first result pays day one only: 100 gems, one day claimed, and a state of 1 because
        // the second day is still due.
        Assert.Equal((100, 1, 1), (ShopData.gems.Value, QvCallback.GetLoginBonusDayidx(), QvCallback.GetCurdayLoginBonusState()));

        // The missed day's own reward comes next, from a group of its own.
        QvScript.ShowAdvOpens(loginbonus.CLAIM_VIDEO_SHOWID, 10);
        menus.PressOnly("QvReward");
        QvScript.GroupResult(10, 1, "f15");
        menus.Host.RunFrames(2);
        Assert.Equal(new[] { "f10|100|1|完成视频,即可奖励|0", "f15|3|1|完成视频,即可奖励|0" }, MenuVisits.ShowAdvOffers(loginbonus.CLAIM_VIDEO_SHOWID));
        // Day two pays three hero cards and leaves the gems at 100. The state falls to 0 because
        // nothing is due any more.
        Assert.Equal((100, 3, 2, 0), (ShopData.gems.Value, CampaignData.HeroCard.Value, QvCallback.GetLoginBonusDayidx(), QvCallback.GetCurdayLoginBonusState()));
        Assert.Equal(2, ClaimsReported());
    }

    [Fact]
    public void A_bought_pack_is_claimed_from_its_daily_row_once_a_day_and_one_on_sale_leads_to_the_shop()
    {
        var menus = MenuVisits.Start(() => QvScript.Sdk.PurchasesSucceed = true);
        menus.PressOnly("DailyTab");
        menus.Host.RunFrames(1);
        Assert.Equal(Enumerable.Repeat("    详情", 5), Enumerable.Range(0, 5).Select(row => Shown("DailyLayer/Pack" + row + "/Detail/Tip")));

        // The purchase is made directly, without the shop. Pack 23 belongs to the second row,
        // index 1, and its first day is granted with the purchase.
        QvCallback.ShowPurchase(20, "23", -1, "");
        menus.Host.RunFrames(2);
        Assert.Equal(("今日已领", true), (Shown("Pack1/Detail/Tip"), Layer.dailyfinished[1]!.activeSelf));
        // The purchase has already paid today's 1000 gems, so this press adds nothing.
        menus.PressOnly("Pack1/Detail");
        Assert.Equal(1000, ShopData.gems.Value);

        NextDay();
        menus.Visit();
        menus.PressOnly("DailyTab");
        menus.Host.RunFrames(1);
        Assert.Equal("    领取", Shown("Pack1/Detail/Tip"));
        menus.PressOnly("Pack1/Detail");
        // Pressed twice before a frame runs, the row still pays once: 2000 gems and two of the
        // pack's days used.
        menus.PressOnly("Pack1/Detail");
        menus.Host.RunFrames(1);
        Assert.Equal((2000, 2, "今日已领"), (ShopData.gems.Value, CampaignData.off3num.Value, Shown("Pack1/Detail/Tip")));

        // Pack0 was never bought, so its button leads to the shop. Press is used here because the
        // load needs its frames before the scene can be checked.
        menus.Press("Pack0/Detail");
        Assert.Equal("Shop", menus.Scene);
        Assert.Equal(2000, ShopData.gems.Value);
    }

    [Fact]
    public void The_video_challenge_shows_its_progress_and_rewards_each_stage_reached_once()
    {
        var menus = MenuVisits.Start(() =>
        {
            CampaignData.LoadgData();
            // One stage is already rewarded, so the next target is 8 videos. Seven of eight are
            // 87.5 %, shown cut down to 87.
            CampaignData.videoidx = 1;
            CampaignData.videonum = 7;
        });
        menus.PressOnly("VideoTab");
        menus.Host.RunFrames(1);

        Assert.Equal(("7", "累计到8次,奖励达:600钻", "完成87%"), (Shown("VideoFinished"), Shown("VideoTarget"), Shown("VideoRewardTxt")));
        Assert.Equal("视频挑战", Shown("BonusLayer/Title"));
        Assert.Equal(new[] { true, true, false, false }, Layer.videofinishsign.Select(mark => mark!.activeSelf));
        // The target is one video short, so the press pays nothing.
        menus.PressOnly("VideoReward");
        Assert.Equal(0, ShopData.gems.Value);

        CampaignData.videonum = 12;
        menus.Host.RunFrames(1);
        Assert.Equal("兑换奖励", Shown("VideoRewardTxt"));
        // One press rewards one stage, even when the videos suffice for two: 300 gems here and 400
        // with the next press, 700 in all.
        menus.PressOnly("VideoReward");
        menus.Host.RunFrames(1);
        // Twelve videos reach the last stage as well: its reward waits in turn.
        Assert.Equal((300, 2, "兑换奖励"), (ShopData.gems.Value, CampaignData.videoidx.Value, Shown("VideoRewardTxt")));
        menus.PressOnly("VideoReward");
        // After the last stage a further press finds nothing left to pay, and the stored stage
        // index stays at 3.
        menus.PressOnly("VideoReward");
        menus.Host.RunFrames(1);
        Assert.Equal((700, "已成功完成挑战", "挑战成功"), (ShopData.gems.Value, Shown("VideoTarget"), Shown("VideoRewardTxt")));
        Assert.Contains("\"videoidx\":3", PlayerPrefs.GetString(CampaignData.globalkey));
    }
}
