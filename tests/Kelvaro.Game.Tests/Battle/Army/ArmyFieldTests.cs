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

    /// <summary>
    /// Bow units stand in the front group, so that a large field has arrows in the air from its first blows,
    /// and the arrows' pool is copied ahead for the field's size, so that they are not copied mid-fight.
    /// </summary>
    [Fact]
    public void Bow_units_stand_in_the_front_group_and_the_arrows_are_copied_ahead()
    {
        var field = ArmyField.Start(BattleFixture.Options(seed: 3));
        field.Field(ArmyField.Army.Mixed, 40);

        foreach (var team in new[] { field.Friendly, field.Enemy })
        {
            var bows = team.units.Where(u => u.type == Unit.Type.ARCHER).ToList();
            Assert.Equal(10, bows.Count);
            Assert.All(bows, bow => Assert.Equal(Formation.Group.GENERALS, bow.formationGroup));
            var front = team.formations[Formation.Group.GENERALS].units;
            Assert.Equal(bows.Count, front.Count);
            Assert.All(bows, bow => Assert.Contains(bow, front));
            Assert.DoesNotContain(team.formations[Formation.Group.ARCHERS].units, u => u.type == Unit.Type.ARCHER);
        }
        Assert.True(AssetCache.effects["Arrow"].Planned >= 40);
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
