using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// The web handler the host gives each engine it makes: the HTTP client's (<see cref="HttpWebHandler"/>,
/// with the timeout of "web.timeout-seconds") whenever a setting names a web address the game may reach,
/// the reward redemption's ("redemption.url") or the quest image's hosts ("quest.image-hosts"); the offline
/// one otherwise, so a machine with neither never opens a connection.
/// </summary>
internal static class HostWebHandler
{
    /// <summary>The settings that name a web address.</summary>
    public static readonly string[] AddressSettings = [BrevantaService.URL_SETTING, GooglePlayQuest.IMAGE_HOSTS_SETTING];

    /// <summary>The handler for the host being made (its settings are in place).</summary>
    public static IWebHandler Make()
    {
        foreach (var setting in AddressSettings)
        {
            if (Settings.Get(setting) is not null)
            {
                return new HttpWebHandler();
            }
        }
        return new OfflineWebHandler();
    }
}
