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
/// </summary>
internal sealed class ContentStore
{
    private readonly Dictionary<string, ContentFile> files = new(StringComparer.Ordinal);
    private readonly List<ContentFile> ordered = new();
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> assetFiles = new(StringComparer.Ordinal);
    private readonly List<ContentError> errors = new();
    private readonly Dictionary<string, ResolvedTemplate> resolvedByFile = new(StringComparer.Ordinal);
    // The files whose bases are being resolved, innermost last: a base among them closes a cycle.
    private readonly List<ContentFile> resolving = new();
    private bool logErrors;
    private ComponentRegistry? registry;
    private bool everyFileRead;
    // The files of each folder (not below it), in path order, and the folders whose files, or whose whole
    // subtrees, have been read: an asset path is looked up by reading only the files that may hold it.
    private readonly Dictionary<string, List<ContentFile>> filesByFolder = new(StringComparer.Ordinal);
    private readonly HashSet<string> foldersRead = new(StringComparer.Ordinal);
    private readonly HashSet<string> subtreesRead = new(StringComparer.Ordinal);
    // Paths looked for already: a path missed again (a battle may ask each frame) costs one set look-up.
    private readonly HashSet<string> pathsLookedFor = new(StringComparer.Ordinal);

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
        foreach (var file in ordered)
        {
            var folder = ManifestReader.FolderOf(file.Path);
            if (!filesByFolder.TryGetValue(folder, out var inFolder))
            {
                filesByFolder[folder] = inFolder = new List<ContentFile>();
            }
            inFolder.Add(file);
        }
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

    /// <summary>The template stored at the path, or null when the path holds no object tree.</summary>
    internal GameObject? LoadTemplate(string path) => files.TryGetValue(path, out var file) ? TemplateOf(Reach(file)) : null;

    /// <summary>
    /// The object tree a template file binds, as JSON: its base chain applied for a file with a base, the file's
    /// own tree otherwise. Null when the path holds no template (or one whose base cannot be resolved).
    /// </summary>
    internal string? ResolvedText(string path)
    {
        if (!files.TryGetValue(path, out var file))
        {
            return null;
        }
        Read(file);
        if (file.Kind != FileKind.Tree)
        {
            return null;
        }
        return file.Resolved is { } resolved ? resolved.Document.RootElement.GetRawText() : RawTree(file)?.GetRawText();
    }

    /// <summary>The file at the path as errors name it ("Scenes/Game.json"), or null when no content folder holds one.</summary>
    internal string? FileOf(string path) => files.TryGetValue(path, out var file) ? file.File : null;

    /// <summary>True when some content folder holds a file at the path.</summary>
    internal bool HasFile(string path) => files.ContainsKey(path);

    /// <summary>
    /// For a lint of what some roots reach: reads every file in the folder and below, builds its templates
    /// and scenes, and counts them all as reached. The number of files there.
    /// </summary>
    internal int ReachFolder(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        var count = 0;
        foreach (var file in ordered)
        {
            if (!file.Path.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }
            count++;
            if (BuildScene(file.Path) is null)
            {
                TemplateOf(Reach(file));
            }
        }
        return count;
    }

    /// <summary>
    /// Counts the file as reached, and its base chain with it. A file read only to find an asset (a path no
    /// file has reads them all) reaches nothing, its base neither: a tournament level over the standard one
    /// brings neither into the check of a campaign battle.
    /// </summary>
    private ContentFile Reach(ContentFile file)
    {
        var next = file;
        while (Reached is not null && next is not null && Reached.Add(next.File))
        {
            next = next.Base;
        }
        return file;
    }

    /// <summary>
    /// What a path holds, seen as the given type: the template (for <see cref="GameObject"/>), the component
    /// of that type on the template's root, or an asset of that type. Null, with the reason, otherwise.
    /// </summary>
    internal object? Load(string path, Type type, out string problem)
    {
        problem = "";
        if (files.TryGetValue(path, out var file))
        {
            Read(Reach(file));
            if (file.Kind == FileKind.Tree)
            {
                return ViewTemplate(TemplateOf(file)!, type, path, out problem);
            }
            if (file.Kind == FileKind.Scene)
            {
                problem = $"'{path}' is a scene; load it with SceneManager.LoadScene";
                return null;
            }
            if (file.Kind == FileKind.Broken)
            {
                problem = $"'{path}' could not be read";
                return null;
            }
        }
        var asset = FindAsset(path);
        if (asset is null)
        {
            problem = $"nothing is stored at '{path}'";
            return null;
        }
        if (Reached is not null && assetFiles.TryGetValue(path, out var assetFile))
        {
            Reached.Add(assetFile);
        }
        if (!type.IsInstanceOfType(asset))
        {
            problem = $"'{path}' is a {asset.GetType().Name}, not a {type.Name}";
            return null;
        }
        return asset;
    }

    /// <summary>What a <c>"$Path"</c> reference in a field of the given type points at, or null with the reason.</summary>
    internal object? ResolveReference(string path, Type fieldType, out string problem)
    {
        if (typeof(Asset).IsAssignableFrom(fieldType) && files.TryGetValue(path, out var file))
        {
            Read(file);
            if (file.Kind == FileKind.Tree)
            {
                problem = $"'{path}' is an object tree, not a {fieldType.Name}";
                return null;
            }
        }
        return Load(path, fieldType, out problem);
    }

    /// <summary>
    /// Everything in the folder and below seen as the given type (templates whose root has such a component,
    /// or assets of that type), sorted by path, ordinal.
    /// </summary>
    internal List<object> LoadAll(string folder, Type type)
    {
        var found = LoadAllWithFiles(folder, type);
        var values = new List<object>(found.Count);
        foreach (var (_, value) in found)
        {
            values.Add(value);
        }
        return values;
    }

    /// <summary>
    /// As <see cref="LoadAll"/>, each with the file it was read from as errors name it; with <paramref name="only"/>,
    /// only what those files hold (a template of another file is not built for it).
    /// </summary>
    internal List<(string File, object Value)> LoadAllWithFiles(string folder, Type type, HashSet<string>? only = null)
    {
        var found = Find(folder, type, only);
        var values = new List<(string File, object Value)>(found.Count);
        foreach (var (_, file, value) in found)
        {
            values.Add((file, value));
        }
        return values;
    }

    /// <summary>The resource paths of what <see cref="LoadAll"/> gives, in the same order.</summary>
    internal List<string> PathsOf(string folder, Type type)
    {
        var found = Find(folder, type);
        var paths = new List<string>(found.Count);
        foreach (var (path, _, _) in found)
        {
            paths.Add(path);
        }
        return paths;
    }

    private List<(string Path, string File, object Value)> Find(string folder, Type type, HashSet<string>? only = null)
    {
        var prefix = folder.Trim('/');
        if (only is null)
        {
            ReadFilesThatMayHold(prefix, below: true);
        }
        else
        {
            // Only what these files hold is asked for: the others need not be read.
            foreach (var file in ordered)
            {
                if (only.Contains(file.File))
                {
                    Read(file);
                }
            }
        }
        prefix = prefix.Length == 0 ? "" : prefix + "/";
        var found = new List<(string Path, string File, object Value)>();
        // A type no template can be seen as (an asset kind) finds only assets: the folder's templates are not built for it.
        for (var i = 0; i < ordered.Count && CanViewTemplate(type); i++)
        {
            var file = ordered[i];
            if (file.Kind == FileKind.Tree && file.Path.StartsWith(prefix, StringComparison.Ordinal) && (only is null || only.Contains(file.File))
                && ViewTemplate(TemplateOf(file)!, type, file.Path, out _) is { } view)
            {
                found.Add((file.Path, file.File, view));
            }
        }
        foreach (var (path, asset) in assets)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && type.IsInstanceOfType(asset) && (only is null || only.Contains(assetFiles[path])))
            {
                found.Add((path, assetFiles[path], asset));
            }
        }
        found.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return found;
    }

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

    /// <summary>True when the path holds a readable scene file.</summary>
    internal bool IsScene(string path)
    {
        if (!files.TryGetValue(path, out var file))
        {
            return false;
        }
        Read(file);
        return file.Kind == FileKind.Scene;
    }

    /// <summary>
    /// Builds a fresh set of the scene's root objects, outside the world and in file order, with their
    /// fields bound (<c>"@Root/Child"</c> starts at a root of the scene by name). Null when it is no scene.
    /// </summary>
    internal List<GameObject>? BuildScene(string path)
    {
        if (!IsScene(path))
        {
            if (files.TryGetValue(path, out var broken))
            {
                Reach(broken);
            }
            return null;
        }
        var file = Reach(files[path]);
        var scene = file.Document!.RootElement;
        var roots = new List<GameObject>();
        var builder = new TreeBuilder(this, file.File, roots);
        foreach (var property in scene.EnumerateObject())
        {
            if (property.Name != "objects")
            {
                builder.Fail(property.Name, $"unknown key '{property.Name}' (a scene has only \"objects\")");
            }
        }
        var objects = scene.GetProperty("objects");
        if (objects.ValueKind != JsonValueKind.Array)
        {
            builder.Fail("objects", "expected a list of object trees");
            return roots;
        }
        var index = 0;
        foreach (var tree in objects.EnumerateArray())
        {
            roots.Add(builder.BuildStructure(tree, $"objects[{index}]", "GameObject"));
            index++;
        }
        builder.BindFields();
        if (BuiltScenes is not null)
        {
            BuiltScenes[path] = roots;
        }
        return roots;
    }

    /// <summary>Reads every file, builds every template and every scene once (the content lint).</summary>
    internal void LoadEverything()
    {
        ReadEveryFile();
        foreach (var file in ordered)
        {
            if (file.Kind == FileKind.Tree)
            {
                TemplateOf(file);
            }
            else if (file.Kind == FileKind.Scene)
            {
                BuildScene(file.Path);
            }
        }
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

    private Asset? FindAsset(string path)
    {
        if (assets.TryGetValue(path, out var asset))
        {
            return asset;
        }
        // An asset file may store its assets under paths of their own (a manifest of clips), so a path no
        // file has may still name one: read the files that could hold it.
        ReadFilesThatMayHold(path, below: false);
        return assets.GetValueOrDefault(path);
    }

    /// <summary>
    /// Reads every file that can hold an asset at <paramref name="path"/> (with <paramref name="below"/>, also
    /// under it as a folder). A reader stores its assets at its file's path or under the file's folder or path
    /// (a manifest entry at the folder + "/" + its name, and a name may hold '/', as "Icons/Gold" does), so only
    /// the files of the path's folders, from the content root down, can name it, and for a folder those below it.
    /// </summary>
    private void ReadFilesThatMayHold(string path, bool below)
    {
        if (everyFileRead || !(below ? subtreesRead : pathsLookedFor).Add(path))
        {
            return;
        }
        if (below && path.Length == 0)
        {
            ReadEveryFile();
            return;
        }
        for (var folder = ManifestReader.FolderOf(path); ; folder = ManifestReader.FolderOf(folder))
        {
            if (foldersRead.Add(folder) && filesByFolder.TryGetValue(folder, out var inFolder))
            {
                foreach (var file in inFolder)
                {
                    Read(file);
                }
            }
            if (folder.Length == 0)
            {
                break;
            }
        }
        if (below)
        {
            var prefix = path + "/";
            foreach (var file in ordered)
            {
                if (file.Path.StartsWith(prefix, StringComparison.Ordinal))
                {
                    Read(file);
                }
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

    private void ReadAssets(ContentFile file, JsonElement root, JsonElement kind)
    {
        if (kind.ValueKind != JsonValueKind.String || !AssetReaders.TryGet(kind.GetString()!, out var reader))
        {
            Report(new ContentError(file.File, "kind", $"unknown asset kind {kind.GetRawText()}"));
            return;
        }
        var problems = new List<string>();
        var read = new List<Asset>();
        try
        {
            foreach (var asset in reader(file.Path, root, problems))
            {
                read.Add(asset);
            }
        }
        catch (Exception exception)
        {
            problems.Add($"the {kind.GetString()} reader failed: {exception.Message}");
        }
        foreach (var problem in problems)
        {
            Report(new ContentError(file.File, "", problem));
        }
        foreach (var asset in read)
        {
            if (asset.path.Length == 0)
            {
                asset.path = file.Path;
            }
            if (asset.name.Length == 0)
            {
                asset.name = asset.path[(asset.path.LastIndexOf('/') + 1)..];
            }
            if (!IsWithin(asset.path, file.Path))
            {
                // A look-up reads only the files of the asked path's folders, which could never find it.
                Report(new ContentError(file.File, "", $"the asset path '{asset.path}' lies outside the file's folder"));
            }
            else if (!assets.TryAdd(asset.path, asset))
            {
                Report(new ContentError(file.File, "", $"the asset path '{asset.path}' is already taken"));
            }
            else
            {
                assetFiles[asset.path] = file.File;
            }
        }
        file.Kind = FileKind.Asset;
    }

    /// <summary>True when an asset path is the file's own, or under its folder or its own path.</summary>
    private static bool IsWithin(string assetPath, string filePath)
    {
        var folder = ManifestReader.FolderOf(filePath);
        return folder.Length == 0 || assetPath == filePath
            || (assetPath.Length > folder.Length && assetPath[folder.Length] == '/' && assetPath.StartsWith(folder, StringComparison.Ordinal));
    }

    private GameObject? TemplateOf(ContentFile file)
    {
        Read(file);
        if (file.Kind != FileKind.Tree)
        {
            return null;
        }
        if (file.Template is null)
        {
            var builder = new TreeBuilder(this, file.File, null);
            // Kept before its fields are bound, so templates that name each other (or themselves) resolve.
            var tree = file.Resolved is { } resolved ? resolved.Document.RootElement : file.Document!.RootElement;
            file.Template = builder.BuildStructure(tree, "", file.Path[(file.Path.LastIndexOf('/') + 1)..]);
            builder.BindFields();
            if (Options.ParsedFiles is null)
            {
                file.Document!.Dispose();
            }
            file.Document = null;
        }
        return file.Template;
    }

    private static bool CanViewTemplate(Type type) => type.IsAssignableFrom(typeof(GameObject)) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    private static object? ViewTemplate(GameObject template, Type type, string path, out string problem)
    {
        problem = "";
        if (type.IsAssignableFrom(typeof(GameObject)))
        {
            return template;
        }
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            var component = template.GetComponent(type);
            if (component is not null)
            {
                return component;
            }
        }
        problem = $"the template '{path}' has no {type.Name} on its root";
        return null;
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
