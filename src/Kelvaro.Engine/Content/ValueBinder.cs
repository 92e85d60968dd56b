using System.Globalization;
using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// Turns JSON values into field values for one content file: scalars, enumerations by name, vectors and
/// colours as arrays, lists, arrays, plain records, and references (<c>"$Path"</c> to a stored resource,
/// <c>"@Path"</c> to an object of the same tree, or of the same scene by root name). A value that cannot be
/// bound (of the wrong type, not finite, or outside its field's <see cref="ContentBoundAttribute"/>s) is
/// reported with its field path and leaves the field as it was.
/// </summary>
internal sealed class ValueBinder
{
    private readonly ContentStore store;
    private readonly string file;
    private readonly IReadOnlyList<GameObject>? sceneRoots;

    // The object whose component is being bound: "@./Child" and "@.." start there.
    private GameObject? holder;

    /// <param name="store">Loads what <c>"$"</c> references name, and takes the errors.</param>
    /// <param name="file">The file being bound, as errors name it.</param>
    /// <param name="sceneRoots">For a scene, its roots: <c>"@Root/Child"</c> starts at a root by name.</param>
    internal ValueBinder(ContentStore store, string file, IReadOnlyList<GameObject>? sceneRoots)
    {
        this.store = store;
        this.file = file;
        this.sceneRoots = sceneRoots;
    }

    internal void Fail(string path, string message) => store.Report(new ContentError(file, path, message));

    internal static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>Binds a component's fields; relative references (<c>"@./Child"</c>) start at its object.</summary>
    internal void BindComponent(Component component, JsonElement fields, string path, GameObject treeRoot)
    {
        holder = component.gameObject;
        BindFields(component, fields, path, treeRoot);
        holder = null;
    }

    /// <summary>Binds the members of a JSON object onto the data members of an instance.</summary>
    internal void BindFields(object target, JsonElement fields, string path, GameObject treeRoot)
    {
        var type = SerializedType.Of(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            // Each read of a property's name decodes it anew.
            var name = property.Name;
            var fieldPath = Join(path, name);
            var field = type.Find(name);
            if (field is null)
            {
                Fail(fieldPath, $"unknown field '{name}' on {target.GetType().Name}");
                continue;
            }
            // A value outside its field's bounds is refused like one of the wrong type: a spawn group of
            // 5000 units would stall the battle that builds it, a negative cost pay the buyer.
            if (TryRead(property.Value, field.FieldType, fieldPath, treeRoot, out var value)
                && (field.Bounds.Length == 0 || ContentBounds.Check(field.Bounds, value, fieldPath, Fail)))
            {
                field.SetValue(target, value);
            }
        }
    }

    /// <summary>Reads one value of the given type; false (with the error reported) when it cannot.</summary>
    internal bool TryRead(JsonElement json, Type type, string path, GameObject treeRoot, out object? value)
    {
        value = null;
        var kind = SerializedType.KindOf(type);
        if (kind == ValueKind.Unsupported)
        {
            Fail(path, $"a field of type {type.Name} cannot be set from data");
            return false;
        }
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
            {
                Fail(path, $"expected {Describe(type)}, not null");
                return false;
            }
            return true;
        }
        switch (kind)
        {
            case ValueKind.Primitive:
                return TryReadPrimitive(json, type, path, out value);
            case ValueKind.Enum:
                return TryReadEnum(json, type, path, out value);
            case ValueKind.Vector2:
                if (TryReadNumbers(json, 2, 2, path, "[x, y]", out var v2))
                {
                    value = new Vector2(v2[0], v2[1]);
                    return true;
                }
                return false;
            case ValueKind.Vector3:
                if (TryReadNumbers(json, 2, 3, path, "[x, y] or [x, y, z]", out var v3))
                {
                    value = new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0f);
                    return true;
                }
                return false;
            case ValueKind.Color:
                return TryReadColor(json, path, out value);
            case ValueKind.Rect:
                if (TryReadNumbers(json, 4, 4, path, "[x, y, width, height]", out var r))
                {
                    value = new Rect(r[0], r[1], r[2], r[3]);
                    return true;
                }
                return false;
            case ValueKind.List:
            case ValueKind.Array:
                return TryReadSequence(json, type, kind, path, treeRoot, out value);
            case ValueKind.EngineObject:
            case ValueKind.Asset:
                return TryResolve(json, type, path, treeRoot, out value);
            default:
                return TryReadRecord(json, type, path, treeRoot, out value);
        }
    }

    private bool TryReadPrimitive(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.String)
            {
                value = json.GetString();
                return true;
            }
        }
        else if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = json.GetBoolean();
                return true;
            }
        }
        else if (json.ValueKind == JsonValueKind.Number)
        {
            if (type == typeof(int) && json.TryGetInt32(out var whole))
            {
                value = whole;
            }
            else if (type == typeof(long) && json.TryGetInt64(out var wide))
            {
                value = wide;
            }
            else if (type == typeof(float) && json.TryGetSingle(out var single) && float.IsFinite(single))
            {
                value = single;
            }
            else if (type == typeof(double) && json.TryGetDouble(out var precise) && double.IsFinite(precise))
            {
                value = precise;
            }
            if (value is not null)
            {
                return true;
            }
            // A number too large for the type reads as infinite: say so rather than that it is no number.
            if (type == typeof(float) || type == typeof(double))
            {
                Fail(path, $"expected a finite number, found {Show(json)}");
                return false;
            }
        }
        if (type != typeof(string) && type != typeof(bool) && type != typeof(int) && type != typeof(long) && type != typeof(float) && type != typeof(double))
        {
            Fail(path, $"a field of type {type.Name} cannot be set from data");
            return false;
        }
        Fail(path, $"expected {Describe(type)}, found {Show(json)}");
        return false;
    }

    private bool TryReadEnum(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            var (names, isFlags) = EnumShape(type);
            var parts = isFlags ? text.Split(',', StringSplitOptions.TrimEntries) : new[] { text };
            var allNamed = true;
            foreach (var part in parts)
            {
                allNamed &= Array.IndexOf(names, part) >= 0;
            }
            if (allNamed)
            {
                value = Enum.Parse(type, text);
                return true;
            }
        }
        Fail(path, $"expected one of {type.Name} ({string.Join(", ", Enum.GetNames(type))}), found {Show(json)}");
        return false;
    }

    // An enumeration's names and whether it is a set of flags, looked up once per type for the process.
    private static readonly Dictionary<Type, (string[] Names, bool IsFlags)> enumShapes = new();

    private static (string[] Names, bool IsFlags) EnumShape(Type type)
    {
        if (!enumShapes.TryGetValue(type, out var shape))
        {
            shape = (Enum.GetNames(type), type.IsDefined(typeof(FlagsAttribute), false));
            enumShapes[type] = shape;
        }
        return shape;
    }

    private bool TryReadNumbers(JsonElement json, int least, int most, string path, string shape, out float[] numbers)
    {
        numbers = System.Array.Empty<float>();
        var count = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : -1;
        if (count < least || count > most)
        {
            Fail(path, $"expected {shape}, found {Show(json)}");
            return false;
        }
        numbers = new float[count];
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out numbers[index]) || !float.IsFinite(numbers[index]))
            {
                Fail($"{path}[{index}]", $"expected {(item.ValueKind == JsonValueKind.Number ? "a finite number" : "a number")}, found {Show(item)}");
                return false;
            }
            index++;
        }
        return true;
    }

    private bool TryReadColor(JsonElement json, string path, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var packed))
            {
                if (text.Length == 7)
                {
                    packed = (packed << 8) | 0xFFu;
                }
                value = new Color((packed >> 24) / 255f, ((packed >> 16) & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, (packed & 0xFF) / 255f);
                return true;
            }
            Fail(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Show(json)}");
            return false;
        }
        if (TryReadNumbers(json, 3, 4, path, "[r, g, b], [r, g, b, a] or \"#RRGGBB\"", out var c))
        {
            value = new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
            return true;
        }
        return false;
    }

    private bool TryReadSequence(JsonElement json, Type type, ValueKind kind, string path, GameObject treeRoot, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            Fail(path, $"expected a list, found {Show(json)}");
            return false;
        }
        var elementType = SerializedType.ElementOf(type);
        var count = json.GetArrayLength();
        var list = SerializedType.NewSequence(type, kind, count);
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A bad element keeps its place (as the type's default), so the others keep their indices.
            if (!TryRead(item, elementType, $"{path}[{index}]", treeRoot, out var element))
            {
                element = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
            }
            if (kind == ValueKind.Array)
            {
                list[index] = element;
            }
            else
            {
                list.Add(element);
            }
            index++;
        }
        value = list;
        return true;
    }

    private bool TryReadRecord(JsonElement json, Type type, string path, GameObject treeRoot, out object? value)
    {
        value = null;
        var callList = type == typeof(UIEvent) && json.ValueKind == JsonValueKind.Array;
        if (json.ValueKind != JsonValueKind.Object && !callList)
        {
            Fail(path, type == typeof(UIEvent)
                ? $"expected a list of calls {{ \"target\", \"method\", \"argument\" }}, found {Show(json)}"
                : $"expected an object with the fields of {type.Name}, found {Show(json)}");
            return false;
        }
        object record;
        try
        {
            record = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            Fail(path, $"{type.Name} has no constructor without parameters, so data cannot make one");
            return false;
        }
        if (callList)
        {
            // A click binds as just its list of calls; the object form names the field itself.
            var uiEvent = (UIEvent)record;
            if (TryRead(json, typeof(List<PersistentCall>), path, treeRoot, out var calls))
            {
                uiEvent.persistentCalls = (List<PersistentCall>)calls!;
            }
        }
        else
        {
            BindFields(record, json, path, treeRoot);
        }
        if (record is UIEvent bound)
        {
            CheckCalls(bound, path);
        }
        value = record;
        return true;
    }

    /// <summary>A call whose target has no behaviour with the method would do nothing when clicked.</summary>
    private void CheckCalls(UIEvent uiEvent, string path)
    {
        for (var i = 0; i < uiEvent.persistentCalls.Count; i++)
        {
            var call = uiEvent.persistentCalls[i];
            if (call is null || call.target is null)
            {
                continue;
            }
            var found = false;
            foreach (var component in call.target.Components)
            {
                if (component is Behaviour && MessageDispatcher.Resolve(component.GetType(), call.method) is not null)
                {
                    found = true;
                    break;
                }
            }
            if (!found)
            {
                Fail($"{path}[{i}].method", $"no behaviour on '{call.target.name}' has a method '{call.method}'");
            }
        }
    }

    private bool TryResolve(JsonElement json, Type type, string path, GameObject treeRoot, out object? value)
    {
        value = null;
        var text = json.ValueKind == JsonValueKind.String ? json.GetString()! : "";
        if (text.StartsWith('$'))
        {
            value = store.ResolveReference(text[1..], type, out var problem);
            if (value is null)
            {
                Fail(path, $"dangling reference {text}: {problem}");
                return false;
            }
            return true;
        }
        if (text.StartsWith('@') && typeof(Asset).IsAssignableFrom(type))
        {
            Fail(path, $"an asset ({type.Name}) is named by \"$Path\", not by an object path {text}");
            return false;
        }
        if (text.StartsWith('@'))
        {
            var target = FindInScope(text[1..], treeRoot);
            if (target is null)
            {
                Fail(path, $"dangling reference {text}: no such object");
                return false;
            }
            value = type.IsAssignableFrom(typeof(GameObject)) ? target : target.GetComponent(type);
            if (value is null)
            {
                Fail(path, $"dangling reference {text}: '{target.name}' has no {type.Name}");
                return false;
            }
            return true;
        }
        Fail(path, $"expected a reference \"$Path\" or \"@Path\" to {Describe(type)}, found {Show(json)}");
        return false;
    }

    private GameObject? FindInScope(string path, GameObject treeRoot)
    {
        if (path.Length == 0)
        {
            return treeRoot;
        }
        if (path[0] == '.')
        {
            return FindRelative(path);
        }
        if (sceneRoots is null)
        {
            return treeRoot.transform.Find(path)?.gameObject;
        }
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in sceneRoots)
        {
            if (root.name == rootName)
            {
                return slash < 0 ? root : root.transform.Find(path[(slash + 1)..])?.gameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// A path from the object holding the field: "." is that object, ".." its parent, any other step a child
    /// by name ("./Cost", "../CancelButton", "../../Gold"). Null when a step leads nowhere, or outside the
    /// tree (a scene's root has no parent).
    /// </summary>
    private GameObject? FindRelative(string path)
    {
        var at = holder;
        foreach (var step in path.Split('/'))
        {
            if (at is null)
            {
                return null;
            }
            if (step == "..")
            {
                at = at.transform.parent?.gameObject;
            }
            else if (step != ".")
            {
                at = at.transform.Find(step)?.gameObject;
            }
        }
        return at;
    }

    private static string Describe(Type type) => type switch
    {
        _ when type == typeof(string) => "text",
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(int) || type == typeof(long) => "a whole number",
        _ when type == typeof(float) || type == typeof(double) => "a number",
        _ => "a " + type.Name,
    };

    private static string Show(JsonElement json)
    {
        var text = json.GetRawText();
        return text.Length > 40 ? text[..37] + "..." : text;
    }
}
