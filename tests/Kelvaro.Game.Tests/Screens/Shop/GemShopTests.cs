/*
 * Checks the gem shop's limit on ad watches, its time texts and its merchandise link. The last
 * five watches are kept in PlayerPrefs as seconds since 1970, oldest under key 0 and newest under
 * key 4, and a further watch depends on the age of the oldest. Tests write those stamps relative
 * to the game's clock, then ask GemShop directly or open the shop and press its card. The link
 * tests feed a remote value and a list of allowed hosts and read which addresses were opened.
 */
namespace Kelvaro.Tests.Screens;

public class GemShopTests
{
    /// <summary>
    /// Uses the shop's own conversion on the game's clock, so expected stamps match the stored ones
    /// to the second.
    /// </summary>
    private static int Now() => GemShop.SecondsSince1970(Clock.Current.LocalNow);

    /// <summary>
    /// The first argument goes to key 0, so ages are given oldest first. Keys beyond the arguments
    /// stay unset.
    /// </summary>
    private static void StoreWatches(params int[] secondsAgo)
    {
        for (var i = 0; i < secondsAgo.Length; i++)
        {
            PlayerPrefs.SetInt(GemShop.AdWatchKey(i), Now() - secondsAgo[i]);
        }
    }

    [Fact]
    public void Five_watches_within_the_hour_hold_the_next_one_back_and_show_the_time_left()
    {
        using var scene = ShopScene.Open(() =>
        {
            Shop.shouldOpenGemShop = true;
            StoreWatches(3500, 3000, 2000, 1000, 10);
        });
        scene.RunFrames(1);

        // The oldest watch was 3500 s ago, which leaves 100 s of the hour, shown as one whole
        // minute.
        Assert.Equal("Next ad available in 1 minutes", ShopScene.Find<Text>("AdWatchCard/Label").text);
        ShopScene.Press("AdWatchCard");
        // A press that is held back must not record a watch: the newest and the oldest stamp both
        // stay where they were.
        Assert.Equal(Now() - 10, PlayerPrefs.GetInt(GemShop.AdWatchKey(4)));
        Assert.Equal(Now() - 3500, PlayerPrefs.GetInt(GemShop.AdWatchKey(0)));
    }

    [Fact]
    public void The_first_ever_watch_counts_the_missing_ones_an_hour_ago_so_the_next_is_allowed_a_second_later()
    {
        using var scene = ShopScene.Open(() => Shop.shouldOpenGemShop = true);
        scene.RunFrames(1);
        Assert.Equal("Watch An Ad To Earn Gems", ShopScene.Find<Text>("AdWatchCard/Label").text);

        ShopScene.Press("AdWatchCard");
        // The four watches that never happened are filled in as exactly one hour old, and the real
        // one takes the newest place.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(Now() - 3600, PlayerPrefs.GetInt(GemShop.AdWatchKey(i)));
        }
        Assert.Equal(Now(), PlayerPrefs.GetInt(GemShop.AdWatchKey(4)));
        // The oldest stamp is now exactly 3600 s old, and the limit lifts only above that, so one
        // more second makes the difference.
        Assert.False(GemShop.IsAdAvailable());
        Assert.Equal(0, (int)ShopData.gems);

        ((FixedClock)Clock.Current).Advance(TimeSpan.FromSeconds(1));
        Assert.True(GemShop.IsAdAvailable());
    }

    [Theory]
    // seconds since the oldest of the last five watches (negative: the clock went back) -> a watch allowed
    [InlineData(3601, true)]
    [InlineData(3600, false)]
    [InlineData(0, false)]
    [InlineData(-100, true)]
    public void The_limit_allows_a_watch_an_hour_after_the_fifth_last_or_when_the_clock_went_back(int secondsAgo, bool available)
    {
        BattleFixture.CreateHost();
        // Only the oldest stamp is stored, since it alone decides these cases. An age of -100 puts
        // it 100 s in the future.
        StoreWatches(secondsAgo);
        Assert.Equal(available, GemShop.IsAdAvailable());
    }

    /// <summary>
    /// Minutes are rounded down, so 3599 s gives 59, and the switch to seconds comes just below 60.
    /// The unit stays plural even for 1.
    /// </summary>
    [Theory]
    [InlineData(3599, "59 minutes")]
    [InlineData(100, "1 minutes")]
    [InlineData(60, "1 minutes")]
    [InlineData(59, "59 seconds")]
    [InlineData(0, "0 seconds")]
    public void FormatTime_shows_whole_minutes_from_a_minute_up_else_seconds(int seconds, string text)
    {
        BattleFixture.CreateHost();
        Assert.Equal(text, GemShop.FormatTime(seconds));
    }

    /// <summary>A query that makes a link of 629 characters with the 38 before it: past the 512 an address may have.</summary>
    private const string LongQuery = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"
        + "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"
        + "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"
        + "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"
        + "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcde";

    /// <summary>
    /// Hosts are compared whole and without regard to case, so a longer name that merely starts or
    /// ends like an allowed one is refused. The allowed list is split at commas with spaces
    /// ignored, a port has to be listed with its host, and a space in the path is opened as %20.
    /// </summary>
    [Theory]
    // remote link, allowed hosts -> the address the press opens (null: the card is hidden and opens nothing)
    [InlineData("None", "shop.kelvaro.example", null)]
    [InlineData("https://shop.kelvaro.example/gear", "shop.kelvaro.example", "https://shop.kelvaro.example/gear")]
    [InlineData("https://SHOP.kelvaro.example/gear shirts", "other.example, shop.kelvaro.example", "https://shop.kelvaro.example/gear%20shirts")]
    [InlineData("http://shop.kelvaro.example/gear", "shop.kelvaro.example", null)]
    [InlineData("https://shop.kelvaro.example.evil.example/", "shop.kelvaro.example", null)]
    [InlineData("https://user@shop.kelvaro.example/", "shop.kelvaro.example", null)]
    [InlineData("https://shop.kelvaro.example:8443/gear", "shop.kelvaro.example", null)]
    [InlineData("https://shop.kelvaro.example:8443/gear", "shop.kelvaro.example:8443", "https://shop.kelvaro.example:8443/gear")]
    [InlineData("javascript:alert(1)", "shop.kelvaro.example", null)]
    [InlineData("https://shop.kelvaro.example/gear", null, null)]
    [InlineData("https://shop.kelvaro.example/gear?ref=" + LongQuery, "shop.kelvaro.example", null)]
    [InlineData("https://evilshop.kelvaro.example/gear", "shop.kelvaro.example", null)]
    public void The_merchandise_card_shows_and_opens_only_an_https_link_on_an_allowed_host_as_checked(string link, string? hosts, string? opened)
    {
        var opens = opened is not null;
        // With null the setting is missing altogether, and then no host is allowed.
        var settings = new FixedSettings(hosts == null ? new Dictionary<string, string>() : new Dictionary<string, string> { [GemShop.MERCHANDISE_HOSTS_SETTING] = hosts });
        using var scene = ShopScene.Open(() =>
        {
            // The link and the component that reads remote values are put in place during the
            // setup, so they are there for the shop's own check.
            RemoteSettings.Service = new ScriptedRemoteSettings { Values = { ["amazonLink"] = link } };
            new GameObject("RemoteTuning").AddComponent<RemoteTuningVariables>();
            Shop.shouldOpenGemShop = true;
        }, settings: settings);
        var gemShop = EngineObject.FindObjectOfType<GemShop>()!;

        Assert.Equal(opens, gemShop.amazonStore!.activeSelf);
        // Called directly instead of through the card, so that a refused link is also shown to
        // open nothing when the card is hidden and cannot be pressed.
        gemShop.OpenMerchandiseShop();
        Assert.Equal(opens ? new[] { opened } : Array.Empty<string>(), Application.OpenedUrls.ToArray());
        Assert.Equal(opens, gemShop.amazonStore.activeSelf);
    }

    [Fact]
    public void Without_the_remote_settings_the_merchandise_card_keeps_its_hidden_layout_state()
    {
        using var scene = ShopScene.Open(() => Shop.shouldOpenGemShop = true);
        // No RemoteTuningVariables exists in this scene, so the card has to stay as the layout
        // left it.
        Assert.False(EngineObject.FindObjectOfType<GemShop>()!.amazonStore!.activeSelf);
    }
}
