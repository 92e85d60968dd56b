using System.Buffers;
using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Applies one template file's overrides to its base's object tree, on the JSON before anything is bound,
/// and writes the whole tree. The file names its base and says only what differs:
/// <code>
/// { "base": "Units/Giant", "name": "GiantBoss",
///   "components": {
///     "GiantBoss": { "type": "GIANT_BOSS", "maxHealth": 6000 },     the base's Giant, as its subclass
///     "Rigidbody2D": { "mass": 102 },
///     "+Animator": { "speed": 1 },                                    a component the base lacks
///     "-CircleCollider2D": null },                                    one the base has, taken away
///   "children": {
///     "Skeleton": { "components": { "+Transform": { "localScale": [1.6, 1.6, 1] } } },
///     "+Aura": { "components": { "Renderer": {} } },                 a new child named Aura
///     "-HitBox": null } }
/// </code>
/// <list type="bullet">
/// <item><c>name</c>, <c>tag</c>, <c>active</c> and <c>layer</c> replace the base's.</item>
/// <item>A component is named as a tree names it, by class. It overrides the base object's component of that
/// class, or the one whose class it derives from (which takes the new class, in its place). <c>"+Class"</c>
/// adds one after the base's, in the order written; <c>"-Class": null</c> removes one. Where the base object
/// has several of a class, <c>"Class[1]"</c> names the second.</item>
/// <item>Inside a component, <c>"field": value</c> replaces a field the base sets, <c>"+field"</c> sets one it
/// leaves at its default, <c>"-field": null</c> takes one away (back to the default). A value is replaced
/// whole: a list or a record is written out in full.</item>
/// <item><c>children</c> is an object by child name: <c>"Name"</c> overrides that child by the same rules (its
/// own children too), <c>"+Name"</c> adds a child tree of that name after the base's, <c>"-Name": null</c>
/// removes one; <c>"Name[1]"</c> is the second child of that name.</item>
/// </list>
/// Anything the base does not have to override, replace or remove is a fault, with the path as the file writes
/// it, and that override alone is left out. The resolved tree keeps the base's order: overridden entries in
/// their place, added ones after them.
/// </summary>
internal sealed class TemplateMerge
{
    private readonly ComponentRegistry registry;
    private readonly string file;
    private readonly Action<string, string> fail;
    private readonly ResolvedTemplate? baseResolved;
    private readonly string baseFile;
    private readonly Dictionary<string, (string File, string Path)> origins;
    private readonly List<(string Resolved, string Named)> objects = new();
    private readonly Utf8JsonWriter writer;

    private TemplateMerge(ComponentRegistry registry, string file, string baseFile, ResolvedTemplate? baseResolved, Action<string, string> fail, Utf8JsonWriter writer)
    {
        this.registry = registry;
        this.file = file;
        this.baseFile = baseFile;
        this.baseResolved = baseResolved;
        this.fail = fail;
        this.writer = writer;
        origins = baseResolved is null ? new(StringComparer.Ordinal) : baseResolved.CopyOrigins();
    }

    /// <summary>
    /// The file's tree over its base's. <paramref name="baseTree"/> is the base resolved (<paramref name="baseResolved"/>,
    /// or null when the base has no base of its own); faults go to <paramref name="fail"/> by path in the file.
    /// </summary>
    internal static ResolvedTemplate Merge(ComponentRegistry registry, string file, JsonElement overrides, string baseFile, JsonElement baseTree,
        ResolvedTemplate? baseResolved, Action<string, string> fail)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            var merge = new TemplateMerge(registry, file, baseFile, baseResolved, fail, writer);
            merge.MergeTree(baseTree, overrides, "", "", isRoot: true);
            writer.Flush();
            return new ResolvedTemplate(JsonDocument.Parse(buffer.WrittenMemory.ToArray()), file, baseResolved is null ? baseFile : baseResolved.RootFile,
                merge.origins, merge.objects);
        }
    }

    private enum Change
    {
        Override,
        Add,
        Remove,
    }

    private void MergeTree(JsonElement baseTree, JsonElement overrides, string named, string resolved, bool isRoot)
    {
        objects.Add((resolved, named));
        if (overrides.ValueKind != JsonValueKind.Object || baseTree.ValueKind != JsonValueKind.Object)
        {
            if (overrides.ValueKind != JsonValueKind.Object)
            {
                fail(named, "expected an object of overrides { \"components\", \"children\", ... }");
            }
            Copy(baseTree, named, resolved);
            return;
        }
        foreach (var property in overrides.EnumerateObject())
        {
            if (!IsTreeKey(property.Name) && property.Name is not ("components" or "children") && !(isRoot && property.Name == "base"))
            {
                fail(ValueBinder.Join(named, property.Name),
                    $"unknown key '{property.Name}' (a template with a base overrides name, tag, active, layer, components and children)");
            }
        }
        writer.WriteStartObject();
        foreach (var property in baseTree.EnumerateObject())
        {
            if (property.Name == "components" || property.Name == "children")
            {
                if (!overrides.TryGetProperty(property.Name, out var changes))
                {
                    property.WriteTo(writer);
                    if (property.Name == "children")
                    {
                        NoteChildren(property.Value, named, resolved);
                    }
                }
                else if (property.Name == "components")
                {
                    MergeComponents(property.Value, changes, ValueBinder.Join(named, "components"));
                }
                else
                {
                    MergeChildren(property.Value, changes, ValueBinder.Join(named, "children"), ValueBinder.Join(resolved, "children"));
                }
            }
            else if (IsTreeKey(property.Name) && overrides.TryGetProperty(property.Name, out var value))
            {
                WriteOwn(property.Name, value, ValueBinder.Join(named, property.Name));
            }
            else
            {
                property.WriteTo(writer);
            }
        }
        foreach (var property in overrides.EnumerateObject())
        {
            if (baseTree.TryGetProperty(property.Name, out _))
            {
                continue;
            }
            if (IsTreeKey(property.Name))
            {
                WriteOwn(property.Name, property.Value, ValueBinder.Join(named, property.Name));
            }
            else if (property.Name == "components")
            {
                MergeComponents(default, property.Value, ValueBinder.Join(named, "components"));
            }
            else if (property.Name == "children")
            {
                MergeChildren(default, property.Value, ValueBinder.Join(named, "children"), ValueBinder.Join(resolved, "children"));
            }
        }
        writer.WriteEndObject();
    }

    private void MergeComponents(JsonElement baseComponents, JsonElement changes, string path)
    {
        var entries = EntriesOf(baseComponents, component: true);
        var plan = PlanOf(entries, changes, path, component: true);
        if (plan is null)
        {
            writer.WritePropertyName("components");
            baseComponents.WriteTo(writer);
            return;
        }
        writer.WritePropertyName("components");
        writer.WriteStartObject();
        for (var i = 0; i < entries.Count; i++)
        {
            var (key, fields) = entries[i];
            var step = plan.Steps[i];
            if (step.Removed)
            {
                Forget(ValueBinder.Join(path, key));
                continue;
            }
            var newKey = step.Key ?? key;
            var componentPath = ValueBinder.Join(path, newKey);
            writer.WritePropertyName(newKey);
            if (step.Changes is { } fieldChanges)
            {
                if (newKey != key)
                {
                    Forget(ValueBinder.Join(path, key));
                    origins[componentPath] = (file, componentPath);
                }
                MergeFields(fields, fieldChanges, componentPath, ValueBinder.Join(path, key));
            }
            else
            {
                fields.WriteTo(writer);
            }
        }
        foreach (var (key, fields) in plan.Added)
        {
            var componentPath = ValueBinder.Join(path, key);
            Forget(componentPath);
            origins[componentPath] = (file, componentPath);
            writer.WritePropertyName(key);
            fields.WriteTo(writer);
        }
        writer.WriteEndObject();
    }

    /// <param name="basePath">Where the base holds the component: its old class, when this file gives it a new one.</param>
    private void MergeFields(JsonElement baseFields, JsonElement changes, string path, string basePath)
    {
        if (baseFields.ValueKind != JsonValueKind.Object)
        {
            // The base's own fault, reported where the base is bound; its value stands.
            baseFields.WriteTo(writer);
            return;
        }
        var changed = new Dictionary<string, (Change Change, JsonElement Value)>(StringComparer.Ordinal);
        var added = new List<(string Name, JsonElement Value)>();
        foreach (var property in changes.EnumerateObject())
        {
            var (change, name) = ChangeOf(property.Name);
            var at = ValueBinder.Join(path, property.Name);
            var inBase = baseFields.TryGetProperty(name, out _);
            if (changed.ContainsKey(name) || added.Exists(entry => entry.Name == name))
            {
                fail(at, $"the field '{name}' is written twice");
            }
            else if (change == Change.Add && inBase)
            {
                fail(at, $"the base already sets '{name}': override it as \"{name}\"");
            }
            else if (change != Change.Add && !inBase)
            {
                fail(at, change == Change.Remove ? $"the base sets no field '{name}' to remove"
                    : $"the base sets no field '{name}' here (\"+{name}\" sets one the base leaves at its default)");
            }
            else if (change == Change.Remove && property.Value.ValueKind != JsonValueKind.Null)
            {
                fail(at, $"a removal is written \"-{name}\": null");
            }
            else if (change == Change.Add)
            {
                added.Add((name, property.Value));
            }
            else
            {
                changed[name] = (change, property.Value);
            }
        }
        writer.WriteStartObject();
        foreach (var property in baseFields.EnumerateObject())
        {
            var fieldPath = ValueBinder.Join(path, property.Name);
            if (!changed.TryGetValue(property.Name, out var entry))
            {
                origins[fieldPath] = BaseOriginOf(ValueBinder.Join(basePath, property.Name));
                property.WriteTo(writer);
            }
            else if (entry.Change == Change.Override)
            {
                WriteOwn(property.Name, entry.Value, fieldPath);
            }
        }
        foreach (var (name, value) in added)
        {
            WriteOwn(name, value, ValueBinder.Join(path, name));
        }
        writer.WriteEndObject();
    }

    private void MergeChildren(JsonElement baseChildren, JsonElement changes, string path, string resolvedPath)
    {
        var entries = EntriesOf(baseChildren, component: false);
        var plan = PlanOf(entries, changes, path, component: false);
        writer.WritePropertyName("children");
        writer.WriteStartArray();
        var names = NamesOf(entries);
        var index = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var step = plan is null ? default : plan.Steps[i];
            var childPath = ValueBinder.Join(path, names[i]);
            if (step.Removed)
            {
                Forget(childPath);
                continue;
            }
            var resolved = $"{resolvedPath}[{index}]";
            if (step.Changes is { } childChanges)
            {
                MergeTree(entries[i].Value, childChanges, childPath, resolved, isRoot: false);
            }
            else
            {
                Copy(entries[i].Value, childPath, resolved);
            }
            index++;
        }
        foreach (var (name, tree) in plan is null ? new List<(string, JsonElement)>() : plan.Added)
        {
            var childPath = ValueBinder.Join(path, name);
            Forget(childPath);
            origins[childPath] = (file, childPath);
            writer.WriteStartObject();
            writer.WriteString("name", name);
            foreach (var property in tree.EnumerateObject())
            {
                property.WriteTo(writer);
            }
            writer.WriteEndObject();
            NoteObjects(tree, childPath, $"{resolvedPath}[{index}]");
            index++;
        }
        writer.WriteEndArray();
    }

    /// <summary>
    /// What each override of an object's components or children does to the base's entries, or null (with
    /// the fault) when the overrides are no object.
    /// </summary>
    private Plan? PlanOf(List<(string Key, JsonElement Value)> entries, JsonElement changes, string path, bool component)
    {
        var what = component ? "component" : "child";
        if (changes.ValueKind != JsonValueKind.Object)
        {
            fail(path, component
                ? "expected an object of components by class name (\"+Class\" adds one, \"-Class\": null removes one)"
                : "in a template with a base, children are an object by child name (\"+Name\" adds one, \"-Name\": null removes one)");
            return null;
        }
        var plan = new Plan(entries.Count);
        foreach (var property in changes.EnumerateObject())
        {
            var at = ValueBinder.Join(path, property.Name);
            var (change, key) = ChangeOf(property.Name);
            if (change == Change.Add)
            {
                if (property.Value.ValueKind != JsonValueKind.Object)
                {
                    fail(at, component ? "expected an object of fields" : "expected an object tree { \"components\", \"children\" }");
                }
                else if (component && entries.Exists(entry => entry.Key == key))
                {
                    fail(at, $"the base already has a {key} here: override it as \"{key}\"");
                }
                else if (!component && property.Value.TryGetProperty("name", out _))
                {
                    fail(ValueBinder.Join(at, "name"), "an added child is named by its key, \"+Name\"");
                }
                else
                {
                    plan.Added.Add((key, property.Value));
                }
                continue;
            }
            var index = Find(entries, key, component, change == Change.Override, at, what);
            if (index < 0)
            {
                continue;
            }
            if (plan.Steps[index].Removed || plan.Steps[index].Changes is not null)
            {
                fail(at, $"the {what} {key} is changed twice");
            }
            else if (change == Change.Remove)
            {
                if (property.Value.ValueKind != JsonValueKind.Null)
                {
                    fail(at, $"a removal is written \"-{key}\": null");
                }
                else
                {
                    plan.Steps[index].Removed = true;
                }
            }
            else if (property.Value.ValueKind != JsonValueKind.Object)
            {
                fail(at, component ? "expected an object of fields" : "expected an object of overrides { \"components\", \"children\", ... }");
            }
            else
            {
                plan.Steps[index] = new Step { Changes = property.Value, Key = component ? NameOf(key) : null };
            }
        }
        return plan;
    }

    /// <summary>
    /// The base entry a key names: by its key (its class, or the child's name), the i-th of them for
    /// "Key[i]"; for a component override also the one whose class the named class derives from. -1 when
    /// there is none, with the fault.
    /// </summary>
    private int Find(List<(string Key, JsonElement Value)> entries, string key, bool component, bool byBaseClass, string at, string what)
    {
        var name = NameOf(key);
        var wanted = IndexOf(key);
        var matches = new List<int>();
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Key == name)
            {
                matches.Add(i);
            }
        }
        if (matches.Count == 0 && component && byBaseClass && registry.Resolve(name, out _) is { } type)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                if (registry.Resolve(entries[i].Key, out _) is { } baseType && baseType != type && baseType.IsAssignableFrom(type))
                {
                    matches.Add(i);
                }
            }
        }
        if (wanted >= 0 && wanted < matches.Count)
        {
            return matches[wanted];
        }
        if (wanted < 0 && matches.Count == 1)
        {
            return matches[0];
        }
        if (wanted < 0 && matches.Count > 1)
        {
            fail(at, $"the base has {matches.Count} of {name} here: name one as {name}[0] to {name}[{matches.Count - 1}]");
        }
        else if (matches.Count > 0)
        {
            fail(at, $"the base has {matches.Count} of {name} here, so {key} names none");
        }
        else
        {
            fail(at, byBaseClass ? $"the base has no {what} {name} here (\"+{name}\" adds one)" : $"the base has no {what} {name} here to remove");
        }
        return -1;
    }

    /// <summary>The object's entries in file order: components by class name, children by name (an unnamed child is "GameObject").</summary>
    private static List<(string Key, JsonElement Value)> EntriesOf(JsonElement container, bool component)
    {
        var entries = new List<(string, JsonElement)>();
        if (component && container.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in container.EnumerateObject())
            {
                entries.Add((property.Name, property.Value));
            }
        }
        else if (!component && container.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in container.EnumerateArray())
            {
                var name = child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var text) && text.ValueKind == JsonValueKind.String
                    ? text.GetString()! : "GameObject";
                entries.Add((name, child));
            }
        }
        return entries;
    }

    /// <summary>Each child's name as a path names it: its own name, or "Name[i]" where the object has several of that name.</summary>
    private static List<string> NamesOf(List<(string Key, JsonElement Value)> entries)
    {
        var names = new List<string>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var total = 0;
            var before = 0;
            for (var j = 0; j < entries.Count; j++)
            {
                if (entries[j].Key == entries[i].Key)
                {
                    total++;
                    before += j < i ? 1 : 0;
                }
            }
            names.Add(total == 1 ? entries[i].Key : $"{entries[i].Key}[{before}]");
        }
        return names;
    }

    /// <summary>Copies a base object whole, noting its objects' paths.</summary>
    private void Copy(JsonElement tree, string named, string resolved)
    {
        tree.WriteTo(writer);
        NoteObjects(tree, named, resolved);
    }

    private void NoteObjects(JsonElement tree, string named, string resolved)
    {
        objects.Add((resolved, named));
        if (tree.ValueKind == JsonValueKind.Object && tree.TryGetProperty("children", out var children))
        {
            NoteChildren(children, named, resolved);
        }
    }

    private void NoteChildren(JsonElement children, string named, string resolved)
    {
        var entries = EntriesOf(children, component: false);
        var names = NamesOf(entries);
        for (var i = 0; i < entries.Count; i++)
        {
            NoteObjects(entries[i].Value, ValueBinder.Join(ValueBinder.Join(named, "children"), names[i]), $"{ValueBinder.Join(resolved, "children")}[{i}]");
        }
    }

    private void WriteOwn(string name, JsonElement value, string path)
    {
        Forget(path);
        origins[path] = (file, path);
        writer.WritePropertyName(name);
        value.WriteTo(writer);
    }

    private (string File, string Path) BaseOriginOf(string path) => baseResolved is null ? (baseFile, path) : baseResolved.OriginOf(path);

    /// <summary>Drops what the chain noted at and under a path this file replaces or removes.</summary>
    private void Forget(string path)
    {
        List<string>? stale = null;
        foreach (var key in origins.Keys)
        {
            if (key == path || (key.StartsWith(path, StringComparison.Ordinal) && key.Length > path.Length && key[path.Length] is '.' or '['))
            {
                (stale ??= new List<string>()).Add(key);
            }
        }
        if (stale is not null)
        {
            foreach (var key in stale)
            {
                origins.Remove(key);
            }
        }
    }

    /// <summary>The keys of an object itself, which a template replaces whole.</summary>
    private static bool IsTreeKey(string key) => key is "name" or "tag" or "active" or "layer";

    private static (Change Change, string Name) ChangeOf(string key) => key.Length > 1 && key[0] == '+' ? (Change.Add, key[1..])
        : key.Length > 1 && key[0] == '-' ? (Change.Remove, key[1..]) : (Change.Override, key);

    /// <summary>"Renderer[1]" is "Renderer"; any other key is itself.</summary>
    private static string NameOf(string key) => IndexOf(key) >= 0 ? key[..key.LastIndexOf('[')] : key;

    /// <summary>The i of "Renderer[i]", or -1.</summary>
    private static int IndexOf(string key)
    {
        var open = key.LastIndexOf('[');
        return open > 0 && key.EndsWith(']') && int.TryParse(key.AsSpan(open + 1, key.Length - open - 2), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var index) ? index : -1;
    }

    private sealed class Plan
    {
        internal Plan(int count)
        {
            Steps = new Step[count];
        }

        internal Step[] Steps { get; }

        internal List<(string Key, JsonElement Value)> Added { get; } = new();
    }

    private struct Step
    {
        internal bool Removed;
        internal JsonElement? Changes;
        internal string? Key;
    }
}
