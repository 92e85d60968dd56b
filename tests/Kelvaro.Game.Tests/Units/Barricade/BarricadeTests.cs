/*
 * Checks a barricade's life from standing to broken to reused from its pool. A test starts a
 * battle on a level that must hold exactly one barricade, acts on it directly, then reads its
 * state, its health bar and the shared stone emitter. Tests that need stones, sound or an enemy
 * attacker start through FieldBattle, the rest through BattleFixture. Pooling ties the cases
 * together: a killed barricade is the instance the next CreateUnit returns, so nothing may pile up
 * on it.
 */
namespace Kelvaro.Tests.Units;

public class BarricadeTests
{
    [Fact]
    public void A_barricade_belongs_to_no_side_shows_its_bar_from_the_frame_after_its_first_damage_and_shrugs_off_status_effects()
    {
        using var battle = BattleFixture.Start("Test/Barricade");
        var barricade = Assert.Single(battle.Game.barricades);
        battle.RunFrames(3);
        var bar = barricade.healthBar!;

        Assert.Null(barricade.team);
        Assert.IsType<BarricadeAi>(barricade.ai);
        Assert.Equal(Unit.Type.BARRICADE, barricade.type);
        Assert.Equal(barricade.maxHealth, barricade.health);
        Assert.False(bar.gameObject.activeSelf);
        Assert.Equal(bar.badColor, bar.bar!.color);
        Assert.True(bar.transform.position.y > barricade.renderer!.bounds.max.y + 2f, "the bar floats over the sprite");

        // All four effects are applied before any check, so each field below must still hold its
        // untouched value; for the burn that is negative infinity, not zero.
        barricade.Poison(10);
        barricade.Burn();
        barricade.Slow();
        barricade.Freeze();
        Assert.Equal(0, barricade.poisonPerPeriod);
        Assert.False(barricade.hasBeenSlowed);
        Assert.False(barricade.hasBeenFrozen);
        Assert.Equal(float.NegativeInfinity, barricade.burnStartTime);

        // Health is written directly, without Damage, so the bar has to notice the change by
        // itself. The first frame only shows it, still full; the second moves it 0.025 of the 0.25
        // lost, from 1 to 0.975.
        barricade.health = barricade.maxHealth * 0.75f;
        battle.RunFrames(1);
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(1f, bar.bar.fillAmount);
        battle.RunFrames(1);
        Assert.Equal(0.975f, bar.bar.fillAmount, 4);
    }

    [Fact]
    public void A_broken_barricade_is_gone_from_the_battle_in_the_same_call_and_free_in_its_pool()
    {
        using var battle = BattleFixture.Start("Test/Barricade");
        var barricade = Assert.Single(battle.Game.barricades);

        barricade.Kill(false, 1, false);

        Assert.Empty(battle.Game.barricades);
        Assert.False(barricade.gameObject.activeSelf);
        Assert.False(barricade.healthBar!.gameObject.activeSelf);
        // Getting the same instance back proves that Kill had already freed it, as no frame has
        // run since.
        Assert.Same(barricade, Unit.CreateUnit(Unit.Type.BARRICADE));
    }

    [Fact]
    public void A_breaking_barricade_bursts_into_fifty_handfuls_of_stones_across_its_width_in_front_of_it()
    {
        using var battle = FieldBattle.Start("Test/Barricade");
        var barricade = Assert.Single(battle.Game.barricades);
        var stones = StoneParticleSystem.instance!.particleSystem!;
        var before = stones.emittedCount;
        var x = barricade.transform.position.x;

        barricade.Kill(false, 1, false);

        // Each burst may throw one or two stones, so the total lies between the burst count and
        // twice that. The emitter is moved for the bursts, so its position afterwards tells of the
        // last one only.
        var thrown = stones.emittedCount - before;
        Assert.InRange(thrown, Barricade.STONE_BURSTS, 2 * Barricade.STONE_BURSTS);
        var last = stones.transform.position;
        Assert.InRange(last.x, x - 0.5f, x + 0.5f);
        Assert.Equal(Game.BandHeight(0.5f), last.y, 4);
        Assert.InRange(last.z, -6.5f, -0.5f);
        Assert.Contains(("BarricadeDestroy", 1f, 128, (string?)"DEFAULT"), UnitWorld.Sounds());
    }

    [Fact]
    public void A_blow_on_a_barricade_chips_one_or_two_stones_off_it_and_without_the_emitter_nothing_flies()
    {
        using var battle = FieldBattle.Start("Test/Barricade");
        var barricade = Assert.Single(battle.Game.barricades);
        // First throws when the level has no such enemy, so the level must keep one.
        var attacker = battle.Game.enemyTeam!.units.First(unit => unit.type == Unit.Type.ZAZEDAZAVO);
        var emitter = StoneParticleSystem.instance!;
        var before = emitter.particleSystem!.emittedCount;

        barricade.Damage(10f, -1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL);

        Assert.InRange(emitter.particleSystem.emittedCount - before, 1, 2);
        Assert.Equal(barricade.transform.position.x, emitter.particleSystem.transform.position.x, 4);

        // From here both stone paths, the chip of a blow and the burst of a kill, run with no
        // emitter and must log no error.
        EngineObject.Destroy(emitter.gameObject);
        battle.RunFrames(1);
        Assert.False(StoneParticleSystem.instance);
        barricade.Damage(10f, -1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL);
        barricade.Kill(false, 1, false);
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_barricade_readied_again_keeps_its_one_health_bar()
    {
        using var battle = BattleFixture.Start("Test/Barricade");
        var barricade = Assert.Single(battle.Game.barricades);
        barricade.Kill(false, 1, false);

        var again = (Barricade)Unit.CreateUnit(Unit.Type.BARRICADE)!;
        again.Init(null);

        Assert.Same(barricade, again);
        // Passing true counts inactive bars too, so a hidden second bar from the repeated Init
        // would fail this.
        Assert.Single(again.GetComponentsInChildren<HealthBar>(true));
        Assert.Equal(again.maxHealth, again.health);
    }
}
