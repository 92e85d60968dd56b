/*
 * Runs the lint command and compares its exit code and the exact fault lines it prints. The tables
 * of rows all feed one theory, which makes a single text edit in a copy of the content, lints that
 * copy and looks for the row's line on the error output. Two further tests build their own broken
 * copy, one with a refused link and one with a cycle of bases. InCopyOfContent makes the copy
 * through CopyOfContent, hands its path to the test body and deletes it afterwards, so no test
 * edits the shipped files. The tests on copies rest on the shipped content being without faults: a
 * fault already there would give exit code 1 by itself.
 */
namespace Kelvaro.Tests.Host;

/// <summary>
/// The host's <c>lint</c> on the shipped content and on copies of it with one key broken: each fault is one
/// line naming the file and the JSON path of the field, and the exit code tells a designer's script.
/// </summary>
public class LintCommandTests
{
    [Fact]
    public void The_shipped_content_lints_clean_and_exits_0()
    {
        var (code, output, error) = BattleCommandTests.RunHost("lint");

        // The exit code is checked first, with both streams as the message, so a failure shows the
        // fault lines themselves and not just a wrong code.
        Assert.True(code == 0, output + error);
        Assert.EndsWith("no faults", output.TrimEnd(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The texts to replace are matched literally, spacing included, so reformatting or renaming in
    /// the shipped JSON breaks a row even when the lint is unchanged. The expected paths also count
    /// positions: in Scenes/Game.json an object inserted before objects[8] shifts the path. In the
    /// last row ARCHER is the third unit of the group, hence units[2].
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenKeys => new()
    {
        // file, text replaced (its first occurrence), replacement, the line the lint prints
        { "Levels/Level3.json", "\"level_3_tip\"", "\"level_3_tpi\"", "Levels/Level3.json: $.components.Level.tip: no term \"level_3_tpi\" in any term table" },
        { "Units/Archer.json", "\"BowRelease\"", "\"BowRelaese\"", "Units/Archer.json: $.components.Archer.strikeSound: no sound group \"BowRelaese\"" },
        { "Units/Archer.json", "\"slot_helm\": \"upgrades/archerhelm0\"", "\"slot_helm\": \"upgrades/archerhelm9\"", "Units/Archer.json: $.components.Archer.slot_helm: no attachment \"upgrades/archerhelm9\" in slot \"helm\" of skeleton archer" },
        { "Units/Archer.json", "\"Archer-Stand\"", "\"Archer-Stnad\"", "Units/Archer.json: $.components.Archer.standAnimations[0]: no clip \"Archer-Stnad\" in skeleton archer" },
        { "Statues/PlayerStatue.json", "\"Stage\"", "\"Stgae\"", "Statues/PlayerStatue.json: $.children[0].components.SpriteRenderer.sortingLayerName: no sorting layer \"Stgae\"" },
        { "Scenes/Game.json", "\"@./Cost\"", "\"@./Cots\"", "Scenes/Game.json: $.objects[8].children[2].children[0].components.HudUnitButton.cost: dangling reference @./Cots: no such object" },
        { "Spells/ZazedazavoRage.json", "\"cooldown\": 15", "\"cooldown\": 0", "Spells/ZazedazavoRage.json: $.components.ZazedazavoRage.cooldown: must be positive, not 0" },
        { "Units/Miner.json", "\"health\": 100", "\"health\": 90", "Units/Miner.json: $.components.Miner.health: 90 is replaced by maxHealth (100) when the unit is readied; leave it out or make them equal" },
        {
            "Levels/Level3.json", Level3Desperation, Level3Desperation.Replace("\"ARCHER\"", "\"STATUE\"", StringComparison.Ordinal),
            "Levels/Level3.json: $.components.Level.desperationSpawnGroup.units[2]: no template of Units builds STATUE"
        },
    };

    /// <summary>The group Level3's enemy sends when its statue is nearly down.</summary>
    private const string Level3Desperation = "\"desperationSpawnGroup\": {\"units\": [\"ZAZEDAZAVO\", \"ZAZEDAZAVO\", \"ARCHER\"]}";

    /// <summary>
    /// Several rows sit on either side of a boundary between checks. A startingGold of 2147483647
    /// still fits a 32-bit integer and so fails on the limit of 999999, while 3000000000 does not
    /// fit and is reported as no whole number. 1e39 is above the largest float, about 3.4e38, so it
    /// is not finite. The startingGold values 300 and 500 also choose the team: the first is found
    /// in enemyTeam, the second in friendlyTeam.
    /// </summary>
    public static TheoryData<string, string, string, string> ValuesOutOfSense => new()
    {
        // file, text replaced (its first occurrence), replacement, the line the lint prints
        { "Units/Archer.json", "\"cost\": 300", "\"cost\": -300", "Units/Archer.json: $.components.Archer.cost: must be at least 0, not -300" },
        { "Units/Miner.json", "\"population\": 1", "\"population\": -1", "Units/Miner.json: $.components.Miner.population: must be at least 0, not -1" },
        { "Units/Zazedazavo.json", "\"maxHealth\": 180", "\"maxHealth\": -180", "Units/Zazedazavo.json: $.components.Zazedazavo.maxHealth: must be at least 0, not -180" },
        { "Levels/Level3.json", "\"statueHealth\": 1300", "\"statueHealth\": -1", "Levels/Level3.json: $.components.Level.enemyTeam.statueHealth: must be at least 0, not -1" },
        { "Mine.json", "\"gold\": 2500", "\"gold\": -2500", "Mine.json: $.components.Mine.gold: must be at least 0, not -2500" },
        { "Levels/Level3.json", "\"startingGold\": 300", "\"startingGold\": 2147483647", "Levels/Level3.json: $.components.Level.enemyTeam.startingGold: must be at most 999999, not 2147483647" },
        { "Levels/Level3.json", "\"startingGold\": 500", "\"startingGold\": 3000000000", "Levels/Level3.json: $.components.Level.friendlyTeam.startingGold: expected a whole number, found 3000000000" },
        {
            "Levels/Level3.json", "\"units\": [\"ZAZEDAZAVO\", \"ZAZEDAZAVO\"]},", "\"units\": [" + string.Join(", ", Enumerable.Repeat("\"ZAZEDAZAVO\"", 5000)) + "]},",
            "Levels/Level3.json: $.components.Level.enemyTeam.spawnGroups[0].units: holds 5000 entries, at most 40"
        },
        { "Levels/Level3.json", "{\"unitType\": \"MINER\", \"numberOfUnit\": 4}", "{\"unitType\": \"MINER\", \"numberOfUnit\": 400}", "Levels/Level3.json: $.components.Level.enemyTeam.buildTargets[0].numberOfUnit: must be at most 40, not 400" },
        { "Levels/Level3.json", "\"time\": 150", "\"time\": \"NaN\"", "Levels/Level3.json: $.components.Level.enemyTeam.spawnGroups[0].time: expected a number, found \"NaN\"" },
        { "Levels/Level3.json", "\"time\": 150", "\"time\": 1e39", "Levels/Level3.json: $.components.Level.enemyTeam.spawnGroups[0].time: expected a finite number, found 1e39" },
    };

    /// <summary>
    /// Serves both as the file to edit and as the start of the expected line. The two differ in the
    /// ZombieShaman row, where the edit is in the unit's file but the fault is reported at the
    /// level.
    /// </summary>
    private const string EndlessLevel = "Levels/Endless Nights/EndlessNights.json";

    /// <summary>
    /// The rule is tested in both directions: a wave of the endless level takes undead only, and
    /// ordinary levels and tournament personalities take none. The ZombieShaman row leaves the
    /// schedule as it is and retags the template, so ZOMBIE_SHAMAN is left with nothing that builds
    /// it. The last row's text spans lines, so it matches only while Biker.json keeps its line
    /// feeds and its indentation.
    /// </summary>
    public static TheoryData<string, string, string, string> UndeadOutOfPlace => new()
    {
        // file, text replaced (its first occurrence), replacement, the line the lint prints
        {
            EndlessLevel, "{\"unitType\": \"ZOMBIE_TANK\", \"value\": 20}", "{\"unitType\": \"ARCHER\", \"value\": 20}",
            EndlessLevel + ": $.components.EndlessNights.waveUnits[5].unitType: the template of ARCHER is no Zombie (Archer): an endless wave sends undead only"
        },
        {
            EndlessLevel, "\"endlessLevelMusic\": [\"$Music/BattleTheme1\", \"$Music/BattleTheme2\", \"$Music/BattleTheme3\"]", "\"endlessLevelMusic\": []",
            EndlessLevel + ": $.components.EndlessNights.endlessLevelMusic: an endless level plays one of its night tunes each night; the list is empty"
        },
        {
            "Units/ZombieShaman.json", "\"prefabType\": \"ZOMBIE_SHAMAN\"", "\"prefabType\": \"STATUE\"",
            EndlessLevel + ": $.components.EndlessNights.waveUnits: the night schedule sends ZOMBIE_SHAMAN, which no template of Units builds"
        },
        {
            "Levels/Level3.json", "\"unitTypes\": [\"MINER\", \"ZAZEDAZAVO\", \"ARCHER\"]", "\"unitTypes\": [\"MINER\", \"ZOMBIE_RUNNER\", \"ARCHER\"]",
            "Levels/Level3.json: $.components.Level.friendlyTeam.unitTypes[1]: ZOMBIE_RUNNER is undead, and the undead fight on the endless nights only: no level fields them"
        },
        {
            "Personalities/Biker.json", "\"unitType\": \"ARCHER\"", "\"unitType\": \"ZOMBIE_THROWER\"",
            "Personalities/Biker.json: $.components.Personality.buildTargets[2].unitType: ZOMBIE_THROWER is undead, and the undead fight on the endless nights only: no tournament opponent fields them"
        },
        {
            "Levels/Level3.json", Level3Desperation, Level3Desperation.Replace("\"ARCHER\"", "\"ZOMBIE_RUNNER\"", StringComparison.Ordinal),
            "Levels/Level3.json: $.components.Level.desperationSpawnGroup.units[2]: ZOMBIE_RUNNER is undead, and the undead fight on the endless nights only: no level fields them"
        },
        {
            "Personalities/Biker.json", "\"desperationSpawnGroup\": {\n        \"units\": [\n          \"ZAZEDAZAVO\"", "\"desperationSpawnGroup\": {\"units\": [\"ZOMBIE_TANK\"",
            "Personalities/Biker.json: $.components.Personality.desperationSpawnGroup.units[0]: ZOMBIE_TANK is undead, and the undead fight on the endless nights only: no tournament opponent fields them"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenKeys))]
    [MemberData(nameof(ValuesOutOfSense))]
    [MemberData(nameof(UndeadOutOfPlace))]
    public void A_broken_key_or_value_in_a_copy_is_named_by_file_and_json_path_and_exits_1(string file, string text, string replacement, string line)
    {
        InCopyOfContent(content =>
        {
            var path = Path.Combine(content, file);
            var json = File.ReadAllText(path);
            // Only the first occurrence is cut out and replaced, since the expected path names one
            // place; replacing all of them could add faults elsewhere.
            var at = json.IndexOf(text, StringComparison.Ordinal);
            // Stops with the missing text named when the shipped file has changed; otherwise the
            // -1 would make the slicing below throw.
            Assert.True(at >= 0, $"{text} not in {file}");
            File.WriteAllText(path, json[..at] + replacement + json[(at + text.Length)..]);

            var (code, output, error) = BattleCommandTests.RunHost("lint", "--content", content);

            Assert.Equal(1, code);
            // The split makes this a comparison of whole lines, not of fragments. Other fault
            // lines may stand beside it, as one edit can upset more than one check.
            Assert.Contains(line, error.Split(Environment.NewLine));
            Assert.DoesNotContain(line, output.Split(Environment.NewLine));
        });
    }

    [Fact]
    public void A_link_a_button_would_open_that_the_address_check_refuses_is_a_fault()
    {
        InCopyOfContent(content =>
        {
            // A whole file is written here, not an edit, and its http scheme is what the address
            // check refuses.
            File.WriteAllText(Path.Combine(content, "Menus", "Promotion.json"),
                "{ \"name\": \"Promotion\", \"components\": { \"PopupAd\": { \"ANDROID_LINK\": \"http://play.example/torvalen\" } } }");

            var (code, _, error) = BattleCommandTests.RunHost("lint", "--content", content);

            Assert.Equal(1, code);
            // Compares the entire error output, so this one fault must be the only one.
            Assert.Equal("Menus/Promotion.json: $.components.PopupAd.ANDROID_LINK: the game does not open \"http://play.example/torvalen\": not an https address", error.TrimEnd());
        });
    }

    [Fact]
    public void A_base_cycle_in_a_copy_is_a_fault_at_the_base_of_each_file_in_it()
    {
        InCopyOfContent(content =>
        {
            var giant = Path.Combine(content, "Units", "Giant.json");
            // GiantBoss already has Giant as its base, so giving Giant the base GiantBoss closes
            // the loop. If the name text were not found, the file would stay as it was and the
            // exit code check would fail.
            File.WriteAllText(giant, File.ReadAllText(giant).Replace("\"name\": \"Giant\",", "\"base\": \"Units/GiantBoss\", \"name\": \"Giant\",", StringComparison.Ordinal));

            var (code, _, error) = BattleCommandTests.RunHost("lint", "--content", content);

            Assert.Equal(1, code);
            var lines = error.Split(Environment.NewLine);
            // Each file in the cycle is reported with the chain starting and ending at itself, so
            // the two lines hold the same loop from different ends.
            Assert.Contains("Units/Giant.json: $.base: the bases come back round: Units/Giant -> Units/GiantBoss -> Units/Giant", lines);
            Assert.Contains("Units/GiantBoss.json: $.base: the bases come back round: Units/GiantBoss -> Units/Giant -> Units/GiantBoss", lines);
            // GiantLeader is outside the loop but builds on Giant, so it gets a fault of its own
            // kind.
            Assert.Contains("Units/GiantLeader.json: $.base: the base 'Units/Giant' is a template that cannot be resolved", lines);
        });
    }

    /// <summary>Runs the body on a fresh copy of the shipped content, which it then removes.</summary>
    internal static void InCopyOfContent(Action<string> body)
    {
        var content = CopyOfContent();
        try
        {
            // The body must be done with the folder when it returns, with any process it started
            // on it ended, because the folder is deleted right after.
            body(content);
        }
        finally
        {
            // Runs after a failed assertion too, which still reaches the test runner. The delete
            // is recursive because the folder is full; a symbolic link that a test put there is
            // removed as a link, and its target is left alone.
            Directory.Delete(content, true);
        }
    }

    /// <summary>A copy of the shipped content in a fresh temporary folder, for a test to break; the test deletes it.</summary>
    internal static string CopyOfContent()
    {
        // The fresh GUID keeps copies apart when tests run at the same time.
        var copy = Path.Combine(Path.GetTempPath(), "kelvaro-lint-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(BattleFixture.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(BattleFixture.ContentRoot, file));
            // File.Copy does not create folders, so the target's folder is made first; for one
            // that exists this does nothing. Only files are listed, so an empty folder of the
            // content is not carried over.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }
}
