namespace Kelvaro;

/// <summary>
/// A sunset level whose enemy waits in defence until sundown or until any of its units is hurt, and then
/// attacks for good. It is won once no enemy soldier is left and every enemy spawn group has come, and
/// lost when the player's statue has no health left.
/// </summary>
public class ZazedazavoCounterLevel : SunsetLevel
{
    /// <summary>The enemy has been hurt: it attacks for the rest of the battle.</summary>
    [NonSerialized]
    public bool hasBeenAgroed;

    protected override void Start()
    {
        timeElapsed = 0f;
        var game = Game.instance;
        if (game && game.backgroundMusic)
        {
            game.backgroundMusic.loop = false;
        }
    }

    protected override void Update()
    {
        base.Update();
        AdvanceSun();
        var game = Game.instance;
        var enemy = game ? game.enemyTeam : null;
        if (enemy is null)
        {
            return;
        }
        if (enemy.lastTeamDamagedTime > 0f)
        {
            hasBeenAgroed = true;
        }
        if (IsAfterSundown || hasBeenAgroed)
        {
            enemy.Attack();
        }
        else
        {
            enemy.Defend();
        }
    }

    public override void UpdateWinCondition()
    {
        var game = Game.instance;
        if (!game)
        {
            return;
        }
        if (game.friendlyStatue && game.friendlyStatue.health <= 0f)
        {
            game.Lose();
            return;
        }
        if (EnemyHasNoSoldier() && AllSpawnGroupsHaveCome())
        {
            game.Win();
        }
    }

    private bool AllSpawnGroupsHaveCome()
    {
        var groups = enemyTeam.spawnGroups;
        for (var i = 0; i < groups.Length; i++)
        {
            if (!groups[i].hasSpawned)
            {
                return false;
            }
        }
        return true;
    }
}
