namespace Kelvaro;

/// <summary>The level class of tournament battles, the only one that counts as a tournament.</summary>
public class TournamentLevel : Level
{
    /// <inheritdoc />
    public override GAME_TYPE GetGameType() => GAME_TYPE.TOURNAMENT;

    /// <summary>
    /// The base kinds and the army the opponent brings into the enemy's record (<see cref="Personality.Init"/>):
    /// its starting units, timed groups and desperation units. The opponent is the one the battle will load, or
    /// the one placed on the level.
    /// </summary>
    public override void AddFieldedKinds(FieldedKinds kinds)
    {
        base.AddFieldedKinds(kinds);
        var opponent = Game.personalityToLoad ? Game.personalityToLoad : personality;
        if (opponent)
        {
            kinds.Add(opponent!.startingUnits);
            kinds.Add(opponent.spawnGroups);
            kinds.Add(opponent.desperationSpawnGroup.units);
        }
    }

    /// <summary>
    /// The level's start, after the battle controller's start-up and before the battle begins: the opponent
    /// of <see cref="Game.personalityToLoad"/> joins the scene as the level's personality and brings its army
    /// into the enemy's record (<see cref="Personality.Init"/>), or else an opponent placed on the level
    /// template does. The record is the one the enemy team and its commander already hold, so they see the
    /// opponent's lists from here on; its statue and gold were set before, so the opponent's additions to
    /// them change only the record.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        Debug.Log("Load level");
        var template = Game.personalityToLoad;
        if (template)
        {
            Debug.Log("Load personality: " + template!.type);
            personality = Instantiate(template.gameObject).GetComponent<Personality>();
            if (personality)
            {
                personality!.Init(this);
            }
            Game.personalityToLoad = null;
        }
        else if (personality)
        {
            personality!.Init(this);
        }
    }
}
