using System.Reflection;

namespace Kelvaro.Engine;

/// <summary>
/// The component classes content may name: every concrete component class of the engine and of the
/// host's component assemblies, found by simple name (or by full name, which settles a clash).
/// </summary>
internal sealed class ComponentRegistry
{
    private static readonly Dictionary<Assembly, (Type Type, string FullName)[]> componentsByAssembly = new();

    private readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    internal ComponentRegistry(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (var assembly in assemblies.Prepend(typeof(Component).Assembly))
        {
            if (!seen.Add(assembly))
            {
                continue;
            }
            foreach (var (type, fullName) in ComponentTypesOf(assembly))
            {
                // The name after the namespace and any outer classes, which the native host is slow to give.
                var name = fullName[(Math.Max(fullName.LastIndexOf('.'), fullName.LastIndexOf('+')) + 1)..];
                if (!bySimpleName.TryGetValue(name, out var list))
                {
                    list = new List<Type>();
                    bySimpleName[name] = list;
                }
                list.Add(type);
                byFullName[fullName] = type;
            }
        }
    }

    /// <summary>The class a content file names, or null with the reason.</summary>
    internal Type? Resolve(string name, out string problem)
    {
        problem = "";
        if (bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                return list[0];
            }
            var names = new List<string>();
            foreach (var type in list)
            {
                names.Add(type.FullName!);
            }
            names.Sort(StringComparer.Ordinal);
            problem = $"ambiguous component '{name}': it could be {string.Join(" or ", names)} (write the full name)";
            return null;
        }
        if (byFullName.TryGetValue(name, out var exact))
        {
            return exact;
        }
        problem = $"unknown component '{name}'";
        return null;
    }

    private static (Type Type, string FullName)[] ComponentTypesOf(Assembly assembly)
    {
        if (componentsByAssembly.TryGetValue(assembly, out var found))
        {
            return found;
        }
        // The compiler's list when the assembly has one: going through all its types is dear on the native host.
        found = ComponentTable.Named(assembly);
        if (found is null)
        {
            var types = ByReflection(assembly);
            found = new (Type, string)[types.Length];
            for (var i = 0; i < types.Length; i++)
            {
                found[i] = (types[i], types[i].FullName!);
            }
        }
        componentsByAssembly[assembly] = found;
        return found;
    }

    /// <summary>The assembly's concrete component classes, found by going through every type it holds.</summary>
    internal static Type[] ByReflection(Assembly assembly)
    {
        Type?[] all;
        try
        {
            all = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException exception)
        {
            all = exception.Types;
        }
        var components = new List<Type>();
        foreach (var type in all)
        {
            if (type is not null && !type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type))
            {
                components.Add(type);
            }
        }
        return components.ToArray();
    }
}
