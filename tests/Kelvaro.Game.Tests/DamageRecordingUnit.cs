namespace Kelvaro.Tests;

/// <summary>A unit that records every damage and stun call it gets and never runs by itself.</summary>
public sealed class DamageRecordingUnit : Unit
{
    [NonSerialized]
    public List<(float Amount, float Direction, Unit? Inflictor, bool IsBlockable, DAMAGE_TYPE Type)> damages = new();

    [NonSerialized]
    public List<(float Time, bool ShouldFall)> stuns = new();

    /// <summary>A recording unit of the team at (x, y), facing the other side, last in the team's list.</summary>
    public static DamageRecordingUnit Place(Team team, float x, float y)
    {
        var target = EngineObject.Instantiate(Resources.Load("TestUnits/Target")!).GetComponent<DamageRecordingUnit>()!;
        target.transform.position = new Vector3(x, y, 0f);
        target.Init(team);
        target.directionFacing = team.direction;
        team.ListUnit(target);
        return target;
    }

    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable, DAMAGE_TYPE damageType) =>
        damages.Add((amount, direction, inflictor, isBlockable, damageType));

    public override void Stun(float t, bool shouldFall)
    {
        stuns.Add((t, shouldFall));
        base.Stun(t, shouldFall);
    }

    public override void Run(float x, float y, bool shouldFaceDirection)
    {
    }
}
