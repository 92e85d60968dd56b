using System.ComponentModel;

namespace Kelvaro.Engine;

/// <summary>
/// The per-frame callbacks each behaviour class overrides, as the compiler found them: every assembly built
/// with the project's analyzers registers its own classes here as it loads (a generated module initializer).
/// The frame loop's <see cref="BehaviourCallbackCache"/> reads a class from here before it looks the methods up
/// by name, which the native host pays dearly for. A class no assembly registered is looked up as before.
/// </summary>
public static class BehaviourCallbackTable
{
    private static readonly Dictionary<Type, BehaviourCallbacks> registered = new();
    private static readonly object guard = new();

    /// <summary>
    /// Registers the classes' callbacks, one flag set per class in the same order (fixed update 1, update 2,
    /// late update 4, trigger enter 8). Called by generated code only.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Type[] types, int[] callbacks)
    {
        if (types.Length != callbacks.Length)
        {
            throw new ArgumentException("One flag set per class", nameof(callbacks));
        }
        lock (guard)
        {
            for (var i = 0; i < types.Length; i++)
            {
                registered[types[i]] = (BehaviourCallbacks)callbacks[i];
            }
        }
    }

    /// <summary>The callbacks registered for the class, as the flags' names ("Update, LateUpdate"); null for a class no assembly registered.</summary>
    public static string? Describe(Type type) => TryGet(type, out var callbacks) ? callbacks.ToString() : null;

    internal static bool TryGet(Type type, out BehaviourCallbacks callbacks)
    {
        lock (guard)
        {
            return registered.TryGetValue(type, out callbacks);
        }
    }
}
