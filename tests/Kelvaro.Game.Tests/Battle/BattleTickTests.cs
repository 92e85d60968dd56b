/*
 * Drives a started battle frame by frame to check how its update answers the back key and when the
 * battle music plays. Each test starts its own battle through BattleFixture, feeds a key or
 * changes the game's state, runs a few frames so the update can react, and only then reads the
 * result.
 */
namespace Kelvaro.Tests.Battle;


public class BattleTickTests
{
    [Fact]
    public void The_back_key_toggles_the_pause_menu()
    {
        using var battle = BattleFixture.Start();
        var pauseMenu = battle.Game.hud!.pauseMenu!;

        InputFeed.TapKey(KeyCode.Escape);
        battle.RunFrames(2);
        Assert.True(pauseMenu.activeSelf);

        InputFeed.TapKey(KeyCode.Escape);
        battle.RunFrames(2);
        Assert.False(pauseMenu.activeSelf);
    }

    [Fact]
    public void The_back_key_is_refused_while_a_shop_is_open_and_ignored_once_the_battle_is_decided()
    {
        using var battle = BattleFixture.Start();
        var pauseMenu = battle.Game.hud!.pauseMenu!;
        var shop = new GameObject("Shop").AddComponent<Shop>();

        InputFeed.TapKey(KeyCode.Escape);
        battle.RunFrames(2);
        Assert.False(pauseMenu.activeSelf);
        Assert.True(Debug.Contains("Can't use back key while shop is open"));

        // With the shop gone, the decided battle is the one thing left that can keep the pause
        // menu shut.
        EngineObject.DestroyImmediate(shop.gameObject);
        battle.Game.winningTeam = battle.Game.enemyTeam;
        InputFeed.TapKey(KeyCode.Escape);
        battle.RunFrames(2);
        Assert.False(pauseMenu.activeSelf);
    }

    [Fact]
    public void The_battle_music_holds_while_time_stands_still_and_plays_once_it_runs()
    {
        using var battle = BattleFixture.Start();
        var music = battle.Game.backgroundMusic!;

        Assert.Same(Resources.Load<AudioClip>("Music/BattleTheme1"), music.clip);
        battle.RunFrames(10);
        Assert.False(music.isPlaying);

        battle.PressScrollButton();
        battle.RunFrames(2);
        Assert.True(music.isPlaying);

        // isPaused sets a held track apart from a stopped one, for which isPlaying would be false
        // as well.
        Time.timeScale = 0f;
        battle.RunFrames(2);
        Assert.False(music.isPlaying);
        Assert.True(music.isPaused);
    }
}
