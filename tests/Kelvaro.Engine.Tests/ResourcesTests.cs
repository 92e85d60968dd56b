/*
 * Checks how Resources finds, binds and reports what is stored in content files. The constructor
 * makes a host over the fixture content for each test; tests that need particular files write them
 * to a new directory and make a further host, which Resources then reads from. Failures are
 * expected as null or an empty array with a line in the Debug log, not as exceptions, so many
 * tests read the log as well as the result. The last tests share parsed files between hosts, and
 * between a lint and a host.
 */
namespace Kelvaro.Engine.Tests;

public class ResourcesTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with a host of its
    /// own. The note kind is registered before that host is made.
    /// </summary>
    public ResourcesTests()
    {
        NoteAsset.Register();
        TestEngine.Create();
    }

    [Fact]
    public void LoadAll_gives_each_match_in_the_folder_and_below_sorted_by_path_ordinal()
    {
        // The order is that of the whole paths, compared ordinally, where capitals come before
        // small letters: Zeta stands before alpha.
        var targets = Resources.LoadAll<ProbeTarget>("ContentStore/Listed");
        Assert.Equal(new[] { "mid", "Zeta", "alpha" }, targets.Select(t => t.label));
        Assert.All(targets, t => Assert.True(t.gameObject.isTemplate));
        // The slash at the end of the folder makes no difference. NoTarget turns up only in this
        // list, as it has no ProbeTarget for the one above to find.
        Assert.Equal(new[] { "mid", "NoTarget", "Zeta", "alpha" }, Resources.LoadAll<GameObject>("ContentStore/Listed/").Select(g => g.name));

        var notes = Resources.LoadAll<NoteAsset>("ContentStore/Notes");
        Assert.Equal(new[] { "ContentStore/Notes/First", "ContentStore/Notes/Pack/Alpha", "ContentStore/Notes/Pack/Beta" }, notes.Select(n => n.path));
        Assert.Equal(new[] { "first", "a", "b" }, notes.Select(n => n.text));
        // A folder without a match gives an empty array, not null.
        Assert.Empty(Resources.LoadAll<BindingProbe>("ContentStore/Listed"));
    }

    [Fact]
    public void An_asset_stored_under_its_own_path_by_a_manifest_loads_by_that_path()
    {
        var beta = Resources.Load<NoteAsset>("ContentStore/Notes/Pack/Beta");
        Assert.Equal(("Beta", "b"), (beta!.name, beta.text));
        // Asking for the base type must give the very same object, not a second one read from the
        // file.
        Assert.Same(beta, Resources.Load<Asset>("ContentStore/Notes/Pack/Beta"));
    }

    [Fact]
    public void A_path_no_file_has_is_looked_for_only_in_the_files_that_could_store_it()
    {
        var content = TestEngine.NewDataDirectory();
        // WriteAllText does not make missing folders, so the file's folder is made first.
        void Write(string file, string json)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, file))!);
            File.WriteAllText(Path.Combine(content, file), json);
        }
        // Stored under paths of their own: "Pack/Deep/Low" by a file two folders up, "Pack/Deep/Near/In" by one below.
        Write("Pack.json", """{ "kind": "note", "notes": { "Deep/Low": "low" } }""");
        Write("Pack/Deep/Near.json", """{ "kind": "note", "notes": { "In": "in" } }""");
        // This file is the tell-tale: reading it would log its name, so a log without "Broken"
        // shows that the look-ups left it alone.
        Write("Other/Broken.json", "{ not json");
        TestEngine.Create(contentRoot: content);

        Assert.Equal("low", Resources.Load<NoteAsset>("Pack/Deep/Low")!.text);
        Assert.Equal(new[] { "Pack/Deep/Low", "Pack/Deep/Near/In" }, Resources.LoadAll<NoteAsset>("Pack/Deep").Select(n => n.path));
        // A miss is the hardest case, since every file that could store the path has been tried;
        // even then the broken file must stay unread.
        Assert.Null(Resources.Load<NoteAsset>("Pack/Deep/None"));
        Assert.False(Debug.Contains("Broken"), string.Join("\n", Debug.Entries));

        // A reader that stores an asset outside its file's folder is refused: no look-up would read that file for it.
        StrayNote.Register();
        // Both names end up under "Elsewhere/". For a file in Pack that is outside its folder, so
        // Lost is refused; for a file at the root every path is inside, so Kept is stored.
        Write("Pack/Strays.json", """{ "kind": "stray note", "names": ["Lost"] }""");
        Write("Root.json", """{ "kind": "stray note", "names": ["Kept"] }""");
        // A new host is made after the two files are written, so its look-ups meet them from the
        // start.
        TestEngine.Create(contentRoot: content);
        Assert.Empty(Resources.LoadAll<StrayNote>("Pack"));
        Assert.True(Debug.Contains("Pack/Strays.json: the asset path 'Elsewhere/Lost' lies outside the file's folder"), string.Join("\n", Debug.Entries));
        Assert.NotNull(Resources.Load<StrayNote>("Elsewhere/Kept"));

        // A look-up over all of content reads the rest.
        Assert.Equal(2, Resources.LoadAll<NoteAsset>("").Length);
        Assert.True(Debug.Contains("Other/Broken.json: not readable JSON"), string.Join("\n", Debug.Entries));
    }

    [Fact]
    public void A_component_whose_constructor_throws_is_reported_with_the_constructors_own_message()
    {
        var content = TestEngine.NewDataDirectory();
        File.WriteAllText(Path.Combine(content, "Thrower.json"), """{ "components": { "ThrowsWhenMade": {} } }""");
        TestEngine.Create(contentRoot: content);

        // Refuse is static and would make the constructor throw for later tests too, so the
        // finally block always sets it back.
        ThrowsWhenMade.Refuse = true;
        try
        {
            // One component that cannot be made does not cost the whole template: the object still
            // loads and the fault goes to the log.
            Assert.NotNull(Resources.Load("Thrower"));
        }
        finally
        {
            ThrowsWhenMade.Refuse = false;
        }
        Assert.True(Debug.Contains("ThrowsWhenMade could not be made: no parts to make it from"), string.Join("\n", Debug.Entries));
    }

    /// <summary>
    /// Each row holds the type asked for, the path and a part of the expected log line. The second
    /// row shows that paths are case-sensitive, as "ContentStore/Plain" does exist. The others ask
    /// for a component the root lacks, for the wrong kind of asset, or for a scene.
    /// </summary>
    public static TheoryData<string, string, string> Misses => new()
    {
        { "GameObject", "ContentStore/Nowhere", "nothing is stored at 'ContentStore/Nowhere'" },
        { "GameObject", "contentstore/plain", "nothing is stored at 'contentstore/plain'" },
        { "BindingProbe", "ContentStore/Plain", "has no BindingProbe on its root" },
        { "NoteAsset", "ContentStore/Plain", "has no NoteAsset on its root" },
        { "GameObject", "ContentStore/Notes/First", "is a NoteAsset, not a GameObject" },
        { "GameObject", "Scenes/ContentFirst", "is a scene" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_miss_gives_null_and_a_log_line(string type, string path, string logged)
    {
        // A type argument cannot come from test data, so the name picks the call; any other name
        // falls through to the untyped Load.
        object? found = type switch
        {
            "BindingProbe" => Resources.Load<BindingProbe>(path),
            "NoteAsset" => Resources.Load<NoteAsset>(path),
            _ => Resources.Load(path),
        };
        Assert.Null(found);
        Assert.True(Debug.Contains(logged), string.Join("\n", Debug.Entries));
    }

    [Fact]
    public void LoadAsync_is_done_at_the_end_of_the_next_frame()
    {
        var request = Resources.LoadAsync("ContentStore/Plain");
        // A path that holds nothing still gives a request, which ends as done with a null asset,
        // so waiting code does not hang.
        var missing = Resources.LoadAsync("ContentStore/Nowhere");
        var completions = 0;
        request.completed += _ => completions++;
        Assert.False(request.isDone);
        Assert.Null(request.asset);

        EngineHost.Current.RunFrame();
        Assert.True(request.isDone && missing.isDone);
        Assert.Same(Resources.Load("ContentStore/Plain"), request.asset);
        Assert.Null(missing.asset);
        // A further frame shows that completed is raised once and not again for a request that is
        // already done.
        EngineHost.Current.RunFrame();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Hosts_that_share_parsed_files_read_each_file_once()
    {
        var content = TestEngine.NewDataDirectory();
        var file = Path.Combine(content, "Shared.json");
        File.WriteAllText(file, """{ "components": { "ProbeTarget": { "label": "first" } } }""");
        var shared = new ParsedContentFiles();
        string LabelAfterMaking(ParsedContentFiles? parsed)
        {
            // The host is not kept in a variable, because making it is enough for Resources to
            // read from it.
            new EngineHost(new EngineOptions { ContentRoot = content, DataDirectory = TestEngine.NewDataDirectory(), ParsedFiles = parsed, ComponentAssemblies = new[] { typeof(TestEngine).Assembly } });
            return Resources.Load<ProbeTarget>("Shared")!.label;
        }

        Assert.Equal("first", LabelAfterMaking(shared));
        // The file on disk now says "second", so a host that still answers "first" must have used
        // the shared document.
        File.WriteAllText(file, """{ "components": { "ProbeTarget": { "label": "second" } } }""");

        // The first host built its template from the shared document and left it whole for the next.
        Assert.Equal("first", LabelAfterMaking(shared));
        // Without shared files the host reads the disk itself and meets the new label.
        Assert.Equal("second", LabelAfterMaking(null));
    }

    [Theory]
    [InlineData("""{ "components": { "ProbeTarget": { "label": "other" } } }""", null)]
    [InlineData("{ not json", "Elsewhere.json: not readable JSON")]
    public void A_host_after_a_clean_check_still_logs_what_its_own_loads_meet(string elsewhere, string? logged)
    {
        NoteAsset.Register();
        var content = TestEngine.NewDataDirectory();
        File.WriteAllText(Path.Combine(content, "Notes.json"), """{ "kind": "note", "notes": { "Hello": "hi" } }""");
        File.WriteAllText(Path.Combine(content, "Holder.json"), """{ "components": { "BindingProbe": { "note": "$Notes/Hello" } } }""");
        File.WriteAllText(Path.Combine(content, "Elsewhere.json"), elsewhere);
        // The same options go to the lint and to the host, so the host finds files already parsed
        // by the check. What was wrong with one of them must still reach the host's own log when
        // it loads that file.
        var options = new EngineOptions { ContentRoot = content, DataDirectory = TestEngine.NewDataDirectory(), ParsedFiles = new ParsedContentFiles(), ComponentAssemblies = new[] { typeof(TestEngine).Assembly } };

        // The note is stored under a path of its own, so the check reads every file at the root but reaches only the holder and the notes.
        Assert.Empty(ContentLinter.Lint(options, new[] { "Holder" }));
        new EngineHost(options);
        Assert.Equal("hi", Resources.Load<BindingProbe>("Holder")!.note!.text);
        var other = Resources.Load("Elsewhere");
        // A null in logged marks the good file, which must load and leave the log empty; the
        // broken one must give null and its log line.
        Assert.Equal(logged is null, other != null);
        Assert.True(logged is null ? Debug.Entries.Count == 0 : Debug.Contains(logged), string.Join("\n", Debug.Entries));
    }
}
