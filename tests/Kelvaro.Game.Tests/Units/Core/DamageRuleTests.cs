/*
 * Checks DamageRule.Apply as pure arithmetic: a blow goes in, and the shown number, the health
 * lost, the shown damage type and the blocked flag come out. BlowOf turns a phrase into a blow,
 * starting from neutral factors and letting each recognised word switch one input. The theory then
 * compares the outcome with worked numbers within a small tolerance. The last test repeats the
 * multiplications by hand and compares exact bits, so the order of the factors matters there.
 */
namespace Kelvaro.Tests.Units;

/// <summary>The damage rule's worked values, with no battle: the blow is all it reads.</summary>
public class DamageRuleTests
{
    /// <summary>
    /// A blow of the situation: every factor 1 and a victim facing +1, an attacker unless "no attacker";
    /// each word of the situation changes one thing.
    /// </summary>
    private static DamageRule.Blow BlowOf(string situation, float amount)
    {
        // Matching is by substring, so a word the builder does not look for, such as "front",
        // changes nothing, and a misspelt one silently gives the neutral blow.
        bool Has(string word) => situation.Contains(word);
        // A push of +1 equals the victim's facing, so it comes from behind. The controlled
        // multiplier and both difficulty factors are set in each blow; they count only when their
        // team or control flag is on.
        return new DamageRule.Blow
        {
            Amount = amount,
            DamageType = Has("fire") ? Unit.DAMAGE_TYPE.FIRE : Has("poison") ? Unit.DAMAGE_TYPE.POISON : Unit.DAMAGE_TYPE.NORMAL,
            Direction = Has("behind") ? 1f : -1f,
            HasInflictor = !Has("no attacker"),
            InflictorDamageMultiplier = Has("strong") ? 1.5f : 1f,
            InflictorIsTeamsControlledUnit = Has("controlled"),
            InflictorControlledMultiplier = 2f,
            InflictorHasBonusToZombie = Has("zombie skin"),
            VictimType = Has("statue") ? Unit.Type.STATUE : Has("barricade") ? Unit.Type.BARRICADE : Unit.Type.ZAZEDAZAVO,
            VictimFacing = 1f,
            VictimIsBlocking = Has("blocked"),
            VictimIsZombie = Has("on a zombie"),
            VictimHealthMultiplier = Has("tough") ? 2f : 1f,
            VictimIsOnFriendlyTeam = Has("friendly"),
            DifficultyDamage = 1.5f,
            VictimIsOnEnemyTeam = Has("enemy"),
            DifficultyHealth = 1.5f,
        };
    }

    /// <summary>
    /// "behind controlled" gives 50 × 2 × 2 = 200. "front tough enemy" shows 60 but loses 60 / 2 /
    /// 1.5 = 20, because the victim's toughness lowers the loss and not the number. With no
    /// attacker only the shield still counts: 50 × 0.3 = 15.
    /// </summary>
    [Theory]
    [InlineData("front", 50f, 50f, 50f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("behind", 50f, 100f, 100f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("front blocked", 50f, 15f, 15f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("behind blocked", 50f, 30f, 30f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("behind controlled", 50f, 200f, 200f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("behind statue", 50f, 50f, 50f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("front controlled barricade", 50f, 50f, 50f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("behind barricade", 50f, 100f, 100f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("front strong", 50f, 75f, 75f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("front tough enemy", 60f, 60f, 20f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("front friendly", 40f, 60f, 60f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("front zombie skin on a zombie", 50f, 65f, 65f, Unit.DAMAGE_TYPE.CRIT)]
    [InlineData("front zombie skin", 50f, 50f, 50f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("front fire zombie skin on a zombie", 50f, 50f, 50f, Unit.DAMAGE_TYPE.FIRE)]
    [InlineData("behind no attacker poison", 50f, 50f, 50f, Unit.DAMAGE_TYPE.POISON)]
    [InlineData("behind no attacker controlled strong blocked", 50f, 15f, 15f, Unit.DAMAGE_TYPE.NORMAL)]
    [InlineData("no attacker zombie skin on a zombie", 50f, 50f, 50f, Unit.DAMAGE_TYPE.NORMAL)]
    // 10 × 1.5 × 1.5 × 0.3 × 2 × 2 × 1.3 = 35.1 shown; / 2 / 1.5 = 11.7 lost.
    [InlineData("behind friendly enemy strong blocked controlled zombie skin on a zombie tough", 10f, 35.1f, 11.7f, Unit.DAMAGE_TYPE.CRIT)]
    public void The_shown_number_and_the_loss_of_a_blow(string situation, float amount, float shown, float loss, Unit.DAMAGE_TYPE shownType)
    {
        var outcome = DamageRule.Apply(BlowOf(situation, amount));

        Assert.Equal(shown, outcome.Shown, 0.0001f);
        Assert.Equal(loss, outcome.Loss, 0.0001f);
        Assert.Equal(shownType, outcome.ShownType);
        // Holds for the row without an attacker too: the shield needs no inflictor.
        Assert.Equal(situation.Contains("blocked"), outcome.Blocked);
    }

    /// <summary>Each factor rounds to single precision in turn: the shield's 0.3 is not exactly three tenths.</summary>
    [Fact]
    public void The_factors_round_one_after_another_in_single_precision()
    {
        var outcome = DamageRule.Apply(BlowOf("front blocked tough enemy", 50f));

        var a = 50f;
        a *= 0.3f;
        var shown = a;
        // Multiplies by the reciprocal instead of dividing, since the two can differ in the last
        // bit.
        a *= 1f / 2f;
        a *= 1f / 1.5f;
        Assert.Equal(BitConverter.SingleToInt32Bits(shown), BitConverter.SingleToInt32Bits(outcome.Shown));
        Assert.Equal(BitConverter.SingleToInt32Bits(a), BitConverter.SingleToInt32Bits(outcome.Loss));
        // 50 × 0.3f rounds to the next float above 15, which the theory's tolerance would let
        // through.
        Assert.NotEqual(15f, outcome.Shown);
    }
}
