namespace Kelvaro.Engine.Tests;

public class PlayerPrefsTests
{
    private static string PrefsFile(string folder) => Path.Combine(folder, PlayerPrefs.FileName);

    [Fact]
    public void Saved_values_come_back_typed_in_a_fresh_host_on_the_same_folder()
    {
        var folder = TestEngine.NewDataDirectory();
        TestEngine.Create(dataDirectory: folder);
        PlayerPrefs.SetInt("gold", -42);
        PlayerPrefs.SetFloat("volume", 0.1f);
        PlayerPrefs.SetFloat("odd", float.NaN);
        PlayerPrefs.SetString("name", "Ünit \"7\"\n");
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.SetInt("dropped", 1);
        PlayerPrefs.DeleteKey("dropped");
        PlayerPrefs.Save();

        TestEngine.Create(dataDirectory: folder);

        Assert.Equal(folder, PlayerPrefs.DataDirectory);
        Assert.Equal(PrefsFile(folder), PlayerPrefs.FilePath);
        Assert.Equal(-42, PlayerPrefs.GetInt("gold"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
        Assert.Equal("Ünit \"7\"\n", PlayerPrefs.GetString("name"));
        Assert.True(PlayerPrefs.HasKey("empty"));
        Assert.False(PlayerPrefs.HasKey("dropped"));
        Assert.Empty(Debug.Entries);
    }

    [Fact]
    public void Changes_stay_in_memory_until_saved_and_keys_are_written_in_ordinal_order()
    {
        var folder = TestEngine.NewDataDirectory();
        TestEngine.Create(dataDirectory: folder);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetInt("B", 1);
        PlayerPrefs.SetInt("a", 3);
        Assert.False(File.Exists(PrefsFile(folder)));

        PlayerPrefs.Save();
        var text = File.ReadAllText(PrefsFile(folder));
        Assert.True(text.IndexOf("\"B\"", StringComparison.Ordinal) < text.IndexOf("\"a\"", StringComparison.Ordinal));
        Assert.True(text.IndexOf("\"a\"", StringComparison.Ordinal) < text.IndexOf("\"b\"", StringComparison.Ordinal));
        Assert.Contains("\"type\": \"int\"", text);

        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("a"));
        TestEngine.Create(dataDirectory: folder);
        Assert.Equal(3, PlayerPrefs.GetInt("a"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_read_of_another_type_than_the_stored_one_yields_the_default(string stored)
    {
        TestEngine.Create();
        switch (stored)
        {
            case "int":
                PlayerPrefs.SetInt("key", 5);
                break;
            case "float":
                PlayerPrefs.SetFloat("key", 5f);
                break;
            default:
                PlayerPrefs.SetString("key", "5");
                break;
        }
        Assert.True(PlayerPrefs.HasKey("key"));
        Assert.Equal(stored == "int" ? 5 : -1, PlayerPrefs.GetInt("key", -1));
        Assert.Equal(stored == "float" ? 5f : -1f, PlayerPrefs.GetFloat("key", -1f));
        Assert.Equal(stored == "string" ? "5" : "none", PlayerPrefs.GetString("key", "none"));
        Assert.Equal(0, PlayerPrefs.GetInt("missing"));
        Assert.Equal("", PlayerPrefs.GetString("missing"));
    }

    [Theory]
    [InlineData("{ \"gold\": { \"type\": \"int\", \"value\": 3 ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    // One byte-order mark is read past; a second one is damage.
    [InlineData("\uFEFF\uFEFF{ \"gold\": { \"type\": \"int\", \"value\": 3 } }")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        var folder = TestEngine.NewDataDirectory();
        File.WriteAllText(PrefsFile(folder), content);

        TestEngine.Create(dataDirectory: folder);

        Assert.False(PlayerPrefs.HasKey("gold"));
        Assert.False(File.Exists(PrefsFile(folder)));
        var aside = PrefsFile(folder) + ".corrupt-" + TestEngine.RealUnixSeconds;
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(aside));
        Assert.True(Debug.Contains("moved aside to " + aside));

        // The store works on: the next save writes a sound file beside the kept copy.
        PlayerPrefs.SetInt("gold", 1);
        PlayerPrefs.Save();
        TestEngine.Create(dataDirectory: folder);
        Assert.Equal(1, PlayerPrefs.GetInt("gold"));
    }

    /// <summary>
    /// One entry "gold" of a file that parses, beside a sound one: a wrong shape, type or value drops that entry
    /// alone, with one warning, after the file as it was is copied aside; a whole number however written reads.
    /// </summary>
    [Theory]
    [InlineData("3", null)]
    [InlineData("{ \"value\": 3 }", null)]
    [InlineData("{ \"type\": \"long\", \"value\": 3 }", null)]
    [InlineData("{ \"type\": \"int\", \"value\": \"3\" }", null)]
    [InlineData("{ \"type\": \"int\", \"value\": 3000000000 }", null)]
    [InlineData("{ \"type\": \"int\", \"value\": 3.5 }", null)]
    [InlineData("{ \"type\": \"float\", \"value\": 1e40 }", null)]
    [InlineData("{ \"type\": \"string\", \"value\": 3 }", null)]
    [InlineData("{ \"type\": \"int\", \"value\": 3.0 }", 3)]
    [InlineData("{ \"type\": \"int\", \"value\": 3e0 }", 3)]
    public void An_entry_that_cannot_be_read_is_dropped_and_every_other_entry_is_kept(string gold, int? read)
    {
        var folder = TestEngine.NewDataDirectory();
        var content = "{ \"gold\": " + gold + ", \"name\": { \"type\": \"string\", \"value\": \"Ada\" } }";
        File.WriteAllText(PrefsFile(folder), content);

        TestEngine.Create(dataDirectory: folder);

        Assert.Equal("Ada", PlayerPrefs.GetString("name"));
        Assert.Equal(read.HasValue, PlayerPrefs.HasKey("gold"));
        Assert.Equal(read ?? -1, PlayerPrefs.GetInt("gold", -1));
        var aside = PrefsFile(folder) + ".corrupt-" + TestEngine.RealUnixSeconds;
        var warnings = Debug.Entries.Where(entry => entry.Level == LogLevel.Warning).ToList();
        if (read.HasValue)
        {
            Assert.Empty(warnings);
            Assert.False(File.Exists(aside));
            return;
        }
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains("\"gold\"", Assert.Single(warnings).Message);

        PlayerPrefs.Save();
        TestEngine.Create(dataDirectory: folder);
        Assert.Equal("Ada", PlayerPrefs.GetString("name"));
        Assert.Empty(Debug.Entries);
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads_whole_and_is_saved_without_one()
    {
        var folder = TestEngine.NewDataDirectory();
        File.WriteAllBytes(PrefsFile(folder), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(SoundFile)]);

        TestEngine.Create(dataDirectory: folder);
        Assert.Equal(3, PlayerPrefs.GetInt("gold"));
        Assert.Empty(Debug.Entries);

        PlayerPrefs.SetInt("gold", 4);
        PlayerPrefs.Save();
        Assert.Equal((byte)'{', File.ReadAllBytes(PrefsFile(folder))[0]);
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_replace_the_first_copy()
    {
        var folder = TestEngine.NewDataDirectory();
        File.WriteAllText(PrefsFile(folder), "first");
        TestEngine.Create(dataDirectory: folder);
        File.WriteAllText(PrefsFile(folder), "second");
        TestEngine.Create(dataDirectory: folder);

        var aside = PrefsFile(folder) + ".corrupt-" + TestEngine.RealUnixSeconds;
        Assert.Equal("first", File.ReadAllText(aside));
        Assert.Equal("second", File.ReadAllText(aside + ".1"));
    }

    [Fact]
    public void A_crash_after_the_temporary_file_is_written_leaves_the_old_file_whole()
    {
        var folder = TestEngine.NewDataDirectory();
        var files = new FaultyPreferenceFiles();
        TestEngine.Create(dataDirectory: folder, preferenceFiles: files);
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.Save();
        var before = File.ReadAllText(PrefsFile(folder));

        PlayerPrefs.SetInt("level", 4);
        PlayerPrefs.SetString("extra", new string('x', 100_000));
        files.Fault = PreferenceFault.CrashBeforeRename;
        Assert.Throws<InvalidOperationException>(PlayerPrefs.Save);
        var tempPath = files.TempPath;

        Assert.True(File.Exists(tempPath), "the crash leaves its temporary file behind");
        Assert.Equal(before, File.ReadAllText(PrefsFile(folder)));
        TestEngine.Create(dataDirectory: folder);
        Assert.Equal(3, PlayerPrefs.GetInt("level"));
        Assert.False(PlayerPrefs.HasKey("extra"));
        Assert.Empty(Debug.Entries);

        // The leftover is never read, and the next save writes over it.
        PlayerPrefs.SetInt("level", 5);
        PlayerPrefs.Save();
        Assert.False(File.Exists(tempPath));
        TestEngine.Create(dataDirectory: folder);
        Assert.Equal(5, PlayerPrefs.GetInt("level"));
    }

    [Theory]
    [InlineData(PreferenceFault.FailedFlush)]
    [InlineData(PreferenceFault.FailedRename)]
    public void A_save_that_failed_is_made_by_the_next_save_even_with_nothing_set_again(PreferenceFault fault)
    {
        var folder = TestEngine.NewDataDirectory();
        var files = new FaultyPreferenceFiles();
        TestEngine.Create(dataDirectory: folder, preferenceFiles: files);
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.Save();

        PlayerPrefs.SetInt("level", 4);
        files.Fault = fault;
        PlayerPrefs.Save();
        files.Fault = PreferenceFault.None;
        PlayerPrefs.SetInt("level", 4);
        PlayerPrefs.Save();

        TestEngine.Create(dataDirectory: folder);
        Assert.Equal(4, PlayerPrefs.GetInt("level"));
    }

    /// <summary>
    /// A save whose file already holds what it would write touches nothing: the game saves after every change
    /// it keeps, most of them the value the key held. A changed value, or a fresh host saving what it read, is
    /// told apart by the bytes alone.
    /// </summary>
    [Fact]
    public void A_save_over_a_file_that_already_holds_its_values_writes_nothing()
    {
        var folder = TestEngine.NewDataDirectory();
        var files = new FaultyPreferenceFiles();
        TestEngine.Create(dataDirectory: folder, preferenceFiles: files);
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.SetString("name", "Ünit");
        PlayerPrefs.Save();
        Assert.Equal(1, files.Writes);

        PlayerPrefs.Save();
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.Save();
        Assert.Equal(1, files.Writes);

        var reopened = new FaultyPreferenceFiles();
        TestEngine.Create(dataDirectory: folder, preferenceFiles: reopened);
        PlayerPrefs.SetString("name", "Ünit");
        PlayerPrefs.Save();
        Assert.Equal(0, reopened.Writes);

        PlayerPrefs.SetInt("level", 4);
        PlayerPrefs.Save();
        Assert.Equal(1, reopened.Writes);
        TestEngine.Create(dataDirectory: folder);
        Assert.Equal(4, PlayerPrefs.GetInt("level"));
    }

    /// <summary>
    /// The file is taken away or rewritten by someone else after a save ("gone", "other" values, "garbage");
    /// the next save, with nothing set differently, still leaves the store's values on the disk.
    /// </summary>
    [Theory]
    [InlineData("gone")]
    [InlineData("other")]
    [InlineData("garbage")]
    public void A_save_with_nothing_changed_writes_again_over_a_file_changed_behind_it(string behind)
    {
        var folder = TestEngine.NewDataDirectory();
        TestEngine.Create(dataDirectory: folder);
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.Save();

        switch (behind)
        {
            case "gone":
                File.Delete(PrefsFile(folder));
                break;
            case "other":
                File.WriteAllText(PrefsFile(folder), "{ \"level\": { \"type\": \"int\", \"value\": 1 } }");
                break;
            default:
                File.WriteAllText(PrefsFile(folder), Garbage);
                break;
        }
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.Save();

        TestEngine.Create(dataDirectory: folder);
        Assert.Equal(3, PlayerPrefs.GetInt("level"));
    }

    private const string SoundFile = "{ \"gold\": { \"type\": \"int\", \"value\": 3 } }";

    /// <summary>Gold 3 beside an entry that cannot be read.</summary>
    private const string MixedFile = "{ \"gold\": { \"type\": \"int\", \"value\": 3 }, \"bad\": { \"type\": \"int\", \"value\": \"x\" } }";

    private const string Garbage = "\u0001\u0002 not a prefs file \uFFFD";

    /// <summary>What Save writes for gold 9 alone.</summary>
    private const string SavedFile = "{\n  \"gold\": {\n    \"type\": \"int\",\n    \"value\": 9\n  }\n}";

    /// <summary>Stands for prefs.json.corrupt-&lt;the real time's unix seconds&gt; in the table below.</summary>
    private const string Aside = "<aside>";

    public static TheoryData<string, PreferenceFault, int, string[], string> PrefsFaults => new()
    {
        // The file at the start, the fault, the gold read at the start, the files after "gold = 9; Save()", the warning.
        { Garbage, PreferenceFault.None, 0, [Aside + "=" + Garbage, "prefs.json=" + SavedFile], "is corrupt" },
        { "{ \"gold\": { \"type\": \"int\", \"val", PreferenceFault.None, 0, [Aside + "={ \"gold\": { \"type\": \"int\", \"val", "prefs.json=" + SavedFile], "is corrupt" },
        // A bad word that ends its line: the parser's reason quotes the line end, and the warning stays one line.
        { "not json\n", PreferenceFault.None, 0, [Aside + "=not json\n", "prefs.json=" + SavedFile], "is corrupt ('not json\\n' is an invalid JSON literal" },
        { "[{ \"gold\": 3 }]", PreferenceFault.None, 0, [Aside + "=[{ \"gold\": 3 }]", "prefs.json=" + SavedFile], "the root is not an object" },
        { "42", PreferenceFault.None, 0, [Aside + "=42", "prefs.json=" + SavedFile], "the root is not an object" },
        // Unreadable is not corrupt: the player's file stays as it was, and nothing is saved over it.
        { SoundFile, PreferenceFault.Unreadable, 0, ["prefs.json=" + SoundFile], "could not read" },
        { SoundFile, PreferenceFault.ReadOnlyFolder, 3, ["prefs.json=" + SoundFile], "could not save" },
        { Garbage, PreferenceFault.ReadOnlyFolder, 0, ["prefs.json=" + Garbage], "could not be moved aside" },
        // A failed save removes its half-written temporary file and leaves the old one whole.
        { SoundFile, PreferenceFault.FailedFlush, 3, ["prefs.json=" + SoundFile], "could not save" },
        { SoundFile, PreferenceFault.FailedRename, 3, ["prefs.json=" + SoundFile], "could not save" },
        // A folder that cannot be entered hides its file, which only the read tells from a first start.
        { SoundFile, PreferenceFault.UnenterableFolder, 0, ["prefs.json=" + SoundFile], "could not read the data folder" },
        // An entry dropped where no copy of the file can be made: the file stays as it is.
        { MixedFile, PreferenceFault.ReadOnlyFolder, 3, ["prefs.json=" + MixedFile], "could not be copied aside" },
    };

    [Theory]
    [MemberData(nameof(PrefsFaults))]
    public void A_bad_prefs_file_or_disk_loses_nothing_and_warns(string content, PreferenceFault fault, int goldRead, string[] filesAfter, string warning)
    {
        var folder = TestEngine.NewDataDirectory();
        File.WriteAllText(PrefsFile(folder), content);
        var files = new FaultyPreferenceFiles { Fault = fault };

        TestEngine.Create(dataDirectory: folder, preferenceFiles: files);
        Assert.Equal(goldRead, PlayerPrefs.GetInt("gold"));
        PlayerPrefs.SetInt("gold", 9);
        PlayerPrefs.Save();
        PlayerPrefs.Save();

        var expected = filesAfter.Select(file => file.Replace(Aside, PlayerPrefs.FileName + ".corrupt-" + TestEngine.RealUnixSeconds)).Order(StringComparer.Ordinal);
        var found = Directory.GetFiles(folder).Select(path => Path.GetFileName(path) + "=" + File.ReadAllText(path)).Order(StringComparer.Ordinal);
        Assert.Equal(expected, found);
        Assert.Equal(9, PlayerPrefs.GetInt("gold"));
        var warnings = Debug.Entries.Where(entry => entry.Level == LogLevel.Warning).Select(entry => entry.Message).ToList();
        Assert.Contains(warnings, message => message.StartsWith("PlayerPrefs: ", StringComparison.Ordinal) && message.Contains(warning, StringComparison.Ordinal));
        Assert.All(warnings, message => Assert.DoesNotContain('\n', message));
        // Two saves, one line: a run that cannot save does not fill the log with it.
        Assert.True(warnings.Count <= 2, string.Join(" | ", warnings));
    }

    [Fact]
    public void A_missing_folder_is_made_and_an_unusable_one_only_logs()
    {
        var missing = Path.Combine(TestEngine.NewDataDirectory(), "deeper", "still");
        TestEngine.Create(dataDirectory: missing);
        Assert.True(Directory.Exists(missing));

        // A plain file where the folder should be: nothing can be written, and nothing throws.
        var blocked = Path.Combine(TestEngine.NewDataDirectory(), "file");
        File.WriteAllText(blocked, "not a folder");
        TestEngine.Create(dataDirectory: blocked);
        PlayerPrefs.SetInt("gold", 1);
        PlayerPrefs.Save();
        Assert.Equal(1, PlayerPrefs.GetInt("gold"));
        Assert.True(Debug.Contains("PlayerPrefs: could not save"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"gold\": { \"type\": \"int\", \"value\": 3 } }")]
    [InlineData("{ broken")]
    public void A_read_only_open_makes_moves_and_writes_nothing(string? content)
    {
        var data = Path.Combine(TestEngine.NewDataDirectory(), "player");
        var prefs = Path.Combine(data, PlayerPrefs.FileName);
        if (content is not null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(prefs, content);
        }

        _ = new EngineHost(new EngineOptions { ContentRoot = TestEngine.FixtureContent, DataDirectory = data, ReadOnlyPreferences = true });
        var gold = PlayerPrefs.GetInt("gold");
        PlayerPrefs.SetInt("gold", 5);
        PlayerPrefs.Save();

        Assert.Equal(content is not null && content.Contains("value", StringComparison.Ordinal) ? 3 : 0, gold);
        Assert.True(PlayerPrefs.IsReadOnly);
        Assert.Equal(content is null ? null : new[] { prefs }, Directory.Exists(data) ? Directory.GetFileSystemEntries(data) : null);
        if (content is not null)
        {
            Assert.Equal(content, File.ReadAllText(prefs));
        }
        Assert.Equal(content == "{ broken", Debug.Contains("opened read-only"));
    }

    [Theory]
    [InlineData("/given", "/env", "/xdg", "/given")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData("", "", "/xdg", "/xdg/kelvaro")]
    [InlineData(null, null, "relative/xdg", "/home/player/.local/share/kelvaro")]
    [InlineData(null, null, null, "/home/player/.local/share/kelvaro")]
    public void The_data_folder_is_the_first_of_given_environment_xdg_and_home(string? given, string? kelvaro, string? xdg, string expected)
    {
        Assert.Equal(expected, PlayerPrefs.ResolveDataDirectory(given, kelvaro, xdg, "/home/player"));
    }

    [Fact]
    public void A_store_opened_without_a_folder_of_its_own_lands_in_the_tests_stand_in_for_the_users_folder()
    {
        PlayerPrefs.Open(null, new SystemPreferenceFiles(), new FixedClock(new DateTime(2026, 3, 14, 12, 0, 0)));
        PlayerPrefs.SetInt("gold", 1);
        PlayerPrefs.Save();

        // What the check after every test finds there, and takes away so the next test starts clean.
        Assert.Equal(Path.Combine(Kelvaro.Testing.UserDataSentinel.Folder, "kelvaro"), PlayerPrefs.DataDirectory);
        Assert.Equal(new[] { "kelvaro", Path.Combine("kelvaro", PlayerPrefs.FileName) }, Kelvaro.Testing.UserDataSentinel.TakeStrays().Order());
        Assert.Empty(Kelvaro.Testing.UserDataSentinel.TakeStrays());
    }
}
