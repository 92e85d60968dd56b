namespace Kelvaro;

/// <summary>Stars toward chests: every 20 stars awarded make one chest to collect. Held in memory for the run.</summary>
public static class LootBoxData
{
    /// <summary>Stars that make one chest.</summary>
    public const int CHEST_UNLOCK_WITH_STARS_AMOUNT = 20;

    /// <summary>Stars for a won campaign battle.</summary>
    public const int STARS_FOR_CAMPAIGN = 3;

    /// <summary>Stars for finishing the campaign.</summary>
    public const int STARS_FOR_COMPLETING_CAMPAIGN = 5;

    /// <summary>Stars for a survived endless night.</summary>
    public const int STARS_FOR_ENDLESS_NIGHTS = 1;

    /// <summary>Stars for a won tournament round.</summary>
    public const int STARS_FOR_TOURNAMNET = 3;

    /// <summary>Stars for winning a tournament.</summary>
    public const int STARS_FOR_WINNING_TOURNAMNET = 5;

    private static int stars;
    private static int starChestsToCollect;

    /// <summary>
    /// Adds stars toward the next chest, turning each full 20 into a chest, reports "Award Stars" and opens the
    /// stars-earned popup.
    /// </summary>
    public static void AwardStars(int amount)
    {
        AwardStarsPopup.Init(stars, amount);
        KelvaroAnalytics.ReportEvent("Award Stars", new Dictionary<string, object> { ["stars"] = amount }, null);
        stars += amount;
        while (stars >= CHEST_UNLOCK_WITH_STARS_AMOUNT)
        {
            stars -= CHEST_UNLOCK_WITH_STARS_AMOUNT;
            starChestsToCollect++;
        }
    }

    /// <summary>Stars held toward the next chest.</summary>
    public static int GetCurrentStars() => stars;

    /// <summary>Chests earned with stars and not yet collected.</summary>
    public static int GetNumberOfStarChestsToCollect() => starChestsToCollect;

    /// <summary>Forgets every star and chest (a fresh run).</summary>
    public static void ResetForNewRun()
    {
        stars = 0;
        starChestsToCollect = 0;
    }
}
