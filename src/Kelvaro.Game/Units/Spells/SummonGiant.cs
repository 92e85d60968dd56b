namespace Kelvaro;

/// <summary>Summons the ancient giant leader for the casting team, silently.</summary>
public class SummonGiant : Spell
{
    /// <summary>Builds the summoned units at the team's castle, like trained units.</summary>
    protected override void Start()
    {
        base.Start();
        SummonForTeam(Unit.Type.GIANT_LEADER, 1);
    }
}
