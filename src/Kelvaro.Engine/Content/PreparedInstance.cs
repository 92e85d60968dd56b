namespace Kelvaro.Engine;

/// <summary>A copy of a template made ahead, outside the world, waiting for <see cref="EngineObject.InstantiatePrepared"/>.</summary>
public sealed class PreparedInstance
{
    internal PreparedInstance(GameObject copy, GameObject template)
    {
        Copy = copy;
        Template = template;
    }

    internal GameObject Copy { get; }

    internal GameObject Template { get; }
}
