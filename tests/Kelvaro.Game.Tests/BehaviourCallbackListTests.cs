using System.Reflection;

namespace Kelvaro.Tests;

/// <summary>
/// The compiler's list of the callbacks each of the game's behaviour classes overrides (which the frame loop
/// reads instead of looking the methods up) holds every class, and says for each what a look-up by name says:
/// the most derived method of the callback's name and parameters overrides the behaviour's own.
/// </summary>
public class BehaviourCallbackListTests
{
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
            Assert.True(BehaviourCallbackTable.Describe(type) == ByLookUp(type), $"{type.FullName}: listed {BehaviourCallbackTable.Describe(type) ?? "nothing"}, a look-up finds {ByLookUp(type)}");
            listed++;
        }
        Assert.True(listed > 100, $"only {listed} classes");
    }

    /// <summary>The callbacks a look-up by name finds, named as the list names them.</summary>
    private static string ByLookUp(Type type)
    {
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
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
