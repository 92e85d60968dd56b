namespace Kelvaro;

/// <summary>Summons four elite spear units, then four elite archers, for the casting team.</summary>
public class SummonElite : Spell
{
    /// <summary>Builds the summoned units at the team's castle, like trained units.</summary>
    protected override void Start()
    {
        base.Start();
        PlayInterfaceSound("SummonElite", 1f, false);
        if (team is null)
        {
            return;
        }
        for (var i = 0; i < 4; i++)
        {
            team.BuildUnit(Unit.Type.RIDIZOZA_ELITE, true);
        }
        for (var i = 0; i < 4; i++)
        {
            team.BuildUnit(Unit.Type.ARCHER_ELITE, true);
        }
    }
}
