using System.Text.RegularExpressions;

namespace Kelvaro.Tests.Host;

public class EndScreensRoadTests
{
    [Fact]
    public void The_menu_autopilot_prints_the_end_screens_of_a_level_one_win_and_the_achievements_screen_collects_once()
    {
        var data = BattleFixture.NewDataDirectory();
        // Earned in an earlier run, its gems still to collect.
        BattleFixture.CreateHost(dataDirectory: data);
        AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP);

        // The autopilot wins Level1 on this seed (the battle is a seeded draw, about one in two).
        var (code, output, error) = BattleCommandTests.RunHost("menu", "--data", data, "--seed", "2", "--autopilot", "--press", "Play", "--press", "Normal", "--press", "Skip",
            "--press", "BackButton", "--press", "Achievements", "--press", "SkillTab", "--press", "RewardButton", "--press", "RewardButton");

        Assert.True(code == 0, error);
        var end = output[output.IndexOf("autopilot: Level1 won by friendly", StringComparison.Ordinal)..];
        // The win screen with its time and the star popup over it, then one popup per kind, then the army hub.
        Assert.Matches(new Regex(@"^screen Game\n(  .*\n)*  text   \d\d:\d\d\n(  .*\n)*  text   \d+/20\n(  .*\n)*press WinScreen/ContinueButton\n", RegexOptions.Multiline), end);
        var popups = Regex.Matches(end, @"  text   (Zazarodu|Castle Zazarodu)\n").Select(match => match.Groups[1].Value);
        Assert.Equal(new[] { "Zazarodu", "Castle Zazarodu" }, popups);
        Assert.Equal(2, Regex.Matches(end, "press UnitUnlockedMenu/CloseButton").Count);
        Assert.Contains("screen Army", end);

        // Each achievement the battle earned showed one toast.
        foreach (var unlock in Debug.Entries.Where(entry => entry.Message.StartsWith("Unlock: ", StringComparison.Ordinal)))
        {
            var name = unlock.Message["Unlock: ".Length..];
            Assert.Single(Debug.Entries, entry => entry.Message == "Show achievement: " + name);
            Assert.Contains("toast " + AchievementsData.achievements[name].name, output);
        }

        // Two presses of the collect button pay its gems once, on top of the win's.
        Assert.Equal(Game.instance!.gemReward + 10, ShopData.gems.Value);
        Assert.Equal(2, AchievementsData.GetAchievementState("SWORD_JUMP"));
    }
}
