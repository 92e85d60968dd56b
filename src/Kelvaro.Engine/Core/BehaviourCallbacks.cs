using System.Reflection;

namespace Kelvaro.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides; the frame loop only visits those.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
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
        callbacks = BehaviourCallbacks.None;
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
        cache[type] = callbacks;
        return callbacks;
    }

    private static bool Overrides(Type type, string methodName)
    {
        var method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
