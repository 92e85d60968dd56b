using System.Text.Json;

namespace Kelvaro.Engine;

// Inheritance: a template with a "base" is its base's resolved tree with its own overrides applied, the
// chain resolved base first, a cycle or a base that is no template reported at the file's "base".
internal sealed partial class ContentStore
{
    private readonly Dictionary<string, ResolvedTemplate> resolvedByFile = new(StringComparer.Ordinal);
    // The files whose bases are being resolved, innermost last: a base among them closes a cycle.
    private readonly List<ContentFile> resolving = new();

    /// <summary>
    /// Applies a template's overrides to its base's tree (<see cref="TemplateMerge"/>), the base's own base
    /// first. A base that is not a template, that cannot be resolved or that comes back round to the file
    /// leaves the file with no template, the fault at its <c>"base"</c>.
    /// </summary>
    private void ResolveBase(ContentFile file, JsonElement root, JsonElement baseName)
    {
        file.Kind = FileKind.Broken;
        if (baseName.ValueKind != JsonValueKind.String || baseName.GetString()!.Length == 0)
        {
            Report(new ContentError(file.File, "base", $"expected the path of a template, such as \"Units/Giant\", found {baseName.GetRawText()}"));
            return;
        }
        var path = baseName.GetString()!;
        if (!files.TryGetValue(path, out var baseFile))
        {
            Report(new ContentError(file.File, "base", $"no template '{path}' to inherit from"));
            return;
        }
        file.Base = baseFile;
        if (Reached is not null && Reached.Contains(file.File))
        {
            Reach(baseFile);
        }
        var loop = resolving.IndexOf(baseFile);
        if (loop >= 0 || baseFile == file)
        {
            ReportCycle(loop >= 0 ? resolving.GetRange(loop, resolving.Count - loop) : new List<ContentFile>(), file);
            return;
        }
        resolving.Add(file);
        try
        {
            Read(baseFile);
        }
        finally
        {
            resolving.RemoveAt(resolving.Count - 1);
        }
        if (file.InCycle)
        {
            return;
        }
        if (baseFile.Kind != FileKind.Tree)
        {
            var what = baseFile.Kind switch
            {
                FileKind.Scene => "a scene, not a template",
                FileKind.Asset => "an asset file, not a template",
                _ => baseFile.Resolved is null && baseFile.HasBase ? "a template that cannot be resolved" : "a file that cannot be read",
            };
            Report(new ContentError(file.File, "base", $"the base '{path}' is {what}"));
            return;
        }
        var baseTree = baseFile.Resolved?.Document.RootElement ?? RawTree(baseFile);
        if (baseTree is not { } tree)
        {
            Report(new ContentError(file.File, "base", $"the base '{path}' cannot be read again"));
            return;
        }
        file.Resolved = TemplateMerge.Merge(Components, file.File, root, baseFile.File, tree, baseFile.Resolved,
            (at, message) => Report(new ContentError(file.File, at, message)));
        // From here on a fault of the file is one of its resolved tree, named as the file names it.
        resolvedByFile[file.File] = file.Resolved;
        file.Kind = FileKind.Tree;
    }

    /// <summary>Each file of a base cycle reports it at its "base", the chain as seen from it.</summary>
    private void ReportCycle(List<ContentFile> chain, ContentFile closing)
    {
        chain.Add(closing);
        for (var i = 0; i < chain.Count; i++)
        {
            var names = new List<string>(chain.Count + 1);
            for (var j = 0; j <= chain.Count; j++)
            {
                names.Add(chain[(i + j) % chain.Count].Path);
            }
            chain[i].InCycle = true;
            Report(new ContentError(chain[i].File, "base", $"the bases come back round: {string.Join(" -> ", names)}"));
        }
    }

    /// <summary>
    /// A template's own tree as its file holds it, for a file that has it as a base: the document read, or the
    /// file read again when its template was built and its document let go.
    /// </summary>
    private JsonElement? RawTree(ContentFile file)
    {
        if (file.Document is { } document)
        {
            return document.RootElement;
        }
        try
        {
            return (Options.ParsedFiles is { } shared ? shared.Parse(file.FullPath, Parse) : Parse(file.FullPath)).RootElement;
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
