/*
 * Runs the host's command line with a --remote file and checks what reaches the game from it. Bad
 * files must end the command with exit code 2, one error line and no output, while good ones must
 * reach the tuning variables and the main menu's theme in a single update. Most tests go through
 * BattleCommandTests.RunHost on a temporary data folder and then read either the printed text or
 * the static engine state the run leaves behind. One test builds an EngineHost directly, so that
 * it can change the scene the update waits for. The last tests cover the log lines for analytics
 * events.
 */
using System.Text;
using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

/// <summary>The host's remote values (--remote FILE), which arrive as a completed fetch does, and its log of analytics events.</summary>
public class RemoteValuesTests
{
    /// <summary>Counts the remote updates it hears.</summary>
    private sealed class UpdateCounter : RemotelyTuned
    {
        /// <summary>
        /// Starts at 0 for a new component, so a counter added late counts only the updates that
        /// come after it.
        /// </summary>
        public int Heard { get; private set; }

        public override void RemoteVariablesUpdated() => Heard++;
    }

    /// <summary>The text as UTF-8, each "&lt;FF FE&gt;" in it as those two bytes.</summary>
    private static byte[] FileBytes(string text)
    {
        // Split returns at least one part, so parts[0] exists even for an empty text. Each later
        // part had one marker before it: "shop<FF FE>/" gives "shop" and "/", joined again as
        // "shop", 0xFF, 0xFE, "/".
        var parts = text.Split("<FF FE>");
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(parts[0]));
        foreach (var part in parts[1..])
        {
            bytes.AddRange([0xFF, 0xFE, .. Encoding.UTF8.GetBytes(part)]);
        }
        return [.. bytes];
    }

    /// <summary>
    /// Compares only the end of each line, so whatever the log writes before the given text does
    /// not matter.
    /// </summary>
    private static int Lines(string text, string line) => text.Split('\n').Count(entry => entry.EndsWith(line, StringComparison.Ordinal));

    [Theory]
    // command, the file's text (null: no such file; "FOLDER": a folder; <FF FE>: those two bytes, which are not UTF-8),
    // the one line on the error output (FILE: the file's path)
    [InlineData("scene Game", null, "kelvaro: --remote 'FILE' cannot be read: Could not find file")]
    [InlineData("battle", "FOLDER", "kelvaro: --remote 'FILE' cannot be read: Access to the path")]
    [InlineData("menu", "", "kelvaro: --remote 'FILE' is not a JSON object of remote values: ")]
    [InlineData("battle", "{ \"isChristmas\": ", "kelvaro: --remote 'FILE' is not a JSON object of remote values: ")]
    // The parser quotes the bad text up to its line's end, the line end shown, not written.
    [InlineData("menu", "not json\n", "kelvaro: --remote 'FILE' is not a JSON object of remote values: 'not json\\n' is an invalid JSON literal.")]
    [InlineData("scene Game", "[true]", "kelvaro: --remote 'FILE' is not a JSON object of remote values: its root is a list")]
    [InlineData("menu", "{ \"endessNightsAdFrequency\": 2.5 }", "kelvaro: --remote 'FILE' is not a JSON object of remote values: \"endessNightsAdFrequency\" is not a whole number within -2147483648 to 2147483647")]
    [InlineData("scene Game", "{ \"amazonLink\": null }", "kelvaro: --remote 'FILE' is not a JSON object of remote values: \"amazonLink\" is null, not a whole number, true, false or a text")]
    [InlineData("battle", "{ \"isChristmas\": true, \"isChristmas\": false }", "kelvaro: --remote 'FILE' is not a JSON object of remote values: \"isChristmas\" is given twice")]
    [InlineData("scene Game", "{ \"amazonLink\": \"https://shop<FF FE>/\" }", "kelvaro: --remote 'FILE' is not a JSON object of remote values: \"amazonLink\" is a text that is not UTF-8")]
    [InlineData("menu", "{ \"<FF FE>isChristmas\": true }", "kelvaro: --remote 'FILE' is not a JSON object of remote values: the key \"\\xFF\\xFEisChristmas\" is not UTF-8 text")]
    public void A_remote_file_that_is_missing_or_malformed_is_one_line_and_exit_code_2_before_the_first_frame(string command, string? text, string line)
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var file = Path.Combine(data, "remote.json");
            // The word FOLDER puts a directory at the file's path, so that opening it fails. A
            // null text creates nothing there, and an empty text still writes a file of zero
            // bytes.
            if (text == "FOLDER")
            {
                Directory.CreateDirectory(file);
            }
            else if (text is not null)
            {
                File.WriteAllBytes(file, FileBytes(text));
            }

            // The command is split at its spaces because "scene Game" has to arrive as two
            // arguments.
            var (code, output, error) = BattleCommandTests.RunHost([.. command.Split(' '), "--data", data, "--remote", file]);

            Assert.Equal(2, code);
            // Empty output shows that the command was refused before it printed anything of a
            // scene, menu or battle.
            Assert.Equal("", output);
            // Only the start is compared, since several rows stop where the system's or the JSON
            // parser's own wording goes on.
            Assert.StartsWith(line.Replace("FILE", file, StringComparison.Ordinal), error);
            // The line break that ends the message leaves an empty entry, which is removed before
            // counting.
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    [Theory]
    [InlineData("", "kelvaro: --remote must name a file, not ''")]
    [InlineData("/dev/zero", "kelvaro: --remote '/dev/zero' is larger than 65536 bytes")]
    public void A_remote_option_naming_no_file_or_an_endless_one_is_refused_at_once(string path, string line)
    {
        // Reading /dev/zero never reaches an end, so this call returns only if the host stops
        // reading at its size limit.
        var (code, output, error) = BattleCommandTests.RunHost("scene", "Game", "--remote", path);

        Assert.Equal((2, "", line + Environment.NewLine), (code, output, error));
    }

    [Fact]
    public void The_values_arrive_just_after_the_main_menu_has_started_and_its_theme_hears_them_once()
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var file = Path.Combine(data, "remote.json");
            File.WriteAllText(file, "{ \"undeadThemeOnMainMenu\": true, \"endessNightsAdFrequency\": 3 }");

            var (code, output, _) = BattleCommandTests.RunHost("scene", "MainMenu", "--frames", "1", "--data", data, "--remote", file);

            // The menu starts on defaults, its theme listening and hidden; then the one update shows it.
            Assert.Equal(0, code);
            // IndexOf gives -1 for a line that is missing, and the range check below depends on
            // that.
            var listens = output.IndexOf("ADDED remote variable listener now we have 1 listeners", StringComparison.Ordinal);
            var update = output.IndexOf("] info    Remote settings updated: endessNightsAdFrequency, undeadThemeOnMainMenu", StringComparison.Ordinal);
            // One check covers presence and order: a missing listener line puts -1 below the
            // range, a missing update line makes the upper bound -1, and an update logged before
            // the listener puts the bound too low.
            Assert.InRange(listens, 0, update);
            // The run happened in this process, so its host can be driven further from here.
            var host = EngineHost.Current;
            var tuning = RemoteTuningVariables.instance!;
            Assert.Equal((3, true), (tuning.endessNightsAdFrequency, tuning.undeadThemeOnMainMenu));
            Assert.True(GameObject.Find("UndeadTheme"));

            // Back on the menu later: the theme sets itself from the values; no second update comes.
            SceneManager.LoadScene("Credits");
            host.RunFrames(2);
            SceneManager.LoadScene("MainMenu");
            host.RunFrames(1);
            // Added only after the menu has loaded again, so anything it hears would be a second
            // update.
            var late = new GameObject("Late").AddComponent<UpdateCounter>();
            host.RunFrames(60);
            Assert.True(GameObject.Find("UndeadTheme"));
            Assert.Equal(0, late.Heard);
            // The log still holds the entries of the whole run, so this counts the first update
            // together with any later one.
            Assert.Single(Debug.Entries, entry => entry.Message.StartsWith("Remote settings updated", StringComparison.Ordinal));
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    [Theory]
    // the file's text (null: no --remote) -> the main menu shows its night theme
    [InlineData("{ \"undeadThemeOnMainMenu\": true }", true)]
    [InlineData("{ \"undeadThemeOnMainMenu\": false }", false)]
    [InlineData("{ \"undeadThemeOnMainMenu\": \"yes\" }", false)]
    [InlineData(null, false)]
    public void A_player_booting_the_game_with_remote_values_meets_the_theme_they_ask_for(string? text, bool theme)
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var file = Path.Combine(data, "remote.json");
            // Without a text the option itself is left out, which tests the defaults and not a
            // missing file.
            string[] remote = text is null ? [] : ["--remote", file];
            if (text is not null)
            {
                File.WriteAllText(file, text);
            }

            var (code, output, _) = BattleCommandTests.RunHost(["menu", "--data", data, .. remote]);

            Assert.Equal(0, code);
            Assert.StartsWith("screen MainMenu" + Environment.NewLine, output);
            // The theme is recognised by its printed text, and comparing with the expected value
            // checks its absence as well. The "yes" row is a valid remote value, so the run
            // succeeds, but a text does not turn the theme on.
            Assert.Equal(theme, output.Contains("  text   The dead walk tonight" + Environment.NewLine, StringComparison.Ordinal));
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    [Fact]
    public void The_update_follows_the_scene_the_setting_names()
    {
        // These values go straight to Install, with no file or command line between.
        var values = new Dictionary<string, object> { ["undeadThemeOnMainMenu"] = true };
        // Naming Credits moves the update away from the main menu, so the menu can be seen running
        // without it.
        var settings = new FixedSettings(new Dictionary<string, string> { [RemoteValuesFile.UPDATE_SCENE_SETTING] = "Credits" });
        Debug.Clear();
        var host = new EngineHost(BattleFixture.Options(settings: settings, installServices: () => RemoteValuesFile.Install(values)));
        SceneManager.LoadScene("MainMenu");
        host.RunFrames(3);
        var counter = new GameObject("Counter").AddComponent<UpdateCounter>();
        // Without this the counter would go with the main menu when Credits loads and could not
        // hear the update there.
        EngineObject.DontDestroyOnLoad(counter.gameObject);
        host.RunFrames(1);

        // Not fetched yet: the menu keeps its defaults.
        Assert.False(RemoteSettings.GetBool("undeadThemeOnMainMenu", false));
        Assert.False(GameObject.Find("UndeadTheme"));

        SceneManager.LoadScene("Credits");
        host.RunFrames(2);
        // Exactly one update is heard, although the counter was already listening on the main
        // menu.
        Assert.Equal(1, counter.Heard);
        Assert.True(RemoteTuningVariables.instance!.undeadThemeOnMainMenu);
    }

    [Fact]
    public void The_analytics_events_a_battle_reports_are_lines_of_the_hosts_log()
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var (code, output, _) = BattleCommandTests.RunHost("scene", "Game", "--frames", "5", "--start", "--data", data);
            Assert.Equal(0, code);
            // The count must be exactly 1, so an event logged twice fails as well as one that is
            // missing.
            Assert.Equal(1, Lines(output, "] info    Analytics event: Play Classic"));
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }

        // A battle prints its log's info lines only with --log.
        var (plainCode, _, plain) = BattleCommandTests.RunHost("battle", "--max-frames", "5");
        var (loggedCode, _, logged) = BattleCommandTests.RunHost("battle", "--max-frames", "5", "--log");
        Assert.Equal((0, 0), (plainCode, loggedCode));
        // The plain run is searched for the bare event text, so the line is caught whatever
        // precedes it. The logged run must also show the info level.
        Assert.Equal((0, 1), (Lines(plain, "Analytics event: Play Classic"), Lines(logged, "] info    Analytics event: Play Classic")));
    }

    [Theory]
    [InlineData("Award Stars", "stars=3", "Analytics event: Award Stars (stars: 3)")]
    [InlineData("Continue Tournament", "increment=50,blue=1", "Analytics event: Continue Tournament (blue: 1, increment: 50)")]
    public void An_events_line_names_it_and_its_data_in_key_order(string name, string? data, string line)
    {
        // Turns "increment=50,blue=1" into two entries with boxed int values, and leaves null data
        // as null. A key given twice would throw in ToDictionary.
        var eventData = data?.Split(',').Select(pair => pair.Split('=')).ToDictionary(pair => pair[0], pair => (object)int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture));

        // The second row gives increment before blue and expects blue first, so keeping the given
        // order would fail.
        Assert.Equal(line, AnalyticsLog.Line(name, eventData));
    }
}
