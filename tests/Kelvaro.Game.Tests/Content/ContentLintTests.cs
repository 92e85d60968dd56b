/*
 * Lints the content and then checks the campaign levels one by one. CampaignLevels builds the
 * paths that two theories take as cases: one loads the level's record and checks its data, the
 * other starts a battle on it and measures the field. The lint test works apart from them, on
 * options alone. Tests that load content make a host or start a battle first, and load only
 * afterwards.
 */
namespace Kelvaro.Tests.Content;


public class ContentLintTests
{
    /// <summary>
    /// Paths run from Levels/Level1 up to NUMBER_OF_LEVELS inclusive, so raising that constant adds
    /// a case that fails until its level loads.
    /// </summary>
    public static TheoryData<string> CampaignLevels()
    {
        var levels = new TheoryData<string>();
        for (var i = 1; i <= CampaignData.NUMBER_OF_LEVELS; i++)
        {
            levels.Add("Levels/Level" + i);
        }
        return levels;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_content_file_reads_cleanly(bool withTestContent)
    {
        var options = BattleFixture.Options();
        if (!withTestContent)
        {
            // Rebuilt with the game's assembly as the only component assembly, while the two
            // directories are carried over. Another option set by the fixture would have to be
            // copied here to reach this case.
            options = new EngineOptions
            {
                ContentRoot = options.ContentRoot,
                ComponentAssemblies = new[] { GameAssembly.Assembly },
                DataDirectory = options.DataDirectory,
            };
        }
        _ = new EngineHost(options);

        var errors = ContentLinter.Lint(options);

        // The joined errors are the failure message, so one run shows the whole list.
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    /// <summary>Campaign levels of a scripted kind.</summary>
    private static readonly Dictionary<string, Type> ScriptedKinds = new()
    {
        ["Levels/Level1"] = typeof(Tutorial),
        ["Levels/Level2"] = typeof(AmbushLevel),
        ["Levels/Level5"] = typeof(ZazedazavoCounterLevel),
        ["Levels/Level8"] = typeof(LastAmbushLevel),
        ["Levels/Level12"] = typeof(GiantBossLevel),
    };

    [Theory]
    [MemberData(nameof(CampaignLevels))]
    public void Every_campaign_level_gives_both_sides_a_statue_gold_kinds_and_a_battlefield(string path)
    {
        BattleFixture.CreateHost();
        var level = Resources.Load<Level>(path);

        Assert.NotNull(level);
        // Scripted campaign levels subclass the level; none may belong to another mode.
        Assert.Equal(Level.GAME_TYPE.CAMPAIGN, level.GetGameType());
        // A level without a row in the table skips this check. With a row the type must match
        // exactly: a subclass of the listed kind fails.
        if (ScriptedKinds.TryGetValue(path, out var kind))
        {
            Assert.Equal(kind, level.GetType());
        }
        foreach (var side in new[] { level.friendlyTeam, level.enemyTeam })
        {
            // The tutorial's player starts with an empty field: training the first miner is its first step.
            if (level is Tutorial && side == level.friendlyTeam)
            {
                Assert.Empty(side.startingUnits);
                Assert.True(side.startingGold >= Tutorial.SKIP_GOLD_LIMIT, "gold for the first miner");
                // Skips the remaining checks for this side only; the tutorial's enemy team still
                // goes through them.
                continue;
            }
            Assert.True(side.statue && side.statue.GetComponent<Statue>(), "statue template with a Statue");
            Assert.True(side.statueHealth > 0, "statue health");
            // The record's gold replaces the team's default, so an omitted value would start at 0.
            Assert.True(side.startingGold > 0, "starting gold");
            Assert.NotEmpty(side.unitTypes);
            Assert.NotEmpty(side.startingUnits);
            // Starting units and build targets must be kinds the side can field. An empty list of
            // build targets passes, whereas starting units were required just above.
            Assert.All(side.startingUnits, kind => Assert.Contains(kind, side.unitTypes));
            Assert.All(side.buildTargets, target => Assert.Contains(target.unitType, side.unitTypes));
        }
        // A target of 0 would send the commander to attack at once.
        Assert.True(level.enemyTeam.aiAttackMilitaryPopulationTarget > 0, "attack threshold");
        Assert.True(level.foregroundPrefab && level.middlegroundPrefab && level.backgroundPrefab, "scenery layers");
        Assert.NotNull(level.backgroundMusic);
        Assert.False(string.IsNullOrEmpty(level.title));
    }

    [Theory]
    [MemberData(nameof(CampaignLevels))]
    public void Every_campaign_foreground_is_about_seventy_units_wide_so_the_fixed_distances_fit(string path)
    {
        // The fixture takes the bare level name, so "Levels/Level3" is cut to "Level3". The battle
        // is disposed when the test ends.
        using var battle = BattleFixture.Start(path.Substring("Levels/".Length));
        var game = battle.Game;
        var width = battle.Level.foregroundBounds.size.x;
        var castleGap = game.screenEdgeRight!.transform.position.x - game.screenEdgeLeft!.transform.position.x;

        // Both ends are allowed: 65 and 80 pass.
        Assert.InRange(width, 65f, 80f);
        // The farthest castle-side mine (17.5 out, 22.5 on limited layouts) stays on its own half.
        Assert.True(castleGap / 2f > 22.5f, $"castles {castleGap} apart");
        // A width of 0 would mean bounds that leave the camera no sideways travel.
        Assert.True(game.cameraBounds.size.x > 0f, "the camera has room to travel");
    }
}
