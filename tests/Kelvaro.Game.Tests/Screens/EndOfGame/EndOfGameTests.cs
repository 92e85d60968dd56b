/*
 * Checks the campaign's closing scene: the times it prints, the gem reward it pays for each
 * difficulty and the buttons that leave it. One test reaches the scene by winning the last level,
 * the others load it directly after setting CampaignData. The reward is paid a moment after the
 * scene opens, or on leaving it early, and a PlayerPrefs flag per difficulty keeps it from being
 * paid again. To prove that the flag and the gems were both saved, tests create a second host on
 * the same folder and read them back.
 */
using Kelvaro.Tests.Battle;

namespace Kelvaro.Tests.Screens.EndOfGame;

using EndOfGame = Kelvaro.EndOfGame;

public class EndOfGameTests
{
    /// <summary>
    /// Fractions are cut off, not rounded, so 59.9 stays at 00:59. Minutes run on past the hour:
    /// 3725 is 62 × 60 + 5, which gives 62:05.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(65f, "01:05")]
    [InlineData(600f, "10:00")]
    [InlineData(3725f, "62:05")]
    public void Times_read_as_minutes_and_seconds_without_hours(float seconds, string text) => Assert.Equal(text, EndOfGame.FormatTime(seconds));

    [Fact]
    public void The_last_campaign_win_opens_the_closing_scene_with_its_times_and_pays_once_per_difficulty()
    {
        using var battle = WinCheckTests.StartedBattle("End/Campaign", () =>
        {
            CampaignData.level = CampaignData.NUMBER_OF_LEVELS;
            CampaignData.difficulty = 0;
            CampaignData.time = 3725f;
            CampaignData.Save();
        });
        ShopData.Load();
        battle.Game.Win();
        // Steps frame by frame and stops as soon as the scene is open, so that the reward delay
        // below is measured from its start. The cap of 600 frames turns a scene that never comes
        // into a failed check instead of an endless loop.
        for (var frame = 0; frame < 600 && SceneManager.GetActiveScene().name != "EndOfGame"; frame++)
        {
            battle.RunFrames(1);
        }
        Assert.Equal("EndOfGame", SceneManager.GetActiveScene().name);
        battle.RunFrames(1);
        var gems = ShopData.gems.Value;
        var screen = EngineObject.FindObjectOfType<EndOfGame>()!;
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(Localization.GetTranslation("Normal"), screen.difficlty!.text);
        // The slot's campaign time, this last battle's seconds added.
        Assert.StartsWith("62:0", screen.timeToFinish!.text);

        // The two steps bracket the payment: nothing after 1.4 seconds, the 500 gems by 1.6.
        battle.RunSeconds(1.4f);
        Assert.Equal(gems, ShopData.gems.Value);
        battle.RunSeconds(0.2f);
        Assert.Equal(gems + 500, ShopData.gems.Value);
        Assert.True(EngineObject.FindObjectOfType<GemRewardEffect>());

        // Finished again on normal (a new process on the same folder): the reward hides and pays nothing.
        BattleFixture.CreateHost(dataDirectory: battle.DataDirectory);
        ShopData.Load();
        Assert.Equal(gems + 500, ShopData.gems.Value);
        SceneManager.LoadScene("EndOfGame");
        EngineHost.Current.RunSeconds(3f);
        Assert.False(EngineObject.FindObjectOfType<EndOfGameGemsReward>(true)!.gameObject.activeSelf);
        Assert.Equal(gems + 500, ShopData.gems.Value);
    }

    /// <summary>
    /// Difficulty 7 has no reward of its own: it pays 0 but its flag is still set.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 1500)]
    [InlineData(0, 500)]
    [InlineData(7, 0)]
    public void Each_difficulty_pays_its_own_reward_and_sets_its_flag_in_the_same_write(int difficulty, int reward)
    {
        var data = BattleFixture.NewDataDirectory();
        var host = BattleFixture.CreateHost(dataDirectory: data);
        // Hard was paid before: other difficulties still pay theirs.
        PlayerPrefs.SetInt(FinishedCampaignGemReward.FlagKey(1), difficulty == 1 ? 0 : 1);
        CampaignData.difficulty = difficulty;
        ShopData.Load();

        SceneManager.LoadScene("EndOfGame");
        host.RunSeconds(2f);

        // The data folder is new and starts without gems, so the total is the reward itself.
        Assert.Equal(reward, ShopData.gems.Value);
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal(1, PlayerPrefs.GetInt(FinishedCampaignGemReward.FlagKey(difficulty)));
        ShopData.Load();
        Assert.Equal(reward, ShopData.gems.Value);
    }

    [Theory]
    [InlineData(false, RuntimePlatform.LinuxPlayer)]
    [InlineData(true, RuntimePlatform.LinuxEditor)]
    public void The_total_time_shows_only_when_tracked_and_the_badge_only_in_the_editor(bool tracked, RuntimePlatform platform)
    {
        var host = BattleFixture.CreateHost(platform: platform);
        CampaignData.isTrackingTotalPlayTime = tracked;
        CampaignData.totalTime = 65f;

        SceneManager.LoadScene("EndOfGame");
        host.RunFrames(3);

        var screen = EngineObject.FindObjectOfType<EndOfGame>()!;
        Assert.Equal(tracked ? "01:05" : "--:--", screen.totalTimeToFinish!.text);
        Assert.Equal(tracked ? "ShownWithTotal" : "Shown", screen.panelAnimator!.CurrentStateName);
        // In these two rows tracking and the editor platform go together, so one flag can stand
        // for both expectations.
        Assert.Equal(tracked, EngineObject.FindObjectOfType<DifficultyDisplay>(true)!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("MainMenuButton", "MainMenu")]
    [InlineData("MapButton", "Map")]
    public void The_buttons_load_their_scene_directly_and_pay_the_reward_not_paid_yet(string button, string scene)
    {
        var data = BattleFixture.NewDataDirectory();
        var host = BattleFixture.CreateHost(dataDirectory: data);
        SceneManager.LoadScene("EndOfGame");
        host.RunFrames(3);

        // Pressed before the reward's moment: the scene pays as it is left.
        Assert.True(UiDriver.Press(button));
        host.RunFrames(2);

        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // The loading screen route leaves this log entry, so its absence is what shows that the
        // button loaded the scene directly.
        Assert.False(Debug.Contains("Loading " + scene + ": started"));
        host.RunSeconds(2f);
        BattleFixture.CreateHost(dataDirectory: data);
        ShopData.Load();
        // No difficulty was set, so the flag and the amount are those of difficulty 0. The amount
        // must match exactly, as paying on leaving and again later would double it.
        Assert.Equal((1, FinishedCampaignGemReward.GemsFor(0)), (PlayerPrefs.GetInt(FinishedCampaignGemReward.FlagKey(0)), ShopData.gems.Value));
    }
}
