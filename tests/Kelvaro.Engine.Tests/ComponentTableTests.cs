namespace Kelvaro.Engine.Tests;

/// <summary>
/// The compiler's list of an assembly's concrete component classes, which the registry of the classes content
/// may name reads instead of going through every type: it holds what going through them finds, those the
/// generated code cannot name (nested in a private class) included.
/// </summary>
public class ComponentTableTests
{
    private sealed class Hidden
    {
        internal sealed class Inside : Behaviour
        {
        }
    }

    [Fact]
    public void The_lists_of_the_engine_and_its_tests_hold_the_component_classes_reflection_finds()
    {
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(ComponentTableTests).Assembly })
        {
            var listed = ComponentTable.Of(assembly);
            Assert.NotNull(listed);
            Assert.Equal(Names(ComponentRegistry.ByReflection(assembly)), Names(listed));
        }
        Assert.Contains(typeof(Hidden.Inside), ComponentTable.Of(typeof(ComponentTableTests).Assembly)!);
        Assert.Contains(typeof(Transform), ComponentTable.Of(typeof(Component).Assembly)!);
    }

    [Fact]
    public void The_lists_give_each_class_its_full_name()
    {
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(ComponentTableTests).Assembly })
        {
            Assert.All(ComponentTable.Named(assembly)!, entry => Assert.Equal(entry.Type.FullName, entry.FullName));
        }
        Assert.Contains((typeof(Hidden.Inside), "Kelvaro.Engine.Tests.ComponentTableTests+Hidden+Inside"), ComponentTable.Named(typeof(ComponentTableTests).Assembly)!);
    }

    private static string[] Names(Type[] types) => types.Select(type => type.FullName!).Order(StringComparer.Ordinal).ToArray();
}
