namespace Kelvaro;

/// <summary>Day arithmetic of the publisher side, on the game's clock.</summary>
public static class Gtools
{
    /// <summary>Today's day of the year (1-366) by the local clock.</summary>
    public static int GetCurdays() => Clock.Current.LocalNow.DayOfYear;
}
