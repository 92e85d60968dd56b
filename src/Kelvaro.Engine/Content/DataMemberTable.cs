using System.ComponentModel;
using System.Reflection;

namespace Kelvaro.Engine;

/// <summary>
/// What the compiler found on each class and structure of an assembly built with the project's analyzers:
/// the fields that carry attributes and the properties marked <see cref="SerializeFieldAttribute"/>. Each
/// such assembly registers its list as it loads (a generated module initializer). Finding a type's data
/// members, the engine reads the attributes only of the fields listed and looks up only the properties
/// listed, where it would otherwise list every property and read every field's attributes, which the native
/// host pays dearly for. A type of an assembly that registered nothing, and a generic type, are read whole.
/// </summary>
public static class DataMemberTable
{
    private static readonly Dictionary<Assembly, Dictionary<string, Members>> listed = new();
    private static readonly Dictionary<Type, Func<DataField[]>> described = new();
    private static readonly object guard = new();
    private static readonly Members nothing = new();

    /// <summary>
    /// Registers an assembly's list: entries "Namespace.Type+Nested:member", the fields with attributes and the
    /// marked properties, each in declaration order. Called by generated code only.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Assembly assembly, string[] attributedFields, string[] markedProperties)
    {
        var byType = new Dictionary<string, Members>(StringComparer.Ordinal);
        foreach (var entry in attributedFields)
        {
            var (type, member) = Split(entry);
            Of(byType, type).AttributedFields.Add(member);
        }
        foreach (var entry in markedProperties)
        {
            var (type, member) = Split(entry);
            Of(byType, type).MarkedProperties.Add(member);
        }
        lock (guard)
        {
            listed[assembly] = byType;
        }
    }

    /// <summary>
    /// Registers the compiler's descriptions of the data fields of an assembly's classes and structures, one
    /// method for each of <paramref name="types"/> that makes the type's list, in declaration order. Called by
    /// generated code only.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void RegisterFields(Type[] types, Func<DataField[]>[] fields)
    {
        lock (guard)
        {
            for (var i = 0; i < types.Length; i++)
            {
                described[types[i]] = fields[i];
            }
        }
    }

    /// <summary>True when the compiler described the type's data fields.</summary>
    public static bool DescribesFields(Type type) => FieldsOf(type) is not null;

    /// <summary>The data fields the type declares as the compiler described them; null when it did not.</summary>
    internal static DataField[]? FieldsOf(Type type)
    {
        Func<DataField[]>? fields;
        lock (guard)
        {
            fields = described.GetValueOrDefault(type);
        }
        return fields?.Invoke();
    }

    /// <summary>
    /// For the tests that hold the compiler's descriptions to reflection: on each level of the instance's class
    /// that has a description, the data members it gives must be those reflection finds (names, types, keys and
    /// bounds, in order), and each described field must read as reflection reads it and take back what it read. Null when
    /// all agree, else the first difference.
    /// </summary>
    public static string? FieldDifference(object instance)
    {
        for (var level = instance.GetType(); level is not null && level != typeof(object); level = level.BaseType)
        {
            if (FieldsOf(level) is not { } generated)
            {
                continue;
            }
            var described = SerializedType.Find(level, null, generated);
            var reflected = SerializedType.Find(level, null);
            if (Shape(described) != Shape(reflected))
            {
                return $"{level.FullName}: described {Shape(described)}; by reflection {Shape(reflected)}";
            }
            for (var i = 0; i < described.Length && !described[i].IsProperty; i++)
            {
                var value = reflected[i].GetValue(instance);
                if (!Same(described[i].GetValue(instance), value))
                {
                    return $"{level.FullName}.{described[i].Name}: reads {described[i].GetValue(instance)}, by reflection {value}";
                }
                described[i].SetValue(instance, value);
                if (!Same(reflected[i].GetValue(instance), value))
                {
                    return $"{level.FullName}.{described[i].Name}: writing {value} gives {reflected[i].GetValue(instance)}";
                }
            }
        }
        return null;
    }

    private static bool Same(object? a, object? b) => ReferenceEquals(a, b) || (a is not null && a.Equals(b));

    private static string Shape(SerializedField[] fields)
    {
        var parts = new List<string>();
        foreach (var field in fields)
        {
            var bounds = new List<string>();
            foreach (var bound in field.Bounds)
            {
                bounds.Add(bound.GetType().Name + bound.CheckNumber(-1e9) + bound.CheckNumber(1e9) + bound.CheckCount(1_000_000));
            }
            parts.Add($"{field.Name}:{field.FieldType.FullName}:{field.Kind}:{field.Key?.Kind}:{field.Key?.Scope}:{string.Join("/", bounds)}");
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// What the list says of a type, "fields a, b; properties c" (each part left out when empty, "" when both
    /// are); null when the list does not cover the type.
    /// </summary>
    public static string? Describe(Type type)
    {
        if (!TryGet(type, out var members))
        {
            return null;
        }
        var parts = new List<string>();
        if (members.AttributedFields.Count > 0)
        {
            var names = new List<string>(members.AttributedFields);
            names.Sort(StringComparer.Ordinal);
            parts.Add("fields " + string.Join(", ", names));
        }
        if (members.MarkedProperties.Count > 0)
        {
            parts.Add("properties " + string.Join(", ", members.MarkedProperties));
        }
        return string.Join("; ", parts);
    }

    /// <summary>The list's entry for a type its assembly covers (an empty one for a type with nothing listed); false when it does not cover it.</summary>
    internal static bool TryGet(Type type, out Members members)
    {
        members = nothing;
        if (type.IsGenericType || type.FullName is not { } name)
        {
            return false;
        }
        lock (guard)
        {
            if (!listed.TryGetValue(type.Assembly, out var byType))
            {
                return false;
            }
            if (byType.TryGetValue(name, out var found))
            {
                members = found;
            }
            return true;
        }
    }

    private static (string Type, string Member) Split(string entry)
    {
        var colon = entry.LastIndexOf(':');
        return (entry[..colon], entry[(colon + 1)..]);
    }

    private static Members Of(Dictionary<string, Members> byType, string type)
    {
        if (!byType.TryGetValue(type, out var members))
        {
            members = new Members();
            byType[type] = members;
        }
        return members;
    }

    /// <summary>A type's entry: the names of its fields with attributes, and of its marked properties in declaration order.</summary>
    internal sealed class Members
    {
        public HashSet<string> AttributedFields { get; } = new(StringComparer.Ordinal);

        public List<string> MarkedProperties { get; } = new();
    }
}

/// <summary>
/// One data field (or marked property) of a class or structure as the compiler describes it: its name, the name data uses, its type,
/// the attributes that say how content binds it (a key, bounds), and code that reads and writes it on an instance
/// (on the box, for a structure) as field information would, so the engine need not look the field up.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class DataField(string name, string dataName, Type type, Func<object, object?> get, Action<object, object?> set, Attribute[] attributes, bool property = false)
{
    /// <summary>True for a marked property, read and written through its accessors.</summary>
    public bool IsProperty { get; } = property;

    public string Name { get; } = name;

    public string DataName { get; } = dataName;

    public Type Type { get; } = type;

    internal Func<object, object?> Get { get; } = get;

    internal Action<object, object?> Set { get; } = set;

    internal Attribute[] Attributes { get; } = attributes;
}
