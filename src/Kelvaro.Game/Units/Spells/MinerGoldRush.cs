namespace Kelvaro;

/// <summary>
/// While it lives, the casting team's miners swing faster and carry bigger bags; the miners read the
/// factors through their team's spell table.
/// </summary>
public class MinerGoldRush : Spell
{
    /// <summary>Added to 1 to scale the miners' swing rate.</summary>
    public float miningSpeedIncrease = 1f;

    /// <summary>Added to 1 to scale the miners' bag size (rounded down).</summary>
    public float miningBagCapacityIncrease = 1f;

    /// <summary>Plays the cast sound.</summary>
    protected override void Start()
    {
        base.Start();
        PlayInterfaceSound("MinerGoldRush", 0.7f, false);
    }

    /// <summary>Cast when the team is out of garrison and has a miner.</summary>
    public override bool AiShouldCast(Team team) =>
        team.stance != Team.Stance.GARRISON && team.NumberOfUnitsOfType(Unit.Type.MINER) > 0;
}
