using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>Summons one golden spear unit for the casting team.</summary>
public class SummonGoldenRidizoza : Spell
{
    private static readonly ImmutableArray<Unit.Type> summons = [Unit.Type.RIDIZOZA_GOLD];

    public override ImmutableArray<Unit.Type> Summons => summons;

    /// <summary>Builds the summoned units at the team's castle, like trained units.</summary>
    protected override void Start()
    {
        base.Start();
        PlayInterfaceSound("GoldenRidizoza", 1f, false);
        SummonForTeam();
    }
}
