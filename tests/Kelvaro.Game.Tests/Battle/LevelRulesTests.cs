/*
 * Pins down rules a level applies outside the fighting: how many units of a type the AI aims for,
 * locking and unlocking the player's controls, and how the scenery layers are loaded, measured and
 * placed. Tests that need the whole scene start it with BattleFixture.Start, while the build
 * target and background tests only create a host and assemble the few objects their rule reads.
 * Expected positions are worked out from the sizes of the scenery pieces, so changing those
 * prefabs changes the numbers here.
 */
namespace Kelvaro.Tests.Battle;


public class LevelRulesTests
{
    /// <summary>
    /// The sword type is listed twice, with 7 and then 1, and must give 7. Types missing from the
    /// list, such as the miner with 5, show the defaults, and a listed zero is returned as zero.
    /// </summary>
    [Theory]
    [InlineData(Unit.Type.MINER, 5)]
    [InlineData(Unit.Type.ARCHER, 3)]
    [InlineData(Unit.Type.GIANT, 3)]
    [InlineData(Unit.Type.VILOMERA, 0)]
    [InlineData(Unit.Type.GIANT_BOSS, 0)]
    [InlineData(Unit.Type.ZAZEDAZAVO, 7)]
    [InlineData(Unit.Type.RIDIZOZA, 0)]
    public void Build_targets_take_the_first_matching_entry_else_the_default(Unit.Type type, int expected)
    {
        BattleFixture.CreateHost();
        var record = new Level.TeamVariables
        {
            buildTargets = new[]
            {
                new Level.AiBuildTarget { unitType = Unit.Type.ZAZEDAZAVO, numberOfUnit = 7 },
                new Level.AiBuildTarget { unitType = Unit.Type.RIDIZOZA, numberOfUnit = 0 },
                new Level.AiBuildTarget { unitType = Unit.Type.ZAZEDAZAVO, numberOfUnit = 1 },
            },
        };
        var team = new Team(new GameObject("Castle"), new GameObject("Wall"), 1, null, record);

        Assert.Equal(expected, Level.GetTeamAiBuildTargetForUnit(team, type));
    }

    [Fact]
    public void Disabling_all_interactions_locks_the_stance_toggles_build_buttons_and_item_panel_until_they_are_enabled_again()
    {
        using var battle = BattleFixture.Start();
        battle.PressScrollButton();
        battle.RunFrames(2);
        var hud = Hud.instance!;
        var team = battle.Game.friendlyTeam!;
        // Plenty of gold, so a build press that does nothing cannot be put down to an empty purse,
        // and both later orders can be paid.
        team.gold = 5000;
        // Switched off by hand before the lock, so that the unlock has a button to restore that
        // was already off.
        hud.unitBuildButtons[0].enabled = false;

        battle.Level.DisableAllInteractions();

        Assert.False(UiDriver.Press("Stances/Attack"));
        Assert.False(UiDriver.Press("BuildButtons/Zazedazavo"));
        // A refused press must also leave no trace, so the stance and the queue are checked
        // besides the driver's answer.
        Assert.Equal(Team.Stance.DEFEND, team.stance);
        Assert.Empty(team.buildQueue);
        var inventoryToggle = HudInventory.instance!.toggle!;
        Assert.False(inventoryToggle.interactable);

        battle.Level.EnableAllInteractions();

        Assert.True(UiDriver.Press("Stances/Attack"));
        Assert.True(UiDriver.Press("BuildButtons/Zazedazavo"));
        // A build button a scripted level switched off comes back on as well.
        Assert.True(UiDriver.Press("BuildButtons/Miner"));
        Assert.Equal(Team.Stance.ATTACK, team.stance);
        // One sword and one miner; a third entry would mean that the press made during the lock
        // had been queued after all.
        Assert.Equal(2, team.buildQueue.Count);
        Assert.True(inventoryToggle.interactable);
    }

    [Fact]
    public void The_scenery_layers_are_tagged_named_and_put_on_the_stage_layer()
    {
        using var battle = BattleFixture.Start();
        var level = battle.Level;

        Assert.Same(level.backgroundObject, GameObject.FindWithTag("Background"));
        Assert.Same(level.middlegroundObject, GameObject.FindWithTag("Middleground"));
        Assert.Same(level.foregroundObject, GameObject.FindWithTag("Foreground"));
        Assert.Equal("Foreground", level.foregroundObject!.name);
        Assert.Same(Camera.main!.transform, level.backgroundObject!.transform.parent);
        foreach (var layer in new[] { level.backgroundObject, level.middlegroundObject!, level.foregroundObject })
        {
            // Inactive children are included, so a piece that is hidden at the start must be on
            // the right layer too.
            foreach (var renderer in layer.GetComponentsInChildren<Renderer>(true))
            {
                // The background leaves its particle renderers on their own layer.
                var expected = layer == level.backgroundObject && renderer.GetComponent<ParticleSystem>() ? "Default" : "Stage";
                Assert.Equal(expected, renderer.sortingLayerName);
            }
        }
        // The middleground's left end meets the foreground's.
        Assert.Equal(level.foregroundBounds.min.x, level.middlegroundBounds.min.x, 4);
        // With the left ends level, the width difference is how far the middleground can slide
        // before the right ends meet, plus 0.1. A 70 wide foreground over a 50 wide middleground
        // would give 20.1.
        Assert.Equal(level.foregroundBounds.size.x - level.middlegroundBounds.size.x + 0.1f, level.middlegroundMovingArea.width, 4);
    }

    /// <summary>
    /// Both ends are checked because a stray piece could pull out either one; the ground alone
    /// makes the foreground 70 wide.
    /// </summary>
    [Fact]
    public void Scenery_pieces_out_of_bounds_do_not_widen_the_foreground()
    {
        using var battle = BattleFixture.Start("Test/Scenery");
        var bounds = battle.Level.foregroundBounds;

        // The ground spans -5..65; the bird (animated), the dust (particles) and the tree tagged
        // "NotInBounds" reach far beyond it and are left out.
        Assert.Equal(-5f, bounds.min.x, 4);
        Assert.Equal(65f, bounds.max.x, 4);
    }

    /// <summary>
    /// With the camera at 0 the sky spans -26..34, centre 4, giving -2. At 10 it spans -16..44,
    /// centre 14, giving -7. Both spans already contain the origin, so only the row at 40 shows the
    /// box being stretched to reach it.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f)]
    [InlineData(10f, -7f)]
    [InlineData(40f, -18.5f)]
    public void The_background_rides_on_the_camera_centred_by_its_wide_pieces_only(float cameraX, float expectedX)
    {
        BattleFixture.CreateHost();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(cameraX, -1f, -10f);
        var levelObject = new GameObject("Level");
        // Awake does not run for a component added to an inactive object, so the level does no
        // start-up work and LoadBackground can be called alone with just its prefab set.
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<Level>();
        level.backgroundPrefab = Resources.Load("LevelBackgrounds/Scenery/Background");

        level.LoadBackground();

        // Only the sky (60 wide, 4 right of the camera) counts: the 8-wide moon and the particle haze do not.
        // Its box grows from the zero box at the origin, so with the camera at 40 the box is 0..74, centre 37;
        // the layer moves by minus half the centre.
        var background = level.backgroundObject!;
        Assert.Same(camera.transform, background.transform.parent);
        // The offset is relative to the camera, now the parent: with the camera at 40, -18.5 puts
        // the layer at world x 21.5.
        Assert.Equal(expectedX, background.transform.localPosition.x, 4);
        Assert.Equal(0.5f, background.transform.localPosition.y, 4);
        Assert.Equal(20f, background.transform.localPosition.z, 4);
        Assert.Equal("Background", background.name);
    }
}
