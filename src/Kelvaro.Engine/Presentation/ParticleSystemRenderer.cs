namespace Kelvaro.Engine;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object; its box is the declared one.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
}
