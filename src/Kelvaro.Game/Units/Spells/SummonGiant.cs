using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>Summons the ancient giant leader for the casting team, silently.</summary>
public class SummonGiant : Spell
{
    private static readonly ImmutableArray<Unit.Type> summons = [Unit.Type.GIANT_LEADER];

    public override ImmutableArray<Unit.Type> Summons => summons;

    /// <summary>Builds the summoned units at the team's castle, like trained units.</summary>
    protected override void Start()
    {
        base.Start();
        SummonForTeam();
    }
}
