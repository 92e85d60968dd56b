/*
 * Checks that a button can be pressed by exactly the name the menu command lists for it. One test
 * opens the debug scene with the back key and presses names holding slashes and spaces, with and
 * without the developer setting. The other collects two achievements whose cards share a name,
 * once through --press and once through the input. Both cut the listing out of the output before
 * looking at what the press did.
 */
using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

/// <summary>
/// The menu command's names for the buttons it lists: each one a press reaches, a name holding a slash taken
/// whole, and cards alike told apart by their place; the debug scene's buttons saying when they need --dev.
/// </summary>
public class MenuPressNamesTests
{
    /// <summary>
    /// Every row has --editor, so the debug scene opens in all of them and only --dev varies. An
    /// empty last value means the press must go through.
    /// </summary>
    public static TheoryData<string, string[], string, string, string> DebugScenePresses => new()
    {
        // what, switches, the button pressed on the debug scene, the screen it leads to, a line of the error output
        { "a level under a folder", new[] { "--editor", "--dev" }, "Tournament/GoldRush", "Game", "" },
        { "a name with a space and a slash", new[] { "--editor", "--dev" }, "Endless Nights/EndlessNights", "Game", "" },
        { "a level without --dev", new[] { "--editor" }, "Tournament/GoldRush", "Debug", "warning Debug: start Tournament/GoldRush needs the developer setting (--dev)" },
        { "a gem grant without --dev", new[] { "--editor" }, "HackGems", "Debug", "warning Debug: give gems needs the developer setting (--dev)" },
    };

    [Theory]
    [MemberData(nameof(DebugScenePresses))]
    public void The_debug_scenes_buttons_are_pressed_by_their_listed_names_and_without_dev_say_they_need_it(string what, string[] switches, string button, string screen, string refusal)
    {
        var data = BattleFixture.NewDataDirectory();

        // The first press, the back key on the main menu, is what leads to the debug scene.
        var (code, output, error) = BattleCommandTests.RunHost(new[] { "menu", "--data", data }.Concat(switches).Concat(new[] { "--press", MenuSession.BACK_KEY, "--press", button }).ToArray());

        Assert.True(code == 0, what + ": " + error);
        // Only the text before the press is searched, so the echo of the press cannot pass for the
        // listing.
        var debug = output[output.IndexOf("screen Debug", StringComparison.Ordinal)..output.IndexOf("press " + button, StringComparison.Ordinal)];
        // The indent before and the quote after hold the name to its full length:
        // "Tournament/GoldRush" must not be listed as "GoldRush".
        Assert.Contains($"  button {button} \"", debug);
        Assert.Equal(screen, MenuCommandTests.Screens(output)[^1]);
        // Works both ways: a row that reaches Game must have loaded the level named on the button,
        // and a refused one must not have set it.
        Assert.Equal(screen == "Game", Game.levelToLoad == button);
        if (refusal.Length == 0)
        {
            Assert.DoesNotContain("needs the developer setting", error);
        }
        else
        {
            Assert.Contains(refusal + Environment.NewLine, error);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_achievements_of_one_class_are_each_collected_by_their_numbered_card(bool readFromInput)
    {
        var data = BattleFixture.NewDataDirectory();
        // The achievements are unlocked and saved through a host on the same folder, so the run
        // finds both waiting to be collected.
        BattleFixture.CreateHost(dataDirectory: data);
        AchievementsData.Unlock(AchievementsData.AchievementType.THROW_A_SPEAR);
        AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP);
        PlayerPrefs.Save();
        // The first of the like cards goes without a number and the second is #2. The last press
        // relies on that number still meaning the second card after the first was collected.
        var presses = new[] { "Achievements", "SkillTab", "Card(Clone)/RewardButton", "Card(Clone)#2/RewardButton" };

        var (code, output, error) = readFromInput
            ? BattleCommandTests.RunHostReading(new StringReader(string.Join('\n', presses) + "\n"), "menu", "--data", data)
            : BattleCommandTests.RunHost(new[] { "menu", "--data", data }.Concat(presses.SelectMany(press => new[] { "--press", press })).ToArray());

        Assert.True(code == 0 && error.Length == 0, error);
        // This is the listing of the skill tab before either card was pressed, so both names must
        // be on offer at the same time.
        var skills = output[output.IndexOf("press SkillTab", StringComparison.Ordinal)..output.IndexOf("press Card(Clone)/", StringComparison.Ordinal)];
        Assert.Contains("  button Card(Clone)/RewardButton ", skills);
        Assert.Contains("  button Card(Clone)#2/RewardButton ", skills);
        Assert.Equal((2, 2), (AchievementsData.GetAchievementState("THROW_A_SPEAR"), AchievementsData.GetAchievementState("SWORD_JUMP")));
        // The total counts one reward twice, which takes both achievements to be worth the same
        // and the new folder to start without gems.
        Assert.Equal(2 * AchievementsData.GetAchievementGems("SWORD_JUMP"), ShopData.gems.Value);
    }
}
