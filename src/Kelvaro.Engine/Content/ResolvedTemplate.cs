using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// A template file with a base, once its base chain is applied: the whole object tree as loading binds it,
/// and what is needed to report a fault of that tree where a designer would look for it.
/// <para>
/// The tree names its children by index (<c>children[1].components.BoxCollider2D.size</c>), as every
/// tree does; a fault of it is reported by the children's names instead (<c>children.HitBox.components.BoxCollider2D.size</c>),
/// the path at which the file overrides that object, and a value the file has from a base says which
/// file wrote it: <c>Units/GiantBoss.json: children.HitBox.components.BoxCollider2D.size: ... (inherited from Units/Giant.json)</c>.
/// </para>
/// </summary>
internal sealed class ResolvedTemplate
{
    private readonly Dictionary<string, (string File, string Path)> origins;
    private readonly List<(string Resolved, string Named)> objects;

    internal ResolvedTemplate(JsonDocument document, string file, string rootFile, Dictionary<string, (string File, string Path)> origins,
        List<(string Resolved, string Named)> objects)
    {
        Document = document;
        File = file;
        RootFile = rootFile;
        this.origins = origins;
        this.objects = objects;
    }

    /// <summary>The resolved object tree, without its <c>"base"</c>.</summary>
    internal JsonDocument Document { get; }

    /// <summary>The file with the base, as errors name it.</summary>
    internal string File { get; }

    /// <summary>The first file of the chain, the one with no base: what no file of the chain wrote comes from it.</summary>
    internal string RootFile { get; }

    /// <summary>
    /// Which file of the chain wrote what a path by names holds, and where that file has it (a component the
    /// chain gave a new class stands under its old one there): from the nearest written path at or above it.
    /// A fault of the tree as a whole (the empty path) is the file's own.
    /// </summary>
    internal (string File, string Path) OriginOf(string namedPath)
    {
        if (namedPath.Length == 0)
        {
            return (File, namedPath);
        }
        for (var path = namedPath; ; path = ParentOf(path))
        {
            if (origins.TryGetValue(path, out var origin))
            {
                return (origin.File, origin.Path + namedPath[path.Length..]);
            }
            if (path.Length == 0)
            {
                return (RootFile, namedPath);
            }
        }
    }

    /// <summary>Where a file with this as its base starts: a copy of what wrote each path.</summary>
    internal Dictionary<string, (string File, string Path)> CopyOrigins() => new(origins, StringComparer.Ordinal);

    /// <summary>A fault of the resolved tree, by the children's names and with the file that wrote the value when it is a base.</summary>
    internal ContentError Translate(ContentError error)
    {
        var named = NamedPath(error.FieldPath);
        var (origin, originPath) = OriginOf(named);
        return origin == File ? error with { FieldPath = named }
            : error with { FieldPath = named, Message = $"{error.Message} (inherited from {origin})", InheritedFrom = origin, InheritedPath = originPath };
    }

    private string NamedPath(string resolved)
    {
        var best = -1;
        for (var i = 0; i < objects.Count; i++)
        {
            var prefix = objects[i].Resolved;
            if ((best < 0 || prefix.Length > objects[best].Resolved.Length) && IsWithin(resolved, prefix))
            {
                best = i;
            }
        }
        if (best < 0)
        {
            return resolved;
        }
        var (objectPath, namedPath) = objects[best];
        var rest = resolved[objectPath.Length..];
        if (objectPath.Length == 0 && rest.Length > 0)
        {
            return namedPath.Length == 0 ? rest : namedPath + "." + rest;
        }
        return namedPath + rest;
    }

    /// <summary>True when the path is the prefix or lies under it ("children[1]" holds "children[1].name", not "children[10]").</summary>
    private static bool IsWithin(string path, string prefix) =>
        prefix.Length == 0 || (path.StartsWith(prefix, StringComparison.Ordinal) && (path.Length == prefix.Length || path[prefix.Length] is '.' or '['));

    private static string ParentOf(string path)
    {
        var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut < 0 ? "" : path[..cut];
    }
}
