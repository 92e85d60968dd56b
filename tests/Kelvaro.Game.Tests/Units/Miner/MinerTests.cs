/*
 * Follows gold through a running battle: from a mine's stock into a miner's bag, and from the bag
 * into the team's gold. The first test steps frame by frame and records the stages of one trip,
 * the second calls Mine directly on amounts it has set, and the third lets a whole skirmish run
 * and compares totals. Each test starts its own battle, arranges units taken from the running
 * game, steps or calls, and only then asserts.
 */
namespace Kelvaro.Tests.Units;

public class MinerTests
{
    [Fact]
    public void A_miner_walks_to_a_mine_fills_its_bag_and_carries_the_gold_home()
    {
        using var battle = FieldBattle.Start();
        var game = battle.Game;
        var team = game.friendlyTeam!;
        // The loop below takes the team's first gold as the miner's delivery, so the statue must
        // not pay in any before it.
        game.friendlyStatue!.isPassiveIncomeEnabled = false;
        var miner = (Miner)FieldBattle.Build(team, Unit.Type.MINER)[0];
        var stockBefore = game.mines.Sum(m => m.gold);

        // Step the battle and note each stage of the cycle as it comes.
        var stages = new List<string>();
        // A stage held over many frames gives one entry, but falling back to an earlier stage adds
        // it again and fails the comparison.
        void Note(string stage)
        {
            if (stages.Count == 0 || stages[^1] != stage)
            {
                stages.Add(stage);
            }
        }
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            battle.RunFrames(1);
            // The delivery ends the loop before anything is noted: the bag is empty again by then,
            // and the frame could pass for a second "walk".
            if (team.gold != 0)
            {
                break;
            }
            var ai = (MinerAi)miner.ai!;
            if (miner.IsBagFull())
            {
                Note("carry");
            }
            else if (miner.IsMining())
            {
                Note("mine");
            }
            else if (miner.goldInBag == 0 && ai.currentMine)
            {
                Note("walk");
            }
        }

        Assert.Equal(new[] { "walk", "mine", "carry" }, stages);
        Assert.Equal(miner.bagSize, team.gold);
        Assert.Equal(0, miner.goldInBag);
        Assert.Equal(stockBefore - miner.bagSize, game.mines.Sum(m => m.gold));
        Assert.True(Math.Abs(miner.transform.position.x - team.wall.transform.position.x) < 1f);
        FieldBattle.AssertNoErrors();
    }

    /// <summary>
    /// The bag's room limits the first row (130 - 110 = 20) and the mine's stock the second (7). In
    /// the third the room is 100 - 130 = -30, which must count as 0 and not flow back into the
    /// mine.
    /// </summary>
    [Theory]
    // gold in the bag, bag size, mine's stock, gold taken by one "Mine" event
    [InlineData(110, 130, 500, 20)]
    [InlineData(0, 100, 7, 7)]
    [InlineData(130, 100, 500, 0)]
    public void A_mine_event_takes_what_the_bag_and_the_mine_allow_and_never_gives_back(int inBag, int bagSize, int stock, int taken)
    {
        using var battle = FieldBattle.Start();
        var game = battle.Game;
        var miner = (Miner)FieldBattle.Build(game.friendlyTeam!, Unit.Type.MINER)[0];
        var mine = game.mines[0];
        mine.gold = stock;
        // Stand the miner on its spot by the mine; the event searches from the mine it swings at.
        var body = miner.skeletonRenderer!.transform.position - miner.transform.position;
        // Taking off the body's offset puts the drawn skeleton, not the unit's root, one to the
        // left of the mine.
        miner.transform.position = mine.transform.position - body + new Vector3(-1f, 0f, 0f);
        miner.targetMine = mine;
        miner.bagSize = bagSize;
        miner.goldInBag = inBag;

        miner.Mine();

        Assert.Equal(inBag + taken, miner.goldInBag);
        Assert.Equal(stock - taken, mine.gold);
    }

    [Fact]
    public void Both_sides_mine_and_their_sword_units_meet_in_the_field()
    {
        using var battle = FieldBattle.Start("Test/Skirmish");
        var game = battle.Game;
        var stockBefore = game.mines.Sum(m => m.gold);
        // ToList fixes the units now, so one that falls in the fight is still looked at in the
        // last check.
        var friendlySwords = game.friendlyTeam!.units.Where(u => u.type == Unit.Type.ZAZEDAZAVO).ToList();
        var enemySwords = game.enemyTeam!.units.Where(u => u.type == Unit.Type.ZAZEDAZAVO).ToList();
        Assert.Equal((2, 2), (friendlySwords.Count, enemySwords.Count));
        game.friendlyTeam.Attack();

        battle.RunSeconds(60);

        Assert.True(game.mines.Sum(m => m.gold) < stockBefore, "nobody mined");
        // Both sides were paid for miner deliveries beyond their statue income and starting gold.
        Assert.True(game.friendlyTeam.gold > 300 + 60, "friendly gold " + game.friendlyTeam.gold);
        Assert.True(game.enemyTeam.gold > 300 + 60, "enemy gold " + game.enemyTeam.gold);
        Assert.Contains(friendlySwords.Concat(enemySwords), s => s.IsDead() || s.health < s.maxHealth);
        FieldBattle.AssertNoErrors();
    }
}
