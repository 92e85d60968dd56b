using System.Globalization;

namespace Kelvaro;

/// <summary>
/// Day arithmetic of the publisher side, on the game's clock. A day stamp is a day of the year (1-366) and,
/// beside it, its year; the dates they make are compared as day numbers (days since 1 January of year 1), so an
/// absence of any length and the turn of a leap year count their days as the calendar does. A stamp of an
/// older record has no year: it is placed in the year the 365-day wrap puts it in against today (<see cref="YearOf"/>).
/// The wrap's helpers below (<see cref="GetDiffDays"/>, <see cref="GetNextDays"/>, <see cref="IsShortlyBefore"/>)
/// count days of the year alone, so they serve such stamps only: a date with its year counts by day numbers.
/// </summary>
public static class Gtools
{
    /// <summary>
    /// How far back a day may lie before a stamp without a year and still read as "the clock was set back"
    /// rather than "a year has nearly passed": half the wrap. A stamp late in one year thus stays before the
    /// first days of the next.
    /// </summary>
    public const int CLOCK_BACK_DAYS = 182;

    /// <summary>The year field of a stamp that has none (a record written before stamps had their year).</summary>
    public const int NO_YEAR = 0;

    /// <summary>Today's day of the year (1-366) by the local clock.</summary>
    public static int GetCurdays() => Clock.Current.LocalNow.DayOfYear;

    /// <summary>Today's date by the local clock as a day number.</summary>
    public static int Today() => DateOnly.FromDateTime(Clock.Current.LocalNow).DayNumber;

    /// <summary>
    /// The date of a stamp as a day number: its day of the year in its year. A stamp without a year
    /// (<see cref="NO_YEAR"/>) takes the year the wrap reads it in (<see cref="YearOf"/>). A day outside
    /// 1-366 reads as long ago.
    /// </summary>
    public static int DayNumber(int day, int year)
    {
        if (day < 1 || day > 366)
        {
            return 0;
        }
        if (year < DateOnly.MinValue.Year || year >= DateOnly.MaxValue.Year)
        {
            year = YearOf(day);
        }
        return new DateOnly(year, 1, 1).DayNumber + day - 1;
    }

    /// <summary>
    /// The year a day of the year without one stands in, as the wrap reads it against today: today's when it
    /// is today, the coming one when it lies 1 to <see cref="CLOCK_BACK_DAYS"/> days after today (the clock
    /// was set back), else the last one before today.
    /// </summary>
    public static int YearOf(int day)
    {
        var now = Clock.Current.LocalNow;
        var today = now.DayOfYear;
        if (day == today)
        {
            return now.Year;
        }
        if (IsShortlyBefore(today, day))
        {
            return day > today ? now.Year : now.Year + 1;
        }
        return day < today ? now.Year : now.Year - 1;
    }

    /// <summary>Stores a date, given as a day number, as a stamp's day of the year and year.</summary>
    public static void Stamp(int dayNumber, ref SecureInt day, ref SecureInt year)
    {
        var date = DateOnly.FromDayNumber(dayNumber);
        day = date.DayOfYear;
        year = date.Year;
    }

    /// <summary>
    /// Days from one day of the year to another over a 365-day wrap: end - begin when end is not before
    /// begin, else end - begin + 365 (never below 0). From 360 to 5 is 10; from 5 to 360 is 355.
    /// </summary>
    public static int GetDiffDays(int begin, int end) => end >= begin ? end - begin : Math.Max(end - begin + 365, 0);

    /// <summary>The day after the given day of the year over the wrap; 365 is followed by 1 (the calendar steps a date with its year by day numbers instead).</summary>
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

    /// <summary>Days since the first login (0 on a clock set before it), loading the wallet first when it has not been read.</summary>
    public static int GetLoginDays()
    {
        if (CampaignData.LoginDays < 0)
        {
            CampaignData.LoadgData();
        }
        return Math.Max(Today() - CampaignData.LoginDayNumber(), 0);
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
