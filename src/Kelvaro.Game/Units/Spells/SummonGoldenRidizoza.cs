namespace Kelvaro;

/// <summary>Summons one golden spear unit for the casting team.</summary>
public class SummonGoldenRidizoza : Spell
{
    /// <summary>Builds the summoned units at the team's castle, like trained units.</summary>
    protected override void Start()
    {
        base.Start();
        PlayInterfaceSound("GoldenRidizoza", 1f, false);
        SummonForTeam(Unit.Type.RIDIZOZA_GOLD, 1);
    }
}
