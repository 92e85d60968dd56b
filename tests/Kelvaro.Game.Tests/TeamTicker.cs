namespace Kelvaro.Tests;

/// <summary>Steps both teams every physics step, friendly first, as the battle controller does.</summary>
public sealed class TeamTicker : Behaviour
{
    protected override void FixedUpdate()
    {
        var game = Game.instance;
        if (!game)
        {
            return;
        }
        game.friendlyTeam?.Update();
        game.enemyTeam?.Update();
    }
}
