using System.Text.Json.Nodes;

namespace Kelvaro.Tests.Host;

/// <summary>
/// The menu command's autopilot: every battle it plays ends in one line that names the winner from the
/// battle's own record, whichever way the battle leaves, and no battle runs past the limits.
/// </summary>
public class MenuAutopilotTests
{
    [Theory]
    // The frame cap by default: the frames of the game minutes (6 s here) and a minute more.
    [InlineData(new[] { "--max-minutes", "0.1" }, 3960)]
    [InlineData(new[] { "--max-frames", "300" }, 300)]
    public void A_battle_whose_game_time_stands_still_stops_at_the_frame_cap_with_one_line(string[] limit, int cap)
    {
        LintCommandTests.InCopyOfContent(content =>
        {
            // The first level brings a pause screen of its own, which stops time again every frame.
            var levelFile = Path.Combine(content, "Levels", "Level1.json");
            var level = JsonNode.Parse(File.ReadAllText(levelFile))!.AsObject();
            level["children"] = JsonNode.Parse("""[{ "name": "HeldPause", "components": { "PauseMenu": {} } }]""");
            File.WriteAllText(levelFile, level.ToJsonString());
            var data = BattleFixture.NewDataDirectory();

            var (code, output, error) = BattleCommandTests.RunHost(new[] { "menu", "--content", content, "--data", data, "--autopilot" }
                .Concat(limit).Concat(new[] { "--press", "Play", "--press", "Normal", "--press", "Skip" }).ToArray());

            Assert.True(code == 0, error);
            Assert.Equal(new[]
            {
                "autopilot: playing Level1",
                $"autopilot: Level1 stopped at the limit of {cap} frames",
                "autopilot: Level1 won by nobody at 00:00 of game time",
            }, AutopilotLines(output));
            // The battle is left as it stands, still on screen.
            Assert.Equal("screen Game", output.Split(Environment.NewLine).Last(line => line.StartsWith("screen ", StringComparison.Ordinal)));
            // The menus' own frames before and after the battle come to a few hundred.
            Assert.InRange(Time.frameCount, cap, cap + 1000);
        });
    }

    public static TheoryData<string, string[], string, string> DecidedBattles => new()
    {
        // the data folder as it starts, the presses after the bonus layer is closed, the line up to its time,
        // and the screen the battle leaves for; the campaign's won battle is the first level's (MenuCommandTests).
        // A lost campaign battle waits on its defeat screen for the player's choice: here the map.
        {
            "campaign0=" + """{"level":3,"difficulty":2}""", ["Play", "SaveSlot0", "Flag", "DefeatScreen/QuitButton"],
            "Level3 won by enemy", "Map"
        },
        {
            "", ["Tournament", "ContinueToTournament", "InsaneButton", "ContinueButton", "BackButton"],
            "Tournament/GoldRush won by enemy", "Tournament"
        },
        {
            "", ["Tournament", "ContinueToTournament", "NormalButton", "ContinueButton", "BackButton"],
            "Tournament/GoldRush won by friendly", "Tournament"
        },
        // The first night, through its film (cut short by the back key, as a player does).
        {
            "", ["Modes", "EndlessNights", "key:Escape"],
            "Endless Nights/EndlessNights won by friendly", "Army"
        },
        // The second night of a run with no army, no gold and a statue of 10 health.
        {
            "hasSeenEndlessNightsIntroBefore=1 endlessNights_currentDay=1 endlessNights_gold=0 endlessNights_statueHealthLost=1490f endlessNights_units=" + """{"units":[]}""",
            ["Modes", "EndlessNights", "ContinueButton"],
            "Endless Nights/EndlessNights won by enemy", "EndOfNights"
        },
    };

    [Theory]
    [MemberData(nameof(DecidedBattles))]
    public void Every_decided_battle_ends_in_a_line_with_the_winner_of_the_battles_own_record(string stored, string[] presses, string line, string scene)
    {
        var data = BattleFixture.NewDataDirectory();
        Store(data, stored);

        var (code, output, error) = BattleCommandTests.RunHost(new[] { "menu", "--data", data, "--seed", "1", "--autopilot", "--max-minutes", "10", "--press", "CloseBonusLayer" }
            .Concat(presses.SelectMany(press => new[] { "--press", press })).ToArray());

        Assert.True(code == 0, error);
        var lines = AutopilotLines(output);
        Assert.Equal(2, lines.Length);
        Assert.Matches($@"^autopilot: {line} at \d\d:\d\d of game time$", lines[1]);
        // The screen printed after the battle is the one it left for.
        var after = output[output.IndexOf(lines[1], StringComparison.Ordinal)..];
        Assert.Equal("screen " + scene, after.Split(Environment.NewLine).Last(l => l.StartsWith("screen ", StringComparison.Ordinal)));
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_battle_decided_before_the_autopilot_takes_it_still_plays_out_to_its_line()
    {
        LintCommandTests.InCopyOfContent(content =>
        {
            // A statue of no health falls under the briefing scroll: the battle is lost before it begins.
            var levelFile = Path.Combine(content, "Levels", "Level3.json");
            File.WriteAllText(levelFile, File.ReadAllText(levelFile).Replace("\"statueHealth\": 1500", "\"statueHealth\": 0", StringComparison.Ordinal));
            var data = BattleFixture.NewDataDirectory();
            Store(data, "campaign0=" + """{"level":3,"difficulty":0}""");

            var (code, output, error) = BattleCommandTests.RunHost("menu", "--content", content, "--data", data, "--autopilot",
                "--press", "CloseBonusLayer", "--press", "Play", "--press", "SaveSlot0", "--press", "Flag");

            Assert.True(code == 0, error);
            var lines = AutopilotLines(output);
            Assert.Equal("autopilot: playing Level3", lines[0]);
            Assert.Matches(@"^autopilot: Level3 won by enemy at 00:0\d of game time$", lines[1]);
            Assert.Equal(2, lines.Length);
            // The loss's own screen waits for the player's choice, as after any lost campaign battle.
            Assert.True(UiDriver.Find<Button>("DefeatScreen/QuitButton")!.isActiveAndEnabled);
        });
    }

    [Fact]
    public void Two_endless_nights_through_the_menus_are_won_by_the_night_player_with_the_army_it_trains()
    {
        var data = BattleFixture.NewDataDirectory();

        // The first night through its film, then from the army hub, as a player goes: the armory's map button.
        var (code, output, error) = BattleCommandTests.RunHost("menu", "--data", data, "--seed", "1", "--autopilot", "--max-minutes", "10",
            "--press", "CloseBonusLayer", "--press", "Modes", "--press", "EndlessNights", "--press", "key:Escape",
            "--press", "TalentButton", "--press", "MapButton");

        Assert.True(code == 0, error);
        var lines = AutopilotLines(output);
        Assert.Equal(4, lines.Length);
        foreach (var line in lines[1..].Where((_, i) => i % 2 == 0))
        {
            Assert.Matches(@"^autopilot: Endless Nights/EndlessNights won by friendly at \d\d:\d\d of game time$", line);
        }
        Assert.Equal("Army", SceneManager.GetActiveScene().name);
        // The run stands at its third night, with an army the night player trained beyond the first night's four.
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal(2, EndlessNightsData._currentDay);
        Assert.True(EndlessNightsData._units.units.Length > 5, EndlessNightsData._units.units.Length + " units stored");
    }


    private static void Store(string data, string stored)
    {
        BattleFixture.CreateHost(dataDirectory: data);
        foreach (var entry in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (entry[..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
            if (int.TryParse(value, out var number))
            {
                PlayerPrefs.SetInt(key, number);
            }
            else if (value.EndsWith('f') && float.TryParse(value[..^1], System.Globalization.CultureInfo.InvariantCulture, out var real))
            {
                PlayerPrefs.SetFloat(key, real);
            }
            else
            {
                PlayerPrefs.SetString(key, value);
            }
        }
        PlayerPrefs.Save();
    }

    private static string[] AutopilotLines(string output) =>
        output.Split(Environment.NewLine).Where(line => line.StartsWith("autopilot: ", StringComparison.Ordinal)).ToArray();
}
