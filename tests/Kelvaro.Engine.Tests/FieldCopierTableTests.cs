/*
 * Checks FieldCopierTable, both its member copiers and its constructor calls, against what
 * reflection finds. The nested classes gather members that a clone has to treat differently, and
 * they are swept together with the engine's own types. One test compares copied values through
 * CopierComparison, one checks which classes have a copier, and one makes components and checks
 * their type. Nameable and Copied state the expected rule independently of the table, so both
 * missing and surplus entries fail.
 */
using System.Reflection;
using Kelvaro.Testing;

namespace Kelvaro.Engine.Tests;

/// <summary>
/// The copiers the compiler writes for each class's own data members, which a clone runs instead of copying
/// member by member by reflection: every class the generated code can name that declares a member to copy has
/// one, and for every component class of the engine and its tests, filled with values of every kind, the copy
/// they make is the reflection copy's.
/// </summary>
public class FieldCopierTableTests
{
    internal class Base : Behaviour
    {
        [SerializeField]
        protected float inherited = 1f;

        public int hidden = 2;
    }

    /// <summary>Members of every kind and access a clone treats apart.</summary>
    internal sealed class Mixed : Base
    {
        /// <summary>
        /// Hides the base field of the same name, so an instance holds two separate fields called
        /// hidden, and a copy has to carry over both.
        /// </summary>
        public new int hidden = 3;

        public string label = "";

        public Transform? inside;

        public List<Entry> entries = new();

        /// <summary>
        /// Nullable entries let the array hold gaps beside real objects.
        /// </summary>
        public Entry?[] spare = [];

        /// <summary>
        /// A struct that holds a list, so copying it bit by bit would leave both sides sharing that
        /// list.
        /// </summary>
        public Spot spot;

        [SerializeField]
        private List<Vector3> path = new();

        [SerializeField]
        private int[] counts = [];

        [NonSerialized]
        public int skipped = 5;

        public readonly int fixedValue = 4;

        public Action? callback = null;

        public Dictionary<string, int> table = new();

        /// <summary>
        /// The setter adds 1, which makes the order of copying visible. With hidden at 3, writing
        /// Marked stores 4; if hidden is copied afterwards it ends at 3, if before, it stays 4.
        /// </summary>
        [SerializeField]
        public int Marked { get => hidden; set => hidden = value + 1; }

        public IReadOnlyList<Vector3> Path => path;

        public int Count => counts.Length;
    }

    internal sealed class Entry
    {
        public GameObject? target;

        public List<Spot> spots = new();
    }

    internal struct Spot
    {
        public Vector2 at = default;

        public List<int>? marks = null;

        public Spot()
        {
        }
    }

    internal sealed class MadePrivately : Behaviour
    {
        private MadePrivately()
        {
            // Set only here, so a true value proves that the constructor ran and that the object
            // was not just allocated.
            made = true;
        }

        public bool made;
    }

    /// <summary>
    /// Private, so code outside this class cannot name it, and it must have no copier although it
    /// has data.
    /// </summary>
    private sealed class Hidden
    {
        public int value = 1;
    }

    [Fact]
    public void Every_component_class_of_the_engine_and_its_tests_copies_as_the_reflection_copy_does()
    {
        TestEngine.Create();
        var types = new[] { typeof(Component).Assembly, typeof(FieldCopierTableTests).Assembly }.SelectMany(assembly => ComponentTable.Of(assembly)!);

        var differences = CopierComparison.Differences(types, out var compared);

        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.True(compared > 80, $"only {compared} classes");
        // Base is checked beside Mixed because a copier covers a class's own members, so inherited
        // ones depend on the base class having its own.
        Assert.True(FieldCopierTable.Covers(typeof(Mixed)) && FieldCopierTable.Covers(typeof(Base)) && FieldCopierTable.Covers(typeof(Transform)));
    }

    [Fact]
    public void Every_class_the_generated_code_can_name_with_data_to_copy_has_a_copier()
    {
        var covered = 0;
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(FieldCopierTableTests).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                // Structs fall out here as well, so Spot must have no copier of its own despite
                // its fields.
                if (!type.IsClass || type.IsGenericType || !Nameable(type) || !SerializedType.Find(type, null).Any(Copied))
                {
                    Assert.False(FieldCopierTable.Covers(type), $"{type.FullName} has a copier");
                    continue;
                }
                Assert.True(FieldCopierTable.Covers(type), $"{type.FullName} has no copier");
                covered++;
            }
        }
        Assert.False(FieldCopierTable.Covers(typeof(Hidden)));
        Assert.True(covered > 50, $"only {covered} classes");
    }

    [Fact]
    public void Every_component_class_the_generated_code_can_name_is_made_by_its_own_constructor_call()
    {
        var made = 0;
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(FieldCopierTableTests).Assembly })
        {
            foreach (var type in ComponentTable.Of(assembly)!)
            {
                // Asks for non-public constructors too, so a private one without parameters, as in
                // MadePrivately, still counts.
                var constructs = Nameable(type) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
                Assert.True(constructs == FieldCopierTable.Constructs(type), $"{type.FullName}: generated constructor call {FieldCopierTable.Constructs(type)}");
                if (constructs)
                {
                    // IsType demands the exact class, so an instance of a derived or base class
                    // would fail.
                    Assert.IsType(type, FieldCopierTable.NewComponent(type));
                    made++;
                }
            }
        }
        Assert.True(((MadePrivately)FieldCopierTable.NewComponent(typeof(MadePrivately))).made);
        Assert.True(made > 50, $"only {made} classes");
    }

    /// <summary>
    /// An unsupported kind still counts as data when its type is a value type; unsupported
    /// reference types do not, and a class with nothing else must have no copier.
    /// </summary>
    private static bool Copied(SerializedField field) => field.Kind != ValueKind.Unsupported || field.FieldType.IsValueType;

    /// <summary>
    /// Each enclosing type has to pass as well: an internal class nested in a private one is still
    /// out of reach.
    /// </summary>
    private static bool Nameable(Type type) =>
        (type.IsPublic || type.IsNotPublic || type.IsNestedPublic || type.IsNestedAssembly || type.IsNestedFamORAssem)
        && (type.DeclaringType is null || Nameable(type.DeclaringType));
}
