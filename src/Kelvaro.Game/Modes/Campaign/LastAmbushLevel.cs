namespace Kelvaro;

/// <summary>
/// A sunset level against an enemy that always attacks: it is won after sundown once no enemy soldier is
/// left, and lost when the player's statue falls. The enemy statue decides nothing.
/// </summary>
public class LastAmbushLevel : SunsetLevel
{
    protected override void Update()
    {
        base.Update();
        AdvanceSun();
        var game = Game.instance;
        if (game && game.enemyTeam is not null)
        {
            game.enemyTeam.Attack();
        }
    }

    public override void UpdateWinCondition()
    {
        if (LoseIfStatueDead())
        {
            return;
        }
        if (IsAfterSundown && EnemyHasNoSoldier())
        {
            Game.instance!.Win();
        }
    }
}
