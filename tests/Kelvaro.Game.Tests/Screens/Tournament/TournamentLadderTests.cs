namespace Kelvaro.Tests.Screens;

public class TournamentLadderTests
{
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
                CampaignData.SetSaveSlot(0);
                CampaignData.Load();
                CampaignData.level = campaignLevel;
                CampaignData.Save();
            }
            CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
            CampaignData.Load();
            CampaignData.upgradePoints = 1;
            CampaignData.Save();
            CampaignData.Upgrade(CampaignData.U_MINER_BAG);
            TournamentData.crownsNormal = crowns;
            TournamentScene.Running(tier: 2, difficulty);
        });

        TournamentScene.Press("ContinueButton");

        CampaignData.Load();
        Assert.True(CampaignData.IsInTournamentMode());
        Assert.Equal((12, difficulty, points), (CampaignData.level, CampaignData.difficulty, CampaignData.upgradePoints));
        Assert.Equal(1, CampaignData.GetUpgradeLevel(CampaignData.U_MINER_BAG));
        Assert.Equal(2, TournamentData.tier);
    }

    [Fact]
    public void After_a_drag_the_board_stays_where_it_was_let_go_for_a_second_then_drifts_back_to_the_match()
    {
        using var scene = TournamentScene.Open(() => TournamentScene.Running(tier: 3));
        var ladder = TournamentScene.Ladder;
        scene.RunSeconds(5f);
        var settled = ladder.gameLadderTransform!.localPosition;

        var drag = new PointerEventData();
        // The drag's effect on the board: moved 600 units aside while the finger holds it.
        ladder.OnBeginDrag(drag);
        ladder.gameLadderTransform.localPosition += new Vector3(-600f, 0f, 0f);
        scene.RunSeconds(2f);
        var dragged = ladder.gameLadderTransform.localPosition;
        Assert.True(Vector3.Distance(settled, dragged) > 300f);

        ladder.OnEndDrag(drag);
        scene.RunSeconds(0.9f);
        Assert.Equal(dragged.x, ladder.gameLadderTransform.localPosition.x, 1f);
        scene.RunSeconds(4f);
        Assert.True(Vector3.Distance(settled, ladder.gameLadderTransform.localPosition) < 10f);
    }

    [Fact]
    public void A_tier_without_a_drawn_level_plays_a_level_of_the_asset_chosen_at_random()
    {
        using var scene = TournamentScene.Open(() =>
        {
            TournamentScene.Running(tier: 3);
            TournamentData.roundLevels[3] = "NoSuchLevel";
            TournamentData.Save();
        });

        TournamentScene.Press("ContinueButton");

        var names = TournamentData.data!.levels.Select(level => "Tournament/" + level.levelName);
        Assert.Contains(Game.levelToLoad, names);
        Assert.NotEqual("", TournamentScene.Ladder.levelTitle!.text);
    }
}
