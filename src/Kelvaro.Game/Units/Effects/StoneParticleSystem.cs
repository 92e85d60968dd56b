namespace Kelvaro;

/// <summary>
/// The scene's shared emitter of stone chips: the damage model moves it to each blow on a statue or a
/// barricade, and a barricade that breaks bursts into stones with it.
/// </summary>
public class StoneParticleSystem : SceneEmitter<StoneParticleSystem>
{
}
