/*
 * Checks the draw of a sixteen-entry knockout bracket held in the static TournamentData. Level k
 * of tournamentTree holds 2^k entries, from the winner at level 0 to the first round at level 4,
 * and entry j of one level is either entry 2j or 2j + 1 of the next. The static tier names the
 * level being played, and GetOpponent(offset) reads the player's match at level tier + offset.
 * Each test creates a host first and then loads or starts a tournament, because this state is
 * shared.
 */
namespace Kelvaro.Tests.Modes;

/// <summary>The drawn bracket: who the player meets, who stands where, and the levels of the rounds.</summary>
public class TournamentBracketTests
{
    /// <summary>
    /// The whole bracket is drawn at the start with the player as winner at each level. Four seeds
    /// run the same checks, because the strength of the pairings must hold whatever the draw.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(42)]
    public void The_player_meets_bottom_mid_mid_and_top_and_every_other_match_is_decided_by_the_draw(int seed)
    {
        BattleFixture.CreateHost(seed);
        TournamentData.StartTournament(0);
        var tree = TournamentData.tournamentTree;
        var templates = TournamentData.data!.personalities;
        Personality.Tier TierOf(Personality.Type type) => templates[type].tier;

        Assert.Equal(new[] { 1, 2, 4, 8, 16 }, tree.Select(level => level.Count));
        Assert.Equal(Personality.Type.PLAYER, tree[0][0]);
        // Each level holds the player once, and each winner comes from its own pair: entry 3 of
        // level 2 has to be entry 6 or 7 of level 3.
        for (var k = 1; k < TournamentData.NUM_ROUNDS; k++)
        {
            Assert.Single(tree[k], entry => entry == Personality.Type.PLAYER);
            for (var j = 0; j < tree[k - 1].Count; j++)
            {
                Assert.Contains(tree[k - 1][j], new[] { tree[k][2 * j], tree[k][2 * j + 1] });
            }
        }
        // The player's opponent, round by round, from the first round (tier 4) to the final.
        var opponents = new List<Personality.Tier>();
        // The static tier is itself the loop variable, because GetOpponent(0) reads it. The loop
        // leaves it at 0, so the checks after it go by the tree alone.
        for (TournamentData.tier = 4; TournamentData.tier >= 1; TournamentData.tier--)
        {
            var opponent = TournamentData.GetOpponent(0)!;
            Assert.True(TournamentData.IsNamedOpponent(opponent.type));
            opponents.Add(opponent.tier);
        }
        Assert.Equal(new[] { Personality.Tier.BOTTOM, Personality.Tier.MID, Personality.Tier.MID, Personality.Tier.TOP }, opponents);
        // The other finalist is a TOP opponent who beat a BOTTOM one; the semi-finalists' partners are MID, MID, TOP.
        var otherFinalist = tree[1].Single(entry => entry != Personality.Type.PLAYER);
        Assert.Equal(Personality.Tier.TOP, TierOf(otherFinalist));
        // Chunk(2) cuts the level into its matches, entries 0 and 1, then 2 and 3, so the pair
        // holding the other finalist is the semi-final it won.
        var otherSemiFinal = tree[2].Chunk(2).Single(pair => pair.Contains(otherFinalist));
        Assert.Equal(Personality.Tier.BOTTOM, TierOf(otherSemiFinal.Single(entry => entry != otherFinalist)));
        // Every first-round loser but the player's opponent is a filler; no entrant stands twice.
        var firstRoundLosers = tree[4].Where(entry => !tree[3].Contains(entry)).ToList();
        // Eight matches give eight losers, and one of them is the player's first opponent, which
        // leaves seven. With the player and eight named opponents that makes the 16 entries.
        Assert.Equal(7, firstRoundLosers.Count(TournamentData.IsFiller));
        Assert.Equal(16, tree[4].Distinct().Count());
        Assert.Equal(8, tree[4].Count(TournamentData.IsNamedOpponent));
        Assert.Equal(new[] { 2, 4, 2 }, new[] { Personality.Tier.TOP, Personality.Tier.MID, Personality.Tier.BOTTOM }
            .Select(tier => tree[4].Count(entry => TournamentData.IsNamedOpponent(entry) && TierOf(entry) == tier)));
        // Five different round levels drawn from the list.
        Assert.Equal(5, TournamentData.roundLevels.Distinct().Count());
        Assert.All(TournamentData.roundLevels, name => Assert.Contains(name, TournamentData.data.levels.Select(level => level.levelName)));
    }

    [Fact]
    public void With_five_levels_the_rounds_are_fought_on_all_five_in_some_order()
    {
        BattleFixture.CreateHost();
        TournamentData.Load();
        var levels = TournamentData.data!.levels;
        // The levels are cut after Load because the draw takes them from the loaded data. Five
        // rounds on five levels without a repeat use each level once, so sorting both lists makes
        // them comparable.
        levels.RemoveRange(5, levels.Count - 5);

        TournamentData.StartTournament(0);

        Assert.Equal(levels.Select(level => level.levelName).Order(), TournamentData.roundLevels.Order());
    }

    [Fact]
    public void Draws_differ_in_who_stands_where_and_on_which_side_of_a_match_the_player_is()
    {
        var brackets = new List<string>();
        var playerFirst = new HashSet<bool>();
        for (var seed = 1; seed <= 8; seed++)
        {
            BattleFixture.CreateHost(seed);
            TournamentData.StartTournament(0);
            brackets.Add(string.Join(",", TournamentData.tournamentTree[4]) + "|" + string.Join(",", TournamentData.roundLevels));
            // An even index is the first place of a match, an odd one the second. The set can hold
            // just true and false, so a count of 2 means both sides came up among the eight seeds.
            playerFirst.Add(TournamentData.tournamentTree[4].IndexOf(Personality.Type.PLAYER) % 2 == 0);
        }
        Assert.Equal(8, brackets.Distinct().Count());
        Assert.Equal(2, playerFirst.Count);
    }

    /// <summary>
    /// GetOpponent gives null where there is no match: level 0 holds the winner alone, 4 + 1 is
    /// past the first round, and tiers -1 and 5 lie outside the tree.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(-1, 0)]
    [InlineData(5, 0)]
    public void There_is_no_opponent_beyond_either_end_of_the_bracket(int tier, int offset)
    {
        BattleFixture.CreateHost();
        TournamentData.StartTournament(0);
        TournamentData.tier = tier;
        Assert.Null(TournamentData.GetOpponent(offset));
    }

    [Fact]
    public void The_opponent_just_beaten_is_the_one_of_the_round_before()
    {
        BattleFixture.CreateHost();
        TournamentData.StartTournament(0);
        var first = TournamentData.GetOpponent(0);

        // This lowers tier from 4 to 3, so offset 1 now points at level 4, the match just played.
        // Assert.Same asks for the same Personality object, not an equal one.
        TournamentData.ProgressToNextRound();

        Assert.Same(first, TournamentData.GetOpponent(1));
        Assert.NotSame(first, TournamentData.GetOpponent(0));
    }

    [Fact]
    public void A_pick_of_a_tier_takes_the_first_template_of_that_tier_and_removes_it()
    {
        BattleFixture.CreateHost();
        TournamentData.Load();
        // ToList makes a separate list, so picking from the pool leaves the loaded personalities
        // as they are.
        var pool = TournamentData.data!.personalities.Values.Where(personality => TournamentData.IsNamedOpponent(personality.type)).ToList();
        var firstMid = pool.First(personality => personality.tier == Personality.Tier.MID);
        var count = pool.Count;

        Assert.Same(firstMid, TournamentData.GetAndRemovePersonalityOfTier(Personality.Tier.MID, pool));
        Assert.Equal(count - 1, pool.Count);
        Assert.DoesNotContain(firstMid, pool);
        pool.RemoveAll(personality => personality.tier == Personality.Tier.TOP);
        Assert.Null(TournamentData.GetAndRemovePersonalityOfTier(Personality.Tier.TOP, pool));
    }

    [Fact]
    public void Content_short_of_opponents_and_levels_still_draws_a_whole_bracket()
    {
        BattleFixture.CreateHost();
        TournamentData.Load();
        var data = TournamentData.data!;
        // The keys are copied to a list first, so the loop does not walk the dictionary it removes
        // from.
        foreach (var type in data.personalities.Keys.Where(type => type != Personality.Type.GOTH).ToList())
        {
            data.personalities.Remove(type);
        }
        data.levels.RemoveRange(1, data.levels.Count - 1);

        TournamentData.StartTournament(0);

        Assert.Equal(new[] { 1, 2, 4, 8, 16 }, TournamentData.tournamentTree.Select(level => level.Count));
        // With a single level left the draw has to repeat it, so one name fills all five rounds.
        Assert.Equal(Enumerable.Repeat(data.levels[0].levelName, 5), TournamentData.roundLevels);
        // The one opponent left goes to the first pick, the final; the other entries are fillers without a template.
        Assert.Null(TournamentData.GetOpponent(0));
        TournamentData.tier = 1;
        Assert.Equal(Personality.Type.GOTH, TournamentData.GetOpponent(0)!.type);
    }
}
