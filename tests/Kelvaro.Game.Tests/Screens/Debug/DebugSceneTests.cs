/*
 * Drives the debug scene headlessly: a host is created, the scene is loaded, buttons are pressed
 * by path, and the effects are read back from engine objects, the debug log and static game data.
 * Most tests enter through Open, which makes the host first because the data classes and the
 * active scene are static state that belongs to the current host. StoreProgress seeds gems and a
 * campaign level before the scene loads, and StoredProgress swaps in a second host on the same
 * folder to see what was really written. The developer flag given to Open decides whether a press
 * acts or is only logged as refused.
 */
namespace Kelvaro.Tests.Screens;

/// <summary>The developer's level picker: its buttons, the battles it starts and the edits the developer setting guards.</summary>
public class DebugSceneTests
{
    /// <summary>
    /// The order matters: arrange needs the host's data directory to exist, and must finish before
    /// the scene loads so that the scene starts from the arranged data. The three frames let the
    /// controller build its buttons before a test looks for them.
    /// </summary>
    private static EngineHost Open(bool developer = false, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, string? data = null, Action? arrange = null)
    {
        var host = BattleFixture.CreateHost(dataDirectory: data, platform: platform, developerMode: developer);
        arrange?.Invoke();
        SceneManager.LoadScene("Debug");
        host.RunFrames(3);
        return host;
    }

    private static DebugController Controller => EngineObject.FindObjectOfType<DebugController>()!;

    /// <summary>
    /// Inactive children are skipped because the content also holds one child that is not a level
    /// button. The texts come back in child order, so comparing with levelNames checks the order as
    /// well as the set.
    /// </summary>
    private static string[] LevelButtons()
    {
        var content = Controller.levelContent!.transform;
        return Enumerable.Range(0, content.childCount).Select(content.GetChild).Where(child => child.gameObject.activeSelf)
            .Select(child => child.GetComponentInChildren<Text>()!.text).ToArray();
    }

    private static void Press(string path) => Assert.True(UiDriver.Press(path), "could not press " + path);

    /// <summary>Campaign slot 0 at level 4 and 50 gems, saved.</summary>
    private static void StoreProgress()
    {
        // The slot is chosen before loading, so the level lands in slot 0, and each Load comes
        // before its assignment, which it could otherwise overwrite.
        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        CampaignData.level = 4;
        CampaignData.Save();
        ShopData.Load();
        ShopData.gems = 50;
        ShopData.Save();
    }

    /// <summary>The gems and slot 0's campaign level as a new host reads them from the folder.</summary>
    private static (int Gems, int Level) StoredProgress(string data)
    {
        // This replaces the current host, so call it last: scene objects and log entries from the
        // earlier host should not be used afterwards.
        BattleFixture.CreateHost(dataDirectory: data);
        ShopData.Load();
        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        return (ShopData.gems, CampaignData.level);
    }

    [Fact]
    public void Every_level_name_of_the_scene_gets_one_button_and_a_second_visit_builds_them_again_once()
    {
        var host = Open();
        var names = Controller.levelNames;

        Assert.Equal(names, LevelButtons());
        Assert.False(Controller.buttonPrefab!.gameObject.activeSelf);
        Assert.All(names, name => Assert.True(Resources.Load("Levels/" + name), name + " names no level template"));
        Assert.Contains("Tournament/_StandardTemplate", names);

        Press("Debug/BackToMainMenu");
        host.RunSeconds(0.5f);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        SceneManager.LoadScene("Debug");
        host.RunFrames(3);
        Assert.Equal(names, LevelButtons());
        // The extra child is the inactive one that LevelButtons filters out. A second visit that
        // added to the old buttons instead of rebuilding them would push the count past
        // names.Length + 1.
        Assert.Equal(names.Length + 1, Controller.levelContent!.transform.childCount);
    }

    [Fact]
    public void In_the_editor_the_list_is_every_level_template_by_the_name_that_loads_it()
    {
        Open(platform: RuntimePlatform.LinuxEditor);

        var names = Controller.levelNames;
        Assert.Equal(names, LevelButtons());
        Assert.Contains("Level12", names);
        Assert.Contains("Tournament/GoldRush", names);
        Assert.Contains("Endless Nights/EndlessNights", names);
        Assert.All(names, name => Assert.True(Resources.Load<Level>("Levels/" + name), name));
    }

    [Fact]
    public void A_level_button_starts_that_levels_battle_through_the_loader()
    {
        var host = Open(developer: true);

        Press("LevelContent/Level7");
        // The loading screen is checked before any further frame runs, so the press itself must
        // have shown it. The scene change is looked for only after half a second.
        Assert.True(LoadingScreen.instance && LoadingScreen.instance!.IsShown);
        host.RunSeconds(0.5f);

        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.True(Level.instance);
        Assert.Equal("Level7", Level.instance!.name);
        host.RunSeconds(2f);
        Assert.True(Game.instance);
    }

    [Fact]
    public void The_test_tournament_battle_is_fought_against_the_gamer()
    {
        var host = Open(developer: true);

        Press("Debug/TestGamerPersonality");
        Assert.True(LoadingScreen.instance && LoadingScreen.instance!.IsShown);
        host.RunSeconds(0.5f);

        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.IsType<TournamentLevel>(Level.instance);
        Assert.True(Level.instance!.personality);
        Assert.Equal(Personality.Type.GAMER, Level.instance.personality!.type);
        Assert.True(Debug.Contains("Test personality: GAMER"));
        host.RunSeconds(2f);
        Assert.True(Game.instance);
    }

    [Fact]
    public void Without_the_developer_setting_every_button_but_the_way_back_does_nothing_but_say_so()
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var host = Open(data: data, arrange: StoreProgress);
            var debugScene = SceneManager.GetActiveScene();
            // Remembered before any press, so that a refused button can be shown to have left the
            // level choice untouched.
            var levelToLoad = Game.levelToLoad;
            var buttons = EngineObject.FindObjectsOfType<Button>().Where(button => button.name != "BackToMainMenu").ToArray();
            // The level buttons, the test battle, the two gem grants and the two campaign edits.
            Assert.Equal(Controller.levelNames.Length + 5, buttons.Length);

            foreach (var button in buttons)
            {
                // Counting the refusals before each press makes the later check exact: a press
                // must add one message, so neither a silent button nor a doubled message passes.
                // Entries from earlier buttons stay in the log, which rules out a plain Contains
                // here.
                var refusals = Debug.Entries.Count(entry => entry.Message.EndsWith("needs the developer setting (--dev)", StringComparison.Ordinal));
                Assert.True(button.Press(), button.name);

                Assert.True(LoadingScreen.loadingAsyncOperation == null, button.name + " started a load");
                Assert.Equal(levelToLoad, Game.levelToLoad);
                Assert.Equal((50, 4), ((int)ShopData.gems, CampaignData.level));
                Assert.Equal(refusals + 1, Debug.Entries.Count(entry => entry.Message.EndsWith("needs the developer setting (--dev)", StringComparison.Ordinal)));
            }
            Assert.True(Debug.Contains("Debug: start Level7 needs the developer setting (--dev)"));
            Assert.True(Debug.Contains("Debug: start the test tournament battle needs the developer setting (--dev)"));
            // A load that began late would show up within this half second. Assert.Same compares
            // the scene itself, so a reload of the debug scene under the same name could also be
            // noticed.
            host.RunSeconds(0.5f);
            Assert.Same(debugScene, SceneManager.GetActiveScene());

            Press("Debug/BackToMainMenu");
            host.RunSeconds(0.5f);
            Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);

            Assert.Equal((50, 4), StoredProgress(data));
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gem_and_campaign_edits_act_only_with_the_developer_setting(bool developer)
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var host = Open(developer, data: data, arrange: StoreProgress);

            Press("Debug/AddGems");
            Press("Debug/HackGems");
            Press("Debug/NextLevel");
            host.RunFrames(2);

            // With the setting, the two grants add up from the stored 50: 50 + 200 + 10000 =
            // 10250, and the level goes from 4 to 5. Without it both stay as StoreProgress left
            // them.
            Assert.Equal(developer ? 50 + 200 + 10000 : 50, (int)ShopData.gems);
            Assert.Equal(developer ? 5 : 4, CampaignData.level);
            // No fly-in: the gems arrive at once.
            Assert.Empty(EngineObject.FindObjectsOfType<GemRewardEffect>());
            Assert.Equal(!developer, Debug.Contains("Debug: add gems needs the developer setting (--dev)"));

            Press("Debug/ResetCampaign");
            // Reset takes the level from 5 to 1 but leaves the gems, which is why the stored pair
            // below is 10250 and 1. Without the setting it is still 50 and 4.
            Assert.Equal(developer ? 1 : 4, CampaignData.level);

            // What was saved is what a restart reads.
            Assert.Equal((developer ? 10250 : 50, developer ? 1 : 4), StoredProgress(data));
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }
}
