using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>
/// The music of the menus, on a menu scene's music object beside its audio source. It carries on across
/// loads between the menu scenes and goes as soon as any other scene loads. A menu scene that brings
/// the music already playing (same clip name) drops its own copy, so the tune is not restarted; one
/// with another tune takes over as <see cref="instance"/> while the older object plays on until a scene
/// outside the menus ends both.
/// </summary>
public class MenuMusic : SceneLoadListener
{
    /// <summary>The scenes the menu music plays on through.</summary>
    private static readonly ImmutableArray<string> MenuScenes =
    [
        "Army", "Armory", "Shop", "MainMenu", "Credits", "Achievements", "CampaignMenu", "GameGuide", "PlayMenu",
    ];

    /// <summary>The music object started last (and not dropped as a copy).</summary>
    public static MenuMusic? instance;

    /// <summary>True when the scene name is one of the menu scenes the music plays on through.</summary>
    public static bool IsMenuScene(string sceneName) => MenuScenes.IndexOf(sceneName) >= 0;

    protected override void Start()
    {
        // A copy is a scene's own object with the tune already playing; a music object under a parent goes with its scene.
        var playing = instance;
        if (KeepAcrossLoads(copy: playing && playing != this && ClipName(playing) == ClipName(this)))
        {
            instance = this;
        }
    }

    protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var name = SceneManager.GetActiveScene().name;
        Debug.Log("Menu music should stop?: " + name);
        if (!IsMenuScene(name))
        {
            DestroyImmediate(gameObject);
        }
    }

    // The name of the clip on the object's audio source; null when there is no source or no clip.
    private static string? ClipName(MenuMusic music)
    {
        var source = music.GetComponent<AudioSource>();
        if (!source)
        {
            return null;
        }
        var clip = source.clip;
        return clip is null ? null : clip.name;
    }
}
