using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Content files parsed once for every store made with it (<see cref="EngineOptions.ParsedFiles"/>): a host
/// command that checks the content a run reaches and then plays it reads and parses each file once. The
/// documents are shared, so the stores leave them undisposed; a file changed between two loads is seen as it
/// was first read. A file that does not parse is parsed again, and fails again, by the next store.
/// </summary>
public sealed class ParsedContentFiles
{
    private readonly Dictionary<string, JsonDocument> documents = new(StringComparer.Ordinal);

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
