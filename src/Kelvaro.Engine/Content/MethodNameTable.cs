using System.ComponentModel;

namespace Kelvaro.Engine;

/// <summary>
/// For each class of an assembly built with the project's analyzers that its generated code can name, the names
/// of the instance methods the class declares with at most one parameter, as the compiler found them; each such
/// assembly registers its list as it loads (a generated module initializer). A call by name (a scheduled call, a
/// persistent call of an event) looks a method up on each class from the object's own up to the first that has
/// one, and each look-up costs the native host about as much as listing the class's methods: with the list, the
/// classes that declare no method of the name are passed over. A class not listed is looked at as before.
/// </summary>
public static class MethodNameTable
{
    private static readonly Dictionary<Type, string> registered = new();
    private static readonly Dictionary<Type, HashSet<string>> names = new();
    private static readonly object guard = new();

    /// <summary>Registers an assembly's lists: for each class, its method names sorted and joined by spaces. Called by generated code only.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Type[] types, string[] methodNames)
    {
        lock (guard)
        {
            for (var i = 0; i < types.Length; i++)
            {
                registered[types[i]] = methodNames[i];
            }
        }
    }

    /// <summary>The names the class's list holds, sorted and joined by spaces; null when the class is not listed.</summary>
    public static string? Describe(Type type)
    {
        lock (guard)
        {
            return registered.GetValueOrDefault(type);
        }
    }

    /// <summary>False when the class's list says it declares no instance method of the name with at most one parameter; true when it does or the class is not listed.</summary>
    internal static bool MayDeclare(Type type, string methodName)
    {
        lock (guard)
        {
            if (!names.TryGetValue(type, out var listed))
            {
                if (!registered.TryGetValue(type, out var joined))
                {
                    return true;
                }
                listed = new HashSet<string>(joined.Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
                names[type] = listed;
            }
            return listed.Contains(methodName);
        }
    }
}
