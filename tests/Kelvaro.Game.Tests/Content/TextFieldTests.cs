using System.Reflection;

namespace Kelvaro.Tests.Content;

/// <summary>
/// Every text the game's components read from content either names content, and then the lint looks it up
/// (<see cref="ContentKeyAttribute"/>), or is marked as naming nothing (<see cref="PlainTextAttribute"/>): a new
/// text field that names a level, a clip or a scene cannot slip past the lint by carrying neither.
/// </summary>
public class TextFieldTests
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_text_field_of_a_component_is_a_content_key_or_marked_as_plain_text()
    {
        var unmarked = new List<string>();
        var texts = 0;
        var seen = new HashSet<Type>();
        foreach (var type in GameAssembly.Assembly.GetTypes())
        {
            if (typeof(Component).IsAssignableFrom(type))
            {
                Walk(type, seen, unmarked, ref texts);
            }
        }

        Assert.True(unmarked.Count == 0, "text fields that are neither a content key nor plain text:" + Environment.NewLine + string.Join(Environment.NewLine, unmarked));
        // The walk reached the game's texts: far more than the fields once left unmarked.
        Assert.True(texts > 150, $"{texts} text fields");
    }

    /// <summary>The data fields a type declares itself, and those of the game's records it holds, as content binds them.</summary>
    private static void Walk(Type type, HashSet<Type> seen, List<string> unmarked, ref int texts)
    {
        if (!seen.Add(type))
        {
            return;
        }
        foreach (var field in type.GetFields(Instance))
        {
            if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute)) || !(field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute))))
            {
                continue;
            }
            var held = ElementOf(field.FieldType);
            if (held == typeof(string))
            {
                texts++;
                if (!field.IsDefined(typeof(ContentKeyAttribute)) && !field.IsDefined(typeof(PlainTextAttribute)))
                {
                    unmarked.Add($"{type.FullName}.{field.Name}");
                }
            }
            else if (IsRecord(held))
            {
                Walk(held, seen, unmarked, ref texts);
            }
        }
    }

    private static Type ElementOf(Type type) =>
        type.IsArray ? type.GetElementType()! : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : type;

    /// <summary>A plain record of the game's own, bound field by field inside its holder (no engine object, no stored asset).</summary>
    private static bool IsRecord(Type type) =>
        type.Assembly == GameAssembly.Assembly && !type.IsEnum && !type.IsPrimitive && (type.IsClass || type.IsValueType)
        && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Asset).IsAssignableFrom(type);
}
