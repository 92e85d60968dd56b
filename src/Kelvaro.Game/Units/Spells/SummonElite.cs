namespace Kelvaro;

/// <summary>Summons four elite spear units, then four elite archers, for the casting team.</summary>
public class SummonElite : Spell
{
    /// <summary>Builds the summoned units at the team's castle, like trained units.</summary>
    protected override void Start()
    {
        base.Start();
        PlayInterfaceSound("SummonElite", 1f, false);
        SummonForTeam(Unit.Type.RIDIZOZA_ELITE, 4);
        SummonForTeam(Unit.Type.ARCHER_ELITE, 4);
    }
}
