using System.Text;
using System.Text.Json;

namespace Kelvaro.Tests.Content;

/// <summary>
/// The templates written over a base (unit kinds, an effect, a scenery layer, tournament levels and opponents) bind exactly the trees they were written out in full before:
/// <c>Fixtures/whole-templates</c> keeps each of those files as it stood, and each resolves to the same tree.
/// </summary>
public class InheritedTemplateTests
{
    private static string WholeTemplates => Path.Combine(BattleFixture.RepositoryRoot, "tests", "Kelvaro.Game.Tests", "Fixtures", "whole-templates");

    public static TheoryData<string> TemplatesWithABase()
    {
        var paths = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(WholeTemplates, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            paths.Add(Path.GetRelativePath(WholeTemplates, file).Replace('\\', '/')[..^".json".Length]);
        }
        return paths;
    }

    [Theory]
    [MemberData(nameof(TemplatesWithABase))]
    public void A_template_written_over_its_base_resolves_to_the_whole_tree_it_replaced(string path)
    {
        using (var written = JsonDocument.Parse(File.ReadAllText(Path.Combine(BattleFixture.ContentRoot, path + ".json"))))
        {
            Assert.True(written.RootElement.TryGetProperty("base", out _), $"{path} names no base");
        }

        var resolved = ContentLinter.ResolvedTemplate(BattleFixture.Options(), path, out var faults);

        Assert.Empty(faults);
        Assert.NotNull(resolved);
        using var whole = JsonDocument.Parse(File.ReadAllText(Path.Combine(WholeTemplates, path + ".json")));
        using var tree = JsonDocument.Parse(resolved);
        Assert.Equal(Canonical(whole.RootElement), Canonical(tree.RootElement));
    }

    /// <summary>
    /// The tree as binding sees it: numbers by their text, lists in order, the keys of an object sorted (a
    /// tree's keys and a component's fields are read by name), but the components of an object in their
    /// order, which is the order they are made in. The one exception is the Transform, which every object
    /// has and no tree makes, so where it stands among them changes nothing; it is put first.
    /// </summary>
    private static string Canonical(JsonElement element)
    {
        var text = new StringBuilder();
        Write(element, text, inComponents: false);
        return text.ToString();
    }

    private static void Write(JsonElement element, StringBuilder text, bool inComponents)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var properties = element.EnumerateObject().ToList();
                properties = inComponents
                    ? properties.OrderBy(property => property.Name == "Transform" ? 0 : 1).ToList()
                    : properties.OrderBy(property => property.Name, StringComparer.Ordinal).ToList();
                text.Append('{');
                foreach (var property in properties)
                {
                    text.Append(JsonSerializer.Serialize(property.Name)).Append(':');
                    Write(property.Value, text, inComponents: !inComponents && property.Name == "components");
                    text.Append(',');
                }
                text.Append('}');
                break;
            case JsonValueKind.Array:
                text.Append('[');
                foreach (var item in element.EnumerateArray())
                {
                    Write(item, text, inComponents: false);
                    text.Append(',');
                }
                text.Append(']');
                break;
            default:
                text.Append(element.GetRawText());
                break;
        }
    }
}
