/*
 * Opens the Achievements scene on a test host and checks its tabs, cards and banner through what a
 * player sees and presses. A host stands for one process: reloading the scene on the same host
 * keeps the chosen tab, while a new host starts on the first one, so progress meant to survive
 * goes through a shared data directory. The banner test scripts the SDK before the scene loads,
 * because the first request is made while the screen opens.
 */
namespace Kelvaro.Tests.Screens.Achievements;

public class AchievementsMenuTests
{
    private static EngineHost OpenScreen(string? dataDirectory = null)
    {
        var host = BattleFixture.CreateHost(dataDirectory: dataDirectory);
        SceneManager.LoadScene("Achievements");
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// Looks the cards up afresh on every call, since collecting a reward replaces them and a card
    /// held from before would still describe the old list.
    /// </summary>
    private static List<AchievementCard> Cards() =>
        EngineObject.FindObjectOfType<AchievementsMenu>()!.childlist.Select(card => card.GetComponent<AchievementCard>()!).ToList();

    [Fact]
    public void The_screen_shows_the_tab_last_chosen_in_the_process_and_a_new_process_starts_on_the_first()
    {
        var host = OpenScreen();
        Assert.Equal(new[] { "FIRST_KILL_AS_ZAZEDAZAVO", "FIRST_KILL_AS_ARCHER", "FIRST_KILL_AS_RIDIZOZA", "FIRST_KILL_AS_RAREVUDA", "FIRST_KILL_AS_GIANT" },
            Cards().Select(card => card.achievementname!.text));
        Assert.False(EngineObject.FindObjectOfType<AchievementsMenu>()!.achievementPrefab!.activeSelf);

        Assert.True(UiDriver.Press("Tabs/LevelTab"));
        Assert.Equal(7, Cards().Count);
        var card = Cards()[0];
        Assert.Equal((Localization.GetTranslation("FINISH_NORMAL_TITLE"), Localization.GetTranslation("FINISH_NORMAL_DESCRIPTION")), (card.title!.text, card.description!.text));
        Assert.Equal(0.8f, card.transform.localScale.x, 4);
        // An index outside the tabs keeps the class.
        EngineObject.FindObjectOfType<AchievementsMenu>()!.SetChoicedClassType(6);
        Assert.Equal(7, Cards().Count);

        SceneManager.LoadScene("Achievements");
        host.RunFrames(3);
        Assert.Equal(AchievementsData.AchievementClass.LEVEL_FINISH, AchievementsMenu.ChoicedClassType);
        Assert.Equal("FINISH_NORMAL", Cards()[0].achievementname!.text);

        OpenScreen();
        Assert.Equal("FIRST_KILL_AS_ZAZEDAZAVO", Cards()[0].achievementname!.text);
    }

    [Fact]
    public void Collecting_a_card_pays_once_and_the_list_redraws_with_it_collected()
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        AchievementsData.Unlock(AchievementsData.AchievementType.WIN_HARD_CROWN);
        AchievementsMenu.ChoicedClassType = AchievementsData.AchievementClass.LEVEL_FINISH;
        var host = BattleFixture.CreateHost(dataDirectory: data);
        // The unlock comes back from the shared directory, but the chosen class does not outlive
        // its host, so it has to be set again before the scene loads.
        AchievementsMenu.ChoicedClassType = AchievementsData.AchievementClass.LEVEL_FINISH;
        SceneManager.LoadScene("Achievements");
        host.RunFrames(3);
        ShopData.Load();

        var crown = Cards().Single(card => card.achievementname!.text == "WIN_HARD_CROWN");
        var locked = Cards().Single(card => card.achievementname!.text == "FINISH_HARD");
        // Unlocked but uncollected: check mark and reward button are on, collected picture and
        // lock are off. The locked card below shows the lock alone.
        Assert.Equal((true, true, false, false), (crown.check!.gameObject.activeSelf, crown.rewardbtn!.activeSelf, crown.rewardedimg!.activeSelf, crown.lockimg!.activeSelf));
        Assert.Equal("领取50钻", crown.costtext!.text);
        Assert.Equal((false, false, false, true), (locked.check!.gameObject.activeSelf, locked.rewardbtn!.activeSelf, locked.rewardedimg!.activeSelf, locked.lockimg!.activeSelf));

        Assert.True(UiDriver.Press(crown.rewardbtn));
        host.RunFrames(1);
        var collected = Cards().Single(card => card.achievementname!.text == "WIN_HARD_CROWN");
        Assert.NotSame(crown, collected);
        Assert.Equal((true, true, false), (collected.rewardbtn!.activeSelf, collected.rewardedimg!.activeSelf, collected.lockimg!.activeSelf));
        Assert.Equal(50, ShopData.gems.Value);
        Assert.False(AchievementsData.HasUnRewarded());

        // The reward button stays active on a collected card, so this press does land; the rule is
        // that the gems stay at 50 instead of reaching 100.
        Assert.True(UiDriver.Press(collected.rewardbtn));
        host.RunFrames(1);
        Assert.Equal(50, ShopData.gems.Value);
    }

    [Fact]
    public void The_banner_opens_once_a_visit_after_the_first_group_finished_while_the_free_type_is_positive()
    {
        var host = BattleFixture.CreateHost();
        QvScript.ShowAdvOpens(61, 9);
        CampaignData.QvFreetype = 1;
        SceneManager.LoadScene("Achievements");
        host.RunFrames(3);
        Assert.Equal("-1|0|1|在挑战成就的过程中,你将体会到不一样的乐趣!!|0", QvCallback.CallsOf("ShowAdv").Single().TextAt(4));

        // Finishing group 9 is what triggers the second request, the one with show id 63.
        QvScript.GroupOver(9);
        host.RunFrames(3);

        // Show id 63 has no scripted group and is answered with -1, which is why the closing calls
        // below carry 9 and then -1.
        Assert.Equal(new[] { 61, 63 }, QvCallback.CallsOf("ShowAdv").Select(call => call.IntAt(0)));
        InputFeed.TapKey(KeyCode.Escape);
        host.RunSeconds(1f);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        // Leaving closes both groups.
        Assert.Equal(new[] { 9, -1 }, QvCallback.CallsOf("CloseBanner").Take(2).Select(call => call.IntAt(0)));
    }
}
