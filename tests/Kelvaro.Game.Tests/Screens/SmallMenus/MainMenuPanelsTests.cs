namespace Kelvaro.Tests.Screens.SmallMenus;

public class MainMenuPanelsTests
{
    [Fact]
    public void The_main_menus_language_panel_retranslates_the_menu_and_its_version_label_waits_for_the_analytics_object()
    {
        var host = BattleFixture.CreateHost();
        SceneManager.LoadScene("MainMenu");
        host.RunFrames(3);

        // The first start makes the analytics object, which is not there yet when the label starts.
        Assert.True(GoogleAnalyticsKelvaro.instance);
        Assert.Null(UiDriver.Find<VersionDisplay>("VersionDisplay"));
        Assert.Equal("Campaign", UiDriver.Find<Text>("Play/Label")!.text);
        Assert.Null(UiDriver.Find<LanguageSelectMenu>("LanguageSelectMenu"));

        Assert.True(UiDriver.Press("LanguageButton"));
        host.RunFrames(1);
        var panel = UiDriver.Find<LanguageSelectMenu>("LanguageSelectMenu")!;
        Assert.Equal(2, panel.cards.Count);
        Assert.True(UiDriver.Press("LanguageCardFrench"));

        Assert.Equal(("Campagne", "Musique", "Crédits"), (UiDriver.Find<Text>("Play/Label")!.text, UiDriver.Find<Text>("MusicToggle/Label")!.text, UiDriver.Find<Text>("Credits/Label")!.text));
        // Hidden panels' texts are read again too, so they show in the new language when they open.
        var hiddenTexts = EngineObject.FindObjectOfType<Kelvaro.MainMenu>()!.GetComponentsInChildren<Text>(true);
        Assert.Equal(
            ("Le jeu vous plaît ? Donnez-lui une note !", "Continuer"),
            (hiddenTexts.Single(text => text.transform.parent!.name == "RateMenu" && text.name == "Question").text,
             hiddenTexts.Single(text => text.transform.parent!.name == "ContinueToTournament").text));
        Assert.True(panel.cards[1].selectedImage!.activeSelf);
        Assert.False(panel.cards[0].selectedImage!.activeSelf);
        InputFeed.TapKey(KeyCode.Escape);
        host.RunFrames(1);
        Assert.Null(UiDriver.Find<LanguageSelectMenu>("LanguageSelectMenu"));

        Assert.True(UiDriver.Press("MainMenu/Credits"));
        host.RunSeconds(0.5f);
        Assert.Equal("Credits", SceneManager.GetActiveScene().name);
        Assert.Equal("Crédits", UiDriver.Find<Text>("Credits/Title")!.text);
        SceneManager.LoadScene("MainMenu");
        host.RunFrames(3);

        Assert.Equal("v 1.0", UiDriver.Find<Text>("VersionDisplay/Version")!.text);
        // The new menu's texts read in the language chosen before.
        Assert.Equal("Campagne", UiDriver.Find<Text>("Play/Label")!.text);
        Assert.Single(EngineObject.FindObjectsOfType<GoogleAnalyticsKelvaro>());
    }
}
