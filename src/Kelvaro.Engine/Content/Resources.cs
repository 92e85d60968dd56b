namespace Kelvaro.Engine;

/// <summary>
/// Stored templates and assets by resource path (the path under content/ without ".json", e.g. "Units/Miner").
/// A template is an object tree outside the world: its fields can be read without instantiating it, and
/// <see cref="EngineObject.Instantiate{T}(T)"/> makes live clones. A missing path gives null and a log line.
/// </summary>
public static class Resources
{
    /// <summary>The template stored at the path.</summary>
    public static GameObject? Load(string path) => Load<GameObject>(path);

    /// <summary>
    /// The template (T is <see cref="GameObject"/>), the component of type T on the template's root, or
    /// the asset of type T stored at the path.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var found = EngineHost.Current.Content.Load(path, typeof(T), out var problem);
        if (found is null)
        {
            Debug.LogWarning($"Resources.Load<{typeof(T).Name}>: {problem}");
        }
        return found as T;
    }

    /// <summary>
    /// Everything of type T in the folder and below (each template root's component of type T, or each asset
    /// of type T), sorted by path, ordinal.
    /// </summary>
    public static T[] LoadAll<T>(string folder)
        where T : class
    {
        var found = EngineHost.Current.Content.LoadAll(folder, typeof(T));
        var result = new T[found.Count];
        for (var i = 0; i < found.Count; i++)
        {
            result[i] = (T)found[i];
        }
        return result;
    }

    /// <summary>The resource paths of everything <see cref="LoadAll{T}"/> gives for the folder, in the same order.</summary>
    public static string[] PathsOf<T>(string folder)
        where T : class => EngineHost.Current.Content.PathsOf(folder, typeof(T)).ToArray();

    /// <summary>Loads the template or asset at the path at the end of the frame (see <see cref="ResourceRequest.asset"/>).</summary>
    public static ResourceRequest LoadAsync(string path) => EngineHost.Current.Scenes.RequestResource(path);
}
