using System.Globalization;
using System.Text.Json;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// The wallet as <c>progress</c> shows it, read as the game reads it (its ranges, the years given to old stamps,
/// the video counters started again on a new day): the cards held by name, the first day played, the sign-in
/// calendar's days claimed, the day's videos and challenge stages, and the offer packs bought, each day a date.
/// What the player never sees (the publisher's user state, a mode nothing reads) is left out.
/// </summary>
internal static class WalletLine
{
    /// <summary>The card kinds by the names the card screens give them, in their order there.</summary>
    private static readonly (string Name, Func<int> Held)[] Cards =
    {
        ("double", () => CampaignData.DoubleCard),
        ("skill", () => CampaignData.SkillCard),
        ("lottery", () => CampaignData.LotteryCard),
        ("tournament", () => CampaignData.TournaCard),
        ("hero", () => CampaignData.HeroCard),
        ("talent", () => CampaignData.TalentCard),
    };

    /// <summary>The multi-day packs: their name, their days (0: without end), and their last grant's stamp and days received.</summary>
    private static readonly (string Name, int Days, Func<(int Day, int Year, int Received)> Fields)[] Packs =
    {
        ("3-day", 3, () => (CampaignData.off3day, CampaignData.off3year, CampaignData.off3num)),
        ("5-day", 5, () => (CampaignData.off5day, CampaignData.off5year, CampaignData.off5num)),
        ("7-day", 7, () => (CampaignData.off7day, CampaignData.off7year, CampaignData.off7num)),
        ("14-day", 14, () => (CampaignData.off14day, CampaignData.off14year, CampaignData.off14num)),
        ("31-day", 31, () => (CampaignData.offmonthday, CampaignData.offmonthyear, CampaignData.offmonthnum)),
        ("without end", 0, () => (CampaignData.offforeverday, CampaignData.offforeveryear, CampaignData.offforevernum)),
    };

    /// <summary>
    /// "wallet: cards double 2, hero 3; first played 2027-07-06; sign-in calendar 3 of 7 days claimed, the last
    /// for 2027-07-08; videos 2 watched on 2027-07-08, 1 of 4 challenge stages collected; packs 3-day 2 of 3 days
    /// received, the last on 2027-07-07"; "wallet: none" without a record, "wallet: unreadable" for one that is no
    /// JSON object, ", unreadable in part" after one with a field that does not read.
    /// </summary>
    public static string Text()
    {
        if (!PlayerPrefs.HasKey(CampaignData.globalkey))
        {
            return "wallet: none";
        }
        var stored = PlayerPrefs.GetString(CampaignData.globalkey);
        CampaignData.LoadgData();
        // The loader keeps a record it cannot read whole aside, as it stood (in memory only: the folder is read-only).
        var faulty = PlayerPrefs.HasKey(CampaignData.UNREADABLE_WALLET_KEY) && PlayerPrefs.GetString(CampaignData.UNREADABLE_WALLET_KEY) == stored;
        if (faulty && !IsObject(stored))
        {
            return "wallet: unreadable";
        }
        var invariant = CultureInfo.InvariantCulture;
        // A last claim dated before the first login reads as the calendar done, past its seven days.
        var claimed = Math.Min(QvCallback.GetLoginBonusDayidx(), QvCallback.CALENDAR_DAYS);
        var calendar = string.Create(invariant, $"sign-in calendar {claimed} of {QvCallback.CALENDAR_DAYS} days claimed")
            + (claimed > 0 ? ", the last for " + Date(CampaignData.BonusDayNumber()) : "");
        var stages = CampaignData.videoidx.Value + 1;
        var videos = string.Create(invariant, $"videos {CampaignData.videonum.Value} watched on {Date(Gtools.DayNumber(CampaignData.videoday, CampaignData.videoyear))}, {stages} of {CampaignData.VIDEO_CHALLENGE_STAGES} challenge stages collected");
        var line = "wallet: cards " + HeldCards() + "; first played " + Date(CampaignData.LoginDayNumber()) + "; " + calendar + "; " + videos + "; packs " + BoughtPacks();
        return faulty ? line + ", unreadable in part" : line;
    }

    /// <summary>"double 2, hero 3", the kinds held only; "none".</summary>
    private static string HeldCards()
    {
        var held = new List<string>();
        foreach (var (name, count) in Cards)
        {
            if (count() > 0)
            {
                held.Add(name + " " + count().ToString(CultureInfo.InvariantCulture));
            }
        }
        return held.Count == 0 ? "none" : string.Join(", ", held);
    }

    /// <summary>"3-day 2 of 3 days received, the last on 2027-07-07", the packs bought only; "none".</summary>
    private static string BoughtPacks()
    {
        var bought = new List<string>();
        foreach (var (name, days, fields) in Packs)
        {
            var (day, year, received) = fields();
            if (day < 0)
            {
                continue;
            }
            var count = Math.Max(received, 0);
            bought.Add(name + " " + (days > 0 ? string.Create(CultureInfo.InvariantCulture, $"{count} of {days} days") : Counted.Of(count, "day"))
                + " received, the last on " + Date(Gtools.DayNumber(day, year)));
        }
        return bought.Count == 0 ? "none" : string.Join(", ", bought);
    }

    private static string Date(int dayNumber) => DateOnly.FromDayNumber(dayNumber).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static bool IsObject(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
