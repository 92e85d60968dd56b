namespace Kelvaro.Tests;

/// <summary>A unit that records every damage and stun call it gets and never runs by itself.</summary>
public sealed class DamageRecordingUnit : Unit
{
    [NonSerialized]
    public List<(float Amount, float Direction, Unit? Inflictor, bool IsBlockable, DAMAGE_TYPE Type)> damages = new();

    [NonSerialized]
    public List<(float Time, bool ShouldFall)> stuns = new();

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
