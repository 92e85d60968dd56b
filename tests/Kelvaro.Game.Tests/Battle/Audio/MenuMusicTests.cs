/*
 * Checks how `MenuMusic` behaves when scenes are loaded, with a host from `BattleFixture` driving
 * the frames by hand. The tests load a scene, run two frames so that the load and the component
 * start-ups take effect, and then read the static `MenuMusic.instance` and the surviving objects.
 * One test reloads a menu with the same tune, the other brings in a second tune. Both finish in
 * "Game", where the music must be gone.
 */
namespace Kelvaro.Tests.Battle;

/// <summary>
/// The menu music across scene loads. "Armory" (a test scene) stands for any menu scene: it brings a
/// music object playing "MenuTheme"; "Game" is the battle, outside the menus.
/// </summary>
public class MenuMusicTests
{
    [Fact]
    public void Reloading_a_menu_keeps_the_same_tune_playing_unbroken_and_the_battle_stops_it()
    {
        var host = BattleFixture.CreateHost();
        SceneManager.LoadScene("Armory");
        host.RunFrames(2);
        var music = MenuMusic.instance!;
        var source = music.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        host.RunSeconds(1f);
        var playhead = source.time;

        SceneManager.LoadScene("Armory");
        host.RunFrames(2);

        Assert.True(Debug.Contains("Menu music should stop?: Armory"));
        Assert.Same(music, MenuMusic.instance);
        Assert.Same(music, Assert.Single(EngineObject.FindObjectsOfType<MenuMusic>()));
        // A play count of 1 proves that the reload did not restart the tune, which `isPlaying`
        // alone could not show.
        Assert.Equal(1, source.playCount);
        Assert.True(source.isPlaying);
        Assert.True(source.time > playhead);

        SceneManager.LoadScene("Game");
        host.RunFrames(2);

        Assert.True(Debug.Contains("Menu music should stop?: Game"));
        // The reference itself is still held, so this tests the engine's bool conversion, which
        // turns false once the object is destroyed.
        Assert.False(music);
        Assert.False(MenuMusic.instance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Another_tune_takes_over_without_stopping_the_first_and_only_a_scene_outside_the_menus_ends_them(bool newcomerHasParent)
    {
        var host = BattleFixture.CreateHost();
        SceneManager.LoadScene("Armory");
        host.RunFrames(2);
        var first = MenuMusic.instance!;

        var shopMusic = new GameObject("ShopMusic");
        if (newcomerHasParent)
        {
            shopMusic.transform.SetParent(new GameObject("ShopScreen").transform, false);
        }
        var source = shopMusic.AddComponent<AudioSource>();
        source.loop = true;
        source.clip = Resources.Load<AudioClip>("TestMusic/ShopTheme");
        source.Play();
        // Added after the clip is set and playing, so the component meets a source that already
        // holds a different tune.
        var newcomer = shopMusic.AddComponent<MenuMusic>();
        host.RunFrames(2);

        Assert.Same(newcomer, MenuMusic.instance);
        Assert.True(first);
        Assert.True(first.GetComponent<AudioSource>()!.isPlaying);

        SceneManager.LoadScene("Armory");
        host.RunFrames(2);

        // Only music without a parent is kept across loads; a parented one goes with its scene.
        Assert.True(first);
        Assert.Equal(!newcomerHasParent, (bool)newcomer);
        // The reloaded "Armory" brings its own music object, which stays this time because the
        // current tune is another one. Without a parent: first, newcomer and the scene's own make
        // 3. With a parent the newcomer is gone, leaving 2.
        Assert.Equal(newcomerHasParent ? 2 : 3, EngineObject.FindObjectsOfType<MenuMusic>().Length);

        SceneManager.LoadScene("Game");
        host.RunFrames(2);

        Assert.Empty(EngineObject.FindObjectsOfType<MenuMusic>());
    }
}
