namespace Kelvaro;

/// <summary>
/// While it lives, the casting team's spear units attack faster; on the player's team they also hit
/// harder. Its cast grants each spear unit of the team one thrown spear.
/// </summary>
public class RidizozaMadness : Spell
{
    /// <summary>Blow damage factor of the player's spear units.</summary>
    public float ridizozaDamageIncrease = 1.2f;

    /// <summary>Attack clip speed of the spear units on either team.</summary>
    public float ridizozaAttackSpeedIncrease = 1.5f;

    /// <summary>Plays the cast sounds and arms every spear unit of the casting team with one throw.</summary>
    protected override void Start()
    {
        base.Start();
        PlayInterfaceSound("RidizozaMadness", 1f, true);
        if (team is null)
        {
            return;
        }
        foreach (var unit in team.units)
        {
            if (!unit || unit.type != Unit.Type.RIDIZOZA)
            {
                continue;
            }
            SoundManager.PlayRandomSound("Rage", unit.transform.position, 0.5f, true, 10, SoundManager.MIXER_GROUP.DEFAULT);
            if (unit.ai is RidizozaAi spearAi)
            {
                spearAi.canThrowASpear = true;
            }
        }
    }

    /// <summary>Cast when the attacking front of spear units is within reach of its target.</summary>
    public override bool AiShouldCast(Team team) => FrontIsFighting(team, Unit.Type.RIDIZOZA);
}
