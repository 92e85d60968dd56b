namespace Kelvaro.Engine;

/// <summary>
/// The host's scenes: the active one, the one of objects kept across loads, and the loads and resource
/// requests that wait for the end of the frame.
/// </summary>
internal sealed class SceneRunner
{
    private const string ScenesFolder = "Scenes/";

    private readonly Scene keptAcrossLoads;
    private readonly List<PendingLoad> loads = new();
    private readonly List<ResourceRequest> requests = new();
    private readonly List<GameObject> rootsBuffer = new();

    internal SceneRunner(EngineHost host)
    {
        Host = host;
        keptAcrossLoads = new Scene("DontDestroyOnLoad", this) { isLoaded = true };
        // Objects made before any scene is loaded belong to this empty scene, and leave with it.
        Active = new Scene("Untitled", this) { isLoaded = true };
    }

    internal event Action<Scene, LoadSceneMode>? SceneLoaded;

    internal EngineHost Host { get; }

    internal Scene Active { get; private set; }

    internal Scene SceneForNewObjects => Active;

    internal void KeepAcrossLoads(GameObject root) => root.OwnerScene = keptAcrossLoads;

    internal List<GameObject> RootsOf(Scene scene)
    {
        var found = new List<GameObject>();
        foreach (var root in Host.World.Roots)
        {
            if (!root.IsDestroyed && ReferenceEquals(root.OwnerScene, scene))
            {
                found.Add(root);
            }
        }
        return found;
    }

    /// <summary>Queues a load for the end of the frame; false (logged) when no such scene is stored.</summary>
    internal bool RequestLoad(string name, AsyncOperation? operation)
    {
        if (!Host.Content.IsScene(ScenesFolder + name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded: there is no scene file {ScenesFolder}{name}.json");
            return false;
        }
        loads.Add(new PendingLoad(name, operation, Math.Max(1, Host.Options.SceneLoadFrames)));
        return true;
    }

    internal ResourceRequest RequestResource(string path)
    {
        var request = new ResourceRequest(path);
        requests.Add(request);
        return request;
    }

    /// <summary>
    /// The end of the frame: finishes the resource requests and runs the scene loads asked for before it began
    /// (ones asked for meanwhile wait for the next frame end). An asynchronous load at the head of the queue
    /// counts down its frames first (the engine loads one scene in the background at a time); once they are
    /// through it reaches 0.9, and while its activation is held it waits there and holds back the loads
    /// queued after it.
    /// </summary>
    internal void ProcessPending()
    {
        if (requests.Count > 0)
        {
            var batch = requests.ToArray();
            requests.Clear();
            foreach (var request in batch)
            {
                request.asset = Host.Content.Load(request.Path, typeof(object), out var problem);
                if (request.asset is null)
                {
                    Debug.LogWarning($"Resources.LoadAsync: {problem}");
                }
                Complete(request);
            }
        }
        var due = loads.Count;
        while (due > 0 && loads.Count > 0)
        {
            var load = loads[0];
            var (name, operation) = (load.Name, load.Operation);
            if (operation is not null)
            {
                if (load.FramesLeft > 0)
                {
                    load.FramesLeft--;
                }
                if (load.FramesLeft > 0)
                {
                    operation.progress = 0.9f * (1f - (float)load.FramesLeft / load.Frames);
                    return;
                }
                operation.progress = 0.9f;
                if (!operation.allowSceneActivation)
                {
                    return;
                }
            }
            loads.RemoveAt(0);
            due--;
            Switch(name);
            if (operation is not null)
            {
                Complete(operation);
            }
        }
    }

    private static void Complete(AsyncOperation operation)
    {
        try
        {
            operation.Complete();
        }
        catch (Exception exception)
        {
            Debug.LogException(exception);
        }
    }

    private void Switch(string name)
    {
        var roots = Host.Content.BuildScene(ScenesFolder + name);
        if (roots is null)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded: {ScenesFolder}{name}.json is no scene file");
            return;
        }
        Unload();
        Active.isLoaded = false;
        Active = new Scene(name, this) { isLoaded = true };
        Time.LevelLoadTime = Time.TimeExact;
        // Roots join and wake in file order, each depth first; references between them were bound already.
        foreach (var root in roots)
        {
            Host.World.Adopt(root, null);
        }
        RaiseSceneLoaded(Active);
    }

    /// <summary>
    /// Deactivates every root not kept across loads (all their OnDisables first), then destroys them. Objects
    /// made by those callbacks join the leaving scene and go with it.
    /// </summary>
    private void Unload()
    {
        for (var pass = 0; pass < 8; pass++)
        {
            rootsBuffer.Clear();
            foreach (var root in Host.World.Roots)
            {
                if (!root.IsDestroyed && !ReferenceEquals(root.OwnerScene, keptAcrossLoads))
                {
                    rootsBuffer.Add(root);
                }
            }
            if (rootsBuffer.Count == 0)
            {
                return;
            }
            var leaving = rootsBuffer.ToArray();
            foreach (var root in leaving)
            {
                if (!root.IsDestroyed)
                {
                    root.SetActive(false);
                }
            }
            foreach (var root in leaving)
            {
                Host.World.DestroyNow(root);
            }
        }
    }

    private void RaiseSceneLoaded(Scene scene)
    {
        if (SceneLoaded is null)
        {
            return;
        }
        foreach (var handler in SceneLoaded.GetInvocationList())
        {
            try
            {
                ((Action<Scene, LoadSceneMode>)handler)(scene, LoadSceneMode.Single);
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
    }

    /// <summary>A scene load waiting for the end of a frame; a background one counts down the frames it takes.</summary>
    private sealed class PendingLoad
    {
        public PendingLoad(string name, AsyncOperation? operation, int frames)
        {
            Name = name;
            Operation = operation;
            Frames = frames;
            FramesLeft = frames;
        }

        public string Name { get; }

        public AsyncOperation? Operation { get; }

        public int Frames { get; }

        public int FramesLeft { get; set; }
    }
}
