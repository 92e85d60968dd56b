/*
 * Runs the content linter and the run-time loader over fixture files and checks what each reports.
 * One lint must find nothing in the good fixtures; the lint of the bad ones must give the errors
 * tabled in BadFiles, matched row by row and then by total count. The two run-time tests make a
 * host over the same bad files and check that a refused value is logged and leaves its field at
 * the default. Options are built afresh from BadOptions for each use, and the note asset kind has
 * to be registered before anything is read.
 */
namespace Kelvaro.Engine.Tests;

public class ContentLinterTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs ahead of each one. Without the
    /// "note" reader, files of that kind could not be read as notes, and BadNote.json would not
    /// give the error its row expects.
    /// </summary>
    public ContentLinterTests()
    {
        NoteAsset.Register();
    }

    private static string BadContent => Path.Combine(TestEngine.RepositoryRoot, "tests", "Kelvaro.Engine.Tests", "Fixtures", "bad-content");

    /// <summary>The bad files, with the good fixtures after them so their references can resolve.</summary>
    private static EngineOptions BadOptions => new()
    {
        ContentRoot = BadContent,
        ExtraContentRoots = new[] { TestEngine.FixtureContent },
        DataDirectory = TestEngine.NewDataDirectory(),
        ComponentAssemblies = new[] { typeof(TestEngine).Assembly },
    };

    [Fact]
    public void The_fixture_content_lints_clean()
    {
        var host = TestEngine.Create();
        var errors = ContentLinter.Lint(host.Options);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Each row is file, field path, and a fragment of the message. Paths join members with dots
    /// and count entries from zero: "children[0].components.BindingProbe.numbers[2]" is the third
    /// number on the first child's probe. An empty path means the error belongs to the file as a
    /// whole, as with Broken.json. The row for BoundProbe.offset rests on the field's own default
    /// of -1, which breaks its Min(0).
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "UnknownComponent.json", "components.NoSuchThing", "unknown component 'NoSuchThing'" },
        { "AmbiguousComponent.json", "components.Twin", "ambiguous component 'Twin'" },
        { "UnknownField.json", "components.BindingProbe.colour", "unknown field 'colour' on BindingProbe" },
        { "WrongType.json", "components.BindingProbe.count", "expected a whole number, found \"seven\"" },
        { "WrongType.json", "components.BindingProbe.speed", "expected a number, not null" },
        { "WrongType.json", "components.BindingProbe.onDone", "type Action cannot be set from data" },
        { "WrongElement.json", "children[0].components.BindingProbe.numbers[2]", "expected a whole number" },
        { "WrongElement.json", "children[0].components.BindingProbe.waves[1].health", "expected a whole number, found true" },
        { "BadValues.json", "components.BindingProbe.role", "expected one of ProbeRole (Worker, Soldier, Archer)" },
        { "BadValues.json", "components.BindingProbe.spot", "expected [x, y] or [x, y, z]" },
        { "BadValues.json", "components.BindingProbe.tint", "expected a colour" },
        { "DanglingResource.json", "components.BindingProbe.prefab", "dangling reference $Nowhere/Missing: nothing is stored" },
        { "DanglingResource.json", "components.BindingProbe.prefabTarget", "has no ProbeTarget on its root" },
        { "DanglingResource.json", "components.BindingProbe.note", "is an object tree, not a NoteAsset" },
        { "DanglingInTree.json", "components.BindingProbe.part", "dangling reference @Nope: no such object" },
        { "DanglingInTree.json", "components.BindingProbe.partTarget", "'Body' has no ProbeTarget" },
        { "DanglingInTree.json", "components.BindingProbe.onClick[0].method", "has a method 'Fly'" },
        { "UnknownKey.json", "colour", "unknown key 'colour'" },
        { "Broken.json", "", "not readable JSON" },
        { "BadKind.json", "kind", "unknown asset kind \"nonsense\"" },
        { "BadNote.json", "", "text: expected text" },
        { "Scenes/BadScene.json", "objects[1].components.LifecycleLog.partner", "dangling reference @Ghost/Child" },
        { "BadKeys.json", "components.SpriteRenderer.sortingLayerName", "no sorting layer \"Nowhere\"" },
        { "BadKeys.json", "components.BindingProbe.part", "dangling reference @../Up: no such object" },
        { "BadBounds.json", "components.BoundProbe.count", "must be at least 0, not -1" },
        { "BadBounds.json", "components.BoundProbe.share", "must be at most 1, not 1.5" },
        { "BadBounds.json", "components.BoundProbe.levels[1]", "must be at least 1, not 0" },
        { "BadBounds.json", "components.BoundProbe.names", "holds 3 entries, at most 2" },
        { "BadBounds.json", "components.BoundProbe.records[1].weight", "must be at most 10, not 11" },
        { "BadBounds.json", "components.BoundProbe.offset", "must be at least 0, not -1" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_reported_by_file_and_field(string file, string fieldPath, string message)
    {
        var errors = ContentLinter.Lint(BadOptions);
        // File and path must match exactly, while the message need only contain the fragment, so
        // wording around it may change.
        Assert.Contains(errors, e => e.File == file && e.FieldPath == fieldPath && e.Message.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows and the fixtures have to move together: a new mistake in a bad file without a row,
    /// or one mistake that yields two errors, makes the totals differ.
    /// </summary>
    [Fact]
    public void The_bad_files_report_nothing_but_their_listed_errors()
    {
        var errors = ContentLinter.Lint(BadOptions);
        Assert.True(errors.Count == BadFiles.Count(), string.Join("\n", errors));
    }

    [Fact]
    public void At_run_time_a_value_out_of_bounds_is_logged_and_leaves_its_field_as_it_was()
    {
        Debug.Clear();
        new EngineHost(BadOptions);
        var probe = Resources.Load<BoundProbe>("BadBounds")!;

        // These are the field defaults. One bad entry, levels[1], costs the whole array, and three
        // names against a limit of two leave the list empty rather than cut short.
        Assert.Equal((0, 0f, 0, 0), (probe.count, probe.share, probe.levels.Length, probe.names.Count));
        // Inside a record list the refusal is narrower: the first weight, 10, sits on its Max(10)
        // and is kept, while the second, 11, is refused and its record stays with weight 0.
        Assert.Equal(new long[] { 10, 0 }, probe.records.Select(record => record.weight));
        Assert.True(Debug.Contains("BadBounds.json: components.BoundProbe.names: holds 3 entries, at most 2"));
    }

    [Fact]
    public void At_run_time_an_error_is_logged_and_the_rest_still_binds()
    {
        Debug.Clear();
        new EngineHost(BadOptions);
        var probe = Resources.Load<BindingProbe>("WrongType")!;
        // The probe's defaults are 7, 1.5 and "unset", so the first two show the bad values
        // refused and "kept" shows that a good field of the same component was still set.
        Assert.Equal((7, 1.5f, "kept"), (probe.count, probe.speed, probe.label));
        Assert.True(Debug.Contains("WrongType.json: components.BindingProbe.count: expected a whole number"));
    }
}
