using System.ComponentModel;

namespace Kelvaro.Engine;

/// <summary>Copies the data members one class declares itself from an instance to another, as a clone copies them.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public delegate void FieldCopier(object from, object to, CloneScope scope);

/// <summary>
/// The copiers the compiler wrote for the classes of each assembly built with the project's analyzers: for a
/// class, a method that copies the data members the class declares itself, reading and writing them directly
/// where the engine would go through each member's field or property information (which the native host pays
/// for on every member of every component a clone makes). Each such assembly registers its copiers as it loads
/// (a generated module initializer). A clone copies each level of a class, base first, with its copier where
/// there is one and by reflection where there is none (a generic class, one the generated code cannot name, or
/// one with a member it cannot write); both copy the same, which tests hold them to.
/// </summary>
public static class FieldCopierTable
{
    private static readonly Dictionary<Type, FieldCopier> registered = new();
    private static readonly Dictionary<Type, Func<object>> made = new();
    private static readonly object guard = new();

    /// <summary>Registers an assembly's copiers, one for each class of <paramref name="types"/>. Called by generated code only.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Type[] types, FieldCopier[] copiers)
    {
        lock (guard)
        {
            for (var i = 0; i < types.Length; i++)
            {
                registered[types[i]] = copiers[i];
            }
        }
    }

    /// <summary>Registers an assembly's constructors without parameters, one for each component class of <paramref name="types"/>. Called by generated code only.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void RegisterConstructors(Type[] types, Func<object>[] constructors)
    {
        lock (guard)
        {
            for (var i = 0; i < types.Length; i++)
            {
                made[types[i]] = constructors[i];
            }
        }
    }

    /// <summary>A new instance of a component class, by its constructor without parameters (of any access), as <see cref="Activator"/> makes one.</summary>
    internal static Component NewComponent(Type type) =>
        (Component)(ConstructorOf(type) is { } constructor ? constructor() : Activator.CreateInstance(type, nonPublic: true)!);

    /// <summary>The component class's generated constructor call; null when it has none.</summary>
    internal static Func<object>? ConstructorOf(Type type)
    {
        lock (guard)
        {
            return made.GetValueOrDefault(type);
        }
    }

    /// <summary>True when the component class has a generated constructor call.</summary>
    public static bool Constructs(Type type)
    {
        lock (guard)
        {
            return made.ContainsKey(type);
        }
    }

    /// <summary>True when the class has a generated copier for the members it declares itself.</summary>
    public static bool Covers(Type type) => TryGet(type, out _);

    internal static bool TryGet(Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out FieldCopier? copier)
    {
        lock (guard)
        {
            return registered.TryGetValue(type, out copier);
        }
    }

    /// <summary>
    /// Copies the data members of <paramref name="from"/> onto <paramref name="to"/> (of the same class) as a clone
    /// does, with references to the keys of <paramref name="counterparts"/> pointed at their values: with the
    /// generated copiers where there are some, or by reflection alone. For the tests that hold the two to each
    /// other.
    /// </summary>
    public static void CopyMembers(object from, object to, Dictionary<object, object> counterparts, bool generated)
    {
        ObjectCloner.CopyFields(from, to, from.GetType(), counterparts, 0, generated);
    }
}

/// <summary>
/// What a generated copier hands the members it does not simply assign to: the clone's map of originals to their
/// copies, and how deep in records the copy is. Each method copies a value of its kind as the engine's
/// reflection copy does.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public readonly struct CloneScope
{
    private readonly Dictionary<object, object> map;
    private readonly int depth;

    internal CloneScope(Dictionary<object, object> map, int depth)
    {
        this.map = map;
        this.depth = depth;
    }

    /// <summary>The object's counterpart in the clone when it is inside the cloned tree, else the object itself.</summary>
    public T? Remap<T>(T? value)
        where T : EngineObject
    {
        if ((object?)value == null)
        {
            return null;
        }
        return map.TryGetValue(value, out var counterpart) ? (T)counterpart : value;
    }

    /// <summary>A new list with the elements copied by their kind.</summary>
    public List<T>? CopyList<T>(List<T>? value)
    {
        if (value == null)
        {
            return null;
        }
        if (value.GetType() != typeof(List<T>))
        {
            return (List<T>?)ObjectCloner.Copy(value, ValueKind.List, map, depth);
        }
        var copy = new List<T>(value.Count);
        if (Elements<T>.Plain)
        {
            copy.AddRange(value);
            return copy;
        }
        for (var i = 0; i < value.Count; i++)
        {
            copy.Add((T)ObjectCloner.Copy(value[i], Elements<T>.Kind, map, depth)!);
        }
        return copy;
    }

    /// <summary>A new array with the elements copied by their kind.</summary>
    public T[]? CopyArray<T>(T[]? value)
    {
        if (value == null)
        {
            return null;
        }
        if (value.GetType() != typeof(T[]))
        {
            return (T[]?)ObjectCloner.Copy(value, ValueKind.Array, map, depth);
        }
        var copy = new T[value.Length];
        if (Elements<T>.Plain)
        {
            value.AsSpan().CopyTo(copy);
            return copy;
        }
        for (var i = 0; i < value.Length; i++)
        {
            copy[i] = (T)ObjectCloner.Copy(value[i], Elements<T>.Kind, map, depth)!;
        }
        return copy;
    }

    /// <summary>A new record of the value's own class with its data members copied.</summary>
    public T? CopyRecord<T>(T? value)
        where T : class =>
        (T?)ObjectCloner.Copy(value, ValueKind.Class, map, depth);

    /// <summary>The structure itself when it holds plain values only, else a copy with its data members copied.</summary>
    public T CopyStructure<T>(T value)
        where T : struct =>
        Elements<T>.Plain ? value : (T)ObjectCloner.Copy(value, ValueKind.Struct, map, depth)!;

    /// <summary>How the values of a type are copied, found once per type.</summary>
    private static class Elements<T>
    {
        public static readonly ValueKind Kind = SerializedType.KindOf(typeof(T));

        // Copied as they are: what the engine's copy hands back unchanged for every value of the type.
        public static readonly bool Plain = Kind switch
        {
            ValueKind.EngineObject or ValueKind.List or ValueKind.Array or ValueKind.Class => false,
            ValueKind.Struct => SerializedType.IsPlainValue(typeof(T)),
            _ => true,
        };
    }
}
