using System.Globalization;
using System.Text.Json.Nodes;

namespace Kelvaro.Tests.Services.Publisher;

/// <summary>
/// The daily claims of the sign-in calendar and of a multi-day pack over the days a player stays away or sets
/// the clock back: each boot is a new host reading the wallet its last boot saved, on a clock at 09:00 of the day.
/// </summary>
public class AbsenceTests
{
    /// <summary>What a sign-in claim without a video and a day of the pack without end give.</summary>
    private const int SignInGems = 50;

    private const int PackGems = 10000;

    /// <summary>A new host on the folder, its clock on the day, the wallet and the shop read.</summary>
    private static void Boot(string data, DateTime day)
    {
        BattleFixture.CreateHost(dataDirectory: data);
        ((FixedClock)Clock.Current).LocalNow = day.AddHours(9);
        CampaignData.LoadgData();
        ShopData.Load();
    }

    /// <summary>Claims today's sign-in day and today's day of the pack without end, each as its screen does: only when it is due.</summary>
    private static (int Calendar, int Pack, int Paid) ClaimToday()
    {
        var states = (QvCallback.GetCurdayLoginBonusState(), QvCallback.GetOffPaycodeState("28"));
        var before = ShopData.gems.Value;
        if (states.Item1 == 1)
        {
            QvCallback.PurchaseCardSucc("z10", SignInGems);
        }
        if (states.Item2 == 1)
        {
            QvCallback.PurchaseSucc("28");
        }
        return (states.Item1, states.Item2, ShopData.gems.Value - before);
    }

    /// <summary>The stored wallet as a version before the stamps had their years wrote it.</summary>
    private static void ForgetTheYears()
    {
        var record = JsonNode.Parse(PlayerPrefs.GetString(CampaignData.globalkey))!.AsObject();
        foreach (var name in record.Select(field => field.Key).Where(name => name.EndsWith("year", StringComparison.Ordinal)).ToList())
        {
            record.Remove(name);
        }
        PlayerPrefs.SetString(CampaignData.globalkey, record.ToJsonString());
        PlayerPrefs.Save();
    }

    [Theory]
    // the first day, the days to the next boot (below 0: the clock set back), the years kept in the record -> both claims due and paid then
    [InlineData("2027-07-06", 1, true, true)]
    [InlineData("2027-07-06", 2, true, true)]
    [InlineData("2027-07-06", 182, true, true)]
    [InlineData("2027-07-06", 183, true, true)]
    [InlineData("2027-07-06", 200, true, true)]
    [InlineData("2027-07-06", 364, true, true)]
    [InlineData("2027-07-06", 365, true, true)]
    [InlineData("2027-07-06", 400, true, true)]
    [InlineData("2027-07-06", -1, true, false)]
    [InlineData("2027-07-06", -30, true, false)]
    [InlineData("2028-01-10", -30, true, false)]
    // The year's turn, without a leap day (31 December is day 365) and with one (day 366); 30 December of a leap year is day 365.
    [InlineData("2027-12-31", 1, true, true)]
    [InlineData("2028-12-31", 1, true, true)]
    [InlineData("2028-12-30", 1, true, true)]
    // A record an older version wrote reads as it did there.
    [InlineData("2027-07-06", 1, false, true)]
    [InlineData("2027-07-06", -30, false, false)]
    public void After_any_absence_the_days_claims_are_due_and_a_clock_set_back_pays_nothing_twice(string first, int days, bool yearsKept, bool due)
    {
        var data = BattleFixture.NewDataDirectory();
        var firstDay = DateTime.Parse(first, CultureInfo.InvariantCulture);
        Boot(data, firstDay);
        Assert.Equal((1, 0, SignInGems), ClaimToday());
        QvCallback.PurchaseSucc("28");
        if (!yearsKept)
        {
            ForgetTheYears();
        }

        Boot(data, firstDay.AddDays(days));

        Assert.Equal(due ? (1, 1, SignInGems + PackGems) : (2, 2, 0), ClaimToday());
        // What the boot read and the claims wrote reads the same on the next boot: the days claimed, the pack claimed today.
        Boot(data, firstDay.AddDays(days));
        Assert.Equal((due ? 2 : 1, 2), (QvCallback.GetLoginBonusDayidx(), QvCallback.GetOffPaycodeState("28")));
    }

    [Fact]
    public void Seven_days_in_a_row_over_the_turn_of_a_leap_year_claim_the_seven_sign_in_days()
    {
        var data = BattleFixture.NewDataDirectory();
        var claims = new List<int>();
        for (var day = new DateTime(2028, 12, 27); day <= new DateTime(2029, 1, 3); day = day.AddDays(1))
        {
            Boot(data, day);
            claims.Add(ClaimToday().Calendar);
        }

        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 1, 0 }, claims);
        Assert.Equal(QvCallback.CALENDAR_DAYS, QvCallback.GetLoginBonusDayidx());
    }
}
