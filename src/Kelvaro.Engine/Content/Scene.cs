namespace Kelvaro.Engine;

/// <summary>
/// A scene: the root objects loaded together from one scene file (or the initial empty scene, or the
/// scene of objects kept across loads).
/// </summary>
public sealed class Scene
{
    private readonly SceneRunner runner;

    internal Scene(string name, SceneRunner runner)
    {
        this.name = name;
        this.runner = runner;
    }

    /// <summary>The scene file's name ("Battle" for Scenes/Battle.json).</summary>
    public string name { get; }

    /// <summary>True from the scene's load until another scene replaces it.</summary>
    public bool isLoaded { get; internal set; }

    /// <summary>The scene's live root objects, in the order they joined the world.</summary>
    public GameObject[] GetRootGameObjects() => runner.RootsOf(this).ToArray();

    public override string ToString() => name;
}
