using System.Globalization;

namespace Kelvaro;

/// <summary>
/// Day arithmetic of the publisher side, on the game's clock. Every day stamp is a day of the year
/// (1-366) without a year, compared over a 365-day wrap.
/// </summary>
public static class Gtools
{
    /// <summary>
    /// How far back a day may lie before a stamp and still read as "the clock was set back" rather than
    /// "a year has nearly passed": half the wrap. A stamp late in one year thus stays before the first
    /// days of the next.
    /// </summary>
    public const int CLOCK_BACK_DAYS = 182;

    /// <summary>Today's day of the year (1-366) by the local clock.</summary>
    public static int GetCurdays() => Clock.Current.LocalNow.DayOfYear;

    /// <summary>
    /// Days from one day of the year to another over a 365-day wrap: end - begin when end is not before
    /// begin, else end - begin + 365 (never below 0). From 360 to 5 is 10; from 5 to 360 is 355.
    /// </summary>
    public static int GetDiffDays(int begin, int end) => end >= begin ? end - begin : Math.Max(end - begin + 365, 0);

    /// <summary>The day after the given day of the year; 365 is followed by 1.</summary>
    public static int GetNextDays(int day) => day + 1 > 365 ? day + 1 - 365 : day + 1;

    /// <summary>
    /// Whether the day lies 1 to <see cref="CLOCK_BACK_DAYS"/> days before the stamp: today reads
    /// before a day already stamped, which a clock set back gives. Day 70 is shortly before 73; day 2 is
    /// not before 364 (the year turned).
    /// </summary>
    public static bool IsShortlyBefore(int day, int stamp)
    {
        var ahead = GetDiffDays(day, stamp);
        return ahead >= 1 && ahead <= CLOCK_BACK_DAYS;
    }

    /// <summary>Days since the first login, loading the wallet first when it has not been read.</summary>
    public static int GetLoginDays()
    {
        if (CampaignData.LoginDays < 0)
        {
            CampaignData.LoadgData();
        }
        return GetDiffDays(CampaignData.LoginDays, GetCurdays());
    }

    /// <summary>The minutes and seconds between two times as seconds, in decimal text; whole hours are dropped.</summary>
    public static string GetDifftime(DateTime end, DateTime begin)
    {
        var span = end - begin;
        return (span.Minutes * 60 + span.Seconds).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True when a random whole number from 0 to 99 is at least the value.</summary>
    public static bool IsInRandom(float value) => Random.Range(0, 100) >= value;
}
