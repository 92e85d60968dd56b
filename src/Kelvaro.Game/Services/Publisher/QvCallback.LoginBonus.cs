using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>The sign-in calendar's days and the card names, read from the wallet (no SDK involved).</summary>
public partial class QvCallback
{
    /// <summary>Names of the card kinds by the index offers use, 1 to 6.</summary>
    private static readonly ImmutableArray<string> CardNames = ["结算翻倍卡", "技能兑换卡", "免费抽奖卡", "直通参赛卡", "英雄试用卡", "免费天赋卡"];

    /// <summary>Tips of the seven sign-in days' rewards, by day index 0 to 6.</summary>
    private static readonly ImmutableArray<string> DayTips = ["钻石X100", "英雄试用卡X3", "技能卡X4", "尊享皮肤X1", "钻石翻倍卡X5", "抽奖卡X5", "钻石X500"];

    /// <summary>The tip shown once all seven days are claimed (any index outside 0 to 6).</summary>
    public const string ALL_DAYS_CLAIMED_TIP = "签到奖励已领完";

    /// <summary>
    /// Sign-in days claimed, 0 to 7: the days from the first login to the day the last claim stands for, plus
    /// 1. A last claim before the first login, which no claim writes, reads as the calendar done, so nothing is paid again.
    /// </summary>
    public static int GetLoginBonusDayidx()
    {
        if (CampaignData.BonusDays.Value < 0)
        {
            return 0;
        }
        var days = CampaignData.BonusDayNumber() - CampaignData.LoginDayNumber();
        return days < 0 ? CALENDAR_DAYS : days + 1;
    }

    /// <summary>The sign-in calendar's days.</summary>
    public const int CALENDAR_DAYS = 7;

    /// <summary>
    /// 1 when a sign-in day can be claimed now, 2 when the last claim is dated after today, 0 otherwise
    /// (nothing due, or all seven claimed). Days elapsed are compared with days claimed, so days missed
    /// earlier are claimed one after another on a later day until the calendar catches up with the date,
    /// after an absence of any length. A claim never stands for a day after the one it is made on, so a last
    /// claim dated after today means the clock was set back: nothing is due (2) until the date passes it again.
    /// </summary>
    public static int GetCurdayLoginBonusState()
    {
        var claimed = GetLoginBonusDayidx();
        if (claimed >= CALENDAR_DAYS)
        {
            return 0;
        }
        var today = Gtools.Today();
        if (CampaignData.BonusDays.Value >= 0 && CampaignData.BonusDayNumber() > today)
        {
            return 2;
        }
        // A clock set before the first login counts no day gone: only the first day is due.
        return Math.Max(today - CampaignData.LoginDayNumber(), 0) >= claimed ? 1 : 0;
    }

    /// <summary>The card kind's name, 1 double to 6 talent; "" for any other index.</summary>
    public static string GetCardName(int index) => index >= 1 && index <= CardNames.Length ? CardNames[index - 1] : "";

    /// <summary>The reward tip of a sign-in day, 0 to 6; the all-claimed tip for any other index.</summary>
    public static string GetDayidxTip(int dayidx) => dayidx >= 0 && dayidx < DayTips.Length ? DayTips[dayidx] : ALL_DAYS_CLAIMED_TIP;
}
