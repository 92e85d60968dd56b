using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

/// <summary>The web handler the host gives the engines it makes.</summary>
public class HostWebHandlerTests
{
    [Theory]
    // a setting and its value -> the handler of a host made on it
    [InlineData(null, null, typeof(OfflineWebHandler))]
    [InlineData(BrevantaService.URL_SETTING, "https://rewards.kelvaro.example", typeof(HttpWebHandler))]
    [InlineData(GooglePlayQuest.IMAGE_HOSTS_SETTING, "quest.kelvaro.example", typeof(HttpWebHandler))]
    // An address the game only opens in the browser needs no connection of the game's own.
    [InlineData("shop.merchandise-hosts", "shop.kelvaro.example", typeof(OfflineWebHandler))]
    [InlineData("privacy-policy-url", "https://kelvaro.example/privacy", typeof(OfflineWebHandler))]
    public void A_host_reaches_the_network_only_where_a_setting_names_an_address_the_game_sends_to(string? setting, string? value, Type handler)
    {
        var settings = setting == null ? FixedSettings.None : new FixedSettings(new Dictionary<string, string> { [setting] = value! });
        var options = new HostOptions().Read(Program.Parse(["scene", "MainMenu", "--content", BattleFixture.ContentRoot]), TextWriter.Null, DataUse.None)!;
        BattleFixture.CreateHost(settings: settings);
        options.InstallServices!();

        Assert.IsType(handler, WebRequests.Handler);
    }
}
