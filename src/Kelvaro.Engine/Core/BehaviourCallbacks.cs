using System.Reflection;

namespace Kelvaro.Engine;

/// <summary>
/// Which per-frame callbacks a behaviour type overrides; the frame loop only visits those, and the
/// trigger check only looks for entries on objects with a behaviour that hears them.
/// </summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
}

internal static class BehaviourCallbackCache
{
    private static readonly Dictionary<Type, BehaviourCallbacks> cache = new();

    internal static BehaviourCallbacks For(Type type)
    {
        if (cache.TryGetValue(type, out var callbacks))
        {
            return callbacks;
        }
        // The compiler's list first: looking the methods up by name is what the native host's set-up paid most for.
        if (!BehaviourCallbackTable.TryGet(type, out callbacks))
        {
            callbacks = ByLookUp(type);
        }
        cache[type] = callbacks;
        return callbacks;
    }

    /// <summary>
    /// The rule, by reflection: a callback counts when the method a look-up by name and parameters finds from
    /// the type (the most derived) overrides the behaviour's own. For a class no assembly registered in
    /// <see cref="BehaviourCallbackTable"/>, and for the tests that check the table against it.
    /// </summary>
    internal static BehaviourCallbacks ByLookUp(Type type)
    {
        var callbacks = BehaviourCallbacks.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate)))
        {
            callbacks |= BehaviourCallbacks.FixedUpdate;
        }
        if (Overrides(type, nameof(Behaviour.Update)))
        {
            callbacks |= BehaviourCallbacks.Update;
        }
        if (Overrides(type, nameof(Behaviour.LateUpdate)))
        {
            callbacks |= BehaviourCallbacks.LateUpdate;
        }
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter2D), TriggerEnterParameters))
        {
            callbacks |= BehaviourCallbacks.TriggerEnter;
        }
        return callbacks;
    }

    private static readonly Type[] TriggerEnterParameters = { typeof(Collider2D) };

    private static bool Overrides(Type type, string methodName) => Overrides(type, methodName, Type.EmptyTypes);

    private static bool Overrides(Type type, string methodName, Type[] parameters)
    {
        var method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
