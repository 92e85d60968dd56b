using System.Reflection;

namespace Kelvaro.Engine.Tests;

/// <summary>
/// The compiler's list of each class's method names, by which a call by name passes over the classes that declare
/// no method of the name: it holds what reflection finds on every class of the engine and its tests, and a call
/// by name finds the same method with it as a look-up on every class finds.
/// </summary>
public class MethodNameTableTests
{
    internal class Caller : Behaviour
    {
        public int pings;

        public void Ping() => pings++;

        public void Echo(string text) => pings += text.Length;
    }

    internal sealed class Shadowing : Caller
    {
        // Two parameters: a call by name cannot use it, so it finds the base class's.
        public void Ping(int times, int more) => pings += times + more;
    }

    [Fact]
    public void Every_class_of_the_engine_and_its_tests_is_listed_with_the_methods_reflection_finds()
    {
        var listed = 0;
        foreach (var assembly in new[] { typeof(Behaviour).Assembly, typeof(MethodNameTableTests).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (MethodNameTable.Describe(type) is not { } names)
                {
                    continue;
                }
                Assert.True(ByReflection(type) == names, $"{type.FullName}: listed {names}, by reflection {ByReflection(type)}");
                listed++;
            }
        }
        Assert.True(listed > 200, $"only {listed} classes");
        Assert.Equal("Echo Ping", MethodNameTable.Describe(typeof(Caller)));
        Assert.Equal("", MethodNameTable.Describe(typeof(Shadowing)));
    }

    /// <summary>A class's own instance methods with at most one parameter, less the compiler's own (lambdas, local functions).</summary>
    internal static string ByReflection(Type type) => string.Join(" ", type
        .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        .Where(method => method.GetParameters().Length <= 1 && !method.Name.Contains('<'))
        .Select(method => method.Name).Distinct().Order(StringComparer.Ordinal));

    [Theory]
    [InlineData(typeof(Caller), "Ping", typeof(Caller))]
    [InlineData(typeof(Shadowing), "Ping", typeof(Caller))]
    [InlineData(typeof(Shadowing), "Echo", typeof(Caller))]
    [InlineData(typeof(Shadowing), "GetType", typeof(object))]
    [InlineData(typeof(Shadowing), "Missing", null)]
    public void A_call_by_name_finds_the_first_class_with_a_method_of_that_name_it_can_call(Type type, string name, Type? declaring)
    {
        Assert.Equal(declaring, MessageDispatcher.Resolve(type, name)?.DeclaringType);
    }

    [Fact]
    public void A_scheduled_call_reaches_the_base_class_method_past_a_subclass_method_it_cannot_call()
    {
        TestEngine.Create();
        var shadowing = new GameObject("caller").AddComponent<Shadowing>();

        shadowing.Invoke("Ping", 0f);
        EngineHost.Current.RunFrame();
        EngineHost.Current.RunFrame();

        Assert.Equal(1, shadowing.pings);
    }
}
