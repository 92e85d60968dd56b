using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Kelvaro.Engine;

namespace Kelvaro.Testing;

/// <summary>
/// What the reflection tests of the engine's and the game's statics share: finding every static field of an
/// assembly whose value can change, changing it, and describing it, so a test can make a new host and see
/// what it put back. Both test projects compile this one file.
/// </summary>
public static class StaticFields
{
    public const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The static fields whose value or content can change: every one that is not <c>const</c>, and the
    /// <c>readonly</c> ones that hold a changeable object (a collection, an array, a class with fields).
    /// Auto-property backing fields count; a generic class's statics are read on each closed base that a
    /// class of the assembly derives from. Compiler-generated classes are left out: they hold the cached
    /// lambdas and method-group delegates and the data of array initialisers, made once and never changed.
    /// </summary>
    public static List<FieldInfo> Mutable(Assembly assembly)
    {
        var types = new HashSet<Type>();
        foreach (var type in assembly.GetTypes().Where(type => !IsCompilerGenerated(type)))
        {
            if (!type.ContainsGenericParameters)
            {
                types.Add(type);
            }
            for (var baseType = type.BaseType; baseType is not null; baseType = baseType.BaseType)
            {
                if (baseType.IsGenericType && baseType.Assembly == assembly && !baseType.ContainsGenericParameters)
                {
                    types.Add(baseType);
                }
            }
        }
        return types
            .SelectMany(type => type.GetFields(Declared))
            .Where(field => !field.IsLiteral && (!field.IsInitOnly || !IsImmutable(field.FieldType)))
            .OrderBy(Name, StringComparer.Ordinal)
            .ToList();
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (var outer = type; outer is not null; outer = outer.DeclaringType)
        {
            // A serializer context made at build time keeps its metadata in statics, made once and never changed.
            if (outer.IsDefined(typeof(CompilerGeneratedAttribute), false)
                || outer.GetCustomAttributes(typeof(System.CodeDom.Compiler.GeneratedCodeAttribute), false)
                    .Any(attribute => ((System.CodeDom.Compiler.GeneratedCodeAttribute)attribute).Tool == "System.Text.Json.SourceGeneration"))
            {
                return true;
            }
        }
        return false;
    }

    // A type whose instances nobody can change in place: what a readonly field of it holds stays as it was made.
    private static bool IsImmutable(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type))
        {
            return true;
        }
        if (type.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen")
        {
            return type.GetGenericArguments().All(IsImmutable);
        }
        return type.IsValueType && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(field => IsImmutable(field.FieldType));
    }

    /// <summary>The field as its class and name, <c>Class.field</c>; a generic class with its arguments, <c>Class&lt;Argument&gt;.field</c>.</summary>
    public static string Name(FieldInfo field)
    {
        var type = field.DeclaringType!;
        var typeName = type.IsGenericType
            ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(",", type.GetGenericArguments().Select(argument => argument.Name)) + ">"
            : type.Name;
        return typeName + "." + field.Name;
    }

    /// <summary>
    /// Makes a host, changes every field, makes another host and fails naming each field the second host did
    /// not put back as the first had it (compared by content and, when <paramref name="identity"/>, by which
    /// instance each object is). The fields get their values back and <paramref name="cleanUp"/> makes a last
    /// host, so later tests start clean.
    /// </summary>
    public static void AssertNewHostPutsBack(List<FieldInfo> fields, string reset, Action makeHost, Action cleanUp, bool identity, params Assembly[] implementations)
    {
        makeHost();
        var fresh = fields.ToDictionary(field => field, field => Describe(field.GetValue(null), identity));
        var freshText = fields.ToDictionary(field => field, field => Describe(field.GetValue(null), false));
        var originals = fields.ToDictionary(field => field, field => field.GetValue(null));
        try
        {
            foreach (var field in fields)
            {
                Dirty(field, implementations);
            }
            var notDirtied = fields.Where(field => Describe(field.GetValue(null), identity) == fresh[field]).Select(Name).ToList();
            Assert.True(notDirtied.Count == 0, "The test cannot change " + string.Join(", ", notDirtied));

            makeHost();

            var missed = fields
                .Where(field => Describe(field.GetValue(null), identity) != fresh[field])
                .Select(field => Name(field) + " is " + Describe(field.GetValue(null), false) + ", fresh " + freshText[field])
                .ToList();
            Assert.True(missed.Count == 0, reset + " misses: " + string.Join("; ", missed));
        }
        finally
        {
            foreach (var field in fields.Where(field => !field.IsInitOnly))
            {
                field.SetValue(null, originals[field]);
            }
            cleanUp();
        }
    }

    /// <summary>Fails naming each field whose value is not its twin's in the fresh copy of its assembly, as the first host there left it.</summary>
    public static void AssertSameAsTwins(IEnumerable<FieldInfo> fields, Assembly fresh)
    {
        var differ = fields
            .Select(field => (Name: Name(field), Reset: Describe(field.GetValue(null), false), Initial: Describe(Twin(field, fresh).GetValue(null), false)))
            .Where(pair => pair.Reset != pair.Initial)
            .Select(pair => pair.Name + " is reset to " + pair.Reset + ", a fresh process gives " + pair.Initial)
            .ToList();
        Assert.True(differ.Count == 0, string.Join("; ", differ));
    }

    /// <summary>
    /// Changes the field so that it no longer holds what it held: a collection gains an entry, an array's
    /// first element changes, any other field gets another value of its type. An object it needs of an
    /// interface or abstract class is of the first class of <paramref name="implementations"/> that is one.
    /// </summary>
    public static void Dirty(FieldInfo field, params Assembly[] implementations)
    {
        var value = field.GetValue(null);
        var type = field.FieldType;
        switch (value)
        {
            case Array array when array.Length > 0:
                array.SetValue(Other(type.GetElementType()!, array.GetValue(0), implementations), 0);
                return;
            case IDictionary dictionary:
                var arguments = type.GetGenericArguments();
                dictionary.Add(NewEntry(arguments[0], dictionary.Keys, implementations), arguments[1].IsValueType ? Activator.CreateInstance(arguments[1]) : null);
                return;
            case IList list when !list.IsFixedSize:
                list.Add(NewEntry(type.GetGenericArguments()[0], list, implementations));
                return;
            case IEnumerable set when type.IsGenericType && type.GetGenericTypeDefinition() is var definition
                && (definition == typeof(HashSet<>) || definition == typeof(Queue<>)):
                type.GetMethod(definition == typeof(Queue<>) ? "Enqueue" : "Add")!.Invoke(set, new[] { NewEntry(type.GetGenericArguments()[0], set, implementations) });
                return;
        }
        if (!field.IsInitOnly)
        {
            field.SetValue(null, Other(type, value, implementations));
        }
    }

    // Another value of the type than the one given.
    private static object? Other(Type type, object? value, Assembly[] implementations)
    {
        if (type == typeof(bool))
        {
            return !(bool)value!;
        }
        if (type.IsEnum)
        {
            return NewEntry(type, new[] { value }, implementations);
        }
        if (type.IsPrimitive)
        {
            return Convert.ChangeType(Convert.ToDouble(value) + 1, type);
        }
        if (type == typeof(string))
        {
            return value + "-changed";
        }
        if (type == typeof(SecureInt))
        {
            return new SecureInt(((SecureInt)value!).Value + 1);
        }
        if (type == typeof(Vector2))
        {
            return (Vector2)value! + Vector2.one;
        }
        if (type == typeof(Vector3))
        {
            return (Vector3)value! + Vector3.one;
        }
        if (value is not null)
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return NewDelegate(type);
        }
        return type.IsArray ? Array.CreateInstance(type.GetElementType()!, 1) : RuntimeHelpers.GetUninitializedObject(Concrete(type, implementations));
    }

    // A value of the type that the given entries do not hold.
    private static object NewEntry(Type type, IEnumerable existing, Assembly[] implementations)
    {
        var taken = existing.Cast<object?>().ToList();
        var candidates = type.IsEnum ? Enum.GetValues(type).Cast<object>()
            : type == typeof(string) ? Enumerable.Range(0, taken.Count + 1).Select(index => (object)("changed-" + index))
            : type.IsPrimitive ? Enumerable.Range(1, taken.Count + 1).Select(index => Convert.ChangeType(index, type))
            : typeof(Delegate).IsAssignableFrom(type) ? new object[] { NewDelegate(type) }
            : new[] { RuntimeHelpers.GetUninitializedObject(Concrete(type, implementations)) };
        return candidates.First(candidate => !taken.Contains(candidate));
    }

    // A delegate of the type that does nothing.
    private static Delegate NewDelegate(Type type)
    {
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(parameter => System.Linq.Expressions.Expression.Parameter(parameter.ParameterType));
        return System.Linq.Expressions.Expression.Lambda(type, System.Linq.Expressions.Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    // The type itself, or for an interface or abstract class the first class of the assemblies that is one.
    private static Type Concrete(Type type, Assembly[] implementations) => !type.IsAbstract ? type : implementations
        .SelectMany(assembly => assembly.GetTypes())
        .First(candidate => !candidate.IsAbstract && !candidate.ContainsGenericParameters && type.IsAssignableFrom(candidate));

    /// <summary>
    /// The value as text: collections by content (dictionaries and sets in sorted order, lists, queues and
    /// arrays in their own), other objects by type and, when <paramref name="identity"/>, by which instance they are.
    /// </summary>
    public static string Describe(object? value, bool identity)
    {
        switch (value)
        {
            case null:
                return "null";
            case string text:
                return "\"" + text + "\"";
            case IDictionary dictionary:
                var entries = new List<string>();
                foreach (DictionaryEntry entry in dictionary)
                {
                    entries.Add(Describe(entry.Key, identity) + "=" + Describe(entry.Value, identity));
                }
                return "{" + string.Join(",", entries.Order(StringComparer.Ordinal)) + "}";
            case IEnumerable items:
                var described = items.Cast<object?>().Select(item => Describe(item, identity));
                var isSet = value.GetType().GetInterfaces().Any(face => face.IsGenericType && face.GetGenericTypeDefinition() == typeof(ISet<>));
                return "[" + string.Join(",", isSet ? described.Order(StringComparer.Ordinal) : described) + "]";
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType)
        {
            return value.ToString()!;
        }
        return type.FullName + (identity ? "#" + RuntimeHelpers.GetHashCode(value) : "");
    }

    /// <summary>The same field in a fresh copy of its assembly (or of the generic class's arguments' assemblies).</summary>
    public static FieldInfo Twin(FieldInfo field, Assembly fresh) =>
        Twin(field.DeclaringType!, fresh).GetField(field.Name, Declared)!;

    private static Type Twin(Type type, Assembly fresh)
    {
        if (type.Assembly.GetName().Name != fresh.GetName().Name)
        {
            return type;
        }
        if (type.IsConstructedGenericType)
        {
            return Twin(type.GetGenericTypeDefinition(), fresh).MakeGenericType(type.GetGenericArguments().Select(argument => Twin(argument, fresh)).ToArray());
        }
        return fresh.GetType(type.FullName!, true)!;
    }
}

/// <summary>Loads the named assemblies afresh, as a new process would; the rest comes from the running process.</summary>
public sealed class FreshAssemblies : AssemblyLoadContext
{
    private readonly HashSet<string> names;

    public FreshAssemblies(params Assembly[] assemblies)
        : base("fresh assemblies", isCollectible: true) =>
        names = assemblies.Select(assembly => assembly.GetName().Name!).ToHashSet();

    /// <summary>The fresh copy of a running assembly.</summary>
    public Assembly Fresh(Assembly running) => LoadFromAssemblyName(running.GetName());

    protected override Assembly? Load(AssemblyName name) =>
        names.Contains(name.Name!) ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
}
