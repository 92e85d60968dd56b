/*
 * Checks who wins a battle, and when, by setting statue health or team populations directly and
 * running frames until the game's own check has seen them. StartedBattle brings a level past its
 * briefing, and Winner turns the game's winning team into the word that the test data uses.
 * SpawnGroupTests starts its desperation battles through StartedBattle as well.
 */
namespace Kelvaro.Tests.Battle;

public class WinCheckTests
{
    [Theory]
    [InlineData(true, false, "enemy")]
    [InlineData(false, true, "friendly")]
    [InlineData(true, true, "enemy")] // both in one frame: the loss is tested first
    [InlineData(false, false, "none")]
    public void A_dead_statue_decides_the_battle(bool friendlyDead, bool enemyDead, string winner)
    {
        using var battle = StartedBattle("End/Campaign");
        if (friendlyDead)
        {
            battle.Game.friendlyStatue!.health = 0f;
        }
        if (enemyDead)
        {
            battle.Game.enemyStatue!.health = 0f;
        }

        battle.RunFrames(1);

        Assert.Equal(winner, Winner(battle.Game));
    }

    [Fact]
    public void A_defence_level_is_never_won_by_the_statue_check()
    {
        using var battle = StartedBattle("End/Defence");
        Assert.False(battle.Game.enemyStatue);
        // An empty enemy side decides a last-man-standing level, but must decide nothing here.
        battle.Game.enemyTeam!.population = 0;

        battle.RunSeconds(3f);
        Assert.Equal("none", Winner(battle.Game));

        battle.Game.friendlyStatue!.health = 0f;
        battle.RunFrames(1);
        Assert.Equal("enemy", Winner(battle.Game));
    }

    [Theory]
    [InlineData(0, 0, "enemy")] // the friendly side's empty field is tested first
    [InlineData(0, 3, "enemy")]
    [InlineData(2, 0, "friendly")]
    [InlineData(2, 3, "none")]
    public void Last_man_standing_is_decided_by_the_populations_after_the_first_second(int friendly, int enemy, string winner)
    {
        using var battle = StartedBattle("End/LastManStanding");
        battle.Game.friendlyTeam!.population = friendly;
        battle.Game.enemyTeam!.population = enemy;

        // At 60 frames a second this is half a second, too early for a verdict; the 0.6 s below
        // brings it to about 1.1 s.
        battle.RunFrames(30);
        Assert.Equal("none", Winner(battle.Game));

        battle.RunSeconds(0.6f);
        Assert.Equal(winner, Winner(battle.Game));
    }

    [Fact]
    public void Nothing_is_decided_while_the_briefing_scroll_holds_time()
    {
        // Started without StartedBattle, so the scroll stays unpressed.
        using var battle = BattleFixture.Start("End/LastManStanding");
        battle.RunSeconds(3f);

        Assert.Equal("none", Winner(battle.Game));
        Assert.False(battle.Game.hasEnded);
    }

    internal static BattleFixture StartedBattle(string level, Action? arrange = null)
    {
        var battle = BattleFixture.Start(level, arrange);
        // The arrange step may have chosen the tournament slot, where no scroll is pressed;
        // PressScrollButton throws if the button is missing.
        if (!CampaignData.IsInTournamentMode())
        {
            battle.PressScrollButton();
        }
        battle.RunFrames(2);
        Assert.True(battle.Game.hasStarted);
        return battle;
    }

    /// <summary>
    /// "none" means only that no winning team is recorded, so a test that needs the battle still
    /// running must check hasEnded too.
    /// </summary>
    internal static string Winner(Game game) =>
        game.winningTeam is null ? "none" : game.winningTeam == game.friendlyTeam ? "friendly" : "enemy";
}
