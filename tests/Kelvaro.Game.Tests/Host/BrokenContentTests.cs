using System.Text.Json.Nodes;

namespace Kelvaro.Tests.Host;

/// <summary>
/// The host's <c>battle</c> on copies of the content with one thing broken: each fault is one line on the
/// error output naming the file (and the JSON path of the field), found before the first frame, so nothing is
/// printed on the output, the exit code is 2 and no stack trace shows.
/// </summary>
public class BrokenContentTests
{
    private const string Level = "Levels/Level3.json";

    public static TheoryData<string, string, string, string> BrokenCopies => new()
    {
        // file or folder, how it is broken, with what (the text replaced and its replacement, "=>" between
        // them, or the field set and its JSON value), the lines on the error output (a line ending in "..."
        // is the start of the parser's own reason)
        { Level, "replace", "\"startingGold\": 500=>\"startingGold\": \"lots\"", "Levels/Level3.json: $.components.Level.friendlyTeam.startingGold: expected a whole number, found \"lots\"" },
        { Level, "replace", "\"levelType\": \"STANDARD\"=>\"levelType\": \"STANDRAD\"", "Levels/Level3.json: $.components.Level.levelType: expected one of LEVEL_TYPE (STANDARD, DEFENCE, ATTACK, ARENA, LAST_MAN_STANDING), found \"STANDRAD\"" },
        { Level, "replace", "\"startingUnits\": [\"MINER\", \"MINER\"]=>\"startingUnits\": [\"MINER\", \"DRAGON\"]", "Levels/Level3.json: $.components.Level.friendlyTeam.startingUnits[1]: expected one of Type (..." },
        { Level, "replace", "\"$LevelBackgrounds/Plains/Background\"=>\"$LevelBackgrounds/Plains/Backgroud\"", "Levels/Level3.json: $.components.Level.backgroundPrefab: dangling reference $LevelBackgrounds/Plains/Backgroud: nothing is stored at 'LevelBackgrounds/Plains/Backgroud'" },
        { Level, "replace", "\"$Statues/PlayerStatue\"=>\"$Statues/PlayerStatu\"", "Levels/Level3.json: $.components.Level.friendlyTeam.statue: dangling reference $Statues/PlayerStatu: nothing is stored at 'Statues/PlayerStatu'" },
        { Level, "set", "components.Level.friendlyTeam=5", "Levels/Level3.json: $.components.Level.friendlyTeam: expected an object with the fields of TeamVariables, found 5" },
        { Level, "replace", "\"levelType\": \"STANDARD\",=>\"levelType\": \"STANDARD\",,", "cannot read Levels/Level3.json: ',' is an invalid start of a property name. Expected a '\"'. LineNumber: 9 | BytePositionInLine: 30." },
        { Level, "truncate", "", "cannot read Levels/Level3.json: Expected ..." },
        { Level, "empty", "", "cannot read Levels/Level3.json: The input does not contain any JSON tokens. ..." },
        { Level, "binary", "", "cannot read Levels/Level3.json: '0x00' is an invalid start of a value. ..." },
        { "Units/Archer.json", "replace", "\"BowRelease\"=>\"BowRelaese\"", "Units/Archer.json: $.components.Archer.strikeSound: no sound group \"BowRelaese\"" },
        { "Spells/ZazedazavoRage.json", "replace", "\"cooldown\": 15=>\"cooldown\": 0", "Spells/ZazedazavoRage.json: $.components.ZazedazavoRage.cooldown: must be positive, not 0" },
        { "Units/GiantLeader.json", "delete", "", "Spells/SummonGiant.json: $.components.SummonGiant: SummonGiant summons GIANT_LEADER, which no template of Units builds" },
        { "Statues", "delete", "", "Levels/Level3.json: $.components.Level.friendlyTeam.statue: dangling reference $Statues/PlayerStatue: nothing is stored at 'Statues/PlayerStatue'\nLevels/Level3.json: $.components.Level.enemyTeam.statue: dangling reference $Statues/EnemyStatue: nothing is stored at 'Statues/EnemyStatue'" },
        { "Scenes/Game.json", "delete", "", "kelvaro: no file Scenes/Game.json in the content" },
        { "Scenes/Game.json", "truncate", "", "cannot read Scenes/Game.json: Expected ..." },
        { "Scenes/Game.json", "set", "objects=[]", "kelvaro: the battle could not be set up: The battle scene did not set up a battle" },
    };

    [Theory]
    [MemberData(nameof(BrokenCopies))]
    public void A_battle_on_broken_content_prints_each_fault_as_one_line_and_exits_2(string target, string how, string what, string lines)
    {
        var content = LintCommandTests.CopyOfContent();
        try
        {
            Break(Path.Combine(content, target), how, what);

            var (code, output, error) = BattleCommandTests.RunHost("battle", "--level", "Level3", "--content", content);

            Assert.Equal(2, code);
            Assert.Equal("", output);
            var expected = lines.Split('\n');
            var printed = error.TrimEnd().Split(Environment.NewLine);
            Assert.True(expected.Length == printed.Length, error);
            for (var i = 0; i < expected.Length; i++)
            {
                if (expected[i].EndsWith("...", StringComparison.Ordinal))
                {
                    Assert.StartsWith(expected[i][..^3], printed[i], StringComparison.Ordinal);
                }
                else
                {
                    Assert.Equal(expected[i], printed[i]);
                }
            }
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void A_fault_in_a_file_the_battle_does_not_load_does_not_stop_it()
    {
        var content = LintCommandTests.CopyOfContent();
        try
        {
            Break(Path.Combine(content, "Levels/Level1.json"), "empty", "");

            var (code, output, error) = BattleCommandTests.RunHost("battle", "--level", "Level3", "--content", content, "--max-frames", "10");

            Assert.True(code == 0, error);
            Assert.Contains("state hash", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    private static void Break(string path, string how, string what)
    {
        switch (how)
        {
            case "replace":
                var (text, replacement) = (what[..what.IndexOf("=>", StringComparison.Ordinal)], what[(what.IndexOf("=>", StringComparison.Ordinal) + 2)..]);
                var json = File.ReadAllText(path);
                var at = json.IndexOf(text, StringComparison.Ordinal);
                Assert.True(at >= 0, $"{text} not in {path}");
                File.WriteAllText(path, json[..at] + replacement + json[(at + text.Length)..]);
                break;
            case "set":
                var (field, value) = (what[..what.IndexOf('=')], what[(what.IndexOf('=') + 1)..]);
                var root = JsonNode.Parse(File.ReadAllText(path))!;
                var names = field.Split('.');
                var holder = root;
                for (var i = 0; i < names.Length - 1; i++)
                {
                    holder = holder[names[i]]!;
                }
                holder[names[^1]] = JsonNode.Parse(value);
                File.WriteAllText(path, root.ToJsonString());
                break;
            case "truncate":
                var whole = File.ReadAllText(path);
                File.WriteAllText(path, whole[..(whole.Length / 2)]);
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "binary":
                File.WriteAllBytes(path, new byte[] { 0, 1, 2, 3, 0xFF, 0xFE, 0x80, 0 });
                break;
            case "delete":
                if (Directory.Exists(path))
                {
                    Directory.Delete(path, true);
                }
                else
                {
                    File.Delete(path);
                }
                break;
            default:
                throw new ArgumentException($"no way to break content by '{how}'", nameof(how));
        }
    }
}
