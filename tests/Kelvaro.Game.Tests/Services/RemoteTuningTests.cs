using Kelvaro.Tests.Screens;
using MainMenuVisits = Kelvaro.Tests.Screens.MainMenu.MenuVisits;

namespace Kelvaro.Tests.Services;

/// <summary>The remote settings reaching their readers and listeners, the A/B group, the forced-ad decision and the cross-promotion.</summary>
public class RemoteTuningTests
{
    private sealed class Listener : RemotelyTuned
    {
        public static readonly List<string> Heard = new();

        public Action? Hear { get; set; }

        public override void RemoteVariablesUpdated()
        {
            Heard.Add(name);
            Hear?.Invoke();
        }
    }

    /// <summary>Settings that allow the sibling-game links on these hosts.</summary>
    internal static FixedSettings PromotionHosts(string hosts) => new(new Dictionary<string, string> { [PopupAd.PROMOTION_HOSTS_SETTING] = hosts });

    private static (EngineHost Host, ScriptedRemoteSettings Remote) MainMenu(Action? arrange = null, string? dataDirectory = null)
    {
        var host = BattleFixture.CreateHost(dataDirectory: dataDirectory);
        var remote = new ScriptedRemoteSettings();
        RemoteSettings.Service = remote;
        arrange?.Invoke();
        SceneManager.LoadScene("MainMenu");
        host.RunFrames(3);
        return (host, remote);
    }

    [Fact]
    public void The_main_menu_starts_the_remote_settings_once_and_later_copies_neither_read_nor_subscribe()
    {
        var (host, remote) = MainMenu();
        var first = RemoteTuningVariables.instance;

        Assert.True(first);
        Assert.Equal(new[] { "endessNightsAdFrequency", "isChristmas", "undeadThemeOnMainMenu", "isShowingTorvalenFullScreenAd",
            "isShowingTorvalenPopupAd", "isForcingsUsersThroughShopInCampaign", "amazonLink" }, remote.Reads);
        Assert.Equal(1, remote.Subscribers);
        Assert.True((first!.endessNightsAdFrequency, first.isForcingsUsersThroughShopInCampaign, first.amazonLink) == (2, true, "None"));

        // Back to the menu: its own copy stays in the scene, inert; the first one lives on.
        SceneManager.LoadScene("Credits");
        host.RunFrames(2);
        SceneManager.LoadScene("MainMenu");
        host.RunFrames(3);
        var copies = EngineObject.FindObjectsOfType<RemoteTuningVariables>();
        Assert.Equal(2, copies.Length);
        Assert.Same(first, RemoteTuningVariables.instance);
        Assert.Equal(7, remote.Reads.Count);
        Assert.Equal(1, remote.Subscribers);

        remote.Values["endessNightsAdFrequency"] = 3;
        remote.Values["amazonLink"] = "https://shop.kelvaro.example/";
        remote.Update();
        Assert.Equal((3, "https://shop.kelvaro.example/"), (first.endessNightsAdFrequency, first.amazonLink));
        Assert.Equal(14, remote.Reads.Count);
    }

    [Fact]
    public void Listeners_are_told_in_order_a_late_one_at_the_next_update_and_a_throwing_one_ends_the_pass()
    {
        var (host, remote) = MainMenu();
        Listener.Heard.Clear();
        var a = new GameObject("A").AddComponent<Listener>();
        var b = new GameObject("B").AddComponent<Listener>();
        var c = new GameObject("C").AddComponent<Listener>();
        host.RunFrames(1);

        // They started after the last update: nothing heard yet. The menu's night theme listens first.
        Assert.Empty(Listener.Heard);
        Assert.True(Debug.Contains("ADDED remote variable listener now we have 4 listeners"));

        remote.Update();
        Assert.Equal(new[] { "A", "B", "C" }, Listener.Heard);

        Listener.Heard.Clear();
        b.Hear = () => throw new InvalidOperationException("listener fault");
        Assert.Throws<InvalidOperationException>(remote.Update);
        Assert.Equal(new[] { "A", "B" }, Listener.Heard);

        Listener.Heard.Clear();
        EngineObject.Destroy(b.gameObject);
        host.RunFrames(1);
        Assert.True(Debug.Contains("REMOVED remote variable listener now we have 3 listeners"));
        remote.Update();
        Assert.Equal(new[] { "A", "C" }, Listener.Heard);
        Assert.True(a && c);
    }

    [Fact]
    public void The_armory_goes_straight_to_the_map_until_the_remote_settings_have_read_their_defaults()
    {
        var host = ArmyHub.Open(() =>
        {
            ArmyHub.Slot(0, level: 3);
            Army.shouldOpenTalentShop = true;
        });
        ArmyHub.Press("TalentBtncanvas/MapButton");
        host.RunSeconds(0.5f);
        Assert.Equal("Map", ArmyHub.ActiveScene);

        var (menu, _) = MainMenu(() => ArmyHub.Slot(0, level: 3));
        Army.shouldOpenTalentShop = true;
        SceneManager.LoadScene("Army");
        menu.RunFrames(4);
        ArmyHub.Press("TalentBtncanvas/MapButton");
        menu.RunSeconds(0.5f);

        Assert.Equal("Shop", ArmyHub.ActiveScene);
        Assert.True(Shop.isBackButtonRedirectingToMap);
    }

    [Fact]
    public void The_night_theme_and_the_popup_show_exactly_while_the_remote_settings_ask_for_them()
    {
        var host = BattleFixture.CreateHost(settings: PromotionHosts("play.google.com"));
        var remote = new ScriptedRemoteSettings();
        RemoteSettings.Service = remote;
        var theme = new GameObject("Theme").AddComponent<UndeadThemeForMainMenu>();
        var popup = new GameObject("Popup").AddComponent<PopupAd>();
        popup.torvalenAd = new GameObject("TorvalenAd");
        host.RunFrames(2);

        // No remote settings yet: both hidden.
        Assert.False(theme.gameObject.activeSelf);
        Assert.False(popup.torvalenAd.activeSelf);

        remote.Values["undeadThemeOnMainMenu"] = true;
        remote.Values["isShowingTorvalenPopupAd"] = true;
        new GameObject("RemoteTuning").AddComponent<RemoteTuningVariables>();
        host.RunFrames(2);
        Assert.True(theme.gameObject.activeSelf);
        Assert.True(popup.torvalenAd.activeSelf);

        remote.Values["undeadThemeOnMainMenu"] = false;
        remote.Values["isShowingTorvalenPopupAd"] = false;
        remote.Update();
        host.RunFrames(1);
        Assert.False(theme.gameObject.activeSelf);
        Assert.False(popup.torvalenAd.activeSelf);

        // A theme that starts after the update shows as the values stand.
        remote.Values["undeadThemeOnMainMenu"] = true;
        remote.Update();
        var late = new GameObject("LateTheme").AddComponent<UndeadThemeForMainMenu>();
        remote.Values["undeadThemeOnMainMenu"] = false;
        host.RunFrames(1);
        Assert.True(theme.gameObject.activeSelf);
        Assert.True(late.gameObject.activeSelf);
    }

    [Fact]
    public void The_popup_buttons_report_their_event_and_open_the_store_page_and_the_banner_keeps_to_even_levels()
    {
        var host = BattleFixture.CreateHost(settings: PromotionHosts("play.google.com"));
        var analytics = new RecordingAnalytics();
        KelvaroAnalytics.Service = analytics;
        var popup = new GameObject("Popup").AddComponent<PopupAd>();

        popup.TorvalenAdButton();
        popup.TorvalenAdButtonFullScreen();

        Assert.Equal(new[] { "Ad Torvalen Popup", "Ad Torvalen Fullscreen" }, analytics.Events);
        Assert.Equal(new[] { popup.ANDROID_LINK, popup.ANDROID_LINK }, Application.OpenedUrls);

        new GameObject("Link").AddComponent<OpenUrl>().OpenURL("javascript:alert(1)");
        Assert.Equal(2, Application.OpenedUrls.Count);

        CampaignData.level = 4;
        var even = new GameObject("Even").AddComponent<DravenholdAd>();
        host.RunFrames(1);
        CampaignData.level = 5;
        var odd = new GameObject("Odd").AddComponent<DravenholdAd>();
        host.RunFrames(1);
        Assert.Equal((true, false), (even.gameObject.activeSelf, odd.gameObject.activeSelf));
    }

    [Theory]
    // the hosts "promo.hosts" allows (null: unset) -> the main menu's popup is shown and its button opens the store page
    [InlineData("play.google.com", true)]
    [InlineData("apps.example, testflight.apple.com", false)]
    [InlineData(null, false)]
    public void The_main_menus_cross_promotion_shows_when_asked_only_with_its_store_page_on_a_promotion_host(string? hosts, bool shown)
    {
        var analytics = new RecordingAnalytics();
        var menus = MainMenuVisits.Start(() =>
        {
            RemoteSettings.Service = new ScriptedRemoteSettings { Values = { ["isShowingTorvalenPopupAd"] = true } };
            KelvaroAnalytics.Service = analytics;
        }, settings: PromotionHosts(hosts ?? ""));
        var popup = EngineObject.FindObjectOfType<PopupAd>()!;

        Assert.Equal(shown, popup.torvalenAd!.activeSelf);
        Assert.Equal(shown, menus.PressOnly("TorvalenAdButton"));
        Assert.Equal(shown ? ["Ad Torvalen Popup"] : Array.Empty<string>(), analytics.Events);
        Assert.Equal(shown ? [popup.ANDROID_LINK] : Array.Empty<string>(), Application.OpenedUrls);
        if (!shown)
        {
            Assert.Single(Debug.Entries, entry => entry.Message.StartsWith("Cross-promotion popup hidden: ", StringComparison.Ordinal)
                && entry.Message.EndsWith(" (promo.hosts)", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_campaign_map_shows_the_cross_promotion_banner_on_even_levels(int level, bool shown)
    {
        var host = BattleFixture.CreateHost();
        ArmyHub.Slot(0, level: level);
        SceneManager.LoadScene("Map");
        host.RunFrames(2);

        Assert.Equal(shown, (bool)GameObject.Find("DravenholdBanner"));
    }

    [Fact]
    public void The_ab_group_is_drawn_once_and_kept_across_restarts()
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            BattleFixture.CreateHost(seed: 7, dataDirectory: data);
            var group = ABTestGroup.IsInAdTestGroup();
            var drawn = Debug.Entries.Single(entry => entry.Message.StartsWith("Random value: ", StringComparison.Ordinal)).Message;
            var value = float.Parse(drawn["Random value: ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(value < 0.1f, group);
            Assert.True(Debug.Contains("Is in test group: " + (group ? 1 : 0)));

            // A restart with another seed reads the stored group and draws nothing.
            BattleFixture.CreateHost(seed: 8, dataDirectory: data);
            Assert.Equal(group, ABTestGroup.IsInAdTestGroup());
            Assert.DoesNotContain(Debug.Entries, entry => entry.Message.StartsWith("Random value: ", StringComparison.Ordinal));

            PlayerPrefs.SetInt(ABTestGroup.PREFERENCE_KEY, 1);
            Assert.True(ABTestGroup.IsInAdTestGroup());
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    [Theory]
    [InlineData(2, 0, "True")]
    [InlineData(2, 1, "False")]
    [InlineData(2, 4, "True")]
    [InlineData(3, 0, "True")]
    [InlineData(3, 2, "False")]
    [InlineData(3, 3, "True")]
    [InlineData(1, 0, "False")]
    [InlineData(0, 5, "False")]
    [InlineData(0, 4, "True")]
    [InlineData(-1, 5, "False")]
    [InlineData(null, 1, "True")]
    public void The_endless_forced_ad_decision_spaces_the_nights_by_the_remote_frequency(int? frequency, int night, string due)
    {
        var host = BattleFixture.CreateHost();
        CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
        EndlessNightsData._currentDay = night;
        if (frequency is { } value)
        {
            RemoteSettings.Service = new ScriptedRemoteSettings { Values = { ["endessNightsAdFrequency"] = value } };
            new GameObject("RemoteTuning").AddComponent<RemoteTuningVariables>();
        }
        host.RunFrames(1);

        new GameObject("ForcedAd").AddComponent<ShowForcedAd>();
        host.RunFrames(1);

        var lines = Debug.Entries.Select(entry => entry.Message).SkipWhile(line => line != "Try to show ad").ToArray();
        var expected = new List<string> { "Try to show ad" };
        if (frequency is { } shown)
        {
            expected.Add("Remote tuning variable endessNightsAdFrequency: " + shown);
        }
        if (frequency < 1)
        {
            // A frequency below 1 spaces the ads as the default 2 does, and says so.
            expected.Add("Forced ad: frequency " + frequency + " is below 1, read as 2");
        }
        Assert.Equal(expected, lines.Take(expected.Count));
        Assert.Equal("Endless nights determine should show: " + due, lines[^1]);
    }

    [Theory]
    [InlineData(1, "False 1")]
    [InlineData(2, "False 2")]
    [InlineData(3, "True 3")]
    [InlineData(12, "True 12")]
    public void Outside_the_endless_mode_the_forced_ad_is_due_past_the_second_campaign_level(int level, string decision)
    {
        var host = BattleFixture.CreateHost();
        CampaignData.SetSaveSlot(0);
        CampaignData.level = level;

        new GameObject("ForcedAd").AddComponent<ShowForcedAd>();
        host.RunFrames(1);

        Assert.True(Debug.Contains("Try to show ad"));
        Assert.True(Debug.Contains("Campaign determine should show: " + decision));
    }
}
