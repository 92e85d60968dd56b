/*
 * Holds four look-up tables (data members, components, field copiers, behaviour callbacks) against
 * what reflection finds in the game's assembly. The tests select types from that assembly or from
 * the component table, compare, and also demand a minimum count, so that a filter matching almost
 * nothing cannot pass. Binds and Names serve the member test, ByLookUp and Overrides the callback
 * test. The two tests that compare field copies and descriptions create a host first.
 */
using System.Reflection;

namespace Kelvaro.Tests;

/// <summary>
/// The lists the compiler writes of the game's types, which the engine reads instead of finding the same by
/// reflection: every behaviour class with the per-frame callbacks it overrides (as a look-up by name finds them:
/// the most derived method of the callback's name and parameters overrides the behaviour's own), every type with
/// the fields whose attributes say how content binds them and its marked properties, every concrete
/// component class, and the copiers of each class's own data members, which copy as the reflection copy does.
/// </summary>
public class EngineListsTests
{
    /// <summary>
    /// DeclaredOnly leaves an inherited member to the turn of the type that declares it; without
    /// Static, static members are not looked at.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_type_of_the_game_is_listed_with_the_members_its_attributes_bind()
    {
        var types = 0;
        var named = 0;
        foreach (var type in typeof(Game).Assembly.GetTypes())
        {
            // An enum is also a value type, so it needs its own exclusion.
            if (type.IsGenericType || type.IsInterface || type.IsEnum || !(type.IsClass || type.IsValueType))
            {
                continue;
            }
            var listing = DataMemberTable.Describe(type);
            Assert.True(listing is not null, $"{type.FullName} is not listed");
            types++;
            foreach (var field in type.GetFields(Declared))
            {
                if (Binds(field))
                {
                    // The check runs one way: a bound field must be listed, but a listed name that
                    // binds nothing passes.
                    Assert.Contains(field.Name, Names(listing!, "fields "));
                    named++;
                }
            }
            foreach (var property in type.GetProperties(Declared))
            {
                // Of the attributes Binds accepts on a field, only this one marks a property.
                if (property.IsDefined(typeof(SerializeFieldAttribute), false))
                {
                    Assert.Contains(property.Name, Names(listing!, "properties "));
                    named++;
                }
            }
        }
        Assert.True(types > 200 && named > 10, $"{types} types, {named} members");
    }

    private static bool Binds(FieldInfo field)
    {
        foreach (var attribute in field.GetCustomAttributes(false))
        {
            // NonSerialized is stored as a metadata flag, yet GetCustomAttributes still reports it
            // as an attribute.
            if (attribute is SerializeFieldAttribute or NonSerializedAttribute or ContentKeyAttribute or ContentBoundAttribute)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The names of one part of a listing, "fields a, b; properties c".</summary>
    private static string[] Names(string listing, string part)
    {
        // For "fields a, b; properties c", the part "properties " skips the first piece and gives
        // [c]. The part's trailing space is cut off with it, so the first name comes out bare. A
        // missing part gives an empty array, which makes the caller's Contains fail.
        foreach (var piece in listing.Split("; "))
        {
            if (piece.StartsWith(part, StringComparison.Ordinal))
            {
                return piece[part.Length..].Split(", ");
            }
        }
        return [];
    }

    [Fact]
    public void The_list_of_the_game_holds_every_concrete_component_class()
    {
        var found = typeof(Game).Assembly.GetTypes()
            .Where(type => !type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type))
            .Select(type => type.FullName!).Order(StringComparer.Ordinal).ToArray();
        // Both sides are sorted ordinally, so the table's own order is free, but a missing, extra
        // or doubled class fails.
        var listed = ComponentTable.Of(typeof(Game).Assembly)!.Select(type => type.FullName!).Order(StringComparer.Ordinal).ToArray();

        Assert.True(found.Length > 100, $"only {found.Length} component classes");
        Assert.Equal(found, listed);
    }

    [Fact]
    public void Every_component_class_of_the_game_copies_as_the_reflection_copy_does()
    {
        BattleFixture.CreateHost();
        var components = ComponentTable.Of(typeof(Game).Assembly)!;

        var differences = Kelvaro.Testing.CopierComparison.Differences(components, out var compared);

        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.True(compared > 100, $"only {compared} classes");
        // A copier is required only of more than 100 classes, whereas a constructor call is
        // required of every one.
        var covered = components.Count(FieldCopierTable.Covers);
        Assert.True(covered > 100, $"only {covered} component classes have a copier");
        Assert.All(components, type => Assert.True(FieldCopierTable.Constructs(type), $"{type.FullName} has no constructor call"));
    }

    [Fact]
    public void Every_type_of_the_game_has_its_data_fields_described_as_reflection_finds_and_reads_them()
    {
        BattleFixture.CreateHost();
        // A type without described fields is filtered out rather than failed; the count and the
        // two named types below keep that from hiding a table gone empty.
        var types = typeof(Game).Assembly.GetTypes()
            .Where(type => !type.IsGenericType && !type.IsInterface && !type.IsEnum && !type.IsAbstract && !type.IsByRefLike && !type.Name.StartsWith('<')
                && !typeof(Delegate).IsAssignableFrom(type) && (type.IsClass || type.IsValueType) && DataMemberTable.DescribesFields(type))
            .ToList();

        var differences = Kelvaro.Testing.CopierComparison.DescriptionDifferences(types, out var compared);

        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.True(compared > 200, $"only {compared} types");
        Assert.True(DataMemberTable.DescribesFields(typeof(Unit)) && DataMemberTable.DescribesFields(typeof(Game)));
    }

    [Fact]
    public void Every_behaviour_class_of_the_game_is_listed_with_the_callbacks_a_look_up_finds()
    {
        var listed = 0;
        foreach (var type in typeof(Game).Assembly.GetTypes())
        {
            if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            {
                continue;
            }
            // The texts must match exactly, order of names included. An unlisted class gives null,
            // which never equals the look-up's text, since that is at least "None".
            Assert.True(BehaviourCallbackTable.Describe(type) == ByLookUp(type), $"{type.FullName}: listed {BehaviourCallbackTable.Describe(type) ?? "nothing"}, a look-up finds {ByLookUp(type)}");
            listed++;
        }
        Assert.True(listed > 100, $"only {listed} classes");
    }

    /// <summary>The callbacks a look-up by name finds, named as the list names them.</summary>
    private static string ByLookUp(Type type)
    {
        // The order of these checks is the order the listing must use, such as "FixedUpdate,
        // Update"; the trigger callback goes by a shorter name than its method.
        var names = new List<string>();
        if (Overrides(type, "FixedUpdate", Type.EmptyTypes))
        {
            names.Add("FixedUpdate");
        }
        if (Overrides(type, "Update", Type.EmptyTypes))
        {
            names.Add("Update");
        }
        if (Overrides(type, "LateUpdate", Type.EmptyTypes))
        {
            names.Add("LateUpdate");
        }
        if (Overrides(type, "OnTriggerEnter2D", [typeof(Collider2D)]))
        {
            names.Add("TriggerEnter");
        }
        return names.Count == 0 ? "None" : string.Join(", ", names);
    }

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        // Giving the parameter types keeps an overload with the same name from being taken for the
        // callback.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The base definition is where the virtual method was first declared, so a method that
        // merely hides the callback with "new" does not count. An override inherited from a class
        // between does: if A overrides Update and B derives from A, B's method is declared by A
        // and the result is true.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
