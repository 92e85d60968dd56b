using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Kelvaro.Engine;

/// <summary>What a data field holds, which decides how content binds it and how a clone copies it.</summary>
internal enum ValueKind
{
    /// <summary>bool, the number types, string: bound from JSON scalars, copied as they are.</summary>
    Primitive,

    /// <summary>Bound from the value's name, copied as it is.</summary>
    Enum,

    Vector2,
    Vector3,
    Color,
    Rect,

    /// <summary>A plain record struct: bound field by field, copied deeply when it holds references.</summary>
    Struct,

    /// <summary>A plain record class: a new instance each, bound and copied field by field.</summary>
    Class,

    List,
    Array,

    /// <summary>A game object or component: a reference, remapped by clones when it points inside the cloned tree.</summary>
    EngineObject,

    /// <summary>A shared stored resource: a reference, never copied.</summary>
    Asset,

    /// <summary>Anything else (delegates, dictionaries, interfaces, framework types): not data.</summary>
    Unsupported,
}

/// <summary>One data member of a type: a field, or a property marked as data.</summary>
internal sealed class SerializedField
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;
    private readonly DataField? generated;

    /// <param name="attributes">The field's own attributes, read once (a field inherits none).</param>
    internal SerializedField(FieldInfo info, string name, object[] attributes)
        : this(name, info.FieldType, attributes)
    {
        field = info;
    }

    /// <summary>A field as the compiler described it, read and written by the code it wrote.</summary>
    internal SerializedField(DataField data)
        : this(data.DataName, data.Type, data.Attributes)
    {
        generated = data;
    }

    private SerializedField(string name, Type type, object[] attributes)
    {
        Name = name;
        FieldType = type;
        Kind = SerializedType.KindOf(FieldType);
        var bounds = new List<ContentBoundAttribute>();
        foreach (var attribute in attributes)
        {
            if (attribute is ContentKeyAttribute key)
            {
                Key = key;
            }
            else if (attribute is ContentBoundAttribute bound)
            {
                bounds.Add(bound);
            }
        }
        Bounds = bounds.Count == 0 ? [] : [.. bounds];
    }

    internal SerializedField(PropertyInfo info, string name)
    {
        property = info;
        Name = name;
        FieldType = info.PropertyType;
        Kind = SerializedType.KindOf(FieldType);
        Key = info.GetCustomAttribute<ContentKeyAttribute>(true);
        Bounds = BoundsOf(info);
    }

    /// <summary>True for a property, described by the compiler or found by reflection.</summary>
    internal bool IsProperty => property is not null || generated is { IsProperty: true };

    /// <summary>The name data uses.</summary>
    internal string Name { get; }

    internal Type FieldType { get; }

    internal ValueKind Kind { get; }

    /// <summary>What the member's text names, when it is marked as a key.</summary>
    internal ContentKeyAttribute? Key { get; }

    /// <summary>The bounds the member's value keeps to, none when it is not marked.</summary>
    internal ContentBoundAttribute[] Bounds { get; }

    /// <summary>True when the member holds records (plain structs or classes), itself or as a list's or an array's elements.</summary>
    internal bool HoldsRecords => holdsRecords ??= Kind is ValueKind.Struct or ValueKind.Class
        || (Kind is ValueKind.List or ValueKind.Array && SerializedType.KindOf(SerializedType.ElementOf(FieldType)) is ValueKind.Struct or ValueKind.Class);

    private bool? holdsRecords;

    private static ContentBoundAttribute[] BoundsOf(MemberInfo info) => [.. info.GetCustomAttributes<ContentBoundAttribute>(true)];

    internal object? GetValue(object target) => generated is not null ? generated.Get(target) : field is not null ? field.GetValue(target) : property!.GetValue(target);

    internal void SetValue(object target, object? value)
    {
        if (generated is not null)
        {
            generated.Set(target, value);
        }
        else if (field is not null)
        {
            field.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }
}

/// <summary>
/// The data members of a type, found by reflection once per type: public instance fields and non-public ones
/// marked <see cref="SerializeFieldAttribute"/>, without <see cref="NonSerializedAttribute"/> or read-only
/// fields, then the properties marked <see cref="SerializeFieldAttribute"/>. Each goes by its data name.
/// Base-class members come first; a member a subclass hides is found by its subclass's name.
/// </summary>
internal sealed class SerializedType
{
    private static readonly Dictionary<Type, SerializedType> types = new();
    private static readonly Dictionary<Type, SerializedType> reflected = new();
    private static readonly Dictionary<Type, SerializedField[]> declared = new();
    private static readonly Dictionary<Type, ValueKind> kinds = new();
    private static readonly Dictionary<Type, bool> plainStructs = new();

    private readonly Dictionary<string, SerializedField> byName = new(StringComparer.Ordinal);

    private SerializedType(Type type, bool byReflection)
    {
        var levels = new List<(Type, SerializedField[])>();
        for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            var own = byReflection ? Find(level, null) : DeclaredBy(level);
            foreach (var member in own)
            {
                byName.TryAdd(member.Name, member);
            }
            levels.Add((level, own));
        }
        levels.Reverse();
        Levels = [.. levels];
        var fields = new List<SerializedField>();
        foreach (var (_, own) in levels)
        {
            fields.AddRange(own);
        }
        Fields = fields.ToArray();
    }

    internal SerializedField[] Fields { get; }

    /// <summary>The type and each of its base classes, base first, with the data members each declares: <see cref="Fields"/> level by level.</summary>
    internal (Type Type, SerializedField[] Members)[] Levels { get; }

    /// <summary>The data members a class declares itself, found once for all the types that derive from it.</summary>
    private static SerializedField[] DeclaredBy(Type level)
    {
        if (declared.TryGetValue(level, out var known))
        {
            return known;
        }
        var generated = DataMemberTable.FieldsOf(level);
        known = generated is not null ? Find(level, null, generated) : Find(level, DataMemberTable.TryGet(level, out var listed) ? listed : null);
        declared[level] = known;
        return known;
    }

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The data members a class declares, in the order reflection lists them. With the compiler's list of the
    /// class (<paramref name="listed"/>) only the fields it names have their attributes read and only the
    /// properties it names are looked up; without it every field's attributes are read and every property is
    /// listed. With the compiler's description of the class's data members (<paramref name="generated"/>) no member
    /// is looked up at all. All give the same members; tests hold them to it.
    /// </summary>
    internal static SerializedField[] Find(Type level, DataMemberTable.Members? listed, DataField[]? generated = null)
    {
        var own = new List<SerializedField>();
        if (generated is not null)
        {
            foreach (var data in generated)
            {
                own.Add(new SerializedField(data));
            }
            return own.ToArray();
        }
        foreach (var info in level.GetFields(Declared))
        {
            if (info.IsInitOnly || info.IsLiteral || info.Name.StartsWith('<'))
            {
                continue;
            }
            // Each attribute search resolves the type of every attribute the member has, which costs the
            // native host a by-name type lookup each: the attributes are read once, and only of a field that
            // has some, and sorted here.
            var attributes = listed is not null && !listed.AttributedFields.Contains(info.Name) ? [] : info.GetCustomAttributes(false);
            var marked = MarkOf(attributes);
            if ((info.IsPublic || marked is not null) && !Array.Exists(attributes, static attribute => attribute is NonSerializedAttribute))
            {
                own.Add(new SerializedField(info, marked?.Name ?? info.Name, attributes));
            }
        }
        if (listed is null)
        {
            foreach (var info in level.GetProperties(Declared))
            {
                AddIfMarked(own, info);
            }
        }
        else
        {
            foreach (var name in listed.MarkedProperties)
            {
                if (level.GetProperty(name, Declared) is { } info)
                {
                    AddIfMarked(own, info);
                }
            }
        }
        return own.ToArray();
    }

    private static void AddIfMarked(List<SerializedField> own, PropertyInfo info)
    {
        if (MarkOf(info.GetCustomAttributes(false)) is { } marked && info.CanRead && info.CanWrite && info.GetIndexParameters().Length == 0)
        {
            own.Add(new SerializedField(info, marked.Name ?? info.Name));
        }
    }

    internal static SerializedType Of(Type type)
    {
        if (!types.TryGetValue(type, out var found))
        {
            found = new SerializedType(type, byReflection: false);
            types[type] = found;
        }
        return found;
    }

    /// <summary>The type's data members found and read by reflection alone, for the tests that hold the generated code to it.</summary>
    internal static SerializedType ByReflection(Type type)
    {
        if (!reflected.TryGetValue(type, out var found))
        {
            found = new SerializedType(type, byReflection: true);
            reflected[type] = found;
        }
        return found;
    }

    internal SerializedField? Find(string name) => byName.GetValueOrDefault(name);

    private static SerializeFieldAttribute? MarkOf(object[] attributes)
    {
        foreach (var attribute in attributes)
        {
            if (attribute is SerializeFieldAttribute marked)
            {
                return marked;
            }
        }
        return null;
    }

    internal static ValueKind KindOf(Type type)
    {
        if (!kinds.TryGetValue(type, out var kind))
        {
            kind = Classify(type);
            kinds[type] = kind;
        }
        return kind;
    }

    /// <summary>The element type of a list or array kind.</summary>
    internal static Type ElementOf(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];

    /// <summary>A new empty list of the type with room for <paramref name="count"/>, or an array of that length.</summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    internal static System.Collections.IList NewSequence(Type type, ValueKind kind, int count) => kind == ValueKind.Array
        ? Array.CreateInstance(ElementOf(type), count)
        : (System.Collections.IList)Activator.CreateInstance(type, count)!;

    private static ValueKind Classify(Type type)
    {
        if (type.IsPrimitive || type == typeof(string))
        {
            return ValueKind.Primitive;
        }
        if (type.IsEnum)
        {
            return ValueKind.Enum;
        }
        if (type == typeof(Vector2))
        {
            return ValueKind.Vector2;
        }
        if (type == typeof(Vector3))
        {
            return ValueKind.Vector3;
        }
        if (type == typeof(Color))
        {
            return ValueKind.Color;
        }
        if (type == typeof(Rect))
        {
            return ValueKind.Rect;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ValueKind.EngineObject;
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            return ValueKind.Asset;
        }
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && KindOf(type.GetElementType()!) != ValueKind.Unsupported ? ValueKind.Array : ValueKind.Unsupported;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return KindOf(type.GetGenericArguments()[0]) != ValueKind.Unsupported ? ValueKind.List : ValueKind.Unsupported;
        }
        // Framework types (dates, dictionaries, builders) and open shapes are not data: their state is
        // private, so binding or copying them field by field would be wrong.
        if (IsFrameworkType(type) || type.IsGenericTypeDefinition || type.IsPointer || type.IsByRef)
        {
            return ValueKind.Unsupported;
        }
        if (type.IsValueType)
        {
            return ValueKind.Struct;
        }
        if (type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type) || typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
        {
            return ValueKind.Unsupported;
        }
        return ValueKind.Class;
    }

    private static bool IsFrameworkType(Type type) =>
        type.Assembly == typeof(object).Assembly || (type.Namespace is { } space && (space == "System" || space.StartsWith("System.", StringComparison.Ordinal)));

    /// <summary>
    /// True for a value type whose every field (of any visibility) holds plain values, so copying the value
    /// copies it wholly; a struct holding a list or an object reference is copied field by field instead.
    /// </summary>
    internal static bool IsPlainValue(Type type)
    {
        if (!type.IsValueType)
        {
            return type == typeof(string);
        }
        if (type.IsPrimitive || type.IsEnum)
        {
            return true;
        }
        if (!plainStructs.TryGetValue(type, out var plain))
        {
            plain = true;
            foreach (var info in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!IsPlainValue(info.FieldType))
                {
                    plain = false;
                    break;
                }
            }
            plainStructs[type] = plain;
        }
        return plain;
    }
}
