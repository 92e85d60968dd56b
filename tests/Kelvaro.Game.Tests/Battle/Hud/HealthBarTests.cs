namespace Kelvaro.Tests.Battle;

/// <summary>A unit's bar over its head: the eased fill and the one status icon, in a running battle.</summary>
public class HealthBarTests
{
    /// <summary>A hurt footman of the enemy in mid-field, outside its team's list so nothing moves it.</summary>
    private static Unit Hurt(BattleFixture battle)
    {
        var unit = Footmen.Spawn(battle.Enemy(), 30f, joinTeam: false);
        unit.health = unit.maxHealth / 2f;
        unit.lastHealthChange = Time.time;
        battle.Steps(2);
        Assert.True(unit.healthBar!.gameObject.activeSelf);
        return unit;
    }

    private static Sprite? ShownIcon(HealthBar bar) =>
        bar.statusIndicator!.gameObject.activeSelf ? bar.statusIndicator.sprite as Sprite : null;

    [Theory]
    [InlineData(1f, 0f, 0.1f, 1, 0.9f)]
    [InlineData(1f, 0f, 0.1f, 10, 0.3487f)]
    [InlineData(0.2f, 0.8f, 1f, 1, 0.8f)]
    [InlineData(0.2f, 0.8f, 3f, 1, 0.8f)] // the factor is clamped to 1
    [InlineData(0.2f, 0.8f, -1f, 1, 0.2f)] // and to 0
    public void The_fill_moves_toward_the_ratio_by_the_factor(float start, float ratio, float factor, int calls, float expected)
    {
        using var battle = Footmen.Field();
        var bar = Footmen.Spawn(battle.Enemy(), 30f, joinTeam: false).healthBar!;
        bar.bar!.fillAmount = start;

        for (var i = 0; i < calls; i++)
        {
            bar.SetBarAmount(ratio, factor);
        }

        Assert.Equal(expected, bar.bar.fillAmount, 4);
    }

    [Fact]
    public void A_shown_bar_starts_at_the_ratio_and_then_eases_a_tenth_of_the_gap_per_frame()
    {
        using var battle = Footmen.Field();
        var unit = Hurt(battle);
        var bar = unit.healthBar!.bar!;
        Assert.Equal(0.5f, bar.fillAmount, 4);

        unit.health = 0.25f * unit.maxHealth;
        battle.Steps(1);

        Assert.Equal(0.475f, bar.fillAmount, 4);
    }

    [Fact]
    public void One_icon_shows_by_priority_slow_then_burn_then_poison_and_none_hides_the_indicator()
    {
        using var battle = Footmen.Field();
        var unit = Hurt(battle);
        var bar = unit.healthBar!;
        Assert.Null(ShownIcon(bar));

        unit.Poison(1);
        unit.Slow();
        battle.Steps(1);
        Assert.Same(bar.slow, ShownIcon(bar));

        battle.Steps(60); // the slow lasts 1 s
        Assert.Same(bar.poison, ShownIcon(bar));

        unit.Burn();
        battle.Steps(1);
        Assert.Same(bar.burn, ShownIcon(bar));

        unit.burnStartTime = float.NegativeInfinity;
        unit.poisonPerPeriod = 0;
        battle.Steps(1);
        Assert.Null(ShownIcon(bar));
        Assert.NotNull(bar.slow);
        Assert.NotNull(bar.poison);
        Assert.NotNull(bar.burn);
    }
    public enum Move { None, UnitHeight, UnitDepth, Bar }

    [Theory]
    [InlineData(Move.None)]
    [InlineData(Move.UnitHeight)]
    [InlineData(Move.UnitDepth)]
    [InlineData(Move.Bar)]
    public void An_up_bar_stands_at_the_units_depth_whichever_of_the_two_moved(Move move)
    {
        using var battle = Footmen.Field();
        var unit = Hurt(battle);
        var bar = unit.healthBar!.transform;
        // Frames in which nothing moves: the depth written once stands.
        battle.Steps(3);
        var unitPlace = unit.transform.position;
        switch (move)
        {
            case Move.UnitHeight:
                unit.transform.position = new Vector3(unitPlace.x, unitPlace.y - 0.37f, unitPlace.z);
                break;
            case Move.UnitDepth:
                unit.transform.position = new Vector3(unitPlace.x, unitPlace.y, unitPlace.z + 2f);
                break;
            case Move.Bar:
                bar.localPosition += new Vector3(0f, 0f, 5f);
                break;
        }
        battle.Steps(1);

        // The place the frame left is the one a depth written afresh gives, bit for bit.
        var left = bar.localPosition;
        Game.SetRenderLayer(bar.gameObject, unit.gameObject);
        Assert.Equal((left.x, left.y, left.z), (bar.localPosition.x, bar.localPosition.y, bar.localPosition.z));
        Assert.Equal(unit.transform.position.y, bar.position.z, 4);
    }

    public enum Wake { Damage, Heal, Slow, Burn, Poison, Shown }

    [Theory]
    [InlineData(Wake.Damage)]
    [InlineData(Wake.Heal)]
    [InlineData(Wake.Slow)]
    [InlineData(Wake.Burn)]
    [InlineData(Wake.Poison)]
    [InlineData(Wake.Shown)]
    public void A_bar_down_long_after_the_last_change_answers_the_next_hurt_heal_or_status(Wake wake)
    {
        using var battle = Footmen.Field();
        var unit = Footmen.Spawn(battle.Enemy(), 30f, joinTeam: false);
        unit.health = unit.maxHealth / 2f;
        battle.Steps(7 * 60); // past the bar's showing time since the unit was readied
        var bar = unit.healthBar!;
        Assert.False(bar.gameObject.activeSelf);
        Assert.Null(ShownIcon(bar));

        switch (wake)
        {
            case Wake.Damage:
                unit.Damage(5f, 0f, null, false, false, Unit.DAMAGE_TYPE.POISON);
                break;
            case Wake.Heal:
                unit.Heal(5, false, false);
                break;
            case Wake.Slow:
                unit.Slow();
                break;
            case Wake.Burn:
                unit.Burn();
                break;
            case Wake.Poison:
                unit.Poison(1);
                break;
            case Wake.Shown:
                // Shown by something else: the unit looks again and puts the unwanted bar down.
                bar.gameObject.SetActive(true);
                break;
        }
        battle.Steps(1);

        var expected = wake switch { Wake.Slow => bar.slow, Wake.Burn => bar.burn, Wake.Poison => bar.poison, _ => null };
        Assert.Same(expected, ShownIcon(bar));
        // Burn and poison tick at once (the last tick is long past), and a tick is a health change.
        Assert.Equal(wake is not (Wake.Slow or Wake.Shown), bar.gameObject.activeSelf);
    }
}
