namespace Kelvaro.Engine;

/// <summary>
/// A component that lives on across scene loads and hears each one: <see cref="KeepAcrossLoads"/> keeps its
/// object and starts the listening (or drops a copy of one already kept), and the listening stops when the
/// component goes, so a destroyed object is never told of a load.
/// <code>
/// protected override void Start()
/// {
///     if (KeepAcrossLoads(copy: instance &amp;&amp; instance != this)) { instance = this; }
/// }
/// protected override void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Debug.Log("Level loaded: " + scene.name);
/// </code>
/// </summary>
public abstract class SceneLoadListener : Behaviour
{
    private bool listening;

    /// <summary>
    /// Keeps the object across loads when it is a root (one under a parent goes with the parent's scene) and
    /// starts hearing loads; a <paramref name="copy"/> of one already kept is destroyed at once instead, and
    /// false says so. Called from a start, not on waking, so the load that brought the object is not heard as
    /// one after it.
    /// </summary>
    protected bool KeepAcrossLoads(bool copy)
    {
        if (copy)
        {
            DestroyImmediate(gameObject);
            return false;
        }
        if (transform.parent == null)
        {
            DontDestroyOnLoad(gameObject);
        }
        if (!listening)
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
            listening = true;
        }
        return true;
    }

    /// <summary>Told after each scene load once <see cref="KeepAcrossLoads"/> ran, as <see cref="SceneManager.sceneLoaded"/> is raised.</summary>
    protected abstract void OnSceneLoaded(Scene scene, LoadSceneMode mode);

    protected internal override void OnDestroy()
    {
        if (listening)
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            listening = false;
        }
    }
}
