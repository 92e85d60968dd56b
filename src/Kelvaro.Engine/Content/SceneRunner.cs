namespace Kelvaro.Engine;

/// <summary>A loaded scene.</summary>
public sealed class Scene
{
    internal Scene(string name)
    {
        this.name = name;
    }

    public string name { get; }
}

/// <summary>Loads and unloads scenes. (Stub.)</summary>
internal sealed class SceneRunner
{
    private readonly Scene keptAcrossLoads = new("DontDestroyOnLoad");

    internal SceneRunner(EngineHost host)
    {
        Host = host;
        Active = new Scene("Untitled");
    }

    internal EngineHost Host { get; }

    internal Scene Active { get; private set; }

    internal Scene SceneForNewObjects => Active;

    internal void KeepAcrossLoads(GameObject root) => root.OwnerScene = keptAcrossLoads;

    internal void ProcessPending()
    {
    }
}
