using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>Summons four elite spear units, then four elite archers, for the casting team.</summary>
public class SummonElite : Spell
{
    private static readonly ImmutableArray<Unit.Type> summons = 
    [
        Unit.Type.RIDIZOZA_ELITE, Unit.Type.RIDIZOZA_ELITE, Unit.Type.RIDIZOZA_ELITE, Unit.Type.RIDIZOZA_ELITE,
        Unit.Type.ARCHER_ELITE, Unit.Type.ARCHER_ELITE, Unit.Type.ARCHER_ELITE, Unit.Type.ARCHER_ELITE,
    ];

    public override ImmutableArray<Unit.Type> Summons => summons;

    /// <summary>Builds the summoned units at the team's castle, like trained units.</summary>
    protected override void Start()
    {
        base.Start();
        PlayInterfaceSound("SummonElite", 1f, false);
        SummonForTeam();
    }
}
