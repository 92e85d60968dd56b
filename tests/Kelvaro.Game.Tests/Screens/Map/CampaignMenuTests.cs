namespace Kelvaro.Tests.Screens.Map;

public class CampaignMenuTests
{
    /// <summary>Loads a scene directly and runs the frame it starts in.</summary>
    private static void Open(EngineHost host, string scene)
    {
        SceneManager.LoadScene(scene);
        host.RunFrames(2);
    }

    private static bool Shown(string path) => UiDriver.Find<RectTransform>(path) != null;

    [Fact]
    public void Without_any_campaign_the_menu_opens_on_the_difficulty_choice_for_slot_0_and_stops_the_music()
    {
        var host = BattleFixture.CreateHost();
        CampaignData.SetSaveSlot(2);
        var music = new GameObject("MenuMusic");
        music.AddComponent<AudioSource>();
        music.AddComponent<MenuMusic>();
        host.RunFrames(1);
        Open(host, "CampaignMenu");

        Assert.True(music);
        Assert.True(Shown("Difficulties/Insane"));
        Assert.False(Shown("SaveSlots/Slots/SaveSlot0"));
        Assert.Equal(0, CampaignData.saveSlotIndex);
        Assert.Equal(1, CampaignMenu.countnum);

        Assert.True(UiDriver.Press("Insane"));

        Assert.False(music);
        var stored = CampaignData.Stored(0)!;
        Assert.Equal((1, 2, true), (stored.level, stored.difficulty, stored.isTrackingTotalPlayTime));
        Assert.Equal("Level1", Game.levelToLoad);
        host.RunSeconds(0.5f);
        Assert.Equal("Intro", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_new_campaign_in_an_empty_slot_plays_the_intro_then_level_1_and_a_second_way_out_is_dropped()
    {
        var host = BattleFixture.CreateHost();
        PlayerPrefs.SetString("campaign0", "{\"level\":5,\"difficulty\":0,\"totalTime\":100}");
        CampaignData.Load();
        var loads = new List<string>();
        SceneManager.sceneLoaded += (scene, _) => loads.Add(scene.name);
        Open(host, "CampaignMenu");
        Assert.True(Shown("SaveSlots/Slots/SaveSlot2"));
        Assert.False(Shown("Difficulties"));

        Assert.True(UiDriver.Press("SaveSlot1"));
        Assert.True(Shown("Difficulties/Hard"));
        Assert.True(UiDriver.Press("Difficulties/BackButton"));
        Assert.True(Shown("SaveSlot1"));
        UiDriver.Press("SaveSlot1");
        Assert.True(UiDriver.Press("Hard"));
        host.RunSeconds(0.5f);

        Assert.Equal("Intro", SceneManager.GetActiveScene().name);
        // The new campaign takes over the total time the statics held from the slot loaded before.
        var stored = CampaignData.Stored(1)!;
        Assert.Equal((1, 1, true, 100f), (stored.level, stored.difficulty, stored.isTrackingTotalPlayTime, stored.totalTime));
        Assert.True(Shown("IntroCanvas/Skip"));

        var storyEnd = UiDriver.Find<SkipIntroAtEnd>("Story")!;
        Assert.True(UiDriver.Press("Skip"));
        // The story's end comes while the battle loads.
        storyEnd.Skip();
        host.RunSeconds(0.5f);
        host.RunFrames(2);

        Assert.Equal(new[] { "CampaignMenu", "Intro", "Game" }, loads.Skip(loads.Count - 3));
        Assert.Single(loads, "Game");
        Assert.Equal("Intro", LoadingScreen.previousLevel);
        Assert.Equal("Level1", Game.levelToLoad);
        Assert.Equal("Level1", Level.instance!.name);
    }

    [Fact]
    public void The_back_key_leaves_for_the_main_menu_and_the_menu_counts_its_starts()
    {
        var host = BattleFixture.CreateHost();
        Open(host, "CampaignMenu");
        Open(host, "CampaignMenu");

        InputFeed.TapKey(KeyCode.Escape);
        host.RunSeconds(0.5f);

        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.Equal(2, CampaignMenu.countnum);
        Assert.False(CampaignMenu.instance);
    }
}
