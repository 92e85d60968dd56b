using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kelvaro.Engine;

namespace Kelvaro.Testing;

/// <summary>
/// Holds the copiers the compiler writes for each class to the engine's reflection copy: an instance of a class
/// with every field filled (data or not, values unlike a new instance's, references to objects the clone maps
/// and to objects it does not, lists, arrays and records with elements of their own) is copied onto one new
/// instance with the generated copiers and onto another by reflection alone, and the two must come out alike,
/// field by field: the same values, the same remapped or kept references, new lists and records where the
/// reflection copy makes new ones, and the fields it leaves alone left alone. Both test projects compile this
/// one file.
/// </summary>
public static class CopierComparison
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The differences found over the classes, one line each; <paramref name="compared"/> counts the classes copied both ways.</summary>
    public static List<string> Differences(IEnumerable<Type> types, out int compared)
    {
        var differences = new List<string>();
        compared = 0;
        foreach (var type in types.OrderBy(type => type.FullName, StringComparer.Ordinal))
        {
            var filler = new Filler(type.Assembly);
            var from = Create(type);
            filler.Fill(from, type, 0);
            var byGenerated = Create(type);
            var byReflection = Create(type);
            var again = Create(type);
            var generatedFault = Run(() => FieldCopierTable.CopyMembers(from, byGenerated, filler.Counterparts, generated: true));
            var reflectionFault = Run(() => FieldCopierTable.CopyMembers(from, byReflection, filler.Counterparts, generated: false));
            Run(() => FieldCopierTable.CopyMembers(from, again, filler.Counterparts, generated: false));
            if (generatedFault != reflectionFault)
            {
                differences.Add($"{type.FullName}: the generated copy threw {generatedFault ?? "nothing"}, the reflection copy {reflectionFault ?? "nothing"}");
            }
            // Fields two reflection copies differ in (creation ids, stamps of a process-wide count) say nothing of the copiers.
            var unlike = new HashSet<FieldInfo>(FieldsOf(type).Where(field => !Alike(field.GetValue(byReflection), field.GetValue(again), field.GetValue(from), 0)));
            foreach (var field in FieldsOf(type))
            {
                if (!unlike.Contains(field) && !Alike(field.GetValue(byGenerated), field.GetValue(byReflection), field.GetValue(from), 0))
                {
                    differences.Add($"{type.FullName}.{field.Name}: generated {Show(field.GetValue(byGenerated))}, by reflection {Show(field.GetValue(byReflection))}");
                }
            }
            compared++;
        }
        return differences;
    }

    /// <summary>
    /// The differences between the compiler's descriptions of the types' data fields and what reflection finds
    /// and reads, one line each, on an instance of each type (made without its constructor) with every field
    /// filled; <paramref name="compared"/> counts the types looked at.
    /// </summary>
    public static List<string> DescriptionDifferences(IEnumerable<Type> types, out int compared)
    {
        var differences = new List<string>();
        compared = 0;
        foreach (var type in types.OrderBy(type => type.FullName, StringComparer.Ordinal))
        {
            var instance = RuntimeHelpers.GetUninitializedObject(type);
            new Filler(type.Assembly).Fill(instance, type, 0);
            if (DataMemberTable.FieldDifference(instance) is { } difference)
            {
                differences.Add(difference);
            }
            compared++;
        }
        return differences;
    }

    private static string? Run(Action copy)
    {
        try
        {
            copy();
            return null;
        }
        catch (Exception exception)
        {
            return (exception is TargetInvocationException { InnerException: { } inner } ? inner : exception).GetType().Name;
        }
    }

    private static object Create(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            return RuntimeHelpers.GetUninitializedObject(type);
        }
    }

    /// <summary>Every instance field of the class and its bases, short of the engine's own bookkeeping of objects and components.</summary>
    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var level = type; level is not null && level != typeof(object) && level != typeof(Component) && level != typeof(EngineObject); level = level.BaseType)
        {
            foreach (var field in level.GetFields(Declared))
            {
                yield return field;
            }
        }
    }

    private static bool IsFramework(Type type) => type.Namespace is { } space && (space == "System" || space.StartsWith("System.", StringComparison.Ordinal));

    /// <summary>True when two copies' values agree, given the source's value: the same plain value or shared object, or new objects alike inside.</summary>
    private static bool Alike(object? a, object? b, object? source, int depth)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        if (a is null || b is null || a.GetType() != b.GetType())
        {
            return false;
        }
        var type = a.GetType();
        if (type.IsPrimitive || type.IsEnum || a is string || (type.IsValueType && IsFramework(type)))
        {
            return a.Equals(b);
        }
        if (a is EngineObject || a is Asset || ReferenceEquals(a, source) != ReferenceEquals(b, source))
        {
            // Shared objects are the same object on both sides; one side sharing the source's own is a difference.
            return false;
        }
        if (depth > 4)
        {
            return true;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var left = (IList)a;
            var right = (IList)b;
            var original = source as IList;
            if (left.Count != right.Count)
            {
                return false;
            }
            for (var i = 0; i < left.Count; i++)
            {
                if (!Alike(left[i], right[i], original is not null && i < original.Count ? original[i] : null, depth + 1))
                {
                    return false;
                }
            }
            return true;
        }
        if (IsFramework(type) || a is Delegate)
        {
            // Not data, made by each instance's own constructor.
            return true;
        }
        foreach (var field in FieldsOf(type))
        {
            if (!Alike(field.GetValue(a), field.GetValue(b), source is null || source.GetType() != type ? null : field.GetValue(source), depth + 1))
            {
                return false;
            }
        }
        return true;
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        IList list => $"{value.GetType().Name}[{list.Count}]",
        _ => $"{value} ({value.GetType().Name})",
    };

    /// <summary>Fills fields with values unlike a new instance's; the engine objects it makes are mapped to counterparts every other time.</summary>
    private sealed class Filler(Assembly assembly)
    {
        private int next;

        public Dictionary<object, object> Counterparts { get; } = new(ReferenceEqualityComparer.Instance);

        public void Fill(object target, Type type, int depth)
        {
            foreach (var field in FieldsOf(type))
            {
                if (field.IsLiteral)
                {
                    continue;
                }
                try
                {
                    field.SetValue(target, Sample(field.FieldType, field.GetValue(target), depth));
                }
                catch (ArgumentException)
                {
                    // A value the field cannot take: it keeps its own.
                }
            }
        }

        private object? Sample(Type type, object? current, int depth)
        {
            next++;
            if (type == typeof(bool))
            {
                return !(current is true);
            }
            if (type == typeof(char))
            {
                return (char)('a' + (next % 26));
            }
            if (type == typeof(nint) || type == typeof(nuint))
            {
                return current;
            }
            if (type.IsPrimitive || type == typeof(decimal))
            {
                return Convert.ChangeType((next % 90) + 7, type);
            }
            if (type == typeof(string))
            {
                return "sample " + next;
            }
            if (type.IsEnum)
            {
                foreach (var value in Enum.GetValues(type))
                {
                    if (!value.Equals(current))
                    {
                        return value;
                    }
                }
                return current;
            }
            if (typeof(EngineObject).IsAssignableFrom(type))
            {
                var made = EngineObjectOf(type);
                if ((object?)made != null && next % 2 == 0)
                {
                    Counterparts[made] = EngineObjectOf(made.GetType())!;
                }
                return made;
            }
            if (typeof(Asset).IsAssignableFrom(type))
            {
                return type.IsAbstract ? current : Create(type);
            }
            if (depth > 2)
            {
                return current;
            }
            if (type.IsArray && type.GetArrayRank() == 1)
            {
                var element = type.GetElementType()!;
                var array = Array.CreateInstance(element, 2);
                for (var i = 0; i < 2; i++)
                {
                    array.SetValue(Sample(element, null, depth + 1), i);
                }
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                for (var i = 0; i < 2; i++)
                {
                    list.Add(Sample(element, element.IsValueType ? Activator.CreateInstance(element) : null, depth + 1));
                }
                return list;
            }
            if (IsFramework(type) || type.IsPointer || type.IsByRef || type.ContainsGenericParameters)
            {
                return current;
            }
            if (type.IsValueType)
            {
                var value = current ?? Activator.CreateInstance(type)!;
                Fill(value, type, depth + 1);
                return value;
            }
            if (type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type))
            {
                return current;
            }
            var record = Create(type);
            Fill(record, type, depth + 1);
            return record;
        }

        /// <summary>A new game object, or a component of the type or of the first concrete class that derives from it.</summary>
        private EngineObject? EngineObjectOf(Type type)
        {
            if (type.IsAssignableFrom(typeof(GameObject)))
            {
                return new GameObject("sample " + next);
            }
            var concrete = type.IsAbstract
                ? (ComponentTable.Of(assembly) ?? []).Concat(ComponentTable.Of(typeof(Component).Assembly) ?? [])
                    .Where(type.IsAssignableFrom).OrderBy(candidate => candidate.FullName, StringComparer.Ordinal).FirstOrDefault()
                : type;
            return concrete is null ? null : (EngineObject)Create(concrete);
        }
    }
}
