using System.ComponentModel;
using System.Reflection;

namespace Kelvaro.Engine;

/// <summary>
/// What the compiler found on each class and structure of an assembly built with the project's analyzers:
/// the fields that carry attributes and the properties marked <see cref="SerializeFieldAttribute"/>. Each
/// such assembly registers its list as it loads (a generated module initializer). Finding a type's data
/// members, the engine reads the attributes only of the fields listed and looks up only the properties
/// listed, where it would otherwise list every property and read every field's attributes, which the native
/// host pays dearly for. A type of an assembly that registered nothing, and a generic type, are read whole.
/// </summary>
public static class DataMemberTable
{
    private static readonly Dictionary<Assembly, Dictionary<string, Members>> listed = new();
    private static readonly object guard = new();
    private static readonly Members nothing = new();

    /// <summary>
    /// Registers an assembly's list: entries "Namespace.Type+Nested:member", the fields with attributes and the
    /// marked properties, each in declaration order. Called by generated code only.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Assembly assembly, string[] attributedFields, string[] markedProperties)
    {
        var byType = new Dictionary<string, Members>(StringComparer.Ordinal);
        foreach (var entry in attributedFields)
        {
            var (type, member) = Split(entry);
            Of(byType, type).AttributedFields.Add(member);
        }
        foreach (var entry in markedProperties)
        {
            var (type, member) = Split(entry);
            Of(byType, type).MarkedProperties.Add(member);
        }
        lock (guard)
        {
            listed[assembly] = byType;
        }
    }

    /// <summary>
    /// What the list says of a type, "fields a, b; properties c" (each part left out when empty, "" when both
    /// are); null when the list does not cover the type.
    /// </summary>
    public static string? Describe(Type type)
    {
        if (!TryGet(type, out var members))
        {
            return null;
        }
        var parts = new List<string>();
        if (members.AttributedFields.Count > 0)
        {
            var names = new List<string>(members.AttributedFields);
            names.Sort(StringComparer.Ordinal);
            parts.Add("fields " + string.Join(", ", names));
        }
        if (members.MarkedProperties.Count > 0)
        {
            parts.Add("properties " + string.Join(", ", members.MarkedProperties));
        }
        return string.Join("; ", parts);
    }

    /// <summary>The list's entry for a type its assembly covers (an empty one for a type with nothing listed); false when it does not cover it.</summary>
    internal static bool TryGet(Type type, out Members members)
    {
        members = nothing;
        if (type.IsGenericType || type.FullName is not { } name)
        {
            return false;
        }
        lock (guard)
        {
            if (!listed.TryGetValue(type.Assembly, out var byType))
            {
                return false;
            }
            if (byType.TryGetValue(name, out var found))
            {
                members = found;
            }
            return true;
        }
    }

    private static (string Type, string Member) Split(string entry)
    {
        var colon = entry.LastIndexOf(':');
        return (entry[..colon], entry[(colon + 1)..]);
    }

    private static Members Of(Dictionary<string, Members> byType, string type)
    {
        if (!byType.TryGetValue(type, out var members))
        {
            members = new Members();
            byType[type] = members;
        }
        return members;
    }

    /// <summary>A type's entry: the names of its fields with attributes, and of its marked properties in declaration order.</summary>
    internal sealed class Members
    {
        public HashSet<string> AttributedFields { get; } = new(StringComparer.Ordinal);

        public List<string> MarkedProperties { get; } = new();
    }
}
