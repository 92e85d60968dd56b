namespace Kelvaro;

/// <summary>The level class of tournament battles, the only one that counts as a tournament.</summary>
public class TournamentLevel : Level
{
    /// <inheritdoc />
    public override GAME_TYPE GetGameType() => GAME_TYPE.TOURNAMENT;

    /// <summary>
    /// The level's start step, after the battle controller's start-up and before the battle begins: the
    /// opponent of <see cref="Game.personalityToLoad"/> joins the scene as the level's personality and brings
    /// its army into the enemy's record. The record is the one the enemy team and its commander already
    /// hold, so they see the opponent's lists from here on.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        var template = Game.personalityToLoad;
        if (!template)
        {
            return;
        }
        var opponent = Instantiate(template!.gameObject).GetComponent<Personality>()!;
        personality = opponent;
        enemyTeam.startingUnits = Join(enemyTeam.startingUnits, opponent.startingUnits);
        enemyTeam.spawnGroups = Join(enemyTeam.spawnGroups, opponent.spawnGroups);
        desperationSpawnGroup.units = Join(desperationSpawnGroup.units, opponent.desperationSpawnGroup.units);
        enemyTeam.customUnits = opponent.customUnits;
        enemyTeam.buildTargets = opponent.buildTargets;
        enemyTeam.aiAttackMilitaryPopulationTarget = opponent.aiAttackMilitaryPopulationTarget;
        Game.personalityToLoad = null;
    }

    private static T[] Join<T>(T[] first, T[] second)
    {
        var joined = new T[first.Length + second.Length];
        first.CopyTo(joined, 0);
        second.CopyTo(joined, first.Length);
        return joined;
    }
}
