/*
 * Checks the achievement toast from two sides: how it behaves during play, and whether the content
 * it needs exists. Unlocks made in a started battle queue up behind one popup instance, and game
 * time is then run in steps placed around its 7 second turns. A separate theory walks the
 * achievement enum and looks up the texts and the picture that each name leads to.
 */
using Kelvaro.Tests.Battle;

namespace Kelvaro.Tests.Screens.Achievements;

public class AchievementPopupTests
{
    [Fact]
    public void The_toast_template_is_there_with_its_texts_and_picture()
    {
        // Unlocking makes the toast from this template, inside battle code.
        BattleFixture.CreateHost();
        var template = Resources.Load<GameObject>(AchievementPopup.TEMPLATE);

        // A missing template leaves popup null, so the test fails on the assertion below instead
        // of throwing here.
        var popup = template ? template!.GetComponent<AchievementPopup>() : null;
        Assert.True(popup);
        Assert.True(popup!.title && popup.description && popup.achievementImage);
    }

    [Fact]
    public void Unlocks_in_a_battle_show_one_toast_each_for_seven_seconds_of_game_time_in_unlock_order()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign");
        AchievementsData.Unlock(AchievementsData.AchievementType.DAMAGE_FROM_BEHIND);
        AchievementsData.Unlock(AchievementsData.AchievementType.PHALANX);
        AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_GIANT);
        // PHALANX is already waiting from its unlock, so this repeat must not add a fourth toast;
        // the count of three log lines at the end proves it.
        AchievementPopup.AddShowAchievement("PHALANX");
        battle.RunFrames(1);

        var toast = AchievementPopup.instance!;
        Assert.True(toast.gameObject.activeSelf);
        Assert.Equal((Localization.GetTranslation("DAMAGE_FROM_BEHIND_TITLE"), "Damage a unit from behind"), (toast.title!.text, toast.description!.text));

        // A pause holds the toast up: its 7 s are game time.
        Time.timeScale = 0f;
        battle.RunSeconds(10f);
        Time.timeScale = 1f;
        battle.RunSeconds(6.8f);
        Assert.Equal("Damage From Behind", toast.title.text);
        // 6.8 + 0.3 = 7.1 s of game time passes the first turn, and the same 0.1 s lead carries
        // the later steps past 14 s and 21 s.
        battle.RunSeconds(0.3f);
        Assert.Equal("Phalanx", toast.title.text);

        // The toast outlives the battle scene.
        battle.Game.Quit();
        battle.RunSeconds(7f);
        Assert.NotEqual("Game", SceneManager.GetActiveScene().name);
        Assert.Same(toast, AchievementPopup.instance);
        Assert.Equal("First Kill As Giant", toast.title.text);
        battle.RunSeconds(7f);
        Assert.False(toast.gameObject.activeSelf);
        Assert.Equal(3, Debug.Entries.Count(entry => entry.Message.StartsWith("Show achievement: ", StringComparison.Ordinal)));
    }
}

public class AchievementContentTests
{
    /// <summary>
    /// The rows come from the enum itself, so a new achievement is checked without an edit here.
    /// </summary>
    public static TheoryData<string> Names() => new(Enum.GetNames<AchievementsData.AchievementType>());

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_achievement_has_its_title_and_description_terms_and_a_picture(string name)
    {
        BattleFixture.CreateHost();
        foreach (var language in Localization.Languages)
        {
            Localization.CurrentLanguage = language;
            Assert.NotEqual("", Localization.GetTranslation(name + "_TITLE"));
            Assert.NotEqual("", Localization.GetTranslation(name + "_DESCRIPTION"));
        }
        // Terms and picture are both found by the enum name, so renaming a value means renaming
        // them too.
        Assert.NotNull(Resources.Load<Sprite>(AchievementPopup.PICTURE_FOLDER + name));
    }
}
