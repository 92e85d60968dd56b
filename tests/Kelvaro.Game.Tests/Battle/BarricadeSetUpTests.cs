namespace Kelvaro.Tests.Battle;


public class BarricadeSetUpTests
{
    [Fact]
    public void A_level_with_barricades_places_one_midway_between_the_statues_facing_left_for_no_side()
    {
        using var battle = BattleFixture.Start("Test/Barricade");
        var game = battle.Game;
        var barricade = Assert.Single(game.barricades);
        var midpoint = (game.friendlyStatue!.transform.position.x + game.enemyStatue!.transform.position.x) / 2f;

        Assert.Equal(midpoint, barricade.transform.position.x, 4);
        Assert.Equal(Game.BandHeight(0.5f), barricade.transform.position.y, 4);
        Assert.Equal(new Vector3(-1f, 1f, 1f), barricade.transform.localScale);
        Assert.Null(barricade.team);
        Assert.True(barricade.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_level_without_barricades_places_none()
    {
        using var battle = BattleFixture.Start();

        Assert.Empty(battle.Game.barricades);
        Assert.False(Debug.Contains("Init Barricade"));
    }

    [Fact]
    public void A_bought_barricade_is_placed_on_one_endless_night_and_used_up()
    {
        var dataDirectory = BattleFixture.NewDataDirectory();
        void EndlessNightWithBarricade()
        {
            CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT);
            EndlessNightsData._hasBarricade = true;
        }

        using (var night = BattleFixture.Start(arrange: EndlessNightWithBarricade, dataDirectory: dataDirectory))
        {
            Assert.True(Debug.Contains("Init Barricade"));
            Assert.True(night.Level.hasBarricades);
            Assert.False(EndlessNightsData._hasBarricade);
        }

        // The next night of the same player, with nothing bought in between.
        using var nextNight = BattleFixture.Start(
            arrange: () => CampaignData.SetSaveSlot(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT),
            dataDirectory: dataDirectory);
        Assert.False(Debug.Contains("Init Barricade"));
        Assert.False(nextNight.Level.hasBarricades);
    }

    [Fact]
    public void A_bought_barricade_waits_while_the_campaign_slot_is_active()
    {
        using var battle = BattleFixture.Start(arrange: () => EndlessNightsData._hasBarricade = true);

        Assert.False(battle.Level.hasBarricades);
        Assert.True(EndlessNightsData._hasBarricade);
    }
}
