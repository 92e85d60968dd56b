namespace Kelvaro.Engine;

/// <summary>Stored templates and resources, loaded from the content folders by path. (Stub.)</summary>
internal sealed class ContentStore
{
    internal ContentStore(EngineOptions options)
    {
        Options = options;
    }

    internal EngineOptions Options { get; }
}
