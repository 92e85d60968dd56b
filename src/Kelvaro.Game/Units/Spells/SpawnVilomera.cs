namespace Kelvaro;

/// <summary>Summons one Vilomera for the casting team, silently.</summary>
public class SpawnVilomera : Spell
{
    /// <summary>Builds the summoned units at the team's castle, like trained units.</summary>
    protected override void Start()
    {
        base.Start();
        SummonForTeam(Unit.Type.VILOMERA, 1);
    }
}
