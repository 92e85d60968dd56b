/*
 * Checks the healer unit: whom its AI picks to heal, what a healing swing gives, and how its heal
 * and death effects show. The targeting tests reduce the team's unit list to a single candidate
 * and call UpdateTarget directly, so the outcome does not depend on which ally is drawn. The swing
 * test instead runs the battle frame by frame and records the ally's health gains. Positions are
 * measured from the team's wall or castle, and effects are looked up in the shared pools of
 * AssetCache.
 */
namespace Kelvaro.Tests.Units;

using static Kelvaro.Tests.Units.Placing;

public class VilomeraTests
{
    /// <summary>
    /// Within agro range a lead of 0.05 (0.45 against 0.5) is too small to switch and a lead of
    /// 0.10 is enough. Out of range any lower share wins, as with 0.49, but an equal share keeps
    /// the current target. In the last row both are at full health, so even the current target is
    /// dropped.
    /// </summary>
    [Theory]
    // current target's health share (0 for none), it stands within agro range, drawn ally's share, target after
    [InlineData(0.5f, true, 0.45f, "current")]
    [InlineData(0.5f, true, 0.40f, "drawn")]
    [InlineData(0.5f, false, 0.49f, "drawn")]
    [InlineData(0.5f, false, 0.5f, "current")]
    [InlineData(0f, true, 0.9f, "drawn")]
    [InlineData(1f, true, 1f, "none")]
    public void The_healer_keeps_a_target_in_agro_range_unless_the_drawn_ally_is_clearly_worse_off(float currentShare, bool inAgroRange, float drawnShare, string after)
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        var units = FieldBattle.Build(team, Unit.Type.VILOMERA, Unit.Type.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO);
        var healer = (Vilomera)units[0];
        var (current, drawn) = (units[1], units[2]);
        var healerX = FieldX(team);
        Place(healer, healerX);
        // Agro range reaches 5 ahead; the drawn ally stands within the healer's reach of 4.
        Place(current, healerX + (inAgroRange ? 2f : 6f));
        Place(drawn, healerX + 1f);
        current.health = currentShare * current.maxHealth;
        drawn.health = drawnShare * drawn.maxHealth;
        var ai = (VilomeraAi)healer.ai!;
        // A share of 0 stands for having no target, so the healer starts with null and takes the
        // drawn ally without comparing.
        ai.target = currentShare > 0f ? current : null;
        // Only the drawn ally is left to draw.
        team.units.Clear();
        team.ListUnit(drawn);

        ai.UpdateTarget();

        var expected = after switch { "current" => current, "drawn" => drawn, _ => null };
        Assert.Same(expected, ai.target);
    }

    [Theory]
    // what the drawn unit is, it becomes the target
    [InlineData("hurt ally", true)]
    [InlineData("itself", true)]
    [InlineData("ally at full health", false)]
    [InlineData("ally out of reach", false)]
    [InlineData("garrisoned ally", false)]
    [InlineData("statue", false)]
    public void The_healer_chooses_only_hurt_allies_in_reach_itself_included_never_statues_or_garrisoned(string drawnKind, bool chosen)
    {
        using var battle = FieldBattle.Start();
        var game = battle.Game;
        var team = game.friendlyTeam!;
        var units = FieldBattle.Build(team, Unit.Type.VILOMERA, Unit.Type.ZAZEDAZAVO);
        var healer = (Vilomera)units[0];
        // The healer and the statue are drawn as themselves; the other four cases all use the
        // built sword and differ in its place, state or health.
        var drawn = drawnKind switch
        {
            "itself" => healer,
            "statue" => game.friendlyStatue!,
            _ => units[1],
        };
        // The healer stands at its own wall, so a garrisoned ally can be within reach and behind the wall.
        var wallX = team.wall.transform.position.x;
        Place(healer, wallX + 1f);
        // The healer stands at wallX + 1, so these places are 4.5, 2 and 1 away from it. With a
        // reach of 4, distance rules out the first alone, and the garrisoned ally must be refused
        // for being garrisoned.
        Place(units[1], drawnKind == "ally out of reach" ? wallX + 5.5f : drawnKind == "garrisoned ally" ? wallX - 1f : wallX + 2f);
        if (drawnKind == "garrisoned ally")
        {
            units[1].Garrison();
        }
        if (drawnKind == "statue")
        {
            // Moves the healer to 1 from the statue, so the refusal cannot come from distance.
            Place(healer, drawn.transform.position.x + 1f);
        }
        // Everyone else is put at half health, so each refused case has one reason to be refused.
        if (drawnKind != "ally at full health")
        {
            drawn.health = 0.5f * drawn.maxHealth;
        }
        team.units.Clear();
        team.ListUnit(drawn);

        healer.ai!.UpdateTarget();

        // Compares with the drawn unit and not with null, so a refused case passes whatever else
        // the target is.
        Assert.Equal(chosen, healer.ai.target == drawn);
    }

    [Theory]
    // the player steers the healer, health given per heal
    [InlineData(false, 40)]
    [InlineData(true, 60)]
    public void A_healing_swing_heals_the_chosen_ally_on_its_clip_event(bool player, int perHeal)
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        var units = FieldBattle.Build(team, Unit.Type.VILOMERA, Unit.Type.ZAZEDAZAVO);
        var healer = (Vilomera)units[0];
        var ally = units[1];
        var healerX = FieldX(team);
        Place(healer, healerX);
        Place(ally, healerX + 1f);
        ally.health = 60f;
        // Poison can take health between heals, and it must be gone by the end.
        ally.Poison(3);
        if (player)
        {
            UserInterface.instance!.UnitSelected = healer;
        }

        var gains = new List<float>();
        var last = ally.health;
        // Ends after two heals or 600 frames, so a healer that never heals fails on the list of
        // gains.
        for (var frame = 0; frame < 60 * 10 && gains.Count < 2; frame++)
        {
            if (player)
            {
                // The player presses the attack button; the healer's own frame chose whom to heal.
                healer.Attack();
            }
            battle.RunFrames(1);
            // Measures each gain against the previous frame. Because last is also updated when
            // health falls, a loss to poison between two heals is not subtracted from the next
            // gain.
            if (ally.health > last)
            {
                gains.Add(ally.health - last);
            }
            last = ally.health;
        }

        Assert.Equal(new float[] { perHeal, perHeal }, gains);
        Assert.False(ally.IsPoisoned());
        Assert.Same(ally, healer.ai!.target);
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void The_heal_effect_waits_a_second_after_readying_and_then_shows_in_front()
    {
        using var battle = FieldBattle.Start();
        var units = FieldBattle.Build(battle.Game.friendlyTeam!, Unit.Type.VILOMERA, Unit.Type.ZAZEDAZAVO);
        var healer = (Vilomera)units[0];
        var healerX = FieldX(battle.Game.friendlyTeam!);
        UserInterface.instance!.UnitSelected = healer;
        Place(healer, healerX);
        units[1].health = 10f;
        Place(units[1], healerX + 1f);

        healer.Attack();
        // The swing begins at once although no effect is shown yet, so the wait holds back the
        // effect and not the attack.
        Assert.True(healer.IsAttacking(false));
        Assert.Empty(ActiveEffects("VilomeraHeal"));
        // Lets the waiting second pass and the first swing end, so the next call starts a new
        // swing.
        battle.RunSeconds(1.2f);
        Assert.False(healer.IsAttacking(false));
        // Facing left tests the mirroring: for a healer at x 10 and y 1 the effect appears at x
        // 8.85, y 3 and depth 1, with its x scale turned to -3.
        healer.directionFacing = -1f;
        healer.Attack();

        var effect = Assert.Single(ActiveEffects("VilomeraHeal"));
        var position = healer.transform.position;
        Assert.Equal(new Vector3(-3f, 3f, 3f), effect.transform.localScale);
        Assert.Equal(position.x - 1.15f, effect.transform.position.x, 4);
        Assert.Equal(position.y + 2f, effect.transform.position.y, 4);
        Assert.Equal(position.y, effect.transform.position.z, 4);
    }

    [Fact]
    public void A_dying_healer_vanishes_in_its_death_effect_and_shows_again_when_reused()
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        var healer = (Vilomera)FieldBattle.Build(team, Unit.Type.VILOMERA)[0];
        var healerX = FieldX(team);
        Place(healer, healerX);

        healer.Kill(false, 1, false);

        Assert.False(healer.skeletonRenderer!.enabled);
        Assert.True(healer.IsDead());
        Assert.Equal(healer.transform.position.x, Assert.Single(ActiveEffects("VilomeraDeath")).transform.position.x, 4);
        // Readies the same instance again, as happens on reuse, which must undo the hiding done by
        // the death and give it its AI.
        healer.Init(team);
        Assert.True(healer.skeletonRenderer.enabled);
        Assert.IsType<VilomeraAi>(healer.ai);
    }

    // A point 8 ahead of the side's castle: well inside the distance a defending unit keeps to its castle.
    private static float FieldX(Team team) => team.castle.transform.position.x + 8f * team.direction;

    /// <summary>
    /// A pool also keeps effects that are not showing, so the active flag decides which ones count.
    /// </summary>
    private static List<GameObject> ActiveEffects(string name) => AssetCache.effects[name].pool.Where(e => e.activeSelf).ToList();
}
