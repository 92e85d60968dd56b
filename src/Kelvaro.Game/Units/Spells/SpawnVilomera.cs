using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>Summons one Vilomera for the casting team, silently.</summary>
public class SpawnVilomera : Spell
{
    private static readonly ImmutableArray<Unit.Type> summons = [Unit.Type.VILOMERA];

    public override ImmutableArray<Unit.Type> Summons => summons;

    /// <summary>Builds the summoned units at the team's castle, like trained units.</summary>
    protected override void Start()
    {
        base.Start();
        SummonForTeam();
    }
}
