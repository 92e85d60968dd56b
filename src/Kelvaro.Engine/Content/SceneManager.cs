namespace Kelvaro.Engine;

/// <summary>How a scene load treats the scene already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>The loaded scene replaces the old one (objects kept across loads stay).</summary>
    Single,
}

/// <summary>
/// Loads scenes stored as <c>Scenes/&lt;Name&gt;.json</c>: <c>{ "objects": [ tree, ... ] }</c>. A load takes effect at
/// the end of the frame: the old scene's objects (but those kept across loads) are deactivated, then destroyed;
/// the new scene's objects are made in file order (so their starts follow file order) and wake; the time since
/// level load restarts; <see cref="sceneLoaded"/> is raised.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after a loaded scene's objects exist and have woken.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => EngineHost.Current.Scenes.SceneLoaded += value;
        remove => EngineHost.Current.Scenes.SceneLoaded -= value;
    }

    /// <summary>Loads the named scene at the end of this frame; an unknown name is logged and changes nothing.</summary>
    public static void LoadScene(string name) => EngineHost.Current.Scenes.RequestLoad(name, null);

    public static void LoadScene(string name, LoadSceneMode mode) => LoadScene(name);

    /// <summary>
    /// Starts loading the named scene: its progress reaches 0.9 at the end of this frame and holds there while
    /// <see cref="AsyncOperation.allowSceneActivation"/> is false; at the first frame end where it is true the
    /// scene switches and the operation completes. Null (with a log line) for an unknown name.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string name)
    {
        var operation = new AsyncOperation();
        return EngineHost.Current.Scenes.RequestLoad(name, operation) ? operation : null;
    }

    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode) => LoadSceneAsync(name);

    /// <summary>The scene new objects join: the one loaded last, or the initial empty scene.</summary>
    public static Scene GetActiveScene() => EngineHost.Current.Scenes.Active;
}
