using System.Collections;
using System.Runtime.CompilerServices;

namespace Kelvaro.Engine;

/// <summary>
/// Makes clones of templates and live objects.
/// <para>
/// A clone copies the original's object and everything below it: the root is named after the original
/// with "(Clone)", children keep their names; tag, layer and active flags are the original's. Each component
/// is a new instance of its type (so non-data fields hold their constructor defaults) with every data field
/// copied: plain values as they are, assets shared, lists and arrays new with their elements copied by the
/// same rule, plain records copied deeply, and references to objects or components inside the cloned tree
/// pointed at the clone's counterparts (references outside it are kept). A template gives a clone in the
/// template's active state: an inactive template gives an inactive clone, which wakes when activated.
/// </para>
/// </summary>
internal static class ObjectCloner
{
    // Records are trees of values; one deeper than this is taken to be a cycle and left at its default.
    private const int MaxRecordDepth = 32;

    internal static T Instantiate<T>(T original, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement, bool worldPositionStays)
        where T : EngineObject
    {
        if (!original)
        {
            throw new ArgumentException("The object to instantiate is null or destroyed", nameof(original));
        }
        var source = original is Component component ? component.gameObject : (GameObject)(EngineObject)original;
        var world = EngineHost.Current.World;
        if (parent is not null && (parent.IsDestroyed || parent.gameObject.World != world))
        {
            Debug.LogError($"Instantiate: the parent '{parent.name}' is not a live object; '{source.name}' is made at the root");
            parent = null;
        }
        var map = RentMap();
        var clone = Copy(source, map);
        var counterpart = (T)map[original];
        ReturnMap(map);
        Place(clone.transform, source.transform, parent, placement, worldPositionStays);
        world.Adopt(clone, parent);
        return counterpart;
    }

    /// <summary>
    /// Copies a template now, outside the world, for <see cref="InstantiatePrepared"/> to bring in later as if
    /// it were copied then: the copy is placed and numbered when it joins.
    /// </summary>
    internal static PreparedInstance Prepare(GameObject template)
    {
        if (!template || !template.isTemplate)
        {
            throw new ArgumentException("Only a template can be prepared", nameof(template));
        }
        var map = RentMap();
        var copy = Copy(template, map);
        ReturnMap(map);
        BuildSkeletonsAhead(copy);
        return new PreparedInstance(copy, template);
    }

    // A skeleton builds itself from data alone when it wakes; a waiting copy builds it now, so joining costs less.
    private static void BuildSkeletonsAhead(GameObject gameObject)
    {
        foreach (var component in gameObject.Components)
        {
            if (component is SkeletonAnimation animation)
            {
                animation.BuildAhead();
            }
        }
        foreach (var child in gameObject.transform.Children)
        {
            BuildSkeletonsAhead(child.gameObject);
        }
    }

    /// <summary>
    /// Brings a prepared copy into the world at the root, where a clone of its template made now would stand,
    /// with creation ids taken now in the order such a clone's would be, so nothing can tell it was made earlier.
    /// </summary>
    internal static GameObject InstantiatePrepared(PreparedInstance prepared)
    {
        var copy = prepared.Copy;
        if (copy.World is not null || copy.IsDestroyed)
        {
            throw new ArgumentException("The prepared copy was already brought into the world", nameof(prepared));
        }
        Renumber(copy);
        Place(copy.transform, prepared.Template.transform, null, null, false);
        EngineHost.Current.World.Adopt(copy, null);
        return copy;
    }

    // The original -> copy map of a copy in progress, kept for the next copy once it is done. A copy made while
    // another is in progress (a property setter that clones) gets a map of its own.
    [ThreadStatic]
    private static Dictionary<object, object>? spareMap;

    [ThreadStatic]
    private static List<(Component From, Component To, Shape Shape)>? sparePairs;

    /// <summary>Lets go of the spare map and list of the thread making a new host.</summary>
    internal static void ResetScratch()
    {
        spareMap = null;
        sparePairs = null;
    }

    private static Dictionary<object, object> RentMap()
    {
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        spareMap = null;
        return map;
    }

    private static void ReturnMap(Dictionary<object, object> map)
    {
        map.Clear();
        spareMap = map;
    }

    private static GameObject Copy(GameObject source, Dictionary<object, object> map)
    {
        var pairs = sparePairs ?? new List<(Component From, Component To, Shape Shape)>();
        sparePairs = null;
        var clone = CloneTree(source, null, map, pairs);
        clone.name = source.name + "(Clone)";
        // Fields are copied once every counterpart exists, so a reference anywhere in the tree remaps.
        foreach (var (from, to, shape) in pairs)
        {
            CopyFields(from, to, shape, map, 0);
        }
        pairs.Clear();
        sparePairs = pairs;
        return clone;
    }

    /// <summary>New ids in the order <see cref="CloneTree"/> makes the objects: the object, its transform, its other components, then each child.</summary>
    private static void Renumber(GameObject gameObject)
    {
        gameObject.Renumber();
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].Renumber();
        }
        var children = gameObject.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Renumber(children[i].gameObject);
        }
    }

    private static GameObject CloneTree(GameObject source, GameObject? parent, Dictionary<object, object> map, List<(Component From, Component To, Shape Shape)> pairs)
    {
        var clone = new GameObject(source.name, world: null)
        {
            tag = source.tag,
            layer = source.layer,
        };
        clone.SetActiveSelfSilently(source.activeSelf);
        if (parent is not null)
        {
            clone.transform.SetParentRaw(parent.transform);
        }
        map[source] = clone;
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var shape = ShapeOf(component.GetType());
            Component copy;
            if (component is Transform)
            {
                copy = clone.transform;
            }
            else
            {
                copy = shape.New();
                clone.AddExisting(copy);
            }
            map[component] = copy;
            pairs.Add((component, copy, shape));
        }
        foreach (var child in source.transform.Children)
        {
            if (!child.IsDestroyed)
            {
                CloneTree(child.gameObject, clone, map, pairs);
            }
        }
        return clone;
    }

    /// <summary>
    /// Copies the data members of a component or record, level by level from the base class down: with the
    /// level's generated copier where it has one (<see cref="FieldCopierTable"/>), else member by member by
    /// reflection. <paramref name="generated"/> false copies every level by reflection, for the tests that hold
    /// the two to each other.
    /// </summary>
    internal static void CopyFields(object from, object to, Type type, Dictionary<object, object> map, int depth, bool generated)
    {
        if (!generated)
        {
            byReflectionOnly = true;
            try
            {
                CopyFields(from, to, type, map, depth, generated: true);
            }
            finally
            {
                byReflectionOnly = false;
            }
            return;
        }
        CopyFields(from, to, ShapeOf(type), map, depth);
    }

    private static void CopyFields(object from, object to, Shape shape, Dictionary<object, object> map, int depth)
    {
        if (byReflectionOnly)
        {
            CopyMembers(from, to, SerializedType.ByReflection(shape.Type).Fields, map, depth);
            return;
        }
        foreach (var level in shape.Levels)
        {
            if (level.Copier is { } copier)
            {
                copier(from, to, new CloneScope(map, depth));
            }
            else
            {
                CopyMembers(from, to, level.Members, map, depth);
            }
        }
    }

    /// <summary>One class of a type's chain, as a copy goes through it: its generated copier, or its own data members.</summary>
    private readonly record struct Level(FieldCopier? Copier, SerializedField[] Members);

    // True while a test copies by reflection alone, records included.
    private static bool byReflectionOnly;

    /// <summary>
    /// How a clone makes and copies a class: its constructor without parameters as generated code calls it (none
    /// when there is none) and its levels, base first, without those that declare nothing to copy.
    /// </summary>
    private sealed class Shape(Type type, Func<object>? constructor, Level[] levels)
    {
        public Type Type { get; } = type;

        public Level[] Levels { get; } = levels;

        public Component New() => (Component)(constructor is null ? Activator.CreateInstance(Type, nonPublic: true)! : constructor());
    }

    private static readonly Dictionary<Type, Shape> shapes = new();

    private static Shape ShapeOf(Type type)
    {
        if (shapes.TryGetValue(type, out var known))
        {
            return known;
        }
        var serialized = SerializedType.Of(type);
        var found = new List<Level>();
        foreach (var (level, members) in serialized.Levels)
        {
            if (FieldCopierTable.TryGet(level, out var copier))
            {
                found.Add(new Level(copier, []));
            }
            else if (members.Length > 0)
            {
                found.Add(new Level(null, members));
            }
        }
        known = new Shape(type, FieldCopierTable.ConstructorOf(type), [.. found]);
        shapes[type] = known;
        return known;
    }

    private static void CopyMembers(object from, object to, SerializedField[] fields, Dictionary<object, object> map, int depth)
    {
        foreach (var field in fields)
        {
            if (field.Kind == ValueKind.Unsupported && !field.FieldType.IsValueType)
            {
                // Not data (a delegate, a dictionary): the copy keeps its constructor default.
                continue;
            }
            field.SetValue(to, Copy(field.GetValue(from), field.Kind, map, depth));
        }
    }

    internal static object? Copy(object? value, ValueKind kind, Dictionary<object, object> map, int depth)
    {
        if (value is null)
        {
            return null;
        }
        switch (kind)
        {
            case ValueKind.EngineObject:
                return map.TryGetValue(value, out var counterpart) ? counterpart : value;
            case ValueKind.List:
            case ValueKind.Array:
                return CopySequence((IList)value, kind, map, depth);
            case ValueKind.Class:
                return CopyRecord(value, map, depth);
            case ValueKind.Struct:
                return SerializedType.IsPlainValue(value.GetType()) ? value : CopyRecord(value, map, depth);
            default:
                // Plain values, assets (shared), and value types that are not data.
                return value;
        }
    }

    private static IList CopySequence(IList source, ValueKind kind, Dictionary<object, object> map, int depth)
    {
        var type = source.GetType();
        var elementType = SerializedType.ElementOf(type);
        var elementKind = SerializedType.KindOf(elementType);
        var copy = SerializedType.NewSequence(type, kind, source.Count);
        for (var i = 0; i < source.Count; i++)
        {
            var element = Copy(source[i], elementKind, map, depth);
            if (kind == ValueKind.Array)
            {
                copy[i] = element;
            }
            else
            {
                copy.Add(element);
            }
        }
        return copy;
    }

    /// <summary>A new record of the value's own type with its data fields copied (a struct keeps its other fields too).</summary>
    private static object? CopyRecord(object value, Dictionary<object, object> map, int depth)
    {
        var type = value.GetType();
        if (depth >= MaxRecordDepth)
        {
            Debug.LogWarning($"Instantiate: records nest deeper than {MaxRecordDepth} at {type.Name}; the copy stops there");
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        object copy;
        if (type.IsValueType)
        {
            copy = RuntimeHelpers.GetObjectValue(value)!;
        }
        else
        {
            try
            {
                copy = Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                copy = RuntimeHelpers.GetUninitializedObject(type);
            }
        }
        CopyFields(value, copy, type, map, depth + 1, generated: true);
        return copy;
    }

    /// <summary>
    /// Sets the clone's transform before it joins the world, so its first callbacks see it in place: at the
    /// given world position and rotation; else under the parent with the original's world placement (when
    /// it stays) or its local values; else at the root where the original stands in the world.
    /// </summary>
    private static void Place(Transform clone, Transform source, Transform? parent, (Vector3 Position, Quaternion Rotation)? placement, bool worldPositionStays)
    {
        clone.localPosition = source.localPosition;
        clone.localEulerAngles = source.localEulerAngles;
        clone.localScale = source.localScale;
        if (placement is { } given)
        {
            clone.SetParentRaw(parent);
            clone.position = given.Position;
            clone.rotation = given.Rotation;
            return;
        }
        if (parent is null || worldPositionStays)
        {
            clone.localPosition = source.position;
            clone.localEulerAngles = source.eulerAngles;
        }
        if (parent is not null && worldPositionStays)
        {
            clone.localScale = source.lossyScale;
            clone.SetParent(parent, worldPositionStays: true);
        }
        else
        {
            clone.SetParentRaw(parent);
        }
    }
}
