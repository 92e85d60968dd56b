using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Kelvaro.Tests;

/// <summary>
/// Every static the game can change is put back by the reset a new host runs, so no battle or test reads
/// what an earlier one left. The fields are found by reflection, so a static added without joining the
/// reset fails here by its name.
/// </summary>
public class GameStaticsTests
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Mutable statics the reset leaves alone, each with the reason it may.
    private static readonly Dictionary<string, string> NotReset = new()
    {
        ["CampaignData.neutralModifiers"] = "the record of neutral factors handed out when content has no campaign data; nothing writes it",
        ["SdkManager.neutral"] = "the stand-in for a platform without the publisher SDK; it has no state and nothing replaces it",
    };

    [Fact]
    public void A_new_host_puts_every_mutable_static_of_the_game_back_as_a_fresh_host_had_it()
    {
        var fields = MutableStatics(GameAssembly.Assembly).Where(field => !NotReset.ContainsKey(Name(field))).ToList();
        BattleFixture.CreateHost();
        var fresh = fields.ToDictionary(field => field, field => Describe(field.GetValue(null), true));
        var originals = fields.ToDictionary(field => field, field => field.GetValue(null));
        try
        {
            foreach (var field in fields)
            {
                Dirty(field);
            }
            var notDirtied = fields.Where(field => Describe(field.GetValue(null), true) == fresh[field]).Select(Name).ToList();
            Assert.True(notDirtied.Count == 0, "The test cannot change " + string.Join(", ", notDirtied));

            BattleFixture.CreateHost();

            var missed = fields
                .Where(field => Describe(field.GetValue(null), true) != fresh[field])
                .Select(field => Name(field) + " is " + Describe(field.GetValue(null), false) + ", fresh " + Describe(originals[field], false))
                .ToList();
            Assert.True(missed.Count == 0, "The game's reset misses: " + string.Join("; ", missed));
        }
        finally
        {
            foreach (var field in fields.Where(field => !field.IsInitOnly))
            {
                field.SetValue(null, originals[field]);
            }
            BattleFixture.CreateHost();
        }
    }

    [Fact]
    public void The_reset_gives_each_static_the_value_its_initialiser_gives_in_a_fresh_process()
    {
        BattleFixture.CreateHost();
        var context = new FreshGameContext();
        try
        {
            var freshGame = context.LoadFromAssemblyName(GameAssembly.Assembly.GetName());
            Assert.NotSame(GameAssembly.Assembly, freshGame);
            var differ = MutableStatics(GameAssembly.Assembly)
                .Where(field => !NotReset.ContainsKey(Name(field)))
                .Select(field => (Name: Name(field), Reset: Describe(field.GetValue(null), false), Initial: Describe(Twin(field, freshGame).GetValue(null), false)))
                .Where(pair => pair.Reset != pair.Initial)
                .Select(pair => pair.Name + " is reset to " + pair.Reset + ", initialised to " + pair.Initial)
                .ToList();
            Assert.True(differ.Count == 0, string.Join("; ", differ));
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void Every_static_the_reset_may_leave_alone_is_a_mutable_static_of_the_game()
    {
        var names = MutableStatics(GameAssembly.Assembly).Select(Name).ToHashSet();
        Assert.All(NotReset.Keys, name => Assert.Contains(name, names));
    }

    /// <summary>
    /// The static fields whose value or content can change: every one that is not <c>const</c>, and the
    /// <c>readonly</c> ones that hold a changeable object (a collection, an array, a class with fields).
    /// Auto-property backing fields count; a generic class's statics are read on each closed base that a
    /// class of the game derives from. Compiler-generated classes are left out: they hold the cached
    /// lambdas and method-group delegates and the data of array initialisers, made once and never changed.
    /// </summary>
    private static List<FieldInfo> MutableStatics(Assembly game)
    {
        var types = new HashSet<Type>();
        foreach (var type in game.GetTypes().Where(type => !IsCompilerGenerated(type)))
        {
            if (!type.ContainsGenericParameters)
            {
                types.Add(type);
            }
            for (var baseType = type.BaseType; baseType is not null; baseType = baseType.BaseType)
            {
                if (baseType.IsGenericType && baseType.Assembly == game && !baseType.ContainsGenericParameters)
                {
                    types.Add(baseType);
                }
            }
        }
        return types
            .SelectMany(type => type.GetFields(StaticFields))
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

    private static string Name(FieldInfo field)
    {
        var type = field.DeclaringType!;
        var typeName = type.IsGenericType
            ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(",", type.GetGenericArguments().Select(argument => argument.Name)) + ">"
            : type.Name;
        return typeName + "." + field.Name;
    }

    /// <summary>
    /// Changes the field so that it no longer holds what it held: a collection gains an entry, an array's
    /// first element changes, any other field gets another value of its type.
    /// </summary>
    private static void Dirty(FieldInfo field)
    {
        var value = field.GetValue(null);
        var type = field.FieldType;
        switch (value)
        {
            case Array array when array.Length > 0:
                array.SetValue(Other(type.GetElementType()!, array.GetValue(0)), 0);
                return;
            case IDictionary dictionary:
                var arguments = type.GetGenericArguments();
                dictionary.Add(NewEntry(arguments[0], dictionary.Keys), arguments[1].IsValueType ? Activator.CreateInstance(arguments[1]) : null);
                return;
            case IList list when !list.IsFixedSize:
                list.Add(NewEntry(type.GetGenericArguments()[0], list));
                return;
            case IEnumerable set when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>):
                type.GetMethod("Add")!.Invoke(set, new[] { NewEntry(type.GetGenericArguments()[0], set) });
                return;
        }
        if (!field.IsInitOnly)
        {
            field.SetValue(null, Other(type, value));
        }
    }

    // Another value of the type than the one given.
    private static object? Other(Type type, object? value)
    {
        if (type == typeof(bool))
        {
            return !(bool)value!;
        }
        if (type.IsEnum)
        {
            return NewEntry(type, new[] { value });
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
        if (value is not null)
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        return type.IsArray ? Array.CreateInstance(type.GetElementType()!, 1) : RuntimeHelpers.GetUninitializedObject(Concrete(type));
    }

    // A value of the type that the given entries do not hold.
    private static object NewEntry(Type type, IEnumerable existing)
    {
        var taken = existing.Cast<object?>().ToList();
        var candidates = type.IsEnum ? Enum.GetValues(type).Cast<object>()
            : type == typeof(string) ? Enumerable.Range(0, taken.Count + 1).Select(index => (object)("changed-" + index))
            : type.IsPrimitive ? Enumerable.Range(1, taken.Count + 1).Select(index => Convert.ChangeType(index, type))
            : typeof(Delegate).IsAssignableFrom(type) ? new object[] { System.Linq.Expressions.Expression.Lambda(type, System.Linq.Expressions.Expression.Empty()).Compile() }
            : new[] { RuntimeHelpers.GetUninitializedObject(Concrete(type)) };
        return candidates.First(candidate => !taken.Contains(candidate));
    }

    // The type itself, or for an interface or abstract class the first class of the game, engine or tests that is one.
    private static Type Concrete(Type type) => !type.IsAbstract ? type : new[] { GameAssembly.Assembly, typeof(EngineHost).Assembly, typeof(GameStaticsTests).Assembly }
        .SelectMany(assembly => assembly.GetTypes())
        .First(candidate => !candidate.IsAbstract && !candidate.ContainsGenericParameters && type.IsAssignableFrom(candidate));

    /// <summary>
    /// The value as text: collections by content (dictionaries and sets in sorted order, lists and arrays in
    /// their own), other objects by type and, when <paramref name="identity"/>, by which instance they are.
    /// </summary>
    private static string Describe(object? value, bool identity)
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

    // The same field in a fresh copy of the game assembly.
    private static FieldInfo Twin(FieldInfo field, Assembly freshGame) =>
        Twin(field.DeclaringType!, freshGame).GetField(field.Name, StaticFields)!;

    private static Type Twin(Type type, Assembly freshGame)
    {
        if (type.Assembly != GameAssembly.Assembly)
        {
            return type;
        }
        if (type.IsConstructedGenericType)
        {
            return Twin(type.GetGenericTypeDefinition(), freshGame).MakeGenericType(type.GetGenericArguments().Select(argument => Twin(argument, freshGame)).ToArray());
        }
        return freshGame.GetType(type.FullName!, true)!;
    }

    /// <summary>Loads the game and the engine afresh, as a new process would; the rest comes from the running process.</summary>
    private sealed class FreshGameContext : AssemblyLoadContext
    {
        public FreshGameContext()
            : base("fresh game", isCollectible: true)
        {
        }

        protected override Assembly? Load(AssemblyName name) =>
            name.Name == GameAssembly.Assembly.GetName().Name || name.Name == typeof(EngineHost).Assembly.GetName().Name
                ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"))
                : null;
    }
}
