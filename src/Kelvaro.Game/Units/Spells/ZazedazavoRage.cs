namespace Kelvaro;

/// <summary>
/// While it lives, the casting team's sword units attack faster; on the player's team they also hit
/// harder. The units read the factors through their team's spell table.
/// </summary>
public class ZazedazavoRage : Spell
{
    /// <summary>Blow damage factor of the player's sword units.</summary>
    public float zazedazavoDamageIncrease = 1.2f;

    /// <summary>Attack clip speed of the sword units on either team.</summary>
    public float zazedazavoAttackSpeedIncrease = 1.5f;

    /// <summary>
    /// Roars at the player's sword units (and generals), whichever team cast: the cry is heard from the
    /// side the player watches.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        var game = Game.instance;
        var friendly = game ? game.friendlyTeam : null;
        if (friendly is null)
        {
            return;
        }
        foreach (var unit in friendly.units)
        {
            if (unit && (unit.type == Unit.Type.ZAZEDAZAVO || unit.type == Unit.Type.ZAZEDAZAVO_GENERAL))
            {
                SoundManager.PlayRandomSound("Rage", unit.transform.position, 0.7f, true, 10, SoundManager.MIXER_GROUP.DEFAULT);
            }
        }
    }

    /// <summary>Cast when the attacking front of sword units is within reach of its target.</summary>
    public override bool AiShouldCast(Team team) => FrontIsFighting(team, Unit.Type.ZAZEDAZAVO);
}
