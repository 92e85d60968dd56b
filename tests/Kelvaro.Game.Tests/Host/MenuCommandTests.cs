namespace Kelvaro.Tests.Host;

/// <summary>The host's menu command: the shown screen printed, buttons pressed by name, the shared switches.</summary>
public class MenuCommandTests
{
    [Fact]
    public void A_button_that_is_not_on_the_screen_is_one_line_and_exit_code_2()
    {
        var data = BattleFixture.NewDataDirectory();

        var (code, output, error) = BattleCommandTests.RunHost("menu", "--data", data, "--press", "NoSuchButton");

        Assert.Equal(2, code);
        Assert.StartsWith("screen MainMenu" + Environment.NewLine, output);
        Assert.Equal("kelvaro: no button 'NoSuchButton' to press on screen MainMenu" + Environment.NewLine, error);
    }

    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--dev" }, true, false)]
    [InlineData(new[] { "--editor" }, false, true)]
    [InlineData(new[] { "--dev", "--editor" }, true, true)]
    public void The_editor_and_the_developer_setting_are_switched_apart(string[] switches, bool developer, bool editor)
    {
        var data = BattleFixture.NewDataDirectory();

        var (code, _, _) = BattleCommandTests.RunHost(new[] { "menu", "--data", data }.Concat(switches).ToArray());

        // The run's host is the last one made: its platform facts are still there to read.
        Assert.Equal(0, code);
        Assert.Equal((developer, editor), (Application.isDeveloperMode, Application.isEditor));
    }

    [Fact]
    public void A_fresh_folder_goes_through_the_difficulty_and_the_intro_to_a_won_Level1_and_a_later_run_launches_Level2_from_the_map()
    {
        var data = BattleFixture.NewDataDirectory();

        // Seed 2 is one whose first two battles the two commanders' fight gives the friendly side.
        var (code, output, error) = BattleCommandTests.RunHost("menu", "--data", data, "--seed", "2", "--autopilot", "--press", "Play", "--press", "Normal", "--press", "Skip");

        Assert.True(code == 0, error);
        // The end screens of the battle show between the intro and the army hub the win leads to.
        var screens = Screens(output);
        Assert.Equal(new[] { "MainMenu", "CampaignMenu", "Intro" }, screens[..3]);
        Assert.Equal("Army", screens[^1]);
        Assert.Contains("press WinScreen/ContinueButton" + Environment.NewLine, output);
        Assert.Contains("autopilot: playing Level1" + Environment.NewLine, output);
        Assert.Matches(@"autopilot: Level1 won by friendly at \d\d:\d\d of game time", output);

        (code, output, error) = BattleCommandTests.RunHost("menu", "--data", data, "--seed", "2", "--autopilot", "--press", "Play", "--press", "SaveSlot0", "--press", "Flag");

        Assert.True(code == 0, error);
        screens = Screens(output);
        Assert.Equal(new[] { "MainMenu", "CampaignMenu", "Map" }, screens[..3]);
        Assert.Equal("Army", screens[^1]);
        Assert.Contains("button SaveSlot0 \"Continue Campaign", output);
        Assert.Contains("  button Flag" + Environment.NewLine, output);
        Assert.Contains("autopilot: playing Level2" + Environment.NewLine, output);
    }

    [Fact]
    public void A_new_campaign_goes_through_the_intro_to_level_1_and_a_later_run_waits_for_the_map_to_plant_its_flag()
    {
        var data = BattleFixture.NewDataDirectory();

        var (code, output, _) = BattleCommandTests.RunHost("menu", "--data", data, "--press", "Play", "--press", "Normal", "--press", "Skip");

        Assert.Equal(0, code);
        Assert.Contains("press Normal" + Environment.NewLine + "screen Intro" + Environment.NewLine, output);
        Assert.Contains("press Skip" + Environment.NewLine + "screen Game" + Environment.NewLine, output);
        Assert.Equal("Level1", Game.levelToLoad);

        BattleFixture.CreateHost(dataDirectory: data);
        PlayerPrefs.SetString("campaign0", "{\"level\":2,\"difficulty\":0}");
        PlayerPrefs.Save();
        (code, output, _) = BattleCommandTests.RunHost("menu", "--data", data, "--press", "Play", "--press", "SaveSlot0", "--press", "Flag");

        Assert.Equal(0, code);
        var map = output[output.IndexOf("screen Map", StringComparison.Ordinal)..output.IndexOf("press Flag", StringComparison.Ordinal)];
        Assert.Contains("  button Flag" + Environment.NewLine, map);
        Assert.Contains("press Flag" + Environment.NewLine + "screen Game" + Environment.NewLine, output);
        Assert.Equal("Level2", Game.levelToLoad);
        Assert.Equal(1, MapTrail.levelDisplayedTo);
    }

    /// <summary>The scenes of the screens printed, in order.</summary>
    private static string[] Screens(string output) =>
        output.Split(Environment.NewLine).Where(line => line.StartsWith("screen ", StringComparison.Ordinal)).Select(line => line["screen ".Length..]).ToArray();
}
