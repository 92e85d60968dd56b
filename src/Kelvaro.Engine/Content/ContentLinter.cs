using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>Checks stored content the way loading would, without running anything.</summary>
public static class ContentLinter
{
    /// <summary>
    /// Reads every file of the content folders (templates, assets and scenes) and returns every error:
    /// unknown components and fields, values of the wrong type, numbers that are not finite, values outside
    /// the <see cref="ContentBoundAttribute"/>s of their fields, dangling references, unreadable files;
    /// then every key a field marked <see cref="ContentKeyAttribute"/> names that its resolver does not know
    /// (its value as bound, or its default when the file leaves it out); then the faults of the
    /// <see cref="ContentRules"/>, those of entries and those of scenes. The engine's own asset readers and resolvers are registered when the engine
    /// loads, so no host is needed; the module initializer of every component assembly runs first, so a game
    /// that registers its readers, resolvers and rules there is ready too. Clean content is left in the
    /// options' <see cref="EngineOptions.ParsedFiles"/> for the host made with them, as a check of some roots leaves it.
    /// </summary>
    public static IReadOnlyList<ContentError> Lint(EngineOptions options) => Lint(options, Array.Empty<(string, string)>());

    /// <summary>
    /// As <see cref="Lint(EngineOptions)"/>, and each of the <paramref name="required"/> files (a resource path
    /// such as <c>"Scenes/Boot"</c>, with who loads it by that name, as <c>"the menus"</c>) that no content folder
    /// holds is one fault marked <see cref="ContentError.Missing"/>, first: what code names by a constant, no
    /// content key can check.
    /// </summary>
    public static IReadOnlyList<ContentError> Lint(EngineOptions options, IReadOnlyList<(string Path, string LoadedBy)> required)
    {
        var store = NewStore(options, null);
        store.LoadEverything();
        var missing = new List<ContentError>();
        foreach (var (path, loadedBy) in required)
        {
            if (!store.HasFile(path))
            {
                missing.Add(new ContentError(path + ".json", "", $"no such file, and {loadedBy} loads it") { Missing = true });
            }
        }
        var content = new ContentView(store);
        CheckKeys(store, content, null);
        RunRules(store, content, null);
        // Clean content: the host made with these options may take this store, everything in it built and read.
        if (store.Errors.Count == 0 && missing.Count == 0)
        {
            options.ParsedFiles?.KeepChecked(options, store);
        }
        missing.AddRange(store.Errors);
        return WithoutRepeats(missing);
    }

    /// <summary>
    /// As <see cref="Lint(EngineOptions)"/>, but only of what loading the given roots reaches: each root
    /// (a resource path such as <c>"Levels/Level3"</c> or <c>"Scenes/Game"</c>, or a folder such as
    /// <c>"Units/"</c> for every file in it and below) is built as a template or a scene or read as assets, and the faults are those of the files the roots and their <c>"$Path"</c> references read,
    /// the keys those files name and the rules of their entries. A root no content folder holds (a folder
    /// with no files) is one fault marked <see cref="ContentError.Missing"/>. A folder that cannot be read
    /// is a fault whatever the roots reach, since any file could be in it.
    /// </summary>
    public static IReadOnlyList<ContentError> Lint(EngineOptions options, IReadOnlyList<string> roots)
    {
        var store = NewStore(options, new HashSet<string>(StringComparer.Ordinal));
        var missing = new List<ContentError>();
        foreach (var root in roots)
        {
            if (root.EndsWith('/'))
            {
                if (store.ReachFolder(root) == 0)
                {
                    missing.Add(new ContentError(root, "", "no files") { Missing = true });
                }
            }
            else if (!store.HasFile(root))
            {
                missing.Add(new ContentError(root + ".json", "", "no such file") { Missing = true });
            }
            else if (store.BuildScene(root) is null)
            {
                store.LoadTemplate(root);
            }
        }
        // The files the roots reach, fixed before the keys are looked up: a key that names a scene or a
        // template is a name to check, not content the roots load.
        var reached = new HashSet<string>(store.Reached!, StringComparer.Ordinal);
        var content = new ContentView(store);
        CheckKeys(store, content, reached);
        RunRules(store, content, reached);
        var faults = new List<ContentError>(missing);
        for (var i = 0; i < store.Errors.Count; i++)
        {
            var error = store.Errors[i];
            if (i < store.FolderErrorCount || reached.Contains(error.File))
            {
                faults.Add(error);
            }
        }
        // Nothing the check built or read holds a fault, so the host that runs these options would build the
        // same from the same files: it may take this store rather than build it all again.
        if (missing.Count == 0 && store.Errors.Count == 0)
        {
            options.ParsedFiles?.KeepChecked(options, store);
        }
        return WithoutRepeats(faults);
    }

    /// <summary>
    /// The faults without those a template has from its base that the file which wrote the value reports
    /// itself: a misspelt sound group in the archer is one fault, not one more for every kind over the
    /// archer. An inherited fault the writer does not report (a reference left dangling by a child the
    /// template removes, or a writer this check did not build) stays. The writer's fault is the one with the
    /// same message on the same component and field, whether it names the object by index or by name.
    /// </summary>
    private static ContentError[] WithoutRepeats(IReadOnlyList<ContentError> faults)
    {
        var kept = new List<ContentError>(faults.Count);
        foreach (var fault in faults)
        {
            if (fault.InheritedFrom is not { } origin || !Repeats(fault, origin, faults))
            {
                kept.Add(fault);
            }
        }
        return kept.ToArray();
    }

    private static bool Repeats(ContentError fault, string origin, IReadOnlyList<ContentError> faults)
    {
        foreach (var other in faults)
        {
            if (other.File == origin && other.InheritedFrom is null && fault.Message == $"{other.Message} (inherited from {origin})"
                && ComponentPathOf(other.FieldPath) == ComponentPathOf(fault.InheritedPath!))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The path from the last component on: "components.BoxCollider2D.size" of "children[1].components.BoxCollider2D.size".</summary>
    private static string ComponentPathOf(string path)
    {
        for (var at = path.LastIndexOf("components.", StringComparison.Ordinal); at >= 0; at = at == 0 ? -1 : path.LastIndexOf("components.", at - 1, StringComparison.Ordinal))
        {
            if (at == 0 || path[at - 1] == '.')
            {
                return path[at..];
            }
        }
        return path;
    }

    /// <summary>
    /// The object tree the template at a resource path binds, as JSON text: for a template with a
    /// <c>"base"</c>, the whole tree its base chain and overrides resolve to; for any other, its own tree.
    /// Null when the path holds no template, or one whose base cannot be resolved; the faults met on the way
    /// are in <paramref name="faults"/>. For a designer's check of what a template inherits, and for tests
    /// that a template written over a base is the tree it replaced.
    /// </summary>
    public static string? ResolvedTemplate(EngineOptions options, string path, out IReadOnlyList<ContentError> faults)
    {
        var store = NewStore(options, null);
        var text = store.ResolvedText(path);
        faults = store.Errors.ToArray();
        return text;
    }

    /// <summary>A store that only collects its errors, once every component assembly has registered its readers, resolvers and rules.</summary>
    private static ContentStore NewStore(EngineOptions options, HashSet<string>? reached)
    {
        foreach (var assembly in options.ComponentAssemblies)
        {
            RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        }
        return new ContentStore(options, logErrors: false) { BuiltComponents = new(), BuiltScenes = new(StringComparer.Ordinal), Reached = reached };
    }

    private static void CheckKeys(ContentStore store, ContentView content, HashSet<string>? files)
    {
        var built = store.BuiltComponents!;
        for (var i = 0; i < built.Count; i++)
        {
            var (file, path, component) = built[i];
            if (files is null || files.Contains(file))
            {
                CheckKeys(store, content, file, component, path, component.gameObject);
            }
        }
    }

    /// <summary>The keys of one instance's fields, and of the records and lists of records it holds.</summary>
    private static void CheckKeys(ContentStore store, ContentView content, string file, object target, string path, GameObject holder)
    {
        foreach (var field in SerializedType.Of(target.GetType()).Fields)
        {
            // A field without bounds or a key, and with no records below it, has nothing to check: it is not
            // read (a read through reflection is most of what the check costs on the native host).
            if (field.Bounds.Length == 0 && field.Key is null && !field.HoldsRecords)
            {
                continue;
            }
            var fieldPath = ValueBinder.Join(path, field.Name);
            var value = field.GetValue(target);
            if (value is null)
            {
                continue;
            }
            if (field.Bounds.Length > 0)
            {
                // Binding refuses a value out of bounds, so what is left to find here is a default out of them.
                ContentBounds.Check(field.Bounds, value, fieldPath, (at, fault) => store.Report(new ContentError(file, at, fault)));
            }
            if (field.Key is { } key)
            {
                if (value is string text)
                {
                    CheckKey(store, content, file, fieldPath, key, text, holder);
                }
                else if (value is IEnumerable<string?> texts)
                {
                    var index = 0;
                    foreach (var item in texts)
                    {
                        CheckKey(store, content, file, $"{fieldPath}[{index}]", key, item, holder);
                        index++;
                    }
                }
                continue;
            }
            if (field.Kind is ValueKind.Struct or ValueKind.Class)
            {
                CheckKeys(store, content, file, value, fieldPath, holder);
            }
            else if (field.HoldsRecords)
            {
                var index = 0;
                foreach (var item in (System.Collections.IEnumerable)value)
                {
                    if (item is not null)
                    {
                        CheckKeys(store, content, file, item, $"{fieldPath}[{index}]", holder);
                    }
                    index++;
                }
            }
        }
        if (target is PersistentCall call)
        {
            CheckArgument(store, content, file, path, call);
        }
    }

    /// <summary>
    /// The argument a call bound in data passes, when the method it calls marks its parameter as a key (a
    /// link a button opens): looked up as a field's key is, on the first behaviour of the target with the method.
    /// </summary>
    private static void CheckArgument(ContentStore store, ContentView content, string file, string path, PersistentCall call)
    {
        if (string.IsNullOrEmpty(call.argument) || call.target is null)
        {
            return;
        }
        foreach (var component in call.target.Components)
        {
            if (component is Behaviour && MessageDispatcher.Resolve(component.GetType(), call.method) is { } method)
            {
                var parameters = method.GetParameters();
                if (parameters.Length == 1 && parameters[0].GetCustomAttribute<ContentKeyAttribute>() is { } key)
                {
                    CheckKey(store, content, file, ValueBinder.Join(path, "argument"), key, call.argument, call.target);
                }
                return;
            }
        }
    }

    private static void CheckKey(ContentStore store, ContentView content, string file, string path, ContentKeyAttribute key, string? text, GameObject holder)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        if (!ContentKeys.TryGet(key.Kind, out var resolver))
        {
            store.Report(new ContentError(file, path, $"no resolver for keys of kind '{key.Kind}'"));
            return;
        }
        if (resolver(text, new ContentKeyContext(key.Scope, holder, content)) is { } fault)
        {
            store.Report(new ContentError(file, path, fault));
        }
    }

    private static void RunRules(ContentStore store, ContentView content, HashSet<string>? files)
    {
        foreach (var (name, folder, type, check) in ContentRules.All)
        {
            // Only the entries of the files linted: a check of some roots builds no other template for its rules.
            foreach (var (file, entry) in store.LoadAllWithFiles(folder, type, files))
            {
                var basePath = entry is Component component ? "components." + component.GetType().Name : "";
                var report = new ContentRuleReport(content, (fieldPath, message) => store.Report(new ContentError(file, fieldPath.Length == 0 ? basePath : ValueBinder.Join(basePath, fieldPath), message)));
                try
                {
                    check(entry, report);
                }
                catch (Exception exception)
                {
                    store.Report(new ContentError(file, basePath, $"the rule '{name}' failed: {exception.Message}"));
                }
            }
        }
        foreach (var (name, scene, check) in ContentRules.Scenes)
        {
            // A scene the lint did not build (not reached, or unreadable, which is a fault already) is not looked at.
            if (!store.BuiltScenes!.TryGetValue(scene, out var roots) || store.FileOf(scene) is not { } file || (files is not null && !files.Contains(file)))
            {
                continue;
            }
            var report = new ContentRuleReport(content, (fieldPath, message) => store.Report(new ContentError(file, fieldPath, message)));
            try
            {
                check(roots, report);
            }
            catch (Exception exception)
            {
                store.Report(new ContentError(file, "", $"the rule '{name}' failed: {exception.Message}"));
            }
        }
    }
}
