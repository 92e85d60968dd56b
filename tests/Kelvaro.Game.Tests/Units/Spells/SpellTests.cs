/*
 * Casts shop spells into a running battle and checks what changes while they live and what is
 * restored when they end. A test starts a battle, builds the units it needs, casts through the
 * shared Cast helper and then steps the battle by frames or seconds, since the effects are read
 * after time has passed. Cases covering both sides pick the caster from a flag and reach the
 * opponent through the caster's enemyTeam. Expected values come from the live spell or unit where
 * possible, so retuning a template need not break them. The casting rule is tested apart, by
 * asking Spell.MayCast without casting.
 */
namespace Kelvaro.Tests.Units;

public class SpellTests
{
    // Casts as the item panel and the opponent do: clone the item's template, then Init with the team.
    private static Spell Cast(ShopData.Item item, Team team)
    {
        var template = AssetCache.GetSpellPrefab(item);
        // Tests the template through its conversion to bool, so a missing one fails here with the
        // item's name and not as a null dereference on the next line.
        Assert.True(template, "no spell template for " + item);
        var spell = EngineObject.Instantiate(template!.gameObject).GetComponent<Spell>()!;
        spell.Init(team);
        return spell;
    }

    [Fact]
    public void A_gold_rush_lives_for_its_cooldown_in_the_table_then_leaves_it_and_the_miners_return_to_normal()
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        var miner = (Miner)FieldBattle.Build(team, Unit.Type.MINER)[0];
        // Both normal values must be read before the cast, because the same getters return the
        // boosted values while the spell lives.
        var normalBag = miner.BagCapacity();
        var normalSwing = miner.SwingSpeed();

        var spell = (MinerGoldRush)Cast(ShopData.Item.MINER_GOLD_RUSH, team);
        battle.RunFrames(1);

        Assert.True(team.IsSpellActive(ShopData.Item.MINER_GOLD_RUSH));
        Assert.Same(spell, team.GetSpell(ShopData.Item.MINER_GOLD_RUSH));
        Assert.False(battle.Game.enemyTeam!.IsSpellActive(ShopData.Item.MINER_GOLD_RUSH));
        Assert.InRange(spell.GetCooldownRatioRemaining(), 0.9f, 1f);
        // The raised capacity is rounded down to a whole number: a normal bag of 25 with an
        // increase of 0.5 would give 37.5 and so 37.
        Assert.Equal(Mathf.FloorToInt(normalBag * (1f + spell.miningBagCapacityIncrease)), miner.BagCapacity());
        Assert.Equal(normalSwing * (1f + spell.miningSpeedIncrease), miner.SwingSpeed(), 4);

        // The ratio runs from 1 down to 0, so after half the cooldown and the one earlier frame it
        // lies close to 0.5.
        battle.RunSeconds(spell.Cooldown / 2f);
        Assert.InRange(spell.GetCooldownRatioRemaining(), 0.4f, 0.6f);

        battle.RunSeconds(spell.Cooldown / 2f + 0.2f);
        // The variable still holds a reference here. The conversion to bool is what tells that the
        // spell object has been destroyed.
        Assert.False(spell);
        Assert.False(team.IsSpellActive(ShopData.Item.MINER_GOLD_RUSH));
        Assert.Null(team.GetSpell(ShopData.Item.MINER_GOLD_RUSH));
        Assert.Equal(normalBag, miner.BagCapacity());
        FieldBattle.AssertNoErrors();
    }

    /// <summary>
    /// The rows cover both sides as caster, so a summon tied to the player's team would fail the
    /// second one.
    /// </summary>
    [Theory]
    [InlineData(ShopData.Item.SPAWN_VILOMERA, Unit.Type.VILOMERA, false)]
    [InlineData(ShopData.Item.SPAWN_VILOMERA, Unit.Type.VILOMERA, true)]
    [InlineData(ShopData.Item.THE_ANCIENT_GIANT, Unit.Type.GIANT_LEADER, false)]
    public void A_summon_builds_its_unit_for_the_casting_team_only(ShopData.Item item, Unit.Type kind, bool enemyCasts)
    {
        using var battle = FieldBattle.Start();
        var caster = enemyCasts ? battle.Game.enemyTeam! : battle.Game.friendlyTeam!;
        var other = caster.enemyTeam!;
        // Read before the cast, so the final check sees exactly the summoned unit's own population
        // added and no other change.
        var populationBefore = caster.population;

        Cast(item, caster);
        battle.RunFrames(2);

        Assert.Equal(1, caster.NumberOfUnitsOfType(kind));
        Assert.Equal(0, other.NumberOfUnitsOfType(kind));
        // Single also fails when the team's list holds two units of the kind, which guards the
        // list separately from the count above.
        var summoned = caster.units.Single(unit => unit.type == kind);
        Assert.Equal(populationBefore + summoned.population, caster.population);
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void The_factor_spells_need_their_exact_kind_on_the_players_team()
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;

        // With no unit built yet, the two factor spells are refused while the summon, which needs
        // no unit on the field, is allowed.
        Assert.False(Spell.MayCast(ShopData.Item.MINER_GOLD_RUSH));
        Assert.False(Spell.MayCast(ShopData.Item.RIDIZOZA_MADNESS));
        Assert.True(Spell.MayCast(ShopData.Item.SPAWN_VILOMERA));

        // A general alone does not allow a rage; a sword unit does.
        FieldBattle.Build(team, Unit.Type.ZAZEDAZAVO_GENERAL);
        // The enemy receives both wanted kinds and the answers still stay false. MayCast takes no
        // team, so this shows that it looks at the player's units.
        FieldBattle.Build(battle.Game.enemyTeam!, Unit.Type.ZAZEDAZAVO, Unit.Type.MINER);
        Assert.False(Spell.MayCast(ShopData.Item.ZAZEDAZAVO_RAGE));
        Assert.False(Spell.MayCast(ShopData.Item.MINER_GOLD_RUSH));
        FieldBattle.Build(team, Unit.Type.ZAZEDAZAVO, Unit.Type.MINER);
        Assert.True(Spell.MayCast(ShopData.Item.ZAZEDAZAVO_RAGE));
        Assert.True(Spell.MayCast(ShopData.Item.MINER_GOLD_RUSH));
    }

    [Fact]
    public void A_second_spell_of_an_item_replaces_the_first_and_keeps_its_entry_when_the_first_ends()
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        var first = Cast(ShopData.Item.ZAZEDAZAVO_RAGE, team);
        // Staggers the two casts by half a cooldown. With a cooldown of 20 seconds the first is
        // cast at 0, the second at 10, and the last checks run at about 20.2, when the second has
        // some 10 seconds left.
        battle.RunSeconds(first.Cooldown / 2f);

        var second = Cast(ShopData.Item.ZAZEDAZAVO_RAGE, team);
        battle.RunFrames(1);
        Assert.Same(second, team.GetSpell(ShopData.Item.ZAZEDAZAVO_RAGE));

        battle.RunSeconds(first.Cooldown / 2f + 0.2f);
        Assert.False(first);
        Assert.True(second);
        // The first spell's end must not clear the item's entry blindly, since by then the entry
        // belongs to the second spell.
        Assert.Same(second, team.GetSpell(ShopData.Item.ZAZEDAZAVO_RAGE));
    }

    [Theory]
    [InlineData(ShopData.Item.MINER_GOLD_RUSH, Unit.Type.MINER)]
    [InlineData(ShopData.Item.ZAZEDAZAVO_RAGE, Unit.Type.ZAZEDAZAVO)]
    [InlineData(ShopData.Item.RIDIZOZA_MADNESS, Unit.Type.RIDIZOZA)]
    public void A_kinds_spell_effect_shows_only_while_its_teams_spell_lives_and_then_keeps_to_the_units_height(ShopData.Item item, Unit.Type kind)
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        var unit = FieldBattle.Build(team, kind)[0];
        // Each kind keeps its effect in a field of its own. A kind without an arm here yields null
        // and fails at the next assertion with its name.
        var effect = unit switch
        {
            Miner miner => miner.hustleParticleEffect,
            Zazedazavo sword => sword.rageParticleEffect,
            Ridizoza spear => spear.madnessEffect,
            _ => null,
        };
        Assert.True(effect, "no spell effect on " + kind);
        var x = team.wall.transform.position.x + 4f * team.direction;
        unit.SetPosition(new Vector3(x, FieldBattle.Band(0.2f), 0f));
        battle.RunFrames(2);
        // The effect must be off before the cast, otherwise its being on afterwards would prove
        // nothing.
        Assert.False(effect!.activeSelf);

        var spell = Cast(item, team);
        // The effect turns on at a height it never showed at, and its depth follows the unit to another.
        var depths = new List<float>();
        foreach (var share in new[] { 0.8f, 0.4f })
        {
            unit.SetPosition(new Vector3(x, FieldBattle.Band(share), 0f));
            // A few frames hold a physics step, where the effect is kept.
            battle.RunFrames(3);
            Assert.True(effect.activeSelf);
            // Stores the effect's depth relative to the unit's height. If the depth follows the
            // unit, both differences are equal; a depth left over from the first height would
            // shift the second difference by the distance moved.
            depths.Add(effect.transform.position.z - unit.transform.position.y);
        }
        Assert.Equal(depths[0], depths[1], 2);

        battle.RunSeconds(spell.Cooldown + 0.2f);
        Assert.False(spell);
        Assert.False(effect.activeSelf);
        FieldBattle.AssertNoErrors();
    }

    [Theory]
    // the rage's side, blow factor: only the player's rage raises the blows; either speeds the attacks
    [InlineData(false, 1.2f)]
    [InlineData(true, 1f)]
    public void A_rage_speeds_its_own_sides_sword_attacks_and_raises_only_the_players_blows(bool enemyCasts, float blowFactor)
    {
        using var battle = FieldBattle.Start();
        var caster = enemyCasts ? battle.Game.enemyTeam! : battle.Game.friendlyTeam!;
        var sword = (Zazedazavo)FieldBattle.Build(caster, Unit.Type.ZAZEDAZAVO)[0];
        sword.transform.position = new Vector3(caster.wall.transform.position.x + 4f * caster.direction, FieldBattle.Band(0.5f), 0f);
        var target = EngineObject.Instantiate(Resources.Load("TestUnits/Target")!).GetComponent<DamageRecordingUnit>()!;
        // Puts the target 0.8 in front of the sword, on the side it advances to, so the fight
        // starts without a long walk.
        target.transform.position = sword.transform.position + new Vector3(0.8f * caster.direction, 0f, 0f);
        target.Init(caster.enemyTeam);
        // The target is made by hand and not through Build, so it is entered in the opposing
        // team's list here.
        caster.enemyTeam!.ListUnit(target);
        var rage = (ZazedazavoRage)Cast(ShopData.Item.ZAZEDAZAVO_RAGE, caster);

        var fastestAttack = 0f;
        // Stops at the first recorded blow, or after 180 frames, so a sword that never hits fails
        // at the NotEmpty check and does not hang the test.
        for (var frame = 0; frame < 3 * 60 && target.damages.Count == 0; frame++)
        {
            battle.RunFrames(1);
            var entry = sword.skeletonAnimation!.state.GetCurrent(0);
            // Counts the current clip only if it is one of the sword's attack clips, so the speed
            // of a walking or idle clip cannot pass for the attack speed.
            if (entry is not null && Array.IndexOf(sword.attackAnimations, entry.Animation.Name) >= 0)
            {
                fastestAttack = Math.Max(fastestAttack, entry.TimeScale);
            }
        }

        Assert.NotEmpty(target.damages);
        // An attack damage of 10 gives a blow of 12 under the player's rage and stays 10 under the
        // enemy's.
        Assert.Equal(sword.attackDamage * blowFactor, target.damages[0].Amount, 3);
        Assert.Equal(rage.zazedazavoAttackSpeedIncrease, fastestAttack, 3);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 6f)]
    public void A_volley_rains_no_arrow_in_its_first_twelfth_part_then_arrows_of_the_casters_damage(bool enemyCasts, float arrowDamage)
    {
        using var battle = FieldBattle.Start();
        var caster = enemyCasts ? battle.Game.enemyTeam! : battle.Game.friendlyTeam!;
        var volley = (ArrowVolley)Cast(ShopData.Item.ZAZARODU_RAIN, caster);
        battle.RunFrames(1);

        // Steps frame by frame while the remaining ratio is at or above the threshold, checking
        // before each step. The frame that crosses the threshold is therefore not required to be
        // without arrows.
        while (volley.GetCooldownRatioRemaining() >= ArrowVolley.FIRST_ARROW_RATIO)
        {
            Assert.Empty(VolleyArrows(caster));
            battle.RunFrames(1);
        }
        // A further fifth of the cooldown gives arrows time to appear while the volley is still
        // running.
        battle.RunSeconds(volley.Cooldown * 0.2f);

        var arrows = VolleyArrows(caster);
        Assert.NotEmpty(arrows);
        Assert.All(arrows, arrow => Assert.Equal(arrowDamage, arrow.damage));
        Assert.Empty(VolleyArrows(caster.enemyTeam!));
        FieldBattle.AssertNoErrors();
    }

    /// <summary>
    /// Filters by team and by name prefix, so arrows shot by units do not count and anything
    /// appended to the name does not matter.
    /// </summary>
    private static List<Arrow> VolleyArrows(Team team) =>
        EngineObject.FindObjectsOfType<Arrow>().Where(arrow => arrow.team == team && arrow.gameObject.name.StartsWith("VolleyArrow", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 6f)]
    public void A_turret_mends_its_statue_up_to_the_maximum_and_beams_the_nearest_enemy_at_its_sides_rate(bool enemyCasts, float tickDamage)
    {
        using var battle = FieldBattle.Start();
        var caster = enemyCasts ? battle.Game.enemyTeam! : battle.Game.friendlyTeam!;
        var statue = caster.statue!;
        // Leaves 300 health to mend, so the later equality shows both that the turret heals and
        // that it stops at the maximum.
        statue.health = statue.maxHealth - 300f;
        var target = EngineObject.Instantiate(Resources.Load("TestUnits/Target")!).GetComponent<DamageRecordingUnit>()!;
        target.transform.position = statue.transform.position + new Vector3(5f * caster.direction, 0f, 0f);
        target.Init(caster.enemyTeam);
        caster.enemyTeam!.ListUnit(target);

        // Past the first shot interval of the battle, so the turret may fire at once.
        battle.RunSeconds(2f);
        var turret = (TurretPower)Cast(ShopData.Item.STATUE_TURRET, caster);
        battle.RunSeconds(1f);

        Assert.Equal(statue.maxHealth, statue.health);
        Assert.True(statue.towerPowerAnimator!.gameObject.activeSelf);
        // A range and not an exact count, because the number of ticks in one second depends on
        // when the first shot falls.
        Assert.InRange(target.damages.Count, 5, 11);
        Assert.All(target.damages, hit =>
        {
            Assert.Equal(tickDamage, hit.Amount, 3);
            Assert.Equal(caster.direction, hit.Direction);
            Assert.Null(hit.Inflictor);
            Assert.True(hit.IsBlockable);
        });

        // One second of the cooldown has already passed, so running a whole cooldown more ends
        // well after the turret's life.
        battle.RunSeconds(turret.Cooldown);
        Assert.False(turret);
        Assert.False(statue.towerPowerAnimator.gameObject.activeSelf);
        FieldBattle.AssertNoErrors();
    }
}
