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
}
