using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Content files parsed once for every store made with it (<see cref="EngineOptions.ParsedFiles"/>): a host
/// command that checks the content a run reaches and then plays it reads and parses each file once. The
/// documents are shared, so the stores leave them undisposed; a file changed between two loads is seen as it
/// was first read. A file that does not parse is parsed again, and fails again, by the next store.
/// <para>
/// A check that finds nothing wrong anywhere it looked also leaves its store here, built templates and
/// read assets and all, for the first host made with the same options to take instead of building them again.
/// </para>
/// </summary>
public sealed class ParsedContentFiles
{
    private readonly Dictionary<string, JsonDocument> documents = new(StringComparer.Ordinal);
    private (EngineOptions Options, ContentStore Store)? checkedStore;

    /// <summary>Leaves a store whose every load so far went without an error for the next host made with these options.</summary>
    internal void KeepChecked(EngineOptions options, ContentStore store) => checkedStore = (options, store);

    /// <summary>The store a clean check left for these very options, once; null otherwise.</summary>
    internal ContentStore? TakeChecked(EngineOptions options)
    {
        if (checkedStore is not { } kept || !ReferenceEquals(kept.Options, options))
        {
            return null;
        }
        checkedStore = null;
        return kept.Store;
    }

    internal JsonDocument Parse(string fullPath, Func<string, JsonDocument> parse)
    {
        if (!documents.TryGetValue(fullPath, out var document))
        {
            document = parse(fullPath);
            documents[fullPath] = document;
        }
        return document;
    }
}
