namespace Kelvaro.Tests.Screens.SmallMenus;

public class SmallMenusTests
{
    private static GameObject Make(string template) => EngineObject.Instantiate(Resources.Load(template)!);

    [Fact]
    public void Choosing_a_language_reads_every_shown_text_again_and_moves_the_mark()
    {
        var host = BattleFixture.CreateHost();
        SceneManager.LoadScene("GameGuide");
        host.RunFrames(2);
        var panel = Make("Menus/LanguageSelectMenu").GetComponent<LanguageSelectMenu>()!;
        panel.Load();
        panel.gameObject.SetActive(true);
        host.RunFrames(1);
        var pageLabel = UiDriver.Find<Text>("Battle/PageNumber")!;
        var hiddenTitle = UiDriver.Find<RectTransform>("Panels")!.transform.Find("Spells/Title")!.GetComponent<Text>()!;
        string Marked() => string.Join(",", panel.cards.Where(card => card.selectedImage!.activeSelf).Select(card => card.languageIdentifier));

        Assert.Equal(new[] { "English", "French" }, panel.cards.Select(card => card.languageIdentifier));
        Assert.Equal("Français", UiDriver.Find<Text>("LanguageCardFrench/Name")!.text);
        Assert.False(panel.languageCardPrefab!.gameObject.activeSelf);
        Assert.Equal("English", Marked());
        Assert.Equal(("Page 1/3", "Spells"), (pageLabel.text, hiddenTitle.text));

        Assert.True(UiDriver.Press("LanguageCardFrench"));

        Assert.Equal("French", Localization.CurrentLanguage);
        Assert.Equal("French", Marked());
        Assert.Equal(("Page 1/3", "Sorts"), (pageLabel.text, hiddenTitle.text));
        Assert.Equal("Bataille", UiDriver.Find<Text>("BattleTab/Label")!.text);
        // Texts set as they are (a card's language name) stay.
        Assert.Equal("English", UiDriver.Find<Text>("LanguageCardEnglish/Name")!.text);

        // The picture with English text gives way to its translated variant on the next frame.
        Assert.NotNull(UiDriver.Find<Image>("Banner/English"));
        host.RunFrames(1);
        Assert.Null(UiDriver.Find<Image>("Banner/English"));
        Assert.NotNull(UiDriver.Find<Image>("Banner/Translated"));

        // The back key closes the panel; shown again it pops in from scale zero.
        InputFeed.TapKey(KeyCode.Escape);
        host.RunFrames(1);
        Assert.False(panel.gameObject.activeSelf);
        panel.gameObject.SetActive(true);
        Assert.Equal(Vector3.zero, panel.transform.localScale);
        Assert.False(panel.GetComponent<Animator>()!.enabled);
        host.RunFrames(1);
        Assert.True(panel.GetComponent<Animator>()!.enabled);
        Assert.True(Debug.Contains("Enable"));
    }

    [Fact]
    public void The_version_label_shows_only_beside_the_analytics_object_which_runs_once_and_logs_each_load()
    {
        var host = BattleFixture.CreateHost();
        var early = Make("Menus/VersionDisplay");
        host.RunFrames(1);
        Assert.False(early);

        var logger = Make("GoogleAnalytics");
        host.RunFrames(1);
        var second = Make("GoogleAnalytics");
        var label = Make("Menus/VersionDisplay");
        host.RunFrames(1);

        Assert.False(second);
        Assert.Same(logger.GetComponent<GoogleAnalyticsKelvaro>(), GoogleAnalyticsKelvaro.instance);
        Assert.Equal("v 1.0", label.GetComponentInChildren<Text>()!.text);

        SceneManager.LoadScene("Credits");
        host.RunFrames(2);
        CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        SceneManager.LoadScene("Game");
        host.RunFrames(2);
        Assert.True(logger);
        Assert.True(Debug.Contains("Level loaded: Credits"));
        Assert.True(Debug.Contains("Level loaded: Game Tournament"));
    }

    [Theory]
    // the privacy-policy setting -> the address opened (null: none)
    [InlineData("https://kelvaro.example/privacy", "https://kelvaro.example/privacy")]
    [InlineData("https://kelvaro.example:8443/privacy", "https://kelvaro.example:8443/privacy")]
    [InlineData("https://editor:secret@kelvaro.example/privacy", null)]
    [InlineData("http://kelvaro.example/privacy", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("kelvaro.example/privacy", null)]
    [InlineData(null, null)]
    public void The_privacy_policy_opens_only_a_secure_web_address_from_the_settings(string? setting, string? opened)
    {
        var values = new Dictionary<string, string>();
        if (setting is not null)
        {
            values[Credits.PRIVACY_POLICY_SETTING] = setting;
        }
        var host = BattleFixture.CreateHost(settings: new FixedSettings(values));
        SceneManager.LoadScene("Credits");
        host.RunFrames(2);

        Assert.True(UiDriver.Press("PrivacyPolicyButton"));

        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, Application.OpenedUrls);
    }

    [Fact]
    public void The_preloader_hides_its_objects_as_the_scene_starts_and_goes_after_two_seconds()
    {
        var host = BattleFixture.CreateHost();
        SceneManager.LoadScene("GameGuide");
        host.RunFrames(2);

        Assert.Null(UiDriver.Find<Image>("LoadingHint"));
        Assert.NotNull(UiDriver.Find<Preloader>("Preloader"));
        host.RunSeconds(2.1f);
        Assert.Null(UiDriver.Find<Preloader>("Preloader"));
    }
}
