/*
 * Checks templates that inherit from a base: what the resolved JSON looks like, how a chain of
 * bases binds to objects, and which faults the linter reports. The JSON is written to a directory
 * by Folder, then either resolved or linted through ContentLinter with the settings from Options,
 * or loaded through a host. In an override a plain key changes what the base has, a plus adds what
 * it lacks and a minus with null removes it. Most fault cases put one small heir over the shared
 * Base and expect an exact file, path and message.
 */
using System.Text.Json.Nodes;

namespace Kelvaro.Engine.Tests;

/// <summary>A template that names a base and lists only what it changes, resolved before binding.</summary>
public class TemplateInheritanceTests
{
    /// <summary>
    /// The root of the chain. It has two children named Arm, so an heir must pick one by index, and
    /// its part field refers to the child Body, so removing Body leaves that reference without a
    /// target.
    /// </summary>
    private const string Base = """
        { "name": "Soldier", "tag": "Unit",
          "components": {
            "ProbeUnit": { "power": 3, "kind": "soldier" },
            "BindingProbe": { "count": 2, "label": "base", "numbers": [1, 2], "part": "@Body" },
            "ProbeTarget": { "label": "t" } },
          "children": [
            { "name": "Body", "components": { "BindingProbe": { "count": 1 } } },
            { "name": "Arm", "components": { "ProbeTarget": { "label": "left" } } },
            { "name": "Arm", "components": { "ProbeTarget": { "label": "right" } } } ] }
        """;

    // Every kind of change once: a component made its subclass, fields replaced, added and removed, a
    // component removed and one added, a child overridden, the second of two children of one name
    // overridden and the first removed, a child added.
    private const string Captain = """
        { "base": "Base", "name": "Captain",
          "components": {
            "ProbeBoss": { "power": 9, "+rage": 4 },
            "BindingProbe": { "label": "captain", "+speed": 2.5, "-numbers": null },
            "-ProbeTarget": null,
            "+LifecycleLog": { "label": "c" } },
          "children": {
            "Body": { "tag": "Core", "components": { "BindingProbe": { "count": 5 } } },
            "Arm[1]": { "components": { "ProbeTarget": { "label": "shield" } } },
            "-Arm[0]": null,
            "+Cape": { "components": { "ProbeTarget": { "label": "cape" } } } } }
        """;

    /// <summary>
    /// Captain added rage with a plus, so for Major it is a field the base has and is written
    /// without one.
    /// </summary>
    private const string Major = """{ "base": "Captain", "components": { "ProbeBoss": { "rage": 8 } } }""";

    /// <summary>
    /// Compares the resolved text itself, before anything is bound. ProbeBoss stands in the place
    /// of ProbeUnit and keeps its kind, since a subclass takes over the component it replaces.
    /// Changed values keep their place and new ones follow: speed comes after part, and Body's tag
    /// after its components. Arm[1] counts in the base's list, so it means the right arm although
    /// Arm[0] is removed by the same file.
    /// </summary>
    [Fact]
    public void Overrides_apply_in_the_base_order_with_what_is_added_after_it()
    {
        var folder = Folder(("Base.json", Base), ("Captain.json", Captain));

        var resolved = ContentLinter.ResolvedTemplate(Options(folder), "Captain", out var faults);

        Assert.Empty(faults);
        var expected = """
            { "name": "Captain", "tag": "Unit",
              "components": {
                "ProbeBoss": { "power": 9, "kind": "soldier", "rage": 4 },
                "BindingProbe": { "count": 2, "label": "captain", "part": "@Body", "speed": 2.5 },
                "LifecycleLog": { "label": "c" } },
              "children": [
                { "name": "Body", "components": { "BindingProbe": { "count": 5 } }, "tag": "Core" },
                { "name": "Arm", "components": { "ProbeTarget": { "label": "shield" } } },
                { "name": "Cape", "components": { "ProbeTarget": { "label": "cape" } } } ] }
            """;
        // Both sides are parsed and written out again, which evens out the white space but keeps
        // the order of the keys, so a wrong order fails.
        Assert.Equal(JsonNode.Parse(expected)!.ToJsonString(), JsonNode.Parse(resolved!)!.ToJsonString());
    }

    [Fact]
    public void A_chain_of_bases_binds_as_one_tree_each_value_from_the_nearest_file_that_writes_it()
    {
        var folder = Folder(("Base.json", Base), ("Captain.json", Captain), ("Major.json", Major));
        var host = TestEngine.Create(contentRoot: folder);

        var major = Resources.Load<GameObject>("Major")!;

        // Major writes no name, so it has Captain's, as it has every other value it leaves out.
        Assert.Equal("Captain", major.name);
        var boss = major.GetComponent<ProbeBoss>()!;
        // Asking for the parent class finds the same component, so the subclass has replaced
        // ProbeUnit and was not added beside it.
        Assert.Same(boss, major.GetComponent<ProbeUnit>());
        // One value from each level: power 9 from Captain, kind from Base and rage 8 from Major,
        // over Captain's 4.
        Assert.Equal((9, "soldier", 8), (boss.power, boss.kind, boss.rage));
        var probe = major.GetComponent<BindingProbe>()!;
        Assert.Equal(("captain", 2, 2.5f), (probe.label, probe.count, probe.speed));
        // Captain removed the field, so it has its default again and not the base's 1 and 2.
        Assert.Empty(probe.numbers);
        // The reference written in Base must lead to the Body of the finished tree, the one
        // Captain has changed.
        Assert.Same(major.transform.Find("Body")!.gameObject, probe.part);
        // A component that is not there converts to false, so this says that Captain's removal
        // also holds for Major.
        Assert.False(major.GetComponent<ProbeTarget>());
        Assert.Equal(new[] { "Body", "Arm", "Cape" }, Enumerable.Range(0, major.transform.childCount).Select(i => major.transform.GetChild(i).name));
        // Index 1 is the arm that stood second in Base; the first one is gone and the other moved
        // up behind Body.
        Assert.Equal("shield", major.transform.GetChild(1).GetComponent<ProbeTarget>()!.label);
        // Without a list of roots the lint covers all three files, so the chain must be clean at
        // every level.
        Assert.Empty(ContentLinter.Lint(host.Options));
    }

    /// <summary>
    /// The files of each case by name. They are kept apart from the expected faults because a case
    /// can have several: both rows for "cycle" in Faults read the same two files. Where one change
    /// over Base is enough, Heir supplies the base file.
    /// </summary>
    private static readonly Dictionary<string, (string File, string Json)[]> Cases = new()
    {
        ["missing base"] = new[] { ("Heir.json", """{ "base": "Nowhere" }""") },
        ["cycle"] = new[] { ("A.json", """{ "base": "B" }"""), ("B.json", """{ "base": "A" }""") },
        ["own base"] = new[] { ("Loop.json", """{ "base": "Loop" }""") },
        ["base in a cycle"] = new[] { ("A.json", """{ "base": "B" }"""), ("B.json", """{ "base": "A" }"""), ("C.json", """{ "base": "A" }""") },
        ["scene as base"] = new[] { ("Scenes/Field.json", """{ "objects": [] }"""), ("Heir.json", """{ "base": "Scenes/Field" }""") },
        ["unknown key"] = Heir("""{ "base": "Base", "colour": 1 }"""),
        ["field the base lacks"] = Heir("""{ "base": "Base", "components": { "BindingProbe": { "speed": 3 } } }"""),
        ["field added twice"] = Heir("""{ "base": "Base", "components": { "BindingProbe": { "+count": 3 } } }"""),
        ["field removed that the base lacks"] = Heir("""{ "base": "Base", "components": { "BindingProbe": { "-speed": null } } }"""),
        ["removal with a value"] = Heir("""{ "base": "Base", "components": { "BindingProbe": { "-count": 0 } } }"""),
        ["component the base lacks"] = Heir("""{ "base": "Base", "components": { "LifecycleLog": {} } }"""),
        ["component removed that the base lacks"] = Heir("""{ "base": "Base", "components": { "-LifecycleLog": null } }"""),
        ["component added twice"] = Heir("""{ "base": "Base", "components": { "+ProbeTarget": {} } }"""),
        ["child the base lacks"] = Heir("""{ "base": "Base", "children": { "Leg": {} } }"""),
        ["child of an ambiguous name"] = Heir("""{ "base": "Base", "children": { "Arm": {} } }"""),
        ["children as a list"] = Heir("""{ "base": "Base", "children": [] }"""),
        ["bad value in an override"] = Heir("""{ "base": "Base", "children": { "Body": { "components": { "BindingProbe": { "count": "lots" } } } } }"""),
        ["bad value in the base"] = new[] { ("Bad.json", """{ "components": { "BindingProbe": { "count": "lots" } } }"""), ("Heir.json", """{ "base": "Bad" }""") },
        ["bad value in the middle of a chain"] = new[]
        {
            ("A.json", """{ "components": { "ProbeUnit": { "power": 1 } } }"""),
            ("B.json", """{ "base": "A", "components": { "ProbeUnit": { "power": "lots" } } }"""),
            ("C.json", """{ "base": "B", "components": { "ProbeBoss": { "+rage": 1 } } }"""),
        },
        ["removal that leaves a reference dangling"] = Heir("""{ "base": "Base", "children": { "-Body": null } }"""),
    };

    /// <summary>
    /// The message is the start of the expected text, and the number is the total for the whole
    /// case, not for the row. A cycle of A and B has 2, one for each file, and C over that cycle
    /// makes it 3. A bad value in a base stays at 1 although the heir inherits it.
    /// </summary>
    public static TheoryData<string, string, string, string, int> Faults => new()
    {
        // case, file, JSON path, the fault, how many faults the case has
        { "missing base", "Heir.json", "base", "no template 'Nowhere' to inherit from", 1 },
        { "cycle", "A.json", "base", "the bases come back round: A -> B -> A", 2 },
        { "cycle", "B.json", "base", "the bases come back round: B -> A -> B", 2 },
        { "own base", "Loop.json", "base", "the bases come back round: Loop -> Loop", 1 },
        { "base in a cycle", "C.json", "base", "the base 'A' is a template that cannot be resolved", 3 },
        { "scene as base", "Heir.json", "base", "the base 'Scenes/Field' is a scene, not a template", 1 },
        { "unknown key", "Heir.json", "colour", "unknown key 'colour' (a template with a base overrides name, tag, active, layer, components and children)", 1 },
        { "field the base lacks", "Heir.json", "components.BindingProbe.speed", "the base sets no field 'speed' here (\"+speed\" sets one the base leaves at its default)", 1 },
        { "field added twice", "Heir.json", "components.BindingProbe.+count", "the base already sets 'count': override it as \"count\"", 1 },
        { "field removed that the base lacks", "Heir.json", "components.BindingProbe.-speed", "the base sets no field 'speed' to remove", 1 },
        { "removal with a value", "Heir.json", "components.BindingProbe.-count", "a removal is written \"-count\": null", 1 },
        { "component the base lacks", "Heir.json", "components.LifecycleLog", "the base has no component LifecycleLog here (\"+LifecycleLog\" adds one)", 1 },
        { "component removed that the base lacks", "Heir.json", "components.-LifecycleLog", "the base has no component LifecycleLog here to remove", 1 },
        { "component added twice", "Heir.json", "components.+ProbeTarget", "the base already has a ProbeTarget here: override it as \"ProbeTarget\"", 1 },
        { "child the base lacks", "Heir.json", "children.Leg", "the base has no child Leg here (\"+Leg\" adds one)", 1 },
        { "child of an ambiguous name", "Heir.json", "children.Arm", "the base has 2 of Arm here: name one as Arm[0] to Arm[1]", 1 },
        { "children as a list", "Heir.json", "children", "in a template with a base, children are an object by child name", 1 },
        // A fault of the bound tree is named by the children's names, where the file writes the value...
        { "bad value in an override", "Heir.json", "children.Body.components.BindingProbe.count", "expected a whole number, found \"lots\"", 1 },
        // ...a fault of a base is the base's alone, not one more for each template over it...
        { "bad value in the base", "Bad.json", "components.BindingProbe.count", "expected a whole number, found \"lots\"", 1 },
        { "bad value in the middle of a chain", "B.json", "components.ProbeUnit.power", "expected a whole number, found \"lots\"", 1 },
        // ...and one that only the file's changes bring about, in a value it has from its base, says where the value comes from.
        { "removal that leaves a reference dangling", "Heir.json", "components.BindingProbe.part", "dangling reference @Body: no such object (inherited from Base.json)", 1 },
    };

    /// <summary>
    /// Lints the whole folder of one case, looks for the row's fault among the results and then
    /// checks that nothing else was reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_base_that_cannot_be_used_or_a_change_the_base_does_not_allow_is_a_fault_with_file_and_path(string name, string file, string path, string message, int count)
    {
        var folder = Folder(Cases[name]);

        var faults = ContentLinter.Lint(Options(folder));

        // Since only the start of a message is compared, a wrong "(inherited from ...)" at its end
        // would go unnoticed. The second half of the condition therefore refuses that word
        // wherever the row does not expect it.
        Assert.Contains(faults, fault => fault.File == file && fault.FieldPath == path && fault.Message.StartsWith(message, StringComparison.Ordinal)
            && (message.Contains("inherited", StringComparison.Ordinal) || !fault.Message.Contains("inherited", StringComparison.Ordinal)));
        // The exact total catches a fault that is reported twice or once more for each heir. The
        // message lists all that were found.
        Assert.True(faults.Count == count, string.Join("\n", faults));
    }

    /// <summary>
    /// Each row gives the roots, split at the comma, and the number of faults. The chain Top, Heir,
    /// Middle, Base holds one: Middle changes label, which Base never sets. Holder alone does not
    /// lead there, so it gives 0; with Top in the list it is 1, whichever of the two comes first.
    /// </summary>
    [Theory]
    [InlineData("Holder", 0)]
    [InlineData("Holder,Top", 1)]
    [InlineData("Top,Holder", 1)]
    public void A_check_of_some_roots_reaches_a_base_chain_with_the_template_over_it_not_when_the_template_is_only_read(string roots, int faults)
    {
        // Notes.json is of the kind "note", so that kind must be registered before the lint reads
        // the file. This class has no constructor that does it for every test.
        NoteAsset.Register();
        var folder = Folder(
            ("Notes.json", """{ "kind": "note", "notes": { "Hello": "hi" } }"""),
            ("Holder.json", """{ "components": { "BindingProbe": { "note": "$Notes/Hello" } } }"""),
            ("Base.json", """{ "components": { "BindingProbe": { "count": 2 } } }"""),
            ("Middle.json", """{ "base": "Base", "components": { "BindingProbe": { "label": "middle" } } }"""),
            ("Heir.json", """{ "base": "Middle" }"""),
            ("Top.json", """{ "base": "Heir" }"""));

        // The note is stored under a path of its own, so the check reads every file, the chain to Middle too,
        // whichever root comes first; only a root that loads Top brings Middle's fault in, two bases down.
        var found = ContentLinter.Lint(Options(folder), roots.Split(','));

        Assert.True(found.Count == faults, string.Join("\n", found));
        // Passes by itself when nothing was found, so for Holder alone the count above is the real
        // check. With Top it shows that the fault is placed in Middle.json, where it is written,
        // and not in the root that led to it.
        Assert.All(found, fault => Assert.Equal(("Middle.json", "components.BindingProbe.label"), (fault.File, fault.FieldPath)));
    }

    /// <summary>
    /// Puts the given JSON next to Base in a folder, so a fault that turns up comes from the one
    /// change the case makes.
    /// </summary>
    private static (string File, string Json)[] Heir(string json) => new[] { ("Base.json", Base), ("Heir.json", json) };

    /// <summary>
    /// Settings for a lint over the given folder. Component names in the JSON are looked up in the
    /// listed assemblies, so the one that holds TestEngine is named here. Each call takes another
    /// data directory, which keeps runs from sharing stored data.
    /// </summary>
    private static EngineOptions Options(string folder) => new()
    {
        ContentRoot = folder,
        DataDirectory = TestEngine.NewDataDirectory(),
        ComponentAssemblies = new[] { typeof(TestEngine).Assembly },
    };

    /// <summary>
    /// Writes the files to a directory of their own and returns its path for use as the content
    /// root, so the files of one case are not seen by another.
    /// </summary>
    private static string Folder(params (string File, string Json)[] files)
    {
        var folder = TestEngine.NewDataDirectory();
        foreach (var (file, json) in files)
        {
            var path = Path.Combine(folder, file);
            // Names such as "Scenes/Field.json" have a folder in them, which must exist before the
            // file is written. For a plain name this is the root itself, and making it again does
            // nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
        }
        return folder;
    }
}
