/*
 * Checks DataMemberTable against reflection. Small sample types pin down the exact text the list
 * gives, then two sweeps go over the types of the engine assembly and of this test assembly. The
 * first sweep builds each type's data members with and without the list and compares them as text
 * through Shape. The second checks that field descriptions exist for just the types Nameable
 * accepts, and hands the non-abstract ones to CopierComparison. Both sweeps demand a minimum
 * count, so that a filter that skips too much cannot pass by comparing nothing.
 */
using Kelvaro.Testing;

namespace Kelvaro.Engine.Tests;

/// <summary>
/// The compiler's list of each type's attributed fields and marked properties, which the engine reads instead
/// of every field's attributes and every property: it covers every type of the engine, and the data members
/// found with it are those found without it, in the same order.
/// </summary>
public class DataMemberTableTests
{
    internal sealed class Listed : Behaviour
    {
        public int plain = 1;

        /// <summary>
        /// An attribute puts a field on the list whatever it means: SerializeField, NonSerialized
        /// and Min all count, while the bare public field plain does not.
        /// </summary>
        [SerializeField]
        private float hidden = 2f;

        [NonSerialized]
        public int skipped = 3;

        [Min(0)]
        public float bounded = 4f;

        /// <summary>
        /// The list gives the property's own name, Marked, not the name set in the attribute.
        /// </summary>
        [SerializeField(Name = "shown")]
        public int Marked { get => plain; set => plain = value; }

        public int Unmarked { get => plain; set => plain = value; }

        public float Hidden => hidden;

        private struct Record
        {
            [Max(3)]
            public int level = 1;

            /// <summary>
            /// C# requires a struct with field initializers to declare a constructor, even an empty
            /// one.
            /// </summary>
            public Record()
            {
            }
        }
    }

    /// <summary>
    /// A type with nothing to list yields an empty text, unlike a generic type, which yields null
    /// because it is not listed at all.
    /// </summary>
    internal sealed class NothingListed : Behaviour
    {
        public int plain = 1;
    }

    public static TheoryData<Type, string> Cases => new()
    {
        // the type, what the list says of it
        { typeof(Listed), "fields bounded, hidden, skipped; properties Marked" },
        { typeof(NothingListed), "" },
        { typeof(Listed).GetNestedType("Record", System.Reflection.BindingFlags.NonPublic)!, "fields level" },
        { typeof(Transform), "properties localPosition, localScale, localEulerAngles" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_list_names_the_attributed_fields_and_the_marked_properties(Type type, string expected)
    {
        Assert.Equal(expected, DataMemberTable.Describe(type));
    }

    [Fact]
    public void A_generic_type_is_not_listed_and_is_read_whole()
    {
        Assert.Null(DataMemberTable.Describe(typeof(List<int>)));
        Assert.Null(DataMemberTable.Describe(typeof(Wrapper<int>)));
    }

    [Fact]
    public void Every_type_of_the_engine_and_its_tests_has_the_same_data_members_with_the_list_as_without()
    {
        var compared = 0;
        foreach (var assembly in new[] { typeof(Behaviour).Assembly, typeof(DataMemberTableTests).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsGenericType || type.IsInterface || type.IsEnum || !(type.IsClass || type.IsValueType))
                {
                    continue;
                }
                // Types with no attributed member must be found as well; a missing entry is a
                // failure, not an empty list.
                Assert.True(DataMemberTable.TryGet(type, out var listed), $"{type.FullName} is not listed");
                Assert.Equal(Shape(SerializedType.Find(type, null)), Shape(SerializedType.Find(type, listed)));
                compared++;
            }
        }
        Assert.True(compared > 100, $"only {compared} types");
    }

    [Fact]
    public void Every_type_of_the_engine_and_its_tests_the_generated_code_can_name_has_its_data_fields_described_as_reflection_finds_them()
    {
        TestEngine.Create();
        var described = new List<Type>();
        foreach (var assembly in new[] { typeof(Behaviour).Assembly, typeof(DataMemberTableTests).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                // Also leaves out delegates, static classes, which reflection reports as both
                // abstract and sealed, and by-ref-like structs.
                if (type.IsGenericType || type.IsInterface || type.IsEnum || typeof(Delegate).IsAssignableFrom(type) || !(type.IsClass || type.IsValueType)
                    || (type.IsAbstract && type.IsSealed) || type.IsByRefLike)
                {
                    continue;
                }
                Assert.True(DataMemberTable.DescribesFields(type) == Nameable(type), $"{type.FullName}: described {DataMemberTable.DescribesFields(type)}");
                // Abstract types must still be described, but they take no part in the comparison
                // of values.
                if (Nameable(type) && !type.IsAbstract)
                {
                    described.Add(type);
                }
            }
        }

        var differences = CopierComparison.DescriptionDifferences(described, out var compared);

        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.True(compared > 100, $"only {compared} types");
    }

    /// <summary>
    /// Tells whether code elsewhere in the same assembly could write the type's name. Names
    /// starting with '&lt;' are not valid in C#, and private or protected nesting shuts a type out,
    /// as does a declaring type that cannot be named. Record inside Listed fails for that reason
    /// though its field is listed.
    /// </summary>
    private static bool Nameable(Type type) =>
        !type.Name.StartsWith('<') && (type.IsPublic || type.IsNotPublic || type.IsNestedPublic || type.IsNestedAssembly || type.IsNestedFamORAssem)
        && (type.DeclaringType is null || Nameable(type.DeclaringType));

    /// <summary>
    /// Joins the fields in the order found, so a changed order makes the texts differ as surely as
    /// a missing field.
    /// </summary>
    private static string Shape(SerializedField[] fields) =>
        string.Join(" ", fields.Select(field => $"{field.Name}:{field.FieldType.Name}:{field.Kind}:{field.Key?.Kind}:{field.Bounds.Length}"));

    internal sealed class Wrapper<T>
    {
        public T? value = default;
    }
}
