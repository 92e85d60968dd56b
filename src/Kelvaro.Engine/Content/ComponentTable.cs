using System.ComponentModel;
using System.Reflection;

namespace Kelvaro.Engine;

/// <summary>
/// The concrete component classes of each assembly built with the project's analyzers, as the compiler found
/// them: each such assembly registers its list as it loads (a generated module initializer). The registry of
/// the classes content may name reads an assembly's list instead of going through every type the assembly
/// holds, which the native host pays dearly for. An assembly that registered nothing is gone through as before.
/// </summary>
public static class ComponentTable
{
    private static readonly Dictionary<Assembly, (Type[] Named, string[] Unnamed)> listed = new();
    private static readonly object guard = new();

    /// <summary>
    /// Registers an assembly's component classes: those its generated code can name, and the full names of those
    /// it cannot (nested in a private class), found by name when first asked for. Called by generated code only.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Assembly assembly, Type[] named, string[] unnamed)
    {
        lock (guard)
        {
            listed[assembly] = (named, unnamed);
        }
    }

    /// <summary>The assembly's component classes as its list gives them, in no particular order; null for an assembly that registered none.</summary>
    public static Type[]? Of(Assembly assembly)
    {
        (Type[] Named, string[] Unnamed) list;
        lock (guard)
        {
            if (!listed.TryGetValue(assembly, out list))
            {
                return null;
            }
        }
        var types = new List<Type>(list.Named.Length + list.Unnamed.Length);
        types.AddRange(list.Named);
        foreach (var name in list.Unnamed)
        {
            if (assembly.GetType(name, throwOnError: false) is { } type)
            {
                types.Add(type);
            }
        }
        return types.ToArray();
    }
}
