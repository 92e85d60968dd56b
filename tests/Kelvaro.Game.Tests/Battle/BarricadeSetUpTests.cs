/*
 * Covers where a barricade is placed and when the one bought for the endless nights is used up.
 * The first two tests start a level with or without barricades and read `Game.barricades`. The
 * others set the static flag `EndlessNightsData._hasBarricade` in the `arrange` step, before the
 * battle starts, and follow the flag and `Level.hasBarricades` from there.
 */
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
        // Halfway up the battlefield's band; the negative x scale below turns it to the left.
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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bought_barricade_is_placed_on_one_endless_night_and_used_up_by_its_end(bool won)
    {
        var dataDirectory = BattleFixture.NewDataDirectory();
        // Starts the run first and buys second, so that the flag belongs to the new run.
        void EndlessNightWithBarricade()
        {
            EndlessNightsData.StartNewEndlessNightsCampaign();
            EndlessNightsData._hasBarricade = true;
        }

        // Both battles share one data directory, so the second one sees what the first has stored.
        using (var night = BattleFixture.Start("Endless/ShortNight", EndlessNightWithBarricade, dataDirectory: dataDirectory))
        {
            Assert.True(Debug.Contains("Init Barricade"));
            Assert.True(night.Level.hasBarricades);
            // The run holds it while the night is under way: a night left early is played again with it.
            Assert.True(EndlessNightsData._hasBarricade);
            night.PressScrollButton();
            if (!won)
            {
                night.Game.friendlyStatue!.health = 0f;
            }
            // Won: the win handling; lost: the run's end at the end-of-run scene.
            var end = won ? "Game" : "EndOfNights";
            // Gives up after 3600 frames. A win stays in "Game", the scene it began in, so the
            // scene name alone would match at once and `hasRunDelayedWin` is awaited as well.
            for (var frame = 0; frame < 60 * 60 && !(SceneManager.GetActiveScene().name == end && (!won || night.Game.hasRunDelayedWin)); frame++)
            {
                night.RunFrames(1);
            }
            Assert.Equal(end, SceneManager.GetActiveScene().name);
            Assert.False(EndlessNightsData._hasBarricade);
        }

        // The next night of the same player (the run's next, or a new run's first), with nothing bought in between.
        using var nextNight = BattleFixture.Start("Endless/ShortNight",
            EndlessNightsData.SwitchToEndlessNightsMode,
            dataDirectory: dataDirectory);
        Assert.False(Debug.Contains("Init Barricade"));
        Assert.False(nextNight.Level.hasBarricades);
    }

    [Fact]
    public void A_bought_barricade_waits_while_the_campaign_slot_is_active()
    {
        // No switch to the endless mode here: the flag must neither add a barricade to the
        // campaign battle nor be spent by it.
        using var battle = BattleFixture.Start(arrange: () => EndlessNightsData._hasBarricade = true);

        Assert.False(battle.Level.hasBarricades);
        Assert.True(EndlessNightsData._hasBarricade);
    }
}
