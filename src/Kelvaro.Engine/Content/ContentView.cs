namespace Kelvaro.Engine;

/// <summary>
/// The content being linted, as key resolvers and content rules see it: what a path holds and what a
/// folder holds, read from the linted folders rather than from a running host.
/// </summary>
public sealed class ContentView
{
    private readonly ContentStore store;

    // What a folder holds is fixed once the lint has read every file, and key resolvers ask for the same
    // folders once per key: each folder and type is looked up once.
    private readonly Dictionary<(string Folder, Type Type), object> folders = new();

    internal ContentView(ContentStore store)
    {
        this.store = store;
    }

    /// <summary>Everything in the folder and below ("" for all content) seen as T, sorted by path.</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder)
        where T : class
    {
        if (folders.TryGetValue((folder, typeof(T)), out var known))
        {
            return (T[])known;
        }
        var found = store.LoadAll(folder, typeof(T));
        var typed = new T[found.Count];
        for (var i = 0; i < typed.Length; i++)
        {
            typed[i] = (T)found[i];
        }
        folders[(folder, typeof(T))] = typed;
        return typed;
    }

    /// <summary>What the path holds seen as T, or null.</summary>
    public T? Load<T>(string path)
        where T : class => store.Load(path, typeof(T), out _) as T;

    /// <summary>True when the path holds a scene.</summary>
    public bool IsScene(string path) => store.IsScene(path);

    /// <summary>
    /// True when the path holds a file that cannot be read or holds no JSON object: a fault of that file, so
    /// a key naming it is not reported again.
    /// </summary>
    public bool IsBroken(string path) => store.IsBroken(path);
}
