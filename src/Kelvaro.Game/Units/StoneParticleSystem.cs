namespace Kelvaro;

/// <summary>The scene's shared emitter of stone chips, for blows on statues and barricades.</summary>
public class StoneParticleSystem : Behaviour
{
    /// <summary>The scene's emitter; set when it starts.</summary>
    public static StoneParticleSystem? instance;

    /// <summary>The particle system that throws the chips; moved to each blow.</summary>
    public ParticleSystem? stoneParticles;

    protected override void Start() => instance = this;
}
