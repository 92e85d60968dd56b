namespace Kelvaro.Tests.Battle;

public class StatueAndMineTests
{
    [Theory]
    // income level, health level, income on, gold per payment, friendly and enemy maximum health
    // (statue records 1500 and 1300, template share 0.1 of the health per level)
    [InlineData(0, 0, true, 5, 1500f, 1300f)]
    [InlineData(2, 3, true, 15, 1950f, 1690f)]
    [InlineData(2, 0, false, 0, 1500f, 1300f)]
    public void Statues_of_both_sides_pay_every_period_and_grow_with_the_upgrades(
        int incomeLevel, int healthLevel, bool incomeOn, int perPayment, float friendlyHealth, float enemyHealth)
    {
        using var battle = BattleFixture.Start(FieldBattle.Level, () =>
        {
            CampaignData.upgrades[CampaignData.U_STATUE_INCOME] = incomeLevel;
            CampaignData.upgrades[CampaignData.U_STATUE_HEALTH] = healthLevel;
            CampaignData.Save();
        });
        var game = battle.Game;
        Assert.Equal((friendlyHealth, enemyHealth), (game.friendlyStatue!.maxHealth, game.enemyStatue!.maxHealth));
        Assert.Equal(friendlyHealth, game.friendlyStatue.health);
        // The player's statue wears the one crown of its income level, none at level 0.
        var crowns = ((MainStatue)game.friendlyStatue).crowns;
        Assert.Equal(Enumerable.Range(0, crowns.Length).Select(k => k == incomeLevel - 1), crowns.Select(c => c.activeSelf));
        game.friendlyStatue.isPassiveIncomeEnabled = incomeOn;
        game.enemyStatue.isPassiveIncomeEnabled = incomeOn;
        battle.PressScrollButton();

        // Payments fall on the first step after 5, 10 and 15 s of play.
        battle.RunSeconds(4.9f);
        Assert.Equal((0, 0), (game.friendlyTeam!.gold, game.enemyTeam!.gold));
        battle.RunSeconds(11f);
        Assert.Equal((3 * perPayment, 3 * perPayment), (game.friendlyTeam.gold, game.enemyTeam.gold));
    }

    [Fact]
    public void A_statue_shrugs_off_status_effects_and_its_death_takes_it_out_of_the_team()
    {
        using var battle = FieldBattle.Start();
        var statue = battle.Game.enemyStatue!;
        var team = battle.Game.enemyTeam!;

        statue.Poison(10);
        statue.Burn();
        statue.Slow();
        statue.Freeze();
        battle.RunSeconds(3);
        Assert.Equal(statue.maxHealth, statue.health);

        statue.Damage(statue.health + 1f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL);
        Assert.DoesNotContain(statue, team.units);
        Assert.False(statue.enabled);
        // It stays in the scene until the end of the battle makes it fall.
        Assert.True(statue.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_mine_serves_two_miners_and_refuses_a_third_until_a_place_frees()
    {
        using var battle = FieldBattle.Start();
        var game = battle.Game;
        var team = game.friendlyTeam!;
        // Only the first mine has gold, so all three want it.
        var mine = game.mines[0];
        foreach (var other in game.mines.Skip(1))
        {
            other.gold = 0;
        }
        var miners = FieldBattle.Build(team, Unit.Type.MINER, Unit.Type.MINER, Unit.Type.MINER).Cast<Miner>().ToList();

        battle.RunSeconds(1);
        var holders = miners.Where(m => ((MinerAi)m.ai!).currentMine == mine).ToList();
        Assert.Equal(2, holders.Count);
        Assert.Equal(2, mine.miners!.Count);
        var refused = miners.Single(m => !holders.Contains(m));
        Assert.False(mine.HasSpaceForMiner(refused));
        Assert.False(mine.ReserveSpotForMiner(refused));
        // The first holder works on the side facing home, the second on the far side.
        Assert.Equal(mine.transform.position.x - 1f, mine.GetMiningSpotForMiner(mine.miners[0]).x, 4);
        Assert.Equal(mine.transform.position.x + 1f, mine.GetMiningSpotForMiner(mine.miners[1]).x, 4);

        mine.miners[0].Kill(false, 1, false);
        battle.RunFrames(3);
        Assert.Same(mine, ((MinerAi)refused.ai!).currentMine);
        Assert.Contains(refused, mine.miners);
        FieldBattle.AssertNoErrors();
    }

    [Fact]
    public void A_refused_miner_that_stood_for_seconds_takes_a_mine_that_gets_gold()
    {
        using var battle = FieldBattle.Start();
        var game = battle.Game;
        foreach (var other in game.mines.Skip(1))
        {
            other.gold = 0;
        }
        var miners = FieldBattle.Build(game.friendlyTeam!, Unit.Type.MINER, Unit.Type.MINER, Unit.Type.MINER).Cast<Miner>().ToList();
        battle.RunSeconds(2);
        var refused = miners.Single(m => ((MinerAi)m.ai!).currentMine != game.mines[0]);
        Assert.Null(((MinerAi)refused.ai!).currentMine);

        // Nothing about the mines changed for seconds; now the last mine fills up.
        battle.RunSeconds(2);
        var filled = game.mines[^1];
        filled.gold = 100;
        battle.RunFrames(2);
        Assert.Same(filled, ((MinerAi)refused.ai!).currentMine);
        Assert.Contains(refused, filled.miners!);
        FieldBattle.AssertNoErrors();
    }

    [Theory]
    // stock, stock at start, asked, taken, left, gold heap's share of its starting size, mine still there
    [InlineData(10, 2500, 25, 10, 0, 0f, false)]
    [InlineData(2500, 2500, 1250, 1250, 1250, 0.5f, true)]
    [InlineData(100, 100, -20, 0, 100, 1f, true)]
    [InlineData(0, 0, 5, 0, 0, 0f, false)]
    public void Extracting_takes_at_most_the_stock_and_shrinks_the_heap(
        int stock, int startingStock, int asked, int taken, int left, float heapShare, bool active)
    {
        using var battle = BattleFixture.Start(FieldBattle.Level);
        var mine = battle.Game.mines[0];
        var startingScale = mine.startingScale;
        mine.gold = stock;
        mine.startingGold = startingStock;

        Assert.Equal(taken, mine.ExtractGold(asked));
        Assert.Equal(left, mine.gold);
        Assert.Equal(heapShare * startingScale, mine.goldToScale!.transform.localScale.x, 4);
        Assert.Equal(active, mine.gameObject.activeSelf);
    }

    [Fact]
    public void A_defence_level_with_gold_rush_mines_runs_without_the_enemy_statue()
    {
        using var battle = BattleFixture.Start("Test/DefenceGoldRush");
        var game = battle.Game;
        Assert.False(game.enemyStatue);
        // The gold-rush mines lie around the middle between the statues: mines 5 and 6 stand 1.5 either side
        // of it in the middle lane, each shifted half a unit forward by its side's slant.
        var middle = (game.mines[4].transform.position.x + game.mines[5].transform.position.x) / 2f;
        Assert.Equal(middle - 10f, game.friendlyTeam!.GetDefendPositionX(), 3);
        Assert.Equal(middle + 10f, game.enemyTeam!.GetDefendPositionX(), 3);

        battle.PressScrollButton();
        battle.RunSeconds(10);
        FieldBattle.AssertNoErrors();
        Assert.True(game.friendlyTeam.units.Count(u => u.type == Unit.Type.MINER) >= 2);
    }
}
