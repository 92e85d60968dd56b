using Kelvaro.Cli;

namespace Kelvaro.Tests.Battle;

/// <summary>The army field the size benchmark runs on: armies as fielded, nothing else on the field, a fight that comes.</summary>
public class ArmyFieldTests
{
    [Theory]
    [InlineData(ArmyField.Army.Sword)]
    [InlineData(ArmyField.Army.Miners)]
    [InlineData(ArmyField.Army.Mixed)]
    public void Each_side_fields_the_army_in_turn_attacks_and_comes_to_blows_with_nothing_else_built(string army)
    {
        Debug.Clear();
        var field = ArmyField.Start(BattleFixture.Options(seed: 3));
        field.Field(army, 12);
        var kinds = ArmyField.Armies[army];
        foreach (var team in new[] { field.Friendly, field.Enemy })
        {
            var fielded = team.units.Where(u => u.type != Unit.Type.STATUE).ToList();
            Assert.Equal(12, fielded.Count);
            foreach (var kind in kinds.Distinct())
            {
                var expected = Enumerable.Range(0, 12).Count(i => kinds[i % kinds.Length] == kind);
                Assert.Equal(expected, fielded.Count(u => u.type == kind));
            }
            Assert.Equal(Team.Stance.ATTACK, team.stance);
        }

        Assert.True(field.RunUntilEngaged());

        foreach (var team in new[] { field.Friendly, field.Enemy })
        {
            Assert.Equal(Team.Stance.ATTACK, team.stance);
            Assert.Empty(team.buildQueue);
            Assert.All(team.numberOfUnitsTrained.Values, trained => Assert.Equal(0, trained));
        }
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void The_same_seed_fights_the_same_fight()
    {
        ulong Fight()
        {
            var field = ArmyField.Start(BattleFixture.Options(seed: 5));
            field.Field(ArmyField.Army.Mixed, 16);
            Assert.True(field.RunUntilEngaged(extraFrames: 120));
            return BattleStateHash.Compute();
        }

        Assert.Equal(Fight(), Fight());
    }
}
