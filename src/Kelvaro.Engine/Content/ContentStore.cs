using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Stored templates, assets and scenes, by resource path: a file's path under its content folder without
/// ".json", with '/' separators, case-sensitive ("Units/Miner"). Every file of <see cref="EngineOptions.ContentRoot"/>
/// and then of <see cref="EngineOptions.ExtraContentRoots"/> is indexed when the store is made; where two
/// folders hold the same path the earlier one wins. Files are read when first asked for and kept.
/// <para>
/// A file whose root object has <c>"kind"</c> is an asset file, read by its <see cref="AssetReaders"/> entry;
/// one with <c>"objects"</c> is a scene; any other is an object tree, built once into a template that lives
/// outside the world. Errors go to the debug log (or, for the content lint, only to <see cref="Errors"/>),
/// and loading goes on with what could be bound.
/// </para>
/// <para>
/// This file holds the index of the content folders and the reading of a file; the loading of templates and
/// the building of scenes are in <c>ContentStore.Templates.cs</c>, the resolving of a template's base in
/// <c>ContentStore.Bases.cs</c>, the reading and look-up of assets in <c>ContentStore.Assets.cs</c>.
/// </para>
/// </summary>
internal sealed partial class ContentStore
{
    private readonly Dictionary<string, ContentFile> files = new(StringComparer.Ordinal);
    private readonly List<ContentFile> ordered = new();
    private readonly List<ContentError> errors = new();
    private bool logErrors;
    private ComponentRegistry? registry;
    private bool everyFileRead;

    internal ContentStore(EngineOptions options)
        : this(options, logErrors: true)
    {
    }

    /// <summary>
    /// The store of a host made with these options: the one a clean content check left in the options'
    /// <see cref="EngineOptions.ParsedFiles"/> (it logs its errors from now on, as a host's store does), else a new one.
    /// </summary>
    internal static ContentStore For(EngineOptions options)
    {
        if (options.ParsedFiles?.TakeChecked(options) is not { } store)
        {
            return new ContentStore(options);
        }
        store.logErrors = true;
        store.BuiltComponents = null;
        store.BuiltScenes = null;
        store.Reached = null;
        return store;
    }

    internal ContentStore(EngineOptions options, bool logErrors)
    {
        Options = options;
        this.logErrors = logErrors;
        Index(options.ContentRoot);
        foreach (var root in options.ExtraContentRoots)
        {
            Index(root);
        }
        ordered.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        GroupByFolder();
        FolderErrorCount = errors.Count;
    }

    private enum FileKind
    {
        Unread,
        Tree,
        Scene,
        Asset,
        Broken,
    }

    internal EngineOptions Options { get; }

    /// <summary>
    /// For the content lint: every component built from a file, with the file and its path there, so the
    /// lint can check the keys its fields name (null when not kept).
    /// </summary>
    internal List<(string File, string Path, Component Component)>? BuiltComponents { get; set; }

    /// <summary>
    /// For the content lint: the root objects of each scene built, by its resource path (the last build), so
    /// the scene rules can look at them (null when not kept).
    /// </summary>
    internal Dictionary<string, List<GameObject>>? BuiltScenes { get; set; }

    /// <summary>
    /// For a lint of what some roots reach: every file a load, a reference or a scene build has asked for
    /// by path (not the files read only to list a folder or to find an asset), and the base chain of each, as
    /// errors name them (null when not kept).
    /// </summary>
    internal HashSet<string>? Reached { get; set; }

    /// <summary>
    /// How many of the first <see cref="Errors"/> are folders that could not be read when the store was made:
    /// they may hide any file, so a check of some roots reports them whatever the roots reach.
    /// </summary>
    internal int FolderErrorCount { get; }

    /// <summary>Every error met so far, in the order met.</summary>
    internal IReadOnlyList<ContentError> Errors => errors;

    internal ComponentRegistry Components => registry ??= new ComponentRegistry(Options.ComponentAssemblies);

    internal void Report(ContentError error)
    {
        if (resolvedByFile.TryGetValue(error.File, out var resolved))
        {
            error = resolved.Translate(error);
        }
        errors.Add(error);
        if (logErrors)
        {
            Debug.LogError(error.ToString());
        }
    }

    /// <summary>The file at the path as errors name it ("Scenes/Game.json"), or null when no content folder holds one.</summary>
    internal string? FileOf(string path) => files.TryGetValue(path, out var file) ? file.File : null;

    /// <summary>True when some content folder holds a file at the path.</summary>
    internal bool HasFile(string path) => files.ContainsKey(path);

    /// <summary>True when the path holds a file that cannot be read, or holds no JSON object.</summary>
    internal bool IsBroken(string path)
    {
        if (!files.TryGetValue(path, out var file))
        {
            return false;
        }
        Read(file);
        return file.Kind == FileKind.Broken;
    }

    private void Index(string root)
    {
        var disk = Options.ContentFiles;
        if (!disk.FolderExists(root))
        {
            Debug.LogWarning($"Content folder '{root}' does not exist");
            return;
        }
        var fullRoot = Path.GetFullPath(root);
        var found = new List<string>();
        Walk(disk, fullRoot, fullRoot, found);
        found.Sort(StringComparer.Ordinal);
        foreach (var fullPath in found)
        {
            var relative = Path.GetRelativePath(fullRoot, fullPath).Replace(Path.DirectorySeparatorChar, '/');
            var path = relative[..^".json".Length];
            if (!files.ContainsKey(path))
            {
                var file = new ContentFile(fullPath, relative, path);
                files[path] = file;
                ordered.Add(file);
            }
        }
    }

    /// <summary>
    /// Gathers the ".json" files of the folder and below. A folder that cannot be listed is one fault naming
    /// it, as its path under the root with a closing '/' (the root itself by its full path), and the walk goes
    /// on beside it.
    /// </summary>
    private void Walk(IContentFiles disk, string root, string folder, List<string> found)
    {
        IReadOnlyList<ContentFolderEntry> entries;
        try
        {
            entries = disk.List(folder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            var name = folder == root ? root.TrimEnd(Path.DirectorySeparatorChar) + "/"
                : Path.GetRelativePath(root, folder).Replace(Path.DirectorySeparatorChar, '/') + "/";
            Report(new ContentError(name, "", $"the folder cannot be read: {exception.Message}") { ReadFault = exception.Message });
            return;
        }
        foreach (var entry in entries)
        {
            if (entry.IsFolder)
            {
                Walk(disk, root, entry.Path, found);
            }
            else if (entry.Path.EndsWith(".json", StringComparison.Ordinal))
            {
                found.Add(entry.Path);
            }
        }
    }

    private void ReadEveryFile()
    {
        if (everyFileRead)
        {
            return;
        }
        everyFileRead = true;
        foreach (var file in ordered)
        {
            Read(file);
        }
    }

    private void Read(ContentFile file)
    {
        if (file.Kind != FileKind.Unread)
        {
            return;
        }
        file.Kind = FileKind.Broken;
        JsonDocument document;
        try
        {
            document = Options.ParsedFiles is { } shared ? shared.Parse(file.FullPath, Parse) : Parse(file.FullPath);
        }
        catch (JsonException exception)
        {
            var reason = JsonText.Reason(exception);
            Report(new ContentError(file.File, "", $"not readable JSON: {reason}") { ReadFault = reason });
            return;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Report(new ContentError(file.File, "", $"the file cannot be read: {exception.Message}") { ReadFault = exception.Message });
            return;
        }
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Report(new ContentError(file.File, "", "the file must hold one JSON object") { ReadFault = "the file must hold one JSON object" });
            return;
        }
        if (root.TryGetProperty("kind", out var kind))
        {
            ReadAssets(file, root, kind);
            return;
        }
        file.Document = document;
        file.Kind = root.TryGetProperty("objects", out _) ? FileKind.Scene : FileKind.Tree;
        if (file.Kind == FileKind.Tree && root.TryGetProperty("base", out var baseName))
        {
            ResolveBase(file, root, baseName);
        }
    }

    private static readonly JsonDocumentOptions parseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Parses a file as text would read it: valid UTF-8 (after a UTF-8 mark, which text reading drops) is
    /// parsed as it stands, without turning it into text and back; anything else is read as text, which
    /// knows the other marks and replaces bytes that are no UTF-8.
    /// </summary>
    private JsonDocument Parse(string fullPath)
    {
        var whole = Options.ContentFiles.ReadAllBytes(fullPath);
        ReadOnlyMemory<byte> bytes = whole;
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        if (System.Text.Unicode.Utf8.IsValid(bytes.Span))
        {
            return JsonDocument.Parse(bytes, parseOptions);
        }
        using var text = new StreamReader(new MemoryStream(whole), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return JsonDocument.Parse(text.ReadToEnd(), parseOptions);
    }

    private sealed class ContentFile
    {
        internal ContentFile(string fullPath, string file, string path)
        {
            FullPath = fullPath;
            File = file;
            Path = path;
        }

        internal string FullPath { get; }

        /// <summary>The file as errors name it, e.g. "Units/Miner.json".</summary>
        internal string File { get; }

        /// <summary>The resource path, e.g. "Units/Miner".</summary>
        internal string Path { get; }

        internal FileKind Kind { get; set; }

        internal JsonDocument? Document { get; set; }

        internal GameObject? Template { get; set; }

        /// <summary>For a template with a base, its whole tree; kept while the store lives, for files that have it as their base.</summary>
        internal ResolvedTemplate? Resolved { get; set; }

        /// <summary>The template the file names as its base, once the file is read; reached with it.</summary>
        internal ContentFile? Base { get; set; }

        /// <summary>True when the file's base chain comes back to it (the fault is reported once).</summary>
        internal bool InCycle { get; set; }

        internal bool HasBase => Document is { } document && document.RootElement.TryGetProperty("base", out _);
    }
}
