/*
 * Checks the calendar arithmetic behind the sign-in bonus, the stages of the video challenge, the
 * card and tip tables and the undo list. The day tests and table lookups need no set-up, while the
 * others call BattleFixture.CreateHost first and then write CampaignData or RecordData, static
 * state that the QvCallback, loginbonus and RecordData queries read back.
 */
namespace Kelvaro.Tests.Services.Publisher;

/// <summary>The sign-in calendar and the daily video challenge as the wallet holds them (today is day 73 on the fixture's clock).</summary>
public class LoginBonusTests
{
    [Theory]
    [InlineData(360, 5, 10)]
    [InlineData(5, 360, 355)]
    [InlineData(73, 73, 0)]
    public void Days_between_two_days_of_the_year_wrap_at_365(int begin, int end, int days) =>
        Assert.Equal(days, Gtools.GetDiffDays(begin, end));

    [Theory]
    [InlineData(365, 1)]
    [InlineData(364, 365)]
    public void The_day_after_365_is_1(int day, int next) => Assert.Equal(next, Gtools.GetNextDays(day));

    /// <summary>
    /// Claimed days run from first login to last claim inclusive: 69 to 72 is 3 + 1 = 4, and 360 to
    /// 2 wraps to 7 + 1 = 8. With today at 73, login 69 allows 5, so 4 claimed gives state 1 and 5
    /// gives 0. Claiming ahead of the clock gives 2, and 7 or more claimed gives 0 however many
    /// days have passed.
    /// </summary>
    [Theory]
    // first login, last claimed day (-1 none) -> days claimed, today's state
    [InlineData(73, -1, 0, 1)]
    [InlineData(73, 73, 1, 0)]
    [InlineData(69, 69, 1, 1)]
    [InlineData(69, 72, 4, 1)]
    [InlineData(69, 73, 5, 0)]
    [InlineData(73, 74, 2, 2)]
    [InlineData(60, 66, 7, 0)]
    [InlineData(360, 2, 8, 0)]
    public void A_sign_in_day_is_due_while_fewer_days_are_claimed_than_have_passed_since_the_first_login(int loginDay, int bonusDay, int claimed, int state)
    {
        BattleFixture.CreateHost();
        Assert.Equal(73, Gtools.GetCurdays());
        CampaignData.LoginDays = loginDay;
        CampaignData.BonusDays = bonusDay;

        Assert.Equal((claimed, state), (QvCallback.GetLoginBonusDayidx(), QvCallback.GetCurdayLoginBonusState()));
    }

    /// <summary>
    /// The current stage is the last rewarded one plus 1, so 0 rewarded means stage 1, where 4
    /// videos fall short and 5 suffice. After stage 3 the answer is 2 even with no videos.
    /// </summary>
    [Theory]
    // last stage rewarded today (-1 none), videos today -> reward type
    [InlineData(-1, 0, 0)]
    [InlineData(-1, 2, 1)]
    [InlineData(0, 4, 0)]
    [InlineData(0, 5, 1)]
    [InlineData(2, 12, 1)]
    [InlineData(3, 0, 2)]
    public void The_video_challenge_waits_on_the_current_stages_target_until_every_stage_is_done(int stageRewarded, int videos, int rewardType)
    {
        BattleFixture.CreateHost();
        CampaignData.videoidx = stageRewarded;
        CampaignData.videonum = videos;

        Assert.Equal(rewardType, loginbonus.GetVideoRewardType());
    }

    [Theory]
    [InlineData(1, "结算翻倍卡", 0, "钻石X100")]
    [InlineData(6, "免费天赋卡", 6, "钻石X500")]
    [InlineData(0, "", 7, "签到奖励已领完")]
    [InlineData(7, "", -1, "签到奖励已领完")]
    public void Card_names_and_day_tips_come_from_their_tables(int card, string name, int day, string tip) =>
        Assert.Equal((name, tip), (QvCallback.GetCardName(card), QvCallback.GetDayidxTip(day)));

    [Theory]
    // undo list, code -> can do
    [InlineData("f1,f2", "f2", false)]
    [InlineData("f1,f2", "f3", true)]
    [InlineData("-1", "f3", false)]
    [InlineData("", "f3", true)]
    public void An_undo_code_is_refused_when_the_list_holds_it_or_is_minus_one(string list, string code, bool can)
    {
        BattleFixture.CreateHost();
        RecordData.UndoQvcode = list;

        Assert.Equal(can, RecordData.IsCandoQvcode(code));
    }
}
