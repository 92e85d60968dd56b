/*
 * Covers two moments of a barricade on a level that holds exactly one: standing, when effects
 * leave no mark and the bar stays hidden until health drops, and broken, when one Kill call must
 * remove it from the battle, hide it and free it for reuse.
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

        barricade.Poison(10);
        barricade.Burn();
        barricade.Slow();
        barricade.Freeze();
        Assert.Equal(0, barricade.poisonPerPeriod);
        Assert.False(barricade.hasBeenSlowed);
        Assert.False(barricade.hasBeenFrozen);
        Assert.Equal(float.NegativeInfinity, barricade.burnStartTime);

        // Setting three quarters health skips the damage path, leaving the bar to compare values
        // on its own. It appears at 1 in one frame and starts falling in the next, to 0.975, so it
        // trails the real 0.75.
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

        // No frame runs between Kill and these checks, so removal put off to a later update would
        // fail them.
        Assert.Empty(battle.Game.barricades);
        Assert.False(barricade.gameObject.activeSelf);
        Assert.False(barricade.healthBar!.gameObject.activeSelf);
        Assert.Same(barricade, Unit.CreateUnit(Unit.Type.BARRICADE));
    }
}
