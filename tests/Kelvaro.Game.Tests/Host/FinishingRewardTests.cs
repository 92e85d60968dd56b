using System.Text.RegularExpressions;

namespace Kelvaro.Tests.Host;

/// <summary>
/// The campaign's finishing reward on the host's own road: <c>battle --slot 0 --data DIR</c> played on a slot at
/// the finale, or on a finished slot whose reward was never paid, then once more on the finished slot.
/// </summary>
public class FinishingRewardTests
{
    private const string PaidLine = "Finishing reward of difficulty 0 paid: ";

    [Theory]
    // The slot at the finale: its win finishes the campaign and leaves the battle for the closing scene.
    [InlineData(false)]
    // Finished without the reward (cut short before it was paid): the replay leaves for the map.
    [InlineData(true)]
    public void Battles_on_slot_0_leave_its_finished_campaign_paid_its_reward_once(bool finishedUnpaid)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        PlayerPrefs.SetString("campaign0", $"{{\"level\":12,\"difficulty\":0,\"upgradePoints\":0,\"isCampaignFinished\":{(finishedUnpaid ? "true" : "false")}}}");
        PlayerPrefs.Save();

        var (code, output, log) = RunHost("battle", "--slot", "0", "--data", data, "--seed", "1", "--log");

        Assert.Equal(0, code);
        Assert.True(finishedUnpaid || output.Contains("winner     friendly", StringComparison.Ordinal), output);
        var paid = Regex.Matches(log, Regex.Escape(PaidLine) + @"500 gems, (\d+) before");
        Assert.True(paid.Count == 1, $"{paid.Count} payments:\n{log[^Math.Min(log.Length, 3000)..]}");
        var gems = int.Parse(paid[0].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + FinishedCampaignGemReward.GemsFor(0);
        AssertFinishedAndPaid(data, gems);

        // The finished campaign played again: the replay's own gems, and no reward a second time.
        (code, _, log) = RunHost("battle", "--slot", "0", "--data", data, "--seed", "2", "--log");

        Assert.Equal(0, code);
        Assert.DoesNotContain(PaidLine, log);
        var shown = Regex.Match(log, @"Gems shown: (\d+) at time scale 0");
        AssertFinishedAndPaid(data, gems + (shown.Success ? int.Parse(shown.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0));
    }

    /// <summary>
    /// A finished campaign replayed by the host keeps the difficulty it was finished on, as its map's replay does,
    /// whatever the battle's difficulty says: a slot read finished on another would be owed that one's reward.
    /// </summary>
    [Theory]
    // the difficulty the campaign was finished (and paid) on, the battle's options
    [InlineData(0, "--level Level1 --difficulty hard")]
    [InlineData(1, "--level Level1")]
    [InlineData(1, "")]
    [InlineData(2, "--slot 0 --difficulty normal")]
    public void A_finished_campaign_replayed_keeps_its_difficulty_and_is_paid_no_other_reward(int finishedOn, string options)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        PlayerPrefs.SetString("campaign0", $"{{\"level\":12,\"difficulty\":{finishedOn},\"upgradePoints\":0,\"isCampaignFinished\":true,\"finishedCampaignLevelSelected\":1}}");
        PlayerPrefs.SetInt(FinishedCampaignGemReward.FlagKey(finishedOn), 1);
        PlayerPrefs.Save();

        var (code, output, log) = RunHost(new[] { "battle", "--data", data, "--seed", "1", "--log" }.Concat(options.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray());
        var (_, progress, _) = RunHost("progress", "--data", data);

        Assert.Equal(0, code);
        var name = Kelvaro.Cli.BattleSettings.NameOf(finishedOn);
        Assert.Contains($"battle Level1 on {name}, ", output);
        Assert.DoesNotContain("Finishing reward of difficulty", log);
        Assert.Matches($"slot 0: level 12, {name}, .*, finished, ", progress);
    }

    /// <summary>The folder's slot 0 reads finished, normal's flag is set, and <c>progress</c> shows the gems.</summary>
    private static void AssertFinishedAndPaid(string data, int gems)
    {
        var (code, progress, _) = RunHost("progress", "--data", data);
        Assert.Equal(0, code);
        Assert.Matches(@"slot 0: level 12, normal, .*, finished, ", progress);
        Assert.Contains($"gems: {gems}, ", progress);
        Assert.Equal(1, SavedPreferences.Ints(Path.Combine(data, PlayerPrefs.FileName)).GetValueOrDefault(FinishedCampaignGemReward.FlagKey(0)));
    }

    private static (int Code, string Output, string Error) RunHost(params string[] args) => BattleCommandTests.RunHost(args);
}
