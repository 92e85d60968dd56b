using Kelvaro.Tests.Host;

namespace Kelvaro.Tests.Journeys;

/// <summary>A player who claims a sign-in day from the main menu and comes back on another day, each visit a host of its own on the clock it is given.</summary>
public class AbsenceJourneyTests
{
    [Theory]
    // the second visit's clock (200 days after the first, 30 days before it) -> the claim button's caption then, the gems after its press
    [InlineData("2027-07-23T09:00:00Z", "领取第2天", 100)]
    [InlineData("2026-12-05T09:00:00Z", "今日已领,明日继续", 50)]
    public void A_day_claimed_then_a_visit_after_an_absence_pays_the_next_and_one_on_a_clock_set_back_pays_nothing(string secondVisit, string caption, int gems)
    {
        var data = BattleFixture.NewDataDirectory();
        // Late on 4 January in its own offset (already the 5th in UTC): the game's day is the 4th.
        var (code, _, error) = BattleCommandTests.RunHost("menu", "--data", data, "--clock", "2027-01-04T23:30:00-05:00", "--press", "FreeReward");
        Assert.True(code == 0, error);

        var (again, output, againError) = BattleCommandTests.RunHost("menu", "--data", data, "--clock", secondVisit, "--press", "CalendarTab", "--press", "FreeReward");

        Assert.True(again == 0, againError);
        var calendar = output[output.IndexOf("press CalendarTab", StringComparison.Ordinal)..output.IndexOf("press FreeReward", StringComparison.Ordinal)];
        Assert.Contains($"  button FreeReward \"{caption}\"", calendar);
        var (_, progress, _) = BattleCommandTests.RunHost("progress", "--data", data);
        Assert.Contains("; first played 2027-01-04; sign-in calendar ", progress);
        Assert.Contains($"gems: {gems}, ", progress);
    }
}
