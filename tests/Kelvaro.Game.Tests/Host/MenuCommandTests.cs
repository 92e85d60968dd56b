/*
 * Runs the host's menu command inside the test process and checks three things: the text it
 * prints, its exit code and the static game state it leaves to be read afterwards. Each test
 * starts from a new data folder, and a second run on the same folder carries on from what was
 * stored in it. Presses come from --press switches or from a reader standing for the input, and
 * the two differ in how they treat a wrong name. One test drives MenuSession directly instead, to
 * get past the command's own check of the content. Expected screens are read out of the output
 * through Screens, which MenuPressNamesTests shares.
 */
using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

/// <summary>The host's menu command: the shown screen printed, buttons pressed by name, the shared switches.</summary>
public class MenuCommandTests
{
    [Fact]
    public void A_button_that_is_not_on_the_screen_is_one_line_with_the_names_that_are_and_exit_code_2()
    {
        var data = BattleFixture.NewDataDirectory();

        // The press is only tried once the main menu is up, so its listing is already on the
        // normal output when the run fails.
        var (code, output, error) = BattleCommandTests.RunHost("menu", "--data", data, "--press", "NoSuchButton");

        Assert.Equal(2, code);
        Assert.StartsWith("screen MainMenu" + Environment.NewLine, output);
        // The message ends in a line break, so empty entries are dropped before counting; a second
        // message or a stack trace would make this fail.
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kelvaro: no button 'NoSuchButton' to press on screen MainMenu; on screen: Play, Modes, Tournament, ", line);
        // The comma on each side makes this a whole name inside the list, not part of a longer
        // one.
        Assert.Contains(", CloseBonusLayer, ", line);
    }

    /// <summary>
    /// The four rows are every combination of the two switches, so a switch that also turned on the
    /// other's setting would fail in the second or third row.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--dev" }, true, false)]
    [InlineData(new[] { "--editor" }, false, true)]
    [InlineData(new[] { "--dev", "--editor" }, true, true)]
    public void The_editor_and_the_developer_setting_are_switched_apart(string[] switches, bool developer, bool editor)
    {
        var data = BattleFixture.NewDataDirectory();

        var (code, _, _) = BattleCommandTests.RunHost(new[] { "menu", "--data", data }.Concat(switches).ToArray());

        // The run's host is the last one made: its platform facts are still there to read.
        Assert.Equal(0, code);
        Assert.Equal((developer, editor), (Application.isDeveloperMode, Application.isEditor));
    }

    [Fact]
    public void A_fresh_folder_goes_through_the_difficulty_and_the_intro_to_a_won_Level1_and_a_later_run_launches_Level2_from_the_map()
    {
        // Both runs use this folder: the win of the first is what gives the second a SaveSlot0 to
        // continue and Level2 to play.
        var data = BattleFixture.NewDataDirectory();

        // Seed 2 is one whose first two battles the two commanders' fight gives the friendly side.
        var (code, output, error) = BattleCommandTests.RunHost("menu", "--data", data, "--seed", "2", "--autopilot", "--press", "Play", "--press", "Normal", "--press", "Skip");

        Assert.True(code == 0, error);
        // The end screens of the battle show between the intro and the army hub the win leads to.
        var screens = Screens(output);
        // Only the start and the end of the list are fixed, because the number of screens printed
        // during the battle is left open.
        Assert.Equal(new[] { "MainMenu", "CampaignMenu", "Intro" }, screens[..3]);
        Assert.Equal("Army", screens[^1]);
        Assert.Contains("press WinScreen/ContinueButton" + Environment.NewLine, output);
        Assert.Contains("autopilot: playing Level1" + Environment.NewLine, output);
        Assert.Matches(@"autopilot: Level1 won by friendly at \d\d:\d\d of game time", output);

        (code, output, error) = BattleCommandTests.RunHost("menu", "--data", data, "--seed", "2", "--autopilot", "--press", "Play", "--press", "SaveSlot0", "--press", "Flag");

        Assert.True(code == 0, error);
        screens = Screens(output);
        // A stored campaign goes from the slot to the map, where a new one went through the
        // difficulty and the intro.
        Assert.Equal(new[] { "MainMenu", "CampaignMenu", "Map" }, screens[..3]);
        Assert.Equal("Army", screens[^1]);
        // The closing quote is left out on purpose: the label may go on after these words.
        Assert.Contains("button SaveSlot0 \"Continue Campaign", output);
        Assert.Contains("  button Flag" + Environment.NewLine, output);
        Assert.Contains("autopilot: playing Level2" + Environment.NewLine, output);
    }

    [Fact]
    public void A_new_campaign_goes_through_the_intro_to_level_1_and_a_later_run_waits_for_the_map_to_plant_its_flag()
    {
        var data = BattleFixture.NewDataDirectory();

        // Without --autopilot nobody plays the battle, so the run ends with the battle's screen
        // showing and Level1 still the level to load.
        var (code, output, _) = BattleCommandTests.RunHost("menu", "--data", data, "--press", "Play", "--press", "Normal", "--press", "Skip");

        Assert.Equal(0, code);
        // Joining the press and the next screen in one text proves that nothing is printed between
        // them.
        Assert.Contains("press Normal" + Environment.NewLine + "screen Intro" + Environment.NewLine, output);
        Assert.Contains("press Skip" + Environment.NewLine + "screen Game" + Environment.NewLine, output);
        Assert.Equal("Level1", Game.levelToLoad);

        // PlayerPrefs needs a host on this folder before it can be written, and the save must come
        // before the next run, which makes a host of its own. Level 2 in the slot stands in for a
        // won first level.
        BattleFixture.CreateHost(dataDirectory: data);
        PlayerPrefs.SetString("campaign0", "{\"level\":2,\"difficulty\":0}");
        PlayerPrefs.Save();
        (code, output, _) = BattleCommandTests.RunHost("menu", "--data", data, "--press", "Play", "--press", "SaveSlot0", "--press", "Flag");

        Assert.Equal(0, code);
        // Cuts out what was printed from the map's appearance up to the press, so the flag must
        // have been listed before it was pressed. If either text is missing, its index is -1 and
        // the range throws, which fails the test too.
        var map = output[output.IndexOf("screen Map", StringComparison.Ordinal)..output.IndexOf("press Flag", StringComparison.Ordinal)];
        Assert.Contains("  button Flag" + Environment.NewLine, map);
        Assert.Contains("press Flag" + Environment.NewLine + "screen Game" + Environment.NewLine, output);
        Assert.Equal("Level2", Game.levelToLoad);
        // With level 2 stored, the trail has been shown up to 1 when the flag is pressed.
        Assert.Equal(1, MapTrail.levelDisplayedTo);
    }

    [Fact]
    public void A_level_no_check_covered_is_checked_as_it_loads_and_its_fault_ends_the_run_before_the_battle()
    {
        // The level is spoiled in a copy, so the content the other tests read stays whole; the
        // copy is deleted in the finally block.
        var content = LintCommandTests.CopyOfContent();
        try
        {
            var level = Path.Combine(content, "Levels", "Level1.json");
            // Replace changes nothing if the text is not found; the level would then load and the
            // exit code below would not be 2.
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"startingGold\": 200", "\"startingGold\": \"lots\"", StringComparison.Ordinal));
            // The session alone, without the command's check before the first frame: the level is first read when the intro's skip loads the battle.
            var options = new EngineOptions { ContentRoot = content, DataDirectory = BattleFixture.NewDataDirectory(), ComponentAssemblies = new[] { GameAssembly.Assembly } };
            var output = new StringWriter();
            var error = new StringWriter();
            using var stop = new BattleStop();

            var code = new MenuSession(options, autopilot: true, output, error, stop).Run(new[] { "Play", "Normal", "Skip" });

            Assert.Equal(2, code);
            Assert.Contains("Levels/Level1.json: $.components.Tutorial.friendlyTeam.startingGold: expected a whole number, found \"lots\"" + Environment.NewLine, error.ToString());
            // The press is reported and the battle's screen is not, which places the failure
            // between the two, while the level loads.
            Assert.Contains("press Skip" + Environment.NewLine, output.ToString());
            Assert.DoesNotContain("autopilot: playing", output.ToString());
            Assert.DoesNotContain("screen Game", output.ToString());
        }
        finally
        {
            // The sink is static, so whatever this session left in it would otherwise still be
            // there for later tests.
            Debug.Sink = null;
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void Read_from_the_input_a_name_not_on_the_screen_is_one_line_with_the_names_that_are_and_reading_goes_on()
    {
        var data = BattleFixture.NewDataDirectory();

        // Five lines are fed: a wrong name, a blank, a padded good name, quit, and a name after
        // it. The wrong one costs an error line but not the run, so the exit code is 0, where the
        // same name given by --press ends with 2.
        var (code, output, error) = BattleCommandTests.RunHostReading(new StringReader("NoSuchButton\n\n  CloseBonusLayer \nquit\nPlay\n"), "menu", "--data", data);

        Assert.Equal(0, code);
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kelvaro: no button 'NoSuchButton' to press on screen MainMenu; on screen: Play, Modes, Tournament, ", line);
        Assert.Contains(", CloseBonusLayer, ", line);
        // The blank line is skipped, the name trimmed, and nothing after "quit" is read.
        Assert.Equal(new[] { "MainMenu", "MainMenu" }, Screens(output));
        Assert.Contains("press CloseBonusLayer" + Environment.NewLine, output);
        Assert.DoesNotContain("press Play", output);
    }

    /// <summary>
    /// Each row holds a function and not a reader, because a reader is used up as it is read and
    /// EndlessReader counts from its creation.
    /// </summary>
    public static TheoryData<string, Func<TextReader>> OverlongInputs => new()
    {
        // An endless stream without a line end, as /dev/zero gives, and a long line before a good name.
        { "zeros", () => new EndlessReader('\0') },
        { "a long line", () => new StringReader(new string('a', MenuCommand.MaxLineLength + 1) + "\nPlay\n") },
    };

    [Theory]
    [MemberData(nameof(OverlongInputs))]
    public void An_input_line_past_the_bound_is_refused_in_one_line_and_reading_stops(string what, Func<TextReader> input)
    {
        var data = BattleFixture.NewDataDirectory();
        var reader = input();

        var (code, output, error) = BattleCommandTests.RunHostReading(reader, "menu", "--data", data);

        // The exit code is compared inside Assert.True so that a failure names the row.
        Assert.True(code == Program.BadInput, what);
        Assert.Equal($"kelvaro: an input line is longer than {MenuCommand.MaxLineLength} characters: it is refused, and no more names are read" + Environment.NewLine, error);
        // Only the first screen is printed: the good name after the long line was not pressed.
        Assert.Equal(new[] { "MainMenu" }, Screens(output));
        if (reader is EndlessReader endless)
        {
            // Read no further than the bound and the one character past it.
            Assert.Equal(MenuCommand.MaxLineLength + 1, endless.CharactersRead);
        }
    }

    [Fact]
    public void The_back_key_opens_the_battles_pause_screen_and_closes_it_again()
    {
        var data = BattleFixture.NewDataDirectory();

        // The back key is given once by the constant and once in small letters, so the test also
        // holds that a key's name is read without regard to case.
        var (code, output, error) = BattleCommandTests.RunHost("menu", "--data", data,
            "--press", "Play", "--press", "Normal", "--press", "Skip", "--press", "StartButton", "--press", MenuSession.BACK_KEY, "--press", "key:escape");

        Assert.True(code == 0, error);
        // Piece 0 is what came before the first press and piece n is what followed press n. The
        // two back keys are the fifth and sixth presses, hence 5 and 6 below.
        var screens = output.Split("press ");
        Assert.StartsWith("key:Escape" + Environment.NewLine + "screen Game", screens[5]);
        Assert.Contains("  button ResumeButton" + Environment.NewLine, screens[5]);
        Assert.Contains("  button QuitButton" + Environment.NewLine, screens[5]);
        Assert.StartsWith("key:escape" + Environment.NewLine + "screen Game", screens[6]);
        // The resume button gone from the listing is the sign that the pause screen closed, since
        // the screen's name is Game both times.
        Assert.DoesNotContain("ResumeButton", screens[6]);
    }

    /// <summary>
    /// The rows are an unknown name, no name, a number and a list. The last two matter because
    /// .NET's own enum parsing takes numbers and comma-separated names.
    /// </summary>
    [Theory]
    [InlineData("key:Bogus")]
    [InlineData("key:")]
    [InlineData("key:5")]
    [InlineData("key:A,B")]
    public void A_key_press_that_names_no_key_is_a_one_line_argument_error(string press)
    {
        var (code, output, error) = BattleCommandTests.RunHost("menu", "--data", BattleFixture.NewDataDirectory(), "--press", "Play", "--press", press);

        Assert.Equal(Program.BadInput, code);
        // Nothing is printed, not even the main menu: the bad press is found before the good one
        // ahead of it is carried out.
        Assert.Equal("", output);
        Assert.Equal($"kelvaro: --press {press} names no key (key: takes a key's name, as key:Escape, the back key)" + Environment.NewLine, error);
    }

    /// <summary>
    /// A press starting with "key:" is read as a key and "#2" picks the second of several like
    /// names, so an object named that way could not be told from either.
    /// </summary>
    [Fact]
    public void No_object_of_the_content_has_a_colon_or_a_hash_in_its_name_so_a_key_press_or_a_numbered_name_never_stands_for_a_button()
    {
        var named = new List<string>();
        foreach (var file in Directory.GetFiles(BattleFixture.ContentRoot, "*.json", SearchOption.AllDirectories))
        {
            Names(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file)), named);
        }

        // Without this, a wrong content folder or a broken walk would give an empty list, and the
        // two checks below would pass over nothing.
        Assert.NotEmpty(named);
        Assert.DoesNotContain(named, name => name.Contains(':', StringComparison.Ordinal));
        // The listing numbers cards alike as "Card(Clone)#2/RewardButton": no object's own name may read so.
        Assert.DoesNotContain(named, name => name.Contains('#', StringComparison.Ordinal));
    }

    /// <summary>Every "name" text in a JSON tree, and the name of every child a template adds over its base ("+Name").</summary>
    private static void Names(System.Text.Json.Nodes.JsonNode? node, List<string> named)
    {
        if (node is System.Text.Json.Nodes.JsonObject entries)
        {
            foreach (var (key, value) in entries)
            {
                // A "name" that is not text is passed over here, but the walk below still goes
                // into it.
                if (key == "name" && value is System.Text.Json.Nodes.JsonValue text && text.TryGetValue<string>(out var name))
                {
                    named.Add(name);
                }
                // Children come in two shapes. In an array each child carries its own "name" and
                // the walk finds it; in an object the name is the key, so "+Badge" is noted as
                // "Badge". Keys without the plus are not taken.
                if (key == "children" && value is System.Text.Json.Nodes.JsonObject overrides)
                {
                    named.AddRange(overrides.Select(child => child.Key).Where(child => child.StartsWith('+')).Select(child => child[1..]));
                }
                // Goes into every value, including the children just handled, since deeper objects
                // have names too; text, numbers and null end the recursion.
                Names(value, named);
            }
        }
        else if (node is System.Text.Json.Nodes.JsonArray items)
        {
            foreach (var item in items)
            {
                Names(item, named);
            }
        }
    }

    /// <summary>An input that never ends, one character over and over, counting what was read.</summary>
    private sealed class EndlessReader(char character) : TextReader
    {
        public long CharactersRead { get; private set; }

        /// <summary>
        /// Looking ahead takes nothing from the input, so it is not counted.
        /// </summary>
        public override int Peek() => character;

        /// <summary>
        /// TextReader's own line and block reads are built on this method, so characters taken
        /// through them are counted as well.
        /// </summary>
        public override int Read()
        {
            CharactersRead++;
            return character;
        }
    }

    /// <summary>The scenes of the screens printed, in order.</summary>
    internal static string[] Screens(string output) =>
        output.Split(Environment.NewLine).Where(line => line.StartsWith("screen ", StringComparison.Ordinal)).Select(line => line["screen ".Length..]).ToArray();
}
