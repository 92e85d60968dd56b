using System.Text.Json;

namespace Kelvaro.Engine;

// Templates and scenes: a path loaded as a template, a component of one or an asset, whole folders of them,
// and the building of a template once and of a scene each time it loads.
internal sealed partial class ContentStore
{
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
}
