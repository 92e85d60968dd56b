/*
 * Exercises the campaign menu from its opening to the scene it leads to: slot and difficulty
 * choice, the way through the intro into the battle, the back key and the publisher's ad group.
 * Each test builds a host, prepares preferences or statics, and only then opens the menu, because
 * the menu reads them as it starts. Presses that change scene go through the loader, so half a
 * second of game time is run before the new scene is checked.
 */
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
        // Slot 2 is chosen beforehand so that the later check for slot 0 proves the menu switched
        // it.
        CampaignData.SetSaveSlot(2);
        // The music object is made before the menu opens. It has to outlive the scene load and
        // disappear only when a difficulty is picked, with no frame run in between.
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
        // Insane is stored as difficulty 2, and a new campaign starts at level 1 with its play
        // time tracked.
        Assert.Equal((1, 2, true), (stored.level, stored.difficulty, stored.isTrackingTotalPlayTime));
        Assert.Equal("Level1", Game.levelToLoad);
        host.RunSeconds(0.5f);
        Assert.Equal("Intro", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_new_campaign_in_an_empty_slot_plays_the_intro_then_level_1_and_a_second_way_out_is_dropped()
    {
        var host = BattleFixture.CreateHost();
        // One stored campaign is enough to make the menu open on the slots instead of the
        // difficulties. Loading it also puts its total of 100 into the statics, which the new
        // campaign picks up below.
        PlayerPrefs.SetString("campaign0", "{\"level\":5,\"difficulty\":0,\"totalTime\":100}");
        CampaignData.Load();
        var loads = new List<string>();
        SceneManager.sceneLoaded += (scene, _) => loads.Add(scene.name);
        Open(host, "CampaignMenu");
        Assert.True(Shown("SaveSlots/Slots/SaveSlot2"));
        Assert.False(Shown("Difficulties"));

        Assert.True(UiDriver.Press("SaveSlot1"));
        Assert.True(Shown("Difficulties/Hard"));
        // Going back must return to the slots without starting anything, so the same slot can be
        // pressed again.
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

        // The component is looked up before the press so that its Skip can still be called while
        // the battle is loading.
        var storyEnd = UiDriver.Find<SkipIntroAtEnd>("Story")!;
        Assert.True(UiDriver.Press("Skip"));
        // The story's end comes while the battle loads.
        storyEnd.Skip();
        host.RunSeconds(0.5f);
        host.RunFrames(2);

        // Only the last three loads matter. The single "Game" entry shows that the second way out
        // started no load of its own.
        Assert.Equal(new[] { "CampaignMenu", "Intro", "Game" }, loads.Skip(loads.Count - 3));
        Assert.Single(loads, "Game");
        Assert.Equal("Intro", LoadingScreen.previousLevel);
        Assert.Equal("Level1", Game.levelToLoad);
        Assert.Equal("Level1", Level.instance!.name);
        // "skip" is recorded on both ways out, though the second load was dropped.
        Assert.Equal(new[] { "story_begin", "story_skip", "story_skip" }, QvCallback.CallsOf("Record").Select(call => call.TextAt(0)).Where(text => text.StartsWith("story_", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_back_key_leaves_for_the_main_menu_and_the_menu_counts_its_starts()
    {
        var host = BattleFixture.CreateHost();
        Open(host, "CampaignMenu");
        // Opening the menu twice shows that the count is static and survives the scene, while the
        // instance does not outlast the menu.
        Open(host, "CampaignMenu");

        InputFeed.TapKey(KeyCode.Escape);
        host.RunSeconds(0.5f);

        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.Equal(2, CampaignMenu.countnum);
        Assert.False(CampaignMenu.instance);
    }

    /// <summary>
    /// On a first login with free type 1, both limits must be passed: consume type 30 fails even
    /// with nine starts, 31 fails with three starts and passes with four. A later login or free
    /// type 0 opens the group regardless.
    /// </summary>
    [Theory]
    // first login of the installation, free type, consume type, menu starts before -> the ad group opens
    [InlineData(false, 1, 0, 0, true)]
    [InlineData(true, 1, 30, 9, false)]
    [InlineData(true, 1, 31, 3, false)]
    [InlineData(true, 1, 31, 4, true)]
    [InlineData(true, 0, 0, 0, true)]
    public void The_menu_offers_its_ad_group_but_to_a_new_free_player_and_closes_it_when_it_goes(bool firstLogin, int freeType, int consumeType, int starts, bool opens)
    {
        var host = BattleFixture.CreateHost();
        // Reading the wallet comes first, so it cannot replace the values set below.
        CampaignData.LoadgData();
        QvCallback.IsFirstLogin = firstLogin;
        CampaignData.QvFreetype = freeType;
        CampaignData.ConsumeType = consumeType;
        CampaignMenu.countnum = starts;
        QvScript.ShowAdvOpens(CampaignMenu.AD_GROUP, 7);

        Open(host, "CampaignMenu");

        var shown = QvCallback.CallsOf("ShowAdv");
        Assert.Equal(opens ? new[] { "ShowAdv(12, 1, 1, 5, \"-1|0|1|难度越大,奖励越多|0\", 0, -1, -1)" } : Array.Empty<string>(), shown.Select(call => call.ToString()));
        Assert.Equal(opens ? 7 : -1, CampaignMenu.instance!.curgroupserialid);
        Assert.Equal(starts + 1, CampaignMenu.countnum);

        Open(host, "Credits");
        // Leaving sends one close call in either case. With no group held it carries -1.
        Assert.Equal(new[] { opens ? 7 : -1 }, QvCallback.CallsOf("CloseBanner").Select(call => call.IntAt(0)));
    }
}
