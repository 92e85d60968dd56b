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
    private static readonly Dictionary<Assembly, (Type[] Named, string[] NamedFullNames, string[] Unnamed)> listed = new();
    private static readonly object guard = new();

    /// <summary>
    /// Registers an assembly's component classes: those its generated code can name with their full names (which
    /// the native host is slow to give), and the full names of those it cannot (nested in a private class), found
    /// by name when first asked for. Called by generated code only.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Assembly assembly, Type[] named, string[] namedFullNames, string[] unnamed)
    {
        lock (guard)
        {
            listed[assembly] = (named, namedFullNames, unnamed);
        }
    }

    /// <summary>The assembly's component classes as its list gives them, in no particular order; null for an assembly that registered none.</summary>
    public static Type[]? Of(Assembly assembly)
    {
        if (Named(assembly) is not { } named)
        {
            return null;
        }
        var types = new Type[named.Length];
        for (var i = 0; i < named.Length; i++)
        {
            types[i] = named[i].Type;
        }
        return types;
    }

    /// <summary>The assembly's component classes as its list gives them, each with its full name; null for an assembly that registered none.</summary>
    public static (Type Type, string FullName)[]? Named(Assembly assembly)
    {
        (Type[] Named, string[] NamedFullNames, string[] Unnamed) list;
        lock (guard)
        {
            if (!listed.TryGetValue(assembly, out list))
            {
                return null;
            }
        }
        var types = new List<(Type, string)>(list.Named.Length + list.Unnamed.Length);
        for (var i = 0; i < list.Named.Length; i++)
        {
            types.Add((list.Named[i], list.NamedFullNames[i]));
        }
        foreach (var name in list.Unnamed)
        {
            if (assembly.GetType(name, throwOnError: false) is { } type)
            {
                types.Add((type, name));
            }
        }
        return types.ToArray();
    }
}
