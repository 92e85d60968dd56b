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
    /// <see cref="ContentRules"/>. The engine's own asset readers and resolvers are registered when the engine
    /// loads, so no host is needed; the module initializer of every component assembly runs first, so a game
    /// that registers its readers, resolvers and rules there is ready too.
    /// </summary>
    public static IReadOnlyList<ContentError> Lint(EngineOptions options)
    {
        foreach (var assembly in options.ComponentAssemblies)
        {
            RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        }
        var store = new ContentStore(options, logErrors: false) { BuiltComponents = new() };
        store.LoadEverything();
        var content = new ContentView(store);
        CheckKeys(store, content);
        RunRules(store, content);
        return store.Errors.ToArray();
    }

    private static void CheckKeys(ContentStore store, ContentView content)
    {
        var built = store.BuiltComponents!;
        for (var i = 0; i < built.Count; i++)
        {
            var (file, path, component) = built[i];
            CheckKeys(store, content, file, component, path, component.gameObject);
        }
    }

    /// <summary>The keys of one instance's fields, and of the records and lists of records it holds.</summary>
    private static void CheckKeys(ContentStore store, ContentView content, string file, object target, string path, GameObject holder)
    {
        foreach (var field in SerializedType.Of(target.GetType()).Fields)
        {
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
            else if (field.Kind is ValueKind.List or ValueKind.Array
                && SerializedType.KindOf(SerializedType.ElementOf(field.FieldType)) is ValueKind.Struct or ValueKind.Class)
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

    private static void RunRules(ContentStore store, ContentView content)
    {
        foreach (var (name, folder, type, check) in ContentRules.All)
        {
            foreach (var (file, entry) in store.LoadAllWithFiles(folder, type))
            {
                var basePath = entry is Component component ? "components." + component.GetType().Name : "";
                var report = new ContentRuleReport(content, (fieldPath, message) => store.Report(new ContentError(file, ValueBinder.Join(basePath, fieldPath), message)));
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
    }
}
