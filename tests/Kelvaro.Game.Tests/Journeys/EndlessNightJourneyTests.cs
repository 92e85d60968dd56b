using Kelvaro.Tests.Host;

namespace Kelvaro.Tests.Journeys;

/// <summary>
/// Endless nights played through the battle loop to the scene they leave for, then read back by a new host
/// on the same folder (the host's <c>progress</c>), as a player who comes back finds the run.
/// </summary>
public class EndlessNightJourneyTests : IDisposable
{
    // The real level with a 20 s night.
    private const string ShortNight = "Endless/ShortNight";

    private readonly string dataDirectory = BattleFixture.NewDataDirectory();

    public void Dispose() => BattleFixture.DeleteDataDirectory(dataDirectory);

    [Theory]
    // seconds before the night's end at which the statue falls; the loss is handled 3 s later, when the
    // night's own end has come or is about to come while the battle is left
    [InlineData(1.5f)]
    [InlineData(1.25f)]
    [InlineData(1.2f)]
    [InlineData(1.1f)]
    [InlineData(1.0f)]
    [InlineData(0.75f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_night_whose_statue_falls_in_its_last_moments_ends_the_run_and_the_new_run_holds_nothing_of_it(float beforeTheEnd)
    {
        using (var night = BattleFixture.Start(ShortNight, () =>
        {
            EndlessNightsData.SwitchToEndlessNightsMode();
            EndlessNightsData.StartNewEndlessNightsCampaign();
        }, dataDirectory: dataDirectory))
        {
            night.PressScrollButton();
            night.RunFrames(2);
            var level = Assert.IsType<EndlessNights>(night.Level);
            // A spawn still to come keeps the night at its full length.
            level.numUnitsToSpawn++;
            RunUntil(night, () => level.state?.Method.Name != "Night" || level.timeInState >= level.nightTime - beforeTheEnd);
            night.Game.enemyTeam!.BuildUnit(Unit.Type.ZOMBIE, true)!.Kill(true, 1, false);
            night.Game.friendlyStatue!.health = 0f;

            RunUntil(night, () => SceneManager.GetActiveScene().name == "EndOfNights");
            night.RunSeconds(1f);
            Assert.Equal(1, EndlessNightsData.daysSurvivedInLastRun);
        }

        var (code, output, error) = BattleCommandTests.RunHost("progress", "--data", dataDirectory);

        Assert.True(code == 0, error);
        Assert.Contains("endless: on night 1 of the run (0 survived), best 1 night, 0 undead killed in the run, 1 in all", output);
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        EndlessNightsData.SwitchToEndlessNightsMode();
        Assert.Equal((0, 0, "", false), (CampaignData.upgradePoints, EndlessNightsData._units.units.Length,
            PlayerPrefs.GetString("endlessNights_unitsSeen", ""), PlayerPrefs.HasKey("endlessNights_gold")));
    }

    [Fact]
    public void A_barricade_bought_for_a_night_left_by_its_early_save_and_quit_stands_in_the_night_played_again()
    {
        // A run on its second night, with the upgrade point the first night's win gave.
        BattleFixture.CreateHost(dataDirectory: dataDirectory);
        PlayerPrefs.SetInt(EndlessNightsData.INTRO_SEEN_KEY, 1);
        EndlessNightsData.StartNewEndlessNightsCampaign();
        EndlessNightsData._currentDay = 1;
        EndlessNightsData._units = new EndlessNightsData.Units { units = [(int)Unit.Type.STATUE, (int)Unit.Type.ARCHER] };
        EndlessNightsData._statueHealthLost = 0f;
        CampaignData.upgradePoints = 1;
        CampaignData.Save();
        using var journey = new Journey(seed: 2, dataDirectory: dataDirectory, autopilot: false);

        journey.Press("Modes", "EndlessNights", "ContinueButton", "TalentButton", "Barricade", "UpgradeButton", "MapButton", "StartButton");
        Assert.Single(Game.instance!.barricades);
        journey.Press("key:Escape", "SaveAndQuitButton");
        Assert.Equal("EndlessNightsPlay", journey.Scene);
        journey.Restart().Press("Modes", "EndlessNights", "ContinueButton");

        // The night is played again from its start, with the barricade its point bought.
        Assert.Equal("Game", journey.Scene);
        Assert.Single(Game.instance!.barricades);
        Assert.Equal(0, CampaignData.upgradePoints);
    }

    private static void RunUntil(BattleFixture battle, Func<bool> done, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            battle.RunFrames(1);
        }
        Assert.True(done(), "the awaited moment never came");
    }
}
