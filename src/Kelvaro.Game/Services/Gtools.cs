namespace Kelvaro;

/// <summary>Day arithmetic of the publisher side, on the game's clock.</summary>
public static class Gtools
{
    /// <summary>Today's day of the year (1-366) by the local clock.</summary>
    public static int GetCurdays() => Clock.Current.LocalNow.DayOfYear;

    /// <summary>
    /// Days from one day of the year to another over a 365-day wrap: end - begin when end is not before
    /// begin, else end - begin + 365 (never below 0). From 360 to 5 is 10; from 5 to 360 is 355.
    /// </summary>
    public static int GetDiffDays(int begin, int end) => end >= begin ? end - begin : Math.Max(end - begin + 365, 0);

    /// <summary>The day after the given day of the year; 365 is followed by 1.</summary>
    public static int GetNextDays(int day) => day + 1 > 365 ? day + 1 - 365 : day + 1;
}
