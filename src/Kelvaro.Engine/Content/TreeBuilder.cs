/*
 * Two passes share one queue: BuildStructure walks the JSON through Build and AddComponents and
 * queues each component with its JSON, and BindFields then drains the queue through the
 * ValueBinder. BindFields has to come after BuildStructure has run for the trees that refer to
 * each other. Faults are reported under their JSON path and the walk goes on, so one bad entry
 * costs only itself.
 */
using System.Reflection;
using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Builds object trees from content JSON, outside the world (no callbacks run). First every object and
/// component of the file is made, in file order, depth first; then the fields are bound, so a reference
/// to any object of the tree (or of the scene) finds it wherever it stands in the file.
/// <code>
/// { "name": "Miner", "tag": "Unit", "active": true, "layer": 8,
///   "components": { "Miner": { "speed": 1.5, "spawn": "@Hands", "corpse": "$Units/Corpse" } },
///   "children": [ { "name": "Hands" } ] }
/// </code>
/// </summary>
internal sealed class TreeBuilder
{
    /// <summary>
    /// Matched by exact, case-sensitive name. A key added here also needs its own read in Build, or
    /// it would be accepted and ignored.
    /// </summary>
    private static readonly string[] treeKeys = { "name", "tag", "active", "layer", "components", "children" };

    private readonly ContentStore store;
    private readonly string file;
    private readonly ValueBinder binder;
    /// <summary>
    /// The JsonElements are views into their JsonDocument, so that document must stay undisposed
    /// until BindFields has run.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Path, GameObject TreeRoot)> unbound = new();

    internal TreeBuilder(ContentStore store, string file, IReadOnlyList<GameObject>? sceneRoots)
    {
        this.store = store;
        this.file = file;
        binder = new ValueBinder(store, file, sceneRoots);
    }

    /// <summary>Makes the objects and components of one tree; its fields wait for <see cref="BindFields"/>.</summary>
    internal GameObject BuildStructure(JsonElement tree, string path, string defaultName) => Build(tree, path, defaultName, null, null);

    /// <summary>Binds the fields of every component made so far.</summary>
    internal void BindFields()
    {
        foreach (var (component, fields, path, treeRoot) in unbound)
        {
            binder.BindComponent(component, fields, path, treeRoot);
        }
        // Emptied so that a later call binds only components made since.
        unbound.Clear();
    }

    internal void Fail(string path, string message) => binder.Fail(path, message);

    private GameObject Build(JsonElement tree, string path, string defaultName, GameObject? parent, GameObject? treeRoot)
    {
        // ReadText gives null for a tree that is not a JSON object, so even a malformed child
        // becomes an object under its parent before the fault is reported below.
        var gameObject = new GameObject(ReadText(tree, "name", path) ?? defaultName, world: null);
        // Only the outermost call gets null here; the recursion hands the same root down to every
        // descendant.
        treeRoot ??= gameObject;
        if (parent is not null)
        {
            gameObject.transform.SetParentRaw(parent.transform);
        }
        if (tree.ValueKind != JsonValueKind.Object)
        {
            Fail(path, "expected an object tree { \"name\", \"components\", \"children\" }");
            return gameObject;
        }
        foreach (var property in tree.EnumerateObject())
        {
            if (Array.IndexOf(treeKeys, property.Name) < 0)
            {
                Fail(ValueBinder.Join(path, property.Name), $"unknown key '{property.Name}' (an object has {string.Join(", ", treeKeys)})");
            }
        }
        gameObject.tag = ReadText(tree, "tag", path) ?? gameObject.tag;
        // A value that is not a whole number, such as 8.5 or "8", is reported and leaves the layer
        // as it was.
        if (tree.TryGetProperty("layer", out var layer) && binder.TryRead(layer, typeof(int), ValueBinder.Join(path, "layer"), treeRoot, out var layerValue))
        {
            gameObject.layer = (int)layerValue!;
        }
        if (tree.TryGetProperty("active", out var active) && binder.TryRead(active, typeof(bool), ValueBinder.Join(path, "active"), treeRoot, out var activeValue))
        {
            gameObject.SetActiveSelfSilently((bool)activeValue!);
        }
        // Needs this object's own flag read first, and must precede the children, which read it
        // from their parent: under an inactive parent, a child with "active": true still caches
        // false.
        gameObject.ActiveInHierarchyCache = gameObject.activeSelf && (parent is null || parent.ActiveInHierarchyCache);
        if (tree.TryGetProperty("components", out var components))
        {
            AddComponents(gameObject, components, ValueBinder.Join(path, "components"), treeRoot);
        }
        if (tree.TryGetProperty("children", out var children))
        {
            var childrenPath = ValueBinder.Join(path, "children");
            if (children.ValueKind != JsonValueKind.Array)
            {
                Fail(childrenPath, "expected a list of object trees");
            }
            else
            {
                var index = 0;
                foreach (var child in children.EnumerateArray())
                {
                    // Indices make nested paths such as "children[0].children[2]".
                    Build(child, $"{childrenPath}[{index}]", "GameObject", gameObject, treeRoot);
                    index++;
                }
            }
        }
        return gameObject;
    }

    private void AddComponents(GameObject gameObject, JsonElement components, string path, GameObject treeRoot)
    {
        if (components.ValueKind != JsonValueKind.Object)
        {
            Fail(path, "expected an object of components by class name");
            return;
        }
        // Repeated names are enumerated one by one, so a class listed twice gives two components.
        foreach (var entry in components.EnumerateObject())
        {
            var componentPath = ValueBinder.Join(path, entry.Name);
            var type = store.Components.Resolve(entry.Name, out var problem);
            if (type is null)
            {
                Fail(componentPath, problem);
                continue;
            }
            // Tested before construction, so a refused entry leaves no component behind.
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                Fail(componentPath, "expected an object of fields");
                continue;
            }
            Component component;
            // The object already has its Transform, so the entry only supplies fields for it.
            if (type == typeof(Transform))
            {
                component = gameObject.transform;
            }
            else
            {
                try
                {
                    component = FieldCopierTable.NewComponent(type);
                }
                catch (Exception exception)
                {
                    // Made by reflection, the constructor's own exception comes wrapped; made by generated code, as it was thrown.
                    var thrown = exception is TargetInvocationException { InnerException: { } inner } ? inner : exception;
                    Fail(componentPath, $"{type.Name} could not be made: {thrown.Message}");
                    continue;
                }
                gameObject.AddExisting(component);
            }
            unbound.Add((component, entry.Value, componentPath, treeRoot));
            // Recorded before binding: the component's fields are not yet set from the JSON.
            // Nothing is recorded when the list is null.
            store.BuiltComponents?.Add((file, componentPath, component));
        }
    }

    private string? ReadText(JsonElement tree, string key, string path)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (tree.ValueKind != JsonValueKind.Object || !tree.TryGetProperty(key, out var value))
        {
            return null;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString();
        }
        // An explicit null also lands here, so "name": null is reported and the caller falls back
        // to its default.
        Fail(ValueBinder.Join(path, key), $"expected text, found {value.GetRawText()}");
        return null;
    }
}
