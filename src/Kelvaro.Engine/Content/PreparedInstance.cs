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

    /// <summary>
    /// A component of type T on the waiting copy or below it, inactive ones included, for the owner to
    /// prepare further ahead; the copy stays outside the world.
    /// </summary>
    public T? GetComponentInChildren<T>()
        where T : class => Copy.GetComponentInChildren<T>(true);

    internal GameObject Template { get; }
}
