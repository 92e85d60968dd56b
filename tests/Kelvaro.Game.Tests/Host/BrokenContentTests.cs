/*
 * Runs the host's commands on altered copies of the game content and checks the exit code and the
 * lines they print. A table row gives the target path, the way to break it, that way's argument
 * and the expected error lines. The test gets a copy from InCopyOfContent, hands the row to Break,
 * then passes the returned HostOptions to RunHostOn, which captures the console. AssertLine and
 * Matches compare the result. The break must come before the run, and the returned options must go
 * with it, because an unreadable target is unreadable only through them.
 */
using System.Text.Json.Nodes;
using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

/// <summary>
/// The host's <c>battle</c> and <c>menu</c> on copies of the content with one thing broken: each fault is one
/// line on the error output naming the file (and the JSON path of the field), found before the first frame, so
/// nothing is printed on the output, the exit code is 2 and no stack trace shows. Unreadable files and folders
/// are made so through the content files, since chmod does not stop root.
/// </summary>
public class BrokenContentTests
{
    /// <summary>
    /// The battle test passes this level by name as --level Level3, and the expected lines spell
    /// the path out again. Moving the rows to another level means changing all three together, or
    /// the battle loads a level that nothing has broken.
    /// </summary>
    private const string Level = "Levels/Level3.json";

    /// <summary>
    /// Several expected lines are joined by \n and must stand in the order the host prints them.
    /// When something is deleted, the line names the file that refers to it: without
    /// Units/GiantLeader.json the fault is in Spells/SummonGiant.json. The double comma row depends
    /// on the layout of Level3.json, as the parser counts lines and bytes from zero: six spaces of
    /// indent and the 24 characters of "levelType": "STANDARD", put the second comma at byte 30.
    /// Indenting that file differently changes the expected line.
    /// </summary>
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
        { Level, "write", "not json\n", "cannot read Levels/Level3.json: 'not json\\n' is an invalid JSON literal. ..." },
        { "Units/Archer.json", "replace", "\"BowRelease\"=>\"BowRelaese\"", "Units/Archer.json: $.components.Archer.strikeSound: no sound group \"BowRelaese\"" },
        { "Spells/ZazedazavoRage.json", "replace", "\"cooldown\": 15=>\"cooldown\": 0", "Spells/ZazedazavoRage.json: $.components.ZazedazavoRage.cooldown: must be positive, not 0" },
        { "Units/GiantLeader.json", "delete", "", "Spells/SummonGiant.json: $.components.SummonGiant: SummonGiant summons GIANT_LEADER, which no template of Units builds" },
        { "Statues", "delete", "", "Levels/Level3.json: $.components.Level.friendlyTeam.statue: dangling reference $Statues/PlayerStatue: nothing is stored at 'Statues/PlayerStatue'\nLevels/Level3.json: $.components.Level.enemyTeam.statue: dangling reference $Statues/EnemyStatue: nothing is stored at 'Statues/EnemyStatue'" },
        { "Scenes/Game.json", "delete", "", "kelvaro: no file Scenes/Game.json in the content" },
        { "Scenes/Game.json", "truncate", "", "cannot read Scenes/Game.json: Expected ..." },
        { "Scenes/Game.json", "set", "objects=[]", "Scenes/Game.json: $.objects: no object of the battle scene has a Game component" },
        { Level, "replace", "\"startingUnits\": [\"MINER\", \"MINER\", \"ZAZEDAZAVO\"]=>\"startingUnits\": [\"MINER\", \"MINER\", \"STATUE\"]", "Levels/Level3.json: $.components.Level.enemyTeam.startingUnits[2]: no template of Units builds STATUE" },
        { "Units/Zazedazavo.json", "delete", "", "Levels/Level3.json: $.components.Level.friendlyTeam.unitTypes[1]: no template of Units builds ZAZEDAZAVO" },
        { Level, "replace", "\"$LevelBackgrounds/Plains/Background\"=>\"$Levels/Level3\"", "Levels/Level3.json: $.components.Level.backgroundPrefab: the scenery layer \"Level3\" holds a level; a layer is scenery only" },
        { Level, "unreadable", "", "cannot read Levels/Level3.json: Access to the path ..." },
        { "Units/Stray.json", "huge", "", "cannot read Units/Stray.json: 5 MB, more than the 4 MB a content file may hold: it is not read" },
        {
            "LevelBackgrounds/Plains", "unreadable", "",
            "cannot read LevelBackgrounds/Plains/: Access to the path ...\n"
            + "Levels/Level3.json: $.components.Level.backgroundPrefab: dangling reference $LevelBackgrounds/Plains/Background: nothing is stored at 'LevelBackgrounds/Plains/Background'\n"
            + "Levels/Level3.json: $.components.Level.middlegroundPrefab: dangling reference $LevelBackgrounds/Plains/Middleground: nothing is stored at 'LevelBackgrounds/Plains/Middleground'\n"
            + "Levels/Level3.json: $.components.Level.foregroundPrefab: dangling reference $LevelBackgrounds/Plains/Foreground: nothing is stored at 'LevelBackgrounds/Plains/Foreground'"
        },
    };

    /// <summary>
    /// Demands the exact list of faults, in number and order, so a fault that sets off a second
    /// message fails here. The tests for the menus and the tournament are looser and only look for
    /// their line among those printed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCopies))]
    public void A_battle_on_broken_content_prints_each_fault_as_one_line_and_exits_2(string target, string how, string what, string lines)
    {
        // The copy is what lets a row delete or overwrite files: the other tests read the real
        // content, which must stay whole.
        LintCommandTests.InCopyOfContent(content =>
        {
            // The result has to be kept. For "unreadable" nothing changes on disk, and only these
            // options make the host fail to read the path.
            var host = Break(Path.Combine(content, target), how, what);

            // With --content among the arguments, the helper does not add the real content root.
            // Left out, the host would check the unbroken content and the row would fail on its
            // exit code.
            var (code, output, error) = BattleCommandTests.RunHostOn(host, "battle", "--level", "Level3", "--content", content);

            Assert.Equal(2, code);
            Assert.Equal("", output);
            // Only a real line break splits the expected text. The "not json" row writes a
            // backslash and an n, as the parser prints them, so it stays one line.
            var expected = lines.Split('\n');
            // TrimEnd drops the last line break, which would otherwise count as an extra empty
            // line. An empty error text still splits into one empty string, so a silent run passes
            // the count of a one-line row and is caught by the comparison of the lines.
            var printed = error.TrimEnd().Split(Environment.NewLine);
            // Comes before the loop so that the index fits both arrays, and shows the whole error
            // text on failure, since a surplus line is easier to understand beside the others.
            Assert.True(expected.Length == printed.Length, error);
            for (var i = 0; i < expected.Length; i++)
            {
                // A row ending in "..." is compared up to the dots, with the space before them:
                // "Expected ..." accepts any reason that starts with "Expected " and goes on. This
                // keeps the rows free of wording that depends on where a file was cut or on the
                // path of the copy.
                AssertLine(expected[i], printed[i]);
            }
        });
    }

    /// <summary>
    /// The test takes one line for a row, so a fault that prints two does not belong here. The last
    /// row leaves valid JSON with an empty list: it tests a rule about the value, where the first
    /// two test reading the file.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenForTheEndlessRun => new()
    {
        // as BrokenCopies: the screens between the nights are checked with the night's battle
        { "Scenes/Army.json", "truncate", "", "cannot read Scenes/Army.json: Expected ..." },
        { "Scenes/EndlessNightsIntro.json", "empty", "", "cannot read Scenes/EndlessNightsIntro.json: The input does not contain any JSON tokens. ..." },
        {
            "Levels/Endless Nights/EndlessNights.json", "replace", "\"endlessLevelMusic\": [\"$Music/BattleTheme1\", \"$Music/BattleTheme2\", \"$Music/BattleTheme3\"]=>\"endlessLevelMusic\": []",
            "Levels/Endless Nights/EndlessNights.json: $.components.EndlessNights.endlessLevelMusic: an endless level plays one of its night tunes each night; the list is empty"
        },
    };

    /// <summary>
    /// No level is named, as --endless chooses what is loaded. The broken scenes are not the
    /// battle's own, so exit code 2 with empty output shows that they were checked ahead of it and
    /// not when the run first reached them.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenForTheEndlessRun))]
    public void An_endless_run_on_broken_content_prints_each_fault_as_one_line_and_exits_2(string target, string how, string what, string line)
    {
        LintCommandTests.InCopyOfContent(content =>
        {
            // The row's path uses forward slashes below the content root, and the expected line
            // names the file in that same relative form, without the folder of the copy.
            var host = Break(Path.Combine(content, target), how, what);

            var (code, output, error) = BattleCommandTests.RunHostOn(host, "battle", "--endless", "--content", content);

            Assert.Equal(2, code);
            Assert.Equal("", output);
            // Single fails on a second line, so a follow-up fault or a stack trace cannot hide
            // behind the expected one.
            AssertLine(line, Assert.Single(error.TrimEnd().Split(Environment.NewLine)));
        });
    }

    /// <summary>
    /// The counterpart of the rows above: it guards against a battle that checks too much. The same
    /// kind of fault in Levels/Level3.json ends with exit code 2, but here it sits in Level1.json
    /// while the battle runs on Level3.
    /// </summary>
    [Fact]
    public void A_fault_in_a_file_the_battle_does_not_load_does_not_stop_it()
    {
        LintCommandTests.InCopyOfContent(content =>
        {
            // The returned options can be dropped only because "empty" changes the file itself.
            // With "unreadable" this call would have no effect.
            Break(Path.Combine(content, "Levels/Level1.json"), "empty", "");

            // Ten frames are enough to get past the check of the content and on to the summary,
            // without playing the battle out.
            var (code, output, error) = BattleCommandTests.RunHost("battle", "--level", "Level3", "--content", content, "--max-frames", "10");

            Assert.True(code == 0, error);
            // The hash is printed with the battle's summary, so finding it shows that the run got
            // to its end and did not merely exit with 0.
            Assert.Contains("state hash", output, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// The expected line may be one of many. Deleting Statues/EnemyStatue.json, for instance, is
    /// reported by the levels that refer to it, and the row picks the line of Level9.json. A row
    /// needs a line that names its own fault, not one that would be printed anyway.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenOnTheRoads => new()
    {
        // as BrokenCopies, each a fault the boot and the main menu never load: a level, a template or a scene
        // the menus reach later, and the one line among the faults that names it
        { "Units/Archer.json", "replace", "\"cost\": 300=>\"cost\": \"lots\"", "Units/Archer.json: $.components.Archer.cost: expected a whole number, found \"lots\"" },
        { "Levels/Level7.json", "replace", "\"startingGold\": 500=>\"startingGold\": true", "Levels/Level7.json: $.components.Level.friendlyTeam.startingGold: expected a whole number, found true" },
        { "Levels/Level9.json", "truncate", "", "cannot read Levels/Level9.json: Expected ..." },
        { "Statues/EnemyStatue.json", "delete", "", "Levels/Level9.json: $.components.Level.enemyTeam.statue: dangling reference $Statues/EnemyStatue: nothing is stored at 'Statues/EnemyStatue'" },
        { "Levels/Tournament", "unreadable", "", "cannot read Levels/Tournament/: Access to the path ..." },
        { "Scenes/Shop.json", "unreadable", "", "cannot read Scenes/Shop.json: Access to the path ..." },
        { "Levels/Level9.json", "replace", "\"startingUnits\": [\"MINER\", \"MINER\"]=>\"startingUnits\": [\"MINER\", \"STATUE\"]", "Levels/Level9.json: $.components.Level.friendlyTeam.startingUnits[1]: no template of Units builds STATUE" },
        { "Units/Zazedazavo.json", "delete", "", "Levels/Level10.json: $.components.Level.friendlyTeam.unitTypes[1]: no template of Units builds ZAZEDAZAVO" },
        { "Levels/Level11.json", "replace", "\"foregroundPrefab\": \"$LevelBackgrounds/Hills/Foreground\"=>\"foregroundPrefab\": \"$Levels/Level11\"", "Levels/Level11.json: $.components.Level.foregroundPrefab: the scenery layer \"Level11\" holds a level; a layer is scenery only" },
        { "Scenes/Game.json", "set", "objects=[]", "Scenes/Game.json: $.objects: no object of the battle scene has a Game component" },
    };

    /// <summary>
    /// Looks for the row's line anywhere in the output, then holds all the lines to one shape: a
    /// path ending in .json or in a slash, then a colon, with "cannot read " allowed in front.
    /// "cannot read Levels/Tournament/: Access" fits. A log line opening with a bracket or an
    /// indented stack frame does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenOnTheRoads))]
    public void The_menus_check_all_the_content_they_can_reach_before_their_first_frame(string target, string how, string what, string line)
    {
        LintCommandTests.InCopyOfContent(content =>
        {
            var host = Break(Path.Combine(content, target), how, what);

            // The new data directory keeps the run apart from any saved game. The autopilot and
            // its press would drive the menus if the check let the content through, and the
            // printed screens would then fail the test on its output.
            var (code, output, error) = BattleCommandTests.RunHostOn(host, "menu", "--content", content, "--data", BattleFixture.NewDataDirectory(), "--autopilot", "--press", "Play");

            Assert.Equal(2, code);
            // Nothing ran: the boot scene's first screen is never printed.
            Assert.Equal("", output);
            var printed = error.TrimEnd().Split(Environment.NewLine);
            Assert.Contains(printed, printedLine => Matches(line, printedLine));
            // Every line is a fault of a file (or a folder), none a log line or a stack trace.
            Assert.All(printed, printedLine => Assert.Matches(@"^(cannot read )?[A-Za-z][\w /]*(\.json|/): ", printedLine));
        });
    }

    /// <summary>
    /// Rows that delete a file named by the host itself expect a line opening with "kelvaro: no
    /// file", while a broken or refused file opens with its path or "cannot read". The test's
    /// pattern has to admit both.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenForTheTournament => new()
    {
        // as BrokenCopies, each a file a tournament run may load though its first round never does: a level a
        // later round may draw, an opponent, the army hub, the tournament's scene and its asset
        { "Levels/Tournament/KingsHill.json", "replace", "\"startingGold\": 550=>\"startingGold\": \"lots\"", "Levels/Tournament/KingsHill.json: $.components.TournamentLevel.friendlyTeam.startingGold: expected a whole number, found \"lots\"" },
        { "Personalities/Pro.json", "replace", "\"tier\": \"TOP\"=>\"tier\": \"TOPS\"", "Personalities/Pro.json: $.components.Personality.tier: expected one of ..." },
        { "Scenes/Army.json", "truncate", "", "cannot read Scenes/Army.json: Expected ..." },
        { "Scenes/Tournament.json", "empty", "", "cannot read Scenes/Tournament.json: The input does not contain any JSON tokens. ..." },
        { "TournamentData.json", "delete", "", "kelvaro: no file TournamentData.json in the content" },
        { "Personalities", "unreadable", "", "cannot read Personalities/: Access to the path ..." },
    };

    /// <summary>
    /// The pattern for the lines is wider than the one for the menus: it also admits "kelvaro: no
    /// file" and asks for no colon after the path, since "kelvaro: no file TournamentData.json in
    /// the content" has a space there.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenForTheTournament))]
    public void A_tournament_run_checks_every_level_opponent_and_scene_its_rounds_may_load_before_its_first_frame(string target, string how, string what, string line)
    {
        LintCommandTests.InCopyOfContent(content =>
        {
            var host = Break(Path.Combine(content, target), how, what);

            var (code, output, error) = BattleCommandTests.RunHostOn(host, "battle", "--tournament", "--content", content);

            Assert.Equal(2, code);
            Assert.Equal("", output);
            var printed = error.TrimEnd().Split(Environment.NewLine);
            Assert.Contains(printed, printedLine => Matches(line, printedLine));
            // Every line names a file or a folder: none is a log line or a stack trace.
            Assert.All(printed, printedLine => Assert.Matches(@"^(cannot read |kelvaro: no files? (in )?)?[A-Za-z][\w /]*(\.json|/)", printedLine));
        });
    }

    /// <summary>
    /// The JSON paths count positions, so adding an object or child to a scene ahead of a named one
    /// shifts them: $.objects[8].children[19] must be updated with the scene. A replacement hits
    /// the first match in the file, and the path has to name that one. Commands are split at "|"
    /// and then at spaces, so no argument may hold a space. A command left out of a row is not run,
    /// and the row says nothing about it.
    /// </summary>
    public static TheoryData<string, string, string, string, string> NamesOfNothing => new()
    {
        // as BrokenCopies, each a name of other content that names nothing (or a template a scene loads by name
        // that is broken), then the commands the fault reaches (separated by "|"), and the lines that name the
        // file and the field: all of them in the lint, one at least in the others
        {
            "Scenes/Game.json", "replace", "\"hud\": \"@HUD\",=>\"hud\": \"@HUD\", \"mapScene\": \"Mapp\",", "lint|battle|battle --tournament|menu|scene Game",
            "Scenes/Game.json: $.objects[0].components.Game.mapScene: no scene \"Mapp\" (Scenes/Mapp.json)"
        },
        {
            "TournamentData.json", "replace", "\"GreenField\"=>\"GreenFeld\"", "lint|battle --tournament|menu",
            "TournamentData.json: $.components.TournamentData.levels[0].levelName: no level \"GreenFeld\" (Levels/Tournament/GreenFeld.json)"
        },
        {
            "Scenes/SkinPicker.json", "replace", "\"Archer-Stand\"=>\"Archer-Stnad\"", "lint|menu|scene SkinPicker",
            "Scenes/SkinPicker.json: $.objects[2].children[0].children[2].components.SelectUnitToSkinCard.spineStandAnimation: no clip \"Archer-Stnad\" in skeleton archer"
        },
        {
            "Scenes/SkinPicker.json", "replace", "\"spineDefaultSkinForUnit\": \"default\"=>\"spineDefaultSkinForUnit\": \"defualt\"", "lint|menu|scene SkinPicker",
            "Scenes/SkinPicker.json: $.objects[2].children[0].children[0].components.SelectUnitToSkinCard.spineDefaultSkinForUnit: no skin \"defualt\" in skeleton miner"
        },
        {
            "Scenes/Game.json", "replace", "\"endless_unit_ZOMBIE_description\"=>\"endless_unit_ZOMBIE_descripton\"", "lint|battle|battle --tournament|menu|scene Game",
            "Scenes/Game.json: $.objects[8].children[19].components.EndlessNightsNewUnitMenu.units[0].description: no term \"endless_unit_ZOMBIE_descripton\" in any term table"
        },
        {
            "Scenes/Game.json", "replace", "\"endless_unit_ZOMBIE_points\"=>\"endless_unit_ZOMBIE_pionts\"", "lint|battle|menu|scene Game",
            "Scenes/Game.json: $.objects[8].children[19].components.EndlessNightsNewUnitMenu.units[0].points: no term \"endless_unit_ZOMBIE_pionts\" in any term table"
        },
        {
            "Scenes/Army.json", "replace", "\"upgrade\": \"miner_bag\"=>\"upgrade\": \"miner_bga\"", "lint|battle --tournament|menu|scene Army",
            "Scenes/Army.json: $.objects[2].children[9].components.ArmoryMenu.upgradeButtons[0].upgrade: no upgrade \"miner_bga\" in the upgrade table"
        },
        {
            "Scenes/MainMenu.json", "replace", "\"languageIdentifier\": \"French\"=>\"languageIdentifier\": \"Frnech\"", "lint|menu|scene MainMenu",
            "Scenes/MainMenu.json: $.objects[2].children[22].components.LanguageSelectMenu.flags[1].languageIdentifier: no language \"Frnech\" in the term tables"
        },
        {
            "Levels/Level7.json", "replace", "{\"unit\": \"MINION\"=>{\"unit\": \"STATUE\"", "lint|battle --level Level7|menu",
            "Levels/Level7.json: $.components.Level.enemyTeam.customUnits[4].unit: no template of Units builds STATUE"
        },
        {
            "Personalities/Krovax.json", "replace", "\"unit\": \"ZAZEDAZAVO\"=>\"unit\": \"STATUE\"", "lint|battle --tournament|menu",
            "Personalities/Krovax.json: $.components.Personality.customUnits[0].unit: no template of Units builds STATUE"
        },
        {
            "Levels/Level7.json", "replace", "{\"unit\": \"MINION\", =>{\"unit\": \"MINION\", \"slot_helm\": \"upgrades/helm9\", ", "lint|battle --level Level7|menu",
            "Levels/Level7.json: $.components.Level.enemyTeam.customUnits[4].slot_helm: no attachment \"upgrades/helm9\" in the slot \"helm\" of any unit's skeleton"
        },
        {
            "Scenes/Tournament.json", "replace", "\"name\": \"Zazedazavo\",=>\"name\": \"Zazedazvo\",", "lint|battle --tournament|menu",
            "Scenes/Tournament.json: $.objects[1].children[0].children[5].components.AvatarSelectMenu.avatars[1].name: no avatar \"Zazedazvo\" in TournamentData"
        },
        {
            "Scenes/Army.json", "replace", "\"name\": \"lava\"=>\"name\": \"lavaa\"", "lint|scene Army",
            "Scenes/Army.json: $.objects[2].children[8].children[5].components.MainStatue.sashSkins[1].name: no skin of the set \"lavaa\" in Skins"
        },
        {
            "Scenes/Intro.json", "replace", "\"animator\": \"@Story\"=>\"animator\": \"@Story\", \"exceptionScenes\": [\"Scene7\", \"Scene88\"]", "lint|scene Intro",
            "Scenes/Intro.json: $.objects[3].children[2].components.IntroCameraSwitcher.exceptionScenes[1]: no animator state \"Scene88\" in the tree of Story"
        },
        {
            "Units/Archer.json", "replace", "\"Archer\": {=>\"SpineSlots\": {\"spineSlots\": [{\"slot\": \"hlem\"}]}, \"Archer\": {", "lint|battle",
            "Units/Archer.json: $.components.SpineSlots.spineSlots[0].slot: no slot \"hlem\" in skeleton archer"
        },
        {
            // No button opens a link today: this one is planted, as a designer would add it.
            "Menus/Link.json", "write",
            "{\"name\": \"Link\", \"components\": {\"RectTransform\": {}, \"Image\": {}, \"OpenUrl\": {}, \"Button\": {\"onClick\": {\"persistentCalls\": [{\"target\": \"@.\", \"method\": \"OpenURL\", \"argument\": \"http://kelvaro.example/news\"}]}}}}",
            "lint|menu", "Menus/Link.json: $.components.Button.onClick.persistentCalls[0].argument: the game does not open \"http://kelvaro.example/news\": not an https address"
        },
        { "Units/Archer.json", "replace", "\"cost\": 300=>\"cost\": -5", "lint|battle|menu|scene Game|scene MainMenu", "Units/Archer.json: $.components.Archer.cost: must be at least 0, not -5" },
        { "Scenes/Boot.json", "delete", "", "lint|menu|scene MainMenu", "Scenes/Boot.json: no such file, and the host's menu command loads it" },
        {
            "Scenes/Map.json", "delete", "", "lint|battle|menu|scene Game",
            "Scenes/Army.json: $.objects[2].components.Army.mapScene: no scene \"Map\" (Scenes/Map.json)\n"
            + "Scenes/Army.json: $.objects[2].children[9].components.ArmoryMenu.mapScene: no scene \"Map\" (Scenes/Map.json)\n"
            + "Scenes/CampaignMenu.json: $.objects[1].children[0].children[0].children[0].components.SaveSlot.mapScene: no scene \"Map\" (Scenes/Map.json)\n"
            + "Scenes/CampaignMenu.json: $.objects[1].children[0].children[0].children[1].components.SaveSlot.mapScene: no scene \"Map\" (Scenes/Map.json)\n"
            + "Scenes/CampaignMenu.json: $.objects[1].children[0].children[0].children[2].components.SaveSlot.mapScene: no scene \"Map\" (Scenes/Map.json)\n"
            + "Scenes/EndOfGame.json: $.objects[0].components.EndOfGame.mapScene: no scene \"Map\" (Scenes/Map.json)\n"
            + "Scenes/Game.json: $.objects[0].components.Game.mapScene: no scene \"Map\" (Scenes/Map.json)\n"
            + "Scenes/Shop.json: $.objects[1].components.Shop.mapScene: no scene \"Map\" (Scenes/Map.json)\n"
            + "Shop.json: $.components.Shop.mapScene: no scene \"Map\" (Scenes/Map.json)"
        },
        {
            "Scenes/Army.json", "delete", "", "lint|battle|battle --tournament|menu|scene Game",
            "Scenes/EndlessNightsIntro.json: $.objects[0].components.EndlessNightsIntro.armyScene: no scene \"Army\" (Scenes/Army.json)\n"
            + "Scenes/EndlessNightsPlay.json: $.objects[0].components.EndlessNightsMenu.armyScene: no scene \"Army\" (Scenes/Army.json)\n"
            + "Scenes/Game.json: $.objects[0].components.Game.armyScene: no scene \"Army\" (Scenes/Army.json)\n"
            + "Scenes/MainMenu.json: $.objects[2].components.MainMenu.armyScene: no scene \"Army\" (Scenes/Army.json)\n"
            + "Scenes/Map.json: $.objects[1].components.MapMenu.armyScene: no scene \"Army\" (Scenes/Army.json)\n"
            + "Scenes/Shop.json: $.objects[1].components.Shop.armyScene: no scene \"Army\" (Scenes/Army.json)\n"
            + "Scenes/Tournament.json: $.objects[1].children[0].children[4].children[0].components.TournamentLadder.armyScene: no scene \"Army\" (Scenes/Army.json)\n"
            + "Shop.json: $.components.Shop.armyScene: no scene \"Army\" (Scenes/Army.json)"
        },
    };

    /// <summary>
    /// Checks that the commands agree on one fault. The lint must print the full list in order and
    /// exit with 1; the others must exit with 2, print no output and show at least one of the
    /// lines, since they may load only some of the files involved.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamesOfNothing))]
    public void A_name_that_names_nothing_is_one_line_in_every_command_it_reaches_before_the_first_frame(string target, string how, string what, string commands, string lines)
    {
        LintCommandTests.InCopyOfContent(content =>
        {
            // The content is broken once, outside the loop, and all the row's commands run on that
            // same copy with the same options. Breaking it inside would fail on the second
            // command, when the text to replace is already gone.
            var host = Break(Path.Combine(content, target), how, what);
            foreach (var command in commands.Split('|'))
            {
                // Each command gets a data directory of its own, so that nothing one command saves
                // can change what the next one does.
                var arguments = command.Split(' ').Concat(new[] { "--content", content, "--data", BattleFixture.NewDataDirectory() });
                if (command.StartsWith("menu", StringComparison.Ordinal))
                {
                    // Arguments for the menu command only. The test is on the start of the text,
                    // so a row may give menu further options.
                    arguments = arguments.Concat(new[] { "--autopilot", "--press", "Play" });
                }

                var (code, output, error) = BattleCommandTests.RunHostOn(host, arguments.ToArray());

                var printed = error.TrimEnd().Split(Environment.NewLine);
                var expected = lines.Split('\n');
                // Compares the whole command, so a row giving the lint an option would be held to
                // the rules of the other commands and fail on its exit code.
                if (command == "lint")
                {
                    // The lint names each fault once, and only them.
                    Assert.True(code == 1, error);
                    // The exact count makes a repeated fault fail, even when all the expected
                    // lines are there.
                    Assert.True(expected.Length == printed.Length, error);
                    for (var i = 0; i < expected.Length; i++)
                    {
                        AssertLine(expected[i], printed[i]);
                    }
                    // Skips the checks below, which ask for exit code 2 and empty output.
                    continue;
                }
                // The message starts with the command, as a row runs several and the test's name
                // does not say which of them failed.
                Assert.True(code == 2, $"{command}: {code}{Environment.NewLine}{error}");
                // Nothing ran: no frame's output is printed.
                Assert.True(output.Length == 0, $"{command}: {output}");
                // A command that checks only what it loads prints the lines of the files it reaches.
                Assert.True(expected.Any(line => printed.Any(printedLine => Matches(line, printedLine))), $"{command}: {error}");
            }
        });
    }

    /// <summary>
    /// The same refusal is worded in two ways: the lint puts the path first and exits with 1, the
    /// others start with "cannot read" and exit with 2. A folder is named with a slash at its end.
    /// The Drafts rows show that a folder is reported even when no content refers to it.
    /// </summary>
    public static TheoryData<string, string, int, string> UnreadableInEveryCommand => new()
    {
        // the command, what cannot be read (a file every command here loads, or a folder of drafts that nothing
        // names), the exit code, the one line on the error output
        { "lint", "Scenes/Game.json", 1, "Scenes/Game.json: the file cannot be read: Access to the path ..." },
        { "battle", "Scenes/Game.json", 2, "cannot read Scenes/Game.json: Access to the path ..." },
        { "menu --press Play", "Scenes/Game.json", 2, "cannot read Scenes/Game.json: Access to the path ..." },
        { "scene Game --frames 1", "Scenes/Game.json", 2, "cannot read Scenes/Game.json: Access to the path ..." },
        { "lint", "Drafts", 1, "Drafts/: the folder cannot be read: Access to the path ..." },
        { "battle", "Drafts", 2, "cannot read Drafts/: Access to the path ..." },
        { "menu --press Play", "Drafts", 2, "cannot read Drafts/: Access to the path ..." },
        { "scene Game --frames 1", "Drafts", 2, "cannot read Drafts/: Access to the path ..." },
    };

    [Theory]
    [MemberData(nameof(UnreadableInEveryCommand))]
    public void An_unreadable_file_or_folder_under_the_content_is_one_line_naming_it(string command, string refused, int exitCode, string line)
    {
        LintCommandTests.InCopyOfContent(content =>
        {
            // Made for all the rows, also those that refuse Scenes/Game.json. There the folder is
            // readable and must add no line of its own, which the demand for a single line checks.
            Directory.CreateDirectory(Path.Combine(content, "Drafts"));
            File.WriteAllText(Path.Combine(content, "Drafts", "Idea.json"), "{}");
            // Builds the options directly instead of calling Break, because no file needs to
            // change. The refused path must be joined to the root of the copy, as it is in Break.
            var host = new HostOptions { ContentFiles = new RefusingContentFiles(Path.Combine(content, refused)) };

            // "menu --press Play" becomes three arguments here. RunHostOn gives the host an empty
            // standard input, so a command that reads from it meets the end of the input at once.
            var (code, _, error) = BattleCommandTests.RunHostOn(host, command.Split(' ').Concat(new[] { "--content", content, "--data", BattleFixture.NewDataDirectory() }).ToArray());

            Assert.Equal(exitCode, code);
            AssertLine(line, Assert.Single(error.TrimEnd().Split(Environment.NewLine)));
        });
    }

    /// <summary>
    /// Puts a link to the content root inside Units, which makes the tree endless for a walk that
    /// follows links blindly: Units/Again/Units/Again and so on. There is no time limit in the
    /// test, so such a walk shows as a run that hangs or breaks off.
    /// </summary>
    [Fact]
    public void The_lint_of_a_folder_whose_links_lead_back_up_ends()
    {
        LintCommandTests.InCopyOfContent(content =>
        {
            Directory.CreateSymbolicLink(Path.Combine(content, "Units", "Again"), content);

            var (code, output, error) = BattleCommandTests.RunHost("lint", "--content", content);

            Assert.True(code == 0, error);
            // Finishing is not enough: the files seen again through the link must not be reported
            // as faults either.
            Assert.EndsWith("no faults", output.TrimEnd(), StringComparison.Ordinal);
        });
    }

    /// <summary>A printed line is the expected one, or starts with it when it ends in "..." (a reason the system words).</summary>
    private static bool Matches(string expected, string printed) =>
        expected.EndsWith("...", StringComparison.Ordinal) ? printed.StartsWith(expected[..^3], StringComparison.Ordinal) : printed == expected;

    /// <summary>
    /// The two labels are padded to the same width, so the lines stand one above the other and the
    /// first difference is easy to see. Keep the expected line first: only its dots are read as an
    /// open end.
    /// </summary>
    private static void AssertLine(string expected, string printed) => Assert.True(Matches(expected, printed), $"expected {expected}{Environment.NewLine}printed  {printed}");

    /// <summary>Breaks the file or folder at the path as the row says; the host options to run on (their content files refuse it when it is to be unreadable).</summary>
    private static HostOptions Break(string path, string how, string what)
    {
        // Only "replace", "set" and "write" read the third value; the other rows leave it empty.
        // All ways but "unreadable" work on the disk and leave the switch by break, to return
        // default options.
        switch (how)
        {
            case "unreadable":
                return new HostOptions { ContentFiles = new RefusingContentFiles(path) };
            case "replace":
                // Splits at the first arrow: "cost": 300=>"cost": -5 gives the text "cost": 300
                // and the replacement "cost": -5. The text to find can therefore hold no arrow
                // itself. A row without one fails here with an exception, as the index is -1.
                var (text, replacement) = (what[..what.IndexOf("=>", StringComparison.Ordinal)], what[(what.IndexOf("=>", StringComparison.Ordinal) + 2)..]);
                var json = File.ReadAllText(path);
                // Finds the first match only, where string.Replace would change them all. A value
                // both teams have, such as the starting gold, is thus broken for one team and
                // yields one line.
                var at = json.IndexOf(text, StringComparison.Ordinal);
                // Stops a row that no longer fits the content and names the text it looked for,
                // before the slices below are taken with an index of -1.
                Assert.True(at >= 0, $"{text} not in {path}");
                File.WriteAllText(path, json[..at] + replacement + json[(at + text.Length)..]);
                break;
            case "set":
                // Splits at the first equals sign, so the value may contain more of them:
                // objects=[] gives the field objects and the value [].
                var (field, value) = (what[..what.IndexOf('=')], what[(what.IndexOf('=') + 1)..]);
                var root = JsonNode.Parse(File.ReadAllText(path))!;
                var names = field.Split('.');
                var holder = root;
                // Stops one name short, at the object that holds the field. For
                // components.Level.friendlyTeam it goes through components and Level; for objects
                // it does not run, and the holder stays the root.
                for (var i = 0; i < names.Length - 1; i++)
                {
                    // Steps through objects only, as indexing an array by name throws. The
                    // exclamation mark checks nothing: a name that is not there gives null, and
                    // the next use of the holder throws.
                    holder = holder[names[i]]!;
                }
                // Sets the field or adds it when it is not there, so a misspelt last name breaks
                // nothing and raises no error here.
                holder[names[^1]] = JsonNode.Parse(value);
                // Writes the whole file anew without its indentation. Rows of this kind should
                // expect a JSON path, not the line or byte position of a parser message.
                File.WriteAllText(path, root.ToJsonString());
                break;
            case "truncate":
                var whole = File.ReadAllText(path);
                // Keeps the first half, rounded down, which leaves the outermost object unclosed.
                // What the parser says depends on where the cut falls, so these rows end in "...".
                File.WriteAllText(path, whole[..(whole.Length / 2)]);
                break;
            case "empty":
                // The file stays in place with no bytes in it, which is reported as a failure to
                // read; a deleted file gets other lines.
                File.WriteAllText(path, "");
                break;
            case "write":
                // Replaces the file or creates it, as the row for Menus/Link.json may need, but
                // does not create its folder.
                File.WriteAllText(path, what);
                break;
            case "huge":
                // A quarter more than a content file may hold, as a sparse file: nothing of it is written.
                using (var huge = new FileStream(path, FileMode.Create))
                {
                    // Multiplies before dividing: 4 MB * 5 / 4 is 5 MB, the two sizes in the row's
                    // line. In whole numbers 5 / 4 alone is 1, which would leave the file at the
                    // limit and not over it. The using block closes the file before the host opens
                    // it.
                    huge.SetLength(SystemContentFiles.MaxFileBytes * 5 / 4);
                }
                break;
            case "binary":
                // The first byte must stay 0, because the expected line quotes it as '0x00'.
                File.WriteAllBytes(path, new byte[] { 0, 1, 2, 3, 0xFF, 0xFE, 0x80, 0 });
                break;
            case "delete":
                // A row may name a folder, which File.Delete cannot remove. For a file that does
                // not exist File.Delete does nothing, so a mistyped name shows only later, when
                // the run does not report the expected fault.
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
                // Makes a misspelt way fail by name, instead of running the host on whole content.
                throw new ArgumentException($"no way to break content by '{how}'", nameof(how));
        }
        // Reached when the fault is on the disk itself, so the host can use its default content
        // files.
        return new HostOptions();
    }
}
