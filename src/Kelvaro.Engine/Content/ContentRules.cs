namespace Kelvaro.Engine;

/// <summary>Checks one content entry; it reports what is wrong on <paramref name="report"/>.</summary>
public delegate void ContentRule<in T>(T entry, ContentRuleReport report);

/// <summary>Where a content rule reports its faults on one entry.</summary>
public sealed class ContentRuleReport
{
    private readonly Action<string, string> fail;

    internal ContentRuleReport(ContentView content, Action<string, string> fail)
    {
        Content = content;
        this.fail = fail;
    }

    /// <summary>The linted content, for rules that compare an entry with others.</summary>
    public ContentView Content { get; }

    /// <summary>
    /// One fault of the entry. The field path is the field's inside the entry (<c>"cooldown"</c>,
    /// <c>"runAnimations[1]"</c>; "" for the entry as a whole); the lint puts it under the component
    /// (<c>components.Spell.cooldown</c>) for a template's root component.
    /// </summary>
    public void Fail(string fieldPath, string message) => fail(fieldPath, message);
}

/// <summary>
/// Rules that apply to every entry of a kind: every template in a folder whose root has a component of the
/// type, or every asset of the type there ("every unit has run, stand, attack and death clips"), and rules
/// over one scene's objects ("the battle scene has its controller"). The content lint runs each rule on each entry. A game registers its rules from its assembly's module initializer,
/// which the lint runs for every component assembly.
/// </summary>
public static class ContentRules
{
    private static readonly List<(string Name, string Folder, Type Type, Action<object, ContentRuleReport> Check)> rules = new();
    private static readonly List<(string Name, string Scene, ContentRule<IReadOnlyList<GameObject>> Check)> sceneRules = new();

    /// <summary>Adds a rule over the folder's entries of type T; a rule of the same name is replaced.</summary>
    public static void Register<T>(string name, string folder, ContentRule<T> rule)
        where T : class
    {
        rules.RemoveAll(entry => entry.Name == name);
        rules.Add((name, folder, typeof(T), (entry, report) => rule((T)entry, report)));
    }

    /// <summary>
    /// Adds a rule over one scene (its resource path, <c>"Scenes/Game"</c>), run on its root objects as the
    /// scene builds them, wherever a lint builds that scene; a rule of the same name is replaced. Its field
    /// paths start at the scene's file (<c>"objects"</c>, <c>"objects[2].components.Game"</c>).
    /// </summary>
    public static void RegisterScene(string name, string scene, ContentRule<IReadOnlyList<GameObject>> rule)
    {
        sceneRules.RemoveAll(entry => entry.Name == name);
        sceneRules.Add((name, scene, rule));
    }

    internal static IReadOnlyList<(string Name, string Folder, Type Type, Action<object, ContentRuleReport> Check)> All => rules;

    internal static IReadOnlyList<(string Name, string Scene, ContentRule<IReadOnlyList<GameObject>> Check)> Scenes => sceneRules;
}
