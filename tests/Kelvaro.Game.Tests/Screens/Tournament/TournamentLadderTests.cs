/*
 * Checks the tournament ladder at chosen rounds: what a round starts with, which cards are filled,
 * marked and animated, how the board behaves around a drag, and which level is loaded. Each test
 * stores a running tournament through TournamentScene.Running before the scene opens, then presses
 * the continue button or lets time run. Tiers count down towards the final, so tier 3 is the
 * quarter final and tier 2 the semi-final, and the same number indexes roundLevels and
 * tournamentTree.
 */
namespace Kelvaro.Tests.Screens;

public class TournamentLadderTests
{
    /// <summary>
    /// The points add up as crowns + difficulty + a campaign share. That share is 6 for level 6 (1
    /// + 1 + 6 = 8) and 1 where slot 0 is left untouched (2 + 2 + 1 = 5).
    /// </summary>
    [Theory]
    // crowns won, difficulty, campaign level reached in slot 0 -> points the round starts with
    [InlineData(0, 0, 0, 1)]
    [InlineData(2, 2, 0, 5)]
    [InlineData(1, 1, 6, 8)]
    public void A_round_starts_with_the_finished_levels_the_crowns_and_the_difficulty_as_points_and_keeps_earlier_upgrades(
        int crowns, int difficulty, int campaignLevel, int points)
    {
        using var scene = TournamentScene.Open(() =>
        {
            if (campaignLevel > 0)
            {
                // Slot 0 is filled first and the tournament slot selected afterwards, because
                // Load, Save and Upgrade work on the slot selected last.
                CampaignData.SetSaveSlot(0);
                CampaignData.Load();
                CampaignData.level = campaignLevel;
                CampaignData.Save();
            }
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            CampaignData.Load();
            CampaignData.upgradePoints = 1;
            CampaignData.Save();
            // An upgrade from an earlier round. Starting the next round sets the points anew but
            // must leave this level at 1.
            CampaignData.Upgrade(CampaignData.U_MINER_BAG);
            TournamentData.crownsNormal = crowns;
            TournamentScene.Running(tier: 2, difficulty);
        });

        TournamentScene.Press("ContinueButton");

        // Read back from the store, so the assertions see what the press saved and not just what
        // it left in memory.
        CampaignData.Load();
        Assert.True(CampaignData.IsInTournamentMode());
        Assert.Equal((12, difficulty, points), (CampaignData.level, CampaignData.difficulty, CampaignData.upgradePoints));
        Assert.Equal(1, CampaignData.GetUpgradeLevel(CampaignData.U_MINER_BAG));
        Assert.Equal(2, TournamentData.tier);
    }

    [Fact]
    public void At_the_semi_final_the_last_three_levels_show_the_earlier_losers_are_marked_out_and_the_quarter_final_plays_out_first()
    {
        using var scene = TournamentScene.Open(() => TournamentScene.Running(tier: 2));
        var ladder = TournamentScene.Ladder;
        // The cards come in tree order from the champion down: 0 the champion, 1 and 2 the
        // finalists, 3 to 6 the semi-finalists, 7 to 14 the quarter-finalists, 15 to 30 the first
        // round. The index ranges below rest on this order.
        var cards = ladder.GetComponentsInChildren<TournamentCard>().Select(card => card.gameObject).ToList();

        // The champion's card and the finalists' stay empty; the semi-finalists (cards 3 to 6) and everyone before them show.
        Assert.All(cards.Take(3), card => Assert.Equal("", card.GetComponent<TournamentCard>()!.NameText!.text));
        // Tree levels 2, 3 and 4 hold 4 + 8 + 16 = 28 names, which must match cards 3 to 30 one
        // for one and in the same order.
        var shown = TournamentData.tournamentTree.Skip(2).SelectMany(level => level).Select(kind => TournamentData.data!.personalities[kind].name);
        Assert.Equal(shown, cards.Skip(3).Select(card => card.GetComponent<TournamentCard>()!.NameText!.text));
        Assert.InRange(cards.IndexOf(ladder.playerCard!), 3, 6);
        Assert.InRange(cards.IndexOf(ladder.opponentCard!), 3, 6);
        Assert.InRange(cards.IndexOf(ladder.previousRoundCard!), 7, 14);
        Assert.InRange(cards.IndexOf(ladder.previousRoundOpponentCard!), 7, 14);
        Assert.True(ladder.playerCard!.GetComponent<TournamentCard>()!.star!.activeSelf);
        Assert.Equal(1, TournamentScene.Fired(ladder.playerCard, "ToBeRevealed"));
        Assert.Equal(1, TournamentScene.Fired(ladder.opponentCard, "ToBeRevealed"));

        // The next opponent and the quarter final's beaten one are both of the middle tier; the texts name the next match.
        var opponent = TournamentData.GetOpponent(0)!;
        // The argument counts rounds back from the current one: 0 is the coming opponent, 1 the
        // one beaten just before.
        var beaten = TournamentData.GetOpponent(1)!;
        Assert.Equal((Personality.Tier.MID, Personality.Tier.MID), (opponent.tier, beaten.tier));
        Assert.Equal(opponent.name, ladder.opponentName!.text);
        Assert.Equal(beaten.name, ladder.previousRoundOpponentCard!.GetComponent<TournamentCard>()!.NameText!.text);
        var round = TournamentData.data!.levels.Single(level => level.levelName == TournamentData.roundLevels[2]);
        Assert.Equal(Localization.GetTranslation(round.levelTitle), ladder.levelTitle!.text);
        Assert.Equal("PLAY NEXT ROUND", ladder.continueText!.text);

        // Out of the race: the four beaten in the quarter finals and the twelve beaten in the first round.
        Assert.Equal(16, cards.Count(card => TournamentScene.Fired(card, "AlreadyEliminated") == 1));
        // The sixteen are cards, not entrants. Four of the eight quarter-final cards and twelve of
        // the sixteen first-round cards belong to someone already out, since a quarter-final loser
        // has a card on both levels. The player's own quarter-final card is not among them.
        Assert.Equal(1, TournamentScene.Fired(ladder.previousRoundOpponentCard, "AlreadyEliminated"));
        Assert.Equal(0, TournamentScene.Fired(ladder.previousRoundCard, "AlreadyEliminated"));

        // The quarter final plays out first, then the semi final lights up.
        scene.PlaysOutTheRoundJustWon(ladder);
    }

    [Fact]
    public void After_a_drag_the_board_stays_where_it_was_let_go_for_a_second_then_drifts_back_to_the_match()
    {
        using var scene = TournamentScene.Open(() => TournamentScene.Running(tier: 3));
        var ladder = TournamentScene.Ladder;
        // Longer than the 4 s during which the board locks and settles, so the position taken next
        // is the resting place.
        scene.RunSeconds(5f);
        var settled = ladder.gameLadderTransform!.localPosition;

        var drag = new PointerEventData();
        // The drag's effect on the board: moved 600 units aside while the finger holds it.
        ladder.OnBeginDrag(drag);
        // The event data carries no movement, so the board is shifted by hand between the begin
        // and end calls.
        ladder.gameLadderTransform.localPosition += new Vector3(-600f, 0f, 0f);
        // Held for longer than the one-second pause that follows a release. A distance still above
        // 300 shows that the drift does not start while the finger is down.
        scene.RunSeconds(2f);
        var dragged = ladder.gameLadderTransform.localPosition;
        Assert.True(Vector3.Distance(settled, dragged) > 300f);

        ladder.OnEndDrag(drag);
        // Just inside the one-second pause, so the board must still be where it was let go, within
        // one unit.
        scene.RunSeconds(0.9f);
        Assert.Equal(dragged.x, ladder.gameLadderTransform.localPosition.x, 1f);
        // The drift slows the exact arrival down, so being within 10 units of the resting place is
        // enough.
        scene.RunSeconds(4f);
        Assert.True(Vector3.Distance(settled, ladder.gameLadderTransform.localPosition) < 10f);
    }

    [Fact]
    public void A_tier_without_a_drawn_level_plays_a_level_of_the_asset_chosen_at_random()
    {
        using var scene = TournamentScene.Open(() =>
        {
            TournamentScene.Running(tier: 3);
            // Index 3 is the round being played, and the name matches no level of the asset, so
            // looking it up finds nothing and the random choice has to step in.
            TournamentData.roundLevels[3] = "NoSuchLevel";
            TournamentData.Save();
        });

        TournamentScene.Press("ContinueButton");

        var names = TournamentData.data!.levels.Select(level => "Tournament/" + level.levelName);
        // The draw is random, so any level of the asset passes. The names carry the "Tournament/"
        // prefix because levelToLoad holds the full path.
        Assert.Contains(Game.levelToLoad, names);
        Assert.NotEqual("", TournamentScene.Ladder.levelTitle!.text);
    }
}
